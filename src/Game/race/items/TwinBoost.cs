/*
 * Decides when a second nitro press becomes a twin boost, and runs that boost on its own gauge.
 * The two condition methods compare the nitro's remaining fraction with a window worked out in
 * Initialize: inside it the boost may start, above it the press counts as a failure. A start first
 * stores the gauge to begin with in _startGauge, which SetUpGauge then copies into the running
 * gauge. UpdateUsedGaugeCallback hears the progress at the start and 0 at teardown.
 */
using System.Numerics;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// The twin boost: the nitro button pressed again while the nitro runs takes over the rest of its tank, when the
/// fraction left lies in the window (both ends included). Pressed above the window it fails and stays blocked until
/// the next nitro start or a clear; below it the press does nothing.
/// </summary>
public sealed class TwinBoost : BoostSystem.BoostBase
{
    private float _twinDecreaseSpeed;
    private float _twinAvailableMinNitroGauge;
    private float _twinAvailableMaxNitroGauge;
    /// <summary>
    /// Set before StartLocal or StartRemote is called, because SetUpGauge takes the running gauge
    /// from it.
    /// </summary>
    private float _startGauge;

    public override BoostType BoostType => BoostType.TWIN_BOOST;
    protected override VehicleFXController.FXType Effect => BoostEffects.TwinBoost;
    protected override int SpoilerBit => BoostEffects.SpoilerTwin;
    protected override float Drain => _twinDecreaseSpeed;
    protected override VehicleEvent.eType? StartEvent => VehicleEvent.eType.TWIN_BOOST_ON;
    protected override VehicleEvent.eType? StopEvent => VehicleEvent.eType.TWIN_BOOST_OFF;

    public float WindowMin => _twinAvailableMinNitroGauge;
    public float WindowMax => _twinAvailableMaxNitroGauge;

    public override void Initialize(ActorUser user, BoostSystem system)
    {
        base.Initialize(user, system);
        var c = ConstantManager.Instance;
        var ability = user.AbilitySystem?.Stat;
        _data = Row(BoostType.TWIN_BOOST, -1);
        _totalGauge = user.Stat.NitroTank + (ability?.NitroTank ?? 0f);
        // The ability adds to the twin factor before the nitro drain multiplies it: (1.5 + 0.5) ×
        // 10 drains 20.
        _twinDecreaseSpeed = ((float)c.GetConstant(ConstantType.TwinDecreaseSpeed) + (ability?.TwinDecreaseRate ?? 0f))
                             * (float)c.GetConstant(ConstantType.NitroDecreaseSpeed);
        // The same ability value is added to both bounds, so it shifts the window without widening
        // it: 0.2 to 0.5 with 0.1 becomes 0.3 to 0.6.
        _twinAvailableMinNitroGauge = (float)c.GetConstant(ConstantType.TwinAvailableMinNitroGauge) + (ability?.TwinNitroRange ?? 0f);
        _twinAvailableMaxNitroGauge = (float)c.GetConstant(ConstantType.TwinAvailableMaxNitroGauge) + (ability?.TwinNitroRange ?? 0f);
    }

    /// <summary>
    /// Fraction of the nitro tank still left, as UsedGauge holds the remainder: 40 of 100 gives
    /// 0.4. An empty total answers 0 rather than dividing by zero.
    /// </summary>
    private float NitroLeft
    {
        get
        {
            var n = _system.NitroBoost;
            return n.TotalGauge == 0f ? 0f : n.UsedGauge / n.TotalGauge;
        }
    }

    public override bool IsActivationCondition()
    {
        if (!InPlay || !_system.NitroBoost.IsActivity || _isActivity || _isFailed) return false;
        float f = NitroLeft;
        return f >= _twinAvailableMinNitroGauge && f <= _twinAvailableMaxNitroGauge;
    }

    /// <summary>
    /// Strictly above the upper bound, so a press exactly on it activates instead of failing.
    /// </summary>
    public override bool IsFailureActionCondition() =>
        _system.NitroBoost.IsActivity && !_isActivity && !_isFailed && NitroLeft > _twinAvailableMaxNitroGauge;

    public override void Start(object[] args)
    {
        if (_data is null) return;
        // Only a boxed float is taken as the starting gauge; a missing argument or another number
        // type starts at 0.
        _startGauge = args is { Length: > 0 } && args[0] is float f ? f : 0f;
        StartLocal(_data, 0);
    }

    public override void StartForSync(byte boostLevel, Vector3 direction)
    {
        if (_data is null) return;
        // The synced call brings no gauge value, so the boost starts from a full tank.
        _startGauge = _totalGauge;
        StartRemote(_data, direction);
    }

    protected override void SetUpGauge() => _usedGauge = _startGauge;

    protected override void OnStarted()
    {
        base.OnStarted();
        _user.DriverController?.PlaySound(DriverSoundData.SoundType.TwinBoost);
        UpdateUsedGaugeCallback?.Invoke(UsedProgress);
    }

    /// <summary>
    /// Dropping the failure mark here lets a later press be judged again; Clear calls this method
    /// directly.
    /// </summary>
    protected override void StopBoost()
    {
        _isFailed = false;
        base.StopBoost();
    }

    protected override void ResetGauge() => _usedGauge = 0f;

    protected override void TearDown()
    {
        base.TearDown();
        // Sends a last 0 so that the listener does not keep showing the progress of a finished
        // boost.
        UpdateUsedGaugeCallback?.Invoke(0f);
    }

    public override void Stop() => StopRun();

    public override void Clear() => StopBoost();
}
