using System.Runtime.CompilerServices;
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.App;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    /// <summary>
    /// Where a projectile's end goes offline in place of the battle server (a test stands in for the server's answer);
    /// none: the device answers it (<see cref="TestTrigger"/>).
    /// </summary>
    internal static readonly RuntimeSeam<Action<ActorUser, int, Vector3>> LocalTrigger = new("an offline projectile's end in place of the battle server");

    /// <summary>The attack results posted, in order (the last 64; kept for tools and tests).</summary>
    public static List<(ActorUser? attacker, ITrackItemBase item, int results)> AttackLog => S.AttackLog;

    /// <summary>The server activated an item: the remote owner's use is counted, then the activation applies.</summary>
    public static void ReceiveTrackItemActivation(NotifyItemActivation notify)
    {
        if (!RaceStorage.TryGetActor(notify.ActiveUserIndex, out var owner) || owner is null)
        {
            Log.Error($"Do not found TrackItem owner! {notify.ActiveUserIndex}");
            return;
        }

        if (!owner.IsLocalSimulation) owner.ItemInventory.UseTrackItem(notify.ItemID);
        if (owner.ItemInventory.GetTrackItem(notify.ItemID) is not { } item)
        {
            Log.Error($"Do not found TrackItem! {notify.ItemID}");
            return;
        }

        if (!owner.IsTestUser) owner.DriverController?.Execute(DriverController.DriverState.UseItem, item.TrackItemType);
        if (!owner.IsLocalSimulation) item.UseItem();
        DoItemActivation(owner, notify.ItemID, notify.ProjectileInfo, notify.TargetUserIndices);
    }

    /// <summary>
    /// A nitro-gauge item used at once: its owner keeps it outside the slots when it does not hold it yet, then it is
    /// activated like any other item, without validation, inventory use or driver animation.
    /// </summary>
    public static void ReceiveNitroItemActivation(NotifyNitroItemUse notify)
    {
        // A nitro use of a racer not in the race is ignored without a word.
        if (!RaceStorage.TryGetActor(notify.ActiveUserIndex, out var owner) || owner is null) return;

        var info = notify.Item;
        if (owner.ItemInventory.GetTrackItem(info.RoomItemID) is null) owner.ItemInventory.ForceAddTrackItem(info.RoomItemID, info.TrackItemSN);
        DoItemActivation(owner, info.RoomItemID, notify.ProjectileInfo, notify.TargetUserIndices);
    }

    /// <summary>One activation: use effects, each target's effect, HP change and projectile, then the trap and the events.</summary>
    public static void DoItemActivation(ActorUser owner, int itemId, IReadOnlyDictionary<byte, byte>? projectileInfo,
        IReadOnlyList<TrackItemActiveResult> targetUserIndices)
    {
        if (owner.ItemInventory.GetTrackItem(itemId) is not { } item)
        {
            Log.Error($"Do not found TrackItem! {itemId}");
            return;
        }

        var data = item.DataContainer;
        item.SetProjectileInfo(projectileInfo);
        var buffer = ResultBuffer.Rent();
        try
        {
            Activate(owner, item, data, targetUserIndices, buffer);
        }
        finally
        {
            ResultBuffer.Return();
        }
    }

    private static void Activate(ActorUser owner, TrackItem item, TrackItemDataContainer? data, IReadOnlyList<TrackItemActiveResult> targetUserIndices,
        ResultBuffer buffer)
    {
        var results = buffer.Results;
        GetInstance?.ExecuteTrackItemUsingEffect(owner, item);
        ExecuteTrackItemWarning(owner, item);
        bool anySuccess = false;
        for (int i = 0; i < targetUserIndices.Count; i++)
        {
            var entry = targetUserIndices[i];
            // The "no target" entry (an aimed item fired at nobody) names no racer: nothing to apply, nothing to report.
            if (entry is null || entry.UserIndex == ActorUser.NoUserIndex) continue;
            // A racer not in the race gets nothing (no effect, defence, result or projectile); it counts as no success.
            if (!RaceStorage.UserDic.TryGetValue(entry.UserIndex, out var target)) continue;

            var applyTarget = GetApplyTargetType(owner, target);
            var group = data?.GetTrackItemEffectGroup(ActivationType.Immediately, applyTarget);
            bool success = entry.ResultCode == TrackItemActiveResultCode.Success;
            if (success)
            {
                anySuccess = true;
                if (group is { IsEmpty: false } && entry.RemainingHP >= 1) target.ItemEffectSystem.ExecuteEffect(item, group, Vector3.Zero);
                if (group is { IsChangeInHP: true }) ApplyHPChange(item, owner.UserIndex, target, entry.RemainingHP);
            }
            else target.ItemEffectSystem.ExecuteDefenseEffect(entry.ResultCode);

            if (IsPostActionCondition(group, target, entry.ResultCode)) buffer.Add(target, success);
            var shot = data?.ProjectileData;
            if (shot is { HasProjectile: true } && shot.ApplyTarget != ApplyTargetType.None && (shot.ApplyTarget & applyTarget) == applyTarget)
                data!.LoadTrackItemProjectile(item, target.UserIndex, success, item.GetProjectileInfo(entry.UserIndex));
        }

        if (!anySuccess) owner.ItemEffectSystem.ExecuteFailedEffect(item.TrackItemType);
        if (data?.ProjectileData is { HasProjectile: true, ApplyTarget: ApplyTargetType.None })
            data.LoadTrackItemProjectile(item, ActorUser.NoUserIndex, true, 0);
        if (data?.TrapData is { HasTrap: true } trap) RequestCreateTrap(owner, item, trap.TrapType);

        var me = RaceStorage.Me;
        // The team test compares the teams alone, in races without teams too (the HUD's banner shows only in team races).
        if (me is not null && !ReferenceEquals(me, owner) && me.TeamType == owner.TeamType && item.TargetType == TargetType.Friendly)
            VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_TEAM_ITEM_NOTIFY, owner, item, results);
        PostAttack(owner, item, results);
    }

    /// <summary>The server's HP after a hit: a heal for a heal item, else item damage from the attacker's side.</summary>
    private static void ApplyHPChange(TrackItem item, byte attackerIndex, ActorUser target, int remainingHP)
    {
        if (item.TrackItemType == TrackItemType.HealBox)
        {
            target.HPController.ApplyHeal(remainingHP);
            return;
        }

        target.HPController.ApplyDamage(attackerIndex, DamageType.Item, item.GetDamageDirection(target), remainingHP);
    }

    /// <summary><c>TRACK_ITEM_ATTACK</c> for the attacker, then <c>ITEM_HIT</c> per result in list order; nothing for an empty list.</summary>
    private static void PostAttack(ActorUser? attacker, ITrackItemBase item, List<TrackItemResultData> results)
    {
        if (results.Count == 0) return;
        var log = S.AttackLog;
        if (log.Count >= 64) log.RemoveAt(0);
        log.Add((attacker, item, results.Count));
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, attacker, item, results);
        foreach (var r in results) VehicleNotify.SendNotify(VehicleEvent.eType.ITEM_HIT, r.Target);
    }

    /// <summary>An item of the activator ends another item's pending hit on the close target and acts on that target.</summary>
    public static void ReceiveTrackItemForceClose(NotifyItemForceClose notify)
    {
        if (!RaceStorage.TryGetActor(notify.ActivationUserIndex, out var activator) || activator is null
            || !RaceStorage.TryGetActor(notify.CloseTargetIndex, out var target) || target is null)
        {
            Log.Warning($"[TrackItemManager] a force close naming unknown users {notify.ActivationUserIndex}/{notify.CloseTargetIndex} was skipped");
            return;
        }

        if (!activator.IsLocalSimulation) activator.ItemInventory.UseTrackItem(notify.ActivationItemID);
        if (activator.ItemInventory.GetTrackItem(notify.ActivationItemID) is not { } item)
        {
            Log.Warning($"[TrackItemManager] a force close with unknown item {notify.ActivationItemID} was skipped");
            return;
        }

        var closed = target.ItemEvent.GetWatiTriggerEventItem(notify.CloseItemID);
        target.ItemEvent.CallWaitTriggerEvent(notify.CloseItemID, false);
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_CANCEL, activator, item, new TrackItemResultData { Target = target, IsSuccess = true });
        if (closed is not null) PostAttack(closed.Owner, closed, [new TrackItemResultData { Target = target, IsSuccess = false }]);
        if (!activator.IsTestUser) activator.DriverController?.Execute(DriverController.DriverState.UseItem, item.TrackItemType);
        DoItemActivation(activator, notify.ActivationItemID, null,
            [new TrackItemActiveResult { UserIndex = target.UserIndex, RemainingHP = target.Driving.CurHP, ResultCode = TrackItemActiveResultCode.Success }]);
    }

    /// <summary>A projectile of a racer simulated here reached its target (or ended): online to the server, else the offline answer.</summary>
    public static void NotificationItemTrigger(ActorUser owner, ActorUser? target, TrackItem trackItem, Vector3 hitDirection)
    {
        if (!owner.IsLocalSimulation) return;
        if (!RaceBattleLink.CanSend)
        {
            if (LocalTrigger.Current is { } local) local(owner, trackItem.Id, hitDirection);
            else GetInstance?.TestTrigger(owner, trackItem.Id, hitDirection);
            return;
        }

        var hit = RaceBattleLink.Message<NotificationItemTrigger>();
        hit.ItemID = trackItem.Id;
        hit.UserIndex = owner.UserIndex;
        hit.TargetIndex = target?.UserIndex ?? ActorUser.NoUserIndex;
        hit.HitDirection = hitDirection;
        RaceBattleLink.Send(hit, false);
    }

    /// <summary>The hit of one target: its pending projectile resolves, then effect, HP, the attacker's attack effect and the events.</summary>
    public static void ReceiveTrackItemTrigger(NotifyItemTrigger notify)
    {
        if (!RaceStorage.TryGetActor(notify.AttackUserIndex, out var attacker) || attacker is null)
        {
            Log.Error($"[TrackItemManager] Do not found user : {notify.AttackUserIndex}");
            return;
        }

        if (attacker.ItemInventory.GetTrackItem(notify.ItemID) is not { } item)
        {
            Log.Error($"[TrackItemManager] Do not found item. {notify.AttackUserIndex} : {notify.ItemID}");
            return;
        }

        if (!RaceStorage.UserDic.TryGetValue(notify.TargetIndex, out var target)) return;
        var group = item.DataContainer?.GetTrackItemEffectGroup(ActivationType.Trigger, GetApplyTargetType(attacker, target));
        bool success = notify.ResultCode == TrackItemTriggerResultCode.Success;
        target.ItemEvent.CallWaitTriggerEvent(item.Id, success);
        if (!success)
        {
            target.ItemEffectSystem.ExecuteDefenseEffect(notify.ResultCode);
            attacker.ItemEffectSystem.ExecuteFailedEffect(item.TrackItemType);
        }
        else
        {
            if (group is { IsEmpty: false } && notify.TargetUserRemainingHP >= 1) target.ItemEffectSystem.ExecuteEffect(item, group, notify.HitDirection);
            if (group is { IsChangeInHP: true }) ApplyHPChange(item, notify.AttackUserIndex, target, notify.TargetUserRemainingHP);
        }

        if (!attacker.IsTestUser)
            attacker.ItemEffectSystem.ExecuteAttackEffect(item.TrackItemType, notify.HitDirection, target, notify.AttackUserRemainingHP);
        if (!IsPostActionCondition(group, target, notify.ResultCode)) return;
        var buffer = ResultBuffer.Rent();
        try
        {
            buffer.Add(target, success);
            PostAttack(attacker, item, buffer.Results);
        }
        finally
        {
            ResultBuffer.Return();
        }
    }

    /// <summary>The hits of an area item; no success at all runs the owner's failed effect once.</summary>
    public static void ReceiveTrackItemTriggerList(NotifyItemTriggerList notify)
    {
        if (!RaceStorage.TryGetActor(notify.UserIndex, out var owner) || owner is null)
        {
            Log.Error($"[TrackItemManager] Do not found user : {notify.UserIndex}");
            return;
        }

        if (owner.ItemInventory.GetTrackItem(notify.ItemID) is not { } item)
        {
            Log.Error($"[TrackItemManager] Do not found item. {notify.UserIndex} : {notify.ItemID}");
            return;
        }

        var buffer = ResultBuffer.Rent();
        try
        {
            HitAll(owner, item, notify, buffer);
        }
        finally
        {
            ResultBuffer.Return();
        }
    }

    private static void HitAll(ActorUser owner, TrackItem item, NotifyItemTriggerList notify, ResultBuffer buffer)
    {
        var results = buffer.Results;
        bool anySuccess = false;
        foreach (var entry in notify.TargetUserIndices)
        {
            if (entry is null) continue;
            if (!RaceStorage.UserDic.TryGetValue(entry.UserIndex, out var target))
            {
                Log.Warning($"[TrackItemManager] a trigger result for unknown user {entry.UserIndex} was skipped");
                continue;
            }

            var group = item.DataContainer?.GetTrackItemEffectGroup(ActivationType.TriggerGroup, GetApplyTargetType(owner, target));
            bool success = entry.ResultCode == TrackItemTriggerResultCode.Success;
            target.ItemEvent.CallWaitTriggerEvent(item.Id, success);
            if (success)
            {
                anySuccess = true;
                if (group is { IsEmpty: false } && entry.RemainingHP >= 1) target.ItemEffectSystem.ExecuteEffect(item, group, entry.HitDirection);
                if (group is { IsChangeInHP: true }) ApplyHPChange(item, owner.UserIndex, target, entry.RemainingHP);
            }
            else target.ItemEffectSystem.ExecuteDefenseEffect(entry.ResultCode);

            if (IsPostActionCondition(group, target, entry.ResultCode)) buffer.Add(target, success);
        }

        if (!anySuccess) owner.ItemEffectSystem.ExecuteFailedEffect(item.TrackItemType);
        PostAttack(owner, item, results);
    }

    /// <summary>A server-timed effect ran out (or its offline clock did).</summary>
    public static void ReceiveTrackItemEffectEnded(NotifyTrackItemEffectEnd notify)
    {
        if (!RaceStorage.TryGetActor(notify.UserIndex, out var user) || user is null) return;
        user.ItemEffectSystem.RemoveEffect(notify.ItemID, false, new TrackItemEffectEndedInfo(TrackItemEffectEndedType.TimeOut, user.Transform.Forward));
    }

    /// <summary>The escape tap, spaced by the escape cool time; offline the debuff's time left goes to the 2027 callback.</summary>
    public static void NotificationEscapeTouch(ActorUser target, TrackItemType trackItemType)
    {
        if (!target.IsLocalSimulation) return;
        var s = S;
        float now = Time.RealtimeSinceStartup;
        if (now < s.LastSendEscapeTime) return;
        s.LastSendEscapeTime = now + (GetInstance?.SendEscapeIntervalTime ?? 0f);
        if (RaceBattleLink.CanSend)
        {
            var touch = RaceBattleLink.Message<NotificationEscapeTouch>();
            touch.UserIndex = target.UserIndex;
            touch.ItemType = trackItemType;
            RaceBattleLink.Send(touch, false);
            return;
        }

        float left = target.ItemEffectSystem.DebuffEffect?.ApplyEscapeTime() ?? 0f;
        ClientRequest.Wrapper?.InvokeResponssSuccessCallBack(Protocol.BattleS2C.ProtocolCode.NOTIFY_ESCAPE_TOUCH, left, false);
    }

    private Action<string, TrackItemUsingEffect>? _returnUsingEffect;

    // Apart, so that the arrival's closure is made only for a load.
    private void LoadUsingEffect(string path, string name, ActorUser owner, Transform at) =>
        ResourceManager.LoadObject(path, name, o => PlayLoadedUsingEffect(o, name, owner, at), null, false, false);

    // A freshly loaded use effect (a copy made ahead, or one the load built) initialised and played.
    private void PlayLoadedUsingEffect(SceneObject? o, string name, ActorUser owner, Transform at)
    {
        if (o?.GetComponent<TrackItemUsingEffect>() is not { } use)
        {
            Log.Error("Not found Using Effect : " + name);
            return;
        }

        use.Initialize();
        use.OnPlay(owner, at, _returnUsingEffect ??= AddTrackItemUsingEffectPool);
    }

    /// <summary>The use effects on the owner: the pooled use object, the item's using group and its sound.</summary>
    public void ExecuteTrackItemUsingEffect(ActorUser owner, TrackItem trackItem)
    {
        if (owner.IsTestUser || trackItem.DataContainer is not { } data) return;
        if (data.UsingData.HasUsingData)
        {
            string name = data.GetTeamResourceName(data.UsingData.EffectName, owner.TeamType, data.UsingData);
            var at = owner.TransformContainer?.GetTransform(data.UsingData.PositionType) ?? owner.Transform;
            if (GetTrackItemUsingEffect(name) is { } pooled) pooled.OnPlay(owner, at, _returnUsingEffect ??= AddTrackItemUsingEffectPool);
            else if (ContentNames.IsSafe(data.UsingData.EffectPath, name)) LoadUsingEffect(data.UsingData.EffectPath, name, owner, at);
        }

        if (data.UsingEffect is { IsEmpty: false } group) owner.ItemEffectSystem.ExecuteEffect(trackItem, group, Vector3.Zero);
        if (data.UsingSfx.HasUsingSfx)
            Sound.SoundManager.GetInstance?.PlayActorSound(data.UsingSfx.SfxName, ".ogg", owner as Sound.ISoundActor,
                owner.TransformContainer?.GetTransform(TransformContainer.PositionType.VEHICLE_PIVOT) ?? owner.Transform);
    }

    /// <summary>
    /// What the answers make at their first use, made at the race's load: the result buffers of two nested answers
    /// with records for <paramref name="racers"/>, the frame waits of the transforms running at once, and the offline
    /// answers' waits' shared callbacks.
    /// </summary>
    internal static void PrepareFirstUse(int racers)
    {
        ResultBuffer.Reserve(2, Math.Max(8, racers));
        ReserveWaits(WaitsPerRacer * Math.Max(8, racers));
        RuntimeHelpers.RunClassConstructor(typeof(GroupWait).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(FlashWait).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(TrackItemEffect).TypeHandle);
        // The items' team icon names (an online race's first pick-up made them mid-race, 2 KB).
        RuntimeHelpers.RunClassConstructor(typeof(TrackItem).TypeHandle);
        WarningReceiver.ReserveTimers(Math.Max(8, racers));
        GetInstance?.ReserveTraps(Math.Max(8, racers));
    }

    /// <summary>
    /// The result list of an activation or hit being handled, with its records, reused: the list goes out with the
    /// attack notice, which observers read while it is posted. A handling inside another takes the next buffer.
    /// </summary>
    private sealed class ResultBuffer
    {
        private static readonly List<ResultBuffer> Buffers = [];
        private static int _depth;
        private readonly List<TrackItemResultData> _records = [];

        public List<TrackItemResultData> Results { get; } = new(8);

        public static ResultBuffer Rent()
        {
            if (Buffers.Count <= _depth) Buffers.Add(new ResultBuffer());
            var buffer = Buffers[_depth++];
            buffer.Results.Clear();
            return buffer;
        }

        public static void Return() => _depth--;

        /// <summary>Makes the buffers of <paramref name="depth"/> nested answers, each with records for <paramref name="field"/> racers.</summary>
        public static void Reserve(int depth, int field)
        {
            while (Buffers.Count < depth) Buffers.Add(new ResultBuffer());
            foreach (var buffer in Buffers)
            {
                buffer.Results.EnsureCapacity(field);
                while (buffer._records.Count < field) buffer._records.Add(new TrackItemResultData());
            }
        }

        /// <summary>Forgets the racers the kept records named (the race ended).</summary>
        public static void ForgetTargets()
        {
            foreach (var buffer in Buffers)
            {
                buffer.Results.Clear();
                foreach (var record in buffer._records) record.Target = null;
            }
        }

        public void Add(ActorUser target, bool success)
        {
            int i = Results.Count;
            if (_records.Count <= i) _records.Add(new TrackItemResultData());
            var record = _records[i];
            record.Target = target;
            record.IsSuccess = success;
            Results.Add(record);
        }
    }
}
