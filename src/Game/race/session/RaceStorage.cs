using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>
/// The state of the one running race (a service of the runtime): the room, the local user's role, the participants as the server sent
/// them, the actors built for them and the lists that order them, the mode and track rows, the race clock and the
/// result. Filled by <see cref="Initialize(RaceServerInfo, DataTableManager?)"/> when the track information arrives,
/// emptied by <see cref="Clear"/>. Main thread only.
/// </summary>
public static class RaceStorage
{
    private sealed class State
    {
        public bool IsRacing;
        public RaceRoomInfo RoomInfo = new();
        public RaceMyInfo MyInfo = new();
        public RaceTestInfo TestInfo = new();
        public NextRaceInfo NextInfo = new();
        public RaceResultInfo ResultInfo = new();
        public RaceModeDataTable? ModeTableData;
        public RaceTrackDataTable? TrackTableData;
        public object? MainCamera;
        public object? DirectingCamera;
        public List<BattleUserInfo> BattleUserList = [];
        public readonly Dictionary<byte, UserLoadingInfo> UserLoadingDic = [];
        public readonly List<byte> UserLoadingOrder = [];
        public ActorPlayer? Me;
        public BattleUserInfo? FollowCameraTargetUserInfo;
        public readonly List<ActorUser> UserRankList = [];
        public readonly List<ActorUser> OtherUserList = [];
        public readonly List<ActorUser> LocalUserList = [];
        public readonly Dictionary<byte, ActorUser> UserDic = [];
        public readonly Queue<CachedLeaveUser> LeaveUserQ = new();
        public List<CubeCreateInfo> StartingItemCubes = [];
        public object? AbilityData;
        public bool AllUserLoadingComplete;
        public float ServerSyncTime;
        public ActorUser? CameraTargetVehicle;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>A race is set up: true after <see cref="Initialize(RaceServerInfo, DataTableManager?)"/>, false after <see cref="Clear"/>.</summary>
    public static bool IsRacing { get => S.IsRacing; set => S.IsRacing = value; }

    public static RaceRoomInfo RoomInfo { get => S.RoomInfo; private set => S.RoomInfo = value; }

    public static RaceMyInfo MyInfo { get => S.MyInfo; private set => S.MyInfo = value; }

    public static RaceTestInfo TestInfo { get => S.TestInfo; private set => S.TestInfo = value; }

    public static NextRaceInfo NextInfo { get => S.NextInfo; private set => S.NextInfo = value; }

    public static RaceResultInfo ResultInfo { get => S.ResultInfo; private set => S.ResultInfo = value; }

    /// <summary>The race's mode row (a changed copy in a custom race); none without one.</summary>
    public static RaceModeDataTable? ModeTableData { get => S.ModeTableData; set => S.ModeTableData = value; }

    /// <summary>The race's track row (a changed copy in a custom race); kept by <see cref="Clear"/> until the next race.</summary>
    public static RaceTrackDataTable? TrackTableData { get => S.TrackTableData; set => S.TrackTableData = value; }

    /// <summary>The race camera object; it stores itself here when created and clears it when destroyed.</summary>
    public static object? MainCamera { get => S.MainCamera; set => S.MainCamera = value; }

    /// <summary>The directing (cut-scene) camera object, when the scene has one.</summary>
    public static object? DirectingCamera { get => S.DirectingCamera; set => S.DirectingCamera = value; }

    /// <summary>The participants as the server sent them, without empty entries.</summary>
    public static List<BattleUserInfo> BattleUserList { get => S.BattleUserList; private set => S.BattleUserList = value; }

    public static Dictionary<byte, UserLoadingInfo> UserLoadingDic => S.UserLoadingDic;

    /// <summary>The local user's order of the loading records: self, then own team (or by team), then the others.</summary>
    public static List<byte> UserLoadingOrder => S.UserLoadingOrder;

    public static ActorPlayer? Me { get => S.Me; set => S.Me = value; }

    public static BattleUserInfo? FollowCameraTargetUserInfo { get => S.FollowCameraTargetUserInfo; private set => S.FollowCameraTargetUserInfo = value; }

    /// <summary>All racers in race order, the leader first.</summary>
    public static List<ActorUser> UserRankList => S.UserRankList;

    public static List<ActorUser> OtherUserList => S.OtherUserList;

    /// <summary>The racers this client simulates and reports.</summary>
    public static List<ActorUser> LocalUserList => S.LocalUserList;

