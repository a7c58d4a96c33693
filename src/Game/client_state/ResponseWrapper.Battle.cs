using Engine;
using Game.App;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.ClientState;

// The battle server's answers and notices, and the relayed peer events of a race.
public partial class ResponseWrapper
{
    /// <summary>How often a failed lobby recommendation is asked again before the failure side is told.</summary>
    public const int RecommandLobbyRetryLimit = 3;

    /// <summary>Seconds between two recommendation requests after a failure.</summary>
    public const float RecommandLobbyRetryDelay = 1f;

    private int _recommandLobbyRetries;

    private static readonly ResponseHandlerRow[] BattleRows =
    [
        ResponseHandlerRow.Of<NotifySceneLoadState>(BattleC2C.ProtocolCode.NOTIFY_SCENE_LOAD_STATE, "OnSceneLoadState", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyReadySceneExpiredTime>(BattleS2C.ProtocolCode.NOTIFY_READY_SCENE_EXPIRED_TIME, nameof(OnNotifyReadySceneExpiredTime), static (w, m) => w.OnNotifyReadySceneExpiredTime(m)),
        ResponseHandlerRow.Of<NotifyBoostOn>(BattleC2C.ProtocolCode.NOTIFY_BOOST_ON, "OnBoostOn", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyBoostOff>(BattleC2C.ProtocolCode.NOTIFY_BOOST_OFF, "OnBoostOff", static (_, _) => { }),
        ResponseHandlerRow.Of<ResponseBattleConnection>(BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION, nameof(OnBattleConnection), static (w, m) => w.OnBattleConnection(m)),
        ResponseHandlerRow.Of<NotifyWaitingRoomActivation>(BattleS2C.ProtocolCode.NOTIFY_WAITING_ROOM_ACTIVATION, "OnNotifyWaitingRoomActivation", static (_, _) => { }),
        ResponseHandlerRow.Of<ResponseReady>(BattleS2C.ProtocolCode.RESPONSE_READY, "OnResponseReady", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyReady>(BattleS2C.ProtocolCode.NOTIFY_READY, "OnNotifyReady", static (_, _) => { }),
        ResponseHandlerRow.Of<ResponseRecommandLobby>(BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY, nameof(OnRecommandLobby), static (w, m) => w.OnRecommandLobby(m)),
        ResponseHandlerRow.Of<NotifyStartLoad>(BattleS2C.ProtocolCode.NOTIFY_START_LOAD, nameof(OnNotifyStartLoad), static (w, m) => w.OnNotifyStartLoad(m)),
        ResponseHandlerRow.Of<ResponseRoomJoin>(BattleS2C.ProtocolCode.RESPONSE_ROOM_JOIN, nameof(OnRoomJoin), static (w, m) => w.OnRoomJoin(m)),
        ResponseHandlerRow.Of<NotifySceneLoadEnd>(BattleS2C.ProtocolCode.NOTIFY_SCENE_LOAD_END, "OnSceneLoadEnd", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyCarStart>(BattleS2C.ProtocolCode.NOTIFY_CAR_START, "OnCarStart", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyTrackInfo>(BattleS2C.ProtocolCode.NOTIFY_TRACK_INFO, nameof(OnTrackInfo), static (w, m) => w.OnTrackInfo(m)),
        ResponseHandlerRow.Of<NotifyRaceStartInfo>(BattleS2C.ProtocolCode.NOTIFY_RACE_START_INFO, nameof(OnyRaceStartInfo), static (w, m) => w.OnyRaceStartInfo(m)),
        ResponseHandlerRow.Of<NotifyPositionList>(BattleS2C.ProtocolCode.NOTIFY_POSITION_LIST, "OnPositionList", static (_, _) => { }),
    ];

    /// <summary>The battle login: any answer sets the connection flag from its code; success gets null, failure the boxed code.</summary>
    private void OnBattleConnection(ResponseBattleConnection response)
    {
        const int code = BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION;
        GameManager.isServerConnected = response.ResponseCode == ResponseCode.Success;
        if (response.ResponseCode == ResponseCode.Success) InvokeResponssSuccessCallBack(code, null, true);
        else InvokeResponssFailureCallBack(code, response.ResponseCode, true);
    }

    private void OnNotifyReadySceneExpiredTime(NotifyReadySceneExpiredTime notify) =>
        InvokeResponssSuccessCallBack(notify.GetPacketID(), notify, false);

    /// <summary>
    /// The lobby to go back to. A failure asks again after <see cref="RecommandLobbyRetryDelay"/>, at most
    /// <see cref="RecommandLobbyRetryLimit"/> times in a row; then the failure side gets the boxed code.
    /// </summary>
    private void OnRecommandLobby(ResponseRecommandLobby response)
    {
        const int code = BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY;
        if (response.ResponseCode == ResponseCode.Success)
        {
            _recommandLobbyRetries = 0;
            InvokeResponssSuccessCallBack(code, response, true);
            return;
        }
        Debug.LogError($"Not Found Lobby Server.... ({CodeName(response.ResponseCode)})");
        if (_recommandLobbyRetries >= RecommandLobbyRetryLimit)
        {
            _recommandLobbyRetries = 0;
            InvokeResponssFailureCallBack(code, response.ResponseCode, true);
            return;
        }
        _recommandLobbyRetries++;
        AskLobbyAgain().Forget();
    }

    private static async Task AskLobbyAgain()
    {
        if (EngineRuntime.HasCurrent) await Tasks.Delay(RecommandLobbyRetryDelay, realtime: true);
        ClientRequest.Send(new RequestRecommandLobby(), false);
    }

    private void OnNotifyStartLoad(NotifyStartLoad notify) => InvokeResponssSuccessCallBack(notify.GetPacketID(), notify, true);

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

    private void OnyRaceStartInfo(NotifyRaceStartInfo notify) => InvokeResponssSuccessCallBack(notify.GetPacketID(), notify, true);
}
