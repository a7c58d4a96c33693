using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Race.Items;

/// <summary>
/// The offline answers: without a battle server (or in a tutorial) the manager decides item outcomes by fixed local
/// rules, builds the server's own messages and hands them to the same handlers the server's messages reach. The id
/// counter and the two dictionaries live as long as the manager. The waits run on the frame loop (main thread) and
/// are started without being awaited.
/// </summary>
public sealed partial class TrackItemManager
{
    public const byte EmptyTargetIndex = ActorUser.NoUserIndex;

    private Dictionary<int, List<ActorUser?>>? _testTargets;
    private readonly Dictionary<byte, List<int>> _userTrapHistory = new(64);

    /// <summary>Traps one racer's history has room for from the race's load.</summary>
    private const int TrapHistoryRoom = 64;

    // Scratch of the offline answers, refilled at each use: the target search.
    private readonly List<ActorUser> _testFound = [];

    // ---- rules ----

    /// <summary>A target holding an active shield effect.</summary>
    public static bool IsShielded(ActorUser target) => target.ItemEffectSystem.HasTrackItemEffect(TrackItemType.Shield);

    public static TrackItemActiveResultCode GetTestActivationResult(ActorUser? target, bool isBuff, bool isProjectile)
    {
        if (target is null) return TrackItemActiveResultCode.NonTarget;
        if (target.GetActorState(ActorState.FINISH)) return TrackItemActiveResultCode.Finished;
        if (target.GetActorState(ActorState.EXPLOSION) || target.GetActorState(ActorState.RESPAWN_ON)) return TrackItemActiveResultCode.Explosion;
        if (isBuff || isProjectile || !IsShielded(target)) return TrackItemActiveResultCode.Success;
        return TrackItemActiveResultCode.Shield;
    }

    public static TrackItemTriggerResultCode GetTestTriggerResult(ActorUser? target, bool isBuff)
    {
        if (target is null) return TrackItemTriggerResultCode.NonTarget;
        if (target.GetActorState(ActorState.FINISH)) return TrackItemTriggerResultCode.Finished;
        if (target.GetActorState(ActorState.EXPLOSION)) return TrackItemTriggerResultCode.Explosion;
        if (target.GetActorState(ActorState.RESPAWN_ON)) return TrackItemTriggerResultCode.Immune;
        if (isBuff || !IsShielded(target)) return TrackItemTriggerResultCode.Success;
        return TrackItemTriggerResultCode.Shield;
    }

    public static ResponseCode GetTestResponseResult(ActorUser? target, bool isBuff)
    {
        if (target is null || target.GetActorState(ActorState.FINISH) || target.GetActorState(ActorState.EXPLOSION)
            || target.GetActorState(ActorState.RESPAWN_ON)) return ResponseCode.InvalidState;
        if (isBuff || !IsShielded(target)) return ResponseCode.Success;
        return ResponseCode.Shield;
    }

    /// <summary>The target's HP after a hit: heal capped at the maximum, damage floored at 0, the nano suit's own hit 0.</summary>
    public static int TestHPControl(ActorUser? target, ITrackItemBase trackItem, TrackItemEffectGroup? group, bool isSuccess)
    {
        int hp = target?.Driving.CurHP ?? 0;
        if (!isSuccess || group is not { IsChangeInHP: true } || target is null) return hp;
        var (row, type) = trackItem switch
        {
            TrackItem i => (i.Table, i.TrackItemType),
            TrackItemTrap t => (t.Table, t.TrackItemType),
            _ => (null, default(TrackItemType)),
        };
        float value = row?.AbilityValue ?? 0f;
        switch (type)
        {
            case TrackItemType.HealBox:
                int max = target.Stat.HP;
                return (int)Math.Min((long)hp + (long)(max * value), max);
            case TrackItemType.NanoSuit when group.Activation == ActivationType.Trigger:
                return 0;
            case TrackItemType.NanoSuit:
            case TrackItemType.SharkMissile:
            case TrackItemType.CricketBat:
            case TrackItemType.Thunderbolt:
                return Math.Max(0, hp - (int)value);
            default:
                return hp;
        }
    }

