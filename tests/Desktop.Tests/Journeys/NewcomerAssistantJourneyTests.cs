using Game.Race.Actors;
using Game.Race.Session;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The steering assistant in the tutorial race as the desktop starts it: a newcomer driving by hand has it from the
/// start, and it takes over the steering while no steering key is held; a newcomer whose car drives itself (the
/// scripted run) has it too, but it stands aside while the auto handling steers.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class NewcomerAssistantJourneyTests
{
    [Theory]
    [InlineData(false, ComponentAssistant.eUpdateType.Auto)]
    [InlineData(true, ComponentAssistant.eUpdateType.None)]
    public void A_tutorial_race_gives_the_newcomer_the_steering_assistant(bool drivesItself, ComponentAssistant.eUpdateType state)
    {
        using var game = drivesItself ? new HeadlessGame("--tutorial", "--auto") : new HeadlessGame("--tutorial");
        game.FastFrames = true;
        Assert.True(game.StepUntil(() => RaceManager.CurrentState == RaceManager.RaceState.START, 120), game.LogText);
        var me = RaceStorage.Me!;
        Assert.True(me.GetActorState(ActorState.ASSISTANT_ON));
        var assistant = me.FindComponent<ComponentAssistant>()!;
        int frames = 0;
        Assert.True(game.StepUntil(() => ++frames >= 180, 60));
        Assert.Equal(drivesItself, me.GetActorState(ActorState.AUTO_HANDLE_ON));
        Assert.Equal(state, assistant.CurrentType);
    }
}
