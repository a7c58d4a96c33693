using Engine;
using Game.DataTables;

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

/// <summary>The parts of a race (or lobby-world) vehicle model.</summary>
public class BattleVehicleInfo : BaseVehicleInfo
{
    public SceneObject? Body, Sheet, Suspension, Handle, Character, CameraTarget;
    public List<WheelObject> WheelF = [];
    public List<WheelObject> WheelR = [];
    public float WheelFSize, WheelRSize, WheelFThickness, WheelRThickness;

    /// <summary>One wheel: its graphic root, the mesh and the blurred mesh.</summary>
    public sealed class WheelObject
    {
        public SceneObject WheelRoot = null!;
        public SceneObject? WheelMesh, BPMesh;
        public WheelPositionType PosType;
    }
}

/// <summary>A vehicle shown in the lobby or garage.</summary>
public class LobbyVehicleInfo : BaseVehicleInfo
{
    public VehicleDataTable? DataTable;
    public Material[] MatArray = [];
    public List<MeshRenderer> RendererList = [];
    public List<System.Numerics.Vector3> ColliderPoints = [];
}

/// <summary>A driver shown in the lobby or garage.</summary>
public class LobbyDriverInfo
{
    public DriverDataTable? DataTable;
    public SceneObject? Root, Shadow;
    public Material[] MatArray = [];
}
