using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>
/// The static state of the running race: the racers and the room. Stand-in for the race storage: the racers, the room
/// and the track row the actors read; the race session will fill it from the room messages.
/// </summary>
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

    /// <summary>The race's track row (a copy with the room's lap count in a custom race); none without one.</summary>
    public static RaceTrackDataTable? TrackTableData { get; set; }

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

    /// <summary>
    /// Sets up a race from the server's track information: the track row of its track (a copy with the room's lap
    /// count in a custom race), the room (id, chief, race and match type of a custom race, the track row's laps) and
    /// one loading record per participant. Main thread; called by the track-information handler.
    /// </summary>
    public static void Initialize(RaceServerInfo serverInfo, DataTableManager? tables = null)
    {
        ArgumentNullException.ThrowIfNull(serverInfo);
        var track = (tables ?? DataTableManager.Instance).GetDataTableOrNull<RaceTrackDataTable>(serverInfo.RaceTrackSN);
        if (track is not null && serverInfo.IsCustomRace)
        {
            track = (RaceTrackDataTable)track.Clone();
            track.LapCount = serverInfo.LapCount;
        }

        TrackTableData = track;
        RoomInfo = new RaceRoomInfo
        {
            RoomID = serverInfo.RoomID,
            RoomChiefNo = serverInfo.ChiefNo,
            IsCustomRace = serverInfo.IsCustomRace,
        };
        if (serverInfo.IsCustomRace)
        {
            RoomInfo.RoomRaceType = serverInfo.RaceType;
            RoomInfo.MatchType = serverInfo.MatchType;
        }

        if (track is not null) RoomInfo.TotalLaps = track.LapCount;
        IsRacing = true;
        Initialize(serverInfo.UserList.Where(u => u is not null));
    }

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
        TrackTableData = null;
        IsSpectator = false;
        IsRacing = false;
        ServerSyncTime = 0f;
        CameraTargetVehicle = null;
    }
}
