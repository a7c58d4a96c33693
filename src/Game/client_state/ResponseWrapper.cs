using System.Reflection;
using Game.App;
using Game.Core;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleC2S = Game.Protocol.BattleC2S;
using BattleS2C = Game.Protocol.BattleS2C;
using CommonS2C = Game.Protocol.CommonS2C;
using LobbyC2C = Game.Protocol.LobbyC2C;
using LobbyC2S = Game.Protocol.LobbyC2S;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

/// <summary>
/// The dispatcher of server answers and pushes. Its methods marked with <see cref="ProtocolMethodAttribute"/> are
/// registered with each peer's client for the codes of that client's receive and relayed bands; each hands its
/// message to the callbacks that screens and services added for the code. Stand-in for the client state's dispatcher:
/// it receives the connection answers (keeping the account and session key of the lobby login, and setting the game
/// manager's connected flag) and the race room messages (the track information sets up the race storage); the client
/// state grows it with the rest. Handlers run on the main thread (the job queue's drain).
/// </summary>
public class ResponseWrapper
{
    private readonly Dictionary<int, List<Delegate>> _callbacks = new();

    /// <summary>Adds a callback for the message of <paramref name="code"/>; it runs on the main thread.</summary>
    public void AddCallback<T>(int code, Action<T> callback)
        where T : class, IPacket
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_callbacks.TryGetValue(code, out var list)) _callbacks[code] = list = new List<Delegate>();
        list.Add(callback);
    }

    public void RemoveCallback<T>(int code, Action<T> callback)
        where T : class, IPacket
    {
        if (_callbacks.TryGetValue(code, out var list)) list.Remove(callback);
    }

    public int CallbackCount(int code) => _callbacks.TryGetValue(code, out var list) ? list.Count : 0;

    /// <summary>
    /// Registers every marked method whose code lies in one of the client's receive bands or in its relayed band.
    /// A marked method that does not take exactly one message and return nothing fails the whole registration
    /// (logged with its name; nothing is registered) and the answer is false.
    /// </summary>
    public bool RegisterReceiveFunction(QNClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var found = new List<(MethodInfo Method, ProtocolMethodAttribute Attribute, Type PacketType)>();
        foreach (var method in GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            foreach (var attribute in method.GetCustomAttributes<ProtocolMethodAttribute>(inherit: true))
            {
                if (!Receives(client, attribute.Command)) continue;
                var parameters = method.GetParameters();
                if (parameters.Length != 1 || method.ReturnType != typeof(void))
                {
                    Debug.LogError($"[ResponseWrapper] {method.Name} cannot receive protocol {attribute.Command}: a receiving method takes one message and returns nothing.");
                    Debug.LogException(new InvalidOperationException($"{GetType().Name}.{method.Name} has {parameters.Length} parameter(s) and returns {method.ReturnType.Name}."));
                    return false;
                }
                found.Add((method, attribute, parameters[0].ParameterType));
            }
        }
        try
        {
            foreach (var (method, attribute, packetType) in found)
            {
                client.On(attribute.Command, new MessageHanderWithTESSIL
                {
                    TargetObject = this,
                    Method = method,
                    PacketType = packetType,
                    IgnoreTrace = attribute.IgnoreTrace,
                });
            }
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError("[ResponseWrapper] Receive registration failed.");
            Debug.LogException(e);
            return false;
        }
        return true;
    }

    /// <summary>Runs the callbacks added for the message's code, in the order added.</summary>
    protected void Dispatch<T>(T packet)
        where T : class, IPacket
    {
        if (!_callbacks.TryGetValue(packet.GetPacketID(), out var list) || list.Count == 0) return;
        foreach (var callback in list.ToArray())
        {
            if (callback is Action<T> typed) typed(packet);
        }
    }

    private static bool Receives(QNClient client, int code)
    {
        if (client.BypassProtocolBandwidth?.Exists(code) == true) return true;
        if (client.ReceiveProtocolBandwidths is not { } bands) return false;
        foreach (var band in bands)
        {
            if (band.Exists(code)) return true;
        }
        return false;
    }

    // ---- lobby connection ----------------------------------------------------------------------------------------

    [ProtocolMethod(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_CONNECTION, false)]
    private void OnResponseLobbyConnection(ResponseLobbyConnection response)
    {
        if (response.ResponseCode == ResponseCode.Success)
        {
            UserData.Instance.AccountSN = response.AccountSN;
            UserData.Instance.SessionKey = response.SessionKey;
            GameManager.isServerConnected = true;
        }
        Dispatch(response);
    }

    [ProtocolMethod(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_RECONNECTION, false)]
    private void OnResponseLobbyReconnection(ResponseLobbyReconnection response) => Dispatch(response);

    // ---- battle connection and race room -----------------------------------------------------------------------

    [ProtocolMethod(BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION, false)]
    private void OnResponseBattleConnection(ResponseBattleConnection response)
    {
        // Any answer, refusal included, shows that the battle server is there.
        GameManager.isServerConnected = true;
        Dispatch(response);
    }

    [ProtocolMethod(BattleS2C.ProtocolCode.RESPONSE_ROOM_JOIN, false)]
    private void OnResponseRoomJoin(ResponseRoomJoin response) => Dispatch(response);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_TRACK_INFO, false)]
    private void OnNotifyTrackInfo(NotifyTrackInfo notify)
    {
        RaceStorage.Initialize(RaceServerInfo.From(notify));
        Dispatch(notify);
    }

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_WAITING_ROOM_ACTIVATION, false)]
    private void OnNotifyWaitingRoomActivation(NotifyWaitingRoomActivation notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_READY_SCENE_EXPIRED_TIME, false)]
    private void OnNotifyReadySceneExpiredTime(NotifyReadySceneExpiredTime notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.RESPONSE_READY, false)]
    private void OnResponseReady(ResponseReady response) => Dispatch(response);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_READY, false)]
    private void OnNotifyReady(NotifyReady notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_START_LOAD, false)]
    private void OnNotifyStartLoad(NotifyStartLoad notify) => Dispatch(notify);

    [ProtocolMethod(BattleC2C.ProtocolCode.NOTIFY_SCENE_LOAD_STATE, true)]
    private void OnNotifySceneLoadState(NotifySceneLoadState notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_SCENE_LOAD_END, false)]
    private void OnNotifySceneLoadEnd(NotifySceneLoadEnd notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_RACE_START_INFO, false)]
    private void OnNotifyRaceStartInfo(NotifyRaceStartInfo notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_CAR_START, false)]
    private void OnNotifyCarStart(NotifyCarStart notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_POSITION_LIST, true)]
    private void OnNotifyPositionList(NotifyPositionList notify) => Dispatch(notify);

    [ProtocolMethod(BattleC2C.ProtocolCode.NOTIFY_BOOST_ON, true)]
    private void OnNotifyBoostOn(NotifyBoostOn notify) => Dispatch(notify);

    [ProtocolMethod(BattleC2C.ProtocolCode.NOTIFY_BOOST_OFF, true)]
    private void OnNotifyBoostOff(NotifyBoostOff notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_CHECKERED_FLAG, false)]
    private void OnNotifyCheckeredFlag(NotifyCheckeredFlag notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_LAP, false)]
    private void OnNotifyLap(NotifyLap notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.NOTIFY_RACE_RESULT, false)]
    private void OnNotifyRaceResult(NotifyRaceResult notify) => Dispatch(notify);

    [ProtocolMethod(BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY, false)]
    private void OnResponseRecommandLobby(ResponseRecommandLobby response) => Dispatch(response);
}
