using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using BattleS2C = Game.Protocol.BattleS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The flow back to a lobby after a refused room join, when the client is on the battle server only: it asks that
/// server for a lobby and moves the connection to a usable address; a failed answer, or an address that is no host
/// and port, asks again after each wait of <paramref name="backoff"/> in turn, and one more failure shows the
/// connection error and goes to the login scene. Its owners differ only in the waits, in when a pending ask still
/// matters (<paramref name="stillWanted"/>, read after each wait) and in how the lobby's resume answer is taken.
/// </summary>
/// <remarks>Main thread; the answers come through the dispatcher's callbacks.</remarks>
/// <param name="owner">The log tag of the owning view.</param>
/// <param name="backoff">Seconds before each new ask after a failed one.</param>
/// <param name="stillWanted">Whether a wait that ends should still ask again.</param>
/// <param name="reconnected">The lobby's resume answer once the connection moved.</param>
/// <param name="reconnectFailed">The failure side of that answer, or null for none.</param>
public sealed class RecommendedLobbyFlow(string owner, float[] backoff, Func<bool> stillWanted, OnResponseParamCall reconnected, OnResponseParamCall? reconnectFailed)
{
    private int _failures;
    private int _generation;

    /// <summary>How many failed asks in a row the flow has met (0 after a good address or after giving up).</summary>
    public int Failures => _failures;

    /// <summary>A fresh flow: the count starts again and a wait still pending from before asks nothing.</summary>
    public void Restart()
    {
        _failures = 0;
        _generation++;
    }

    public void Request()
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY, OnAnswer, OnFailure);
        ClientRequest.Send(new RequestRecommandLobby(), false);
    }

    /// <summary>A usable lobby address moves the connection there; anything else counts as a failure.</summary>
    public void OnAnswer(object? param)
    {
        if (param is ResponseRecommandLobby { ResponseCode: ResponseCode.Success } answer && ResponseWrapper.IsLobbyAddress(answer.HostDomain, answer.HostUserPort))
        {
            _failures = 0;
            ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_RECONNECTION, reconnected, reconnectFailed);
            NetworkManager.GetInstance?.Connect(answer.HostDomain!, answer.HostUserPort, ServerType.Lobby, true);
            return;
        }
        if (param is ResponseRecommandLobby { ResponseCode: ResponseCode.Success } refused)
            Log.Error($"[{owner}] the recommended lobby address {refused.HostDomain}:{refused.HostUserPort} was refused");
        OnFailure(param);
    }

    /// <summary>The dispatcher gave up on its own retries, or an answer failed: the next ask after the back-off.</summary>
    public void OnFailure(object? _)
    {
        if (_failures >= backoff.Length)
        {
            _failures = 0;
            UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, 0, GameManager.GotoLoginScene);
            return;
        }
        AskAgain(backoff[_failures++], _generation).Forget();
    }

    private async Task AskAgain(float seconds, int generation)
    {
        await Tasks.Delay(seconds);
        if (generation != _generation || !stillWanted()) return;
        Request();
    }
}