    /// <summary>
    /// The wait before a group hit, in milliseconds: the whole seconds of the table's value (1.5 waits 1000 ms, 0.5
    /// waits 0 ms), as the battle server counts it.
    /// </summary>
    public static int GetTestTriggerDelayMs(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)Math.Min(seconds, int.MaxValue / 1000) * 1000 : 0;

    /// <summary>The unit vector from <paramref name="from"/> toward <paramref name="to"/>; zero when they (nearly) meet.</summary>
    public static Vector3 GetTestHitDirection(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len <= 1e-5f ? Vector3.Zero : d / len;
    }

    // ---- bookkeeping ----

    public void AddTestTargets(int trackItemID, List<ActorUser?> targets) => (_testTargets ??= [])[trackItemID] = targets;

    /// <summary>The registered targets of an item, refilled in place (a list of the pool when it has none yet).</summary>
    private List<ActorUser?> TestTargetsToFill(int trackItemID)
    {
        var map = _testTargets ??= [];
        if (!map.TryGetValue(trackItemID, out var list))
        {
            list = _freeTargetLists.Count > 0 ? _freeTargetLists.Pop() : new List<ActorUser?>(8);
            map[trackItemID] = list;
        }

        list.Clear();
        return list;
    }

    private readonly Stack<List<ActorUser?>> _freeTargetLists = new();
    private int _reservedTargetLists;

    /// <summary>
    /// Makes the offline answers' target lists for the race's racers at load (each racer's reserved items; see
    /// <see cref="TrackItemInventory.Reserve"/>); lists already made count.
    /// </summary>
    public void ReserveTestTargets()
    {
        int racers = Math.Max(RaceStorage.BattleUserList.Count, RaceStorage.UserDic.Count);
        int total = Math.Max(1, racers) * TrackItemInventory.ReservedItems;
        // Each racer's trap history, with room for the traps of a race.
        foreach (var info in RaceStorage.BattleUserList)
            if (info is not null && !_userTrapHistory.ContainsKey(info.UserIndex)) _userTrapHistory[info.UserIndex] = new List<int>(TrapHistoryRoom);
        // An answer may name the whole field: its result records and lists are made for every racer.
        int field = Math.Max(8, racers);
        _testFound.EnsureCapacity(field);
        _activeResults.EnsureCapacity(field);
        _triggerResults.EnsureCapacity(field);
        while (_activeResultRecords.Count < field) _activeResultRecords.Add(new TrackItemActiveResult());
        while (_triggerResultRecords.Count < field) _triggerResultRecords.Add(new TrackItemTriggerResult());
        // The delayed hits waiting at once (a few a racer as rivals fire) and the flashes running at once.
        for (; _reservedGroupWaits < field * GroupWaitsPerRacer; _reservedGroupWaits++) _freeGroupWaits.Push(new GroupWait(this));
        for (; _reservedFlashWaits < Math.Max(2, field / 2); _reservedFlashWaits++) _freeFlashWaits.Push(new FlashWait(this));
        if (_reservedTargetLists >= total) return;
        (_testTargets ??= []).EnsureCapacity(total);
        _freeTargetLists.EnsureCapacity(total);
        for (; _reservedTargetLists < total; _reservedTargetLists++) _freeTargetLists.Push(new List<ActorUser?>(field));
    }

    public List<ActorUser?> GetTestTargets(int trackItemID) =>
        _testTargets is not null && _testTargets.TryGetValue(trackItemID, out var list) ? list : [];

    private bool HasTestTargets(int trackItemID) => _testTargets?.ContainsKey(trackItemID) ?? false;

    /// <summary>The traps the racer has run into offline (each counted once).</summary>
    public int TestTrapHits(byte userIndex) => _userTrapHistory.TryGetValue(userIndex, out var list) ? list.Count : 0;

    public TrackItemTrap AddTestTrap(ActorUser? owner, int trackItemTrapID, int trackItemTableSN, TrackItemTrapType trapType)
    {
        var trap = NewTrap(owner, trackItemTrapID, trackItemTableSN, trapType);
        _traps[trackItemTrapID] = trap;
        return trap;
    }

    private static GroupChoice GroupFor(ITrackItemBase item, ActivationType activation, ActorUser? owner, ActorUser? target)
    {
        var group = item.DataContainer?.GetTrackItemEffectGroup(activation, GetApplyTargetType(owner, target));
        return new GroupChoice(group, group is null || group.IsBuff);
    }

