using Engine;
using Game.ClientState;
using Game.Net;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.Race.Session;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The waiting room as a player meets it, in the game as the desktop starts it (headless, its own local servers): an
/// account with three races behind it presses PLAY and is matched for a team item race, whose mode row asks for a
/// waiting room; the waiting room shows the room's racers (the room's bots ready a moment after it opens) and the
/// countdown to the room's deadline; the player presses READY, the own row turns ready, the controls lock, and the
/// race loads well before the deadline and starts.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class WaitingRoomJourneyTests(ITestOutputHelper output)
{
    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void A_matched_team_race_waits_in_the_waiting_room_until_READY_and_then_loads_and_starts()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 3 --room-bots 2");
        LobbySteps.LogInNewAccount(game);
        game.Press("ContentsHud/PlayGameBtn/Button");

        // The waiting room: its racers, the bots ready, the player not yet, and the countdown to the deadline.
        UIWaitingRoomPageView? view = null;
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.WaitingRoom
            && (view = HeadlessGame.Shown<UIWaitingRoomPageView>()) is { EndTime: not null }
            && view.Seats.Count(s => s.Value.IsReady) >= 2, 120), game.LogText);
        var me = view!.WaitingRoomPage!.MyBattleUserInfo!;
        Assert.Equal((RaceType.Item, RaceMatchType.Team), (view.RaceType, view.RaceMatchType));
        Assert.True(view.Seats.Count >= 4, $"seats: {view.Seats.Count}");
        Assert.False(view.Seats[me.UserIndex].IsReady);
        Assert.False(RaceStorage.IsRacing && SceneManager.CurrentSceneType == SceneType.Game);
        var deadline = view.EndTime!.Value;
        var left = deadline - ServerNow();
        Assert.InRange(left.TotalSeconds, 5, 21);
        Assert.Matches("^[0-9]{2}$", view.TimerText);
        Note($"the waiting room: {view.Seats.Count} seats, {left.TotalSeconds:0.0} s to the deadline, timer {view.TimerText}");

        // READY: the player's row turns ready with the room's echo, the controls lock.
        game.Press("ReadyButton");
        Assert.True(game.StepUntil(() => view.Seats[me.UserIndex].IsReady, 10), game.LogText);
        Assert.True(view.IsLock);
        Assert.False(view.Ready.IsButtonEnabled);
        Note("ready");

        // Everyone is ready: the room starts the load, the short countdown runs out and the race scene loads, before the deadline.
        Assert.True(game.StepUntil(() => view.IsSceneLoadStarted, 15), game.LogText);
        Assert.True(ServerNow() < deadline, $"the load started at {ServerNow():HH:mm:ss.f}, the deadline was {deadline:HH:mm:ss.f}");
        Note("the race scene loads");
        Assert.True(game.StepUntil(() => RaceStorage.IsRacing && SceneManager.CurrentSceneType == SceneType.Game
            && RaceManager.CurrentState is not null && HeadlessGame.IsShown("HUDRace/InGame/AutoButton"), 120), game.LogText);
        Assert.Equal((RaceType.Item, RaceMatchType.Team), (RaceStorage.RaceType, RaceStorage.MatchType));
        Note("the race is on");
    }

    private static DateTime ServerNow() => NetworkManager.GetInstance?.GetServerUtcNow() ?? DateTime.UtcNow;
}
