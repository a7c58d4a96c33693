using Game.ClientState;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Desktop.Tests.Journeys;

/// <summary>What a race came to, read as its winners' board shows: the places of the player and its computer rival, and what the result gave.</summary>
internal sealed record RaceOutcome(bool Tutorial, RaceType Type, int MyPlace, int RivalPlace, Game.Protocol.Data.BattleUserInfo? Rival, int LeagueScore, int Exp, string Board);

/// <summary>A race as a player drives it from the lobby's PLAY: on AUTO to the winners' board, then through the result boards.</summary>
internal static class RaceSteps
{
    /// <summary>
    /// Drives a race as a player does: the race HUD's AUTO once it shows (unless it is already on), then hands off, with
    /// fast frames, until the winners' board shows; what the race came to.
    /// </summary>
    public static RaceOutcome Drive(HeadlessGame game, string race, Action<string> note)
    {
        Assert.True(game.StepUntil(() => HeadlessGame.IsShown("HUDRace/InGame/AutoButton"), 120), game.LogText);
        if (!HeadlessGame.IsShown("HUDRace/InGame/AutoButton/AutoOn")) game.Press("HUDRace/InGame/AutoButton");
        Assert.True(RaceStorage.Me?.GetActorState(Game.Race.Actors.ActorState.AUTO_HANDLE_ON), "AUTO is not on");
        note(race + ": on AUTO");
        bool tutorial = TutorialManager.IsTutorialActive;
        var type = RaceStorage.RaceType;
        game.FastFrames = true;
        try
        {
            Assert.True(game.StepUntil(() => HeadlessGame.IsShown("UIPopupBattleResult/WinBoard/Next"), 300, every: 30), game.LogText);
        }
        finally
        {
            // The boards are read and pressed at a player's pace.
            game.FastFrames = false;
        }

        var me = RaceStorage.Me!;
        var rival = RaceStorage.BattleUserList.FirstOrDefault(u => u.PlayerType == PlayerType.AI);
        int Place(long no) => RaceStorage.UserRankList.FindIndex(u => u.AccountNo == no) + 1;
        var outcome = new RaceOutcome(tutorial, type, Place(me.AccountNo), rival is null ? 0 : Place(rival.No), rival,
            RaceStorage.ResultInfo.LeagueScore, RaceStorage.ResultInfo.RewardExp, HeadlessGame.ScreenText);
        note($"{race}: the winners' board, place {outcome.MyPlace}");
        return outcome;
    }

    /// <summary>The winners' board's NEXT, then the league board's <paramref name="leave"/> button; what the league board showed.</summary>
    public static string Boards(HeadlessGame game, string leave, Action<string> note)
    {
        game.Press("UIPopupBattleResult/WinBoard/Next", 120);
        Assert.True(game.StepUntil(() => HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/" + leave), 120), game.LogText);
        var shown = HeadlessGame.ScreenText;
        game.Press("UIPopupBattleResult/LeaguePointBoard/" + leave);
        note($"league board: {shown}");
        return shown;
    }
}
