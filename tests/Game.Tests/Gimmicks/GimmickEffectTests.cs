/*
 * Checks the effects a gimmick puts on a racer, from the touch to the end of the effect, and the
 * messages that carry a touch between players. A touch enters through Execute, which may also send
 * a message, or through ReceiveCollicion, which queues delayed actions for that racer. The queue
 * moves on through RunDue, called by hand where exact timing matters, or through engine frames.
 * The results are read from the racer's GimmickEffectSystem, where the limits of several gimmicks
 * are combined. The second class feeds received messages to the response handlers and reads the
 * same system.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;

namespace Game.Tests.Gimmicks;

[Collection(EngineCollection.Name)]
public class GimmickEffectTests
{
    /// <summary>
    /// Puts the effect under a root of fixed name, because its ID is a hash of the hierarchy path.
    /// Type and duration are set before the first step, so the effect starts with them.
    /// </summary>
    private static GimmickEffect Effect(GimmickEffect.EffectType type, float duration, string name = "Effect")
    {
        var root = new SceneObject("TrackGimmickRoot");
        var go = new SceneObject(name);
        go.Transform.SetParent(root.Transform);
        var e = go.AddComponent<GimmickEffect>();
        e._effectType = type;
        e._effectDuration = duration;
        return e;
    }

    [Fact]
    public void Ids_are_equal_for_two_builds_of_one_hierarchy_and_differ_by_path()
    {
        using var f = new ActorFixture();
        var a = Effect(GimmickEffect.EffectType.None, 1f, "Pad");
        var b = Effect(GimmickEffect.EffectType.None, 1f, "Pad");
        var c = Effect(GimmickEffect.EffectType.None, 1f, "Pad2");
        // The IDs are compared after a frame has run, once the effects have started. Equal IDs for
        // equal paths let two players' builds name the same gimmick in a message.
        f.Runtime.Step(0.02f);
        Assert.Equal(a.ID, b.ID);
        Assert.NotEqual(a.ID, c.ID);
        Assert.Equal(GimmickEffect.StableHash("TrackGimmickRoot/Pad"), a.ID);
        Assert.Equal(GimmickEffect.POOL_STEP, a.PoolCount);
    }

    [Fact]
    public void A_racer_passing_through_gets_nothing_and_nothing_is_sent_offline_or_in_a_tutorial()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var sent = new List<object>();
        // Replaces the real sender with one that records messages and reports success, so an empty
        // list proves that nothing was sent.
        RaceBattleLink.SenderSource.Set((p, _) => { sent.Add(p); return true; });
        var e = Effect(GimmickEffect.EffectType.MaxSpeedLock, 2f);
        e._maxSpeedLock = 30f;
        me.SetActorState(ActorState.COLLIDER_PASS_ON, true, 0);
        e.Execute(me);
        Assert.Equal(0f, me.GimmickEffectSystem.MaxSpeedLock);
        me.SetActorStateOff(ActorState.COLLIDER_PASS_ON);

        // Being offline stops the message but not the effect: the lock of 30 still reaches the
        // local racer.
        GameManager.isServerConnected = false;
        e.Execute(me);
        Assert.Equal(30f, me.GimmickEffectSystem.MaxSpeedLock);
        GameManager.isServerConnected = true;
        TutorialManager.IsTutorialActive = true;
        e.Execute(me);
        // The flag is static, so it has to be switched off again before the last touch, which is
        // expected to send.
        TutorialManager.IsTutorialActive = false;
        Assert.Empty(sent);
        // This is the fourth touch and the first with a connection, no tutorial and no
        // pass-through state. The one message carries the effect's duration of 2 as its StunTime.
        e.Execute(me);
        var message = Assert.IsType<NotifyGimmickCollision>(Assert.Single(sent));
        Assert.Equal(2f, message.StunTime);
    }

    [Fact]
    public void A_zero_delay_runs_inside_the_touch_and_a_zero_duration_drops_every_later_action()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        // Two flags with different delays share one touch: the lock is due at 0 and the percent at
        // 0.5, while the exit is due at once because the duration is 0.
        var e = Effect(GimmickEffect.EffectType.MaxSpeedLock | GimmickEffect.EffectType.MaxSpeedPercent, 0f);
        e._maxSpeedLock = 30f;
        e._maxSpeedPercentDelay = 0.5f;
        e._maxSpeedPercent = 0.5f;
        var seen = new List<float>();
        e.AddFunc(0f, (u, _) => seen.Add(u.GimmickEffectSystem.MaxSpeedLock), me, Vector3.Zero);
        e.ReceiveCollicion(me, Vector3.UnitZ);
        // The lock ran at once, then the exit step (duration 0) took it off and dropped the delayed percent.
        Assert.Equal(0, e.PendingCount);
        // One second would be enough for the 0.5 s delay, so an unchanged percent shows that the
        // action is gone and not merely waiting. A percent of 1 and a lock of 0 are the values
        // that limit nothing.
        e.RunDue(1f);
        Assert.Equal(1f, me.GimmickEffectSystem.MaxSpeedPercent);
        Assert.Equal(0f, me.GimmickEffectSystem.MaxSpeedLock);
    }

    /// <summary>
    /// The queue is walked from its newest entry and the walk ends after an action has run. The age
    /// of "first" is thus 0 after the first call, 0.01 after the second and 0.11 after the third,
    /// where it passes its delay of 0.1.
    /// </summary>
    [Fact]
    public void Of_two_actions_due_in_one_frame_the_later_added_runs_first_and_the_earlier_next_frame()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var e = Effect(GimmickEffect.EffectType.None, 5f);
        var order = new List<string>();
        e.AddFunc(0.1f, (_, _) => order.Add("first"), me, Vector3.Zero);
        e.AddFunc(0.1f, (_, _) => order.Add("second"), me, Vector3.Zero);
        e.RunDue(0.2f);
        Assert.Equal(["second"], order);
        e.RunDue(0.01f); // the walk stopped before the earlier entry: it has aged only from this frame on
        Assert.Equal(["second"], order);
        e.RunDue(0.1f);
        Assert.Equal(["second", "first"], order);
    }

    [Fact]
    public void Two_racers_keep_separate_actions_and_an_end_for_one_leaves_the_other()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var rival = f.BuildRival();
        var e = Effect(GimmickEffect.EffectType.MaxSpeedLock, 3f);
        e._maxSpeedDelay = 0.5f;
        e._maxSpeedLock = 25f;
        e.ReceiveCollicion(me, Vector3.UnitZ);
        e.ReceiveCollicion(rival, Vector3.UnitZ);
        // Each racer has two entries waiting, the delayed lock and the exit that takes it off
        // again. Ending the effect for one racer removes that racer's pair and leaves 2.
        Assert.Equal(4, e.PendingCount);
        e.ReceiveEnd(me);
        Assert.Equal(2, e.PendingCount);
        // Ten steps come to 1 s, past the 0.5 s delay, so the rival's lock is on while the
        // player's cancelled one never arrives.
        for (int i = 0; i < 10; i++) e.RunDue(0.1f);
        Assert.Equal(0f, me.GimmickEffectSystem.MaxSpeedLock);
        Assert.Equal(25f, rival.GimmickEffectSystem.MaxSpeedLock);
        // The total is now 4 s, past the 3 s duration even if that is counted from the lock's own
        // start at 0.5 s.
        for (int i = 0; i < 30; i++) e.RunDue(0.1f);
        Assert.Equal(0f, rival.GimmickEffectSystem.MaxSpeedLock);
        Assert.True(e.PoolCount >= 4);
    }

    /// <summary>
    /// A lock of 0 means no lock, so 0 and 40 give 40, not the smaller number. Percents multiply,
    /// 0.8 × 0.5 = 0.4, and 1.2 ends at 1 because these effects can only reduce the top speed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30f, 20f }, new[] { 1f, 1f }, 20f, 1f)]
    [InlineData(new[] { 0f, 0f }, new[] { 0.8f, 0.5f }, 0f, 0.4f)]
    [InlineData(new[] { 0f }, new[] { 1.2f }, 0f, 1f)]
    [InlineData(new[] { 0f, 40f }, new[] { 1f, 0.5f }, 40f, 0.5f)]
    public void Max_speed_limits_combine_smallest_lock_and_compounding_reductions(float[] locks, float[] percents, float lockExpected,
        float percentExpected)
    {
        using var f = new ActorFixture();
        var s = new TrackGimmickEffectSystem(f.BuildPlayer());
        for (int i = 0; i < locks.Length; i++)
        {
            s.SetMaxSpeedLock(i, locks[i]);
            s.SetMaxSpeedPercent(i, percents[i]);
        }

        Assert.Equal(lockExpected, s.MaxSpeedLock);
        Assert.Equal(percentExpected, s.MaxSpeedPercent, 1e-5f);
        // Limits are stored per gimmick ID, here the loop index. Once each ID is removed, the
        // system must be back at its neutral values of 0 and 1.
        for (int i = 0; i < locks.Length; i++) s.RemoveGimmickEffect(i);
        Assert.Equal(0f, s.MaxSpeedLock);
        Assert.Equal(1f, s.MaxSpeedPercent);
    }

    /// <summary>
    /// With axis Y the larger of |x| and |z| picks the side: 1 against 0.5 gives a side hit, and
    /// the sign of x makes it the left one. X and Z are decided by the sign of their own component.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, AxisType.Z, CollisionType.Front)]
    [InlineData(0f, 0f, -1f, AxisType.Z, CollisionType.Back)]
    [InlineData(1f, 0f, 0f, AxisType.X, CollisionType.Side_R)]
    [InlineData(-1f, 0f, 0.5f, AxisType.Y, CollisionType.Side_L)]
    [InlineData(0.5f, 0f, 0.5f, AxisType.Y, CollisionType.Front)] // equal: front or back
    public void The_impulse_jump_side_follows_the_hit_direction_on_its_axis(float x, float y, float z, AxisType axis, CollisionType expected) =>
        Assert.Equal(expected, GimmickEffect.SideOf(new Vector3(x, y, z), axis));

    [Fact]
    public void A_wall_breaking_effect_rebuilds_the_wall_after_its_reset_time()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var wall = BreakingWallTests.Wall(6);
        wall.Transform.Position = new Vector3(200, 0, 0); // away from the car, whose body would break it again
        var e = Effect(GimmickEffect.EffectType.DestroyGimmick, 1f);
        e._breakingWall = wall;
        e._resetSec = 0.5f;
        // Lets the wall and the effect start before the touch.
        f.Runtime.Step(0.02f);
        e.ReceiveCollicion(me, Vector3.UnitZ);
        Assert.True(wall.IsBroken);
        // The wall is checked on both sides of the 0.5 s reset time: still broken after 0.2 s,
        // whole again after 0.6 s.
        f.Runtime.RunFrames(10, 0.02f);
        Assert.True(wall.IsBroken);
        f.Runtime.RunFrames(20, 0.02f);
        Assert.False(wall.IsBroken);
    }
    /// <summary>
    /// Overlapping breaks must not push back a rebuild that is already waiting. The rebuilds fall
    /// due at 0.5 s and 0.8 s, and the check at 0.54 s lies between them, so a whole wall can only
    /// come from the first.
    /// </summary>
    [Fact]
    public void A_second_break_keeps_the_first_breaks_rebuild_time()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var wall = BreakingWallTests.Wall(6);
        wall.Transform.Position = new Vector3(200, 0, 0);
        var e = Effect(GimmickEffect.EffectType.DestroyGimmick, 1f);
        e._breakingWall = wall;
        e._resetSec = 0.5f;
        f.Runtime.Step(0.02f);
        e.ReceiveCollicion(me, Vector3.UnitZ);
        f.Runtime.RunFrames(15, 0.02f); // 0.3 s
        e.ReceiveCollicion(me, Vector3.UnitZ); // broken again: its own rebuild comes 0.5 s from now
        f.Runtime.RunFrames(12, 0.02f); // 0.54 s after the first break
        Assert.False(wall.IsBroken);
    }

    [Fact]
    public void The_effect_shows_on_every_attachment_point_of_its_kind()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        // Two side points on the car (every "FX_Side" below it is one).
        for (int i = 0; i < 2; i++) new SceneObject(Game.Race.Presentation.TransformContainer.NAME_FX_SIDE).Transform.SetParent(me.Transform, false);
        me.TransformContainer.Initialize(me);
        var kind = Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_SIDE;
        var points = me.TransformContainer.GetAllTransform(kind);
        // Assert.All passes on an empty array, and a single point would not show that the effect
        // is repeated, so at least two are required first.
        Assert.True(points.Length >= 2);
        // The template key has to equal _fxPath followed by _fxName as set on the effect below, or
        // the effect would not find it.
        Assets.RegisterTemplate("FX_InGame/Gimmick/Puff", () =>
        {
            var o = new SceneObject("Puff");
            o.AddComponent<Game.Race.Presentation.EffectManual>()._isLoop = true;
            return o;
        });
        // Loads one instance per point ahead of time, running frames until the load is complete,
        // so the touch finds enough of them ready.
        Assert.True(f.Runtime.RunUntilComplete(Game.Race.Presentation.EffectManager.Instance.PreviousLoad("FX_InGame/Gimmick/", "Puff", points.Length)));
        var e = Effect(GimmickEffect.EffectType.Fx, 5f);
        e._fxPath = "FX_InGame/Gimmick/";
        e._fxName = "Puff";
        e._fxPositionType = kind;
        f.Runtime.Step(0.02f);
        e.ReceiveCollicion(me, Vector3.UnitZ);
        f.Runtime.RunFrames(3, 0.02f);
        Assert.All(points, p => Assert.NotNull(p.SceneObject.GetComponentInChildren<Game.Race.Presentation.EffectManual>()));
    }
}

/// <summary>
/// Covers the receiving side: the handler looks up the racer by UserIndex and the gimmick by its
/// ID, and its return value tells whether the touch was applied.
/// </summary>
[Collection(EngineCollection.Name)]
public class GimmickRelayTests
{
    public static TheoryData<byte, float, bool> Cases => new()
    {
        { 1, 0f, true }, // a remote rival
        { 0, 0f, true }, // whichever racer the message names
        { 1, float.NaN, false }, // non-finite direction dropped
        { 9, 0f, false }, // not in the race
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_relayed_touch_applies_to_the_racer_it_names_when_both_it_and_the_gimmick_are_known(byte index, float x, bool applied)
    {
        using var f = new ActorFixture(ownRoom: false);
        new SceneObject("TrackManager").AddComponent<TrackManager>();
        var racers = f.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1)]);
        var go = new SceneObject("Pad");
        var e = go.AddComponent<GimmickEffect>();
        e._effectType = GimmickEffect.EffectType.MaxSpeedLock;
        e._effectDuration = 5f;
        e._maxSpeedLock = 30f;
        f.Runtime.Step(0.02f);
        // Confirms that the track manager knows the pad after the step. Without this, a refused
        // message could be down to an unknown gimmick and not to the row under test.
        Assert.Same(e, TrackManager.GetInstance!.FindGimmick(e.ID));
        bool result = GimmickResponseHandlers.OnNotifyGimmickCollision(new NotifyGimmickCollision
        {
            UserIndex = index, GimmickID = e.ID, Direction = new Vector3(x, 0, 1),
        });
        Assert.Equal(applied, result);
        // Index 9 has no racer to read, hence the range check. For the NaN row the racer exists
        // and its lock must still be 0.
        if (index < racers.Count) Assert.Equal(applied ? 30f : 0f, racers[index].GimmickEffectSystem.MaxSpeedLock);

        if (index >= racers.Count) return;
        // The end message is given just the racer, no gimmick ID, and still has to take the lock
        // off.
        GimmickResponseHandlers.OnNotifyGimmickEffectEnd(new NotifyGimmickEffectEnd { UserIndex = index });
        Assert.Equal(0f, racers[index].GimmickEffectSystem.MaxSpeedLock);
    }
}
