using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.Race.Session;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// A newcomer's whole game, headless, through the game as the desktop puts it together and against the game's own
/// local servers (their account store in a folder of the test's): a new account logs in, accepts the terms and lands in
/// the lobby world; looks into the garage; plays the two tutorial races PLAY gives a newcomer (the second by the first's
/// NEXT TUTORIAL) on AUTO; opens the shop, which one race opened; then five times in a row starts a matched item race
/// from PLAY and drives it on AUTO to the finish ahead of the computer rival of its league, goes through the result
/// boards back to the lobby and finds there what the race booked (league points, the vehicle's experience, the races
/// and, after the first, the daily missions counted, the wallet), the same as the store holds. The whole run logs no missing content and no error. The player only presses
/// what is on screen and reads what the game keeps; races are driven with fast frames.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class NewcomerJourneyTests(ITestOutputHelper output)
{
    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void A_newcomer_plays_the_tutorials_and_a_matched_race_from_the_lobby_and_finds_what_the_race_booked()
    {
        JourneyStore.Run(Journey);
    }

    private void Journey(string store)
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", $"--data {store}");

        // The title, the terms of a new account, the lobby world.
        Assert.True(game.StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), game.LogText);
        game.Tap(Key.Enter);
        game.Press("AgreeAll");
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld), game.LogText);
        long account = UserData.Instance.AccountSN;
        Note($"lobby world, account {account}");


        // The garage, and back through the menu.
        game.Press("ContentsHud/GarageBtn/Button");
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.Garage, 30), game.LogText);
        game.Press("GaragePageView/Widgets/TopBar/BackButton");
        BackToTheWorld(game);
        Note("garage seen");

        // A newcomer's PLAY: the tutorial races.
        game.Press("ContentsHud/PlayGameBtn/Button");
        Drive(game, "tutorial 1");
        var firstBoard = Boards(game, "NextTutorial");
        Drive(game, "tutorial 2");
        var secondBoard = Boards(game, "Lobby");
        // The second tutorial's board counts on from the first one's points and lists only what it advanced itself.
        Assert.Contains("10 / 50", firstBoard);
        Assert.Contains("20 / 50", secondBoard);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(secondBoard, "Win 5 races"));
        Assert.True(game.StepUntil(() => SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld, 120), game.LogText);
        Note("back in the lobby");

        // The shop, which a race opened.
        game.Press("ContentsHud/MenuBtn/Button");
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyMenu, 30), game.LogText);
        game.Press("LobbyMenuPageView/ShopButton");
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.Shop && HeadlessGame.IsShown("ShopPageView/ProductView/ProductList/Viewport/Content/ProductCell"), 30), game.LogText);
        game.Press("ShopPageView/TopBar/BackButton");
        BackToTheWorld(game);
        Note("shop seen");

        // The tutorials are done: PLAY matches an item race on the local battle server, five times in a row, each race
        // from the lobby back to the lobby; each books what its boards say, in the client and in the store alike.
        var before = ClientProgress();
        Assert.Equal(2, before.Races);
        Assert.Equal(LocalStore.Read(store, account), before);
        var first = before;
        Progress after = before;
        for (var round = 1; round <= MatchedRaces; round++)
        {
            after = MatchedRace(game, store, account, round);
            if (round > 1) continue;
            // The daily missions after the first: "Finish 3 races" counted all three races, "Finish in the top 3" holds
            // its one, "Finish 2 speed races" none; item uses counted only up.
            Assert.Equal(3, after.Mission(RaceCountMission));
            Assert.Equal(1, after.Mission(TopThreeMission));
            Assert.Equal(0, after.Mission(SpeedRaceMission));
            Assert.True(after.Mission(ItemUseMission) >= first.Mission(ItemUseMission), $"before {first}\nafter {after}");
        }
        Assert.Equal(first.Races + MatchedRaces, after.Races);
        // The world's mission panel shows the count as the player opens it.
        if (!HeadlessGame.IsShown("LobbyWorldPageView/DailyMission/Slide")) game.Press("LobbyWorldPageView/DailyMission/Tab");
        Assert.True(game.StepUntil(() => HeadlessGame.ScreenText.Contains("Finish 3 races | (3 / 3)", StringComparison.Ordinal), 30), game.LogText);

        // The whole run: no content missing, nothing failed.
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("Not found", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(game.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
        foreach (var e in game.Log.Entries.Where(e => e.Type is not LogType.Info)) output.WriteLine($"[{e.Type}] {e.Text}");
    }

    private const int MatchedRaces = 5;

    /// <summary>
    /// One matched race from the lobby world's PLAY, on AUTO, through the boards' LOBBY back to the lobby world; the
    /// race's league points and experience are what its boards showed, booked once in the client and the same in the
    /// store. Answers the progress after it.
    /// </summary>
    private Progress MatchedRace(HeadlessGame game, string store, long account, int round)
    {
        var before = ClientProgress();
        var league = UserData.Instance.League.CurrentLeague;
        game.Press("ContentsHud/PlayGameBtn/Button");
        var race = Drive(game, $"matched race {round}");
        output.WriteLine($"matched race {round}: {race}");
        Assert.False(race.Tutorial);
        Assert.Equal(RaceType.Item, race.Type);
        Assert.True(race.Rival is { } rival && BronzeLevels(league).Contains(rival.AILevelSN), $"race {round}: the rival is not of the league {league}: {race}");
        Assert.True(race.MyPlace == 1 && race.RivalPlace == 2, $"race {round}: the player on AUTO did not finish ahead of the rival: {race}");
        Assert.True(race.LeagueScore > 0 && race.Exp > 0, race.ToString());
        var shown = Boards(game, "Lobby");
        Assert.Contains($"+{race.LeagueScore}", shown);
        var started = DateTime.UtcNow;
        Assert.True(game.StepUntil(() => SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld, 120), game.LogText);
        Note($"back in the lobby after matched race {round} in {(DateTime.UtcNow - started).TotalSeconds:0.0} s");

        var expected = before with
        {
            VehicleExp = before.VehicleExp + race.Exp,
            LeagueScore = before.LeagueScore + race.LeagueScore,
            Races = before.Races + 1,
        };
        Progress after = before;
        Assert.True(game.StepUntil(() => (after = ClientProgress()) with { Missions = expected.Missions } == expected, 30, every: 10), $"race {round}: before {before}\nexpected {expected}\nclient {after}");
        // The race's mission pushes only told the change (the boards' notices): the lobby menu asks for the lists
        // again as it refreshes its badges, and then the client holds what the store holds.
        game.Press("ContentsHud/MenuBtn/Button");
        BackToTheWorld(game);
        var stored = LocalStore.Read(store, account);
        Assert.True(game.StepUntil(() => (after = ClientProgress()) == stored, 30, every: 10), $"race {round}: store {stored}\nclient {after}");
        return after;
    }

    // The sample daily mission rows a new account is given.
    private const int RaceCountMission = 1, ItemUseMission = 2, TopThreeMission = 7, SpeedRaceMission = 8;

    /// <summary>The player's progress as the client keeps it.</summary>
    internal static Progress ClientProgress()
    {
        var user = UserData.Instance;
        var vehicle = user.GetCurrentVehicleData();
        var missions = user.Mission.GetMissionList(MissionGroupType.Daily) ?? [];
        return new Progress(user.Currency.SC, user.Currency.FreeHC, user.Currency.PaidHC, vehicle?.VehicleItemSN ?? 0, vehicle?.VehicleInfo.Exp ?? 0,
            user.League.Score, user.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total),
            Progress.MissionText(missions.Select(m => KeyValuePair.Create(m.MissionSN, m.Count))));
    }

    /// <summary>The behaviour rows of the rival group of <paramref name="league"/> (the group row with the largest serial number not above the league's).</summary>
    private static HashSet<int> BronzeLevels(LeagueType league)
    {
        var tables = DataTableManager.Instance;
        var leagueRow = tables.GetDataTableList(nameof(LeagueDataTable))!.DataList.Values.OfType<LeagueDataTable>().Single(r => r.LeagueType == league);
        var group = tables.GetDataTableList(nameof(AIGroupDataTable))!.DataList.Values.OfType<AIGroupDataTable>()
            .Where(g => g.SerialNo <= leagueRow.SerialNo).MaxBy(g => g.SerialNo)!;
        return [.. tables.GetDataTableList(nameof(AILevelDataTable))!.DataList.Values.OfType<AILevelDataTable>().Where(l => l.GroupID == group.AILevelGroupID).Select(l => l.SerialNo)];
    }

    /// <summary>Back from a page opened from the world: its Back goes to the menu, whose Back goes to the world.</summary>
    private static void BackToTheWorld(HeadlessGame game)
    {
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyMenu, 30), game.LogText);
        game.Press("LobbyMenuPageView/TopBar/BackButton");
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld, 30), game.LogText);
    }

    private RaceOutcome Drive(HeadlessGame game, string race) => RaceSteps.Drive(game, race, Note);

    private string Boards(HeadlessGame game, string leave) => RaceSteps.Boards(game, leave, Note);
}
