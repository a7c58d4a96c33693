/*
 * Turns a vehicle on the track into a race participant. Initialize runs the vehicle set-up first
 * and then builds the racer systems, handing each this object, so the systems are null before that
 * call. Flag changes go through SetActorState, which mirrors a flag that really changed onto the
 * rigid body, the colliders, a notice or the boosts. OnFixedStep and OnFrame run the vehicle's
 * components first and the hooks of the active action states last; OnFrame updates the item, boost
 * and nitro systems in between. Laps, ranks and received poses land in the Driving record, and a
 * confirmed lap or a snapshot can also enter an action state.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Actors;

/// <summary>
/// A race participant: the vehicle plus its racer systems (HP, sync, driver, boosts, items, gimmick effects,
/// abilities, nitro, network state), results, per-cause visibility, laps and ranks, the race-state actions and
/// the action-state machine.
/// </summary>
public abstract partial class ActorUser : ActorVehicle, IActorItemHandProvider, IActorAction
{
    /// <summary>User index meaning "no racer".</summary>
    public const byte NoUserIndex = 255;

    public Transform? CameraTarget;
    /// <summary>
    /// Null until Initialize has run despite the non-null type, which is why the frame step and the
    /// flag side effects reach some of these systems through null checks.
    /// </summary>
    public VehicleHPController HPController = null!;
    public ServerSyncController SyncController = null!;
    public ServerSyncRespawn SyncRespawn = null!;
    public DriverController DriverController = null!;
    public DriverDataTable? DriverTable;
    public AILevelDataTable? AITable;
    public BoostSystem BoostSystem = null!;
    public TrackItemInventory ItemInventory = null!;
    public TrackItemEffectSystem ItemEffectSystem = null!;
    public TrackItemAimSystem ItemAimSystem = null!;
    public TrackItemEventContainer ItemEvent = null!;
    public TrackItemHandController ItemHand = null!;
    public TrackGimmickEffectSystem GimmickEffectSystem = null!;
    public AbilitySystem AbilitySystem = null!;
    public NitroItemSystem NitroItem = null!;
    public NetStateReceiver NetState = null!;
    public GameEndData? GameEndData;

    /// <summary>
    /// Each mask holds one bit per hiding cause, numbered by VisibleType, and zero means visible.
    /// Two causes can overlap, and ending one leaves the part hidden until the other ends too.
    /// </summary>
    private int _invisibleVehicleBit;
    private int _invisibleMuzzleBit;
    private int _invisibleDriverBit;

    /// <summary>Per-frame work of the active action states, in the order they were entered.</summary>
    public StateHooks UpdateAction = new();

    /// <summary>Per-physics-step work of the active action states, in the order they were entered.</summary>
    public StateHooks FixedUpdateAction = new();

    /// <summary>
    /// SetRank raises this only when the rank differs from the stored one; SetResultInfo writes the
    /// rank without raising it.
    /// </summary>
    public Action<int>? UpdateRankCallback;
    public Action<int>? UpdateNetworkLatency;
    public Action<int, int>? UpdateImmediatelyActorHPCallback;
    public Action<int, int>? UpdateActorDamageHPCallback;
    public Action<int, int, int>? UpdateActorHealHPCallback;
    public Action<bool, int>? UpdateBoostCallback;
    public Action<int>? UpdateUsingEmoticonCallback;
    public Action? ReadyStateCallback;

    public bool IsChief => AccountNo == RaceStorage.RoomInfo.RoomChiefNo;
    public bool IsFinish => GetActorState(ActorState.FINISH);
    public bool IsVisibleDriver => _invisibleDriverBit == 0;
    public bool IsVisibleVehicle => _invisibleVehicleBit == 0;
    public bool IsVisibleMuzzle => _invisibleMuzzleBit == 0;
    public int InvisibleDriverBits => _invisibleDriverBit;
    public int InvisibleVehicleBits => _invisibleVehicleBit;
    public int InvisibleMuzzleBits => _invisibleMuzzleBit;

    // ---- set-up ----

    public override void Initialize(BattleVehicleInfo objectInfo, BattleUserInfo info)
    {
        // Must come first: it binds UserInfo, Stat, the wheels and the track tracker, which the
        // systems built below can then reach through this object.
        base.Initialize(objectInfo, info);
        DriverTable = TableLookups.DriverOfItem(info.DriverInfo.SerialNo);
        AITable = TableLookups.Row<AILevelDataTable>(info.AILevelSN);
        CameraTarget = objectInfo.CameraTarget?.Transform;
        AbilitySystem = new AbilitySystem(this);
        // Ability bonuses go into Stat before Driving takes its values from Stat; in the reverse
        // order Driving would start without them.
        Stat.ApplyAbilityStat(AbilitySystem.stat);
        Driving.ApplyVehicleStat(Stat);

        SyncController = new ServerSyncController(this);
        DriverController = new DriverController(this);
        BoostSystem = BoostSystem.Create(this);
        HPController = new VehicleHPController(this);
        SyncRespawn = new ServerSyncRespawn(this);
        ItemInventory = new TrackItemInventory(this);
        ItemEffectSystem = new TrackItemEffectSystem(this);
        ItemAimSystem = new TrackItemAimSystem(this);
        ItemEvent = new TrackItemEventContainer(this);
        ItemHand = new TrackItemHandController(this);
        GimmickEffectSystem = new TrackGimmickEffectSystem(this);
        NitroItem = new NitroItemSystem(this);
        NetState = new NetStateReceiver(this);
        // Reports the starting HP as current, then maximum. Only a handler attached before
        // Initialize receives this first report.
        UpdateActorDamageHPCallback?.Invoke(Driving.CurHP, Stat.HP);

        InitializeRaceState();
        InitializeActionState();
    }

    /// <summary>Race START_COUNT enters Ready, START enters Start, FINISH enters Retire, ENDING enters Ending.</summary>
    public virtual void InitializeRaceState()
    {
        AddRaceStateAction(RaceManager.RaceState.START_COUNT, () => EnterActionState(ActionState.Ready));
        AddRaceStateAction(RaceManager.RaceState.START, () => EnterActionState(ActionState.Start));
        AddRaceStateAction(RaceManager.RaceState.FINISH, () => EnterActionState(ActionState.Retire));
        AddRaceStateAction(RaceManager.RaceState.ENDING, () => EnterActionState(ActionState.Ending));
    }

    // ---- state side effects ----

    public override void SetActorState(ActorState state, bool isActive, byte chennel)
    {
        // No side effect follows when the channel write reports false. After a successful write
        // the flag is read back as a whole: if one channel is switched off but GetActorState still
        // returns true, the side effect is held back, so body and notices keep matching the flag.
        if (!WriteChannel(state, isActive, chennel)) return;
        if (GetActorState(state) == isActive) ApplyStateSideEffect(state, isActive);
    }

    public override void SetActorStateOff(ActorState state)
    {
        // Unlike SetActorState, this applies the off side effect without comparing states, so a
        // DRIFT_LOCK_OFF notice goes out even when the lock was not on.
        base.SetActorStateOff(state);
        ApplyStateSideEffect(state, false);
    }

    private void ApplyStateSideEffect(ActorState state, bool on)
    {
        // The physical flags (kinematic, gravity, colliders, layer) are handled completely by
        // ActorVehicle, which returns true for them; only the remaining flags reach the switch.
        if (ApplyBodyProperty(state, on)) return;
        switch (state)
        {
            case ActorState.DRIFT_LOCK:
                VehicleNotify.SendNotify(on ? VehicleEvent.eType.DRIFT_LOCK_ON : VehicleEvent.eType.DRIFT_LOCK_OFF, this);
                break;
            case ActorState.ITEM_LOCK:
                VehicleNotify.SendNotify(on ? VehicleEvent.eType.ITEM_LOCK_ON : VehicleEvent.eType.ITEM_LOCK_OFF, this);
                break;
            case ActorState.BOOST_LOCK:
                // Runs for either change of the flag. The null check covers a flag written before
                // Initialize has created the boost system.
                BoostSystem?.StopAll();
                break;
        }
    }

    // ---- per step ----

    public override void OnFixedStep()
    {
        // The base step stores this step's forward axis and velocity as the previous ones, so the
        // action hooks already see the updated PreForward and PreVelocity.
        base.OnFixedStep();
        FixedUpdateAction.Invoke();
    }

    public override void OnFrame()
    {
        // The base frame runs the components and then clears IsVehicleBottomHit, so the systems
        // and hooks below start with that flag off.
        base.OnFrame();
        // With a timing callback installed, the same work runs in TimedFrameParts instead. Both
        // branches must keep the same parts in the same order, or measuring would change the
        // behaviour of the race.
        if (PartTimes.Current is { } times)
        {
            TimedFrameParts(times);
            return;
        }
        ItemAimSystem?.OnUpdate();
        ItemEffectSystem?.OnUpdate();
        BoostSystem?.OnUpdate();
        NitroItem?.OnUpdate();
        // Comes last so that the action states work on what the systems have done in this frame.
        UpdateAction.Invoke();
    }

    /// <summary>
    /// Reports each part with its elapsed time in raw Stopwatch ticks, whose length depends on
    /// Stopwatch.Frequency. The start is taken anew before each part, so the time spent inside the
    /// callback is not charged to the next one. A part that is still null is skipped without a
    /// report.
    /// </summary>
    private void TimedFrameParts(Action<object, long> times)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        if (ItemAimSystem is { } aim)
        {
            aim.OnUpdate();
            times(aim, System.Diagnostics.Stopwatch.GetTimestamp() - t);
        }
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        if (ItemEffectSystem is { } effects)
        {
            effects.OnUpdate();
            times(effects, System.Diagnostics.Stopwatch.GetTimestamp() - t);
        }
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        if (BoostSystem is { } boost)
        {
            boost.OnUpdate();
            times(boost, System.Diagnostics.Stopwatch.GetTimestamp() - t);
        }
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        if (NitroItem is { } nitro)
        {
            nitro.OnUpdate();
            times(nitro, System.Diagnostics.Stopwatch.GetTimestamp() - t);
        }
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateAction.Invoke();
        times(UpdateAction, System.Diagnostics.Stopwatch.GetTimestamp() - t);
    }

    /// <summary>
    /// The track tracker asks for and sets reverse movement through ITrackTrackerOwner; for a racer
    /// the answer is the ReverseMove action state, where a plain vehicle always says false.
    /// </summary>
    protected override bool IsInReverseMove => IsActionState(ActionState.ReverseMove);

    protected override void SetReverseMove(bool on)
    {
        if (on) EnterActionState(ActionState.ReverseMove);
        else ExitActionState(ActionState.ReverseMove);
    }

    // ---- input ----

    public void SetInputState(InputType input, bool isEnabled) => Driving.SetInputState(input, isEnabled);

    /// <summary>The drift key; none in item races, without input or while input or drift is locked.</summary>
    public void SetDriftAction(DriftKeyState keyState)
    {
        // A blocked key is stored as NONE rather than ignored, so an earlier drift key does not
        // stay in effect. The conditions are tested only at this call; a lock that comes later
        // does not alter the stored key by itself.
        bool blocked = RaceStorage.RaceType == RaceType.Item || !GetActorState(ActorState.INPUT_ON) ||
                       GetActorState(ActorState.INPUT_LOCK) || GetActorState(ActorState.DRIFT_LOCK);
        Driving.DriftKeyState = blocked ? DriftKeyState.NONE : keyState;
    }

    public void SetDecelerationArea(bool active, float ratio)
    {
        // The flag is written on channel 0, and the ratio is stored even when the area is being
        // left.
        SetActorState(ActorState.SLOW_ON, active, 0);
        Driving.DecelerationRatioOfArea = ratio;
    }

    // ---- visibility ----

    /// <summary>Hides or shows parts for one cause; a part is visible while no cause hides it.</summary>
    public void SetVisible(VisibleType type, VisiblePosType posType, bool isVisible)
    {
        if (posType == VisiblePosType.None) return;
        // Taken before the masks change, so the models below are touched only when a part really
        // flips between visible and hidden.
        bool vehicleBefore = IsVisibleVehicle, muzzleBefore = IsVisibleMuzzle, driverBefore = IsVisibleDriver;
        int bit = (int)type;
        // C# uses only the low five bits of an int shift count, so a cause numbered 32 would
        // silently land on bit 0 and mix with another cause.
        if (bit is < 0 or > 31) return;
        if (posType is VisiblePosType.Driver or VisiblePosType.All) _invisibleDriverBit = Mark(_invisibleDriverBit, bit, isVisible);
        if (posType is VisiblePosType.Vehicle or VisiblePosType.All) _invisibleVehicleBit = Mark(_invisibleVehicleBit, bit, isVisible);
        // Hiding the vehicle hides the muzzle as well, while Muzzle alone leaves the vehicle mask
        // untouched.
        if (posType is VisiblePosType.Vehicle or VisiblePosType.Muzzle or VisiblePosType.All)
            _invisibleMuzzleBit = Mark(_invisibleMuzzleBit, bit, isVisible);

        if (vehicleBefore != IsVisibleVehicle)
        {
            VehicleController?.SetVisibleModel(IsVisibleVehicle);
            TransformContainer?.SetVisibleVehicle(IsVisibleVehicle);
        }

        if (muzzleBefore != IsVisibleMuzzle) TransformContainer?.SetVisibleMuzzle(IsVisibleMuzzle);
        if (driverBefore != IsVisibleDriver)
        {
            DriverController?.driverModel.SetVisibleModel(IsVisibleDriver);
            TransformContainer?.SetVisibleDriver(IsVisibleDriver);
        }

        // Called even when nothing flipped, so the effects receive the full current visibility
        // each time.
        FxController?.SetVisibleEffect(IsVisibleDriver, IsVisibleVehicle, IsVisibleMuzzle);
    }

    /// <summary>
    /// Showing clears the cause's bit and hiding sets it: from mask 5 (bits 0 and 2), showing bit 2
    /// gives 1, and hiding bit 1 gives 7. Repeating a call changes nothing.
    /// </summary>
    private static int Mark(int mask, int bit, bool isVisible) => isVisible ? mask & ~(1 << bit) : mask | (1 << bit);

    // ---- placing, laps, ranks ----

    /// <summary>Height above a start point from which the road below is looked for.</summary>
    public const float StartRayHeight = 10f;

    /// <summary>Puts the racer on a start point, on the road below it (10 above the point when there is none).</summary>
    public void SetActorPosition(Transform t)
    {
        var point = t.Position;
        // Starting above the point still finds a road lying slightly higher than it. With the
        // point at height 3 the ray starts at 13; a hit at 3.5 places the racer at 3.5, no hit
        // leaves it at 13.
        var origin = point + Vector3.UnitY * StartRayHeight;
        float y = origin.Y;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, Var.LAYER_MASK_ROAD) && hit.Collider is not null)
            y = hit.Point.Y;
        // Parenting comes first so that the identity local rotation below means facing as the
        // start point does; the world position is then set explicitly.
        Transform.SetParent(t, keepWorld: false);
        Transform.Position = new Vector3(point.X, y, point.Z);
        Transform.LocalRotation = Quaternion.Identity;
        if (RigidBody is not null)
        {
            // The body gets the same pose, so physics does not continue from where the vehicle
            // stood before.
            RigidBody.Position = Transform.Position;
            RigidBody.Rotation = Transform.Rotation;
        }
    }

    /// <summary>
    /// The cast selects the int overload; without it this method would call itself forever.
    /// </summary>
    public void SetLap(byte lapCount, bool isFixed) => SetLap((int)lapCount, isFixed);

    /// <summary>Stores the lap; a confirmed lap either finishes the race (Goal) or is announced.</summary>
    public void SetLap(int lapCount, bool isFixed)
    {
        Driving.CurLaps = lapCount;
        // An unconfirmed lap is only stored: it neither finishes the race nor sends a notice.
        if (!isFixed) return;
        // With 3 total laps, a confirmed 2 sends LAP_COUNT with 2, and a confirmed 3 enters Goal.
        if (Driving.CurLaps >= RaceStorage.RoomInfo.TotalLaps)
        {
            // Recorded before Goal is entered so that the state can read it. TotalLapTime must
            // therefore be up to date before the last lap is confirmed.
            Driving.GoalInTimeRecord = Driving.TotalLapTime.Ticks;
            EnterActionState(ActionState.Goal);
        }
        else
        {
            VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, this, lapCount, true);
        }
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so 10,000,000 make one second. This overload and the next replace
    /// the total, while AddLapTime adds to it.
    /// </summary>
    public void SetLapTime(long lapTimeTick) => Driving.TotalLapTime = TimeSpan.FromTicks(lapTimeTick);

    public void SetLapTime(TimeSpan lapTime) => Driving.TotalLapTime = lapTime;

    public void AddLapTime(TimeSpan lapTime) => Driving.TotalLapTime += lapTime;

    public void SetRank(int rank)
    {
        int previous = Driving.CurRank;
        Driving.CurRank = rank;
        if (previous != rank) UpdateRankCallback?.Invoke(rank);
    }

    /// <summary>
    /// Stores the running order apart from CurRank and raises no callback; NoUserIndex stands in
    /// when there is no enemy ahead.
    /// </summary>
    public void SetPlayingRank(int rank, int rankInTeam, ActorUser? frontEnemy)
    {
        Driving.PlayingRank = rank;
        Driving.PlayingRankInTeam = rankInTeam;
        Driving.PlayingFrontEnemyIndex = frontEnemy?.UserIndex ?? NoUserIndex;
    }

    public virtual void SetResultInfo(GameEndData data)
    {
        GameEndData = data;
        Driving.CurRank = data.Rank;
    }

    // ---- remote positions and snapshots ----

    /// <summary>Places a remotely simulated racer at a received pose; samples with non-finite numbers are dropped.</summary>
    public void SetRemoteUserPosition(Vector3 position, Quaternion rotation, Vector3 velocity, float accDistance)
    {
        // One test on the sum covers all four rotation parts, because a NaN or an infinity in any
        // of them makes the sum non-finite.
        if (!Finite(position) || !Finite(velocity) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            Log.Warning($"[ActorUser] user {UserIndex}: a pose with non-finite numbers was dropped", this);
            return;
        }

        // Forgets the rank, so the next SetRank raises its callback even for the rank held before:
        // 2 becomes -1 here, and SetRank(2) then counts as a change.
        Driving.CurRank = -1;
        Transform.Position = position;
        float length = rotation.Length();
        // A zero quaternion has no direction, and normalizing it would divide by zero and put NaN
        // into the transform.
        Transform.Rotation = length < float.Epsilon ? Quaternion.Identity : Quaternion.Normalize(rotation);
        RigidBody.Velocity = velocity;
        // Follows the move so that the tracker recalculates with the new pose already in place.
        TrackData?.RecalculateWayPoint(accDistance);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void SetSnapshot(BattleUserSnapshot snapshot, bool needRemoveAllProjectile)
    {
        // A finished racer ignores snapshots entirely, including the request to remove
        // projectiles.
        if (IsFinish) return;
        SyncController.ClearSyncPosition();
        HPController.ApplyHP(snapshot.CurrentHP);
        // A position of (about) the zero vector means the server has none: the vehicle stays where it is.
        if (snapshot.Position.LengthSquared() >= 1e-10f)
            SetRemoteUserPosition(snapshot.Position, snapshot.Rotation, snapshot.Velocity, snapshot.RaceDistance);
        ItemInventory.SetTrackItemSnapshot(snapshot.Items);
        ItemEffectSystem.SetTrackItemEffectSnapshot(snapshot.ActiveItems);
        NitroItem.SetNitroItemSnapshot(snapshot.NitroGauge);
        if (needRemoveAllProjectile) ItemEffectSystem.RemoveAllProjectile();
        // Checked after the effects are restored, so a hit carried by the snapshot counts. A racer
        // still acting out a hit, or held kinematic, does not enter Recovery.
        if (!ItemEffectSystem.IsActingHit && !GetActorState(ActorState.KINEMATIC_ON)) EnterActionState(ActionState.Recovery);
    }

    public void UsingEmoticon(int sn) => UpdateUsingEmoticonCallback?.Invoke(sn);

    /// <summary>In a team battle a racer of the other team; otherwise any other racer.</summary>
    public bool IsEnemy(ActorUser user) =>
        RaceStorage.IsTeamBattle ? user.TeamType != TeamType : user.UserIndex != UserIndex;

    // ---- item hand ----

    public virtual ActorVehicle GetActorVehicle() => this;

    /// <summary>
    /// Handlers are added to those already present, so registering the same pair twice makes both
    /// run twice per event.
    /// </summary>
    public virtual void RegistInventoryCallback(Action<int> addCallback, Action updateCallback)
    {
        ItemInventory.AddInventoryCallback += addCallback;
        ItemInventory.UpdateInventoryCallback += updateCallback;
    }

    public virtual void SetDriverAnimationEventCallback(int eventType, Action callback) => DriverController.SetAnimationCallback(eventType, callback);

    public virtual object? GetCurrentTrackItem() => ItemInventory.CurrentTrackItem;

    public virtual void SetItemOnHand(bool hasItem) => DriverController.ItemOnHand(hasItem);
}
