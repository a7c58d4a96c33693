/*
 * Runs the turbo boost and the timed button window that offers it. Drift distance collects through
 * AddGauge until ShowButtonOnCondition weighs it against the threshold and opens the window; Step
 * then ages the window by frame time and closes it. The local and the synced start both need the
 * table row that Initialize looks up, and do nothing without it. _isAvailable follows the window:
 * ShowButton sets it and HideButton drops it.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;

namespace Game.Race.Items;

/// <summary>
/// The turbo boost: fired after a reset, at the end of some item effects, by the turbo button and by rivals, unless
/// the racer is exploding or respawning. Its button window (open for the constant <c>TurboBoostTimer</c>) is opened
/// by drift distance reaching <c>TurboBoostConditionOnDrift</c>; nothing in the race feeds it yet.
/// </summary>
public sealed class TurboBoost : BoostSystem.BoostBase
{
    private float _visibleTime;
    private float _elapsedTime;
    private float _driftDistance;
    /// <summary>
    /// True from ShowButton until HideButton; Step ages the window only while it is set.
    /// </summary>
    private bool _buttonCancel;

    public override BoostType BoostType => BoostType.TURBO_BOOST;
    protected override VehicleFXController.FXType Effect => BoostEffects.TurboBoost;
    protected override int SpoilerBit => BoostEffects.SpoilerTurbo;

    /// <summary>The button window is open.</summary>
    public bool IsButtonShown => _buttonCancel;

    public override void Initialize(ActorUser user, BoostSystem system)
    {
        base.Initialize(user, system);
        _visibleTime = (float)ConstantManager.Instance.GetConstant(ConstantType.TurboBoostTimer);
        _driftDistance = (float)ConstantManager.Instance.GetConstant(ConstantType.TurboBoostConditionOnDrift);
        _data = Row(BoostType.TURBO_BOOST, -1);
        _totalGauge = _data?.UsingTime ?? 0f;
        _usedGauge = 0f;
        _isAvailable = _isActivity = false;
        _elapsedTime = 0f;
    }

    public override void Start(object[] args)
    {
        if (_data is null) return;
        StartLocal(_data, 0);
    }

    public override void StartForSync(byte boostLevel, Vector3 direction)
    {
        if (_data is null) return;
        StartRemote(_data, direction);
    }

    /// <summary>
    /// The window closes before the base start, so a running boost does not leave its own button on
    /// offer.
    /// </summary>
    protected override void StartBoost()
    {
        HideButton();
        base.StartBoost();
    }

    protected override void SetUpGauge() => _usedGauge = _totalGauge;

    protected override void ReportRun() { }

    protected override void ResetGauge() => _elapsedTime = 0f;

    public override void Stop() => StopRun();

    public override void Clear()
    {
        _elapsedTime = _chargedGauge = _usedGauge = 0f;
        StopRun();
        HideButton();
    }

    public override bool IsActivationCondition() =>
        InPlay && !_user.GetActorState(ActorState.EXPLOSION) && !_user.GetActorState(ActorState.RESPAWN_ON);

    /// <summary>
    /// Only drift distance counts, and only while in play. float.MaxValue is a reset signal, not a
    /// distance: added up, it would pass any threshold.
    /// </summary>
    public override void AddGauge(BoostChargingType chargingType, float value)
    {
        if (chargingType != BoostChargingType.DriftDistance || !InPlay) return;
        if (value == float.MaxValue) _chargedGauge = 0f;
        else _chargedGauge += value;
    }

    /// <summary>
    /// The charge is spent whether or not the window opens, so distance never carries over to the
    /// next check. With a threshold of 30, charges of 10 and 15 open nothing and the next count
    /// starts from 0.
    /// </summary>
    public override void ShowButtonOnCondition()
    {
        if (_chargedGauge >= _driftDistance) ShowButton();
        _chargedGauge = 0f;
    }

    public override void ShowButton()
    {
        // An open window only has its time restarted.
        if (_buttonCancel)
        {
            _elapsedTime = 0f;
            return;
        }

        _isAvailable = true;
        _elapsedTime = 0f;
        _buttonCancel = true;
    }

    public override void HideButton()
    {
        _buttonCancel = false;
        _isAvailable = false;
    }

    internal override void Step()
    {
        base.Step();
        if (!_buttonCancel) return;
        // The closing comes one step after the time is reached: with a window of 1 s and frames of
        // 0.25 s, four steps count up and the fifth hides the button.
        if (_elapsedTime < _visibleTime)
        {
            _elapsedTime += Time.DeltaTime;
            return;
        }

        HideButton();
    }
}
