using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Session;

// The race session's state as the actors read it. The race session builds its state machine, scene set-up and
// rank updates behind these names; until then this holds the state and the few rules the actors rely on, and
// tests drive it directly.

/// <summary>The race flow: the current race state and the requests the actors make of it.</summary>
public static class RaceManager
{
    static RaceManager() => Engine.StaticServices.Register(Reset);

    /// <summary>The race states; also the index of an actor's race-state action.</summary>
    public enum RaceState
    {
        LOADING = 0,
        PREVIEW = 1,
        START_COUNT = 2,
        START = 3,
        GOAL_IN = 4,
        FINISH = 5,
        ENDING = 6,
        EXCEPTION = 7,
    }

    private static RaceState? _current;

    /// <summary>The current race state; null before the race has one.</summary>
    public static RaceState? CurrentState => _current;

    /// <summary>The current race state (LOADING when there is none).</summary>
    public static RaceState StateType => _current ?? RaceState.LOADING;

    /// <summary>The race is in START or GOAL_IN.</summary>
    public static bool IsIngame => _current is RaceState.START or RaceState.GOAL_IN;

    public static bool IsDriving => _current is not null && IsIngame;

    /// <summary>A race state is current and it is past START_COUNT.</summary>
    public static bool IsGameStarting => _current is { } s && s > RaceState.START_COUNT;

    /// <summary>Seconds since the race started (the tutorial lap time reads it).</summary>
    public static float ElapsedTime { get; set; }

    /// <summary>The drift tuning asset loaded with the race.</summary>
    public static DriftSettngDatas? DriftSettingData { get; set; }

    /// <summary>Handles <see cref="SetRaceState"/> requests once the race session exists; without one the state changes at once.</summary>
    public static Func<RaceState, object[]?, Task>? SetRaceStateHandler { get; set; }

    /// <summary>Asks for a race state change.</summary>
    public static Task SetRaceState(RaceState state, object[]? args = null)
    {
        var handler = SetRaceStateHandler;
        if (handler is not null) return handler(state, args);
        ChangeState(state);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Enters a race state: on START_COUNT, START, FINISH and ENDING every racer of the race storage receives it,
    /// in user-index order.
    /// </summary>
    public static void ChangeState(RaceState state)
    {
        _current = state;
        if (state is not (RaceState.START_COUNT or RaceState.START or RaceState.FINISH or RaceState.ENDING)) return;
        foreach (var user in RaceStorage.UserDic.Values.ToArray()) user.ReceiveRaceState(state);
    }

    /// <summary>No race: no state, clock at 0, no drift data, no handler.</summary>
    public static void Reset()
    {
        _current = null;
        ElapsedTime = 0f;
        DriftSettingData = null;
        SetRaceStateHandler = null;
    }
}

/// <summary>The room facts of the running race.</summary>
public sealed class RaceRoomInfo
{
    public long RoomChiefNo;
    public RaceType RoomRaceType = RaceType.Speed;
    public RaceMatchType MatchType = RaceMatchType.Solo;

    /// <summary>The name of the gimmick group the room uses.</summary>
    public string GimmickType
    {
        get => Game.Race.Track.TrackRaceInfo.GimmickType;
        set => Game.Race.Track.TrackRaceInfo.GimmickType = value ?? string.Empty;
    }

    /// <summary>Laps of the race (the track trackers read the same number).</summary>
    public int TotalLaps
    {
        get => Game.Race.Track.TrackRaceInfo.TotalLaps;
        set => Game.Race.Track.TrackRaceInfo.TotalLaps = value;
    }

    public DateTime RaceBeginTime;
}

/// <summary>Developer test-race switches.</summary>
public sealed class RaceTestInfo
{
    public bool IsTest;
}

/// <summary>The static state of the running race: the racers and the room.</summary>
public static class RaceStorage
{
    static RaceStorage() => Engine.StaticServices.Register(Clear);

    public static ActorPlayer? Me { get; set; }

    public static readonly List<ActorUser> OtherUserList = [];

    /// <summary>The racers this client simulates.</summary>
    public static readonly List<ActorUser> LocalUserList = [];

    /// <summary>All racers in rank order, the leader first.</summary>
    public static readonly List<ActorUser> UserRankList = [];

    /// <summary>Racers by user index; each index is entered once.</summary>
    public static readonly Dictionary<byte, ActorUser> UserDic = [];

    public static readonly List<BattleUserInfo> BattleUserList = [];

    public static readonly Dictionary<byte, UserLoadingInfo> UserLoadingDic = [];

    public static RaceRoomInfo RoomInfo { get; private set; } = new();

    public static RaceTestInfo TestInfo { get; private set; } = new();

    public static int UserCount => UserRankList.Count;

