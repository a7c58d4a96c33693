using System.Numerics;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;

namespace Game.Race.Items;

/// <summary>
/// The trigger boost of a boost pad: the racer is turned onto the unit vector of (half its own heading + the pad's
/// direction) and kicked along it; the body tilts across the actual direction of travel. Level 0 or 1 picks the row.
/// </summary>
public sealed class TriggerBoost : BoostSystem.BoostBase
{
    private readonly RaceBoostDataTable?[] _boostTables = new RaceBoostDataTable?[2];

    public override BoostType BoostType => BoostType.TRIGGER_BOOST;
    protected override VehicleFXController.FXType Effect => BoostEffects.TriggerBoost;
    protected override int SpoilerBit => BoostEffects.SpoilerTrigger;

    public override void Initialize(ActorUser user, BoostSystem system)
    {
        base.Initialize(user, system);
        _boostTables[0] = Row(BoostType.TRIGGER_BOOST, 0);
        _boostTables[1] = Row(BoostType.TRIGGER_BOOST, 1);
    }

    /// <summary>Wheel side friction while the boost runs: 0.1 slipping, else 0 frictionless, else 0.5.</summary>
    public static float WheelFriction(ActorBase user) =>
        user.GetActorState(ActorState.SLIP_ON) ? 0.1f : user.GetActorState(ActorState.FRICTIONLESS_ON) ? 0f : 0.5f;

    /// <summary>The unit vector of (0.5 × the unit velocity + the pad direction); zero for a vector of length 1e-5 or less.</summary>
    public static Vector3 Direction(Vector3 velocity, Vector3 padDirection) => Unit(0.5f * Unit(velocity) + padDirection);

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length <= 0.00001f ? Vector3.Zero : v / length;
    }

    public override void Start(object[] args)
    {
        byte level = LevelOf(args);
        if (level > 1 || _boostTables[level] is not { } row) return;
        var pad = args is { Length: > 1 } && args[1] is Vector3 v ? v : _user.Transform.Forward;
        if (_isActivity) Stop();
        _data = row;
        _user.SetWheelFricition(WheelFriction(_user));
        var direction = Turn(pad, velocityIsPad: false);
        _system.SendNotifyBoostOn(BoostType.TRIGGER_BOOST, level, direction);
        StartRun();
    }

    public override void StartForSync(byte boostLevel, Vector3 direction)
    {
        if (boostLevel > 1 || _boostTables[boostLevel] is not { } row) return;
        if (_isActivity) Stop();
        _data = row;
        _user.SetWheelFricition(WheelFriction(_user));
        Turn(direction, velocityIsPad: true);
        StartBoost();
    }

    /// <summary>Sets the velocity onto the boost direction when the row has a kick; answers the direction.</summary>
    private Vector3 Turn(Vector3 given, bool velocityIsPad)
    {
        var body = _user.RigidBody;
        var velocity = body?.Velocity ?? Vector3.Zero;
        var d = velocityIsPad ? given : Direction(velocity, given);
        float k = (_data?.AdditionalCurSpeedKPH ?? 0) / 3.6f;
        if (k != 0f && body is not null) body.Velocity = d * (velocity.Length() + k);
        return d;
    }

    protected override void ApplyTilt()
    {
        var d = _user.Driving;
        d.ExaggeratedImpulseType = ExaggeratedType.Boost;
        var local = Unit(_user.Transform.InverseTransformDirection(_user.RigidBody?.Velocity ?? Vector3.Zero));
        var h = new Vector2(local.X, local.Z);
        float length = h.Length();
        h = length <= 0.00001f ? Vector2.Zero : h / length;
        float a = _user.IsBike ? _data?.BikeImpulseAngle ?? 0f : _data?.ImpulseAngle ?? 0f;
        d.ExaggeratedImpulseAngle = new Vector3(-h.Y * a, 0f, h.X * a);
    }

    protected override void SetUpGauge() => _totalGauge = _usedGauge = _data?.UsingTime ?? 0f;

    protected override void ResetGauge() => _totalGauge = _usedGauge = 0f;

    public override void Stop() => StopRun();

    public override void Clear() => StopBoost();
}
