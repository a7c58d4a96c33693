using System.Collections.Concurrent;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;
using Sample;

namespace Game.Tests.Net.Front;

/// <summary>
/// What a race matched by the lobby and run on the battle server books, for a new account with the sample missions
/// and achievements: the place (1st, 2nd or 4th of four, or retired when the flag's time ran out), the kind of race
/// (item or speed) and the items the player picked up, used and landed move the league score, the experience, the
/// missions, the achievements and the career counters by the sample rows' rules, in the store and in the client.
/// "Finish" means reaching the goal: a retired racer's race and place count for no race-count or place line, while
/// the laps, metres and items it used still count.
/// </summary>
public sealed class RaceProgressLoopbackTests : FrontTest
{
    private const int ItemSolo = 1, SpeedSolo = 3;
    private const int Missile = 104, Shield = 107;

    /// <summary>
    /// One race: mode, the player's place among the four (0: retired), the item rows the player picks up and uses
    /// (a missile lands on each of the three rivals); then the counts the account holds after it, as
    /// "mission:count ..." for the daily and weekly missions, "line:count ..." for the achievement lines
    /// (category/type), and the league score and career counters (races, first places, podiums).
    /// </summary>
    public static TheoryData<string, int, int, int[], string, string, string> Races => new()
    {
        // Daily 1 "Finish 3 races", 2 "Use 10 items", 7 "Finish in the top 3", 8 "Finish 2 speed races"; weekly 4
        // "Win 5 races", 9 "Finish 10 races". Lines: 2/19 Racer (races finished), 1/4 Sharpshooter (hits landed), 1/11
        // Lap runner (laps completed). Careers: races run, first places, solo podiums, metres driven.
        { "first, item race, a missile and a shield", ItemSolo, 1, [Missile, Shield], "1:1 2:2 7:1 8:0 4:1 9:1", "2/19:1 1/4:3 1/11:2", "10 races:1 first:1 podium:1 metres:3600" },
        { "second, item race, one item", ItemSolo, 2, [Shield], "1:1 2:1 7:1 8:0 4:0 9:1", "2/19:1 1/4:0 1/11:2", "8 races:1 first:0 podium:1 metres:3600" },
        { "fourth, item race", ItemSolo, 4, [], "1:1 2:0 7:0 8:0 4:0 9:1", "2/19:1 1/4:0 1/11:2", "4 races:1 first:0 podium:0 metres:3600" },
        { "retired, item race, two items", ItemSolo, 0, [Shield, Shield], "1:0 2:2 7:0 8:0 4:0 9:0", "2/19:0 1/4:0 1/11:1", "0 races:1 first:0 podium:0 metres:1800" },
        { "first, speed race", SpeedSolo, 1, [], "1:1 2:0 7:1 8:1 4:1 9:1", "2/19:1 1/4:0 1/11:2", "10 races:1 first:1 podium:1 metres:3600" },
        { "retired, speed race", SpeedSolo, 0, [], "1:0 2:0 7:0 8:0 4:0 9:0", "2/19:0 1/4:0 1/11:1", "0 races:1 first:0 podium:0 metres:1800" },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void A_race_books_what_its_result_says_in_the_store_and_the_client(string race, int mode, int place, int[] items, string missions, string lines, string league)
    {
        var servers = Servers(new LocalServerOptions
        {
            Rooms = { HumansPerRoom = 1, Rivals = 3, Laps = 2, Countdown = TimeSpan.Zero, CheckeredFlag = TimeSpan.FromMilliseconds(300) },
        });
        servers.RaceRoom.CubeRespawn = TimeSpan.FromMilliseconds(20);
        servers.RaceRoom.EffectTime = TimeSpan.FromMinutes(1);
        var network = StartNetwork();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        SampleTables.InstallRows(DataTableManager.Instance);
        var seen = new ConcurrentQueue<IPacket>();
        var w = network.ResponseWrapper;
        ResponseMatch? match = null;
        int battleAnswers = 0;
        w.AddCallback<ResponseMatch>(6304, m => match = m);
        w.AddCallback<ResponseBattleConnection>(2001, _ => battleAnswers++);
        w.AddCallback<NotifyTrackInfo>(2032, seen.Enqueue);
        w.AddCallback<NotifyRaceStartInfo>(2033, seen.Enqueue);
        w.AddCallback<NotifyCubeCollision>(2022, seen.Enqueue);
        w.AddCallback<NotifyCubeRespawn>(2030, seen.Enqueue);
        w.AddCallback<NotifyItemActivation>(2036, seen.Enqueue);
        w.AddCallback<NotifyLap>(2017, seen.Enqueue);
        w.AddCallback<NotifyRaceResult>(2034, seen.Enqueue);
        LogIn(servers, $"progress-{mode}-{place}-{items.Length}", () => UserData.Instance.AccountSN != 0 && GameManager.isServerConnected);
        long account = UserData.Instance.AccountSN;
        bool fetched = false, achievements = false;
        UserData.Instance.Mission.RequestMissionInfo(() => fetched = true);
        UserData.Instance.Mission.RequestAchievementInfo(() => achievements = true);
        Assert.True(PumpUntil(() => fetched && achievements), AllLogText());

        Assert.True(network.Request(new RequestMatch { RaceSN = mode, TrackSN = 101 }, false));
        Assert.True(PumpUntil(() => match is not null), AllLogText());
        Assert.Equal(ResponseCode.Success, match!.ResponseCode);
        network.Connect("127.0.0.1", match.BattlePort, ServerType.Battle, true);
        Assert.True(PumpUntil(() => battleAnswers == 1));
        Assert.True(network.Request(new RequestRoomJoin { RoomID = match.RoomID }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyTrackInfo>().Any()));
        var track = seen.OfType<NotifyTrackInfo>().Single();
        byte me = track.BattleUserInfo.Single(u => u.No == account).UserIndex;
        var rivals = track.BattleUserInfo.Where(u => u.UserIndex != me).Select(u => u.UserIndex).ToList();
        Assert.Equal(3, rivals.Count);
        Assert.True(network.Request(new RequestReady { SelectedDriverItemSN = 3001, SelectedVehicleItemSN = 1001 }, false));
        Assert.True(network.Request(new NotificationSceneLoadEnd { UserIndex = me }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyRaceStartInfo>().Any()));

        foreach (var row in items) UseItem(servers, network, seen, track, me, row);

        // Two laps: everyone completes the first, then crosses the line in order, the player at its place; a retired
        // player never completes the second lap and is retired when the flag's time runs out.
        foreach (var racer in rivals.Prepend(me)) Lap(network, seen, racer, 1800);
        var order = new List<byte>(rivals);
        if (place > 0) order.Insert(place - 1, me);
        foreach (var racer in order) Lap(network, seen, racer, 3600);
        Assert.True(PumpUntil(() => seen.OfType<NotifyRaceResult>().Any()), AllLogText());
        var result = seen.OfType<NotifyRaceResult>().Single();
        Assert.Equal(place > 0, result.EndDatas.Single(e => e.UserIndex == me).IsFinished);

        // The lobby books the race after the result; the career count moves last.
        Assert.True(PumpUntil(() => servers.Store.Load(account)!.Careers.GetValueOrDefault((0, 0, 0)) == 1), race);
        var state = servers.Store.Load(account)!;
        var seasonScore = servers.Social.Store.League(account, servers.Social.CurrentSeason).Score;
        string Missions(Func<int, int> count) => string.Join(" ", new[] { 1, 2, 7, 8, 4, 9 }.Select(sn => $"{sn}:{count(sn)}"));
        string Lines(Func<(int Category, int Type), int> count) => string.Join(" ", new[] { (2, 19), (1, 4), (1, 11) }.Select(l => $"{l.Item1}/{l.Item2}:{count(l)}"));
        string League(int score, Func<int, int> career) => $"{score} races:{career(0)} first:{career(3)} podium:{career(1)} metres:{career(8)}";

        Assert.Equal(missions, Missions(sn => state.Missions.Single(m => m.SerialNo == sn).Count));
        Assert.Equal(lines, Lines(l => state.Achievements.Single(a => a.Category == l.Category && a.Type == l.Type).Count));
        Assert.Equal(league, League(seasonScore, type => state.Careers.GetValueOrDefault((type, 0, 0))));
        Assert.Equal(result.LeagueScore, seasonScore);
        Assert.Equal(AccountRulesExp(servers, place), result.RewardExp);

        // The progress pushes come on the battle link while the result boards show (the career counters last), then
        // back in the lobby (the resumption) the client shows the same: its mission and achievement lists (asked for
        // again, as the lobby menu does when it refreshes its badges: the pushes only tell the change), its league
        // score (the lobby's season score) and its careers.
        var user = UserData.Instance;
        Assert.True(PumpUntil(() => user.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total) == 1), $"{race}: no career push");
        int resumed = 0;
        w.AddCallback<ResponseLobbyReconnection>(6002, _ => resumed++);
        network.Connect("127.0.0.1", servers.Lobby.EndPoint.Port, ServerType.Lobby, true);
        Assert.True(PumpUntil(() => resumed == 1), AllLogText());
        bool listed = false, lined = false;
        user.Mission.RequestMissionInfo(() => listed = true);
        user.Mission.RequestAchievementInfo(() => lined = true);
        Assert.True(PumpUntil(() => listed && lined), AllLogText());
        int ClientMission(int sn) => Enum.GetValues<MissionGroupType>().SelectMany(g => user.Mission.GetMissionList(g) ?? []).Single(m => m.MissionSN == sn).Count;
        int ClientLine((int Category, int Type) l) => ClientTables.List<AchievementDataTable_List, AchievementDataTable>()!.Rows
            .Where(r => (int)r.Category == l.Category && (int)r.AchievementType == l.Type).Select(user.Mission.GetAchievementCount).DefaultIfEmpty().Max();
        Assert.True(PumpUntil(() => Missions(ClientMission) == missions && Lines(ClientLine) == lines && user.League.Score == seasonScore
            && user.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total) == 1), $"{race}: the client shows {Missions(ClientMission)} | {Lines(ClientLine)} | {user.League.Score}");
        Assert.Equal(league, League(user.League.Score, type => user.GetCareerValue((CareerType)type, PeriodType.Total)));
        // The profile splits the season score into the item races' and the speed races' parts.
        ResponseLeagueMyProfile? profile = null;
        w.AddCallback<ResponseLeagueMyProfile>(6261, p => profile = p);
        Assert.True(network.Request(new RequestLeagueMyProfile(), false));
        Assert.True(PumpUntil(() => profile is not null));
        Assert.Equal((seasonScore, mode == SpeedSolo ? 0 : seasonScore, mode == SpeedSolo ? seasonScore : 0),
            (profile!.CurrentSeasonTotalScore, profile.CurrentItemScore, profile.CurrentSpeedScore));
    }

    private static int AccountRulesExp(LocalServers servers, int place) => servers.Accounts.Rules.RaceExp(place, place > 0);

    /// <summary>The player picks the row's item from a single cube (back at once), uses it and sends its activation.</summary>
    private void UseItem(LocalServers servers, NetworkManager network, ConcurrentQueue<IPacket> seen, NotifyTrackInfo track, byte me, int row)
    {
        servers.RaceRoom.CubeRows.Clear();
        servers.RaceRoom.CubeRows.Add(row);
        int grants = seen.OfType<NotifyCubeCollision>().Count(), respawns = seen.OfType<NotifyCubeRespawn>().Count();
        var cube = track.Cubes.First(c => !c.IsDouble);
        Assert.True(network.Request(new RequestCubeCollision { ItemID = cube.ItemID, UserIndex = me }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyCubeCollision>().Count() == grants + 1 && seen.OfType<NotifyCubeRespawn>().Count() == respawns + 1));
        var item = seen.OfType<NotifyCubeCollision>().Last().ItemInfo.Single();
        Assert.True(network.Request(new RequestItemValidation { ItemID = item.RoomItemID, UserIndex = me }, false));
        Assert.True(network.Request(new RequestItemActivation { ItemID = item.RoomItemID, UserIndex = me }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyItemActivation>().Any(a => a.ItemID == item.RoomItemID)));
    }

    /// <summary>A lap of <paramref name="racer"/> at <paramref name="metres"/> from the start, waited for until the room counts it.</summary>
    private void Lap(NetworkManager network, ConcurrentQueue<IPacket> seen, byte racer, int metres)
    {
        int laps = seen.OfType<NotifyLap>().Count(l => l.UserIndex == racer);
        Assert.True(network.Request(new NotificationLap { RacedDistance = metres, UserIndex = racer }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyLap>().Count(l => l.UserIndex == racer) > laps));
    }
}
