using Engine;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>
/// The goal-in state waits for the finish shot of the directing rig before the result board: a rig without the goal-in
/// clip has no shot to wait for, and a playing clip is waited for, however long it runs. A rig without a clip player
/// never ends its shot (the sample rig has one).
/// </summary>
[Collection(EngineCollection.Name)]
public class GoalInDirectingTests
{
    public enum RigKind { NoClipPlayer, NoGoalInClip, OneSecondClip, TwentySecondClip }

    [Theory]
    [InlineData(RigKind.NoGoalInClip, 0f, 0.1f)]
    [InlineData(RigKind.OneSecondClip, 0.8f, 1.4f)]
    [InlineData(RigKind.TwentySecondClip, 19.5f, 20.4f)]
    public void The_result_board_follows_the_finish_shot(RigKind kind, float notYet, float by)
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        var o = new SceneObject("RaceDirectingCamera");
        if (kind != RigKind.NoClipPlayer)
        {
            var anim = o.AddComponent<ClipAnimation>();
            anim.PlayAutomatically = false;
            if (kind != RigKind.NoGoalInClip)
                anim.AddClip(new AnimationClip("GoalIn", kind == RigKind.TwentySecondClip ? 20f : 1f, AnimationWrapMode.Once));
        }
        o.AddComponent<RaceDirectingCamera>()._goalInSlowMotionCamAnim = "GoalIn";
        Assert.NotNull(RaceStorage.Me);
        SetNextToStateCondition(RaceState.ENDING); // the result is in from the start: only the shot is waited for

        f.Enter(RaceState.GOAL_IN);
        if (notYet > 0f)
        {
            f.Seconds(notYet);
            Assert.DoesNotContain("RESULT_BOARD", f.RaceEvents);
        }
        f.Seconds(by - notYet);
        Assert.Equal("RESULT_BOARD", f.RaceEvents[^1]);
        Assert.Single(f.RaceEvents, "RESULT_BOARD");
        Assert.Equal(RaceState.GOAL_IN, StateType); // the record board moves the race on
    }

    [Fact]
    public void A_rig_without_a_clip_player_never_ends_the_finish_shot()
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        new SceneObject("RaceDirectingCamera").AddComponent<RaceDirectingCamera>()._goalInSlowMotionCamAnim = "GoalIn";
        SetNextToStateCondition(RaceState.ENDING);
        f.Enter(RaceState.GOAL_IN);
        f.Seconds(30f);
        Assert.DoesNotContain("RESULT_BOARD", f.RaceEvents);
        Assert.Equal(RaceState.GOAL_IN, StateType);
    }
}
