/*
 * Exercises trap scene objects by stepping them by hand with a null owner in nearly all cases, so
 * delays, removal, bounces, ball steering and pooling are checked without a running race. Trap
 * puts records with the wanted delay into the shared TrackItemManager, and Build makes an object
 * with its four stage roots and a trigger volume. A test then sets private timings or clips, calls
 * Initialize, and moves time on with Step or Run. The order matters: records, clips and delays
 * have to be in place before Initialize.
 */
using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Track;

namespace Game.Tests.Items;

/// <summary>Trap objects on their own: the schedule, the removal's length, the rolling ball and the bouncing trap.</summary>
[Collection(EngineCollection.Name)]
public class TrapObjectTests
{
    /// <summary>Installs trap records of every kind with the given delay and makes a trap of the first kind.</summary>
    internal static TrackItemTrap Trap(float delay, int id = 1, float duration = 0f)
    {
        // The container replaces whatever records the shared manager held, and that outlasts this
        // call. Some tests call Trap just for this and drop the returned trap. All eight records
        // are alike, so the delay does not depend on which one a trap type leads to.
        var traps = new TrackItemTrapDataContainer();
        for (int i = 0; i < 8; i++)
            traps.TrapDataList.Add(new TrapData { Path = "TrackItems/Trap/", Name = "T", Table = new TrackItemTrapDataTable { Delay = delay, DurationTime = duration } });
        TrackItemManager.Instance.SetTrapDataContainer(traps);
        return new TrackItemTrap(null, id, 0, TrackItemTrapType.IceCube);
    }

    /// <summary>
    /// Gives the object four separate stage roots, so a test can read the current stage from which
    /// of them is active. Initialize is left to the caller, because clips, delays and collision
    /// actions must be added first.
    /// </summary>
    private static T Build<T>(out SceneObject warning, out SceneObject begin, out SceneObject armed, out SceneObject end) where T : TrackItemTrapObject, new()
    {
        var root = new SceneObject("Trap");
        var o = root.AddComponent<T>();
        SceneObject Child(string name)
        {
            var c = new SceneObject(name);
            c.Transform.SetParent(root.Transform, keepWorld: false);
            return c;
        }

        o._warningRoot = warning = Child("Warning");
        o._beginRoot = begin = Child("Begin");
        o._trapRoot = armed = Child("Armed");
        o._endRoot = end = Child("End");
        var volume = Child("Volume");
        o._collider = volume.AddComponent<BoxCollider>();
        o._collider.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// Steps in fixed slices until the time is covered; zero seconds gives no step at all. The 1e-4
    /// margin keeps float drift from adding a slice: for 0.1 s the loop runs at t = 0 and 0.05,
    /// then stops at about 0.1.
    /// </summary>
    private static void Run(TrackItemTrapObject o, float seconds, float dt = 0.05f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += dt) o.Step(dt);
    }

    // (delay, build-up clip length, times probed, expected: warning / build-up / armed at each probe)
    [Theory]
    [InlineData(0f, 0f, new[] { 0f }, "--A")]
    [InlineData(2f, 0f, new[] { 0f, 1f, 2.1f }, "-B-|-B-|--A")]
    [InlineData(2f, 0.5f, new[] { 0f, 1.4f, 1.6f, 2.1f }, "W--|W--|-B-|--A")]
    [InlineData(1f, 3f, new[] { 0f, 0.5f, 1.1f }, "-B-|-B-|--A")]
    public void The_schedule_shows_warning_build_up_and_trap_in_turn(float delay, float build, float[] probes, string expected)
    {
        using var f = new ItemFixture();
        var trap = Trap(delay);
        var o = Build<TrackItemTrapObject>(out var warning, out var begin, out var armed, out _);
        // The build-up is timed to end as the trap arms, so its clip length sets when the warning
        // gives way. With delay 2 and a 0.5 s clip the change falls at 1.5 s: still W at 1.4, B at
        // 1.6. Without a clip no warning is shown.
        if (build > 0f)
        {
            o._beginAnim = begin.AddComponent<ClipAnimation>();
            // Automatic play is off, so the clip runs when the trap's schedule starts it and not
            // merely because its root becomes active.
            o._beginAnim.PlayAutomatically = false;
            o._beginAnim.Clip = new AnimationClip("Build", build);
        }

        o.Initialize(null, trap, false, 0, Vector3.Zero, Vector3.UnitZ);
        var states = expected.Split('|');
        float at = 0f;
        for (int i = 0; i < probes.Length; i++)
        {
            // The object keeps its time between probes, so just the difference is run. A first
            // probe at 0 takes no step and sees the state Initialize left behind.
            Run(o, probes[i] - at);
            at = probes[i];
            string seen = $"{(warning.ActiveSelf ? 'W' : '-')}{(begin.ActiveSelf ? 'B' : '-')}{(armed.ActiveSelf ? 'A' : '-')}";
            Assert.True(states[i] == seen, $"at {probes[i]} s: expected {states[i]}, saw {seen}");
        }
    }

