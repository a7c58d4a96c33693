using System.Numerics;
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// A racer's boosts: the one entry that starts, stops, charges and clears the seven boost kinds, the fold of the
/// running boosts into the numbers the vehicle and the race camera read every frame (handling of the top boost,
/// stacked acceleration and top speed, camera extras, the field-of-view kick), and the boost messages to the other
/// race clients for the racers this client simulates. Created with its racer (after the ability system and stats)
/// and kept for the racer's life; the racer calls <see cref="OnUpdate"/> once per frame, which also steps the runs of
/// the running boosts (no task per frame, so a frame allocates nothing). Main thread.
/// </summary>
public sealed partial class BoostSystem
{
    public enum FOVSequenceType
    {
        None = 0,
        FOVExcute = 1,
        Boost = 2,
    }

    /// <summary>How many accepted start requests <see cref="Started"/> keeps (the oldest go first).</summary>
    public const int StartLogLength = 64;

    private readonly ActorUser _user;
    private StartBoost _startBoost = null!;
    private TurboBoost _turboBoost = null!;
    private DriftBoost _driftBoost = null!;
    private NitroBoost _nitroBoost = null!;
    private TwinBoost _twinBoost = null!;
    private TriggerBoost _triggerBoost = null!;
    private HyperBoost _hyperBoost = null!;
    private readonly BoostBase[] _boosts = new BoostBase[(int)BoostType.MAX];
    private bool _isActivity;
    private float _handling = 1f;
    private float _additionalAccel;
    private float _additionalMaxSpeed;
    private float _additionalCameraAngle;
    private float _additionalCameraDistance;
    private float _additionalCameraFOV;
    private float _additionalCameraFOVOffsetWhenExecuteBoost;
    private FOVSequenceType _fovSequenceType;
    private float _firstOffsetValue;
    private float _curAdditionalCameraFOVOffsetWhenExecuteBoost;
    private BoostBase? _curFOVOffsetBoost;
    private Tween? _riseTween;
    private Tween? _fallTween;
    private readonly Func<float> _kickGetter;
    private readonly Action<float> _kickSetter;
    private readonly Action _fallUpdate;
    private readonly Action _fallComplete;
    private readonly List<(BoostType type, object[] args)> _started = new(StartLogLength);
    private readonly HashSet<BoostType> _forcedReady = [];
    private readonly NotifyBoostOn _onMessage = new();
    private readonly NotifyBoostOff _offMessage = new();

    private BoostSystem(ActorUser user)
    {
        _user = user;
        _kickGetter = () => _curAdditionalCameraFOVOffsetWhenExecuteBoost;
        _kickSetter = v => _curAdditionalCameraFOVOffsetWhenExecuteBoost = v;
        _fallUpdate = OnFallUpdate;
        _fallComplete = StopCameraFOVOffsetValue;
    }

    /// <summary>Makes the system of a racer and initialises its kinds (which read the racer's stats and abilities).</summary>
    public static BoostSystem Create(ActorUser user)
    {
        var system = new BoostSystem(user);
        system.Initialize();
        return system;
    }

    public ActorUser User => _user;
    public NitroBoost NitroBoost => _nitroBoost;
    public TwinBoost TwinBoost => _twinBoost;
    public bool IsActivity => _isActivity;
    public float Handling => _handling;
    public float AdditionalAccel => _additionalAccel;
    public float AdditionalMaxSpeed => _additionalMaxSpeed;
    public float AdditionalCameraAngle => _additionalCameraAngle;
    public float AdditionalCameraDistance => _additionalCameraDistance;
    public float AdditionalCameraFOV => _additionalCameraFOV;
    public float AdditionalCameraFOVOffsetWhenExecuteBoost => _additionalCameraFOVOffsetWhenExecuteBoost;
    public FOVSequenceType FOVSequence => _fovSequenceType;

    /// <summary>The kind object of a boost type; none for <c>MAX</c> or a value outside the enumeration.</summary>
    public BoostBase? Get(BoostType type) => (int)type < _boosts.Length ? _boosts[(int)type] : null;

    /// <summary>The start requests that passed the boost lock, oldest first (at most <see cref="StartLogLength"/>).</summary>
    public IReadOnlyList<(BoostType type, object[] args)> Started => _started;

    public int StopAllCount { get; private set; }

    public int ClearAllCount { get; private set; }

    public int FrameCount { get; private set; }

