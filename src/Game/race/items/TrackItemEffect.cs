using System.Numerics;
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Sound;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Race.Items;

/// <summary>
/// One effect group of an item running on one racer: its entries' start actions (at once or after their delay), its
/// clock, its stat contributions (summed by the racer's <see cref="TrackItemEffectSystem"/>) and its stop actions.
/// Owned and pooled by the effect system: <see cref="Start"/> resets the per-run state, <see cref="Stop"/> ends it. The
/// action tables are built once per object, so a start or a frame allocates nothing of its own. Main thread.
/// </summary>
public sealed partial class TrackItemEffect
{
    private const float Kph = 1f / 3.6f;

    private readonly ActorUser _user;
    private readonly TrackItemEffectSystem _system;
    private readonly Action<TrackItemEffectData>[] _onActions = new Action<TrackItemEffectData>[(int)EffectType.MAX];
    private readonly Action<TrackItemEffectData>[] _offActions = new Action<TrackItemEffectData>[(int)EffectType.MAX];
    // Room for the entries an effect waits on and the traps it lays, made with the (pooled) effect: a bicycle's or a
    // pepper rocket's first effect grew them mid-race.
    private readonly List<TrackItemEffectData> _delayed = new(HeldObjectsRoom);
    private readonly List<TrackItemEffectData> _trapEntries = new(HeldObjectsRoom);

    private ActorUser? _target;
    private ITrackItemBase? _trackItem;
    private TrackItemEffectGroup? _effectGroup;
    private bool _isStopped = true;
    private int _remainHP = -1;
    private int _remainCount;
    private float _elapsedTime;
    private float _trackItemTableDuration;
    private Vector3 _hitDirection;
    private int _trapInstallationCount;
    private float _installationDist;
    private Vector3 _prevPosition;

    public TrackItemEffect(ActorUser user, TrackItemEffectSystem effectSystem)
    {
        _user = user;
        _system = effectSystem;
        MakeArrivals();
        PrepareFxRequests();
        Action<TrackItemEffectData> none = static _ => { };
        Array.Fill(_onActions, none);
        Array.Fill(_offActions, none);
        On(EffectType.MaxSpeed, d => MaxSpeed += d.FloatValue1 * Kph);
        On(EffectType.MaxSpeedPercent, d => MaxSpeedPercent *= d.FloatValue1 * 0.01f);
        On(EffectType.MaxSpeedLock, d => MaxSpeedLock = d.FloatValue1 * Kph);
        On(EffectType.CurrentSpeed, OnCurrentSpeed);
        On(EffectType.CurrentSpeedPercent, d => { if (_user.RigidBody is { } rb) rb.Velocity *= d.FloatValue1 * 0.01f; });
        On(EffectType.Accel, d => Acceleration += d.FloatValue1 * Kph);
        On(EffectType.AccelPercent, d => AccelerationPercent *= d.FloatValue1 * 0.01f);
        On(EffectType.AccelLock, d => AccelerationLock = d.FloatValue1 * Kph);
        On(EffectType.Handling, d => Handling *= d.FloatValue1 * 0.01f);
        On(EffectType.CameraData, d =>
        {
            CameraFOV += d.FloatValue1;
            CameraDis += d.FloatValue2;
            CameraAngle += d.FloatValue3;
        });
        On(EffectType.SpinVehicle, OnSpinVehicle, _ => _user.ExitActionState(ActorUser.ActionState.SpinVehicle));
        On(EffectType.PushVehicle, OnPushVehicle, _ => _user.ExitActionState(ActorUser.ActionState.PushVehicle));
        On(EffectType.Freezing, d => _user.EnterActionState(ActorUser.ActionState.Freeze, d.FloatValue1),
            _ => _user.ExitActionState(ActorUser.ActionState.Freeze));
        Flag(EffectType.UnableToHandle, ActorState.INPUT_LOCK);
        On(EffectType.UnableToMove, _ => _user.EnterActionState(ActorUser.ActionState.BlockMovement),
            _ => _user.ExitActionState(ActorUser.ActionState.BlockMovement));
        Flag(EffectType.EnableToKinematic, ActorState.KINEMATIC_ON);
        Flag(EffectType.UnableToItem, ActorState.ITEM_LOCK);
        On(EffectType.UnableToDrift, _ =>
        {
            _user.SetActorState(ActorState.DRIFT_LOCK, true, 4);
            _user.Driving.SetDriftCancelation();
        }, _ => _user.SetActorState(ActorState.DRIFT_LOCK, false, 4));
        Flag(EffectType.EnableToSlip, ActorState.SLIP_ON);
        On(EffectType.FX, d => { if (d.TimingType == TimingType.Begin) LoadFX(d, d.BoolValue1, d.BoolValue2); },
            d => { if (d.TimingType == TimingType.Ending) LoadFX(d, true, d.BoolValue2); });
        Flag(EffectType.WeakBody, ActorState.WEAK_BODY);
        On(EffectType.HideExplosiveEffects, _ => HideExplosionEffect = true);
        On(EffectType.TrapInstallation, OnTrapInstallation);
        On(EffectType.Flight, d => _user.EnterActionState(ActorUser.ActionState.Flight, d.FloatValue1, d.FloatValue2),
            _ => _user.ExitActionState(ActorUser.ActionState.Flight));
        Flag(EffectType.AutoDriving, ActorState.AUTO_FORCED_ON);
        On(EffectType.Sfx, d => { if (d.TimingType != TimingType.Ending) PlaySfx(d); },
            d =>
            {
                if (d.TimingType == TimingType.Ending) PlaySfx(d);
                else StopSfx(d);
            });
        On(EffectType.ConcentrationLine,
            d => VehicleNotify.SendNotify(VehicleEvent.eType.CONCENTRATION_LINE, _user, d.IntValue1, true),
            d => VehicleNotify.SendNotify(VehicleEvent.eType.CONCENTRATION_LINE, _user, d.IntValue1, false));
        RegisterPresentationKinds();
    }

