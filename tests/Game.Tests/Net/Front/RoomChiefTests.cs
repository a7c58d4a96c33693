/*
 * Follows one player from login through the battle connection into a room, then back to the login
 * scene, checking the static race and connection state at each stage. The order matters: the
 * account number must have arrived before the battle connection is made, and the battle answer
 * before the room is joined. The track info callback marks the point from which RaceStorage can be
 * read.
 */
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;
using LocalServer;
using LocalServer.Web;

namespace Game.Tests.Net.Front;

/// <summary>After a real login the race knows whose room it is and that it runs online; going back to the login forgets both.</summary>
public sealed class RoomChiefTests : FrontTest
{
    [Fact]
    public async Task The_logged_in_room_master_owns_the_race_room_online_until_the_login_scene()
    {
        // With one human per room, this single client's join is enough to bring the track info.
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 1 } });
        var network = StartNetwork();
        NotifyTrackInfo? track = null;
        network.ResponseWrapper.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        int battleAnswers = 0;
        network.ResponseWrapper.AddCallback<ResponseBattleConnection>(2001, _ => battleAnswers++);

        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin("player-one", "proof-of-player-one");
        Assert.True(PumpUntil(() => login.IsCompleted));
        // IsCompleted is also true for a failed login; awaiting yields its result or rethrows its
        // exception.
        Assert.True(await login);
        var session = servers.Book.FindByToken(UserData.Instance.AuthToken)!;
        Assert.True(PumpUntil(() => UserData.Instance.AccountSN == session.AccountSN));
        Assert.True(GameManager.isServerConnected);
        Assert.Equal(0, RaceStorage.RoomInfo.RoomChiefNo); // no room yet

        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);
        Assert.True(PumpUntil(() => battleAnswers == 1));
        Assert.True(network.Request(new RequestRoomJoin { RoomID = 5 }, false));
        Assert.True(PumpUntil(() => track is not null));

        Assert.Equal(session.AccountSN, track!.MasterAccountSN);
        Assert.Equal(session.AccountSN, RaceStorage.RoomInfo.RoomChiefNo);
        Assert.Equal(5, RaceStorage.RoomInfo.RoomID);
        Assert.True(RaceStorage.IsMyRoom);
        Assert.True(GameManager.isServerConnected);
        // Loading entries match the track info's racers in number, computer rivals included.
        Assert.Equal(track.BattleUserInfo.Count, RaceStorage.UserLoadingDic.Count);
        // Checked before leaving too, so the same check after GotoLoginScene shows the key was
        // kept rather than added then.
        Assert.True(AES.IsKeyCached(session.PrivateKey));

        GameManager.GotoLoginScene();
        Assert.False(GameManager.isServerConnected);
        Assert.Equal(0, UserData.Instance.AccountSN);
        // The cipher keeps the keys it has derived.
        Assert.True(AES.IsKeyCached(session.PrivateKey));
        // The room is forgotten with the race.
        Assert.Equal(0, RaceStorage.RoomInfo.RoomChiefNo);
        // The room was 5 above, so 0 here shows a real reset and not a value that was never set.
        Assert.Equal(0, RaceStorage.RoomInfo.RoomID);
    }
}
