/*
 * Sums the held arrow keys into a direction on the XZ plane, then moves at a set speed and turns
 * at a limited rate.
 */
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>Drives its object over the ground with the arrow keys, turning it to face where it goes.</summary>
public sealed class ArrowKeyMover : Component
{
    public float Speed { get; set; } = 9f;

    public float TurnDegreesPerSecond { get; set; } = 540f;

    public override void OnFrame()
    {
        var move = Vector3.Zero;
        if (Input.GetKey(Key.Right)) move.X += 1;
        if (Input.GetKey(Key.Left)) move.X -= 1;
        if (Input.GetKey(Key.Up)) move.Z += 1;
        if (Input.GetKey(Key.Down)) move.Z -= 1;
        // Opposite keys cancel out to zero, which Normalize would turn into NaN.
        if (move == Vector3.Zero) return;
        move = Vector3.Normalize(move);
        Transform.Position += move * Speed * Time.DeltaTime;
        var facing = MathEx.LookRotation(move, Vector3.UnitY);
        var turn = TurnDegreesPerSecond * Time.DeltaTime;
        var angle = MathEx.Angle(Transform.Rotation, facing);
        // At 60 frames a second the limit is 9 degrees, so a 90-degree turn starts with a Slerp of
        // 0.1. The first branch also avoids dividing by a zero angle.
        Transform.Rotation = angle <= turn ? facing : Quaternion.Slerp(Transform.Rotation, facing, turn / angle);
    }
}
