using Engine;

namespace Game.Race.Actors;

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