    public void Initialize()
    {
        _boosts[(int)BoostType.START_BOOST] = _startBoost = new StartBoost();
        _boosts[(int)BoostType.TURBO_BOOST] = _turboBoost = new TurboBoost();
        _boosts[(int)BoostType.DRIFT_BOOST] = _driftBoost = new DriftBoost();
        _boosts[(int)BoostType.NITRO_BOOST] = _nitroBoost = new NitroBoost();
        _boosts[(int)BoostType.TWIN_BOOST] = _twinBoost = new TwinBoost();
        _boosts[(int)BoostType.HYPER_BOOST] = _hyperBoost = new HyperBoost();
        _boosts[(int)BoostType.TRIGGER_BOOST] = _triggerBoost = new TriggerBoost();
        for (int i = 0; i < _boosts.Length; i++) _boosts[i].Initialize(_user, this);
        RefreshStat(BoostType.MAX);
        PrepareArgs();
    }

    /// <summary>
    /// The argument arrays of the value starts for a full start log, made at load: until the log first drops a start
    /// nothing comes back to the free lists, so a race's first starts would otherwise each make their array and box.
    /// </summary>
    private void PrepareArgs()
    {
        if (_ownedArgs.Count > 0) return;
        for (int i = 0; i <= StartLogLength; i++)
        {
            var one = new object[1];
            _ownedArgs.Add(one);
            _freeArgs[0].Push(one);
            var two = new object[] { null!, (object)Vector3.Zero };
            _ownedArgs.Add(two);
            _freeArgs[1].Push(two);
        }
    }

    // ---- per frame ----

    /// <summary>The frame step: the runs of the running boosts and the turbo window, then the field-of-view kick.</summary>
    public void OnUpdate()
    {
        FrameCount++;
        for (int i = 0; i < _boosts.Length; i++) _boosts[i].Step();
        UpdateCameraFOVOffsetValue();
    }

    public void Update() => OnUpdate();

    // ---- by kind ----

    /// <summary>
    /// Starts a boost: nothing while the racer's BOOST_LOCK is on; the twin takes the nitro's rest, a nitro first
    /// clears the twin; a kind whose condition fails runs its failure action when that condition holds.
    /// </summary>
    public void Start(BoostType boostType, params object[] args)
    {
        if (_user.GetActorState(ActorState.BOOST_LOCK))
        {
            Recycle(args);
            return;
        }
        if (_started.Count >= StartLogLength)
        {
            var dropped = _started[0].args;
            _started.RemoveAt(0);
            Recycle(dropped);
        }
        _started.Add((boostType, args));
        if (Get(boostType) is not { } boost) return;
        if (boost.IsActivationCondition())
        {
            switch (boostType)
            {
                case BoostType.TWIN_BOOST:
                    float rest = _nitroBoost.UsedGauge;
                    _nitroBoost.Stop();
                    _twinArgs[0] = Boxed(_twinArgs[0], rest);
                    _twinBoost.Start(_twinArgs);
                    break;
                case BoostType.NITRO_BOOST:
                    _twinBoost.Clear();
                    _nitroBoost.Start(args);
                    break;
                default:
                    boost.Start(args);
                    break;
            }
        }
        else if (boost.IsFailureActionCondition())
        {
            boost.FailureAction();
        }
    }

    /// <summary>A start with a level (the start boost's grade), its arguments in a reused array.</summary>
    public void Start(BoostType boostType, int level)
    {
        var args = LoggedArgs(1);
        args[0] = ActionArgs.Box(level);
        Start(boostType, args);
    }

    /// <summary>A start with a level and a direction (a boost pad's), its arguments in a reused array.</summary>
    public void Start(BoostType boostType, int level, Vector3 direction)
    {
        var args = LoggedArgs(2);
        args[0] = ActionArgs.Box(level);
        args[1] = Boxed(args[1], direction);
        Start(boostType, args);
    }

    // The argument arrays of the value starts, by length: an array is refilled once the start log has dropped the
    // start it was logged with (or the start was refused), since the boosts read their arguments and keep none.
    private readonly Stack<object[]>[] _freeArgs = [new(StartLogLength + 2), new(StartLogLength + 2)];
    private readonly HashSet<object[]> _ownedArgs = new(2 * StartLogLength + 4, ReferenceEqualityComparer.Instance);
    // The twin boost's argument with its float box made with the system (the first twin start writes into it).
    private readonly object[] _twinArgs = [0f];

    private object[] LoggedArgs(int length)
    {
        if (_freeArgs[length - 1].TryPop(out var args)) return args;
        args = new object[length];
        _ownedArgs.Add(args);
        return args;
    }

    private void Recycle(object[] args)
    {
        if (args.Length is 1 or 2 && _ownedArgs.Contains(args)) _freeArgs[args.Length - 1].Push(args);
    }

