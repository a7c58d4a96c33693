using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>
/// The static state of the one running race: the room, the local user's role, the participants as the server sent
/// them, the actors built for them and the lists that order them, the mode and track rows, the race clock and the
/// result. Filled by <see cref="Initialize(RaceServerInfo, DataTableManager?)"/> when the track information arrives,
/// emptied by <see cref="Clear"/>. Main thread only.
/// </summary>
public static class RaceStorage
{
    static RaceStorage() => Engine.StaticServices.Register(ResetForTests);

    /// <summary>A race is set up: true after <see cref="Initialize(RaceServerInfo, DataTableManager?)"/>, false after <see cref="Clear"/>.</summary>
    public static bool IsRacing { get; set; }

    public static RaceRoomInfo RoomInfo { get; private set; } = new();

    public static RaceMyInfo MyInfo { get; private set; } = new();

    public static RaceTestInfo TestInfo { get; private set; } = new();

    public static NextRaceInfo NextInfo { get; private set; } = new();

    public static RaceResultInfo ResultInfo { get; private set; } = new();

    /// <summary>The race's mode row (a changed copy in a custom race); none without one.</summary>
    public static RaceModeDataTable? ModeTableData { get; set; }

    /// <summary>The race's track row (a changed copy in a custom race); kept by <see cref="Clear"/> until the next race.</summary>
    public static RaceTrackDataTable? TrackTableData { get; set; }

    /// <summary>The race camera object; it stores itself here when created and clears it when destroyed.</summary>
    public static object? MainCamera { get; set; }

    /// <summary>The directing (cut-scene) camera object, when the scene has one.</summary>
    public static object? DirectingCamera { get; set; }

    /// <summary>The participants as the server sent them, without empty entries.</summary>
    public static List<BattleUserInfo> BattleUserList { get; private set; } = [];

    public static readonly Dictionary<byte, UserLoadingInfo> UserLoadingDic = [];

    /// <summary>The local user's order of the loading records: self, then own team (or by team), then the others.</summary>
    public static readonly List<byte> UserLoadingOrder = [];

    public static ActorPlayer? Me { get; set; }

    public static BattleUserInfo? FollowCameraTargetUserInfo { get; private set; }

    /// <summary>All racers in race order, the leader first.</summary>
    public static readonly List<ActorUser> UserRankList = [];

    public static readonly List<ActorUser> OtherUserList = [];

    /// <summary>The racers this client simulates and reports.</summary>
    public static readonly List<ActorUser> LocalUserList = [];

    /// <summary>Racers by user index; each index is entered once.</summary>
    public static readonly Dictionary<byte, ActorUser> UserDic = [];

    public static readonly Queue<CachedLeaveUser> LeaveUserQ = new();

    public static List<CubeCreateInfo> StartingItemCubes { get; private set; } = [];

    /// <summary>The vehicle ability data; none until loaded.</summary>
    public static object? AbilityData { get; set; }

    /// <summary>Every user has finished loading (the server said so, or the offline start).</summary>
    public static bool AllUserLoadingComplete { get; set; }

    /// <summary>The race clock: seconds since the race began by the server clock; negative before the start.</summary>
    public static float ServerSyncTime { get; set; }

    /// <summary>The vehicle the race camera follows; none without one.</summary>
    public static ActorUser? CameraTargetVehicle { get; set; }

    public static int UserCount => UserRankList.Count;

    public static bool IsTeamBattle => RoomInfo.RoomMatchType == RaceMatchType.Team;

    public static RaceMatchType MatchType => RoomInfo.RoomMatchType;

    public static RaceType RaceType => RoomInfo.RoomRaceType;

    /// <summary>The local user's account is the room chief's (or a developer test race runs).</summary>
    public static bool IsMyRoom => MyInfo.AccountNo == RoomInfo.RoomChiefNo || TestInfo.IsTest;

    public static bool Is1v1Battle => ModeTableData?.HeadCount == 2;

    /// <summary>The local user watches instead of driving.</summary>
    public static bool IsSpectator
    {
        get => MyInfo.UserType == UserType.Spectator;
        set => MyInfo.UserType = value ? UserType.Spectator : UserType.Player;
    }

    /// <summary>The track row's weather; 1 without a track row.</summary>
    public static int Weather => TrackTableData?.Weather ?? 1;

