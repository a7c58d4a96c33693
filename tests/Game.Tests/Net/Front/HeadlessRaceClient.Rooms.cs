using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;

namespace Game.Tests.Net.Front;

/// <summary>
/// The custom room road of a headless client: create or join a room by name and password through the lobby, get
/// ready, start as the master, follow the start push to the battle server, and read the room and the race's custom
/// data as the dispatcher stored them.
/// </summary>
public sealed partial class HeadlessRaceClient
{
    private bool _roomWatched;

    private void WatchRooms()
    {
        if (_roomWatched) return;
        _roomWatched = true;
        var w = _network!.ResponseWrapper;
        Watch<ResponseCustomRaceLobbyCreate>(w);
        Watch<ResponseCustomRaceLobbyJoin>(w);
        Watch<NotifyCustomRaceLobbySummary>(w);
        Watch<NotifyCustomRaceLobbyStart>(w);
        Watch<NotifyStartLoad>(w);
        Watch<NotifyWaitingRoomActivation>(w);
        Watch<NotifyReadySceneExpiredTime>(w);
        Watch<NotifyReady>(w);
    }

    private void Watch<T>(ResponseWrapper wrapper) where T : class, IPacket, new() => wrapper.AddCallback<T>(new T().GetPacketID(), _seen.Enqueue);

    /// <summary>Creates a room; its answer's password and the name then join it, as the create popup does.</summary>
    public bool CreateRoom(string name, string password)
    {
        WatchRooms();
        return _network!.Request(new RequestCustomRaceLobbyCreate { LobbyName = name, Password = password }, false);
    }

    public bool Created => Seen<ResponseCustomRaceLobbyCreate>().Any(r => r.ResponseCode == ResponseCode.Success);

    /// <summary>Joins a room by its name (room 0) and password, with the selected car and driver.</summary>
    public bool JoinRoom(string name, string password)
    {
        WatchRooms();
        var info = UserData.Instance.UserInfo;
        return _network!.Request(new RequestCustomRaceLobbyJoin
        {
            RoomID = 0, LobbyName = name, Password = password, VehicleSN = info.SelectedVehicleItemSN, DriverSN = info.SelectedDriverItemSN,
        }, false);
    }

    /// <summary>The answer codes of this client's joins, in order.</summary>
    public int[] JoinAnswers() => [.. Seen<ResponseCustomRaceLobbyJoin>().Select(j => (int)j.ResponseCode)];

    /// <summary>The room as the dispatcher keeps it: its id, members by slot, ready bits and master.</summary>
    public long RoomID => ContentsInstanceDataManager.CustomRaceRoom.RoomID;

    public string[] RoomMembers() => [.. ContentsInstanceDataManager.CustomRaceRoom.Members.Where(m => m.AccountSN != 0).OrderBy(m => m.UserIndex).Select(m => $"{m.UserIndex}:{m.Nickname}")];

    public int RoomReadyFlag => ContentsInstanceDataManager.CustomRaceRoom.ReadyFlag;

    public bool AmIMaster => ContentsInstanceDataManager.CustomRaceRoom.AmIMaster;

    public bool ReadyInRoom() => _network!.Request(new RequestCustomRaceLobbyReady(), false);

    public bool SetTeamMode() => _network!.Request(new NotificationCustomRaceLobbyModeChange { RaceType = Game.Protocol.Enums.RaceType.Item, RaceMatchType = Game.Protocol.Enums.RaceMatchType.Team }, false);

    public bool SetTrack(int trackSN) => _network!.Request(new NotificationCustomRaceLobbyTrackChange { TrackSN = trackSN }, false);

    public bool SetLaps(byte laps) => _network!.Request(new NotificationCustomRaceLobbyLapChange { Lap = laps }, false);

    public bool StartRoom() => _network!.Request(new RequestCustomRaceLobbyStart(), false);

    /// <summary>The battle port of the room's start push; 0 before it.</summary>
    public int StartPort => Seen<NotifyCustomRaceLobbyStart>().Select(s => s.BattleServerPort).FirstOrDefault();

    public bool StartLoadArrived => Seen<NotifyStartLoad>().Any();

    /// <summary>The race as the track info set it up: custom or not, track, match type, laps, and each racer's index, team and driver.</summary>
    public (bool Custom, int Track, string Match, int Laps) Race()
    {
        var track = Seen<NotifyTrackInfo>().Single();
        return (RaceStorage.RoomInfo.IsCustomRace, track.RaceTrackID, track.TrackCustomData?.MatchType.ToString() ?? "none", track.TrackCustomData?.LapCount ?? 0);
    }

    public string[] Racers() => [.. Seen<NotifyTrackInfo>().Single().BattleUserInfo.OrderBy(u => u.UserIndex)
        .Select(u => $"{u.UserIndex}:{u.NickName}:team{u.TeamType}:driver{u.DriverInfo.SerialNo}:type{u.PlayerType}")];

    /// <summary>The waiting room as the battle server opened it: activation, deadlines heard, ready notices by user index.</summary>
    public (bool Open, int Deadlines, byte[] Ready) WaitingRoom() =>
        (Seen<NotifyWaitingRoomActivation>().Any(a => a.EnableWaitingRoom), Seen<NotifyReadySceneExpiredTime>().Count(), [.. Seen<NotifyReady>().Select(r => r.UserIndex)]);

    public void WatchWaitingRoom() => WatchRooms();

    public bool ChangeDriverInWaitingRoom(int driver) => _network!.Request(new NotificationChangeDriver { DriverSN = driver }, false);

    public bool ReadyInWaitingRoom(int driver, int vehicle) => _network!.Request(new RequestReady { SelectedDriverItemSN = driver, SelectedVehicleItemSN = vehicle }, false);
}
