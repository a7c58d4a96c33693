/*
 * Checks when the podium state keeps the racers' models on the track. Each case sets the player's
 * actor state and result entry separately, enters ENDING, and reads vehicle, driver and muzzle
 * visibility for the player and the rival alike.
 */
using Game.Protocol.Data;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>The podium's state: the racers stay on the track for a player who finished, and go for one who did not.</summary>
[Collection(EngineCollection.Name)]
public sealed class RaceEndingStateTests
{
    public enum Outcome { Finished, NotAcross, ResultRetired }

    [Theory]
    [InlineData(Outcome.Finished, true)]
    [InlineData(Outcome.NotAcross, false)]
    [InlineData(Outcome.ResultRetired, false)]
    public void Entering_the_podium_hides_every_racer_unless_the_player_finished(Outcome outcome, bool visible)
    {
        using var f = new RaceFixture();
        var racers = f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        f.Frames(1);
        f.Enter(RaceState.START);
        var me = racers[0];
        // Two facts must agree: NotAcross lacks both the FINISH state and a finished result, while
        // ResultRetired has the state but a result that says not finished, and still hides
        // everyone.
        if (outcome != Outcome.NotAcross) me.SetActorState(ActorState.FINISH, true, 0);
        me.SetResultInfo(new GameEndData { UserIndex = 0, Rank = 1, IsFinished = outcome == Outcome.Finished });

        f.Enter(RaceState.ENDING);

        Assert.IsType<RaceEndingState>(f.Manager.State);
        Assert.All(racers, r => Assert.Equal(visible, r.IsVisibleVehicle && r.IsVisibleDriver && r.IsVisibleMuzzle));
    }
}
