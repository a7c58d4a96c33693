using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>
/// The rules of an item throw's body animation, shared by the racers' and the lobby cars' throw states: which body
/// axis turns for a hit side and which way, the turning axis in the world, the hop that peaks at half time, and the
/// turn step that never passes the whole turn.
/// </summary>
public static class ImpulseThrow
{
    /// <summary>The body axis a hit turns: X for the front and back, Z for the sides, else Y; turned backwards (−1) for the front and the left side.</summary>
    public static (AxisType Type, float Sign) AxisOf(CollisionType side) => side switch
    {
        CollisionType.Front => (AxisType.X, -1f),
        CollisionType.Back => (AxisType.X, 1f),
        CollisionType.Side_L => (AxisType.Z, -1f),
        CollisionType.Side_R => (AxisType.Z, 1f),
        _ => (AxisType.Y, 1f),
    };

    /// <summary>
    /// The throw's axis in the world: the car's right axis for the front and back, its forward axis for the sides,
    /// else the world forward; times <paramref name="sign"/>, turned about the car's up axis by the offset, normalised.
    /// </summary>
    public static Vector3 TurnAxis(CollisionType side, Transform t, float sign, float offsetDegrees)
    {
        var world = side switch
        {
            CollisionType.Front or CollisionType.Back => t.Right,
            CollisionType.Side_L or CollisionType.Side_R => t.Forward,
            _ => Vector3.UnitZ,
        };
        var axis = OrvanUtility.Rotation(world * sign, t.Up, offsetDegrees);
        return axis.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(axis);
    }

    /// <summary>The axis offset with a drawn sign (an integer draw of 0 negates it).</summary>
    public static float DrawOffsetSign(float offset) => OrvanUtility.Random(0, 2) == 0 ? -offset : offset;

    /// <summary>Launch speed and gravity of a hop that reaches <paramref name="height"/> at half the duration (none without a duration).</summary>
    public static (float V0, float G) Hop(float duration, float height)
    {
        float half = duration * 0.5f;
        if (!(half > 0f)) return (0f, 0f);
        float g = -2f * height / (half * half);
        return (-g * half, g);
    }

    /// <summary>One step of the turn: its share of the whole turn, cut back so the turn ends exactly at the whole.</summary>
    public static float TurnStep(float totalAngle, float duration, float dt, ref float remainAngle)
    {
        float step = totalAngle * dt / duration;
        remainAngle -= step;
        float applied = remainAngle < 0f ? step + remainAngle : step;
        if (remainAngle < 0f) remainAngle = 0f;
        return applied;
    }
}
