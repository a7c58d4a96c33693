using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol.Packet;
using Game.Race.Session;
using LocalServer;
using LocalServer.Web;

namespace Game.Tests.Net.Front;

/// <summary>The scripted room ends a race over loopback: laps answered, the checkered flag at the first finish, the result for all.</summary>
public sealed class RaceFinishTests : FrontTest
{
    [Theory]
    [InlineData(null, 2)]
    [InlineData((byte)1, 1)] // a result that leaves the rival out
    public async Task Laps_lead_to_the_checkered_flag_and_the_result(byte? omit, int entries)
    {
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 1, Laps = 2, Countdown = TimeSpan.Zero, OmitFromResult = omit } });
        var network = StartNetwork();
        NotifyTrackInfo? track = null;
        NotifyRaceStartInfo? start = null;
        NotifyCheckeredFlag? flag = null;
        NotifyRaceResult? result = null;
        var laps = new List<NotifyLap>();
        int battleAnswers = 0;
        network.ResponseWrapper.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        network.ResponseWrapper.AddCallback<ResponseBattleConnection>(2001, _ => battleAnswers++);
        network.ResponseWrapper.AddCallback<NotifyRaceStartInfo>(2033, s => start = s);
        network.ResponseWrapper.AddCallback<NotifyLap>(2017, laps.Add);
        network.ResponseWrapper.AddCallback<NotifyCheckeredFlag>(2016, f => flag = f);
        network.ResponseWrapper.AddCallback<NotifyRaceResult>(2034, r => result = r);

        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin("finisher");
        Assert.True(PumpUntil(() => login.IsCompleted));
        Assert.True(await login);
        var session = servers.Book.FindByToken(UserData.Instance.AuthToken)!;
        Assert.True(PumpUntil(() => UserData.Instance.AccountSN == session.AccountSN));
        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);
        Assert.True(PumpUntil(() => battleAnswers == 1));
        Assert.True(network.Request(new RequestRoomJoin { RoomID = 7 }, false));
        Assert.True(PumpUntil(() => track is not null));
        Assert.True(network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = 1001 }, false));
        Assert.True(network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => start is not null));

        // A lap of a racer that is not the sender's is refused; the room master reports its rival's.
        Assert.True(network.Request(new NotificationLap { UserIndex = 5 }, false));
        Assert.True(network.Request(new NotificationLap { UserIndex = 1 }, false));
        Assert.True(network.Request(new NotificationLap { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => laps.Count == 2));
        Assert.Null(flag);
        Assert.True(network.Request(new NotificationLap { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => result is not null));
        Assert.NotNull(flag);
        Assert.Equal(0, flag!.WinnerUserIndex);
        Assert.Equal([1, 1, 2], laps.Select(l => (int)l.LapCount).Order());
        Assert.Equal(entries, result!.EndDatas.Count);
        var mine = result.EndDatas.Single(e => e.UserIndex == 0);
        Assert.True(mine.Win && mine.IsFinished);
        Assert.Equal(1, mine.Rank);
        Assert.Contains(servers.RaceRoom.Refusals.ToArray(), r => r.Contains("a lap of user 5", StringComparison.Ordinal));
    }
}