    private readonly record struct GroupChoice(TrackItemEffectGroup? Group, bool IsBuff);

    // ---- activation ----

    /// <summary>The offline answer to an item use: the bread knife closes a bicycle, every other item activates.</summary>
    public void TestActivation(ActorUser owner, int trackItemId)
    {
        if (owner.ItemInventory.GetTrackItem(trackItemId) is not { } item) return;
        if (item.TrackItemType == TrackItemType.BreadKnife) DoTestItemForceClose(owner, trackItemId);
        else DoTestActivation(owner, item, true);
    }

    public void DoTestActivation(ActorUser owner, TrackItem trackItem, bool isTrackItem)
    {
        var data = trackItem.DataContainer;
        // The item's registered targets, refilled in place (the answer to a projectile's end reads them later).
        var targets = TestTargetsToFill(trackItem.Id);
        // An aimed item reaches what its owner aims at (an empty entry when nothing is aimed at).
        if (data?.AimData.EnableAim == true) targets.Add(owner.ItemAimSystem?.Target);
        else
        {
            var found = _testFound;
            if (trackItem.TrackItemType == TrackItemType.CricketBat) GetTargets(owner, TargetType.Enemy, TargetCondition.NearFront, ref found);
            else GetTargets(owner, trackItem.TargetType, trackItem.TargetCondition, ref found);
            foreach (var u in found) targets.Add(u);
        }

        owner.ItemInventory.UseTrackItem(trackItem.Id);
        bool isProjectile = data?.ProjectileData.HasProjectile == true;
        // The server's message, built into the kept one unless an answer is already being handled.
        bool nested = _answering++ > 0;
        try
        {
            var results = nested ? new List<TrackItemActiveResult>(targets.Count) : _activeResults;
            results.Clear();
            for (int i = 0; i < targets.Count; i++)
            {
                var target = targets[i];
                var g = GroupFor(trackItem, ActivationType.Immediately, owner, target);
                var code = GetTestActivationResult(target, g.IsBuff, isProjectile);
                var result = nested ? new TrackItemActiveResult() : ActiveResult(i);
                result.ResultCode = code;
                result.UserIndex = target?.UserIndex ?? EmptyTargetIndex;
                result.RemainingHP = TestHPControl(target, trackItem, g.Group, code == TrackItemActiveResultCode.Success);
                results.Add(result);
            }

            TestWaitTrigger(owner, trackItem, trackItem.TrackItemType == TrackItemType.Flash);
            if (isTrackItem)
            {
                var notify = nested ? new NotifyItemActivation() : _answerActivation;
                notify.TargetUserIndices = results;
                notify.ItemID = trackItem.Id;
                notify.ActiveUserIndex = owner.UserIndex;
                ReceiveTrackItemActivation(notify);
            }
            else
            {
                var notify = nested ? new NotifyNitroItemUse() : _answerNitroUse;
                notify.TargetUserIndices = results;
                notify.Item.RoomItemID = trackItem.Id;
                notify.Item.TrackItemSN = trackItem.TableSN;
                notify.ActiveUserIndex = owner.UserIndex;
                ReceiveNitroItemActivation(notify);
            }
        }
        finally
        {
            _answering--;
        }

        if (trackItem.TrackItemType == TrackItemType.NitroCharger)
            foreach (var target in targets)
                if (target is not null) NitroChargerHook(target, trackItem.Table?.AbilityValue ?? 0f);
    }

    // The offline answers' own messages and result records, refilled at each answer: the handlers read a message
    // while it is handled and keep only its projectile variants, which the offline answers never fill. An answer
    // given while another is being handled builds its own.
    // Their lists and records are made with them, not at the first answer mid-race.
    private readonly NotifyItemActivation _answerActivation = new() { ProjectileInfo = [] };
    private readonly NotifyNitroItemUse _answerNitroUse = new() { ProjectileInfo = [], Item = new() };
    private readonly NotifyItemTriggerList _answerTriggerList = new();
    private readonly List<TrackItemActiveResult> _activeResults = [];
    private readonly List<TrackItemActiveResult> _activeResultRecords = [];
    private readonly List<TrackItemTriggerResult> _triggerResults = [];
    private readonly List<TrackItemTriggerResult> _triggerResultRecords = [];
    private int _answering;

