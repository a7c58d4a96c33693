/*
 * Checks how a table of handler rows is bound to one server connection, and what the connection
 * answers and the return to the login do to the game's static state. Except for the login scene
 * test, each test builds a ServerPeer on its own QNClientProxy, binds it with
 * RegisterReceiveFunction and reads the peer's MessageHandlers, so no server has to be started.
 * GameManager and UserData are shared statics, so tests that judge them set the values they need
 * first.
 */
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;

namespace Game.Tests.Net.Front;

public sealed class ResponseWrapperTests : FrontTest
{
    /// <summary>A dispatcher whose table holds one sound row, then a bad one, then another sound row.</summary>
    private sealed class BrokenWrapper(ResponseHandlerRow bad) : ResponseWrapper
    {
        /// <summary>
        /// The bad row stands between two sound ones so the bound keys show where binding ended:
        /// 2001 alone means it stopped at the bad row, while 2001 with 2011 would mean the row was
        /// merely skipped.
        /// </summary>
        protected override IReadOnlyList<ResponseHandlerRow> HandlerTable { get; } =
        [
            ResponseHandlerRow.Of<ResponseBattleConnection>(2001, "OnBattleConnection", static (_, _) => { }),
            bad,
            ResponseHandlerRow.Of<ResponseRoomJoin>(2011, "OnRoomJoin", static (_, _) => { }),
        ];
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

        // The bands overlap: 3001 to 4000 belongs to both peers, so 3101 and 3104 must be bound
        // twice, while 6001 is for the lobby only and 2001 for the battle server only.
        bool InLobby(int c) => c is >= 6001 and <= 7000 or >= 3001 and <= 4000 or >= 4001 and <= 5000;
        bool InBattle(int c) => c is >= 2001 and <= 3000 or >= 3001 and <= 4000 or >= 1 and <= 1000;
        // The expected codes come from the same table the wrapper binds, so this catches a missing
        // or extra handler; sorting both sides takes the binding order out of the comparison.
        Assert.Equal(ResponseWrapper.Rows.Select(r => r.Code).Where(InLobby).Order(), lobby.NetBase!.MessageHandlers.Keys.Order());
        Assert.Equal(ResponseWrapper.Rows.Select(r => r.Code).Where(InBattle).Order(), battle.NetBase!.MessageHandlers.Keys.Order());
        // Literal codes cover what the comparison with the table cannot: a row deleted from the
        // table would vanish from both sides there, but fails here.
        Assert.Superset(new HashSet<int> { 6001, 6002, 6102, 3101, 3104 }, lobby.NetBase!.MessageHandlers.Keys.ToHashSet());
        var battleCodes = battle.NetBase!.MessageHandlers.Keys.ToHashSet();
        Assert.Superset(new HashSet<int> { 2001, 2032, 2033, 6, 2, 15, 3101, 3104 }, battleCodes);
        Assert.DoesNotContain(6001, battleCodes);
        Assert.DoesNotContain(2001, lobby.NetBase!.MessageHandlers.Keys);
        lobby.Clear();
        battle.Clear();
        // Clearing a peer must also take its client out of the proxy it was built with.
        Assert.Empty(proxy.Clients);
    }

    [Theory]
    [InlineData(6001, ResponseCode.Success, true)]
    [InlineData(6001, ResponseCode.InvalidRequest, false)] // a refused lobby login is no connection
    [InlineData(2001, ResponseCode.Success, true)]
    [InlineData(2001, ResponseCode.InvalidRequest, true)] // any battle answer means the server is reached; the failure side goes back to the login
    public void The_connection_answers_set_the_game_managers_connected_flag(int code, ResponseCode responseCode, bool connected)
    {
        var proxy = new QNClientProxy();
        // The peer type has to match the code's band, otherwise the handler lookup by code below
        // finds no entry.
        var peer = new ServerPeer(code == 6001 ? ServerType.Lobby : ServerType.Battle, code == 6001 ? QNSocketMode.Tcp : QNSocketMode.Udp, proxy);
        var wrapper = new ResponseWrapper();
        Assert.True(wrapper.RegisterReceiveFunction(peer.NetBase!));
        IPacket answer = code == 6001
            ? new ResponseLobbyConnection { ResponseCode = responseCode, AccountSN = 42 }
            : new ResponseBattleConnection { ResponseCode = responseCode };
        var handler = peer.NetBase!.MessageHandlers[code];

        // Starting from the opposite value makes a handler that does nothing fail: for 6001 with
        // InvalidRequest the flag starts true and must be turned false.
        GameManager.isServerConnected = !connected;
        handler.Execute(answer);
        Assert.Equal(connected, GameManager.isServerConnected);
        peer.Clear();
    }

    [Fact]
    public void Going_back_to_the_login_scene_forgets_the_connection_and_keeps_the_cached_cipher_keys()
    {
        AES.AddKeyCache("private-key-of-the-ended-login");
        GameManager.isServerConnected = true;
        UserData.Instance.AccountSN = 42;

        GameManager.GotoLoginScene();

        Assert.True(AES.IsKeyCached("private-key-of-the-ended-login"));
        Assert.False(GameManager.isServerConnected);
        Assert.Equal(0, UserData.Instance.AccountSN);
        // An exact count, so it holds only when the counter stands at 0 as the test begins.
        Assert.Equal(1, GameManager.LoginSceneRequestCount);
    }

    public static TheoryData<string, string> BadRows => new()
    {
        { "no handler", "OnMissing parameter count 0... at RegisterReceiveFunction" },
        { "wrong class", "OnWrong message ResponseRoomJoin carries code 2011, not 2002... at RegisterReceiveFunction" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_stops_the_binding_there_and_keeps_the_rows_before_it(string kind, string text)
    {
        var proxy = new QNClientProxy();
        var battle = new ServerPeer(ServerType.Battle, QNSocketMode.Udp, proxy);
        // Both bad rows carry 2002, which lies in the battle band, so the band filter does not
        // pass over them before they are checked. The first lacks a handler; the second names a
        // message class whose own code is 2011.
        var bad = kind == "no handler"
            ? ResponseHandlerRow.Of<NotifyChangeAI>(2002, "OnMissing", null)
            : ResponseHandlerRow.Of<ResponseRoomJoin>(2002, "OnWrong", static (_, _) => { });

        Assert.False(new BrokenWrapper(bad).RegisterReceiveFunction(battle.NetBase!));

        Assert.True(LogSink.Contains(text));
        Assert.True(LogSink.Contains("RegisterReceiveFunction " + bad.Name));
        Assert.Equal([2001], battle.NetBase!.MessageHandlers.Keys);
        battle.Clear();
    }

    [Fact]
    public void Registering_twice_on_one_client_answers_false_and_keeps_the_first()
    {
        var proxy = new QNClientProxy();
        var lobby = new ServerPeer(ServerType.Lobby, QNSocketMode.Tcp, proxy);
        var wrapper = new ResponseWrapper();

        Assert.True(wrapper.RegisterReceiveFunction(lobby.NetBase!));
        var bound = lobby.NetBase!.MessageHandlers.Count;
        Assert.False(wrapper.RegisterReceiveFunction(lobby.NetBase!));

        // The second pass fails on the very first table row, which therefore has to lie in a lobby
        // band for this text to appear.
        Assert.True(LogSink.Contains("duplicate packetID: " + ResponseWrapper.Rows[0].Code + " at On"));
        Assert.Equal(bound, lobby.NetBase!.MessageHandlers.Count);
        lobby.Clear();
    }
}