    /// <summary><paramref name="value"/> in <paramref name="box"/> when that already boxes the type (written in place), else in a new box.</summary>
    private static object Boxed<T>(object? box, T value)
        where T : struct
    {
        if (box is not T) return value;
        System.Runtime.CompilerServices.Unsafe.Unbox<T>(box) = value;
        return box;
    }

    /// <summary>Another client's boost of a racer simulated there: runs until its off message.</summary>
    public void StartForSync(BoostType boostType, byte boostLevel, Vector3 direction) => Get(boostType)?.StartForSync(boostLevel, direction);

    public void Stop(BoostType boostType) => Get(boostType)?.Stop();

    public void AddGauge(BoostType boostType, BoostChargingType chargingType, float value) => Get(boostType)?.AddGauge(chargingType, value);

    /// <summary>The charging kinds as the racer's components number them.</summary>
    public void AddGauge(BoostType boostType, int chargingType, float value) => AddGauge(boostType, (BoostChargingType)chargingType, value);

    /// <summary>Whether the kind could fire now (a forced answer when one is set).</summary>
    public bool IsActivationCondition(BoostType boostType) =>
        _forcedReady.Contains(boostType) || (Get(boostType)?.IsActivationCondition() ?? false);

    /// <summary>Forces the answer of <see cref="IsActivationCondition(BoostType)"/> for a kind (tests, the item test panel); the start itself still asks the kind.</summary>
    public void SetActivationCondition(BoostType boostType, bool ready)
    {
        if (ready) _forcedReady.Add(boostType);
        else _forcedReady.Remove(boostType);
    }

    public void ShowButton(BoostType boostType)
    {
        if (_user.IsFinish) return;
        Get(boostType)?.ShowButton();
    }

    public void HideButton(BoostType boostType) => Get(boostType)?.HideButton();

    public void ShowButtonOnCondition(BoostType boostType) => Get(boostType)?.ShowButtonOnCondition();

    public void SetChargedGaugeCallback(BoostType boostType, Action<float>? callback)
    {
        if (Get(boostType) is { } b) b.UpdateChargedGaugeCallback = callback;
    }

    public void SetUsedGaugeCallback(BoostType boostType, Action<float>? callback)
    {
        if (Get(boostType) is { } b) b.UpdateUsedGaugeCallback = callback;
    }

    public void SetFailedToUseCallback(BoostType boostType, Action? callback)
    {
        if (Get(boostType) is { } b) b.FailedToUseCallback = callback;
    }

    // ---- whole system ----

    /// <summary>Stops every running boost (charges stay), then the kick reset.</summary>
    public void StopAll()
    {
        StopAllCount++;
        for (int i = 0; i < _boosts.Length; i++)
            if (_boosts[i].IsActivity) _boosts[i].Stop();
        StopCameraFOVOffsetValue();
    }

    /// <summary>Stops and clears every kind (charges and gauges dropped, the charge displays told 0), then the kick reset.</summary>
    public void ClearAll()
    {
        ClearAllCount++;
        for (int i = 0; i < _boosts.Length; i++)
        {
            _boosts[i].Clear();
            _boosts[i].UpdateChargedGaugeCallback?.Invoke(0f);
        }

        StopCameraFOVOffsetValue();
    }

    // ---- folding ----

    /// <summary>Folds the running boosts; a kick plays when the starting boost becomes the top boost.</summary>
    public void RefreshStat(BoostType startingType)
    {
        var top = GetHighOrder();
        _isActivity = top is not null;
        _handling = top?.Data?.Handling ?? 1f;
        float accel = 0f, maxSpeed = 0f;
        for (int i = 0; i < _boosts.Length; i++)
        {
            accel += _boosts[i].AdditionalAccel;
            maxSpeed += _boosts[i].AdditionalMaxSpeed;
        }

        _additionalAccel = accel;
        _additionalMaxSpeed = maxSpeed;
        _additionalCameraAngle = top?.AdditionalCameraAngle ?? 0f;
        _additionalCameraDistance = top?.AdditionalCameraDistance ?? 0f;
        _additionalCameraFOV = top?.AdditionalCameraFOV ?? 0f;
        if (top is not null && top.BoostType == startingType) PlayCameraFOVOffsetValue(top);
    }

    /// <summary>The running boost of the greatest order; a later start wins a tie, then the lower index.</summary>
    public BoostBase? GetHighOrder()
    {
        BoostBase? top = null;
        for (int i = 0; i < _boosts.Length; i++)
        {
            var b = _boosts[i];
            if (!b.IsActivity) continue;
            if (top is null) { top = b; continue; }
            byte order = b.Data?.Order ?? 0, topOrder = top.Data?.Order ?? 0;
            if (order > topOrder || (order == topOrder && b.ActivityTime > top.ActivityTime)) top = b;
        }

        return top;
    }

