using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Race.Presentation;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Track;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Race.Session;

/// <summary>The tutorial race on the device: racers, pick-ups, scripted item events, laps and the result.</summary>
public static partial class TutorialManager
{
    /// <summary>Seconds of game time from the first finisher to the result request (fixed, whatever the track's countdown).</summary>
    public const float END_RACE_COUNTDOWN = 10f;

    /// <summary>Item serial numbers that answer a shield the player picked up.</summary>
    private static readonly int[] DefaultAllowAttackOnDefenseItems = [2, 8];

    /// <summary>Seconds between two pick-ups of one racer (a value of the manager; 0 unless set).</summary>
    public static float AcquisitionCoolTime { get => S.AcquisitionCoolTime; set => S.AcquisitionCoolTime = value; }

    /// <summary>Item serial numbers answering a shield (by default {2, 8}).</summary>
    public static IReadOnlyList<int> AllowAttackOnDefenseItems { get => S.AllowAttackOnDefenseItems; set => S.AllowAttackOnDefenseItems = value; }

    /// <summary>Stands in for the tutorial's draws: a whole number from 0 to the bound (exclusive).</summary>
    internal static readonly Engine.RuntimeSeam<Func<int, int>> RandomSource = new("the tutorial's draws");

    public static IReadOnlyCollection<int> AcquisitionItemQueue => S.AcquisitionItemQ;
    public static IReadOnlyCollection<TutorialDataContainer.EventTrackItemData> EventTrackItemQueue => S.EventTrackItemQ;
    public static IReadOnlyList<byte> FinishedUserList => S.FinishedUserList;
    public static bool IsFlowedCountdown => S.IsFlowedCountdown;

    /// <summary>The next local item id: the item manager's offline counter, or before the race scene a counter of the tutorial's own.</summary>
    public static int NextLocalId() => TrackItemManager.GetInstance is { } m ? m.GenerateTestTrackItemId() : ++S.PreRaceId;

    private static int Draw(int bound) => bound <= 0 ? 0 : RandomSource.Current?.Invoke(bound) ?? Random.Shared.Next(bound);

    private static void ClearRaceState()
    {
        var s = S;
        s.IsFlowedCountdown = false;
        s.AcquisitionItemQ.Clear();
        s.EventTrackItemQ.Clear();
        s.FinishedUserList.Clear();
        s.TrackItemAcquisitionCoolTimes.Clear();
        s.PreRaceId = 0;
    }

    /// <summary>Waits of the race end with the race (or with the tutorial before a race exists).</summary>
    private static CancellationToken RaceToken => RaceManager.GetInstance is { } m ? m.RaceToken : S.Life?.Token ?? CancellationToken.None;

    // ---- the racers ----

    /// <summary>The race's user list: the player at index 0 (Blue), then one rival per vehicle entry (No −(i + 1), Red on odd indexes).</summary>
    public static List<BattleUserInfo> GetBattleUserList(TutorialDataContainer tutorialData, DataTableManager? tables = null)
    {
        tables ??= DataTableManager.Instance;
        var user = UserData.Instance;
        var info = user.UserInfo;
        var vehicle = info.Vehicles.GetValueOrDefault(info.SelectedVehicleItemSN) ?? new Vehicle { SerialNo = info.SelectedVehicleItemSN, StatTunings = new byte[5] };
        var driver = info.Drivers.GetValueOrDefault(info.SelectedDriverItemSN) ?? new Driver { SerialNo = info.SelectedDriverItemSN };
        var vehicleRow = TableLookups.VehicleOfItem(vehicle.SerialNo) ?? tables.GetDataTableOrNull<VehicleDataTable>(vehicle.SerialNo);
        var list = new List<BattleUserInfo>
        {
            new()
            {
                UserIndex = 0, No = user.AccountSN, NickName = user.NickName, VehicleInfo = vehicle, DriverInfo = driver, TeamType = TeamType.Blue,
                PlayerType = PlayerType.Player, ProfileImgSN = info.ProfileImgSN, MaxHP = (ushort)Math.Clamp(vehicleRow?.HP ?? 0, 0, ushort.MaxValue),
            },
        };

        var enemies = tutorialData.EnemyVehicleList;
        if (enemies.Count == 0) return list;
        if (tutorialData.EnemyDriverPool is not { Length: > 0 })
            throw new InvalidOperationException("the tutorial's rival driver pool is empty");
        var profiles = GetAIProfileList(tutorialData.EnemyProfilePoolSN, enemies.Count, tables);
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            byte index = (byte)(i + 1);
            var profile = profiles.Count == 0 ? null : profiles[i % profiles.Count];
            var row = tables.GetDataTableOrNull<VehicleDataTable>(e.VehicleSN);
            list.Add(new BattleUserInfo
            {
                UserIndex = index, No = -(i + 1), NickName = profile?.Nickname ?? $"Rival {index}", ProfileImgSN = profile?.ProfileImg ?? 0,
                PlayerType = PlayerType.AI, TeamType = index % 2 == 1 ? TeamType.Red : TeamType.Blue, AILevelSN = e.AILevelSN, AIStatSN = e.AIStatSN,
                MaxHP = (ushort)Math.Clamp(tables.GetDataTableOrNull<AIStatDataTable>(e.AIStatSN)?.HP ?? row?.HP ?? 0, 0, ushort.MaxValue),
                VehicleInfo = GetEnemyVehicleInfo(row, e.VehicleSN),
                DriverInfo = GetEnemyDriverInfo(tutorialData),
            });
        }