    /// <summary>Racers by user index; each index is entered once.</summary>
    public static Dictionary<byte, ActorUser> UserDic => S.UserDic;

    public static Queue<CachedLeaveUser> LeaveUserQ => S.LeaveUserQ;

    public static List<CubeCreateInfo> StartingItemCubes { get => S.StartingItemCubes; private set => S.StartingItemCubes = value; }

    /// <summary>The vehicle ability data; none until loaded.</summary>
    public static object? AbilityData { get => S.AbilityData; set => S.AbilityData = value; }

    /// <summary>Every user has finished loading (the server said so, or the offline start).</summary>
    public static bool AllUserLoadingComplete { get => S.AllUserLoadingComplete; set => S.AllUserLoadingComplete = value; }

    /// <summary>The race clock: seconds since the race began by the server clock; negative before the start.</summary>
    public static float ServerSyncTime { get => S.ServerSyncTime; set => S.ServerSyncTime = value; }

    /// <summary>The vehicle the race camera follows; none without one.</summary>
    public static ActorUser? CameraTargetVehicle { get => S.CameraTargetVehicle; set => S.CameraTargetVehicle = value; }

    public static int UserCount => UserRankList.Count;

    public static bool IsTeamBattle => RoomInfo.RoomMatchType == RaceMatchType.Team;

    public static RaceMatchType MatchType => RoomInfo.RoomMatchType;

    public static RaceType RaceType => RoomInfo.RoomRaceType;

    /// <summary>The local user's account is the room chief's (or a developer test race runs).</summary>
    public static bool IsMyRoom
    {
        get
        {
            var s = S;
            return s.MyInfo.AccountNo == s.RoomInfo.RoomChiefNo || s.TestInfo.IsTest;
        }
    }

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
    public static ActorUser? FocusedUser
    {
        get
        {
            var s = S;
            return s.MyInfo.UserType == UserType.Player ? s.Me : s.CameraTargetVehicle;
        }
    }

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
        var s = S;
        s.IsRacing = true;
        s.NextInfo = new NextRaceInfo();
        s.AllUserLoadingComplete = false;
        ClearRacerLists();

        s.BattleUserList = serverInfo.UserList ?? [];
        s.BattleUserList.RemoveAll(u => u is null);

        if (serverInfo.IsCustomRace)
        {
            var modes = tables.GetDataTableList(nameof(RaceModeDataTable));
            var mode = modes?.Find<RaceModeDataTable>(m => m.RaceType == serverInfo.RaceType && m.RaceMatchType == serverInfo.MatchType);
            if (ExtensionFunctions.TryGetCloneTable(mode, out mode))
            {
                mode!.EnableWaitingRoom = false;
                mode.HeadCount = 8;
            }

            s.ModeTableData = mode;
            var track = tables.GetDataTableOrNull<RaceTrackDataTable>(serverInfo.RaceTrackSN);
            if (ExtensionFunctions.TryGetCloneTable(track, out track))
            {
                track!.LapCount = serverInfo.LapCount;
            }

            s.TrackTableData = track;
        }
        else
        {
            s.ModeTableData = tables.GetDataTableOrNull<RaceModeDataTable>(serverInfo.RaceModeSN);
            s.TrackTableData = tables.GetDataTableOrNull<RaceTrackDataTable>(serverInfo.RaceTrackSN);
        }

        if (s.ModeTableData is null && !s.TestInfo.IsTest)
            Engine.Log.Error($"[RaceStorage] no race mode row for mode {serverInfo.RaceModeSN} (custom {serverInfo.IsCustomRace})");
        if (s.TrackTableData is null) Engine.Log.Error($"[RaceStorage] no race track row {serverInfo.RaceTrackSN}");

        var room = new RaceRoomInfo
        {
            RoomID = serverInfo.RoomID,
            RoomChiefNo = serverInfo.ChiefNo,
            IsCustomRace = serverInfo.IsCustomRace,
            GimmickType = string.Empty,
            CointIdBegin = serverInfo.TimeAttackCointIdBegin,
            CointIdEnd = serverInfo.TimeAttackCointIdEnd,
        };
        if (s.TestInfo.IsTest)
        {
            room.RoomRaceType = s.TestInfo.RaceType;
            room.RoomMatchType = s.TestInfo.MatchType;
        }
        else if (s.ModeTableData is not null)
        {
            room.RoomRaceType = s.ModeTableData.RaceType;
            room.RoomMatchType = s.ModeTableData.RaceMatchType;
        }