    // ---- field-of-view kick ----

    private void PlayCameraFOVOffsetValue(BoostBase boost)
    {
        var row = boost.Data;
        float h = row?.AdditionalCameraFOVOffsetWhenExecuteBoost ?? 0f;
        if (h <= 0f) return;
        _curFOVOffsetBoost = boost;
        if (_fovSequenceType != FOVSequenceType.None)
        {
            _firstOffsetValue += _curAdditionalCameraFOVOffsetWhenExecuteBoost;
        }
        else
        {
            _firstOffsetValue = 0f;
            _additionalCameraFOVOffsetWhenExecuteBoost = 0f;
        }

        // A rise still running from an earlier kick would write the same value: it goes.
        KillKickTweens();
        _curAdditionalCameraFOVOffsetWhenExecuteBoost = 0f;
        _fovSequenceType = FOVSequenceType.FOVExcute;
        _riseTween = Tweens.To(_kickGetter, _kickSetter, h, KickHalfTime(row!)).SetEase(Ease.OutCubic);
    }

    private static float KickHalfTime(RaceBoostDataTable row) => Math.Max(0f, row.AdditionalCameraFOVSpeedWhenExecuteBoost * 0.5f);

    private void UpdateCameraFOVOffsetValue()
    {
        if (!IsPlayCameraFOVOffsetValue()) return;
        var row = _curFOVOffsetBoost!.Data!;
        float h = row.AdditionalCameraFOVOffsetWhenExecuteBoost;
        if (_fovSequenceType == FOVSequenceType.Boost)
        {
            _additionalCameraFOVOffsetWhenExecuteBoost = _curAdditionalCameraFOVOffsetWhenExecuteBoost;
            return;
        }

        _additionalCameraFOVOffsetWhenExecuteBoost = Math.Min(_firstOffsetValue + _curAdditionalCameraFOVOffsetWhenExecuteBoost, h);
        if (_curAdditionalCameraFOVOffsetWhenExecuteBoost < h) return;
        _fovSequenceType = FOVSequenceType.Boost;
        _firstOffsetValue = 0f;
        _riseTween = null;
        _fallTween = Tweens.To(_kickGetter, _kickSetter, 0f, KickHalfTime(row)).SetEase(Ease.OutCubic)
            .OnUpdate(_fallUpdate).OnComplete(_fallComplete);
    }

    private bool IsPlayCameraFOVOffsetValue()
    {
        if (_curFOVOffsetBoost is null) return false;
        if (!_curFOVOffsetBoost.IsActivity)
        {
            StopCameraFOVOffsetValue();
            return false;
        }

        return _fovSequenceType != FOVSequenceType.None;
    }

    private void OnFallUpdate()
    {
        if (_fovSequenceType == FOVSequenceType.Boost) return;
        var fall = _fallTween;
        _fallTween = null;
        fall?.Kill();
    }

    /// <summary>The kick reset: no kick boost, no phase, every kick value 0.</summary>
    public void StopCameraFOVOffsetValue()
    {
        KillKickTweens();
        _curFOVOffsetBoost = null;
        _fovSequenceType = FOVSequenceType.None;
        _firstOffsetValue = 0f;
        _curAdditionalCameraFOVOffsetWhenExecuteBoost = 0f;
        _additionalCameraFOVOffsetWhenExecuteBoost = 0f;
    }

    private void KillKickTweens()
    {
        var rise = _riseTween;
        var fall = _fallTween;
        _riseTween = _fallTween = null;
        if (rise is { IsActive: true }) rise.Kill();
        if (fall is { IsActive: true }) fall.Kill();
    }

    // ---- messages ----

    /// <summary>Tells the other clients a boost started: only for a racer simulated here, online and outside tutorials.</summary>
    public void SendNotifyBoostOn(BoostType type, byte level, Vector3 direction)
    {
        if (!_user.IsLocalSimulation || !RaceBattleLink.CanSend) return;
        _onMessage.UserIndex = _user.UserIndex;
        _onMessage.BoostType = type;
        _onMessage.BoostLevel = level;
        _onMessage.Direction = direction;
        RaceBattleLink.Send(_onMessage, false);
    }

    public void SendNotifyBoostOff(BoostType type)
    {
        if (!_user.IsLocalSimulation || !RaceBattleLink.CanSend) return;
        _offMessage.UserIndex = _user.UserIndex;
        _offMessage.BoostType = type;
        RaceBattleLink.Send(_offMessage, false);
    }
}
