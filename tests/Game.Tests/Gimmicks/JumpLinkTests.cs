/*
 * Checks a jump link in three steps: how it picks a flight time from its speed ranges, whether the
 * launch velocity it computes brings a body to its target, and which racers it agrees to launch.
 * The first and last work on a link built in code inside an actor fixture, while the velocity
 * check is plain arithmetic on a static method. The launch check also writes to the static
 * RaceStorage, so it puts the camera back to null once it has read the clips.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;

namespace Game.Tests.Gimmicks;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// they share static race state and the engine.
/// </summary>
[Collection(EngineCollection.Name)]
public class JumpLinkTests
{
    private sealed class Camera : ITrackCameraEffect
    {
        /// <summary>
        /// Starts are kept as effect and first argument, stops as "stop" and effect, in call order.
        /// Comparing the whole list therefore also catches a stray stop or a second start.
        /// </summary>
        public readonly List<string> Clips = [];
        public void ExecuteCameraEffect(int effect, object[] args) => Clips.Add($"{effect}:{args[0]}");
        public void StopCameraEffect(int effect) => Clips.Add($"stop {effect}");
    }

    /// <summary>
    /// The end point is a child found under the END_POINT name and is in place before the link
    /// component is added. Ranges keep the order given, which decides the winner if two of them
    /// hold a speed.
    /// </summary>
    private static JumpLinkTrigger Link(params JumpLinkTrigger.SpeedRangeData[] ranges)
    {
        var root = new SceneObject("JumpLink");
        var end = new SceneObject(JumpLinkTrigger.END_POINT);
        end.Transform.SetParent(root.Transform);
        end.Transform.Position = new Vector3(0, 0, 40);
        var link = root.AddComponent<JumpLinkTrigger>();
        link._speedRangeDatas.AddRange(ranges);
        return link;
    }

    [Theory]
    [InlineData(120.2f, 2.2f)] // looked up as 121
    [InlineData(120f, 1.8f)]
    [InlineData(100f, 1.8f)] // both ends included
    [InlineData(160f, 2.2f)]
    [InlineData(161f, JumpLinkTrigger.DEFAULT_TIME)]
    [InlineData(50f, JumpLinkTrigger.DEFAULT_TIME)] // a Time of 0 takes the default
    public void Flight_time_comes_from_the_first_range_holding_the_speed_rounded_up(float kph, float expected)
    {
        using var f = new ActorFixture();
        // The first two ranges leave a gap between 120 and 121, so 120.2 would match neither if it
        // were not rounded up.
        var link = Link(new(100, 120, 1.8f), new(121, 160, 2.2f), new(40, 60, 0f));
        Assert.Equal(expected, link.FindRangeDataTime(kph));
    }

    [Fact]
    public void An_empty_range_list_flies_the_default_time()
    {
        using var f = new ActorFixture();
        Assert.Equal(2.5f, Link().FindRangeDataTime(80f));
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(5f, 1f, 0f)]
    [InlineData(0f, 2f, -5f)] // extra gravity adds to the world's
    public void The_launch_reaches_the_end_point_after_exactly_the_flight_time(float rise, float time, float addGravity)
    {
        var start = new Vector3(1, 2, 3);
        var target = new Vector3(11, 2 + rise, 23);
        var v = JumpLinkTrigger.CalculateVelcoity(start, target, time, addGravity);
        float g = MathF.Abs(Physics.Gravity.Y + addGravity);
        if (rise == 0f) Assert.Equal(g * time / 2f, v.Y, 1e-3f);
        // Integrates the flight as start + v·t − ½·g·t². For a rise of 5 in 1 s the upward speed
        // has to be 5 + g/2, and on level ground the rise drops out and g·t/2 remains.
        var landed = start + v * time + new Vector3(0, -0.5f * g * time * time, 0);
        Assert.Equal(target.X, landed.X, 1e-3f);
        Assert.Equal(target.Y, landed.Y, 1e-3f);
        Assert.Equal(target.Z, landed.Z, 1e-3f);
    }

    [Fact]
    public void A_second_launch_within_half_a_second_is_refused_and_the_camera_clip_runs_only_for_the_local_player()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var rival = f.BuildRival();
        var camera = new Camera();
        RaceStorage.MainCamera = camera;
        var link = Link(new JumpLinkTrigger.SpeedRangeData(0, 400, 2f));
        link.CameraAnimationName = "jump_cam";
        Assert.True(link.CanLaunch(me));
        link.ExecuteJumpTrigger(me);
        link.ExecuteJumpTrigger(rival);
        // No frame has been stepped since the launch, so the wait cannot have run out.
        Assert.False(link.CanLaunch(me));
        Assert.True(me.GetActorState(ActorState.FLY_TRIGGER_ON));
        Assert.Same(link.SceneObject, me.Driving.TriggerObject);
        Assert.Equal(["7:jump_cam"], camera.Clips);
        RaceStorage.MainCamera = null;

        rival.SetActorState(ActorState.FLY_ON, true, 0);
        // A racer that has not used this link yet, so neither refusal below can come from the
        // half-second wait.
        var other = f.BuildRival(-2, 2);
        other.SetActorState(ActorState.FLY_ON, true, 0);
        link.IsGroundAction = true;
        Assert.False(link.CanLaunch(other));
        other.SetActorState(ActorState.JUMP_TRIGGER_DISABLED, true, 0);
        link.IsGroundAction = false;
        Assert.False(link.CanLaunch(other));
    }
}
