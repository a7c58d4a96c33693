using Engine;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>
/// The goal-in state waits for the finish shot of the directing rig before the result board: a rig without a clip
/// player or without the goal-in clip has no shot to wait for, a playing clip is waited for, and a shot that never ends
/// is given up after the state's limit, so the race never stays at the line.
/// </summary>
[Collection(EngineCollection.Name)]
public class GoalInDirectingTests
{
    public enum RigKind { NoRig, NoClipPlayer, NoGoalInClip, OneSecondClip, LoopingClip }

    [Theory]
    [InlineData(RigKind.NoRig, RaceGoalInState.NO_RIG_SHOT_TIME - 0.3f, RaceGoalInState.NO_RIG_SHOT_TIME + 0.2f)]
    [InlineData(RigKind.NoClipPlayer, 0f, 0.1f)]
    [InlineData(RigKind.NoGoalInClip, 0f, 0.1f)]
    [InlineData(RigKind.OneSecondClip, 0.8f, 1.4f)]
    [InlineData(RigKind.LoopingClip, RaceGoalInState.DIRECTING_LIMIT - 0.5f, RaceGoalInState.DIRECTING_LIMIT + 0.2f)]
    public void The_result_board_follows_the_finish_shot_or_its_limit(RigKind kind, float notYet, float by)
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        var o = kind == RigKind.NoRig ? null : new SceneObject("RaceDirectingCamera");
        if (o is not null && kind != RigKind.NoClipPlayer)
        {
            var anim = o.AddComponent<ClipAnimation>();
            anim.PlayAutomatically = false;
            if (kind != RigKind.NoGoalInClip)
                anim.AddClip(new AnimationClip("GoalIn", 1f, kind == RigKind.LoopingClip ? AnimationWrapMode.Loop : AnimationWrapMode.Once));
        }
        if (o is not null) o.AddComponent<RaceDirectingCamera>()._goalInSlowMotionCamAnim = "GoalIn";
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
}
