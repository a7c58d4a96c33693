/*
 * Runs two loosely tied flows for one car: a single item slot with aiming, and a single timed
 * effect group. AddWorldItem fills the slot, Update looks for a target while the held item allows
 * aiming, and UseWorldItem passes item and target to WorldItemManager and empties the slot.
 * ExecuteEffect starts a group, whose entries go through the _onActions table at once or wait in a
 * delay list that Update drains. StopEffect calls the same table with false, then zeroes the speed
 * terms. Handlers read _effectItem and _hitDirection, so both are set before a new group's entries
 * run.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Presentation;
using Game.Race.Sound;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Lobby.World;

/// <summary>
/// The item slot and item effects of one lobby car. On my car it draws an item at a cube, hands it to the HUD
/// roulette, picks and relays the aim target and uses the item; on every car it runs the effect groups of items,
/// missiles and traps that hit it (speed terms, spin, jump, locks, effects, sounds, driver animation) and stops them
/// when their time is up. Only one group runs per car; a newer one ends the older first. Main thread.
/// </summary>
public sealed class WorldItemSystem
{
    /// <summary>The items a cube can give.</summary>
    public static readonly int[] WORLD_ITEM_SN = [1, 2, 25];

    /// <summary>Stands in for the shared random as the draw of <see cref="AddRandomItem"/> (exclusive upper bound; a test seeds it).</summary>
    internal static readonly RuntimeSeam<Func<int, int>> ItemDraw = new("the world item draw");

    private readonly ActorWorld _actor;
    private WorldItem? _item;
    /// <summary>
    /// Source of the latest group. It stays set after StopEffect, so late effect loads check
    /// _isStopped and _effectGroup as well as its id.
    /// </summary>
    private ITrackItemBase? _effectItem;
    private ActorWorld? _target;
    /// <summary>
    /// Time limit of the running group in seconds; 0 means no limit, and the group then lasts until
    /// StopEffect is called or another group replaces it.
    /// </summary>
    private float _worldItemTableDuration;
    private bool _isStopped;
    private Vector3 _hitDirection;
    /// <summary>
    /// Seconds since the current group started; both the time limit and the entry delays are
    /// measured against it.
    /// </summary>
    private float _elapsedTime;
    private TrackItemEffectGroup? _effectGroup;
    private readonly List<TrackItemEffectData> _updateDelayApplyEffect = [];
    /// <summary>
    /// Handlers indexed by EffectType; the bool is true to apply an entry and false to end it. A
    /// null slot means the type is ignored.
    /// </summary>
    private readonly Action<TrackItemEffectData, bool>?[] _onActions = new Action<TrackItemEffectData, bool>?[(int)EffectType.MAX];
    private readonly List<EffectBase> _fxList = [];
    private IWorldRoulette? _roulette;
    /// <summary>
    /// True while no aim callback has gone out for the current aiming spell; it decides between
    /// StartAimCallback and UpdateAimCallback.
    /// </summary>
    private bool _isStartAim = true;

    public Action<int>? AddItemCallback;
    public Action? UpdateItemCallback;
    public Action<ActorWorld?>? StartAimCallback;
    public Action<ActorWorld?>? UpdateAimCallback;
    public Action<bool>? UpdateAimToMeCallback;

    /// <summary>A top speed that replaces every other term while above 0, km/h.</summary>
    public float MaxSpeedLock { get; set; }

    /// <summary>Extra top speed of the running item effects, km/h.</summary>
    public float MaxSpeed { get; set; }

    /// <summary>Extra acceleration of the running item effects.</summary>
    public float Acceleration { get; set; }

    /// <summary>The player aiming at my car; 0 when none.</summary>
    public long LockedEnemySN { get; private set; }

    public WorldItemSystem(ActorWorld actor)
    {
        _actor = actor;
        InitEffectActions();
    }

    public ActorWorld Actor => _actor;

    public WorldItem? CurrentItem => _item;

    public ActorWorld? Target => _target;

    public TrackItemEffectGroup? EffectGroup => _effectGroup;

    public ITrackItemBase? EffectItem => _effectItem;

    public float EffectDuration => _worldItemTableDuration;

    public float ElapsedTime => _elapsedTime;

    public int PendingDelayedCount => _updateDelayApplyEffect.Count;

    public IReadOnlyList<EffectBase> FxList => _fxList;

    public IWorldRoulette? Roulette => _roulette;

    public void SetItemRoulette(IWorldRoulette? roulette) => _roulette = roulette;

    public bool HasItem() => _item is not null;

    // ---- the slot ----

    /// <summary>My car passed a cube: one of the three items, only into an empty slot.</summary>
    public void AddRandomItem()
    {
        if (_item is not null) return;
        // The bound is exclusive, so with three items the draw gives index 0 to 2; a draw outside
        // that range would throw here.
        AddWorldItem(WORLD_ITEM_SN[ItemDraw.Current?.Invoke(WORLD_ITEM_SN.Length) ?? Random.Shared.Next(WORLD_ITEM_SN.Length)]);
    }

    /// <summary>
    /// Fills the slot, replacing a different item but ignoring a repeat of the same serial number,
    /// which therefore restarts no roulette and raises no callback.
    /// </summary>
    public void AddWorldItem(int itemSN)
    {
        if (_item is not null && _item.TrackItemTableSN == itemSN) return;
        var item = new WorldItem(_actor, itemSN);
        item.SetInventoryState(TrackItemInventoryState.Enable);
        _item = item;
        // With a roulette, AddItemCallback is handed over as its completion action; without one it
        // fires immediately.
        if (_roulette is { } roulette) roulette.StartRoulette(item, () => AddItemCallback?.Invoke(itemSN));
        else AddItemCallback?.Invoke(itemSN);
    }

    /// <summary>
    /// A missing roulette counts as not playing, because null != true holds.
    /// </summary>
    public bool CanUseItem() => _item is not null && _roulette?.IsRoulettePlaying() != true && !_actor.GetActorState(ActorState.ITEM_LOCK);

    public void UseWorldItem()
    {
        if (!CanUseItem() || _item is not { } item) return;
        // A true result from UseItem ends the call here, with the item still in the slot and
        // nothing sent to the manager.
        if (item.UseItem()) return;
        _actor.Animate(DriverController.DriverState.UseItem, (int)item.TrackItemType);
        var manager = WorldItemManager.Instance;
        manager.ItemActivation(_actor, item, _target);
        manager.RequestUseItem(_actor, item, _target);
        // Cleared after both manager calls, which need the item and the target. On my car the next
        // UpdateTarget finds the slot empty, drops the target and reports the aim as off.
        _item = null;
        UpdateItemCallback?.Invoke();
        _roulette?.HideItem();
    }

    // ---- per frame ----

    public void Update() => Update(Time.DeltaTime);

    public void Update(float dt)
    {
        if (_actor.IsMe)
        {
            var previous = _target;
            UpdateTarget();
            // Comparing references before and after the search sends a request only when the
            // target changes, not on each frame.
            if (!ReferenceEquals(previous, _target)) WorldItemManager.Instance.RequestAimed(previous, _target);
        }

        _elapsedTime += dt;
        // The time limit is checked before the delayed entries, and stopping clears their list.
        // With a limit of 2 s, an entry delayed by 2 s or more therefore never starts.
        UpdateDuration();
        // Walks backwards so that RemoveAt does not shift entries still to be visited; entries due
        // in the same frame run last-added first.
        for (int i = _updateDelayApplyEffect.Count - 1; i >= 0; i--)
        {
            // A handler may lead to StopEffect, which empties the list during this loop; the index
            // is checked again for that case.
            if (i >= _updateDelayApplyEffect.Count) continue;
            var data = _updateDelayApplyEffect[i];
            if (_elapsedTime < data.Delay) continue;
            // Removed before it runs, so a handler that changes the list cannot make this entry
            // run twice.
            _updateDelayApplyEffect.RemoveAt(i);
            Run(data, true);
        }
    }

    /// <summary>Stops the running group when its time limit has been reached.</summary>
    public void UpdateDuration()
    {
        if (_effectGroup is not null && _worldItemTableDuration > 0f && _elapsedTime >= _worldItemTableDuration) StopEffect();
    }

    // ---- aim ----

    public static bool CheckTargetCondition(ActorWorld actor) =>
        EngineObject.Exists(actor) && !actor.IsActionState(ActorWorld.ExState.Loading) && !actor.IsActionState(ActorWorld.ExState.Hidden);

    /// <summary>
    /// Tests range and view cone in the car's own space, where +Z is forward. AimAngle is the full
    /// cone: 60 accepts up to 30 degrees off the nose, up and down as well as sideways.
    /// </summary>
    private bool Qualifies(ActorWorld other, TrackItemAimData aim, out float distance)
    {
        distance = float.MaxValue;
        if (!CheckTargetCondition(other)) return false;
        var rel = Vector3.Transform(other.Transform.Position - _actor.Transform.Position, Quaternion.Inverse(_actor.Transform.Rotation));
        distance = rel.Length();
        // At nearly zero distance there is no direction to divide out, so the angle counts as 0.
        // The clamp keeps rounding errors such as 1.0000001 from making Acos return NaN.
        float angle = distance < 1e-5f ? 0f : MathF.Acos(Math.Clamp(rel.Z / distance, -1f, 1f)) * (180f / MathF.PI);
        return distance <= aim.AimDistance && angle <= aim.AimAngle * 0.5f;
    }

    private void UpdateTarget()
    {
        if (_item is not { InventoryState: TrackItemInventoryState.Enable } item || item.TrackItemData?.AimData is not { EnableAim: true } aim)
        {
            // Makes the null callback go out once when aiming ends; later frames find the flag set
            // and no target, and stay silent.
            bool wasAiming = !_isStartAim || _target is not null;
            _target = null;
            _isStartAim = true;
            if (wasAiming) UpdateAimCallback?.Invoke(null);
            return;
        }

        // A target is kept while it still qualifies, even if another car comes closer, so the aim
        // does not flicker between cars.
        if (_target is not null && Qualifies(_target, aim, out _)) return;
        _target = null;
        float best = float.MaxValue;
        if (LobbyWorldManager.GetInstance?.World is { } world)
        {
            foreach (var other in world.Actors.Values)
            {
                if (ReferenceEquals(other, _actor)) continue;
                // Keeps the nearest qualifying car; at equal distance the one enumerated later
                // wins.
                if (Qualifies(other, aim, out float d) && d <= best)
                {
                    best = d;
                    _target = other;
                }
            }
        }

        // The first search of a spell raises StartAimCallback even when it finds nobody. While
        // there is no target the search repeats each frame and raises UpdateAimCallback with null.
        if (_isStartAim) StartAimCallback?.Invoke(_target);
        else UpdateAimCallback?.Invoke(_target);
        _isStartAim = false;
    }

    public void StartAim() => StartAimCallback?.Invoke(_target);

    public void UpdateAim() => UpdateAimCallback?.Invoke(_target);

    /// <summary>My car is hidden: the aim-off goes out for the current target.</summary>
    public void DisableAim()
    {
        if (_target is null) return;
        // Sent here because Update compares against _target, which is null after this call, and so
        // would not report the lost aim itself.
        WorldItemManager.Instance.RequestAimed(_target, null);
        _target = null;
    }

    public void AimedAtMe(bool isActive, long enemySN)
    {
        LockedEnemySN = isActive ? enemySN : 0;
        UpdateAimToMeCallback?.Invoke(isActive);
    }

    // ---- effects ----

    public void ExecuteEffect(ITrackItemBase item, TrackItemEffectGroup? group, Vector3 hitDirection)
    {
        // An empty group returns before the stop below, so it leaves a running group untouched.
        if (group is null || group.IsEmpty || group.EffectDataList.Count == 0) return;
        // Must come before _effectItem is replaced: the ending handlers of the old group, such as
        // the sound one, still look up the old item's owner.
        if (_effectGroup is not null) StopEffect();
        _effectItem = item;
        _isStopped = false;
        _hitDirection = hitDirection;
        _effectGroup = group;
        _elapsedTime = 0f;
        // A trap brings its own hit duration. A world item uses DurationTime for an immediate
        // group and TriggerDurationTime for other activations; a missing table row gives 0, so no
        // limit.
        _worldItemTableDuration = item switch
        {
            WorldItemTrap trap => trap.ApplyDurationTime,
            WorldItem w when group.Activation == ActivationType.Immediately => w.TrackItemTable?.DurationTime ?? 0f,
            WorldItem w => w.TrackItemTable?.TriggerDurationTime ?? 0f,
            _ => 0f,
        };
        foreach (var data in group.EffectDataList)
            if (data is not null) ApplyEffect(data);
    }

    private void ApplyEffect(TrackItemEffectData data)
    {
        // A delayed entry waits in the list, except an FX entry with Ending timing, which goes
        // straight to Run whatever its delay.
        if (data.Delay != 0f && !(data.EffectType == EffectType.FX && data.TimingType == TimingType.Ending))
        {
            _updateDelayApplyEffect.Add(data);
            return;
        }

        Run(data, true);
    }

    private void Run(TrackItemEffectData data, bool on)
    {
        int k = (int)data.EffectType;
        if (k >= 0 && k < _onActions.Length) _onActions[k]?.Invoke(data, on);
    }

    public void StopEffect()
    {
        // Set first so that an effect whose load finishes later is hidden instead of joining
        // _fxList.
        _isStopped = true;
        _elapsedTime = 0f;
        if (_effectGroup is { } group)
            foreach (var data in group.EffectDataList)
                if (data is not null) Run(data, false);
        // Without this, entries of the ended group would still fire later under the next one.
        _updateDelayApplyEffect.Clear();
        _effectGroup = null;
        MaxSpeedLock = 0f;
        MaxSpeed = 0f;
        Acceleration = 0f;
        ClearFX();
    }

    public void ClearFX()
    {
        foreach (var fx in _fxList)
        {
            if (!EngineObject.Exists(fx)) continue;
            // Undoes the SetIgnorePool(true) that LoadFX applied when it kept the effect.
            fx.SetIgnorePool(false);
            fx.Hide();
        }

        _fxList.Clear();
    }

    private void InitEffectActions()
    {
        // Several entries of a group add up. There is nothing to do on off, since StopEffect
        // zeroes the value after the handlers; the lock below is overwritten instead of summed.
        _onActions[(int)EffectType.MaxSpeed] = (d, on) => { if (on) MaxSpeed += d.FloatValue1; };
        _onActions[(int)EffectType.MaxSpeedLock] = (d, on) => { if (on) MaxSpeedLock = d.FloatValue1; };
        _onActions[(int)EffectType.CurrentSpeed] = (d, on) => { if (on) OnCurrentSpeed(d); };
        _onActions[(int)EffectType.Accel] = (d, on) =>
        {
            if (on) Acceleration += d.FloatValue1;
            else Acceleration = 0f;
            _actor.SetActorState(ActorState.THROTTLE_ON, on, 1);
        };
        _onActions[(int)EffectType.SpinVehicle] = (d, on) =>
        {
            if (on) _actor.EnterActionState(ActorUser.ActionState.SpinVehicle, AxisType.Y, Vector3.Zero, d.FloatValue1, SpinTurns(d), d.CurveFunction!);
            else _actor.ExitActionState(ActorUser.ActionState.SpinVehicle);
        };
        _onActions[(int)EffectType.UnableToHandle] = (_, on) => _actor.SetActorState(ActorState.INPUT_LOCK, on, 4);
        _onActions[(int)EffectType.UnableToItem] = (_, on) => _actor.SetActorState(ActorState.ITEM_LOCK, on, 4);
        _onActions[(int)EffectType.FX] = (d, on) =>
        {
            if (on) LoadFX(_effectItem?.Id ?? 0, d.StringValue1 ?? string.Empty, d.StringValue2 ?? string.Empty, d.PositionType, d.BoolValue1, d.BoolValue2);
        };
        _onActions[(int)EffectType.ExaggeratedMovement] = (d, on) =>
        {
            if (!on) return;
            _actor.Driving.ExaggeratedImpulseType = d.ExaggeratedType;
            var a = _actor.Driving.ExaggeratedImpulseAngle;
            // Bikes take FloatValue2 and other vehicles FloatValue1, negated: 30 becomes -30. The
            // other components of the angle are kept.
            a.X = -(_actor.IsBike ? d.FloatValue2 : d.FloatValue1);
            _actor.Driving.ExaggeratedImpulseAngle = a;
        };
        _onActions[(int)EffectType.ImpulseJumping] = (d, on) =>
        {
            if (on) _actor.EnterActionState(ActorUser.ActionState.ImpulseJumping, _effectItem?.Id ?? 0, d.CollisionType, d.FloatValue4, d.IntValue1, d.FloatValue1, d.FloatValue2, d.FloatValue3);
        };
        _onActions[(int)EffectType.DriverAnimation] = (d, on) => _actor.Animate(DriverController.DriverState.TrackItem, d.IntValue1, on);
        _onActions[(int)EffectType.Spoiler] = static (_, _) => { };
        _onActions[(int)EffectType.Sfx] = OnSfx;
        _onActions[(int)EffectType.SkidMark] = (d, on) =>
        {
            if (on) _actor.SkidMarkPainter?.Install(VehicleSkidMarkPainter.SkidMarkType.TrackItem, d.StringValue1 ?? string.Empty, d.FloatValue1);
            else _actor.SkidMarkPainter?.Uninstall(VehicleSkidMarkPainter.SkidMarkType.TrackItem);
        };
    }

    /// <summary>The signed turn count: by the hit side when asked (a hit from the right turns the other way), else by the flag.</summary>
    public int SpinTurns(TrackItemEffectData d)
    {
        // With IntValue1 = 2, a hit direction along the car's right gives -2 and one to its left
        // gives 2; a hit exactly along the car's length has a dot product of 0 and counts as 2.
        if (d.BoolValue2) return -Vector3.Dot(_actor.Transform.Right, _hitDirection) >= 0f ? d.IntValue1 : -d.IntValue1;
        return d.BoolValue1 ? d.IntValue1 : -d.IntValue1;
    }

    private void OnCurrentSpeed(TrackItemEffectData d)
    {
        var body = _actor.RigidBody;
        if (body is null) return;
        // Converts km/h to m/s: 36 becomes 10.
        float mps = d.FloatValue1 / 3.6f;
        if (d.BoolValue1)
        {
            var v = body.Velocity;
            float len = v.Length();
            // Sets the speed but keeps the direction of travel. A standing car is skipped, as
            // dividing by a zero length would give NaN.
            if (len > 0f) body.Velocity = v / len * mps;
        }
        else body.Velocity += _actor.Transform.Forward * mps;
    }

    /// <summary>
    /// Picks one of two clip names by IntValue1 and by whether this car or the item's owner is
    /// mine, then plays or stops it by timing.
    /// </summary>
    private void OnSfx(TrackItemEffectData d, bool on)
    {
        string? name;
        ActorWorld car = _actor;
        var owner = (_effectItem as WorldItem)?.Actor ?? (_effectItem as WorldItemTrap)?.Actor;
        switch (d.IntValue1)
        {
            case 1:
                name = d.StringValue2;
                break;
            // Must stand before the plain case 3: on my own car the second clip plays here, while
            // on other cars 3 behaves like 2.
            case 3 when _actor.IsMe:
                name = d.StringValue2;
                break;
            case 2:
            case 3:
                if (owner is { IsMe: true })
                {
                    name = d.StringValue2;
                    car = owner;
                }
                else name = d.StringValue1;
                break;
            default:
                name = d.StringValue1;
                break;
        }

        if (string.IsNullOrEmpty(name) || SoundManager.GetInstance is not { } sound) return;
        bool ending = d.TimingType == TimingType.Ending;
        if (on)
        {
            // An ending sound stays silent at the start and plays on the off call; other timings
            // play now and are stopped by name on off.
            if (!ending) sound.PlayActorSound(name, SoundManager.SOUND_EXT, new ActorSoundLink(car), car.Transform);
        }
        else if (ending) sound.PlayActorSound(name, SoundManager.SOUND_EXT, new ActorSoundLink(car), car.Transform);
        else sound.StopSound(name);
    }

    private void LoadFX(int trackItemID, string path, string name, TransformContainer.PositionType positionType, bool isOneShot, bool isWorldObject)
    {
        if (EffectManager.GetInstance is not { } effects || string.IsNullOrEmpty(name)) return;
        var points = _actor.TransformContainer?.GetAllTransform(positionType);
        // Without matching mount points the effect is attached once, at the car's own transform.
        if (points is null || points.Length == 0) points = [_actor.Transform];
        foreach (var point in points)
        {
            var p = point;
            // Loads one copy per mount point. A world object gets no parent and is placed at the
            // point's pose when the load completes, so it stays behind as the car drives on.
            effects.Load(path, name, isWorldObject ? null : p, _actor.IsMe, fx =>
            {
                if (fx is null) return;
                if (isWorldObject)
                {
                    fx.Transform.SetParent(null, keepWorld: true);
                    fx.Transform.Position = p.Position;
                    fx.Transform.Rotation = p.Rotation;
                }

                // One-shot effects are not tracked, so StopEffect does not cut them short.
                if (isOneShot) return;
                // The group may have ended or given way to another item's while loading; an effect
                // arriving then is hidden, since no later ClearFX would find it.
                if (!_isStopped && _effectItem?.Id == trackItemID && _effectGroup is not null)
                {
                    fx.SetIgnorePool(true);
                    _fxList.Add(fx);
                }
                else fx.Hide();
            });
        }
    }
}