    [Fact]
    public void A_build_up_longer_than_the_delay_starts_skipped_ahead()
    {
        using var f = new ItemFixture();
        var trap = Trap(1f);
        var o = Build<TrackItemTrapObject>(out _, out var begin, out _, out _);
        o._beginAnim = begin.AddComponent<ClipAnimation>();
        o._beginAnim.PlayAutomatically = false;
        o._beginAnim.Clip = new AnimationClip("Build", 3f);
        o.Initialize(null, trap, false, 0, Vector3.Zero, Vector3.UnitZ);
        // The start time of the build-up is the delay minus the clip length, 1 − 3 = −2. A
        // negative value means the clip should have begun 2 s before the trap was laid.
        Assert.Equal(-2f, o.BeginAnimTime, 3);
        // Two of its three seconds are already played: it ends at the one-second delay.
        Assert.Equal(2f, o._beginAnim["Build"]!.Time, 3);
        Assert.True(o._beginAnim.IsPlaying);
        o.Step(0.5f);
        Assert.False(o.IsArmed);
        // The two steps add up to 1.05 s, just past the 1 s delay, while the 0.5 s before fell
        // short of it.
        o.Step(0.55f);
        Assert.True(o.IsArmed);
    }

    [Fact]
    public void Delay_zero_arms_at_once_and_the_volume_follows_the_collider_delay()
    {
        using var f = new ItemFixture();
        var o = Build<TrackItemTrapObject>(out var warning, out _, out var armed, out _);
        // The volume's delay counts from arming, which here happens inside Initialize. At 0.4 s
        // the volume is still off and at 0.6 s it is on, although the trap has looked armed from
        // the start.
        o._colliderDelay = 0.5f;
        o.Initialize(null, Trap(0f), false, 0, Vector3.Zero, Vector3.UnitZ);
        Assert.True(o.IsArmed && armed.ActiveSelf && !warning.ActiveSelf);
        Assert.False(o._collider!.Enabled);
        Run(o, 0.4f);
        Assert.False(o._collider.Enabled);
        Run(o, 0.2f);
        Assert.True(o._collider.Enabled && o.IsColliderOn);
    }

