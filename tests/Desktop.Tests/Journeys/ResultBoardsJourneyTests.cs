using Engine;
using Game.Race.Hud;
using Game.Race.Session;
using Game.UI;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The result boards as a player meets them after the first tutorial race, started as the plain run of a fresh install
/// does it (offline, from the start menu): one press moves one board, and each board stays until its press or its
/// own time.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class ResultBoardsJourneyTests(ITestOutputHelper output)
{
    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void One_Enter_on_the_tutorials_winners_board_moves_on_to_the_league_board_only()
    {
        using var game = new HeadlessGame("--tutorial", "1");
        DriveToTheWinnersBoard(game);
        var popup = UIPopupManager.GetOpenPopup<UIPopupBattleResult>()!;
        // The board's appear first, as a player waits for it.
        Assert.True(game.StepUntil(() => popup.Winners.Direction == UIPopupBattleResult.WinBoard.DirectionType.ShowDone, 10), $"{popup.CurrentStateType} {popup.Winners.Direction}");
        var boards = new List<UIPopupBattleResult.State>();
        game.Tap(Key.Enter);
        game.StepUntil(() =>
        {
            var now = popup.CurrentStateType;
            if (boards.Count == 0 || boards[^1] != now) boards.Add(now);
            return false;
        }, 5);
        Note($"boards after one Enter: {string.Join(", ", boards)}");
        Assert.Equal(UIPopupBattleResult.State.LeaguePointBoard, popup.CurrentStateType);
        Assert.DoesNotContain(UIPopupBattleResult.State.None, boards);
    }

    private void DriveToTheWinnersBoard(HeadlessGame game)
    {
        Assert.True(game.StepUntil(() => HeadlessGame.IsShown("HUDRace/InGame/AutoButton"), 120), game.LogText);
        if (!HeadlessGame.IsShown("HUDRace/InGame/AutoButton/AutoOn")) game.Press("HUDRace/InGame/AutoButton");
        game.FastFrames = true;
        try
        {
            Assert.True(game.StepUntil(() => HeadlessGame.IsShown("UIPopupBattleResult/WinBoard/Next"), 300, every: 30), game.LogText);
        }
        finally
        {
            game.FastFrames = false;
        }
        Note("the winners' board");
    }
}