    /// <summary>The local player when the local user is a player, otherwise the racer the camera follows.</summary>
    public static ActorUser? FocusedUser => MyInfo.UserType == UserType.Player ? Me : CameraTargetVehicle;

    /// <summary>
    /// Sets up a race from the server's facts: lists emptied, the participants without empty entries, the mode and
    /// track rows (changed copies in a custom race: head count 8, no waiting room, the server's laps; the tables
    /// stay as they are), the room, the starting cubes, the local user's role and team, and the loading records.
    /// A mode or track row the tables do not have is logged and left empty; the caller decides what the race does
    /// then (<see cref="HasRequiredRows"/>). Main thread.
    /// </summary>
    public static void Initialize(RaceServerInfo serverInfo, DataTableManager? tables = null)
    {
        ArgumentNullException.ThrowIfNull(serverInfo);
        tables ??= DataTableManager.Instance;
        IsRacing = true;
        NextInfo = new NextRaceInfo();
        AllUserLoadingComplete = false;
        ClearRacerLists();

        BattleUserList = serverInfo.UserList ?? [];
        BattleUserList.RemoveAll(u => u is null);

        if (serverInfo.IsCustomRace)
        {
            var modes = tables.GetDataTableList(nameof(RaceModeDataTable));
            var mode = modes?.Find<RaceModeDataTable>(m => m.RaceType == serverInfo.RaceType && m.RaceMatchType == serverInfo.MatchType);
            if (mode is not null)
            {
                mode = (RaceModeDataTable)mode.Clone();
                mode.EnableWaitingRoom = false;
                mode.HeadCount = 8;
            }

            ModeTableData = mode;
            var track = tables.GetDataTableOrNull<RaceTrackDataTable>(serverInfo.RaceTrackSN);
            if (track is not null)
            {
                track = (RaceTrackDataTable)track.Clone();
                track.LapCount = serverInfo.LapCount;
            }

            TrackTableData = track;
        }
        else
        {
            ModeTableData = tables.GetDataTableOrNull<RaceModeDataTable>(serverInfo.RaceModeSN);
            TrackTableData = tables.GetDataTableOrNull<RaceTrackDataTable>(serverInfo.RaceTrackSN);
        }

        if (ModeTableData is null && !TestInfo.IsTest)
            Engine.Log.Error($"[RaceStorage] no race mode row for mode {serverInfo.RaceModeSN} (custom {serverInfo.IsCustomRace})");
        if (TrackTableData is null) Engine.Log.Error($"[RaceStorage] no race track row {serverInfo.RaceTrackSN}");

        var room = new RaceRoomInfo
        {
            RoomID = serverInfo.RoomID,
            RoomChiefNo = serverInfo.ChiefNo,
            IsCustomRace = serverInfo.IsCustomRace,
            GimmickType = string.Empty,
            CointIdBegin = serverInfo.TimeAttackCointIdBegin,
            CointIdEnd = serverInfo.TimeAttackCointIdEnd,
        };
        if (TestInfo.IsTest)
        {
            room.RoomRaceType = TestInfo.RaceType;
            room.RoomMatchType = TestInfo.MatchType;
        }
        else if (ModeTableData is not null)
        {
            room.RoomRaceType = ModeTableData.RaceType;
            room.RoomMatchType = ModeTableData.RaceMatchType;
        }

        if (TrackTableData is not null) room.TotalLaps = TrackTableData.LapCount;
        RoomInfo = room;
        // The lobby world's PLAY asks for another item race of the match type last raced.
        if (room.RoomRaceType == RaceType.Item) UserData.Instance.LastBattleMatchType = room.RoomMatchType;

        StartingItemCubes = serverInfo.StartingItemBoxes ?? [];
        FillMyInfo(UserData.Instance.AccountSN);
        FillLoading();
        RequestAbilityData();
    }

    /// <summary>Asks for the ability data asset; it becomes <see cref="AbilityData"/> (initialised) when it arrives, also once the race runs.</summary>
    private static void RequestAbilityData() => _ = LoadAbilityData();

    private static async Task LoadAbilityData()
    {
        if (await Items.AbilityDataContainer.LoadAsync() is { } data) AbilityData = data;
    }