    /// <summary>The player owns the room (or a developer test race runs).</summary>
    public static bool IsMyRoom => UserData.Instance.AccountSN == RoomInfo.RoomChiefNo || TestInfo.IsTest;

    public static bool IsTeamBattle => RoomInfo.MatchType == RaceMatchType.Team;

    public static RaceType RaceType => RoomInfo.RoomRaceType;

    /// <summary>The player watches the race instead of driving.</summary>
    public static bool IsSpectator { get; set; }

    public static bool IsRacing { get; set; }

    /// <summary>The race clock: seconds since the race began by the server clock; negative before the start.</summary>
    public static float ServerSyncTime { get; set; }

    /// <summary>The vehicle the race camera follows; none without a camera.</summary>
    public static ActorUser? CameraTargetVehicle { get; set; }

    /// <summary>The local player when driving, otherwise the racer the camera follows.</summary>
    public static ActorUser? FocusedUser => IsSpectator ? CameraTargetVehicle : Me;

    /// <summary>Creates one loading record per participant.</summary>
    public static void Initialize(IEnumerable<BattleUserInfo> participants)
    {
        BattleUserList.Clear();
        UserLoadingDic.Clear();
        foreach (var p in participants)
        {
            BattleUserList.Add(p);
            UserLoadingDic[p.UserIndex] = new UserLoadingInfo(p);
        }
    }

    /// <summary>Enters a built racer: Me or the others, the local list when this client simulates it, ranks and the index map.</summary>
    public static void Register(ActorUser user)
    {
        if (user is ActorPlayer player) Me = player;
        else OtherUserList.Add(user);
        if (user is ActorPlayer || (IsMyRoom && user.UserInfo.PlayerType == PlayerType.AI)) LocalUserList.Add(user);
        UserRankList.Add(user);
        if (!UserDic.TryAdd(user.UserIndex, user))
            Engine.Log.Error($"[RaceStorage] user index {user.UserIndex} is already taken; the later racer is not indexed");
    }

    /// <summary>Forgets the racers and the room.</summary>
    public static void Clear()
    {
        Me = null;
        OtherUserList.Clear();
        LocalUserList.Clear();
        UserRankList.Clear();
        UserDic.Clear();
        BattleUserList.Clear();
        UserLoadingDic.Clear();
        RoomInfo = new RaceRoomInfo();
        TestInfo = new RaceTestInfo();
        IsSpectator = false;
        IsRacing = false;
        ServerSyncTime = 0f;
        CameraTargetVehicle = null;
    }
}

/// <summary>The tutorial's switches the actors read.</summary>
public static class TutorialManager
{
    static TutorialManager() => Engine.StaticServices.Register(Reset);

    public static bool IsTutorialActive { get; set; }

    /// <summary>A tutorial race runs and its data asks for a running start.</summary>
    public static bool IsRunningStart { get; set; }

    public static void Reset()
    {
        IsTutorialActive = false;
        IsRunningStart = false;
    }
}

/// <summary>A vehicle notice: its type, the racer and optional values.</summary>
public sealed class VehicleEvent
{
    public enum eType
    {
        NONE = 0,
        LAP_COUNT = 1,
        GOAL = 2,
        DRIFT_LOCK_ON = 13,
        DRIFT_LOCK_OFF = 14,
        ITEM_LOCK_ON = 15,
        ITEM_LOCK_OFF = 16,
        TRACK_ITEM_ATTACK = 19,
        TRACK_OBJECT_ON_TRIGGER_ENTER = 24,
        TRACK_OBJECT_ON_TRIGGER_EXIT = 25,
        JOIN_USER = 26,
        DAMAGE = 28,
        EXPLOSION = 29,
        COLLIDER_PASS_ON = 30,
        ITEM_HIT = 33,
    }

    public VehicleEvent(eType type, ActorVehicle? vehicle, object[]? values)
    {
        Type = type;
        Vehicle = vehicle;
        Values = values ?? [];
    }

    public eType Type { get; }

    public ActorVehicle? Vehicle { get; }

    public object[] Values { get; }
}

/// <summary>Posts vehicle notices synchronously to the observers of "VEHICLE_NOTIFICATION".</summary>
public static class VehicleNotify
{
    public const string NAME = "VEHICLE_NOTIFICATION";

    public static void SendNotify(VehicleEvent.eType type, ActorVehicle? vehicle, params object[]? values) =>
        NotificationCenter.Instance.PostNotification(NAME, new VehicleEvent(type, vehicle, values));

    public static void AddObserver(Engine.Component observer, NotificationCenter.NTCFunction handler) =>
        NotificationCenter.Instance.AddObserver(observer, handler, NAME);

    public static void RemoveObserver(Engine.Component observer) => NotificationCenter.Instance.RemoveObserver(observer, NAME);
}