    private TrackItemActiveResult ActiveResult(int i)
    {
        while (_activeResultRecords.Count <= i) _activeResultRecords.Add(new TrackItemActiveResult());
        return _activeResultRecords[i];
    }

    private TrackItemTriggerResult TriggerResult(int i)
    {
        while (_triggerResultRecords.Count <= i) _triggerResultRecords.Add(new TrackItemTriggerResult());
        return _triggerResultRecords[i];
    }

    /// <summary>A nitro charger brings the target's charge end forward by <paramref name="milliseconds"/> (offline).</summary>
    public static void NitroChargerHook(ActorUser target, float milliseconds)
    {
        if (target.NitroItem is not { } gauge || gauge.EndTime == DateTime.MinValue || float.IsNaN(milliseconds)) return;
        gauge.ReceiveChangeCharging(gauge.CurLevel, gauge.EndTime.AddMilliseconds(-milliseconds));
    }

    /// <summary>The offline nitro item: a fresh id, an item kept without a slot, then its activation.</summary>
    public void TestNitroItemActivation(ActorUser owner, int trackItemSN)
    {
        var item = owner.ItemInventory.ForceAddTrackItem(GenerateTestTrackItemId(), trackItemSN);
        DoTestActivation(owner, item, false);
    }

    /// <summary>The bread knife: the first racer in rank order on the owner's side with a bicycle waiting is freed.</summary>
    public void DoTestItemForceClose(ActorUser owner, int trackItemId)
    {
        ActorUser? freed = null;
        TrackItem? bicycle = null;
        foreach (var u in RaceStorage.UserRankList)
        {
            if (u is null || owner.IsEnemy(u) && !ReferenceEquals(u, owner)) continue;
            if (u.ItemEvent.GetWatiTriggerEventItem(TrackItemType.Bicycle) is not { } b) continue;
            freed = u;
            bicycle = b;
            break;
        }

        owner.ItemInventory.UseTrackItem(trackItemId);
        if (freed is null || bicycle is null)
        {
            // No bicycle to close: an activation without targets, in the kept message unless an answer is being handled.
            bool nested = _answering++ > 0;
            try
            {
                var notify = nested ? new NotifyItemActivation() : _answerActivation;
                if (!nested)
                {
                    _activeResults.Clear();
                    notify.TargetUserIndices = _activeResults;
                }
                notify.ItemID = trackItemId;
                notify.ActiveUserIndex = owner.UserIndex;
                ReceiveTrackItemActivation(notify);
            }
            finally
            {
                _answering--;
            }
            return;
        }

        AddTestTargets(trackItemId, [freed]);
        ReceiveTrackItemForceClose(new NotifyItemForceClose
        {
            CloseItemID = bicycle.Id, ActivationItemID = trackItemId, CloseTargetIndex = freed.UserIndex, ActivationUserIndex = owner.UserIndex,
        });
    }

    // ---- hits ----

    public Task TestWaitTrigger(ActorUser owner, TrackItem trackItem) =>
        trackItem.TrackItemType == TrackItemType.Flash ? TestWaitFlashTrigger(owner, trackItem) : TestWaitTriggerList(owner, trackItem);

    /// <summary>
    /// <see cref="TestWaitTrigger(ActorUser, TrackItem)"/> started without a task: the group wait is a frame-timed
    /// callback (the flash keeps its own wait).
    /// </summary>
    private void TestWaitTrigger(ActorUser owner, TrackItem trackItem, bool flash)
    {
        if (flash)
        {
            var flashWait = _freeFlashWaits.Count > 0 ? _freeFlashWaits.Pop() : new FlashWait(this);
            flashWait.Start(owner, trackItem);
            return;
        }

        float delay = trackItem.Table?.ServerTriggerDelayTime ?? 0f;
        if (!(delay > 0f)) return;
        var wait = _freeGroupWaits.Count > 0 ? _freeGroupWaits.Pop() : new GroupWait(this);
        wait.Owner = owner;
        wait.Item = trackItem;
        Tasks.After(GetTestTriggerDelayMs(delay) / 1000f, GroupWait.Run, wait);
    }

    /// <summary>One pending group hit of the offline answers (pooled).</summary>
    private sealed class GroupWait(TrackItemManager manager)
    {
        private readonly TrackItemManager _manager = manager;
        public ActorUser? Owner;
        public TrackItem? Item;

