using System.Numerics;

namespace Game.Race.Actors;

public abstract partial class ComponentAutoHandleBase
{
    /// <summary>Where the vehicle stands across its line and where it aims.</summary>
    public sealed class DrivingData
    {
        public bool HasAvoidTarget;

        /// <summary>Signed lateral distance from the followed line, positive to the right.</summary>
        public float CurOffset;

        public float NewOffset;
        public float AvoidOffset;

        /// <summary>The signed angle in degrees from the vehicle's nose to the aim (positive: to the right), as the key decision saw it.</summary>
        public float AimAngle;
        public bool IsLeft, IsRight;
    }

    /// <summary>The line ahead and the vehicle-centred frame rivals are located in.</summary>
    public sealed class RoadData
    {
        public bool IsLeftCurve, IsRightCurve;

        /// <summary>Signed angle in degrees from the line's direction at the vehicle to its direction at the look-ahead point (positive: a right curve).</summary>
        public float CurveAngle;
        public Vector3 DirPointForward, DirPointUp, DirPointRight;
        public Vector3 TargetPointPosition, TargetPointRight;
    }

    /// <summary>The key the steering tree holds.</summary>
    public sealed class KeyData
    {
        public DirectionType Key = DirectionType.NONE;
    }
}
