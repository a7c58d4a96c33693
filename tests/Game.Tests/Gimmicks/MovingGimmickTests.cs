/*
 * Checks track gimmicks that move by a clock: the side push with its ready, push and restore
 * cycle, and the spinning one. Time comes either from stepping the fixture's runtime or from
 * RaceStorage.ServerSyncTime, and the race state is injected through RaceStateSource so that no
 * real race has to run. The remaining tests call the throw direction and the push directly,
 * without any collision.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Gimmicks;

[Collection(EngineCollection.Name)]
public class MovingGimmickTests
{
    /// <summary>
    /// Builds a side push by hand with three one-second clips, an inactive trigger child and a side
    /// collider. The references are assigned after AddComponent but before any frame is stepped, so
    /// they are there when the gimmick starts. Clips do not play by themselves, which leaves the
    /// gimmick in charge of them.
    /// </summary>
    private static GimmickSidePush SidePush(out SceneObject trigger, out CapsuleCollider side, RaceState state = RaceState.START)
    {
        var root = new SceneObject("SidePush");
        var anim = root.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("ready_loop", 1f, AnimationWrapMode.Loop));
        anim.AddClip(new AnimationClip("start", 1f));
        anim.AddClip(new AnimationClip("restoration", 1f));
        trigger = new SceneObject("Trigger");
        trigger.Transform.SetParent(root.Transform);
        trigger.SetActive(false);
        side = root.AddComponent<CapsuleCollider>();
        var g = root.AddComponent<GimmickSidePush>();
        g.anim = anim;
        g.objTrigger = trigger;
        g.sideCollider = side;
        g.RaceStateSource = () => state;
        return g;
    }

    [Fact]
    public void The_side_push_cycle_is_7_5_s_with_its_trigger_on_for_the_first_40_percent_of_the_push()
    {
        using var f = new ActorFixture();
        RaceStorage.ServerSyncTime = 1e11f; // no valid clock: the gimmick runs on its own
        var g = SidePush(out var trigger, out var side);
        const float dt = 0.01f;
        f.Runtime.Step(dt); // start; the first START frame only arms the cycle
        Assert.Equal(7.5f, g.TotalAniTime);
        // A value of -1 means "not seen yet", so each moment is recorded once. The loop runs 1600
        // × 0.01 = 16 s, more than two cycles, and later cycles must not overwrite the first.
        float pushAt = -1, triggerOff = -1, restoreAt = -1, readyAgain = -1;
        var last = g.CurrentState;
        for (int i = 0; i < 1600; i++)
        {
            f.Runtime.Step(dt);
            float t = g.RunningTime;
            if (g.CurrentState != last)
            {
                if (g.CurrentState == GimmickCycle.CycleState.Action && pushAt < 0) pushAt = t;
                if (g.CurrentState == GimmickCycle.CycleState.Restore && restoreAt < 0) restoreAt = t;
                // The cycle also begins in Ready, so only a Ready that follows a push counts as
                // the return.
                if (g.CurrentState == GimmickCycle.CycleState.Ready && pushAt > 0 && readyAgain < 0) readyAgain = t;
                last = g.CurrentState;
            }

            // The trigger is inactive before the push too, hence the check on pushAt. This must
            // stay ahead of the two asserts below: in the frame where the trigger goes off,
            // triggerOff is already set and they are skipped.
            if (pushAt > 0 && triggerOff < 0 && !trigger.ActiveSelf) triggerOff = t;
            if (g.CurrentState == GimmickCycle.CycleState.Action && triggerOff < 0) Assert.True(trigger.ActiveSelf);
            if (g.CurrentState == GimmickCycle.CycleState.Action && triggerOff < 0) Assert.False(side.Enabled);
        }

        // The timeline is 5 s ready, 0.5 s push and 2 s restore. The trigger goes off at 5 + 0.4 ×
        // 0.5 = 5.2 s, and 0.03 allows for three frames.
        Assert.Equal(5f, pushAt, 0.03f);
        Assert.Equal(5f + 0.4f * 0.5f, triggerOff, 0.03f);
        Assert.Equal(5.5f, restoreAt, 0.03f);
        Assert.Equal(7.5f, readyAgain, 0.05f); // the restore ends with the cycle; ready follows within a few frames
    }

    [Theory]
    [InlineData(RaceState.START, 10f, 10.05f, 10f)] // within 0.1 s: kept
    [InlineData(RaceState.START, 10f, 10.2f, 10.2f)] // beyond: snapped
    [InlineData(RaceState.START_COUNT, 10f, 20f, 10f)] // only in START
    [InlineData(RaceState.START, 10f, 7e10f, 10f)] // an invalid clock is never taken
    public void Cycles_snap_to_the_race_clock_only_in_START_beyond_a_tenth(RaceState state, float own, float clock, float expected)
    {
        using var f = new ActorFixture();
        var g = SidePush(out _, out _, state);
        // No frame is stepped, so only UpdateSync can move the time. The tolerance is small enough
        // to tell 10 from 10.05.
        g.RunningTime = own;
        RaceStorage.ServerSyncTime = clock;
        g.UpdateSync();
        Assert.Equal(expected, g.RunningTime, 1e-4f);
    }

    [Theory]
    [InlineData(false, 0.75f)]
    [InlineData(true, 0.0f)]
    public void The_spin_follows_the_clock_except_in_a_test_race(bool testRace, float expectedNormal)
    {
        using var f = new ActorFixture();
        RaceStorage.TestInfo.IsTest = testRace;
        var root = new SceneObject("Spin");
        var anim = root.AddComponent<ClipAnimation>();
        anim.AddClip(new AnimationClip("spin", 1f, AnimationWrapMode.Loop));
        var spin = root.AddComponent<GimmickSpin>();
        spin.anim = anim;
        spin.RaceStateSource = () => RaceState.START;
        RaceStorage.ServerSyncTime = 5.5f; // 5.5 mod 2 = 1.5 → 0.75 of a turn
        // With a zero step the gimmick adds no time of its own, so the running time is either the
        // clock's 5.5 or still 0.
        spin.Sync(0f);
        Assert.Equal(testRace ? 0f : 5.5f, spin.RunningTime, 1e-4f);
        // Whole turns are dropped, because a looping clip's normalized time may run past 1.
        Assert.Equal(expectedNormal, anim["spin"]!.NormalizedTime % 1f, 1e-3f);
        // The flag is static and would otherwise turn the races of later tests into test races.
        RaceStorage.TestInfo.IsTest = false;
    }

    /// <summary>
    /// Outwards is (1, 0) and the sweep is ±Z at right angles to it; their sum scaled to length 1
    /// gives 1/√2 = 0.7071 for each part. The height of 3 is ignored, and a racer exactly at the
    /// centre gets a zero vector instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, GimmickSpin.Direction.Anticlockwise, 0.7071f, 0.7071f)]
    [InlineData(1f, 0f, GimmickSpin.Direction.Clockwise, 0.7071f, -0.7071f)]
    [InlineData(0f, 0f, GimmickSpin.Direction.Anticlockwise, 0f, 0f)]
    public void The_spin_throws_at_45_degrees_between_outwards_and_its_sweep(float x, float z, GimmickSpin.Direction d, float ex, float ez)
    {
        var v = GimmickSpin.ThrowDirection(new Vector3(x, 3f, z), d);
        Assert.Equal(ex, v.X, 1e-3f);
        Assert.Equal(0f, v.Y);
        Assert.Equal(ez, v.Z, 1e-3f);
    }

    [Fact]
    public void Only_the_local_player_is_pushed()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var rival = f.BuildRival();
        var g = SidePush(out _, out _);
        me.Transform.Position = new Vector3(3, 0, 0);
        rival.Transform.Position = new Vector3(3, 0, 2);
        g.Execute(rival);
        g.Execute(me);
        Assert.Null(rival.Driving.MoveWithImpulse);
        Assert.False(rival.IsActionState(ActorUser.ActionState.GimmickTrigger));
        Assert.NotNull(me.Driving.MoveWithImpulse);
        Assert.True(me.IsActionState(ActorUser.ActionState.GimmickTrigger));
        // The rival was handled first, so a single entry shows that it was not recorded as a
        // target either.
        Assert.Single(g.Targets);
    }
}