    public ActorUser User => _user;

    public ITrackItemBase? TrackItem => _trackItem;

    public TrackItemEffectGroup? EffectGroup => _effectGroup;

    public int TrackItemId => _trackItem?.Id ?? 0;

    public byte OwnerIndex => _trackItem?.Owner?.UserIndex ?? ActorUser.NoUserIndex;

    public TrackItemType TrackItemType => _trackItem?.TrackItemType ?? default;

    public ActivationType ActivationType => _effectGroup?.Activation ?? ActivationType.Immediately;

    public bool IsStopped => _isStopped;

    public float ElapsedTime => _elapsedTime;

    public int TrapInstallationCount => _trapInstallationCount;

    public int RemainCount => _remainCount;

    /// <summary>The kind and place of the last trap this effect laid.</summary>
    public (TrackItemTrapType type, Vector3 position)? LastTrap { get; private set; }

    public bool HideExplosionEffect { get; private set; }
    public float MaxSpeed { get; private set; }
    public float MaxSpeedPercent { get; private set; } = 1f;
    public float MaxSpeedLock { get; private set; }
    public float Acceleration { get; private set; }
    public float AccelerationPercent { get; private set; } = 1f;
    public float AccelerationLock { get; private set; }
    public float Handling { get; private set; } = 1f;
    public float CameraFOV { get; private set; }
    public float CameraDis { get; private set; }
    public float CameraAngle { get; private set; }

    /// <summary>Visual effects this run asked the effect manager for (one per attachment point).</summary>
    public int FxShown { get; private set; }

    /// <summary>Sounds started and stopped by this effect, in order (kept for tools and tests; the last 16).</summary>
    public List<(string name, bool play)> SfxLog { get; } = new(SfxLogLength);

    private const int SfxLogLength = 16;

