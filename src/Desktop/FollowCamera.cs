using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// Keeps the camera behind and above its target, easing after it, always looking the same way: a moving
/// target runs ahead of the centre of the picture and the camera catches up when it stops.
/// </summary>
public sealed class FollowCamera : Component
{
    private Vector3 _velocity;

    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 5.5f, -11f);

    /// <summary>Seconds the camera takes, roughly, to catch up.</summary>
    public float SmoothTime { get; set; } = 0.45f;

    public void SnapToTarget()
    {
        if (Target is null) return;
        Transform.Position = Target.Position + Offset;
        Transform.Rotation = MathEx.LookRotation(-Offset + new Vector3(0, 1.5f, 0), Vector3.UnitY);
        _velocity = Vector3.Zero;
    }

    public override void OnLateFrame()
    {
        if (Target is null || !EngineObject.Exists(Target)) return;
        var goal = Target.Position + Offset;
        Transform.Position = MathEx.SmoothDamp(Transform.Position, goal, ref _velocity, SmoothTime, Time.DeltaTime);
    }
}