        public static readonly Action<object?> Run = static state =>
        {
            var wait = (GroupWait)state!;
            var (owner, item) = (wait.Owner, wait.Item);
            wait.Owner = null;
            wait.Item = null;
            wait._manager._freeGroupWaits.Push(wait);
            if (owner is null || item is null) return;
            wait._manager.TestTriggerList(owner, item, wait._manager.GetTestTargets(item.Id));
        };
    }

    private readonly Stack<GroupWait> _freeGroupWaits = new();
    private int _reservedGroupWaits, _reservedFlashWaits;

    /// <summary>Delayed group hits made ahead per racer of the field.</summary>
    private const int GroupWaitsPerRacer = 2;

    /// <summary>
    /// One running flash of the offline answers (pooled): <see cref="TestWaitFlashTrigger"/> on frame timers, a hit
    /// check each frame of its duration after the trigger delay, with its last-hit times kept for the next flash.
    /// </summary>
    private sealed class FlashWait(TrackItemManager manager)
    {
        private readonly TrackItemManager _manager = manager;
        private readonly Dictionary<byte, float> _lastHits = new(16);
        private ActorUser? _owner;
        private TrackItem? _item;
        private float _elapsed, _duration;

        public void Start(ActorUser owner, TrackItem item)
        {
            (_owner, _item) = (owner, item);
            _lastHits.Clear();
            _elapsed = 0f;
            _duration = item.Table?.DurationTime ?? 0f;
            Tasks.After(item.Table?.ServerTriggerDelayTime ?? 0f, Step, this);
        }

        private static readonly Action<object?> Step = static state =>
        {
            var wait = (FlashWait)state!;
            if (!(wait._elapsed < wait._duration) || wait._owner is not { } owner || wait._item is not { } item)
            {
                wait._owner = null;
                wait._item = null;
                wait._manager._freeFlashWaits.Push(wait);
                return;
            }

            wait._elapsed += Time.DeltaTime;
            wait._manager.FlashStep(owner, item, wait._lastHits, Time.RealtimeSinceStartup);
            Tasks.After(0f, Step!, wait);
        };
    }

    private readonly Stack<FlashWait> _freeFlashWaits = new();

    public async Task TestWaitTriggerList(ActorUser owner, TrackItem trackItem)
    {
        float delay = trackItem.Table?.ServerTriggerDelayTime ?? 0f;
        if (!(delay > 0f)) return;
        await Tasks.DelayMs(GetTestTriggerDelayMs(delay));
        TestTriggerList(owner, trackItem, GetTestTargets(trackItem.Id));
    }

    /// <summary>One group hit for the qualifying targets (an empty list is sent too).</summary>
    public void TestTriggerList(ActorUser owner, TrackItem trackItem, List<ActorUser?> targets)
    {
        bool isProjectile = trackItem.DataContainer?.ProjectileData.HasProjectile == true;
        bool nested = _answering++ > 0;
        try
        {
            var results = nested ? new List<TrackItemTriggerResult>(targets.Count) : _triggerResults;
            results.Clear();
            foreach (var target in targets)
            {
                if (isProjectile && target?.ItemEvent.HasWaitTriggerEvent(trackItem.Id) != true) continue;
                var g = GroupFor(trackItem, ActivationType.TriggerGroup, owner, target);
                var code = GetTestTriggerResult(target, g.IsBuff);
                var result = nested ? new TrackItemTriggerResult() : TriggerResult(results.Count);
                result.ResultCode = code;
                result.UserIndex = target?.UserIndex ?? EmptyTargetIndex;
                result.RemainingHP = TestHPControl(target, trackItem, g.Group, code == TrackItemTriggerResultCode.Success);
                result.HitDirection = target is null ? Vector3.Zero : GetTestHitDirection(target.Transform.Position, owner.Transform.Position);
                results.Add(result);
            }

            var notify = nested ? new NotifyItemTriggerList() : _answerTriggerList;
            notify.TargetUserIndices = results;
            notify.ItemID = trackItem.Id;
            notify.UserIndex = owner.UserIndex;
            ReceiveTrackItemTriggerList(notify);
        }
        finally
        {
            _answering--;
        }
    }