    /// <summary>Starts the group on the racer; <paramref name="target"/> is the racer hit, for an attack effect.</summary>
    public void Start(ITrackItemBase trackItem, TrackItemEffectGroup effectGroup, Vector3 hitDirection, ActorUser? target)
    {
        _trackItem = trackItem;
        _effectGroup = effectGroup;
        _target = target;
        _hitDirection = hitDirection;
        // The item's row, or the row of the item that laid the trap.
        var row = trackItem switch { TrackItem i => i.Table, TrackItemTrap t => t.Table, _ => null };
        _trackItemTableDuration = trackItem is TrackItemTrap trap ? trap.TrapTable?.ApplyDurationTime ?? 0f
            : effectGroup.Activation == ActivationType.Immediately ? row?.DurationTime ?? 0f : row?.TriggerDurationTime ?? 0f;
        _trapInstallationCount = !effectGroup.SyncServerDuration && effectGroup.WaitTrapInstallation ? (int)(row?.AbilityValue ?? 0f) : 0;
        _isStopped = false;
        HideExplosionEffect = false;
        FxShown = 0;
        _elapsedTime = 0f;
        MaxSpeed = 0f;
        MaxSpeedPercent = 1f;
        MaxSpeedLock = 0f;
        Acceleration = 0f;
        AccelerationPercent = 1f;
        AccelerationLock = 0f;
        Handling = 1f;
        CameraFOV = CameraDis = CameraAngle = 0f;
        _remainHP = -1;
        _remainCount = trackItem.IsShieldItem ? (int)(row?.AbilityValue ?? 0f) : 0;
        _installationDist = 0f;
        LastTrap = null;
        _delayed.Clear();
        _trapEntries.Clear();

        var list = effectGroup.EffectDataList;
        for (int i = 0; i < list.Count; i++) ApplyEffect(list[i]);
        if (!effectGroup.IsOneShot) _system.AddUpdate(this);

        bool escapable = effectGroup.Activation is not (ActivationType.Defense or ActivationType.Attack or ActivationType.Using);
        if (effectGroup.IsEnableEscapeButton && escapable)
            VehicleNotify.SendNotify(VehicleEvent.eType.ESCAPE_ON, _user, TrackItemType, _trackItemTableDuration);
        if (effectGroup.IsDisableTurboButton && escapable) _user.BoostSystem?.StopAll();
    }

    private void ApplyEffect(TrackItemEffectData entry)
    {
        if (entry.Delay == 0f || (entry.EffectType == EffectType.FX && entry.TimingType == TimingType.Ending))
            Run(_onActions, entry);
        else
            _delayed.Add(entry);
    }

    private static void Run(Action<TrackItemEffectData>[] table, TrackItemEffectData entry)
    {
        int kind = (int)entry.EffectType;
        if ((uint)kind < (uint)table.Length) table[kind](entry);
    }

    /// <summary>Whether this effect ends by its own clock (see the class summary of the effect kinds).</summary>
    public bool MeasuresOwnDuration
    {
        get
        {
            if (_effectGroup is not { } g) return false;
            // A server-synced effect measures itself only offline, and then only with a table duration (or as a battle
            // elephant, which ends by its group's duration); online the battle server ends it.
            if (g.IsServerSync)
                return !RaceBattleLink.CanSend && (_trackItemTableDuration > 0f || TrackItemType == TrackItemType.BattleElephant);
            return (g.EffectDuration != 0f && g.Activation != ActivationType.Defense) || g.WaitTrapInstallation;
        }
    }

    /// <summary>One frame: the clock, the end check, trap laying, then the entries still waiting for their delay.</summary>
    public void Update()
    {
        if (_isStopped || _effectGroup is not { } g) return;
        _elapsedTime += Time.DeltaTime;
        if (MeasuresOwnDuration && CheckEnd(g)) return;
        if (_trapEntries.Count > 0) UpdateTrapInstallation();
        if (_trails.Count > 0) UpdateTrails();
        // In the group's order, as the entries were put to wait.
        for (int i = 0; i < _delayed.Count;)
        {
            var entry = _delayed[i];
            if (_elapsedTime < entry.Delay)
            {
                i++;
                continue;
            }

            _delayed.RemoveAt(i);
            Run(_onActions, entry);
            _system.UpdateEffectValue();
        }
    }

    private static readonly NotifyTrackItemEffectEnd OfflineEnd = new();

