using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Presentation;

namespace Game.Race.Actors;

/// <summary>
/// The running body animation of an item throw, shared by the racers' and the lobby cars' throw states: read from the
/// throw's arguments [item id, hit side, duration s, rotation count, height m, launch km/h, axis offset °], begun on
/// the car's axes, and stepped frame by frame (the turn, cut so the whole turn is exact, and the hop). The states
/// keep their own entry, locks and exit.
/// </summary>
public sealed class ImpulseThrowMotion
{
    private float _v0, _g, _elapsedTime, _totalAngle, _remainAngle, _axisOffset, _axisSign;
    private AxisType _axisType;

    public int TrackItemID { get; private set; }

    public CollisionType Side { get; private set; }

    public float Duration { get; private set; }

    public int RotationCount { get; private set; }

    public float Height { get; private set; }

    /// <summary>The launch speed, km/h (0: the car keeps its velocity).</summary>
    public float LaunchKph { get; private set; }

    /// <summary>Degrees turned so far.</summary>
    public float TurnedAngle { get; private set; }

    /// <summary>The turning axis in the world.</summary>
    public Vector3 Axis { get; private set; }

    /// <summary>The hop's height <paramref name="t"/> seconds into the throw.</summary>
    public float HeightAt(float t) => _v0 * t + 0.5f * _g * t * t;

    /// <summary>Reads the throw's arguments.</summary>
    public void Read(object[] args)
    {
        TrackItemID = StateArgs.Arg(args, 0, 0);
        Side = StateArgs.Arg(args, 1, CollisionType.NONE);
        Duration = StateArgs.FloatArg(args, 2);
        RotationCount = StateArgs.Arg(args, 3, 0);
        Height = StateArgs.FloatArg(args, 4);
        LaunchKph = StateArgs.FloatArg(args, 5);
        _axisOffset = StateArgs.FloatArg(args, 6);
    }

    /// <summary>Starts the turn and the hop on the car's axes at <paramref name="t"/> (the axis offset's sign is drawn here).</summary>
    public void Begin(Transform t)
    {
        _totalAngle = _remainAngle = RotationCount * 360f;
        _elapsedTime = 0f;
        TurnedAngle = 0f;
        (_v0, _g) = ImpulseThrow.Hop(Duration, Height);
        (_axisType, _axisSign) = ImpulseThrow.AxisOf(Side);
        _axisOffset = ImpulseThrow.DrawOffsetSign(_axisOffset);
        Axis = ImpulseThrow.TurnAxis(Side, t, _axisSign, _axisOffset);
    }

    /// <summary>One frame of the turn and the hop on the body; true when the throw's time is up.</summary>
    public bool Step(float dt, VehicleModel? model)
    {
        _elapsedTime += dt;
        float applied = ImpulseThrow.TurnStep(_totalAngle, Duration, dt, ref _remainAngle);
        TurnedAngle += applied;
        model?.SetPivotCenterRotation(_axisType, applied * _axisSign, _axisOffset);
        model?.SetPivotHeight(HeightAt(_elapsedTime));
        return _elapsedTime >= Duration;
    }
}
