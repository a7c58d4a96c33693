using Engine;
using Game.App;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleS2C = Game.Protocol.BattleS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

// The battle server's answers and notices, and the relayed peer events of a race.
public partial class ResponseWrapper
{
    private static readonly ResponseHandlerRow[] BattleRows =
    [
        ResponseHandlerRow.Of<NotifySceneLoadState>(BattleC2C.ProtocolCode.NOTIFY_SCENE_LOAD_STATE, nameof(OnSceneLoadState), static (_, m) => OnSceneLoadState(m)),
        ResponseHandlerRow.Of<NotifyReadySceneExpiredTime>(BattleS2C.ProtocolCode.NOTIFY_READY_SCENE_EXPIRED_TIME, nameof(OnNotifyReadySceneExpiredTime), static (w, m) => w.OnNotifyReadySceneExpiredTime(m)),
        ResponseHandlerRow.Of<NotifyBoostOn>(BattleC2C.ProtocolCode.NOTIFY_BOOST_ON, "OnBoostOn", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyBoostOff>(BattleC2C.ProtocolCode.NOTIFY_BOOST_OFF, "OnBoostOff", static (_, _) => { }),
        ResponseHandlerRow.Of<ResponseBattleConnection>(BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION, nameof(OnBattleConnection), static (w, m) => w.OnBattleConnection(m)),
        ResponseHandlerRow.Of<NotifyWaitingRoomActivation>(BattleS2C.ProtocolCode.NOTIFY_WAITING_ROOM_ACTIVATION, nameof(OnNotifyWaitingRoomActivation), static (_, m) => OnNotifyWaitingRoomActivation(m)),
        ResponseHandlerRow.Of<ResponseReady>(BattleS2C.ProtocolCode.RESPONSE_READY, "OnResponseReady", static (_, _) => { }),
        ResponseHandlerRow.Of<ResponseRecommandLobby>(BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY, nameof(OnRecommandLobby), static (w, m) => w.OnRecommandLobby(m)),
        ResponseHandlerRow.Of<NotifyStartLoad>(BattleS2C.ProtocolCode.NOTIFY_START_LOAD, nameof(OnNotifyStartLoad), static (w, m) => w.OnNotifyStartLoad(m)),
        ResponseHandlerRow.Of<ResponseRoomJoin>(BattleS2C.ProtocolCode.RESPONSE_ROOM_JOIN, nameof(OnRoomJoin), static (w, m) => w.OnRoomJoin(m)),
        ResponseHandlerRow.Of<NotifyRoomLeave>(BattleS2C.ProtocolCode.NOTIFY_ROOM_LEAVE, "OnRoomLeave", static (_, m) => RaceManager.GetInstance?.LeaveUser(m.UserIndex, m.MasterAccountSN)),
        ResponseHandlerRow.Of<NotifyChangeAI>(BattleS2C.ProtocolCode.NOTIFY_CHANGE_AI, "OnChangeAI", static (_, m) => RaceManager.GetInstance?.ChangePlayerToAI(m.UserIndex, m.MasterAccountSN)),
        ResponseHandlerRow.Of<NotifyChangeMaster>(BattleS2C.ProtocolCode.NOTIFY_CHANGE_MASTER, "OnChangeMaster", static (_, m) => RaceManager.GetInstance?.ChangeChief(m.MasterAccountSN)),
        ResponseHandlerRow.Of<ResponseGameSnapshot>(BattleS2C.ProtocolCode.RESPONSE_GAME_SNAPSHOT, "OnGameSnapshot", static (_, m) => RaceManager.GetInstance?.ResponseGameSnapshot(m)),
        ResponseHandlerRow.Of<NotifySceneLoadEnd>(BattleS2C.ProtocolCode.NOTIFY_SCENE_LOAD_END, "OnSceneLoadEnd", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyCarStart>(BattleS2C.ProtocolCode.NOTIFY_CAR_START, nameof(OnCarStart), static (_, m) => OnCarStart(m)),
        ResponseHandlerRow.Of<NotifyCheckeredFlag>(BattleS2C.ProtocolCode.NOTIFY_CHECKERED_FLAG, "OnCheckeredFlag", static (_, m) => RaceResponseHandlers.OnNotifyCheckeredFlag(m)),
        ResponseHandlerRow.Of<NotifyLap>(BattleS2C.ProtocolCode.NOTIFY_LAP, "OnLap", static (_, m) => RaceResponseHandlers.OnNotifyLap(m)),
        ResponseHandlerRow.Of<ResponseCollision>(BattleS2C.ProtocolCode.RESPONSE_COLLISION, "OnCollision", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyCollision>(BattleS2C.ProtocolCode.NOTIFY_COLLISION, "OnCollision", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyEscapeTouch>(BattleS2C.ProtocolCode.NOTIFY_ESCAPE_TOUCH, nameof(OnEscapeTouch), static (w, m) => w.OnEscapeTouch(m)),
        ResponseHandlerRow.Of<NotifyTrackInfo>(BattleS2C.ProtocolCode.NOTIFY_TRACK_INFO, nameof(OnTrackInfo), static (w, m) => w.OnTrackInfo(m)),
        ResponseHandlerRow.Of<NotifyRaceStartInfo>(BattleS2C.ProtocolCode.NOTIFY_RACE_START_INFO, nameof(OnyRaceStartInfo), static (w, m) => w.OnyRaceStartInfo(m)),
        ResponseHandlerRow.Of<NotifyRaceResult>(BattleS2C.ProtocolCode.NOTIFY_RACE_RESULT, nameof(OnRaceResult), static (w, m) => w.OnRaceResult(m)),
        ResponseHandlerRow.Of<NotifyKickout>(BattleS2C.ProtocolCode.NOTIFY_KICKOUT, "OnKickout", static (_, _) => RaceManager.SetRaceState(RaceManager.RaceState.EXCEPTION, ClientErrorCode.RACE_KICK_OUT).Forget()),
        ResponseHandlerRow.Of<NotifyPositionList>(BattleS2C.ProtocolCode.NOTIFY_POSITION_LIST, nameof(OnPositionList), static (_, m) => OnPositionList(m)),
        ResponseHandlerRow.Of<NotifyTimeAttackResult>(BattleS2C.ProtocolCode.NOTIFY_TIME_ATTACK_RESULT, "OnNotifyTimeAttackResult", static (_, m) => RaceManager.GetInstance?.SetTimeAttackResult(m)),
        // The podium's add-friend answer: the sent request is kept, then the popup's pair hears it.
        ResponseHandlerRow.Of<ResponseFriendInvitation>(BattleS2C.ProtocolCode.RESPONSE_FRIEND_INVITATION, "OnFriendInvitation", static (w, m) => w.State(m, m.ResponseCode, () => Friends.AddSentFriendRequesting(m.FriendRequest))),
        // The race scene's listeners act on these (hits, respawns, gimmicks, flights).
        ResponseHandlerRow.Of<NotifyWayPointReset>(BattleS2C.ProtocolCode.NOTIFY_WAY_POINT_RESET, "OnWayPointReset", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyExplosionEnd>(BattleS2C.ProtocolCode.NOTIFY_EXPLOSION_END, "OnExplosionEnd", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyImmuneEnd>(BattleS2C.ProtocolCode.NOTIFY_IMMUNE_END, "OnImmuneEnd", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyGimmickCollision>(BattleC2C.ProtocolCode.NOTIFY_GIMMICK_COLLISION, "OnGimmickCollision", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyGimmickEffectEnd>(BattleS2C.ProtocolCode.NOTIFY_GIMMICK_EFFECT_END, "OnGimmickEffectEnd", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyFlightPosition>(BattleC2C.ProtocolCode.NOTIFY_FLIGHT_POSITION, "OnFlightPosition", static (_, m) => RaceManager.GetInstance?.SyncFlight.ReceiveFlightPosition(m.UserIndex, m.IsShortcut, m.StartWayPoint, m.MoveDistance, m.Time)),
    ];

    /// <summary>Back on the lobby after a custom race: the room is named again and joined with the player's gear.</summary>
    private static void RejoinCustomRoom(Protocol.Data.CustomRaceLobbyReconnection back)
    {
        ContentsInstanceDataManager.CustomRaceRoom.RoomID = back.RoomID;
        CustomRaceRoomData.RequestJoin(back.RoomID, back.Password);
    }

    private static void OnSceneLoadState(NotifySceneLoadState notify)
    {
        if (!RaceStorage.UserLoadingDic.TryGetValue(notify.UserIndex, out var loading)) return;
        loading.SetLoadingData(notify.Progress, loading.Latency);
        loading.UpdateNetworkLoadingProgress?.Invoke(notify.Progress, 1);
    }

    private static void OnNotifyWaitingRoomActivation(NotifyWaitingRoomActivation notify)
    {
        RaceStorage.RoomInfo.EnableWaitingRoom = notify.EnableWaitingRoom;
        if (notify.EnableWaitingRoom) LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.WaitingRoom);
    }

    /// <summary>A racer's start-boost grade; the racer must exist (an unknown index fails the lookup, and the library reports it).</summary>
    private static void OnCarStart(NotifyCarStart notify) => RaceStorage.UserDic[notify.UserIndex].Driving.StartBoostType = notify.Boost;

    /// <summary>Each pose goes to its racer with its time pair; an entry without a pair or without a racer is skipped.</summary>
    private static void OnPositionList(NotifyPositionList notify)
    {
        foreach (var p in notify.Positions)
        {
            if (p is null || !notify.TimeInfo.TryGetValue(p.UserIndex, out var pair) || pair is null) continue;
            if (!RaceStorage.TryGetActor(p.UserIndex, out var actor)) continue;
            actor!.SyncController.SetNotifyPosition(p.Key, pair.Item1, pair.Item2, p.Position, p.Rotation, p.Velocity, p.AngularVelocity, p.RaceDistance);
        }
    }

    private void OnEscapeTouch(NotifyEscapeTouch notify) => InvokeResponssSuccessCallBack(notify.GetPacketID(), notify.RemainingTime, false);

    /// <summary>
    /// The race's result. A custom race whose result names a sound lobby address moves to that lobby and asks to
    /// rejoin the room there; a custom race without one, or with an address that fails the check, ends as a plain
    /// race. Then the result is stored, the ending opens, the progress notices start again and, unless the race is
    /// still a custom one, the league notice is added.
    /// </summary>
    private void OnRaceResult(NotifyRaceResult notify)
    {
        var room = RaceStorage.RoomInfo;
        if (room.IsCustomRace)
        {
            var back = notify.CustomRaceLobbyReconnection;
            if (back is not null && !IsLobbyAddress(back.LobbyDomain, back.LobbyPort))
            {
                Debug.LogError($"[ResponseWrapper] the custom race's lobby address {back.LobbyDomain}:{back.LobbyPort} was refused; the race ends without reconnection");
                back = null;
            }
            if (back is not null)
            {
                RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_RECONNECTION, _ => RejoinCustomRoom(back), null);
                Net.NetworkManager.GetInstance?.Connect(back.LobbyDomain!, back.LobbyPort, Net.ServerType.Lobby, true);
            }
            else
            {
                room.IsCustomRace = false;
                ContentsInstanceDataManager.CustomRaceRoom.Clear();
            }
        }
        RaceManager.GetInstance?.SetRaceResult(notify.EndDatas, notify.RewardExp, notify.LeagueScore);
        RaceManager.SetNextToStateCondition(RaceManager.RaceState.ENDING);
        var notices = ContentsInstanceDataManager.ProgressNoticeDatas;
        notices.ClearProgressNoticeData();
        if (!room.IsCustomRace && RaceStorage.Me is not null) notices.AddLeagueProgressDatas(notify.LeagueScore);
    }

    /// <summary>A lobby address the client connects to: a host name or address without scheme, path or port, and a port of 1 to 65,535.</summary>
    public static bool IsLobbyAddress(string? host, int port) =>
        port is >= 1 and <= 65_535 && !string.IsNullOrWhiteSpace(host) && Uri.CheckHostName(host) != UriHostNameType.Unknown;

    /// <summary>
    /// The battle login: any answer means the battle server is reached, so the connection flag goes on whatever the
    /// code; success gets null, failure the boxed code (every failure side shows its error and returns to the login,
    /// which clears the flag).
    /// </summary>
    private void OnBattleConnection(ResponseBattleConnection response)
    {
        const int code = BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION;
        GameManager.isServerConnected = true;
        if (response.ResponseCode == ResponseCode.Success) InvokeResponssSuccessCallBack(code, null, true);
        else InvokeResponssFailureCallBack(code, response.ResponseCode, true);
    }

    /// <summary>The waiting room's end, a date of unspecified kind; ticks outside the calendar are ignored and logged. Its listener stays.</summary>
    private void OnNotifyReadySceneExpiredTime(NotifyReadySceneExpiredTime notify)
    {
        if (notify.Ticks is >= 0 and <= 3_155_378_975_999_999_999) RaceStorage.RoomInfo.WaitingEndTime = new DateTime(notify.Ticks);
        else Debug.LogError($"[ResponseWrapper] a waiting room end of {notify.Ticks} ticks was ignored");
        InvokeResponssSuccessCallBack(notify.GetPacketID(), notify, false);
    }

    /// <summary>
    /// The lobby to go back to. Success goes to the registered callback; a failure is logged and asked again at once,
    /// as often as it fails, with the callback left in place for the next answer (no failure side is called).
    /// </summary>
    private void OnRecommandLobby(ResponseRecommandLobby response)
    {
        if (response.ResponseCode == ResponseCode.Success)
        {
            InvokeResponssSuccessCallBack(BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY, response, true);
            return;
        }
        Debug.LogError($"Not Found Lobby Server.... ({CodeName(response.ResponseCode)})");
        ClientRequest.Send(new RequestRecommandLobby(), false);
    }

    /// <summary>With a waiting room or in a custom race only the 2010 callback runs; otherwise the track scene loads.</summary>
    private void OnNotifyStartLoad(NotifyStartLoad notify)
    {
        var room = RaceStorage.RoomInfo;
        if (room.EnableWaitingRoom || room.IsCustomRace) InvokeResponssSuccessCallBack(notify.GetPacketID(), notify, true);
        else if (RaceStorage.TrackTableData is { } track) LoadingSceneController.LoadScene(track.PrefabName, false);
    }

    /// <summary>A refused join reports failure under 2011; an accepted one reports nothing until the track information.</summary>
    private void OnRoomJoin(ResponseRoomJoin response)
    {
        if (response.ResponseCode != ResponseCode.Success)
            InvokeResponssFailureCallBack(BattleS2C.ProtocolCode.RESPONSE_ROOM_JOIN, response.ResponseCode, true);
    }

    /// <summary>The room's track: fills the race storage, then reports the join's success under 2011.</summary>
    private void OnTrackInfo(NotifyTrackInfo notify)
    {
        RaceStorage.Initialize(RaceServerInfo.From(notify));
        InvokeResponssSuccessCallBack(BattleS2C.ProtocolCode.RESPONSE_ROOM_JOIN, notify, true);
    }

    private void OnyRaceStartInfo(NotifyRaceStartInfo notify)
    {
        RaceStartInfoReceiver.Receive(notify);
        InvokeResponssSuccessCallBack(notify.GetPacketID(), notify, true);
    }
}