    /// <summary>The flash: one group hit per frame of its duration for the racers in range, each again after its hit spacing.</summary>
    public async Task TestWaitFlashTrigger(ActorUser owner, TrackItem trackItem)
    {
        var row = trackItem.Table;
        await Tasks.Delay(row?.ServerTriggerDelayTime ?? 0f);
        var lastHits = new Dictionary<byte, float>();
        float elapsed = 0f;
        float duration = row?.DurationTime ?? 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            FlashStep(owner, trackItem, lastHits, Time.RealtimeSinceStartup);
            await Tasks.NextFrame();
        }
    }

    /// <summary>One frame of a flash at real time <paramref name="now"/>: the racers in range that may be hit again are hit.</summary>
    public void FlashStep(ActorUser owner, TrackItem trackItem, Dictionary<byte, float> lastHits, float now)
    {
        var row = trackItem.Table;
        float radius = row?.AttackRadius ?? 0f, spacing = row?.ConsecutiveHitDelay ?? 0f;
        var at = owner.Transform.Position;
        // The item's registered targets, refilled in place: this frame's hits.
        var hit = TestTargetsToFill(trackItem.Id);
        foreach (var u in RaceStorage.UserRankList)
        {
            if (u is null || ReferenceEquals(u, owner) || Vector3.Distance(u.Transform.Position, at) > radius) continue;
            if (lastHits.TryGetValue(u.UserIndex, out float last) && now - last < spacing) continue;
            lastHits[u.UserIndex] = now;
            hit.Add(u);
        }

        TestTriggerList(owner, trackItem, hit);
    }

    /// <summary>The offline answer to a projectile's end: the registered targets decide, not the one the projectile named.</summary>
    public void TestTrigger(ActorUser owner, int trackItemId, Vector3 hitDirection)
    {
        if (owner.ItemInventory.GetTrackItem(trackItemId) is not { } item || !HasTestTargets(trackItemId)) return;
        bool isProjectile = item.DataContainer?.ProjectileData.HasProjectile == true;
        // A snapshot of the targets in a pooled array: the hits may register new targets for the item.
        var registered = GetTestTargets(trackItemId);
        int count = registered.Count;
        var snapshot = System.Buffers.ArrayPool<ActorUser?>.Shared.Rent(Math.Max(1, count));
        registered.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++) TestTriggerOne(owner, item, trackItemId, snapshot[i], isProjectile, hitDirection);
        }
        finally
        {
            System.Buffers.ArrayPool<ActorUser?>.Shared.Return(snapshot, clearArray: true);
        }
    }

    /// <summary>The offline hit of one registered target of a projectile's end.</summary>
    private static void TestTriggerOne(ActorUser owner, TrackItem item, int trackItemId, ActorUser? target, bool isProjectile, Vector3 hitDirection)
    {
        if (isProjectile && target?.ItemEvent.HasWaitTriggerEvent(trackItemId) != true) return;
        var g = GroupFor(item, ActivationType.Trigger, owner, target);
        var code = GetTestTriggerResult(target, g.IsBuff);
        ReceiveTrackItemTrigger(new NotifyItemTrigger
        {
            ResultCode = code, ItemID = trackItemId, AttackUserIndex = owner.UserIndex, AttackUserRemainingHP = owner.Driving.CurHP,
            TargetIndex = target?.UserIndex ?? EmptyTargetIndex,
            TargetUserRemainingHP = TestHPControl(target, item, g.Group, code == TrackItemTriggerResultCode.Success), HitDirection = hitDirection,
        });
    }

    /// <summary>
    /// The offline answer to a trap hit: once per trap and racer, none while a trap of the same kind holds the racer;
    /// the trap kind's own group for the owner's relation to the racer decides.
    /// </summary>
    public void TestTrap(ActorUser target, int trackItemTrapId, Vector3 hitDirection)
    {
        if (!_traps.TryGetValue(trackItemTrapId, out var trap)) return;
        if (!_userTrapHistory.TryGetValue(target.UserIndex, out var history)) _userTrapHistory[target.UserIndex] = history = new List<int>(TrapHistoryRoom);
        if (history.Contains(trackItemTrapId)) return;
        history.Add(trackItemTrapId);
        if (target.ItemEffectSystem.DebuffEffect?.TrackItem is TrackItemTrap held && held.TrapType == trap.TrapType) return;

        var group = trap.DataContainer?.GetTrackItemTrapEffectGroup(trap.TrapType, GetApplyTargetType(trap.Owner, target));
        var code = GetTestResponseResult(target, group is null || group.IsBuff);
        // The kept notice, refilled (it is read before the call returns; a hit handled inside another takes the next).
        var notify = _offlineTrapHits.Count > _offlineTrapHitDepth ? _offlineTrapHits[_offlineTrapHitDepth] : AddKept(_offlineTrapHits);
        notify.ResponseCode = code;
        notify.TrapID = trackItemTrapId;
        notify.UserIndex = target.UserIndex;
        notify.HitDirection = hitDirection;
        notify.RemainingHP = TestHPControl(target, trap, group, code == ResponseCode.Success);
        _offlineTrapHitDepth++;
        try { ReceiveTrapCollision(notify); }
        finally { _offlineTrapHitDepth--; }
    }

    private readonly List<NotifyTrapCollision> _offlineTrapHits = [new()];
    private int _offlineTrapHitDepth;

    /// <summary>A collision breaks the ice holding the racer.</summary>
    public static void TestBreakIce(ActorUser target)
    {
        if (target.ItemEffectSystem.DebuffEffect is not { TrackItemType: TrackItemType.IceCube } ice) return;
        // The server's notice, refilled: its handler reads the two values at once (a hit made one in a race frame).
        IceBreakEnd.ItemID = ice.TrackItemId;
        IceBreakEnd.UserIndex = target.UserIndex;
        ReceiveTrackItemEffectEnded(IceBreakEnd);
    }

    private static readonly NotifyTrackItemEffectEnd IceBreakEnd = new();

    /// <summary>As the group wait up to its delay, then one hit for each registered target other than the owner.</summary>
    public async Task TestWaitTriggerSingle(ActorUser owner, TrackItem trackItem)
    {
        float delay = trackItem.Table?.ServerTriggerDelayTime ?? 0f;
        if (!(delay > 0f)) return;
        await Tasks.DelayMs(GetTestTriggerDelayMs(delay));
        var registered = GetTestTargets(trackItem.Id);
        int count = registered.Count;
        var snapshot = System.Buffers.ArrayPool<ActorUser?>.Shared.Rent(Math.Max(1, count));
        registered.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
                if (snapshot[i] is { } target && !ReferenceEquals(target, owner))
                    TestTrigger(owner, trackItem.Id, GetTestHitDirection(target.Transform.Position, owner.Transform.Position));
        }
        finally
        {
            System.Buffers.ArrayPool<ActorUser?>.Shared.Return(snapshot, clearArray: true);
        }
    }

    /// <summary>The nano suit's chase: the first racer ahead is hit once within range, with a splash around it.</summary>
    public async Task TestWaitNanoSuitTrigger(ActorUser owner, TrackItem trackItem)
    {
        var row = trackItem.Table;
        await Tasks.Delay(row?.ServerTriggerDelayTime ?? 0f);
        ActorUser? target = null;
        foreach (var u in RaceStorage.UserRankList)
            if (u is not null && !ReferenceEquals(u, owner) && u.Driving.TotalRaceDistance >= owner.Driving.TotalRaceDistance)
            {
                target = u;
                break;
            }

        if (target is null) return;
        AddTestTargets(trackItem.Id, [target]);
        while (true)
        {
            float gap = target.Driving.TotalRaceDistance - owner.Driving.TotalRaceDistance;
            if (gap < 0f) break;
            if (gap <= (row?.ProjectileRange ?? 0f))
            {
                TestTrigger(owner, trackItem.Id, GetTestHitDirection(target.Transform.Position, owner.Transform.Position));
                var splash = new List<ActorUser?>();
                foreach (var u in RaceStorage.UserRankList)
                    if (u is not null && !ReferenceEquals(u, owner) && !ReferenceEquals(u, target)
                        && Vector3.Distance(u.Transform.Position, target.Transform.Position) <= (row?.AttackRadius ?? 0f)) splash.Add(u);
                TestTriggerList(owner, trackItem, splash);
                break;
            }

            await Tasks.NextFrame();
        }

        await Tasks.Delay((float)ConstantManager.Instance.GetConstant(ConstantType.NanoSuitEffectEndDelay));
    }
}