    private bool CheckEnd(TrackItemEffectGroup g)
    {
        if (g.IsServerSync && _trackItemTableDuration > 0f)
        {
            // Offline there is no server to end it: at the table's duration the effect does what the server's end notice does.
            if (_elapsedTime < _trackItemTableDuration) return false;
            // The server's end notice, refilled: its handler reads it at once.
            OfflineEnd.ItemID = TrackItemId;
            OfflineEnd.UserIndex = _user.UserIndex;
            TrackItemManager.ReceiveTrackItemEffectEnded(OfflineEnd);
            return true;
        }

        bool ended = g.WaitTrapInstallation && g.Activation is not (ActivationType.Attack or ActivationType.Using)
            ? _trapInstallationCount <= 0
            : _elapsedTime >= g.EffectDuration;
        if (!ended) return false;
        _system.RemoveEffect(TrackItemId, g.Activation == ActivationType.Attack,
            new TrackItemEffectEndedInfo(TrackItemEffectEndedType.TimeOut, _user.Transform.Forward));
        return true;
    }

    /// <summary>Ends the effect: every entry's stop action (a delayed entry that never started included), the held HP, the turbo.</summary>
    public void Stop(TrackItemEffectEndedInfo endedInfo)
    {
        if (_isStopped) return;
        _isStopped = true;
        _elapsedTime = 0f;
        if (_effectGroup is { } g)
        {
            var list = g.EffectDataList;
            for (int i = 0; i < list.Count; i++) Run(_offActions, list[i]);
        }

        ReleaseFX();
        ReleaseObjects(endedInfo);
        if (_trapEntries.Count > 0) UpdateTrapInstallation();
        if (_trails.Count > 0) UpdateTrails();
        _trapEntries.Clear();
        _trails.Clear();
        _delayed.Clear();
        _system.RemoveUpdate(this);
        ApplyRemainHP();
        if (_effectGroup is { } group)
        {
            if (group.IsEnableEscapeButton && group.Activation is not (ActivationType.Defense or ActivationType.Attack or ActivationType.Using))
                VehicleNotify.SendNotify(VehicleEvent.eType.ESCAPE_OFF, _user);
            if (group.IsEnableTurboButton) _user.BoostSystem?.Start(BoostType.TURBO_BOOST);
        }
    }

    /// <summary>Holds the racer's HP after the hit back until the effect stops (at once for a one-shot group).</summary>
    public void ApplyRemainHPAfterEffect(int remainHP)
    {
        if (remainHP >= _user.Driving.CurHP) return;
        _remainHP = remainHP;
        if (_effectGroup?.IsOneShot ?? true) ApplyRemainHP();
    }

    public void ApplyRemainHP()
    {
        if (_remainHP >= 0 && _remainHP < _user.Driving.CurHP)
            _user.HPController.ApplyDamage(_target?.UserIndex ?? ActorUser.NoUserIndex, DamageType.Item, _remainHP, AttackResultType.Success);
        _remainHP = -1;
    }

    /// <summary>The offline escape tap: takes the escape constant off the clock; answers the time left.</summary>
    public float ApplyEscapeTime()
    {
        _elapsedTime -= (float)ConstantManager.Instance.GetConstant(ConstantType.EscapeTouchTime);
        return _trackItemTableDuration - _elapsedTime;
    }

    public float GetDuration() => _effectGroup is { IsServerSync: true } ? _trackItemTableDuration : _effectGroup?.EffectDuration ?? 0f;

    public bool DeductRemainCount() => _remainCount-- > 0;

    /// <summary>Counts one trap laid and asks the manager for it.</summary>
    public void CreateTrap(TrackItemTrapType trapType, Vector3 position)
    {
        _trapInstallationCount--;
        LastTrap = (trapType, position);
        if (_trackItem is TrackItem item) TrackItemManager.RequestCreateTrap(_user, item, trapType, position);
    }

    private void On(EffectType kind, Action<TrackItemEffectData> on, Action<TrackItemEffectData>? off = null)
    {
        _onActions[(int)kind] = on;
        if (off is not null) _offActions[(int)kind] = off;
    }

    private void Flag(EffectType kind, ActorState flag) =>
        On(kind, _ => _user.SetActorState(flag, true, 4), _ => _user.SetActorState(flag, false, 4));

    private void OnCurrentSpeed(TrackItemEffectData d)
    {
        if (_user.RigidBody is not { } rb) return;
        float speed = d.FloatValue1 * Kph;
        if (d.BoolValue1)
        {
            var v = rb.Velocity;
            float len = v.Length();
            if (len > 1e-5f) rb.Velocity = v / len * speed;
        }
        else rb.Velocity += _user.Transform.Forward * speed;
    }

