/*
 * Turns drift distance into up to three stored levels and spends them all on one timed run.
 * AddGauge collects the distance and raises the level, Start picks the table row of the level
 * reached, and SetUpGauge empties the charge and sets the length of the run.
 * UpdateChargedGaugeCallback carries both displays: 0 to 3 while charging, then the progress of
 * the run. Initialize has to come first, because it loads the rows that both start methods look
 * up.
 */
using System.Numerics;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// The drift boost: drift distance charges up to three levels (the vehicle's drift settings give the distance of each;
/// without settings every addition is a level); a drift that ends normally fires the charged level, one that ends
/// without a level runs the failure action and loses its partial charge.
/// </summary>
public sealed class DriftBoost : BoostSystem.BoostBase
{
    /// <summary>
    /// Indexed by level, so slot 0 stays null; _conditions is indexed by level minus one.
    /// </summary>
    private readonly RaceBoostDataTable?[] _boostTables = new RaceBoostDataTable?[4];
    private readonly float[] _conditions = new float[3];

    public override BoostType BoostType => BoostType.DRIFT_BOOST;
    protected override VehicleFXController.FXType Effect => BoostEffects.DriftBoost;
    protected override int SpoilerBit => BoostEffects.SpoilerDrift;
    protected override int DriverVariant => 1;

    /// <summary>The drift distance of each level.</summary>
    public IReadOnlyList<float> Conditions => _conditions;

    public override void Initialize(ActorUser user, BoostSystem system)
    {
        base.Initialize(user, system);
        for (int level = 1; level <= 3; level++) _boostTables[level] = Row(BoostType.DRIFT_BOOST, level);
        if (RaceManager.DriftSettingData?.GetData(user.VehicleType, user.VehicleTable?.SerialNo ?? 0) is { } drift)
        {
            _conditions[0] = drift.DriftBoost1Condition;
            _conditions[1] = drift.DriftBoost2Condition;
            _conditions[2] = drift.DriftBoost3Condition;
        }

        UpdateChargedGaugeCallback?.Invoke(0f);
    }

    public override void AddGauge(BoostChargingType chargingType, float value)
    {
        if (!InPlay) return;
        if (chargingType == BoostChargingType.DriftDistance)
        {
            // float.MaxValue is a reset signal, not a distance: it drops the levels and the
            // collected distance instead of adding.
            if (value == float.MaxValue) _chargedCount = 0;
            if (value == float.MaxValue) _chargedGauge = 0f;
            else _chargedGauge += value;
        }

        // One call raises at most one level and keeps the surplus: with a condition of 100, a
        // gauge of 80 plus 50 gives one level and 30 left over. The count is tested first because
        // a count of 3 would index past _conditions.
        if (_chargedCount < 3 && _chargedGauge >= _conditions[_chargedCount])
        {
            _chargedGauge -= _conditions[_chargedCount];
            _chargedCount++;
            _user.FxController?.ShowEffect(BoostEffects.Drift, _chargedCount);
            _user.FxController?.ShowEffect(BoostEffects.DriftCharging, _chargedCount);
        }

        _isAvailable = _chargedCount > 0;
        UpdateChargedGaugeCallback?.Invoke(ChargeValue());
    }

    /// <summary>The charged levels with the fraction towards the next one.</summary>
    private float ChargeValue()
    {
        if (_chargedCount >= 3) return 3f;
        float next = _conditions[_chargedCount];
        // The cap at 0.999 keeps the display from reaching the next whole level before
        // _chargedCount does. One level and 30 of 120 gives 1.25.
        float fraction = next > 0f ? Math.Clamp(_chargedGauge / next, 0f, 0.999f) : 0f;
        return _chargedCount + fraction;
    }

    public override void Start(object[] args)
    {
        // Without a charged level, or without a row for it, nothing starts and the charge is kept.
        byte level = (byte)_chargedCount;
        if (level is < 1 or > 3 || _boostTables[level] is not { } row) return;
        StartLocal(row, level);
    }

    public override void StartForSync(byte boostLevel, Vector3 direction)
    {
        if (boostLevel is < 1 or > 3 || _boostTables[boostLevel] is not { } row) return;
        StartRemote(row, direction);
    }

    protected override void SetUpGauge()
    {
        _isAvailable = false;
        _chargedCount = 0;
        _chargedGauge = 0f;
        // The run lasts the row's UsingTime plus the ability bonus; a missing row or ability adds
        // 0.
        _totalGauge = _usedGauge = (_data?.UsingTime ?? 0f) + (_user.AbilitySystem?.Stat.DriftBoostDuration ?? 0f);
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        UpdateChargedGaugeCallback?.Invoke(1f);
    }

    protected override void ReportRun() => UpdateChargedGaugeCallback?.Invoke(UsedProgress);

    protected override void ResetGauge()
    {
        _totalGauge = _usedGauge = 0f;
        UpdateChargedGaugeCallback?.Invoke(0f);
    }

    public override void FailureAction()
    {
        base.FailureAction();
        _chargedCount = 0;
        _chargedGauge = 0f;
        UpdateChargedGaugeCallback?.Invoke(0f);
    }

    public override void Stop() => StopRun();

    public override void Clear()
    {
        _chargedCount = 0;
        _chargedGauge = _usedGauge = 0f;
        _isAvailable = false;
        StopBoost();
    }

    public override bool IsActivationCondition() => InPlay && _isAvailable;

    public override bool IsFailureActionCondition() => true;
}
