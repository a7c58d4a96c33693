using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Race.Hud;
using Game.UI;
using LocalServer;
using LocalServer.Web;

namespace Game.Tests.Net.Front;

/// <summary>The podium name tag's friend request over loopback: 5161 on the lobby, 1006 on the battle server (answered 2049).</summary>
public sealed class ResultFriendRequestTests : FrontTest
{
    private static bool ToastShown() => UIPopupWrapper.CurrentToast is not null || UIPopupWrapper.QueuedToastCount > 0 || UIPopupWrapper.IsLoadingToast;

    [Fact]
    public void A_friend_request_goes_to_the_server_the_client_is_on_and_only_then_toasts()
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

        // A computer rival: nothing is sent and nothing is shown.
        UIPopupWrapper.ClearToastPopup();
        var lobby = servers.Lobby.Connections.Single();
        popup.OnClickAddFriend(other.AccountSN, isUser: false);
        Assert.False(ToastShown());
        PumpFrames(100);
        Assert.DoesNotContain(lobby.Messages, m => m.Id == 5161);

        popup.OnClickAddFriend(other.AccountSN, isUser: true);
        Assert.True(PumpUntil(() => lobby.Messages.Any(m => m.Id == 5161), 15000));
        Assert.True(ToastShown());
        UIPopupWrapper.ClearToastPopup();

        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);
        Assert.True(PumpUntil(() => network.CurrentServerType == ServerType.Battle && servers.Battle.Clients.Any(c => c.Peer is not null)));
        PumpFrames(200);
        popup.OnClickAddFriend(other.AccountSN, isUser: true);
        Assert.True(PumpUntil(() => servers.RaceRoom.FriendInvitations.Count == 1, 15000));
        Assert.Equal((session.AccountSN, other.AccountSN), servers.RaceRoom.FriendInvitations.Single());
        EngineObject.Destroy(o);
    }
}
