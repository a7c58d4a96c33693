using Game.App;
using Game.Net.Quelnet;
using LocalServer.Battle;
using Game.ClientState;
using Game.Net;
using Game.Protocol.Packet;
using Game.Protocol.Enums;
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
        var servers = Servers(new LocalServerOptions
        {
            Rooms = { HumansPerRoom = 1, Rivals = 1, Laps = 2, Countdown = TimeSpan.Zero, OmitFromResult = omit, CheckeredFlag = TimeSpan.FromMilliseconds(300) },
        });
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
    /// <summary>
    /// A team race (the mode the lobby matched the room for): the finishers' team points fall by place, the team with more wins and every member of it wins
    /// (a racer still on the road at the flag's end earns nothing and shows as unfinished); the lobby books the
    /// player's team victory and the metres its lap notices told.
    /// </summary>
    [Fact]
    public void A_team_race_is_won_by_the_team_with_more_points_and_the_lobby_books_the_victory_and_the_distance()
    {
        var servers = Servers(new LocalServerOptions
        {
            Rooms = { HumansPerRoom = 1, Rivals = 3, Laps = 1, Countdown = TimeSpan.Zero, Teams = false, CheckeredFlag = TimeSpan.FromMilliseconds(300) },
        });
        // The lobby matched the room for an item team race: the battle side races it in teams (its own option says solo).
        servers.RaceRoom.RaceModeOf = _ => 2;
        var network = StartRace(servers, "team-finisher");
        long me = UserData.Instance.AccountSN;
        NotifyRaceResult? result = null;
        network.ResponseWrapper.AddCallback<NotifyRaceResult>(2034, r => result = r);
        // The player (blue) home first, a red rival second; a blue and a red rival still driving at the flag's end.
        Assert.True(network.Request(new NotificationLap { UserIndex = 0, RacedDistance = 1234, DriftedDistance = 56 }, false));
        PumpFrames(50);
        Assert.True(network.Request(new NotificationLap { UserIndex = 1, RacedDistance = 1200 }, false));
        Assert.True(PumpUntil(() => result is not null));
        var byIndex = result!.EndDatas.ToDictionary(e => e.UserIndex);
        Assert.Equal([(1, true, 10), (2, true, 7), (3, false, 0), (4, false, 0)],
            new byte[] { 0, 1, 2, 3 }.Select(i => ((int)byIndex[i].Rank, byIndex[i].IsFinished, (int)byIndex[i].TeamPoint)));
        Assert.Equal([TeamType.Blue, TeamType.Red, TeamType.Blue, TeamType.Red], new byte[] { 0, 1, 2, 3 }.Select(i => byIndex[i].Team));
        // Blue 10 against red 7: both blue racers win, the unfinished one too.
        Assert.Equal([true, false, true, false], new byte[] { 0, 1, 2, 3 }.Select(i => byIndex[i].Win));
        Assert.True(PumpUntil(() => servers.Accounts.Store.Load(me)!.Careers.GetValueOrDefault((8, 0, 0)) == 1234));
        var careers = servers.Accounts.Store.Load(me)!.Careers;
        Assert.Equal(1, careers.GetValueOrDefault((2, 0, 0)));
        Assert.Equal(1, careers.GetValueOrDefault((0, 0, 0)));
    }

    [Fact]
    public void A_solo_race_gives_no_teams_and_only_the_first_place_wins()
    {
        var servers = Servers(new LocalServerOptions
        {
            Rooms = { HumansPerRoom = 1, Rivals = 1, Laps = 1, Countdown = TimeSpan.Zero, Teams = false, CheckeredFlag = TimeSpan.FromMilliseconds(300) },
        });
        var network = StartRace(servers, "solo-finisher");
        long me = UserData.Instance.AccountSN;
        NotifyRaceResult? result = null;
        network.ResponseWrapper.AddCallback<NotifyRaceResult>(2034, r => result = r);
        Assert.True(network.Request(new NotificationLap { UserIndex = 1, RacedDistance = 900 }, false));
        PumpFrames(50);
        Assert.True(network.Request(new NotificationLap { UserIndex = 0, RacedDistance = 950 }, false));
        Assert.True(PumpUntil(() => result is not null));
        Assert.All(result!.EndDatas, e => Assert.Equal((TeamType.None, 0), (e.Team, (int)e.TeamPoint)));
        Assert.Equal([(1, true), (0, false)], result.EndDatas.OrderBy(e => e.Rank).Select(e => ((int)e.UserIndex, e.Win)));
        Assert.True(PumpUntil(() => servers.Accounts.Store.Load(me)!.Careers.GetValueOrDefault((8, 0, 0)) == 950));
        Assert.Equal(0, servers.Accounts.Store.Load(me)!.Careers.GetValueOrDefault((2, 0, 0)));
    }

    /// <summary>
    /// Without a lap option a matched room counts its track row's laps, the laps the game races (the track info
    /// carries none for a matched room): a track of three laps gets its checkered flag at the third lap, not before.
    /// </summary>
    [Fact]
    public void A_matched_room_counts_the_laps_of_its_track_row_as_the_game_does()
    {
        var folder = Directory.CreateTempSubdirectory("room-laps");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "RaceTrackDataTable.json"),
                """[{"SerialNo": 101, "LapCount": 1}, {"SerialNo": 102, "LapCount": 3}]""");
            var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 0, RaceTrackID = 102, Countdown = TimeSpan.Zero } });
            servers.RaceRoom.Tables = new LocalServer.Lobby.Account.SampleTables(folder.FullName);
            var network = StartRace(servers, "three-laps");
            NotifyCheckeredFlag? flag = null;
            var laps = new List<NotifyLap>();
            network.ResponseWrapper.AddCallback<NotifyLap>(2017, laps.Add);
            network.ResponseWrapper.AddCallback<NotifyCheckeredFlag>(2016, f => flag = f);
            for (int lap = 1; lap <= 3; lap++)
            {
                Assert.True(network.Request(new NotificationLap { UserIndex = 0 }, false));
                Assert.True(PumpUntil(() => laps.Count == lap));
                if (lap < 3) Assert.Null(flag);
            }
            Assert.True(PumpUntil(() => flag is not null));
            Assert.Equal(0, flag!.WinnerUserIndex);
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public async Task Each_player_hears_its_own_rewards_in_the_result()
    {
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 2, Rivals = 0, Laps = 1, Countdown = TimeSpan.Zero } });
        IReadOnlyList<RacerPlace>? asked = null;
        servers.RaceRoom.RewardsOf = (_, players) =>
        {
            asked = players;
            return players.ToDictionary(p => p.AccountSN, p => new RaceReward(100 + p.Rank, p.Rank == 1 ? 10 : -4));
        };
        var network = LoginToBattle(servers, "first-rewarded");
        NotifyTrackInfo? track = null;
        NotifyRaceResult? result = null;
        network.ResponseWrapper.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        network.ResponseWrapper.AddCallback<NotifyRaceResult>(2034, r => result = r);

        // The second player on a client of its own.
        var two = servers.Book.Issue("second-rewarded");
        var twoKey = servers.Book.OpenLobbySession(two);
        var proxyTwo = new QNClientProxy();
        var peerTwo = new ServerPeer(ServerType.Battle, QNSocketMode.Udp, proxyTwo) { PrivateCryptoKey = two.PrivateKey };
        var wrapperTwo = new ResponseWrapper();
        Assert.True(wrapperTwo.RegisterReceiveFunction(peerTwo.NetBase!));
        bool twoIn = false;
        NotifyTrackInfo? trackTwo = null;
        NotifyRaceResult? resultTwo = null;
        wrapperTwo.AddCallback<ResponseBattleConnection>(2001, _ => twoIn = true);
        wrapperTwo.AddCallback<NotifyTrackInfo>(2032, t => trackTwo = t);
        wrapperTwo.AddCallback<NotifyRaceResult>(2034, r => resultTwo = r);
        peerTwo.DelCreatedPeer = _ => proxyTwo.Send(new RequestBattleConnection { AccountSN = two.AccountSN, SessionKey = twoKey }, false);
        AlsoPump(() => peerTwo.UpdateJob(null));
        try
        {
            var connect = peerTwo.ConnectAsync(NetKit.Loopback(servers.Battle.EndPoint.Port));
            Assert.True(PumpUntil(() => connect.IsCompleted) && await connect);
            Assert.True(PumpUntil(() => twoIn));
            Assert.True(network.Request(new RequestRoomJoin { RoomID = 7 }, false));
            Assert.True(PumpUntil(() => servers.RaceRoom.Room(7)?.Members.Count == 1));
            Assert.True(proxyTwo.Send(new RequestRoomJoin { RoomID = 7 }, false));
            Assert.True(PumpUntil(() => track is not null && trackTwo is not null));
            network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = 1001 }, false);
            proxyTwo.Send(new RequestReady { SelectedDriverItemSN = 2002, SelectedVehicleItemSN = 1002 }, false);
            network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false);
            proxyTwo.Send(new NotificationSceneLoadEnd { UserIndex = 1 }, false);
            PumpFrames(300);

            // The second player finishes first; the first player second.
            Assert.True(proxyTwo.Send(new NotificationLap { UserIndex = 1 }, false));
            PumpFrames(100);
            Assert.True(network.Request(new NotificationLap { UserIndex = 0 }, false));
            Assert.True(PumpUntil(() => result is not null && resultTwo is not null));
            Assert.Equal((102, -4), (result!.RewardExp, result.LeagueScore));
            Assert.Equal((101, 10), (resultTwo!.RewardExp, resultTwo.LeagueScore));
            // One list of places for all, asked once.
            Assert.Equal(result.EndDatas.Select(e => (e.UserIndex, e.Rank)), resultTwo.EndDatas.Select(e => (e.UserIndex, e.Rank)));
            Assert.Equal([(UserData.Instance.AccountSN, 2, true), (two.AccountSN, 1, true)], asked!.Select(p => (p.AccountSN, p.Rank, p.Finished)).OrderBy(p => p.Item2 == 1));
        }
        finally
        {
            peerTwo.Clear();
        }
    }
}