    /// <summary>The mode row (or a test race) and the track row the race needs are there.</summary>
    public static bool HasRequiredRows => (ModeTableData is not null || TestInfo.IsTest) && TrackTableData is not null;

    /// <summary>
    /// Takes the participants of a race set up without the server's facts (a drive on a track, tests): the list, the
    /// local user's role and one loading record each. The room stays as it is.
    /// </summary>
    public static void Initialize(IEnumerable<BattleUserInfo> participants)
    {
        BattleUserList = participants.Where(p => p is not null).ToList();
        FillMyInfo(UserData.Instance.AccountSN);
        FillLoading();
    }

    /// <summary>Makes the race a developer test race of that race and match type; the other test switches off.</summary>
    public static void InitializeTestInfo(RaceType raceType, RaceMatchType matchType) =>
        TestInfo = new RaceTestInfo { IsTest = true, RaceType = raceType, MatchType = matchType };

    /// <summary>Appends a participant record unless it is already listed.</summary>
    public static void AddUser(BattleUserInfo user)
    {
        if (user is not null && !BattleUserList.Contains(user)) BattleUserList.Add(user);
    }

    private static void FillMyInfo(long account)
    {
        var mine = BattleUserList.FirstOrDefault(u => u.No == account);
        MyInfo = mine is null
            ? new RaceMyInfo { AccountNo = account, UserType = UserType.Spectator, Team = TeamType.None }
            : new RaceMyInfo { AccountNo = account, UserType = UserType.Player, Team = mine.TeamType };
    }

