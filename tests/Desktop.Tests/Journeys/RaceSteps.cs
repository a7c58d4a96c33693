using Engine;
using Game.ClientState;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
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
    /// fast frames, until the winners' board shows; what the race came to. With <paramref name="holdBackSeconds"/> the
    /// player first holds the brake that long on the race's clock (AUTO off) while the rivals drive away: a race to lose.
    /// </summary>
    public static RaceOutcome Drive(HeadlessGame game, string race, Action<string> note, double holdBackSeconds = 0)
    {
        OnAutoToTheWinnersBoard(game, holdBackSeconds, what => note($"{race}: {what}"));
        note(race + ": on AUTO to the winners' board");
        bool tutorial = TutorialManager.IsTutorialActive;
        var type = RaceStorage.RaceType;

        var me = RaceStorage.Me!;
        var rival = RaceStorage.BattleUserList.FirstOrDefault(u => u.PlayerType == PlayerType.AI);
        int Place(long no) => RaceStorage.UserRankList.FindIndex(u => u.AccountNo == no) + 1;
        var outcome = new RaceOutcome(tutorial, type, Place(me.AccountNo), rival is null ? 0 : Place(rival.No), rival,
            RaceStorage.ResultInfo.LeagueScore, RaceStorage.ResultInfo.RewardExp, HeadlessGame.ScreenText);
        note($"{race}: the winners' board, place {outcome.MyPlace}");
        return outcome;
    }

    /// <summary>
    /// What the result boards showed, read as the player sees them: the winners' board's cards (each racer's name and
    /// place), the league board's count (the score it counted from and to, the gain and gauge texts) and its mission
    /// cards, and the league board's texts.
    /// </summary>
    internal sealed record BoardsSeen(List<string> WinnerCards, int CountedFrom, int CountedTo, string GainText, string GaugeText, List<string> MissionCards, string LeagueText);

    /// <summary>
    /// <see cref="Boards"/> with what the boards showed read along the way: the winners' cards once shown, the league
    /// board's count from its start to its end, its mission cards.
    /// </summary>
    public static BoardsSeen ReadBoards(HeadlessGame game, string leave, Action<string> note)
    {
        var popup = global::Game.UI.UIPopupManager.GetOpenPopup<global::Game.Race.Hud.UIPopupBattleResult>();
        Assert.NotNull(popup);
        Assert.True(game.StepUntil(() => popup.Winners.Direction is global::Game.Race.Hud.UIPopupBattleResult.WinBoard.DirectionType.ShowDone or global::Game.Race.Hud.UIPopupBattleResult.WinBoard.DirectionType.Done, 30), $"{popup.Winners.Direction}");
        var winners = Cards(popup.RankerNameRoot?.SceneObject);
        game.Press("UIPopupBattleResult/WinBoard/Next", 120);
        var board = popup.LeagueBoard;
        Assert.True(game.StepUntil(() => popup.CurrentStateType == global::Game.Race.Hud.UIPopupBattleResult.State.LeaguePointBoard, 60), $"{popup.CurrentStateType}");
        int from = board.CurrentPoint;
        Fast(game, () => Assert.True(game.StepUntil(() => HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/" + leave), 120), game.LogText));
        var seen = new BoardsSeen(winners, from, board.CurrentPoint, board.GetLeaguePointText?.Text ?? "", board.LeaguePointSliderText?.Text ?? "",
            [.. (board.ProgressNoticeView?.CellsOnScreen ?? []).Where(c => EngineObject.Exists(c) && c.SceneObject.ActiveInHierarchy)
                .Select(c => $"{c.Title?.Text} ({c.Progress?.Text})")],
            HeadlessGame.ScreenText);
        game.Press("UIPopupBattleResult/LeaguePointBoard/" + leave);
        note($"boards: winners [{string.Join(", ", seen.WinnerCards)}]; league count {seen.CountedFrom} → {seen.CountedTo} ('{seen.GainText}', '{seen.GaugeText}'); missions [{string.Join(", ", seen.MissionCards)}]");
        return seen;

        // Each shown card under the root: its shown texts in order (name, place), its buttons' captions (add friend) apart.
        static List<string> Cards(SceneObject? root) => root is null ? [] :
            [.. Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).SceneObject).Where(c => c.ActiveInHierarchy)
                .Select(c => string.Join(" ", c.GetComponentsInChildren<Label>()
                    .Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0 && l.SceneObject.GetComponentInParent<Button>() is null)
                    .Select(l => l.Text)))
                .Where(t => t.Length > 0)];
    }

    /// <summary>
    /// Steps until <paramref name="done"/> holds, pressing a waiting room's READY on the way as a player does once it
    /// can be pressed: the room then starts when its racers are ready instead of at its deadline.
    /// </summary>
    public static void ReadyUntil(HeadlessGame game, Func<bool> done, double seconds = 120) =>
        Assert.True(game.StepUntil(() =>
        {
            if (HUDLobby.CurrentLobbyPage == LobbyPageType.WaitingRoom && HeadlessGame.Shown<UIWaitingRoomPageView>() is { IsLock: false } room
                && room.WaitingRoomPage?.MyBattleUserInfo is { } me && room.Seats.TryGetValue(me.UserIndex, out var seat) && !seat.IsReady
                && game.Pressable("ReadyButton") is { } ready)
                game.Click(ready);
            return done();
        }, seconds), game.LogText);

    /// <summary>
    /// From PLAY to the winners' board: a waiting room readied (<see cref="ReadyUntil"/>), the race HUD's AUTO once it
    /// shows (unless it is already on), then hands off, with fast frames, until the winners' board shows. With
    /// <paramref name="holdBackSeconds"/> the player first holds the brake that long on the race's clock (AUTO off)
    /// while the rivals drive away: a race to lose.
    /// </summary>
    public static void OnAutoToTheWinnersBoard(HeadlessGame game, double holdBackSeconds = 0, Action<string>? note = null)
    {
        ReadyUntil(game, () => HeadlessGame.IsShown("HUDRace/InGame/AutoButton"));
        if (holdBackSeconds > 0)
        {
            if (HeadlessGame.IsShown("HUDRace/InGame/AutoButton/AutoOn")) game.Press("HUDRace/InGame/AutoButton");
            Assert.True(game.StepUntil(() => RaceManager.StateType == RaceManager.RaceState.START, 120), game.LogText);
            // The car drives itself forward with AUTO off too: the player holds the brake.
            note?.Invoke($"holding the brake for {holdBackSeconds:F0} s");
            game.Input.Press(Key.Down);
            try { Fast(game, () => Assert.True(game.StepForGameSeconds(holdBackSeconds), game.LogText)); }
            finally { game.Input.Release(Key.Down); }
        }
        if (!HeadlessGame.IsShown("HUDRace/InGame/AutoButton/AutoOn")) game.Press("HUDRace/InGame/AutoButton");
        Assert.True(RaceStorage.Me?.GetActorState(Game.Race.Actors.ActorState.AUTO_HANDLE_ON), "AUTO is not on");
        Fast(game, () => Assert.True(game.StepUntil(() => HeadlessGame.IsShown("UIPopupBattleResult/WinBoard/Next"), 300, every: 30), game.LogText));
    }

    /// <summary>
    /// The winners' board's NEXT, then the league board's <paramref name="leave"/> button once its count is done (the
    /// count runs with fast frames: it waits on no server); what the league board showed.
    /// </summary>
    public static string Boards(HeadlessGame game, string leave, Action<string> note)
    {
        game.Press("UIPopupBattleResult/WinBoard/Next", 120);
        Fast(game, () => Assert.True(game.StepUntil(() => HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/" + leave), 120), game.LogText));
        var shown = HeadlessGame.ScreenText;
        game.Press("UIPopupBattleResult/LeaguePointBoard/" + leave);
        note($"league board: {shown}");
        return shown;
    }

    /// <summary>Runs <paramref name="steps"/> with fast frames; what follows is read and pressed at a player's pace again.</summary>
    public static void Fast(HeadlessGame game, Action steps)
    {
        game.FastFrames = true;
        try
        {
            steps();
        }
        finally
        {
            game.FastFrames = false;
        }
    }
}
