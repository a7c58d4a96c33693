using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol.Packet;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// A race matched by the lobby and run on the battle server: the result tells the player the experience and league
/// score the lobby grants, and the account kept on disk has moved by exactly those numbers once the servers restart.
/// </summary>
public sealed class RaceRewardLoopbackTests : FrontTest
{
    private readonly string _data = Directory.CreateTempSubdirectory("race-reward-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData(false, true, 1, 10, 55)] // first of two: the league row's Rank1 points, the finisher's experience and 7 places of bonus
    [InlineData(true, true, 2, 8, 50)]
    [InlineData(true, false, 2, 0, 0)] // retired from a score of 0: the row's -10 stops at 0, so the result says 0
    public void The_result_tells_each_player_what_the_lobby_books(bool rivalFirst, bool playerFinishes, int rank, int leagueScore, int exp)
    {
        var options = new LocalServerOptions
        {
            DataFolder = _data,
            Rooms = { HumansPerRoom = 1, Rivals = 1, Laps = 1, Countdown = TimeSpan.Zero, CheckeredFlag = TimeSpan.FromMilliseconds(300) },
        };
        var servers = Servers(options);
        var network = StartNetwork();
        ResponseMatch? match = null;
        int battleAnswers = 0;
        NotifyTrackInfo? track = null;
        NotifyRaceStartInfo? start = null;
        NotifyRaceResult? result = null;
        network.ResponseWrapper.AddCallback<ResponseMatch>(6304, m => match = m);
        network.ResponseWrapper.AddCallback<ResponseBattleConnection>(2001, _ => battleAnswers++);
        network.ResponseWrapper.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        network.ResponseWrapper.AddCallback<NotifyRaceStartInfo>(2033, s => start = s);
        network.ResponseWrapper.AddCallback<NotifyRaceResult>(2034, r => result = r);
        using (var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port }))
        {
            var login = new LF_LoginState(api).RequestLogin($"reward-{rank}-{leagueScore}", $"proof-of-reward-{rank}-{leagueScore}");
            Assert.True(PumpUntil(() => login.IsCompleted) && login.ResultWithin());
        }
        Assert.True(PumpUntil(() => UserData.Instance.AccountSN != 0 && servers.Lobby.Connections.Any(c => !c.IsClosed)));
        long account = UserData.Instance.AccountSN;
        int season = servers.Social.CurrentSeason;
        var before = (Score: servers.Social.Store.League(account, season).Score, Exp: SelectedExp(servers, account));
        int racesBefore = RacesRun(servers, account);

        // Matched by the lobby, then over to the battle server the answer names.
        Assert.True(network.Request(new RequestMatch { RaceSN = 1, TrackSN = 101 }, false));
        Assert.True(PumpUntil(() => match is not null), AllLogText());
        Assert.Equal(Game.Protocol.ResponseCode.Success, match!.ResponseCode);
        network.Connect("127.0.0.1", match.BattlePort, ServerType.Battle, true);
        Assert.True(PumpUntil(() => battleAnswers == 1));
        Assert.True(network.Request(new RequestRoomJoin { RoomID = match.RoomID }, false));
        Assert.True(PumpUntil(() => track is not null));
        var me = track!.BattleUserInfo.Single(u => u.No == account).UserIndex;
        byte rival = track.BattleUserInfo.Count > 1 ? track.BattleUserInfo.Single(u => u.No != account).UserIndex : (byte)(me + 1);
        Assert.True(network.Request(new RequestReady { SelectedDriverItemSN = 3001, SelectedVehicleItemSN = 1001 }, false));
        Assert.True(network.Request(new NotificationSceneLoadEnd { UserIndex = me }, false));
        Assert.True(PumpUntil(() => start is not null));

        if (rivalFirst)
        {
            Assert.True(network.Request(new NotificationLap { UserIndex = rival }, false));
            PumpFrames(50);
        }
        if (playerFinishes) Assert.True(network.Request(new NotificationLap { UserIndex = me }, false));
        if (!rivalFirst) Assert.True(network.Request(new NotificationLap { UserIndex = rival }, false));
        Assert.True(PumpUntil(() => result is not null));
        Assert.Equal(rank, result!.EndDatas.Single(e => e.UserIndex == me).Rank);
        Assert.Equal((exp, leagueScore), (result.RewardExp, result.LeagueScore));
        // The lobby books the race after the result (the career count moves last), on disk too.
        Assert.True(PumpUntil(() => RacesRun(servers, account) > racesBefore));
        // A solo match: a finish in the first three counts as a podium in the history, a retirement does not.
        Assert.Equal(playerFinishes ? 1 : 0, servers.Store.Load(account)!.Careers.GetValueOrDefault((1, 0, 0)));
        servers.StopWithin("the local servers");

        var restarted = Servers(new LocalServerOptions { DataFolder = _data });
        var after = (Score: restarted.Social.Store.League(account, season).Score, Exp: SelectedExp(restarted, account));
        Assert.Equal((before.Score + result.LeagueScore, before.Exp + result.RewardExp), after);
    }

    private static int RacesRun(LocalServers servers, long account) => servers.Store.Load(account)!.Careers.GetValueOrDefault((0, 0, 0));

    private static int SelectedExp(LocalServers servers, long account)
    {
        var state = servers.Store.Load(account)!;
        return state.Vehicles[state.SelectedVehicle].Exp;
    }
}
