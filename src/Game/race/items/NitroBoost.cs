/*
 * Stores nitro in whole tanks plus one partly filled tank and spends a whole tank per run.
 * AddGauge converts each kind of charging into gauge units with the constants and totals that
 * Initialize reads, so Initialize must run first. SetUpGauge takes the tank, and ResetGauge makes
 * the boost available again if tanks remain. Charge and run-down are reported through separate
 * callbacks, since the gauge can go on filling during a run.
 */
using System.Numerics;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// The nitro boost: tanks charged by driving distance, drift distance, air time and abilities (at most one tank per
/// addition), one tank spent per start and drained at <c>NitroDecreaseSpeed</c>. Works in every race type but item
/// races, which use the nitro item gauge.
/// </summary>
public sealed class NitroBoost : BoostSystem.BoostBase
{
    /// <summary>
    /// Driving distance and air time collected towards the next payout; Accumulate updates both,
    /// and Clear empties them.
    /// </summary>
    private float _accDrivingDis;
    private float _accAirTime;
    private float _nitroDecreaseSpeed;
    private float _nitroDrivingDistanceUnit, _nitroDrivingDistanceCharging;
    private float _nitroDriftDistanceUnit, _nitroDriftDistanceCharging;
    private float _nitroDriftDistanceCancelRatio;
    private float _nitroSlipstreamUnit, _nitroSlipstreamCharging;
    private float _nitroAirTimeUnit, _nitroAirTimeCharging;

    public override BoostType BoostType => BoostType.NITRO_BOOST;
    public override bool Enable => RaceStorage.RoomInfo.RoomRaceType != RaceType.Item;
    protected override VehicleFXController.FXType Effect => BoostEffects.NitroBoost;
    protected override int SpoilerBit => BoostEffects.SpoilerNitro;
    protected override float Drain => _nitroDecreaseSpeed;
    protected override VehicleEvent.eType? StartEvent => VehicleEvent.eType.NITRO_BOOST_ON;
    protected override VehicleEvent.eType? StopEvent => VehicleEvent.eType.NITRO_BOOST_OFF;

    /// <summary>How many tanks can be held.</summary>
    public int NitroCount => _totalCount;

    public override void Initialize(ActorUser user, BoostSystem system)
    {
        base.Initialize(user, system);
        var c = ConstantManager.Instance;
        float K(ConstantType t) => (float)c.GetConstant(t);
        var ability = user.AbilitySystem?.Stat;
        _data = Row(BoostType.NITRO_BOOST, -1);
        _totalGauge = user.Stat.NitroTank + (ability?.NitroTank ?? 0f);
        _totalCount = user.Stat.NitroCount + (ability?.NitroCount ?? 0);
        _nitroDecreaseSpeed = K(ConstantType.NitroDecreaseSpeed);
        _nitroDrivingDistanceUnit = K(ConstantType.NitroDrivingDistanceUnit);
        _nitroDrivingDistanceCharging = K(ConstantType.NitroDrivingDistanceCharging);
        _nitroDriftDistanceUnit = K(ConstantType.NitroDriftDistanceUnit);
        _nitroDriftDistanceCharging = K(ConstantType.NitroDriftDistanceCharging);
        _nitroDriftDistanceCancelRatio = K(ConstantType.NitroDriftDistanceCancelRatio) + (ability?.NitroProtect ?? 0f);
        _nitroSlipstreamUnit = K(ConstantType.NitroSlipstreamUnit);
        _nitroSlipstreamCharging = K(ConstantType.NitroSlipstreamCharging);
        _nitroAirTimeUnit = K(ConstantType.NitroAirTimeUnit);
        _nitroAirTimeCharging = K(ConstantType.NitroAirTimeCharging);
        if (user.AbilitySystem is { } abilities) abilities.Active.ChangeNitroGaugeHandler += v => AddGauge(BoostChargingType.Ability, v);
        UpdateChargedGaugeCallback?.Invoke(0f);
        UpdateUsedGaugeCallback?.Invoke(0f);
    }

