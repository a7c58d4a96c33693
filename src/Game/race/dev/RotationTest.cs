using System.Numerics;
using Engine;

namespace Game.Race.Dev;

/// <summary>
/// The settings of a rotation check in a developer scene: an axis, the point it passes through, an angle in degrees and
/// the two objects compared; it only holds them.
/// </summary>
public sealed class RotationTest : Component
{
    public Vector3 Axis = Vector3.UnitY;
    public Vector3 AxisPosition;
    public float Angle;
    public SceneObject? First, Second;
}
