using Engine;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The flow from a lobby into the battle room a match or a room start names: the move to the battle server, then
/// the room join. Main thread; the answers come through the dispatcher's callbacks.
/// </summary>
public static class BattleRoomFlow
{
    /// <summary>
    /// Moves the connection to the battle server at <paramref name="host"/>:<paramref name="port"/>; its answer goes to
    /// <paramref name="connected"/> or <paramref name="failed"/>. An address that is no host and port reaches no server:
    /// it is logged under <paramref name="owner"/> and fails at once with <see cref="ResponseCode.InvalidRequest"/>.
    /// </summary>
    /// <returns>Whether the move started.</returns>
    public static bool Connect(string owner, string? host, int port, OnResponseParamCall connected, OnResponseParamCall failed)
    {
        if (!ResponseWrapper.IsLobbyAddress(host, port))
        {
            Log.Error($"[{owner}] the battle address {host}:{port} was refused");
            failed(ResponseCode.InvalidRequest);
            return false;
        }
        ClientRequest.Wrapper?.RegisterResponseCallBack(BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION, connected, failed);
        NetworkManager.GetInstance?.Connect(host!, port, ServerType.Battle, true);
        return true;
    }

    /// <summary>Asks the battle server to join room <paramref name="roomID"/>; the answer goes to <paramref name="joined"/> or <paramref name="failed"/>.</summary>
    public static void JoinRoom(long roomID, OnResponseParamCall joined, OnResponseParamCall failed)
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(BattleS2C.ProtocolCode.RESPONSE_ROOM_JOIN, joined, failed);
        ClientRequest.Send(new RequestRoomJoin { RoomID = roomID }, false);
    }
}