    public override void AddGauge(BoostChargingType chargingType, float value)
    {
        if (!InPlay || !Enable) return;
        // Drift distance may be negative, which takes charge back, scaled by the cancel ratio:
        // with unit 10, charging 5 and ratio 0.5, a value of -20 gives -5. An ability's value is a
        // share of one tank, so 0.5 adds half a tank.
        float a = chargingType switch
        {
            BoostChargingType.DrivingDistance => Accumulate(ref _accDrivingDis, value, _nitroDrivingDistanceUnit, _nitroDrivingDistanceCharging),
            BoostChargingType.DriftDistance => Per(value, _nitroDriftDistanceUnit, _nitroDriftDistanceCharging) * (value < 0f ? _nitroDriftDistanceCancelRatio : 1f),
            BoostChargingType.Slipstream => Per(value, _nitroSlipstreamUnit, _nitroSlipstreamCharging),
            BoostChargingType.AirTime => Accumulate(ref _accAirTime, value, _nitroAirTimeUnit, _nitroAirTimeCharging),
            BoostChargingType.Ability => _totalGauge * value,
            _ => 0f,
        };
        if (_chargedCount < _totalCount)
        {
            // A loss stops at 0 and never breaks into a filled tank: a gauge of 8 with -12 becomes
            // 0, and the tank count stays.
            float g = Math.Max(_chargedGauge + a, 0f);
            if (g >= _totalGauge)
            {
                // Only one tank is filled per call and the surplus stays: with tanks of 100, a
                // gauge of 90 plus 30 leaves one more tank and 20.
                g -= _totalGauge;
                _chargedCount++;
            }

            // With the last tank filled there is nothing left to charge, so the surplus is
            // dropped.
            if (_chargedCount >= _totalCount) g = 0f;
            _chargedGauge = g;
        }

        _isAvailable = _chargedCount > 0;
        UpdateChargedGaugeCallback?.Invoke(ChargeValue());
    }

    /// <summary>
    /// Converts in proportion and keeps the sign; a unit of 0 switches that source off instead of
    /// dividing by zero.
    /// </summary>
    private static float Per(float v, float unit, float charging) => unit == 0f ? 0f : v / unit * charging;

    private static float Accumulate(ref float acc, float v, float unit, float charging)
    {
        // Pays nothing until the collected amount reaches one unit: with unit 10, a value of 6
        // gives 0 and a further 4 triggers the payout. Negative values are ignored.
        if (v < 0f) return 0f;
        acc += v;
        if (unit <= 0f || acc < unit) return 0f;
        float a = acc / unit * charging;
        acc %= unit;
        return a;
    }

    /// <summary>Filled tanks plus the fraction of the filling one.</summary>
    public float ChargeValue()
    {
        float fraction = _totalGauge > 0f ? _chargedGauge / _totalGauge : 0f;
        // A large addition can leave a full tank's worth or more in _chargedGauge until the next
        // AddGauge call; the fraction then counts as 0, so the display does not show a tank that
        // _chargedCount lacks.
        return _chargedCount + (fraction < 1f ? fraction : 0f);
    }

    /// <summary>
    /// Does not test for a filled tank itself; IsActivationCondition holds that test.
    /// </summary>
    public override void Start(object[] args)
    {
        if (!Enable || _data is null) return;
        StartLocal(_data, 0);
    }

    /// <summary>
    /// Nitro has a single row, so boostLevel is not used.
    /// </summary>
    public override void StartForSync(byte boostLevel, Vector3 direction)
    {
        if (_data is null) return;
        StartRemote(_data, direction);
    }

    protected override void SetUpGauge()
    {
        _isAvailable = false;
        // Spends one whole tank and leaves the partly filled one alone, so its charge carries on
        // after the run.
        _chargedCount--;
        _usedGauge = _totalGauge;
        _system.TwinBoost.Clear();
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        _user.DriverController?.PlaySound(DriverSoundData.SoundType.NitroBoost);
        UpdateUsedGaugeCallback?.Invoke(UsedProgress);
        UpdateChargedGaugeCallback?.Invoke(ChargeValue());
    }

    protected override void ResetGauge()
    {
        _usedGauge = 0f;
        // SetUpGauge switched availability off for the start; it is worked out again here from the
        // tanks that are left.
        _isAvailable = _chargedCount > 0;
        UpdateUsedGaugeCallback?.Invoke(0f);
    }

    public override void Stop() => StopRun();

    public override void Clear()
    {
        // Drops stored tanks and collected distances too, unlike ResetGauge, but keeps the tank
        // size and count, so charging can start again without Initialize.
        _chargedCount = 0;
        _chargedGauge = _usedGauge = _accDrivingDis = _accAirTime = 0f;
        _isAvailable = false;
        StopBoost();
    }

    /// <summary>
    /// AddGauge can set _isAvailable again in the middle of a run, so a running nitro or twin boost
    /// has to be ruled out separately.
    /// </summary>
    public override bool IsActivationCondition() => InPlay && _isAvailable && !_isActivity && !_system.TwinBoost.IsActivity;
}