        return list;
    }

    /// <summary>
    /// <paramref name="count"/> rival profiles of the pool, drawn without replacement; a pool shorter than the count is
    /// drawn through again (profiles reused); none for an empty pool.
    /// </summary>
    public static List<AIProfilePoolDataTable> GetAIProfileList(int poolSN, int count, DataTableManager? tables = null)
    {
        tables ??= DataTableManager.Instance;
        var pool = new List<AIProfilePoolDataTable>();
        if (tables.GetDataTableList(AIProfilePoolDataTable_List.NAME) is AIProfilePoolDataTable_List rows)
            foreach (var r in rows.Rows)
                if (r.GroupID == poolSN) pool.Add(r);
        var taken = new List<AIProfilePoolDataTable>(count);
        if (pool.Count == 0) return taken;
        var left = new List<AIProfilePoolDataTable>(pool);
        while (taken.Count < count)
        {
            if (left.Count == 0) left.AddRange(pool);
            int at = Draw(left.Count);
            taken.Add(left[at]);
            left.RemoveAt(at);
        }

        return taken;
    }

    /// <summary>A rival's vehicle: the row's paint as 0xRRGGBB (the order the dressing decodes), no tunings, its ability group at count 0.</summary>
    public static Vehicle GetEnemyVehicleInfo(VehicleDataTable? vehicleTable, int serialNo)
    {
        var v = new Vehicle { SerialNo = vehicleTable?.SerialNo ?? serialNo, StatTunings = new byte[5] };
        if (vehicleTable is null) return v;
        v.Paint = TableLookups.TablePaint(vehicleTable);
        var tunings = new List<AbilityTuningData>();
        if (vehicleTable.AbilityGroupID != 0)
            foreach (var a in TableQueries.Shared.GetVehicleAbilityGroupDataTables(vehicleTable.AbilityGroupID))
                tunings.Add(new AbilityTuningData { AbilityGroupSN = a.GroupSN, Count = 0 });
        v.AbilityTunings = [.. tunings];
        return v;
    }

    public static Driver GetEnemyDriverInfo(TutorialDataContainer data) =>
        new() { SerialNo = data.EnemyDriverPool[Draw(data.EnemyDriverPool.Length)], SkinSN = 0 };

    /// <summary>The starting cubes: one per item point of the track, each with a fresh local item id, none double.</summary>
    public static List<CubeCreateInfo> GetStartingCubeList(RaceTrackDataTable raceTrackTable)
    {
        var list = new List<CubeCreateInfo>(Math.Max(0, raceTrackTable.CubeCount));
        for (int i = 0; i < raceTrackTable.CubeCount; i++)
            list.Add(new CubeCreateInfo { ItemID = NextLocalId(), Index = (byte)i, IsDouble = false });
        return list;
    }

    // ---- placing and the rolling start ----

    private static void PlaceRacers(TutorialDataContainer data)
    {
        var track = TrackManager.GetInstance;
        Vector3 pose = Vector3.Zero, forward = Vector3.UnitZ, up = Vector3.UnitY;
        if (data.IsRunningStart && track is not null)
        {
            pose = track.GetPositionAtWaypoint_v2(data.RuningStartIndex, false);
            forward = Normalized(track.GetCurrentPlane_v2(data.RuningStartIndex, false).Normal);
            if (forward == Vector3.Zero) forward = Vector3.UnitZ;
            up = Normalized(track.GetUpVectorAtWaypoint_v2(data.RuningStartIndex, false));
            if (up == Vector3.Zero) up = Vector3.UnitY;
        }

        var users = RaceStorage.BattleUserList;
        var actors = RaceStorage.UserDic;
        for (int p = 0; p < users.Count; p++)
        {
            var info = users[p];
            if (!actors.TryGetValue(info.UserIndex, out var actor) || !EngineObject.Exists(actor)) continue;
            actor.UserInfo = info;
            actor.EnterActionState(ActorUser.ActionState.Ready);
            if (RaceManager.StartPointPlacerSource.Current is { } placer) placer(actor, 0, p);
            else if (track?.GetPlayerStartPoint(p) is { } point)
            {
                actor.SetActorPosition(point);
                actor.Transform.SetParent(null);
                actor.TrackData?.Clear();
            }

            if (info.PlayerType == PlayerType.AI && info.UserIndex >= 1 && info.UserIndex - 1 < data.EnemyVehicleList.Count)
            {
                var e = data.EnemyVehicleList[info.UserIndex - 1];
                actor.Stat.ApplyTutorialAIVehicleStat(e.MaxSpeedKPH, e.AccelerationKPH);
            }

            if (!data.IsRunningStart) continue;
            actor.SetVisible(VisibleType.Tutorial, VisiblePosType.All, false);
            // Every racer takes the common pose, shifted sideways by its place so that no two cars overlap.
            var side = Vector3.Normalize(Vector3.Cross(up, forward));
            if (float.IsNaN(side.X)) side = Vector3.UnitX;
            actor.Transform.Position = pose + side * ((p - (users.Count - 1) * 0.5f) * RunningStartSpacing);
            actor.Transform.Rotation = LookRotation(forward, up);
            actor.TrackData?.ClearToWaypoint(data.RuningStartIndex);
        }

        if (data.IsRunningStart) AwaitRunningStartAction(data, RaceToken).Forget();
    }

    /// <summary>Metres between two racers side by side on a rolling start.</summary>
    public const float RunningStartSpacing = 3f;

    private static Vector3 Normalized(Vector3 v) => v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    private static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-10f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(right.X, right.Y, right.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1));
    }

    private static async Task AwaitRunningStartAction(TutorialDataContainer data, CancellationToken token)
    {
        try
        {
            await Tasks.WaitUntil(static () => RaceManager.StateType == RaceManager.RaceState.START_COUNT, token);
            if (RaceStorage.Me is { } me && EngineObject.Exists(me)) PlayRunningStart(me);
            await Tasks.Delay(data.RuningStartAIDelay, false, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        foreach (var u in RaceStorage.UserRankList.ToArray())
            if (EngineObject.Exists(u) && !u.IsMe) PlayRunningStart(u);
    }

    /// <summary>A racer of a rolling start drives off: shown, controls on, at its top speed along its forward direction.</summary>
    public static void PlayRunningStart(ActorUser user)
    {
        user.SetVisible(VisibleType.Tutorial, VisiblePosType.All, true);
        user.SetActorState(ActorState.INPUT_ON, true, 0);
        user.SetActorState(ActorState.THROTTLE_ON, true, 0);
        user.SetActorState(ActorState.GROUND_HIT_ON, true, 0);
        user.SetActorState(ActorState.STEER_ON, true, 0);
        // The player's car too drives itself until the race starts; the start then sets it from the driving-assistance option.
        user.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        user.SetActorStateOff(ActorState.KINEMATIC_ON);
        user.SetActorStateOff(ActorState.FLY_ON);
        user.DriverController?.Execute(DriverController.DriverState.Race);
        user.FxController?.ShowEffect(VehicleFXController.FXType.Driving);
        user.FxController?.ShowEffect(VehicleFXController.FXType.Muzzle);
        user.FxController?.RemoveEffect(VehicleFXController.FXType.Ready);
        if (user.RigidBody is { } body) body.Velocity = user.Transform.Forward * user.Stat.MaxSpeedMPS;
        user.EnterActionState(ActorUser.ActionState.WheelDust);
    }

    /// <summary>
    /// The start of a tutorial race: the newcomer drives with the steering assistant, which eases the car back along
    /// the road while no steering key is held (the auto handling's keys count as held keys); the race's end switches
    /// it off.
    /// </summary>
    public static void AssistNewcomer()
    {
        if (!IsTutorialActive || RaceStorage.Me is not { } me || !EngineObject.Exists(me)) return;
        if (!me.GetActorState(ActorState.ASSISTANT_ON)) me.SetActorState(ActorState.ASSISTANT_ON, true, 0);
    }

    /// <summary>The start state on a rolling start: the cubes appear after the data's delay.</summary>
    public static void ShowTrackItemCubeDelay()
    {
        if (S.TutorialData is not { } data) return;
        ShowCubesAfter(data.RuningStartCubeDelay, RaceToken).Forget();
    }

    private static async Task ShowCubesAfter(float seconds, CancellationToken token)
    {
        try { await Tasks.Delay(seconds, false, token); }
        catch (OperationCanceledException) { return; }
        TrackItemManager.GetInstance?.ShowTrackItemCubes();
    }

    // ---- pick-ups ----

    /// <summary>A cube touched in a tutorial (the cube has hidden itself): a refused pick-up shows it again at once.</summary>
    public static void CollisionTrackItemCube(byte cubeIndex, byte userIndex)
    {
        var manager = TrackItemManager.GetInstance;
        if (!RaceStorage.TryGetActor(userIndex, out var user) || user is null) return;
        float now = Time.RealtimeSinceStartup;
        var s = S;
        if (user.ItemInventory.IsFull || s.TrackItemAcquisitionCoolTimes.GetValueOrDefault(userIndex) > now)
        {
            manager?.ResetTrackItemCube(cubeIndex);
            return;
        }

        s.TrackItemAcquisitionCoolTimes[userIndex] = now + s.AcquisitionCoolTime;
        int sn = user.IsMe ? GetUserTrackItemSN() : GetAITrackItemSN();
        var notify = new NotifyCubeCollision { CubeIndex = cubeIndex, UserIndex = userIndex, ItemID = 0 };
        notify.ItemInfo.Add(new Item { RoomItemID = NextLocalId(), TrackItemSN = sn });
        TrackItemManager.AcquisitionTrackItemCube(notify);

        AwaitCreaetTrackItemCube(cubeIndex, RaceToken).Forget();
    }

    private static async Task AwaitCreaetTrackItemCube(byte cubeIndex, CancellationToken token)
    {
        float wait = ConstantManager.Instance.IsInitialized ? (float)ConstantManager.Instance.GetConstant(ConstantType.CubeRespawnTime) : 0f;
        try { await Tasks.Delay(wait, false, token); }
        catch (OperationCanceledException) { return; }
        if (TrackItemManager.GetInstance is { } m) await m.CreateTrackItemCube(cubeIndex, NextLocalId(), false, true);
    }

    /// <summary>The player's next pick-up: the queue's next entry, then always the last of the data's list.</summary>
    public static int GetUserTrackItemSN()
    {
        var s = S;
        if (s.AcquisitionItemQ.Count > 0) return s.AcquisitionItemQ.Dequeue();
        return s.TutorialData?.UserTrackItems is { Count: > 0 } items ? items[^1] : 0;
    }

    /// <summary>A rival's pick-up, weighted by the rates; 0 without entries.</summary>
    public static int GetAITrackItemSN()
    {
        var items = S.TutorialData?.EnemyTrackItems;
        if (items is null || items.Count == 0) return 0;
        int sum = 0;
        foreach (var e in items) sum += Math.Max(0, e.Rate);
        int r = Draw(sum);
        int run = 0;
        foreach (var e in items)
        {
            run += Math.Max(0, e.Rate);
            if (run > r) return e.TrackItemSN;
        }

        return 0;
    }

    /// <summary>A shield the player received is answered by an attack after a random delay (when the data asks for it).</summary>
    public static void CheckAllowAttackOnDefense(TrackItem trackItem)
    {
        if (S.TutorialData is not { AllowAttackOnDefense: true } data || trackItem.TrackItemType != TrackItemType.Shield) return;
        float min = data.AllowAttackOnDefenseMinDelay, max = Math.Max(min, data.AllowAttackOnDefenseMaxDelay);
        float delay = min + (max - min) * (Draw(1001) / 1000f);
        AnswerShield(delay, RaceToken).Forget();
    }

    private static async Task AnswerShield(float delay, CancellationToken token)
    {
        try { await Tasks.Delay(delay, false, token); }
        catch (OperationCanceledException) { return; }
        var items = AllowAttackOnDefenseItems;
        if (items.Count > 0) HitTrackItem(items[Draw(items.Count)]);
    }

    // ---- scripted item events ----

    /// <summary>The per-frame step: at most one due scripted event, while the race is under way and the player has crossed the line.</summary>
    public static void UpdateEventTrackItem()
    {
        var queue = S.EventTrackItemQ;
        if (queue.Count == 0 || RaceManager.StateType is not (RaceManager.RaceState.START or RaceManager.RaceState.GOAL_IN)) return;
        if (RaceStorage.Me is not { } me || !EngineObject.Exists(me) || me.TrackData is not { HasCrossedStartLine: true } tracker) return;
        var next = queue.Peek();
        int laps = Math.Max(me.Driving.CurLaps, tracker.CurrentLapCount);
        if (!IsEventDue(next, laps, tracker.TargetWayPoint)) return;
        queue.Dequeue();
        var manager = TrackItemManager.GetInstance;
        var data = manager?.GetTrackItemDataContainer(next.TrackItemSN);
        if (data?.TrapData is { HasTrap: true } trap) LayTrap(next, trap.TrapType);
        else HitTrackItem(next.TrackItemSN);
    }

    /// <summary>An event is due once the player's laps pass its lap, or reach it with the target waypoint at its index or beyond.</summary>
    public static bool IsEventDue(TutorialDataContainer.EventTrackItemData e, int laps, int targetWaypoint) =>
        laps > e.TriggerLap || (laps == e.TriggerLap && targetWaypoint >= e.TriggerIndex);

    private static void LayTrap(TutorialDataContainer.EventTrackItemData e, TrackItemTrapType trapType)
    {
        // Without another racer to lay it, the trap is skipped.
        if (GetBackPlayer() is not { } owner || TrackItemManager.GetInstance is not { } manager || TrackManager.GetInstance is not { } track) return;

        var position = track.GetPositionAtWaypoint_v2(e.RespawnIndex, false);
        var direction = Normalized(track.GetCurrentPlane_v2(e.RespawnIndex, false).Normal);
        manager.LoadTrap(owner.UserIndex, NextLocalId(), e.TrackItemSN, trapType, false, e.RespawnIndex, position, direction);
    }

    /// <summary>The racer behind the player (ahead when the player is last; the leader when the player is not ranked); none alone.</summary>
    public static ActorUser? GetBackPlayer()
    {
        var ranks = RaceStorage.UserRankList;
        var me = RaceStorage.Me;
        int at = me is null ? -1 : ranks.IndexOf(me);
        if (at < 0) return ranks.Count > 0 ? ranks[0] : null;
        if (ranks.Count < 2) return null;
        return at == ranks.Count - 1 ? ranks[at - 1] : ranks[at + 1];
    }

    /// <summary>An item fired at the player by the racer behind, answered on the device; skipped without such a racer.</summary>
    public static void HitTrackItem(int trackItemSN)
    {
        var attacker = GetBackPlayer();
        // Without another racer to fire it, the hit is skipped.
        if (attacker is null || RaceStorage.Me is not { } me || TrackItemManager.GetInstance is not { } manager) return;

        int id = NextLocalId();
        var item = attacker.ItemInventory.ForceAddTrackItem(id, trackItemSN);
        var group = item.DataContainer?.GetTrackItemEffectGroup(ActivationType.Immediately, ApplyTargetType.Enemy);
        var code = TrackItemManager.GetTestActivationResult(me, group is null || group.IsBuff, item.DataContainer?.ProjectileData.HasProjectile == true);
        int hp = TrackItemManager.TestHPControl(me, item, group, code == TrackItemActiveResultCode.Success);
        manager.AddTestTargets(id, [me]);
        var notify = new NotifyItemActivation { ActiveUserIndex = attacker.UserIndex, ItemID = id };
        notify.TargetUserIndices.Add(new TrackItemActiveResult { ResultCode = code, UserIndex = me.UserIndex, RemainingHP = hp });
        TrackItemManager.ReceiveTrackItemActivation(notify);
        _ = manager.TestWaitTrigger(attacker, item);
    }

    // ---- laps and the result ----

    private static void CountLaps(byte userIndex)
    {
        var s = S;
        if (!RaceStorage.TryGetActor(userIndex, out var user) || user is null || s.IsEndedTutorialRace) return;
        int laps = user.Driving.CurLaps, total = RaceStorage.TrackTableData?.LapCount ?? 0;
        if (laps < total) return;
        if (s.TutorialData is { UseCountdownAtFinish: true })
        {
            if (s.IsFlowedCountdown) return;
            s.IsFlowedCountdown = true;
            float end = RaceStorage.TrackTableData?.EndCountDownTime ?? 0f;
            RaceManager.GetInstance?.StartEndGameCountdown(Core.DeviceClock.UtcNow.AddSeconds(end));
            AwaitEndRaceCountdown(RaceToken).Forget();
            return;
        }

        if (!s.FinishedUserList.Contains(userIndex)) s.FinishedUserList.Add(userIndex);
        if (s.FinishedUserList.Count >= RaceStorage.UserRankList.Count) RequestTutorialRaceResult();
    }

    private static async Task AwaitEndRaceCountdown(CancellationToken token)
    {
        try { await Tasks.Delay(END_RACE_COUNTDOWN, false, token); }
        catch (OperationCanceledException) { return; }
        RequestTutorialRaceResult();
    }
}
