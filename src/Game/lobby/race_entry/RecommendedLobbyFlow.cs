using Engine;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Packet;
using BattleS2C = Game.Protocol.BattleS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The way back to a lobby after a refused room join, while the client is on the battle server only: it asks that
/// server for a lobby and moves the connection to the address it names. An answer that names no lobby asks again,
/// until one does: a failed code is asked again at once by the dispatcher itself, which calls no failure side (so only
/// the success side is registered); an address that is no host and port is never connected to and is asked again on
/// the next frame.
/// </summary>
/// <remarks>Main thread; the answers come through the dispatcher's callbacks.</remarks>
/// <param name="owner">The log tag of the owning view.</param>
/// <param name="reconnected">The lobby's resume answer once the connection moved (its success side only).</param>
public sealed class RecommendedLobbyFlow(string owner, OnResponseParamCall reconnected)
{
    public void Request()
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY, OnAnswer, null);
        ClientRequest.Send(new RequestRecommandLobby(), false);
    }

    /// <summary>A usable lobby address moves the connection there; any other answer asks again.</summary>
    public void OnAnswer(object? param)
    {
        if (param is ResponseRecommandLobby { ResponseCode: ResponseCode.Success } answer && ResponseWrapper.IsLobbyAddress(answer.HostDomain, answer.HostUserPort))
        {
            ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_RECONNECTION, reconnected, null);
            NetworkManager.GetInstance?.Connect(answer.HostDomain!, answer.HostUserPort, ServerType.Lobby, true);
            return;
        }
        if (param is ResponseRecommandLobby { ResponseCode: ResponseCode.Success } refused)
            Log.Error($"[{owner}] the recommended lobby address {refused.HostDomain}:{refused.HostUserPort} was refused");
        AskAgain().Forget();
    }

    /// <summary>
    /// The dispatcher drops this answer's callback once it has run, also one registered from inside it, so the next
    /// ask registers on the next frame.
    /// </summary>
    private async Task AskAgain()
    {
        await Tasks.NextFrame();
        Request();
    }
}
