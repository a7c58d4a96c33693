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
    public void Laps_lead_to_the_checkered_flag_and_the_result(byte? omit, int entries)
    {
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 1, Laps = 2, Countdown = TimeSpan.Zero, OmitFromResult = omit } });
        var network = StartRace(servers, "finisher");
        NotifyCheckeredFlag? flag = null;
        NotifyRaceResult? result = null;
        var laps = new List<NotifyLap>();
        network.ResponseWrapper.AddCallback<NotifyLap>(2017, laps.Add);
        network.ResponseWrapper.AddCallback<NotifyCheckeredFlag>(2016, f => flag = f);
        network.ResponseWrapper.AddCallback<NotifyRaceResult>(2034, r => result = r);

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