    // (destroy delay, removal clip length, bounce-off delay (0: no hit), expected removal time)
    [Theory]
    [InlineData(0f, 1.2f, 0f, 1.2f)]
    [InlineData(0.3f, 1.2f, 0f, 0.3f)]
    [InlineData(0f, 1.2f, 2f, 2f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_removal_lasts_the_delay_the_clip_or_the_bounce(float destroyDelay, float clip, float bounce, float expected)
    {
        using var f = new ItemFixture();
        var o = Build<TrackItemTrapCollisionAction>(out _, out _, out _, out var end);
        o._destroyDelay = destroyDelay;
        // The clip goes on the end root and is found by name, so _endAnimName must match the clip
        // added. In the second row the 0.3 s destroy delay wins over this 1.2 s clip.
        if (clip > 0f)
        {
            o._endAnim = end.AddComponent<ClipAnimation>();
            o._endAnim.PlayAutomatically = false;
            o._endAnim.AddClip(new AnimationClip("Gone", clip));
            o._endAnimName = "Gone";
        }

        if (bounce > 0f) o._collisionActions.Add(new() { ActionType = TrackItemTrapCollisionAction.ActionType.BOUNCE_OFF, DestroyDelay = bounce, FloatValue1 = 36f, FloatValue2 = 30f });
        var trap = Trap(0f);
        o.Initialize(null, trap, false, 0, Vector3.Zero, Vector3.UnitZ);
        // The hit has to come before Hide, since Hide fixes the removal time from what has
        // happened so far. With a bounce of 2 s the removal lasts 2 s instead of the clip's 1.2 s.
        if (bounce > 0f) o.ReceiveTrapCollsion(Vector3.UnitZ);
        Assert.False(o.IsDestroyed);
        o.Hide();
        Assert.Equal(expected, o.CurrentDestroyTime, 3);
        // Probes 0.1 s on either side of the expected end. When the expected time is 0 no step is
        // taken, so the object must already be inactive when Hide returns.
        if (expected > 0f)
        {
            Run(o, expected - 0.1f);
            Assert.True(o.SceneObject.ActiveSelf);
            Run(o, 0.2f);
        }

        Assert.False(o.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_plain_trap_outlives_a_hit_and_stays_shown_through_its_removal()
    {
        using var f = new ItemFixture();
        var o = Build<TrackItemTrapObject>(out _, out _, out var armed, out var end);
        o._destroyDelay = 0.5f;
        o.Initialize(null, Trap(0f), false, 0, Vector3.Zero, Vector3.UnitZ);
        o.ReceiveTrapCollsion(Vector3.UnitZ);
        Assert.False(o.IsDestroyed);
        Assert.True(armed.ActiveSelf);
        // Hide adds the end root beside the armed one and does not swap them. The volume goes off
        // at once, so the trap can be seen for the 0.5 s of its removal without catching anyone.
        o.Hide();
        Assert.True(armed.ActiveSelf && end.ActiveSelf);
        Assert.False(o._collider!.Enabled);
        Run(o, 0.6f);
        Assert.False(armed.ActiveSelf || end.ActiveSelf || o.SceneObject.ActiveSelf);
    }

    // Offline the trap leaves when its delay and its duration have passed (a duration of 0: when it arms); online it waits.
    [Theory]
    [InlineData(false, 0.5f, 0f, 0.4f, false)]
    [InlineData(false, 0.5f, 0f, 0.6f, true)]
    [InlineData(false, 0.5f, 2f, 2.4f, false)]
    [InlineData(false, 0.5f, 2f, 2.6f, true)]
    [InlineData(true, 0.5f, 0f, 5f, false)]
    public void Offline_a_trap_leaves_after_its_delay_and_duration(bool online, float delay, float duration, float seconds, bool gone)
    {
        using var f = new ItemFixture();
        f.Online(online);
        // Called for the records it installs; its trap is dropped. The trap under test is laid
        // through the manager as id 77, so that its removal shows in the manager's Traps.
        Trap(delay, duration: duration);
        var m = TrackItemManager.Instance;
        var laid = m.AddTestTrap(null, 77, 0, TrackItemTrapType.IceCube);
        var o = Build<TrackItemTrapObject>(out _, out _, out _, out _);
        o.Initialize(null, laid, false, 0, Vector3.Zero, Vector3.UnitZ);
        // Delay and duration add up: 0.5 + 2 = 2.5 s, so the trap is still there at 2.4 s and gone
        // at 2.6 s. Online, even 5 s of steps leave it in place.
        Run(o, seconds);
        Assert.Equal(gone, !m.Traps.ContainsKey(77));
    }

    [Fact]
    public void A_bounce_off_launches_the_body_away_from_the_hit_lifted_and_disarms_the_volume()
    {
        using var f = new ItemFixture();
        var o = Build<TrackItemTrapCollisionAction>(out _, out _, out _, out _);
        o._rigidBody = o.SceneObject.AddComponent<RigidBody>();
        o._rigidBody.UseGravity = false;
        o._collisionActions.Add(new() { ActionType = TrackItemTrapCollisionAction.ActionType.BOUNCE_OFF, FloatValue1 = 36f, FloatValue2 = 30f });
        o.Initialize(null, Trap(0f), false, 0, Vector3.Zero, Vector3.UnitZ);
        // One step after arming brings the volume on, which the later check needs: otherwise a
        // disabled volume would prove nothing about the hit.
        o.Step(0.1f);
        Assert.True(o._collider!.Enabled);
        Assert.True(o._rigidBody.IsKinematic);
        // The direction points slightly down and is longer than 1. Neither may leak into the
        // launch, whose speed and lift come from the action's two values.
        o.ReceiveTrapCollsion(new Vector3(0f, -0.5f, 2f));
        Assert.False(o._collider.Enabled);
        Assert.False(o._rigidBody.IsKinematic);
        var v = o._rigidBody.Velocity;
        // FloatValue1 is in km/h: 36 / 3.6 = 10 m/s. FloatValue2 is the lift in degrees, so Y
        // should be 10 · sin 30° = 5, and the arcsine of Y over the speed gives the 30° back.
        Assert.Equal(10f, v.Length(), 2);
        Assert.Equal(30f, MathF.Asin(v.Y / v.Length()) * 180f / MathF.PI, 1);
        Assert.True(v.Z > 0f);
        var w = o._rigidBody.AngularVelocity;
        // The spin is held to a range on each axis and not to exact values.
        Assert.All(new[] { w.X, w.Y, w.Z }, c => Assert.InRange(c, 0f, 4f));
    }

    /// <summary>
    /// The angles are set before the caller runs Initialize, because the launch angle takes part in
    /// choosing the first heading.
    /// </summary>
    private static TrackItemTrapBowling Ball(float launch, float reflection)
    {
        var o = Build<TrackItemTrapBowling>(out _, out _, out _, out _);
        o._launchAngle = launch;
        o._reflectionAngle = reflection;
        o._moveSpeedKPH = 36f;
        return o;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void A_ball_placed_without_a_direction_leaves_at_its_launch_angle(float launch)
    {
        using var f = new ItemFixture();
        var owner = f.Player();
        owner.Transform.Rotation = Quaternion.Identity;
        var o = Ball(launch, 45f);
        // A zero direction makes the ball take its heading from the owner's rotation, turned by
        // the launch angle. With an identity rotation forward is +Z, so 30° gives about (0.5, 0,
        // 0.866), and Atan2(X, Z) reads 30 again.
        o.Initialize(owner, Trap(0f), false, 0, Vector3.Zero, Vector3.Zero);
        var d = Vector3.Normalize(o.MoveForward);
        Assert.Equal(launch, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 2);
    }

    // (reflection angle, heading, expected direction after a fence whose normal is −x)
    [Theory]
    [InlineData(90f, 1f, 1f, -1f, 0f)]
    [InlineData(45f, 1f, 1f, -0.7071f, 0.7071f)]
    [InlineData(45f, 1f, -1f, -0.7071f, -0.7071f)]
    [InlineData(30f, 1f, 1f, -0.5f, 0.8660f)]
    public void A_fence_sends_the_ball_off_at_the_reflection_angle_on_its_heading_side(float reflection, float hx, float hz, float ex, float ez)
    {
        using var f = new ItemFixture();
        var o = Ball(0f, reflection);
        o.Initialize(null, Trap(0f), false, 0, Vector3.Zero, Vector3.Normalize(new Vector3(hx, 0f, hz)));
        // The angle is measured from the fence's surface, not from its normal: 90° leaves straight
        // along −x, and 30° gives x = −sin 30° = −0.5 and z = cos 30° = 0.866. The sign of z
        // follows the heading.
        o.ReflectOffFence(-Vector3.UnitX);
        Assert.Equal(ex, o.MoveForward.X, 3);
        Assert.Equal(ez, o.MoveForward.Z, 3);
        Assert.Equal(0f, o.MoveForward.Y, 3);
    }

    // (error in metres, expected correction speed in km/h)
    [Theory]
    [InlineData(7f, 50f)]
    [InlineData(20f, 50f)]
    [InlineData(3.5f, 25.05f)]
    [InlineData(0.001f, 0.107f)]
    public void A_remote_ball_corrects_by_the_size_of_its_error_and_never_passes_the_target(float error, float kph)
    {
        using var f = new ItemFixture();
        // The relayed position carries the same time, 10, so no travel since sending is added and
        // the error is exactly the offset on x.
        RaceStorage.ServerSyncTime = 10f;
        var o = Ball(0f, 45f);
        o.Initialize(null, Trap(0f), false, 0, Vector3.Zero, Vector3.UnitZ);
        var start = o.Transform.Position;
        // Relayed now, so the expected position is the relayed one.
        o.ReceiveSyncPosition(10f, start + new Vector3(error, 0f, 0f), Vector3.UnitZ);
        // The speed rises linearly from 0.1 km/h at no error to 50 km/h at 7 m and stays there
        // beyond. For 3.5 m that is 0.1 + 0.5 · 49.9 = 25.05 km/h.
        Assert.Equal(kph / 3.6f, o.SyncSpeed, 2);
        float moved = 0f;
        // The limit of 4000 steps turns a correction that never ends into a failed assertion
        // instead of a hang.
        for (int i = 0; i < 4000 && o.SyncRemainLength > 0f; i++)
        {
            float before = o.Transform.Position.X;
            o.Step(0.05f);
            // Just x is summed, because the ball also rolls along z. In the 0.001 m row one full
            // step would be about 0.03 · 0.05 = 0.0015 m, so the last move must be cut to the
            // remaining length.
            moved += o.Transform.Position.X - before;
        }

        Assert.Equal(0f, o.SyncRemainLength);
        Assert.Equal(error, moved, 3);
    }

    [Fact]
    public void A_ball_past_every_waypoint_advances_at_most_one_lap_in_a_frame()
    {
        using var t = new TrackFixture();
        t.AddRoad(TrackFixture.Straight(299.5f));
        t.Manager.Initialize();
        var o = Ball(0f, 45f);
        // At z = 5000 the ball lies far beyond the 299.5 m road, so no waypoint is ahead of it.
        // The search for the next one has to end within a single step and leave a valid index.
        o.Initialize(null, Trap(0f), false, 0, new Vector3(0f, 0f, 5000f), Vector3.UnitZ);
        o.Step(0.02f);
        Assert.InRange(o.TargetWaypoint, 0, t.Manager.WaypointCount - 1);
    }

    [Fact]
    public void A_trap_laid_from_the_pool_is_placed_at_once_and_laying_and_clearing_traps_allocates_nothing()
    {
        using var f = new ItemFixture();
        Trap(0f);
        var o = Build<TrackItemTrapObject>(out _, out _, out var armed, out _);
        // The name must equal the Name in the records from Trap, since the pool is asked for
        // objects by it.
        o.SceneObject.Name = "T";
        var manager = TrackItemManager.Instance;
        manager.AddTrackItemTrapPool(o.SceneObject);

        // Laid from the pool: the object is the trap's at once, where it was laid and armed; cleared, it is pooled again.
        var first = new TrackItemTrap(null, 1, 0, TrackItemTrapType.IceCube);
        first.LoadTrap(false, 3, new Vector3(4f, 0f, 9f), Vector3.Zero);
        Assert.Same(o, first.TrapObject);
        Assert.Same(first, o.Trap);
        Assert.Equal(new Vector3(4f, 0f, 9f), o.Transform.Position);
        Assert.True(armed.ActiveSelf);
        first.DestroyTrap();
        Assert.Null(o.Trap);
        Assert.Same(o.SceneObject, manager.GetTrackItemTrap("T"));
        // Returns the object fetched by the check above, so the measured window starts with it in
        // the pool.
        manager.AddTrackItemTrapPool(o.SceneObject);

        // The records are made ahead: the window lays and clears traps the way a race does, one after another.
        var traps = new TrackItemTrap[12 * 8];
        // Room for twelve runs of the window, eight traps each. A measurement may repeat the
        // window, and each run takes fresh traps through next, so more runs would go past the
        // array.
        for (int i = 0; i < traps.Length; i++) traps[i] = new TrackItemTrap(null, 10 + i, 0, TrackItemTrapType.IceCube);
        int next = 0;
        Action window = () =>
        {
            for (int i = 0; i < 8; i++)
            {
                var trap = traps[next++];
                trap.LoadTrap(false, i, new Vector3(i, 0f, 0f), Vector3.Zero);
                trap.DestroyTrap();
            }
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Checks just the traps that were used; the rest of the array was never loaded.
        Assert.All(traps.Take(next), t => Assert.True(t.IsDestroyed));
        Assert.Same(o.SceneObject, manager.GetTrackItemTrap("T"));
    }
}
