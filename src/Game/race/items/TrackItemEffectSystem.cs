using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Race.Items;

/// <summary>
/// The item effects running on one racer: starts groups, replaces an effect of the same kind, keeps at most one
/// debuff, runs the shield and battle-elephant defences and the attacker's follow-up effects, removes effects by item,
/// clears them on explosion, respawn and finish, and sums their stat contributions into the values the speed,
/// acceleration and steering components and the race camera read each frame. Created with the racer; main thread.
/// Effect objects are pooled: a listed effect is stopped before it goes back to the pool; a one-shot effect (its
/// group ends by itself at once, or is a defence) runs its start actions and goes back never stopped.
/// </summary>
public sealed class TrackItemEffectSystem(ActorUser user)
{
    [Flags]
    public enum SuperTrackItem { None = 0, Elephant = 1 }

    private readonly ActorUser _user = user;
    // Room made with the racer for the effects and projectiles on it at once (a pile-up's), not at its first.
    private readonly List<TrackItemEffect> _effects = new(16);
    private readonly List<TrackItemEffect> _attackerEffects = new(16);
    private readonly Queue<TrackItemEffect> _itemEffectPool = new();
    private readonly List<TrackItemProjectile> _projectiles = new(8);
    private TrackItemEffect? _debuffEffect;
    private SuperTrackItem _superItem;

    public ActorUser User => _user;

    /// <summary>Raised when a homing missile is launched at this racer.</summary>
    public event Action? TrackItemWarningEvent;

    /// <summary>A homing missile flies at this racer now (the missile raises it as it launches).</summary>
    public void RaiseTrackItemWarning() => TrackItemWarningEvent?.Invoke();

    public TrackItemEffect? DebuffEffect => _debuffEffect;

    public IReadOnlyList<TrackItemEffect> Effects => _effects;

    public IReadOnlyList<TrackItemEffect> AttackerEffects => _attackerEffects;

    public IReadOnlyList<TrackItemProjectile> Projectiles => _projectiles;

    public int PoolCount => _itemEffectPool.Count;

    /// <summary>A debuff effect is running on the racer.</summary>
    public bool IsActingHit => _debuffEffect is not null;

    /// <summary>A battle elephant runs on the racer (setting it raises or drops the elephant bit, for tools and tests).</summary>
    public bool HasSuperItem
    {
        get => _superItem != SuperTrackItem.None;
        set => _superItem = value ? _superItem | SuperTrackItem.Elephant : _superItem & ~SuperTrackItem.Elephant;
    }

    public bool HideExplosiveEffects { get; private set; }
    public float MaxSpeed { get; private set; }
    public float MaxSpeedPercent { get; private set; } = 1f;
    public float MaxSpeedLock { get; private set; }
    public float Acceleration { get; private set; }
    public float AccelerationPercent { get; private set; } = 1f;
    public float AccelerationLock { get; private set; }
    public float Handling { get; private set; } = 1f;
    public float CameraFOV { get; private set; }
    public float CameraDistance { get; private set; }
    public float CameraAngle { get; private set; }

    public int FrameCount { get; private set; }

    public int ClearFinishedCount { get; private set; }

    public int RemoveAllProjectileCount { get; private set; }

    public object? Snapshot { get; private set; }

    public int DefenseCount { get; private set; }

    public int FailedCount { get; private set; }

    private Vector3 Forward => _user.Transform.Forward;