    /// <summary>The signed turns of a spin: by the side of the hit when asked, else by the entry's sign flag.</summary>
    public int SpinTurns(TrackItemEffectData d)
    {
        int turns = d.IntValue1;
        if (d.BoolValue2)
        {
            var right = _trackItem?.Owner?.Transform.Right ?? _user.Transform.Right;
            return Vector3.Dot(_hitDirection, right) > 0f ? -turns : turns;
        }

        return d.BoolValue1 ? turns : -turns;
    }

    private void OnSpinVehicle(TrackItemEffectData d)
    {
        _user.EnterActionState(ActorUser.ActionState.SpinVehicle, AxisType.Y, Vector3.Zero, d.FloatValue1, SpinTurns(d), d.CurveFunction);
    }

    private void OnPushVehicle(TrackItemEffectData d)
    {
        float duration = (_effectGroup is { IsServerSync: true } ? _trackItemTableDuration : _effectGroup?.EffectDuration ?? 0f) - d.Delay;
        // A direction or the collision kind that gives one, in the racer's reused argument boxes.
        if (d.BoolValue1) _user.EnterActionState(ActorUser.ActionState.PushVehicle, duration, d.FloatValue1, -_hitDirection);
        else if (d.BoolValue2)
        {
            var right = _trackItem?.Owner?.Transform.Right ?? _user.Transform.Right;
            _user.EnterActionState(ActorUser.ActionState.PushVehicle, duration, d.FloatValue1, Vector3.Dot(right, _hitDirection) > 0f ? -right : right);
        }
        else _user.EnterActionState(ActorUser.ActionState.PushVehicle, duration, d.FloatValue1, d.CollisionType);
    }

    private void OnTrapInstallation(TrackItemEffectData d)
    {
        _prevPosition = _user.Transform.Position;
        _trapEntries.Add(d);
    }

    /// <summary>Lays the traps of the running trap entries: one each spacing driven, placed back along the path by the remainder.</summary>
    private void UpdateTrapInstallation()
    {
        var pos = _user.Transform.Position;
        var prev = _prevPosition;
        _installationDist += Vector3.Distance(prev, pos);
        _prevPosition = pos;
        for (int i = 0; i < _trapEntries.Count; i++)
        {
            var d = _trapEntries[i];
            float spacing = d.FloatValue1;
            if (!(spacing > 0f) || _installationDist < spacing) continue;
            _installationDist %= spacing;
            if (_trapInstallationCount <= 0) continue;
            int kind = _trapInstallationCount == 1 && d.BoolValue1 ? d.IntValue2 : d.IntValue1;
            var back = prev - pos;
            float len = back.Length();
            var at = len > 1e-5f ? pos + back / len * _installationDist : pos;
            CreateTrap((TrackItemTrapType)kind, at);
        }
    }

    private void PlaySfx(TrackItemEffectData d)
    {
        var (name, racer) = ChooseSfx(d);
        if (string.IsNullOrEmpty(name)) return;
        LogSfx(name, true);
        SoundManager.GetInstance?.PlayActorSound(name, ".ogg", racer as ISoundActor);
    }

    private void StopSfx(TrackItemEffectData d)
    {
        var (name, _) = ChooseSfx(d);
        if (string.IsNullOrEmpty(name)) return;
        LogSfx(name, false);
        SoundManager.GetInstance?.StopSound(name);
    }

    private void LogSfx(string name, bool play)
    {
        if (SfxLog.Count >= SfxLogLength) SfxLog.RemoveAt(0);
        SfxLog.Add((name, play));
    }

    private (string? name, ActorUser racer) ChooseSfx(TrackItemEffectData d)
    {
        var owner = _trackItem?.Owner;
        switch (d.IntValue1)
        {
            case 1: return (d.StringValue2, _user);
            case 3 when ReferenceEquals(_user, RaceStorage.Me): return (d.StringValue2, _user);
            case 2 or 3:
                return owner is not null && ReferenceEquals(owner, RaceStorage.Me) ? (d.StringValue2, owner) : (d.StringValue1, _user);
            default: return (d.StringValue1, _user);
        }
    }
}
