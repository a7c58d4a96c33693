/*
 * Clicks the result popup's friend request while the client is on the lobby and again on the
 * battle server, and looks at what each server received. The second account is only issued in the
 * session book and never logs in, since the request needs just its number. Toast state is static,
 * so it is cleared between clicks to keep an earlier toast from satisfying a later check.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Race.Hud;
using Game.UI;
using LocalServer;
using LocalServer.Web;

namespace Game.Tests.Net.Front;

/// <summary>The podium name tag's friend request over loopback: the toast at once, then 5161 on the lobby, 1006 on the battle server (answered 2049).</summary>
public sealed class ResultFriendRequestTests : FrontTest
{
    /// <summary>
    /// A toast may be on screen, queued or still loading right after the click; accepting all three
    /// keeps the check independent of load timing.
    /// </summary>
    private static bool ToastShown() => UIPopupWrapper.CurrentToast is not null || UIPopupWrapper.QueuedToastCount > 0 || UIPopupWrapper.IsLoadingToast;

    [Fact]
    public void A_friend_request_toasts_at_once_and_goes_to_the_server_the_client_is_on_for_a_human_racer_only()
    {
        var servers = Servers();
        var network = StartNetwork();
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin("player-one", "proof-of-player-one");
        Assert.True(PumpUntil(() => login.IsCompleted));
        var session = servers.Book.FindByToken(UserData.Instance.AuthToken)!;
        Assert.True(PumpUntil(() => UserData.Instance.AccountSN == session.AccountSN));
        var other = servers.Book.Issue("player-two");

        var o = BattleResultPopupTemplate.Build();
        o.SetActive(true);
        var popup = o.GetComponent<UIPopupBattleResult>()!;

        // A computer rival: the toast, and nothing is sent.
        UIPopupWrapper.ClearToastPopup();
        var lobby = servers.Lobby.Connections.Single();
        popup.OnClickAddFriend(other.AccountSN, isUser: false);
        Assert.True(ToastShown());
        UIPopupWrapper.ClearToastPopup();
        // Absence proves something only after a wait: a request sent by mistake gets time to reach
        // the lobby.
        PumpFrames(100);
        Assert.DoesNotContain(lobby.Messages, m => m.Id == 5161);

        popup.OnClickAddFriend(other.AccountSN, isUser: true);
        Assert.True(ToastShown());
        Assert.True(PumpUntil(() => lobby.Messages.Any(m => m.Id == 5161), 15000));
        UIPopupWrapper.ClearToastPopup();

        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);
        // Both ends must have switched before the next click: the client's current server type and
        // a peer on the server's side.
        Assert.True(PumpUntil(() => network.CurrentServerType == ServerType.Battle && servers.Battle.Clients.Any(c => c.Peer is not null)));
        PumpFrames(200);
        popup.OnClickAddFriend(other.AccountSN, isUser: true);
        Assert.True(PumpUntil(() => servers.RaceRoom.FriendInvitations.Count == 1, 15000));
        // The pair is ordered, the asking account first and the invited one second.
        Assert.Equal((session.AccountSN, other.AccountSN), servers.RaceRoom.FriendInvitations.Single());
        EngineObject.Destroy(o);
    }
}
