/*
 * Plays the race result popup up to its league point board and checks how that board hands over to
 * the blueprint popup and takes control back. Result builds the finished race and its popup, and
 * Chain fills the blueprint table and the player's progress. The main theory then steps frames,
 * recording what is on screen, and asserts after the board is done. A second class checks
 * separately how a progress notice row fills in its text. Both work on process-wide state such as
 * DataTableManager, UserData or the engine runtime, and therefore share one test collection.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Hud;
using Game.UI;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Progression;

/// <summary>The race result's league point board hands over to the blueprint popup when the race counted a piece, and goes on when it hides.</summary>
[Collection(EngineCollection.Name)]
public sealed class BluePrintAfterRaceTests
{
    /// <summary>
    /// Builds the player and one opponent numbered -2, with the player ranked first and winning.
    /// End data is given to the racers before Show is called, so the popup opens on a finished
    /// race.
    /// </summary>
    private static UIPopupBattleResult Result(HudFixture f)
    {
        var infos = Enumerable.Range(0, 2).Select(i => ActorFixture.Participant(i == 0 ? ActorFixture.PlayerNo : -(i + 1), (byte)i)).ToList();
        var racers = f.Actors.BuildAll(infos);
        for (int i = 0; i < racers.Count; i++)
            racers[i].GameEndData = new GameEndData { UserIndex = racers[i].UserIndex, Rank = (byte)(i + 1), IsFinished = true, Win = i == 0 };
        var o = BattleResultPopupTemplate.Build();
        o.SetActive(true);
        var popup = o.GetComponent<UIPopupBattleResult>()!;
        popup.Show(null);
        return popup;
    }

    /// <summary>
    /// Sets up one blueprint per record, each needing 4 pieces. Record i goes with table row i + 1,
    /// so the order of the arguments is the order of the chain. The table is registered before the
    /// progress that refers to it.
    /// </summary>
    private static void Chain(params (bool Taken, byte Count)[] records)
    {
        var rows = new BluePrintRewardDataTable_List();
        for (int i = 0; i < records.Length; i++)
            rows.AddRow(i + 1, new BluePrintRewardDataTable { SerialNo = i + 1, MissionCount = 4, BluePrintImg = "BP_" + (i + 1), MissionTitle = "BluePrint_Title_" + (i + 1) });
        DataTableManager.Instance.AddDataTable(BluePrintRewardDataTable_List.NAME, rows);
        UserData.Instance.BluePrint.InitializeBluePrintDatas(new NotifyBluePrint { BluePrint = [.. records.Select(r => new BluePrint { RewardTaken = r.Taken, Count = r.Count })] });
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)] // this race completes the 4-piece blueprint
    // The lobby's notice, which counts the race too, came on the battle link before the board counted: the piece is
    // neither counted twice nor, when it completed the blueprint, left unshown.
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    public void After_the_league_points_the_race_piece_is_revealed_once_and_the_buttons_wait_for_the_popup_to_close(bool pushedFirst, byte before)
    {
        // The race adds one piece: 1 becomes 2 and leaves the blueprint open, while 3 becomes 4
        // and completes it.
        byte shownCount = (byte)(before + 1);
        using var f = new HudFixture();
        UIPopupManager.Initialize();
        Game.App.GameTemplates.RegisterAll();
        // Game time follows the fixture's clock, so stepping frames moves the waits forward and no
        // real time has to pass.
        ClientClock.Source.Set(() => f.Now);
        Chain((false, before), (false, 0));
        var popup = Result(f);
        var leagues = new LeagueDataTable_List();
        leagues.Add(1, new LeagueDataTable { SerialNo = 1, LeagueType = LeagueType.BronzeⅢ, MinPoint = 0, MaxPoint = 500 });
        var rewards = new LeaguePointRewardDataTable_List();
        rewards.Add(1, new LeaguePointRewardDataTable { SerialNo = 1, LeagueType = LeagueType.BronzeⅢ, LeaguePopint = 500, Reward = 1, RewardCount = 20 });
        DataTableManager.Instance.AddDataTable(LeagueDataTable_List.NAME, leagues);
        DataTableManager.Instance.AddDataTable(LeaguePointRewardDataTable_List.NAME, rewards);
        // A score of 400 lies within the single league row, 0 to 500, and below its point reward
        // at 500.
        UserData.Instance.League.Score = 400;
        RaceStorage.ResultInfo.LeagueScore = 0;
        popup.ShowResultBoard();
        popup.EnterNextState();
        var board = popup.LeagueBoard;
        // An empty source leaves the board no progress notices to show, which keeps them out of
        // the measured sequence.
        board.ProgressNoticeView!.Source = () => [];
        // The pushed notice already holds the new count, so the board must not add the piece
        // again: from 3 the result must stay 4 and still be shown as a completion. It lists two
        // entries to match the two rows of the chain.
        if (pushedFirst) // what the lobby sends on the battle link when the race is over
            UserData.Instance.BluePrint.InitializeBluePrintDatas(new NotifyBluePrint { BluePrint = [new BluePrint { Count = shownCount }, new BluePrint()] });

        UIPopupBluePrintReward? shown = null;
        float openedAt = -1f, elapsed = 0f;
        int countShown = -1;
        bool completeShown = false;
        bool buttonsWhileOpen = false;
        // At 60 frames a second this allows 12 seconds at most. The limit ends the test with a
        // failed assertion if the board never reaches Done.
        for (int frame = 0; frame < 60 * 12 && board.Direction != UIPopupBattleResult.LeaguePointBoard.DirectionType.Done; frame++)
        {
            f.Frames(1);
            elapsed += 1f / 60f;
            if (shown is null && UIPopupManager.GetOpenPopup<UIPopupBluePrintReward>() is { } open)
            {
                shown = open;
                openedAt = elapsed;
                // The count is read in the first frame where the popup is seen open. Without a
                // cell it stays -1, which can never equal the expected count.
                countShown = open.ShowingCell?.ViewData?.Data.Count ?? -1;
            }
            // Both flags latch: once true they stay true, so a state that lasted a single frame is
            // still noticed after the loop.
            if (shown is not null && shown.IsShowingPopup && shown.IsComplateTextShown) completeShown = true;
            if (shown is not null && UIPopupManager.IsPopupOpen<UIPopupBluePrintReward>() && board.BtnGoLobby!.SceneObject.ActiveSelf) buttonsWhileOpen = true;
        }
        Assert.NotNull(shown);
        Assert.Equal(shownCount, countShown);
        Assert.Equal(UIPopupBattleResult.LeaguePointBoard.DirectionType.Done, board.Direction);
        // Measures from the popup's first visible frame to the board's end, so the time spent on
        // the league points before it does not count.
        Assert.InRange(elapsed - openedAt, 4.9f, 5.3f);
        Assert.False(buttonsWhileOpen);
        Assert.True(board.BtnGoLobby!.SceneObject.ActiveSelf);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupBluePrintReward>());
        Assert.Equal(shownCount, UserData.Instance.BluePrint.BluePrintDatas[0].Data.Count);
        // Checks both directions: the completion text must appear at 4 pieces and must not appear
        // at 2.
        Assert.Equal(shownCount == 4, completeShown);
    }
}

/// <summary>The race result's progress notice rows read like the lobby's: a mission text's count is filled in.</summary>
[Collection(EngineCollection.Name)]
public sealed class ResultNoticeCellTextTests
{
    /// <summary>
    /// The number filled in is MaxValue, not ProgressFinalValue, which is 1 in all the rows: the
    /// first reads 5. A text without a placeholder stays as it is, and 12000 gets a thousands
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("Win {0} races", 5, "Win 5 races")]
    [InlineData("Finish in the top 3", 1, "Finish in the top 3")]
    [InlineData("Drive {0} m", 12000, "Drive 12,000 m")]
    public void A_notice_row_fills_in_its_target(string text, int max, string shown)
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var cell = new SceneObject("Cell").AddComponent<Game.Race.Hud.UProgressNoticeCell>();
        cell.Title = UiFactory.CreateLabel("Title", cell.Transform, string.Empty);
        cell.SetData(new ProgressNoticeData { NoticeType = NoticeType.Mission, ContentsText = text, ProgressFinalValue = 1, MaxValue = max }, null);
        cell.UpdateCell();
        Assert.Equal(shown, cell.Title.Text);
    }
}
