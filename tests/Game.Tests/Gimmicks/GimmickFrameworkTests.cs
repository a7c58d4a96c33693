/*
 * Checks the base behaviour that gimmicks share: who may be a target and for how long, the
 * throttle lock, the order of life-cycle calls, the typed link from a trigger to its gimmick, and
 * the easing of synchronised animations. Execute registers a racer as a target, and Tick lets that
 * entry expire and lifts its states again. Tests that call Tick by hand control the time exactly,
 * while the life-cycle test needs real frames and the track manager's Exit.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;

namespace Game.Tests.Gimmicks;

[Collection(EngineCollection.Name)]
public class GimmickFrameworkTests
{
    /// <summary>
    /// Records the life-cycle calls in order, so a single list comparison catches a missing,
    /// repeated or misplaced one.
    /// </summary>
    private sealed class Listening : GimmickBase
    {
        public readonly List<string> Calls = [];
        public override void OnStart() => Calls.Add("start");
        public override void OnInitialize() => Calls.Add("init");
        public override void OnExit() => Calls.Add("exit");
    }

    /// <summary>
    /// Execute writes the capped delay back to the field: 1.5 becomes 1, while 0.5 stays.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Throttle_delay_is_capped_at_one_second_and_lifts_the_move_lock_then(float delay, float expected)
    {
        using var f = new ActorFixture();
        var car = f.BuildPlayer();
        var g = new SceneObject("G").AddComponent<GimmickBase>();
        g.throttleDelay = delay;
        g.Execute(car);
        Assert.Equal(expected, g.throttleDelay);
        Assert.True(car.GetActorState(ActorState.MOVE_LOCK));
        Assert.True(car.IsActionState(ActorUser.ActionState.GimmickTrigger));
        float t = 0f;
        // The 3 s bound ends the loop if the lock is never lifted, and the comparison below then
        // fails.
        while (car.GetActorState(ActorState.MOVE_LOCK) && t < 3f)
        {
            g.Tick(0.05f);
            t += 0.05f;
        }

        // Time is counted in ticks of 0.05, so the result may be off by one tick, plus a little
        // for rounding.
        Assert.Equal(expected, t, 0.051f);
    }

    [Fact]
    public void One_reaction_per_second_per_racer_and_two_racers_keep_their_own_targets()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var rival = f.BuildRival();
        var g = new SceneObject("G").AddComponent<GimmickBase>();
        g.Execute(me);
        // The repeated touch adds no second entry, so the count is 2, one per racer. At 0.6 s the
        // player is still refused. At 1.1 s the entries have expired and the player is accepted
        // again.
        g.Execute(me);
        g.Execute(rival);
        Assert.Equal(2, g.Targets.Count);
        g.Tick(0.6f);
        Assert.False(g.AddTarget(me, 1f));
        g.Tick(0.5f);
        Assert.Empty(g.Targets);
        Assert.False(me.IsActionState(ActorUser.ActionState.GimmickTrigger));
        Assert.True(g.AddTarget(me, 1f));
    }

    [Fact]
    public void A_finished_or_immune_racer_is_no_target()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        Assert.True(GimmickBase.CheckTargetState(me));
        me.SetActorState(ActorState.GIMMICK_IMMUNE, true, 0);
        Assert.False(GimmickBase.CheckTargetState(me));
        Assert.False(GimmickBase.CheckTargetState(null));
    }

    [Fact]
    public void Every_started_gimmick_is_initialised_after_its_start_and_exits_once()
    {
        using var f = new Track.TrackFixture();
        var g = new SceneObject("G").AddComponent<Listening>();
        f.Runtime.RunFrames(3, 0.05f);
        f.Manager.Exit();
        f.Runtime.RunFrames(2, 0.05f);
        // Destroying the object after Exit must not bring a second "exit".
        SceneObject.Destroy(g.SceneObject);
        f.Runtime.RunFrames(1, 0.05f);
        Assert.Equal(["start", "init", "exit"], g.Calls);
    }

    [Fact]
    public void A_trigger_linked_to_another_kind_is_a_scene_error()
    {
        using var f = new Track.TrackFixture();
        var trigger = new SceneObject("T").AddComponent<GimmickObjectTrigger>();
        // An unset link gives null. Only a linked gimmick of the wrong type throws, which makes
        // the scene mistake visible.
        Assert.Null(trigger.GetGimmick<GimmickSpin>());
        trigger.gimmick = new SceneObject("G").AddComponent<GimmickSidePush>();
        Assert.NotNull(trigger.GetGimmick<GimmickBase>());
        Assert.Throws<InvalidCastException>(() => trigger.GetGimmick<GimmickSpin>());
    }

    [Theory]
    [InlineData(1.5f, 0.2f, 1.9f, 0.05f, 0f)] // the phase went below last frame's: the clip wrapped, time 0
    [InlineData(1.0f, 1.8f, 0f, 0.25f, 1.8f)] // a frame of 0.2 s or more steps all the way
    [InlineData(1.0f, 1.8f, 0f, 0.1f, 1.4f)] // k 0.5 gives s 0.5: halfway
    [InlineData(1.0f, 3.8f, 0f, 0.25f, 1.8f)] // the phase is the server time modulo the clip
    public void Synchronised_animations_ease_towards_the_phase_and_jump_to_zero_when_it_wraps(float current, float serverTime, float last,
        float dt, float expected)
    {
        // last is passed by reference and receives the new phase in each case, the wrap included,
        // so the next call compares against this frame. For 3.8 on a 2 s clip that is 1.8.
        float t = GimmickSync.Step(current, serverTime, 2f, ref last, dt);
        Assert.Equal(expected, t, 1e-4f);
        Assert.Equal(serverTime % 2f, last, 1e-4f);
    }
}