    /// <summary>Starts a group of the item on this racer (see the replacement rules in the class summary).</summary>
    public void ExecuteEffect(ITrackItemBase trackItem, TrackItemEffectGroup? effectGroup, Vector3 hitDirection)
    {
        if (effectGroup is null || effectGroup.IsEmpty || trackItem is null) return;
        bool debuff = effectGroup.EffectType == ApplyEffectType.Debuff;
        if (debuff && !RaceBattleLink.CanSend)
            ClearEffect(new TrackItemEffectEndedInfo(TrackItemEffectEndedType.TimeOut, Vector3.UnitZ));

        var effect = GetTrackItemEffect();
        if (effectGroup.IsOneShot)
        {
            // Its start actions run and it goes back to the pool: never listed, never stopped.
            effect.Start(trackItem, effectGroup, hitDirection, null);
            _itemEffectPool.Enqueue(effect);
            return;
        }

        TrackItemEffect? predecessor = debuff ? _debuffEffect : null;
        if (!debuff)
        {
            var type = TypeOf(trackItem);
            foreach (var e in _effects)
                if (e.TrackItemType == type && e.ActivationType == effectGroup.Activation)
                {
                    predecessor = e;
                    break;
                }
        }

        if (predecessor is not null) RemoveEffect(predecessor, false, new TrackItemEffectEndedInfo(TrackItemEffectEndedType.Duplication, Forward));
        _effects.Add(effect);
        if (debuff) _debuffEffect = effect;
        else if (TypeOf(trackItem) == TrackItemType.BattleElephant) _superItem |= SuperTrackItem.Elephant;
        effect.Start(trackItem, effectGroup, hitDirection, null);
        UpdateEffectValue();
    }

    /// <summary>Whether a running effect of this racer (its own or an attack effect) belongs to <paramref name="item"/>.</summary>
    public bool Holds(ITrackItemBase item)
    {
        for (int i = 0; i < _effects.Count; i++)
            if (ReferenceEquals(_effects[i].TrackItem, item)) return true;
        for (int i = 0; i < _attackerEffects.Count; i++)
            if (ReferenceEquals(_attackerEffects[i].TrackItem, item)) return true;
        return false;
    }

    private static TrackItemType TypeOf(ITrackItemBase item) => item.TrackItemType;

    /// <summary>Ends the first effect of the item in the racer's (or the attack) list; nothing when none runs.</summary>
    public void RemoveEffect(int trackItemId, bool isAttackerEffect, TrackItemEffectEndedInfo endedInfo)
    {
        var list = isAttackerEffect ? _attackerEffects : _effects;
        for (int i = 0; i < list.Count; i++)
            if (list[i].TrackItemId == trackItemId)
            {
                RemoveEffect(list[i], isAttackerEffect, endedInfo);
                return;
            }
    }

