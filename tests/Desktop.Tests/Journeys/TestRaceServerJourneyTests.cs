using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.UI;
using Sample;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The offline test race as the desktop starts it, with the stand-in for the battle server beside it: a scripted run
/// (<c>--lap-every</c>) reaches the flag, the result boards and the ending; an item race hands out the cubes' items;
/// a spectator (<c>--spectate</c>) watches every car drive, the avatar handed to the computer.
/// </summary>
[Collection(nameof(TrackViewTests))]
public sealed class TestRaceServerJourneyTests
{
    [Fact]
    public void A_scripted_item_race_gets_its_items_from_the_cubes_and_finishes_to_the_winners_board()
    {
        using var game = new HeadlessGame("--test-race", "--item-race", "--auto", "--lap-every", "3");
        game.FastFrames = true;
        Assert.True(game.StepUntil(() => RaceManager.CurrentState == RaceManager.RaceState.START, 120), game.LogText);
        var server = SceneObject.FindObjectOfType<StandInBattleServer>();
        Assert.NotNull(server);
        Assert.True(game.StepUntil(() => RaceManager.CurrentState == RaceManager.RaceState.GOAL_IN, 60), game.LogText);
        Assert.True(game.StepUntil(() => server!.ResultSent && RaceManager.CurrentState == RaceManager.RaceState.ENDING, 120), game.LogText);
        Assert.True(game.StepUntil(() => UIPopupManager.GetOpenPopup<UIPopupBattleResult>()?.CurrentStateType == UIPopupBattleResult.State.WinBoard, 60), game.LogText);
        Assert.Equal(1, RaceStorage.Me!.GameEndData!.Rank);
        Assert.All(RaceStorage.UserRankList, u => Assert.NotNull(u.GameEndData));
        // The computer drivers drove through cubes on the way.
        Assert.True(server!.Granted > 0, game.LogText);
    }

    [Fact]
    public void A_spectator_watches_the_avatar_driven_by_the_computer()
    {
        using var game = new HeadlessGame("--spectate");
        game.FastFrames = true;
        Assert.True(game.StepUntil(() => RaceManager.CurrentState == RaceManager.RaceState.START, 120), game.LogText);
        Assert.True(game.StepUntil(() => RaceStorage.UserDic.TryGetValue(0, out var avatar) && avatar.IsLocalSimulation, 10), game.LogText);
        Assert.True(RaceStorage.IsSpectator);
        Assert.Null(RaceStorage.Me);
        var avatar = RaceStorage.UserDic[0];
        Assert.Equal(PlayerType.AI, avatar.UserInfo.PlayerType);
        float from = avatar.Driving.TotalRaceDistance;
        Assert.True(game.StepForGameSeconds(5));
        Assert.True(avatar.Driving.TotalRaceDistance > from + 10f, $"the avatar drove {avatar.Driving.TotalRaceDistance - from} m\n{game.LogText}");
    }
}