        if (s.TrackTableData is not null) room.TotalLaps = s.TrackTableData.LapCount;
        s.RoomInfo = room;
        // The lobby world's PLAY asks for another item race of the match type last raced.
        if (room.RoomRaceType == RaceType.Item) UserData.Instance.LastBattleMatchType = room.RoomMatchType;

        s.StartingItemCubes = serverInfo.StartingItemBoxes ?? [];
        FillMyInfo(UserData.Instance.AccountSN);
        FillLoading();
        RequestAbilityData();
    }

    /// <summary>Asks for the ability data asset; it becomes <see cref="AbilityData"/> (initialised) when it arrives, also once the race runs.</summary>
    private static void RequestAbilityData() => _ = LoadAbilityData(S);

    // The data lands in the race state that asked for it, not in a later runtime's.
    private static async Task LoadAbilityData(State s)
    {
        if (await Items.AbilityDataContainer.LoadAsync() is { } data) s.AbilityData = data;
    }

    /// <summary>The mode row (or a test race) and the track row the race needs are there.</summary>
    public static bool HasRequiredRows
    {
        get
        {
            var s = S;
            return (s.ModeTableData is not null || s.TestInfo.IsTest) && s.TrackTableData is not null;
        }
    }

    /// <summary>
    /// Takes the participants of a race set up without the server's facts (a drive on a track, tests): the list, the
    /// local user's role and one loading record each. The room stays as it is.
    /// </summary>
    public static void Initialize(IEnumerable<BattleUserInfo> participants)
    {
        S.BattleUserList = participants.Where(p => p is not null).ToList();
        FillMyInfo(UserData.Instance.AccountSN);
        FillLoading();
    }

    /// <summary>Makes the race a developer test race of that race and match type; the other test switches off.</summary>
    public static void InitializeTestInfo(RaceType raceType, RaceMatchType matchType) =>
        TestInfo = new RaceTestInfo { IsTest = true, RaceType = raceType, MatchType = matchType };

    /// <summary>Appends a participant record unless it is already listed.</summary>
    public static void AddUser(BattleUserInfo user)
    {
        var list = S.BattleUserList;
        if (user is not null && !list.Contains(user)) list.Add(user);
    }

    private static void FillMyInfo(long account)
    {
        var s = S;
        var mine = s.BattleUserList.FirstOrDefault(u => u.No == account);
        s.MyInfo = mine is null
            ? new RaceMyInfo { AccountNo = account, UserType = UserType.Spectator, Team = TeamType.None }
            : new RaceMyInfo { AccountNo = account, UserType = UserType.Player, Team = mine.TeamType };
    }

    private static void FillLoading()
    {
        var s = S;
        var my = s.MyInfo;
        s.UserLoadingDic.Clear();
        s.UserLoadingOrder.Clear();
        var team = my.Team;
        var ordered = s.BattleUserList
            .OrderBy(u => u.No == my.AccountNo && my.UserType == UserType.Player ? 0 : 1)
            .ThenBy(u => team == TeamType.None ? (int)u.TeamType : u.TeamType == team ? 0 : 1);
        foreach (var p in ordered)
        {
            if (!s.UserLoadingDic.TryAdd(p.UserIndex, new UserLoadingInfo(p)))
            {
                Engine.Log.Error($"[RaceStorage] user index {p.UserIndex} is listed twice; the later participant has no loading record");
                continue;
            }

            s.UserLoadingOrder.Add(p.UserIndex);
        }

        // A party member's record in the party takes the driver the member races with.
        var party = ContentsInstanceDataManager.Party;
        if (!party.IsJoinedParty) return;
        foreach (var p in s.BattleUserList) party.ChangeMemberDriverData(p.No, p.DriverInfo);
    }

    /// <summary>Enters a built racer: Me or the others, the local list when this client simulates it, ranks and the index map.</summary>
    public static void Register(ActorUser user)
    {
        var s = S;
        if (user is ActorPlayer player) s.Me = player;
        else s.OtherUserList.Add(user);
        if (user is ActorPlayer || (IsMyRoom && user.UserInfo.PlayerType == PlayerType.AI)) s.LocalUserList.Add(user);
        s.UserRankList.Add(user);
        if (!s.UserDic.TryAdd(user.UserIndex, user))
            Engine.Log.Error($"[RaceStorage] user index {user.UserIndex} is already taken; the later racer is not indexed");
    }

