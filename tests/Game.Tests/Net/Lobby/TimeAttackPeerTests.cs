using Game.Protocol;
using Game.Protocol.Packet;
using Game.Tests.Net.Front;
using LocalServer;
using LocalServer.Lobby.Social;

namespace Game.Tests.Net.Lobby;

/// <summary>
/// The local lobby's time attack over loopback on a day of the daily sample event: the sample boards of over a
/// hundred rankers in the running and the last window, scripted match refusals that count no play, and a play
/// counted for each match handed out.
/// </summary>
public sealed class TimeAttackPeerTests : FrontTest
{
    private static readonly DateTime Monday = new(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_sample_boards_hold_more_than_a_hundred_and_refusals_count_no_play()
    {
        var servers = Servers(new LocalServerOptions { Clock = new SetClock(Monday), SampleTimeAttack = true });
        var me = LobbyTestClient.Start(servers, "time-attack-a");
        AlsoPump(me.Pump);
        Assert.True(PumpUntil(() => me.LoggedIn));

        me.Send(new RequestTimeAttackCurrentRanker());
        Assert.True(PumpUntil(() => me.Last<ResponseTimeAttackCurrentRanker>() is not null));
        var current = me.Last<ResponseTimeAttackCurrentRanker>()!;
        Assert.Equal((3, LobbySocialService.SampleTimeAttackRankers), (current.EventSN, current.TotalCount));
        Assert.True(current.TotalCount > 100);
        Assert.Equal(1, current.Chunk![0].Rank);
        me.Send(new RequestTimeAttackPrevRanker());
        Assert.True(PumpUntil(() => me.Last<ResponseTimeAttackPrevRanker>() is not null));
        Assert.Equal((2, LobbySocialService.SampleTimeAttackRankers), (me.Last<ResponseTimeAttackPrevRanker>()!.EventSN, me.Last<ResponseTimeAttackPrevRanker>()!.TotalCount));

        servers.Social.TimeAttackMatchRefusals.Enqueue((int)ResponseCode.NotEnoughCount);
        me.Send(new RequestTimeAttackMatch { RaceSN = 6, TrackSN = 102 });
        Assert.True(PumpUntil(() => me.Count<ResponseTimeAttackMatch>() == 1));
        Assert.Equal(ResponseCode.NotEnoughCount, me.Last<ResponseTimeAttackMatch>()!.ResponseCode);

        foreach (var plays in new[] { 1, 2 })
        {
            var answers = me.Count<ResponseTimeAttackMatch>();
            me.Send(new RequestTimeAttackMatch { RaceSN = 6, TrackSN = 102 });
            Assert.True(PumpUntil(() => me.Count<ResponseTimeAttackMatch>() == answers + 1));
            var answer = me.Last<ResponseTimeAttackMatch>()!;
            Assert.True(servers.Social.ReportRaceFinished(answer.RoomID, [new RaceFinish(me.Account, 1, true, 5e8)]));
            Assert.True(PumpUntil(() => me.Last<NotifyTimeAttackStatus>()?.PlayCount == plays));
            Assert.Equal(ResponseCode.Success, answer.ResponseCode);
            Assert.Equal("127.0.0.1", answer.BattleIP);
            Assert.InRange(answer.BattlePort, 1, 65535);
            Assert.Equal(3, me.Last<NotifyTimeAttackStatus>()!.ScheduleSN);
        }
    }
}
