/*
 * Eases its object towards a point 9 units behind and 3.5 above the target vehicle. Only the
 * horizontal part of the target's heading is used, so a pitching vehicle does not swing the view
 * up or down.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Desktop;

/// <summary>A plain chase camera behind and above its target.</summary>
public sealed class ChaseCamera : Component
{
    public const float Distance = 9f;
    public const float Height = 3.5f;

    public ActorVehicle? Target { get; set; }

    public override void OnStart() => Transform.SetPositionAndRotation(new Vector3(0, 30, -40), MathEx.LookRotation(new Vector3(0, -0.5f, 1f)));

    public override void OnLateFrame()
    {
        var target = Target;
        if (target is null || !EngineObject.Exists(target)) return;
        var t = target.Transform;
        var flat = MathEx.Normalized(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        // A target pointing straight up or down has no horizontal heading, so world +Z stands in.
        if (flat == Vector3.Zero) flat = Vector3.UnitZ;
        var eye = t.Position - flat * Distance + Vector3.UnitY * Height;
        // Exponential easing keeps the pace independent of frame rate: 1/60 s covers about 12% of
        // the gap.
        float follow = 1f - MathF.Exp(-8f * Time.DeltaTime);
        var position = Vector3.Lerp(Transform.Position, eye, follow);
        var look = t.Position + Vector3.UnitY * 1f - position;
        Transform.SetPositionAndRotation(position, MathEx.LookRotation(look, Vector3.UnitY));
    }
}