    private void RemoveEffect(TrackItemEffect effect, bool isAttackerEffect, TrackItemEffectEndedInfo endedInfo)
    {
        (isAttackerEffect ? _attackerEffects : _effects).Remove(effect);
        var item = effect.TrackItem;
        effect.Stop(endedInfo);
        _itemEffectPool.Enqueue(effect);
        if (ReferenceEquals(effect, _debuffEffect)) _debuffEffect = null;
        else if (effect.TrackItemType == TrackItemType.BattleElephant) _superItem &= ~SuperTrackItem.Elephant;
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_HIT_END, item?.Owner, _user, item);
        UpdateEffectValue();
    }

    /// <summary>Stops every effect (attack effects included) without events.</summary>
    public void ClearEffect(TrackItemEffectEndedInfo endedInfo)
    {
        if (_effects.Count == 0 && _attackerEffects.Count == 0) return;
        foreach (var e in _effects)
        {
            e.Stop(endedInfo);
            _itemEffectPool.Enqueue(e);
        }

        foreach (var e in _attackerEffects)
        {
            e.Stop(endedInfo);
            _itemEffectPool.Enqueue(e);
        }

        _effects.Clear();
        _attackerEffects.Clear();
        _debuffEffect = null;
        _superItem = SuperTrackItem.None;
        UpdateEffectValue();
    }

    public void ClearFinished()
    {
        ClearFinishedCount++;
        ClearEffect(new TrackItemEffectEndedInfo(TrackItemEffectEndedType.Finish, Vector3.Zero));
    }

    public void ExecuteDefenseEffect(TrackItemTriggerResultCode code) => Defend(code switch
    {
        TrackItemTriggerResultCode.Shield => TrackItemType.Shield,
        TrackItemTriggerResultCode.BattleElephant => TrackItemType.BattleElephant,
        _ => null,
    });

    public void ExecuteDefenseEffect(TrackItemActiveResultCode code) => Defend(code switch
    {
        TrackItemActiveResultCode.Shield => TrackItemType.Shield,
        TrackItemActiveResultCode.BattleElephant => TrackItemType.BattleElephant,
        _ => null,
    });

    public void ExecuteDefenseEffect(Protocol.ResponseCode code) => Defend((int)code switch
    {
        3010 => TrackItemType.Shield,
        3013 => TrackItemType.BattleElephant,
        _ => null,
    });

    public void ExecuteDefenseEffect(AttackResultType result) => Defend((int)result switch
    {
        6 => TrackItemType.Shield,
        7 => TrackItemType.BattleElephant,
        _ => null,
    });

    private void Defend(TrackItemType? type)
    {
        if (type is { } t) ExecuteDefenseEffect(t);
    }

    /// <summary>The running shield or elephant of that type plays its one-shot defence group; the running effect stays.</summary>
    public void ExecuteDefenseEffect(TrackItemType trackItemType)
    {
        var source = GetTrackItemEffect(trackItemType);
        if (source?.TrackItem is not { } item || item.DataContainer?.DefenseEffect is not { IsEmpty: false } group) return;
        var effect = GetTrackItemEffect();
        // A defence group is one-shot: it starts and goes back to the pool, never stopped.
        effect.Start(item, group, Vector3.Zero, null);
        _itemEffectPool.Enqueue(effect);
        DefenseCount++;
        _user.DriverController?.Execute(DriverController.DriverState.UseItem, trackItemType, true);
        VehicleNotify.SendNotify(VehicleEvent.eType.ITEM_DEFENCE, _user);
    }

    /// <summary>On the attacker: the attack group of its running use of the item, once its projectile hit <paramref name="target"/>.</summary>
    public void ExecuteAttackEffect(TrackItemType trackItemType, Vector3 hitDirection, ActorUser? target, int attackUserRemainHP)
    {
        if (target is not null && target.AccountNo == _user.AccountNo) return;
        TrackItemEffect? source = null;
        foreach (var e in _effects)
            if (e.TrackItemType == trackItemType && e.ActivationType == ActivationType.Immediately)
            {
                source = e;
                break;
            }

        if (source?.TrackItem is not { } item || item.DataContainer?.AttackEffect is not { IsEmpty: false } group) return;
        var effect = GetTrackItemEffect();
        bool oneShot = group.IsOneShot;
        if (!oneShot)
        {
            foreach (var e in _attackerEffects)
                if (e.TrackItemType == trackItemType)
                {
                    RemoveEffect(e, true, new TrackItemEffectEndedInfo(TrackItemEffectEndedType.Duplication, Vector3.Zero));
                    break;
                }

            _attackerEffects.Add(effect);
        }

        effect.Start(item, group, hitDirection, target);
        effect.ApplyRemainHPAfterEffect(attackUserRemainHP);
        if (oneShot) _itemEffectPool.Enqueue(effect);

        UpdateEffectValue();
    }

    /// <summary>The item reached nobody: the driver's failed use and the failed mark.</summary>
    public void ExecuteFailedEffect(TrackItemType itemType)
    {
        FailedCount++;
        _user.DriverController?.Execute(DriverController.DriverState.UseItem, itemType, false);
        _user.FxController?.ShowEffect(VehicleFXController.FXType.TrackItem_Failed);
    }

    public bool HasTrackItemEffect(TrackItemType trackItemType) => GetTrackItemEffect(trackItemType) is not null;

    public TrackItemEffect? GetTrackItemEffect(TrackItemType trackItemType)
    {
        foreach (var e in _effects)
            if (e.TrackItemType == trackItemType) return e;
        return null;
    }

    /// <summary>A pooled effect, else a new one for this racer.</summary>
    public TrackItemEffect GetTrackItemEffect() => _itemEffectPool.Count > 0 ? _itemEffectPool.Dequeue() : new TrackItemEffect(_user, this);

    // The per-frame operations of the running effects that are not one-shot, in the order they were added, and the
    // frame's copy of them (an effect that ends during the frame takes itself out; one started during it runs from the next).
    private readonly List<TrackItemEffect> _updating = new(32);
    private TrackItemEffect[] _frame = new TrackItemEffect[32];

    /// <summary>Adds a started effect's per-frame operation.</summary>
    internal void AddUpdate(TrackItemEffect effect) => _updating.Add(effect);

    /// <summary>Takes a stopped effect's per-frame operation out (the last one added for it).</summary>
    internal void RemoveUpdate(TrackItemEffect effect)
    {
        int at = _updating.LastIndexOf(effect);
        if (at >= 0) _updating.RemoveAt(at);
    }

    /// <summary>Per frame: the running effects' clocks, delays and trap laying (an effect may end itself here).</summary>
    public void OnUpdate()
    {
        FrameCount++;
        int n = _updating.Count;
        if (n == 0) return;
        if (_frame.Length < n) _frame = new TrackItemEffect[Math.Max(n, _frame.Length * 2)];
        _updating.CopyTo(_frame);
        for (int i = 0; i < n; i++)
        {
            _frame[i].Update();
            _frame[i] = null!;
        }
    }

    public void Update() => OnUpdate();

    /// <summary>Drops every listed effect whose item the snapshot no longer names; attack effects stay.</summary>
    public void SetTrackItemEffectSnapshot(object? activeItems)
    {
        Snapshot = activeItems;
        if (activeItems is not IEnumerable<int> ids) return;
        for (int i = _effects.Count - 1; i >= 0; i--)
        {
            int id = _effects[i].TrackItemId;
            bool found = false;
            foreach (int a in ids)
                if (a == id)
                {
                    found = true;
                    break;
                }

            if (!found) RemoveEffect(_effects[i], false, new TrackItemEffectEndedInfo(TrackItemEffectEndedType.Finish, Vector3.Zero));
        }
    }

    public void AddProjectile(TrackItemProjectile projectile)
    {
        _projectiles.Add(projectile);
    }

    public void RemoveProjectile(TrackItemProjectile projectile)
    {
        // By reference: a removal by value would make the list's comparer at a racer's first projectile.
        for (int i = 0; i < _projectiles.Count; i++)
        {
            if (!ReferenceEquals(_projectiles[i], projectile)) continue;
            _projectiles.RemoveAt(i);
            return;
        }
    }

    public void RemoveAllProjectile()
    {
        RemoveAllProjectileCount++;
        while (_projectiles.Count > 0)
        {
            var p = _projectiles[0];
            _projectiles.RemoveAt(0);
            p.OnDestroyObject();
        }
    }

    /// <summary>Recomputes the sums: adds and factors over all effects; the last effect decides the locks (no lock included), the camera values take the last non-zero one.</summary>
    public void UpdateEffectValue()
    {
        ClearEffectValue();
        Sum(_effects);
        Sum(_attackerEffects);
    }

    private void Sum(List<TrackItemEffect> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.HideExplosionEffect) HideExplosiveEffects = true;
            MaxSpeed += e.MaxSpeed;
            Acceleration += e.Acceleration;
            MaxSpeedPercent *= e.MaxSpeedPercent;
            AccelerationPercent *= e.AccelerationPercent;
            Handling *= e.Handling;
            // The last effect visited decides the locks, no lock (0) included.
            MaxSpeedLock = e.MaxSpeedLock;
            AccelerationLock = e.AccelerationLock;
            if (e.CameraDis != 0f) CameraDistance = e.CameraDis;
            if (e.CameraFOV != 0f) CameraFOV = e.CameraFOV;
            if (e.CameraAngle != 0f) CameraAngle = e.CameraAngle;
        }
    }

    public void ClearEffectValue()
    {
        HideExplosiveEffects = false;
        MaxSpeed = 0f;
        MaxSpeedPercent = 1f;
        MaxSpeedLock = 0f;
        Acceleration = 0f;
        AccelerationPercent = 1f;
        AccelerationLock = 0f;
        Handling = 1f;
        CameraFOV = CameraDistance = CameraAngle = 0f;
    }
}
