/*
 * Collects references to the objects of one vehicle model and holds no logic; nullable members,
 * including both fender lists, start as null, while the other lists start empty and can be looped
 * over directly.
 */
using Engine;

namespace Game.Race.Actors;

/// <summary>The named parts of a loaded vehicle model.</summary>
public class BaseVehicleInfo
{
    public SceneObject Root = null!;
    public SceneObject? BodyRoot, BodyModel, Shadow;
    public SceneObject? Spoiler;
    public List<SceneObject>? FrontFenders, BackFenders;
    public Collider? Collider;
    public List<Transform> WheelMesh = [];
    public List<Transform> NumberPlatePoints = [];
    public List<Transform> AccessoryPoints = [];
    public Transform? FlagPoint;
    public List<MeshRenderer> Renders = [];
    public Material? BaseMaterial, CurrMaterial;
    public Texture? DecalTexture;
}