    private static void FillLoading()
    {
        UserLoadingDic.Clear();
        UserLoadingOrder.Clear();
        var team = MyInfo.Team;
        var ordered = BattleUserList
            .OrderBy(u => u.No == MyInfo.AccountNo && MyInfo.UserType == UserType.Player ? 0 : 1)
            .ThenBy(u => team == TeamType.None ? (int)u.TeamType : u.TeamType == team ? 0 : 1);
        foreach (var p in ordered)
        {
            if (!UserLoadingDic.TryAdd(p.UserIndex, new UserLoadingInfo(p)))
            {
                Engine.Log.Error($"[RaceStorage] user index {p.UserIndex} is listed twice; the later participant has no loading record");
                continue;
            }

            UserLoadingOrder.Add(p.UserIndex);
        }

        // A party member's record in the party takes the driver the member races with.
        var party = ContentsInstanceDataManager.Party;
        if (!party.IsJoinedParty) return;
        foreach (var p in BattleUserList) party.ChangeMemberDriverData(p.No, p.DriverInfo);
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

    /// <summary>
    /// The racer of an index a server or peer message names, or none: an unknown index is logged as
    /// "[<paramref name="source"/>] a <paramref name="what"/> of unknown user N was ignored" and the message is skipped.
    /// </summary>
    public static ActorUser? FindNamedRacer(byte userIndex, string source, string what)
    {
        if (TryGetActor(userIndex, out var actor) && actor is not null) return actor;
        Engine.Log.Warning($"[{source}] a {what} of unknown user {userIndex} was ignored");
        return null;
    }

    /// <summary>The live actor of a user index.</summary>
    public static bool TryGetActor(byte userIndex, out ActorUser? actor)
    {
        if (UserDic.TryGetValue(userIndex, out var found) && Engine.EngineObject.Exists(found))
        {
            actor = found;
            return true;
        }

        actor = null;
        return false;
    }

    /// <summary>Makes the actor the camera's target when a participant record has its index; false otherwise (nothing changes).</summary>
    public static bool SetFollowCameraTargetActor(ActorUser? actor)
    {
        if (actor is null) return false;
        var record = BattleUserList.FirstOrDefault(u => u.UserIndex == actor.UserIndex);
        if (record is null) return false;
        CameraTargetVehicle = actor;
        FollowCameraTargetUserInfo = record;
        return true;
    }

    public static bool SetFollowCameraTargetActor(byte userIndex) =>
        TryGetActor(userIndex, out var actor) && SetFollowCameraTargetActor(actor);

    /// <summary>Chooses a new camera target after the followed racer left.</summary>
    public static void TargetMissing()
    {
        ActorUser? next = null;
        if (CameraTargetVehicle is { } current && Engine.EngineObject.Exists(current))
        {
            if (UserRankList.Count == 0) return;
            int r = current.Driving.CurRank;
            next = r >= 0 && r < UserCount ? UserRankList[r] : UserRankList[^1];
        }
        else
        {
            next = UserRankList.FirstOrDefault(u => Engine.EngineObject.Exists(u) && u.SceneObject.ActiveInHierarchy);
        }

        if (next is null) return;
        if (IsSpectator) HandToSpectatorCamera(next);
        else SetFollowCameraTargetActor(next);
    }

    /// <summary>
    /// A spectator's camera follows <paramref name="target"/> through the spectator camera manager (a change the
    /// spectator did not make); a racer without a participant record is still filmed.
    /// </summary>
    public static void HandToSpectatorCamera(ActorUser target)
    {
        Cameras.ObserverCameraManager.Instance.ChangeObserverCameraTarget(target, false);
        if (!ReferenceEquals(CameraTargetVehicle, target)) CameraTargetVehicle = target;
    }

    /// <summary>Stores the next round's track; a next round exists only while rounds remain.</summary>
    public static void SetNextRaceInfo(int raceTrackSN)
    {
        NextInfo.RaceTrackSN = raceTrackSN;
        NextInfo.HasNextRound = RoomInfo.CurrentMatch < RoomInfo.TotalMatch;
    }

    /// <summary>Sets up the next round on the next track: racers forgotten, the room kept but for its laps and round.</summary>
    public static void InitializeNextRace(DataTableManager? tables = null)
    {
        int track = NextInfo.RaceTrackSN;
        int round = RoomInfo.CurrentMatch;
        var old = RoomInfo;
        IsRacing = true;
        NextInfo = new NextRaceInfo();
        ClearRacerLists();
        TrackTableData = (tables ?? DataTableManager.Instance).GetDataTableOrNull<RaceTrackDataTable>(track);
        RoomInfo = new RaceRoomInfo
        {
            RoomID = old.RoomID,
            RoomChiefNo = old.RoomChiefNo,
            IsCustomRace = old.IsCustomRace,
            RoomRaceType = old.RoomRaceType,
            RoomMatchType = old.RoomMatchType,
            TotalMatch = old.TotalMatch,
            CurrentMatch = round + 1,
            TotalLaps = TrackTableData?.LapCount ?? old.TotalLaps,
        };
    }

    /// <summary>
    /// Ends the race state: every racer's object destroyed, the room, role, test switches and result reset, the lists
    /// emptied. The track row, the followed participant and the race clock keep their values until the next race.
    /// </summary>
    public static void Clear()
    {
        Sound.SoundManager.GetInstance?.BgmOnly(false);
        foreach (var user in UserRankList.ToArray())
            if (Engine.EngineObject.Exists(user)) Engine.EngineObject.Destroy(user.SceneObject);
        IsRacing = false;
        RoomInfo = new RaceRoomInfo();
        NextInfo = new NextRaceInfo();
        MyInfo = new RaceMyInfo();
        TestInfo = new RaceTestInfo();
        ResultInfo = new RaceResultInfo();
        ModeTableData = null;
        Me = null;
        MainCamera = null;
        DirectingCamera = null;
        AllUserLoadingComplete = false;
        BattleUserList = [];
        ClearRacerLists();
        StartingItemCubes = [];
        (AbilityData as Items.AbilityDataContainer)?.Clear();
        AbilityData = null;
        CameraTargetVehicle = null;
    }

    /// <summary>Empties the loading records and the racer lists.</summary>
    private static void ClearRacerLists()
    {
        UserLoadingDic.Clear();
        UserLoadingOrder.Clear();
        OtherUserList.Clear();
        LocalUserList.Clear();
        UserDic.Clear();
        UserRankList.Clear();
        LeaveUserQ.Clear();
    }

    /// <summary>A new result record (the race manager fills it).</summary>
    internal static void ResetResult() => ResultInfo = new RaceResultInfo();

    /// <summary>Forgets everything, the values <see cref="Clear"/> keeps included (a new runtime).</summary>
    private static void ResetForTests()
    {
        UserRankList.Clear(); // the racers' objects went with the old runtime
        Clear();
        TrackTableData = null;
        FollowCameraTargetUserInfo = null;
        ServerSyncTime = 0f;
    }
}