    /// <summary>The live actor of a user index.</summary>
    public static bool TryGetActor(byte userIndex, out ActorUser? actor)
    {
        if (S.UserDic.TryGetValue(userIndex, out var found) && Engine.EngineObject.Exists(found))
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
        var s = S;
        var record = s.BattleUserList.FirstOrDefault(u => u.UserIndex == actor.UserIndex);
        if (record is null) return false;
        s.CameraTargetVehicle = actor;
        s.FollowCameraTargetUserInfo = record;
        return true;
    }

    public static bool SetFollowCameraTargetActor(byte userIndex) =>
        TryGetActor(userIndex, out var actor) && SetFollowCameraTargetActor(actor);

    /// <summary>Chooses a new camera target after the followed racer left.</summary>
    public static void TargetMissing()
    {
        var s = S;
        var ranks = s.UserRankList;
        ActorUser? next = null;
        if (s.CameraTargetVehicle is { } current && Engine.EngineObject.Exists(current))
        {
            if (ranks.Count == 0) return;
            int r = current.Driving.CurRank;
            next = r >= 0 && r < ranks.Count ? ranks[r] : ranks[^1];
        }
        else
        {
            next = ranks.FirstOrDefault(u => Engine.EngineObject.Exists(u) && u.SceneObject.ActiveInHierarchy);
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
        var s = S;
        if (!ReferenceEquals(s.CameraTargetVehicle, target)) s.CameraTargetVehicle = target;
    }

    /// <summary>Stores the next round's track; a next round exists only while rounds remain.</summary>
    public static void SetNextRaceInfo(int raceTrackSN)
    {
        var s = S;
        s.NextInfo.RaceTrackSN = raceTrackSN;
        s.NextInfo.HasNextRound = s.RoomInfo.CurrentMatch < s.RoomInfo.TotalMatch;
    }

    /// <summary>Sets up the next round on the next track: racers forgotten, the room kept but for its laps and round.</summary>
    public static void InitializeNextRace(DataTableManager? tables = null)
    {
        var s = S;
        int track = s.NextInfo.RaceTrackSN;
        int round = s.RoomInfo.CurrentMatch;
        var old = s.RoomInfo;
        s.IsRacing = true;
        s.NextInfo = new NextRaceInfo();
        ClearRacerLists();
        s.TrackTableData = (tables ?? DataTableManager.Instance).GetDataTableOrNull<RaceTrackDataTable>(track);
        s.RoomInfo = new RaceRoomInfo
        {
            RoomID = old.RoomID,
            RoomChiefNo = old.RoomChiefNo,
            IsCustomRace = old.IsCustomRace,
            RoomRaceType = old.RoomRaceType,
            RoomMatchType = old.RoomMatchType,
            TotalMatch = old.TotalMatch,
            CurrentMatch = round + 1,
            TotalLaps = s.TrackTableData?.LapCount ?? old.TotalLaps,
        };
    }

    /// <summary>
    /// Ends the race state: every racer's object destroyed, the room, role, test switches and result reset, the lists
    /// emptied. The track row, the followed participant and the race clock keep their values until the next race.
    /// </summary>
    public static void Clear()
    {
        Sound.SoundManager.GetInstance?.BgmOnly(false);
        var s = S;
        foreach (var user in s.UserRankList.ToArray())
            if (Engine.EngineObject.Exists(user)) Engine.EngineObject.Destroy(user.SceneObject);
        s.IsRacing = false;
        s.RoomInfo = new RaceRoomInfo();
        s.NextInfo = new NextRaceInfo();
        s.MyInfo = new RaceMyInfo();
        s.TestInfo = new RaceTestInfo();
        s.ResultInfo = new RaceResultInfo();
        s.ModeTableData = null;
        s.Me = null;
        s.MainCamera = null;
        s.DirectingCamera = null;
        s.AllUserLoadingComplete = false;
        s.BattleUserList = [];
        ClearRacerLists();
        s.StartingItemCubes = [];
        (s.AbilityData as Items.AbilityDataContainer)?.Clear();
        s.AbilityData = null;
        s.CameraTargetVehicle = null;
    }

    /// <summary>Empties the loading records and the racer lists.</summary>
    private static void ClearRacerLists()
    {
        var s = S;
        s.UserLoadingDic.Clear();
        s.UserLoadingOrder.Clear();
        s.OtherUserList.Clear();
        s.LocalUserList.Clear();
        s.UserDic.Clear();
        s.UserRankList.Clear();
        s.LeaveUserQ.Clear();
    }

    /// <summary>A new result record (the race manager fills it).</summary>
    internal static void ResetResult() => ResultInfo = new RaceResultInfo();
}
