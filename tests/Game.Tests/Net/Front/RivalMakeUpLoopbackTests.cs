using Game.Protocol.Packet;
using LocalServer;
using LocalServer.Lobby.Social;

namespace Game.Tests.Net.Front;

/// <summary>
/// The battle peer makes up a room's computer rivals for the league its player races in: the rival group of the
/// league names the behaviour and stat rows (and the identities) of the sample rows, which the track info carries.
/// </summary>
public sealed class RivalMakeUpLoopbackTests : FrontTest
{
    // league row (its tier is one less), expected behaviour row, stat row and whether the names come from the pros' pool
    [Theory]
    [InlineData(0, 101, 101, false)]  // a new account: Bronze III, the newcomer's rival
    [InlineData(2, 101, 102, false)]  // Bronze II
    [InlineData(6, 102, 104, false)]  // Silver II races the Silver group (serial 4 covers Silver III to I)
    [InlineData(12, 104, 106, true)]  // Platinum III
    [InlineData(20, 105, 108, true)]  // Master, the hardest
    public void Rivals_race_the_rows_of_the_players_league(int leagueRow, int level, int stat, bool pros)
    {
        var servers = Servers(new LocalServerOptions { Rooms = { Rivals = 2 } });
        servers.RaceRoom.RivalDice = new Random(7);
        var network = LoginToBattle(servers, "rivals-" + leagueRow);
        var account = servers.Book.FindByToken(Game.ClientState.UserData.Instance.AuthToken)!.AccountSN;
        if (leagueRow > 0)
            servers.Social.Store.SaveLeague(account, new LeagueState(servers.Social.CurrentSeason, 0, leagueRow - 1, 0, 0, 0, 0, 0));

        NotifyTrackInfo? track = null;
        network.ResponseWrapper.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        Assert.True(network.Request(new RequestRoomJoin { RoomID = 40 + leagueRow }, false));
        Assert.True(PumpUntil(() => track is not null));

        var me = track!.BattleUserInfo.Single(u => u.No == account);
        Assert.Equal((0, 0), (me.AILevelSN, me.AIStatSN)); // a player races its own car's stats
        var rivals = track.BattleUserInfo.Where(u => u.No < 0).ToList();
        Assert.Equal(2, rivals.Count);
        Assert.All(rivals, r => Assert.Equal((level, stat), (r.AILevelSN, r.AIStatSN)));
        string[] rookies = ["Rookie Rex", "Dusty", "Turbo Tam", "Nitro Nia", "Skid Sam", "Drift Dana", "Pit Pat", "Lap Lou"];
        Assert.All(rivals, r => Assert.Equal(!pros, rookies.Contains(r.NickName)));
        Assert.Equal(2, rivals.Select(r => r.NickName).Distinct().Count());
        Assert.All(rivals, r => Assert.True(r.ProfileImgSN is 501 or 502, $"{r.NickName}: picture {r.ProfileImgSN}"));
    }

    [Fact]
    public void Without_a_league_the_rivals_are_the_first_leagues_and_the_group_rule_takes_the_band_below()
    {
        var servers = Servers(new LocalServerOptions());
        var script = servers.RaceRoom;
        // The band rule: a league row between two group rows races the lower group; one below every group the first.
        Assert.Equal(4, (int)LocalServer.Lobby.Account.SampleTables.Int(script.RivalGroup(6)!.Value, "SerialNo"));
        Assert.Equal(20, (int)LocalServer.Lobby.Account.SampleTables.Int(script.RivalGroup(25)!.Value, "SerialNo"));
        Assert.Equal(1, (int)LocalServer.Lobby.Account.SampleTables.Int(script.RivalGroup(-3)!.Value, "SerialNo"));
        script.LeagueOf = null;
        var network = LoginToBattle(servers, "rivals-unknown");
        NotifyTrackInfo? track = null;
        network.ResponseWrapper.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        Assert.True(network.Request(new RequestRoomJoin { RoomID = 77 }, false));
        Assert.True(PumpUntil(() => track is not null));
        Assert.Equal((101, 101), track!.BattleUserInfo.Where(u => u.No < 0).Select(u => (u.AILevelSN, u.AIStatSN)).Single());
    }
}
