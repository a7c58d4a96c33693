using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;

namespace Game.Tests.Net.Front;

public sealed class ResponseWrapperTests : FrontTest
{
    private sealed class BrokenWrapper : ResponseWrapper
    {
        [ProtocolMethod(2001, false)]
        private void TwoArguments(ResponseBattleConnection response, int extra)
        {
        }
    }

    [Fact]
    public void Each_peer_gets_the_handlers_of_its_own_bands_only()
    {
        var proxy = new QNClientProxy();
        var lobby = new ServerPeer(ServerType.Lobby, QNSocketMode.Tcp, proxy);
        var battle = new ServerPeer(ServerType.Battle, QNSocketMode.Udp, proxy);
        var wrapper = new ResponseWrapper();

        Assert.True(wrapper.RegisterReceiveFunction(lobby.NetBase!));
        Assert.True(wrapper.RegisterReceiveFunction(battle.NetBase!));

        Assert.Equal([6001, 6002], lobby.NetBase!.MessageHandlers.Keys.Order());
        var battleCodes = battle.NetBase!.MessageHandlers.Keys.ToHashSet();
        Assert.Superset(new HashSet<int> { 2001, 2032, 2033, 6, 2, 15 }, battleCodes);
        Assert.DoesNotContain(6001, battleCodes);
        lobby.Clear();
        battle.Clear();
        Assert.Empty(proxy.Clients);
    }

    [Theory]
    [InlineData(6001, ResponseCode.Success, true)]
    [InlineData(6001, ResponseCode.InvalidRequest, false)] // a refused lobby login is no connection
    [InlineData(2001, ResponseCode.Success, true)]
    [InlineData(2001, ResponseCode.InvalidRequest, true)] // any battle answer shows the server is there
    public void The_connection_answers_set_the_game_managers_connected_flag(int code, ResponseCode responseCode, bool connected)
    {
        var proxy = new QNClientProxy();
        var peer = new ServerPeer(code == 6001 ? ServerType.Lobby : ServerType.Battle, code == 6001 ? QNSocketMode.Tcp : QNSocketMode.Udp, proxy);
        var wrapper = new ResponseWrapper();
        Assert.True(wrapper.RegisterReceiveFunction(peer.NetBase!));
        IPacket answer = code == 6001
            ? new ResponseLobbyConnection { ResponseCode = responseCode, AccountSN = 42 }
            : new ResponseBattleConnection { ResponseCode = responseCode };
        var handler = (MessageHanderWithTESSIL)peer.NetBase!.MessageHandlers[code];

        Assert.False(GameManager.isServerConnected);
        handler.Method!.Invoke(handler.TargetObject, [answer]);
        Assert.Equal(connected, GameManager.isServerConnected);
        peer.Clear();
    }

    [Fact]
    public void Going_back_to_the_login_scene_forgets_the_cached_cipher_keys_and_the_connection()
    {
        AES.AddKeyCache("private-key-of-the-ended-login");
        GameManager.isServerConnected = true;
        UserData.Instance.AccountSN = 42;

        GameManager.GotoLoginScene();

        Assert.False(AES.IsKeyCached("private-key-of-the-ended-login"));
        Assert.False(GameManager.isServerConnected);
        Assert.Equal(0, UserData.Instance.AccountSN);
        Assert.Equal(1, GameManager.LoginSceneRequestCount);
    }

    [Fact]
    public void A_receiving_method_with_two_parameters_fails_the_registration_by_name()
    {
        var proxy = new QNClientProxy();
        var battle = new ServerPeer(ServerType.Battle, QNSocketMode.Udp, proxy);

        Assert.False(new BrokenWrapper().RegisterReceiveFunction(battle.NetBase!));

        Assert.True(LogSink.Contains("TwoArguments"));
        Assert.Empty(battle.NetBase!.MessageHandlers);
        Assert.True(battle.RegisterReceiveFunction(new BrokenWrapper().RegisterReceiveFunction));
        battle.Clear();
    }

    [Fact]
    public void Registering_twice_on_one_client_answers_false_and_keeps_the_first()
    {
        var proxy = new QNClientProxy();
        var lobby = new ServerPeer(ServerType.Lobby, QNSocketMode.Tcp, proxy);
        var wrapper = new ResponseWrapper();

        Assert.True(wrapper.RegisterReceiveFunction(lobby.NetBase!));
        Assert.False(wrapper.RegisterReceiveFunction(lobby.NetBase!));

        Assert.Equal(2, lobby.NetBase!.MessageHandlers.Count);
        lobby.Clear();
    }
}
