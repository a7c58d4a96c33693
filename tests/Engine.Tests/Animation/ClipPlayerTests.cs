/*
 * Tests what the clip player does beyond plain playing, with expected numbers worked out from
 * frames at 60 per second. Rig and Slide give a root, an Arm child and a clip whose straight ramp
 * lets the arm's x stand for clip time and blend weight. Tests start a clip, run frames and then
 * check the pose, the state's weight or time, the fired events or the logs. The base class also
 * supplies the Box and Steps helpers, used where a collider must follow an animated transform.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>Events, blending, queued plays, seeking, registered properties and the clip file of the clip player.</summary>
public sealed class ClipPlayerTests : PhysicsTest
{
    private static (ClipAnimation Anim, Transform Arm) Rig()
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform, keepWorld: false);
        var anim = root.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        return (anim, arm.Transform);
    }

    /// <summary>
    /// At time t within the first pass, x is to * t / length. Passing 0 for to gives a clip that
    /// holds the arm at 0.
    /// </summary>
    private static AnimationClip Slide(string name, float length, AnimationWrapMode mode, float to = 1f)
    {
        var clip = new AnimationClip(name, wrapMode: mode);
        clip.SetCurve("Arm", AnimatedProperty.LocalPositionX, KeyframeCurve.Linear(0f, 0f, length, to));
        return clip;
    }

    /// <summary>
    /// Frame 12 at 30 frames per second is 0.4 s. PingPong meets it going forward at 0.4, coming
    /// back at 2 - 0.4 = 1.6 and going forward again at 2.4; the 200 frames end at 3.33 s, before
    /// the next at 3.6.
    /// </summary>
    [Theory]
    // wrap mode, event frame (30 fps), frames run at 60 fps, expected event times (seconds)
    [InlineData(AnimationWrapMode.Once, 12, 120, new[] { 0.4f })]
    [InlineData(AnimationWrapMode.Loop, 12, 120, new[] { 0.4f, 1.4f })]
    [InlineData(AnimationWrapMode.PingPong, 12, 200, new[] { 0.4f, 1.6f, 2.4f })]
    [InlineData(AnimationWrapMode.ClampForever, 12, 200, new[] { 0.4f })]
    [InlineData(AnimationWrapMode.Loop, 0, 150, new[] { 1f / 60f, 1f, 2f })] // the start of every pass, the first frame included
    [InlineData(AnimationWrapMode.Loop, 30, 150, new[] { 1f, 2f })]         // the end of a pass fires once, not again as the next one starts
    public void An_event_at_a_frame_fires_at_frame_over_frame_rate_once_per_pass(AnimationWrapMode mode, int frame, int frames, float[] expected)
    {
        var (anim, _) = Rig();
        var clip = Slide("Swing", 1f, mode);
        Assert.Equal(30f, clip.FrameRate);
        clip.AddEventAtFrame(frame, "Hit", "left", 2.5f, 7);
        anim.AddClip(clip);
        var fired = new List<float>();
        AnimationEvent? last = null;
        // Nothing is stepped before Play, so the time since start can be compared directly with
        // clip time.
        ClipEventRouter.Of(anim.SceneObject).Register("Hit", e => { fired.Add(Time.TimeSinceStart); last = e; });

        anim.Play("Swing");
        Runtime.RunFrames(frames, Dt);

        Assert.Equal(expected.Length, fired.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], fired[i], 3);
        Assert.Equal(("left", 2.5f, 7), (last!.StringParameter, last.FloatParameter, last.IntParameter));
    }

    [Fact]
    public void A_two_second_once_clip_ends_at_its_length_with_its_last_pose()
    {
        var (anim, arm) = Rig();
        anim.AddClip(Slide("Long", 2f, AnimationWrapMode.Once, to: 4f));
        anim.Play("Long");
        // 119 frames are 1.983 s, just short of the end; two more pass it.
        Runtime.RunFrames(119, Dt);
        Assert.True(anim.IsPlaying);
        Runtime.RunFrames(2, Dt);
        Assert.False(anim.IsPlaying);
        Assert.Equal(4f, arm.LocalPosition.X);
    }

    [Fact]
    public void A_cross_fade_reaches_full_weight_at_its_length_and_the_old_clip_stops()
    {
        var (anim, arm) = Rig();
        // A holds x at 0 and B gets a constant 10 below, so during the fade x is ten times B's
        // weight.
        anim.AddClip(Slide("A", 1f, AnimationWrapMode.ClampForever, to: 0f));
        anim.AddClip(Slide("B", 1f, AnimationWrapMode.ClampForever, to: 0f));
        anim.GetClip("B")!.SetCurve("Arm", AnimatedProperty.LocalPositionX, KeyframeCurve.Constant(10f));
        anim.Play("A");
        Runtime.RunFrames(5, Dt);

        Assert.True(anim.CrossFade("B", 0.3f));
        // The fade of 0.3 s takes 18 frames. Nine give weight 0.5 and x 5, seventeen give 17/18,
        // about 0.94, and the eighteenth completes it and stops A.
        Runtime.RunFrames(9, Dt); // half way
        Assert.Equal(0.5f, anim["B"]!.Weight, 3);
        Assert.Equal(5f, arm.LocalPosition.X, 2);
        Runtime.RunFrames(8, Dt);
        Assert.True(anim["B"]!.Weight < 1f);
        Runtime.RunFrames(1, Dt); // 18 frames: 0.3 s
        Assert.Equal(1f, anim["B"]!.Weight);
        Assert.False(anim.IsPlayingClip("A"));
        Assert.Equal(10f, arm.LocalPosition.X, 4);
    }

    [Theory]
    // A small tilt below zero, which reads back as nearly a full turn, eased in from a clip that moves the arm but
    // does not turn it (so the angle blends with the value it has) and back out again.
    [InlineData(AnimatedProperty.LocalEulerX, -6f)]
    [InlineData(AnimatedProperty.LocalEulerZ, -1.5f)]
    [InlineData(AnimatedProperty.LocalEulerY, 8f)]
    public void A_cross_faded_angle_eases_the_short_way_round(AnimatedProperty property, float angle)
    {
        var (anim, arm) = Rig();
        var tilt = new AnimationClip("Tilt", wrapMode: AnimationWrapMode.Loop);
        tilt.SetCurve("Arm", property, KeyframeCurve.Constant(angle));
        anim.AddClip(tilt);
        var rest = new AnimationClip("Rest", wrapMode: AnimationWrapMode.Loop);
        // Rest drives position and leaves rotation alone, so Tilt's angle has no partner curve to
        // blend with.
        rest.SetCurve("Arm", AnimatedProperty.LocalPositionY, KeyframeCurve.Constant(0.2f));
        anim.AddClip(rest);
        anim.Play("Rest");
        Runtime.RunFrames(3, Dt);

        float worst = 0f;
        // Runs frame by frame, because a wrong path shows up in the middle of a fade and is gone
        // at its end.
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Runtime.RunFrames(1, Dt);
                // The arm never turns further from rest than the clip's own angle.
                var q = arm.LocalRotation;
                // The turn angle of a unit quaternion is twice the arc cosine of w. The absolute
                // value is taken because q and -q are the same rotation, and the clamp keeps
                // rounding slightly above 1 from giving NaN.
                float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
                worst = MathF.Max(worst, turned);
            }
        }

        anim.CrossFade("Tilt", 0.3f);
        // Thirty frames cover the whole 18-frame fade and some time after it.
        Watch(30);
        anim.CrossFade("Rest", 0.3f);
        Watch(30);
        // Blending -6 degrees the long way, as 354, would pass through about 177 half way, far
        // over the limit of 6.01.
        Assert.True(worst <= MathF.Abs(angle) + 0.01f, $"turned {worst:F1} degrees for a clip of {angle} degrees");
    }

    [Fact]
    public void A_queued_play_starts_its_clone_when_the_first_clip_ends_and_goes_when_done()
    {
        var (anim, arm) = Rig();
        anim.AddClip(Slide("Intro", 0.5f, AnimationWrapMode.Once));
        anim.AddClip(Slide("Outro", 0.5f, AnimationWrapMode.Once, to: -1f));
        anim.Play("Intro");
        // The queued play gets a state of its own, listed beside the original, so Outro itself can
        // stay idle.
        var clone = anim.PlayQueued("Outro")!;
        Assert.Equal("Outro - Queued Clone", clone.Name);
        Assert.Equal(["Intro", "Outro", "Outro - Queued Clone"], anim.States.Select(s => s.Name));
        Assert.False(clone.IsPlaying);

        // Intro lasts 30 frames; the 31st lets the clone take over.
        Runtime.RunFrames(31, Dt);
        Assert.False(anim.IsPlayingClip("Intro"));
        Assert.True(clone.IsPlaying);
        Assert.False(anim.IsPlayingClip("Outro")); // the original stays idle
        Runtime.RunFrames(15, Dt);
        // The clone has run for about 0.25 s of its 0.5 s. One decimal leaves room for the frame
        // in which it started, which moves x by about 0.033.
        Assert.Equal(-0.5f, arm.LocalPosition.X, 1);
        // Takes the clone past its 30 frames, after which its state is removed and the two added
        // clips remain.
        Runtime.RunFrames(20, Dt);
        Assert.False(anim.IsPlaying);
        Assert.Equal(2, anim.StateCount);
    }

    [Fact]
    public void A_queued_cross_fade_restarts_a_playing_clip_without_a_jump()
    {
        var (anim, arm) = Rig();
        anim.AddClip(Slide("Run", 1f, AnimationWrapMode.Loop, to: 10f));
        anim.Play("Run");
        Runtime.RunFrames(30, Dt); // half-way: x = 5
        // PlayNow starts the clone at once with weight 0, while the original keeps running to be
        // faded out. One state could not hold both times.
        var clone = anim.CrossFadeQueued("Run", 0.5f, QueueMode.PlayNow)!;
        Assert.Equal("Run - Queued Clone", clone.Name);
        Assert.True(clone.IsPlaying);
        Assert.Equal(0f, clone.Weight);
        // One of 30 fade frames gives the clone a weight of about 0.033. The original is at about
        // 5.17 and the clone near 0.17, so x stays near 5; a hard restart would drop it to almost
        // 0.
        Runtime.RunFrames(1, Dt);
        Assert.InRange(arm.LocalPosition.X, 4f, 5.2f); // the old pass still holds the pose
        Assert.True(clone.Weight is > 0f and < 0.1f);
        Runtime.RunFrames(30, Dt);
        Assert.Equal(1f, clone.Weight);
        Assert.False(anim.IsPlayingClip("Run")); // the original faded out and stopped
        Assert.True(anim.IsPlayingClip("Run - Queued Clone"));

        // Waiting for the others: nothing to fade from when its turn comes.
        anim.AddClip(Slide("Once", 0.2f, AnimationWrapMode.Once));
        anim.Play("Once");
        // Without a queue mode the clone waits for the playing clip. Once lasts 12 frames, so 15
        // are enough for the turn to come.
        var later = anim.CrossFadeQueued("Run", 0.5f)!;
        Assert.False(later.IsPlaying);
        Runtime.RunFrames(15, Dt);
        Assert.True(later.IsPlaying);
        Assert.Equal(1f, later.Weight);
    }

    [Fact]
    public void Sample_moves_a_child_trigger_and_its_collider_follows_at_the_next_physics_step()
    {
        var gimmick = new SceneObject("Gimmick");
        var gate = Box("Gate", Vector3.Zero, Vector3.One, trigger: true);
        gate.Transform.SetParent(gimmick.Transform, keepWorld: false);
        var anim = gimmick.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var clip = new AnimationClip("Lift", 1f);
        clip.SetCurve("Gate", AnimatedProperty.LocalPositionY, KeyframeCurve.Linear(0f, 0f, 1f, 10f));
        anim.AddClip(clip);
        // Lets physics take in the gate at its start position before the first ray is cast.
        Steps(2);
        // The gate is a trigger, so the ray has to ask for triggers with Collide in order to hit
        // it.
        Assert.True(Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 20f, triggers: QueryTriggerInteraction.Collide));

        anim.Play("Lift");
        anim["Lift"]!.Time = 1f;
        // Writes the pose for the time just set without running a frame. The transform is at y 10
        // at once, but the collider moves at the next physics step, hence the single step before
        // the rays.
        anim.Sample();
        Assert.Equal(10f, gate.Transform.Position.Y);
        Steps(1);
        Assert.False(Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 20f, triggers: QueryTriggerInteraction.Collide));
        Assert.True(Physics.Raycast(new Vector3(-5f, 10f, 0f), Vector3.UnitX, 20f, triggers: QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void An_unscaled_clip_runs_at_time_scale_zero()
    {
        var (anim, arm) = Rig();
        anim.UseUnscaledTime = true;
        anim.AddClip(Slide("Menu", 1f, AnimationWrapMode.Once));
        anim.Play("Menu");
        Time.TimeScale = 0f;
        Runtime.RunFrames(30, Dt);
        // Thirty frames are 0.5 s of unscaled time, half of the one-second clip, though scaled
        // time stood still.
        Assert.Equal(0.5f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void Seeking_fires_no_events_and_an_unknown_event_name_logs_once()
    {
        var (anim, _) = Rig();
        var clip = Slide("Row", 1f, AnimationWrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0.5f, "Nobody"));
        anim.AddClip(clip);
        anim.Play("Row");
        // Jumps over the event at 0.5 s. An event fired by the jump would log its unknown name
        // within the next frame, so the empty log shows that none was.
        anim["Row"]!.Time = 0.9f;
        Runtime.RunFrames(1, Dt);
        Assert.Empty(Logs.Entries);
        // Two more seconds pass the event twice, in the second and third pass, yet a single entry
        // is expected.
        Runtime.RunFrames(120, Dt);
        Assert.Single(Logs.Entries, e => e.Text.Contains("'Nobody'"));
    }

    [Fact]
    public void Clips_drive_the_active_flag_and_registered_component_values()
    {
        // Links the property name to a getter and a setter; the curve below refers to the
        // component's value by that name alone.
        AnimatedProperties.Register<Glow>("Glow.level", g => g.Level, (g, v) => g.Level = v);
        var (anim, arm) = Rig();
        var glow = arm.SceneObject.AddComponent<Glow>();
        var clip = new AnimationClip("Blink", 1f);
        clip.SetCurve("Arm", "Glow.level", KeyframeCurve.Linear(0f, 0f, 1f, 2f));
        // Constant tangents make a step: the value is 1 until 0.5 s and 0 from then on, which
        // switches the arm on and then off.
        clip.SetCurve("Arm", "active", new KeyframeCurve(new Keyframe(0f, 1f, Mode: TangentMode.Constant), new Keyframe(0.5f, 0f, Mode: TangentMode.Constant)));
        anim.AddClip(clip);
        anim.Play("Blink");
        Runtime.RunFrames(15, Dt);
        Assert.Equal(0.5f, glow.Level, 3);
        Assert.True(arm.SceneObject.ActiveSelf);
        // Makes 35 frames, about 0.583 s, past the step at 0.5 s. The player sits on the root, so
        // it goes on when the arm is switched off.
        Runtime.RunFrames(20, Dt);
        Assert.False(arm.SceneObject.ActiveSelf);
    }

    public sealed class Glow : Component
    {
        public float Level;
    }

    [Fact]
    public void The_clip_file_round_trips_and_names_what_is_wrong()
    {
        // The events are listed out of time order on purpose of the check below: frame 12 at 60
        // per second is 0.2 s, so Early at 0.1 s must come first after parsing.
        const string json = """
            {"name":"Appear","length":0.5,"frameRate":60,"wrapMode":"loop",
             "curves":[{"path":"Panel","property":"localScale.x","curve":{"keys":[{"time":0,"value":0},{"time":0.5,"value":1}]}}],
             "events":[{"frame":12,"function":"OnShow","string":"a","float":1.5,"int":2},{"time":0.1,"function":"Early"}]}
            """;
        var clip = AnimationClipJson.Parse(json);
        Assert.Equal(("Appear", 0.5f, 60f, AnimationWrapMode.Loop), (clip.Name, clip.Length, clip.FrameRate, clip.WrapMode));
        Assert.Equal(["Early", "OnShow"], clip.Events.Select(e => e.FunctionName));
        Assert.Equal(0.2f, clip.Events[1].Time, 5);
        var again = AnimationClipJson.Parse(AnimationClipJson.ToJson(clip));
        // Comparing the written texts covers whatever the writer puts out, without comparing the
        // clips field by field.
        Assert.Equal(AnimationClipJson.ToJson(clip), AnimationClipJson.ToJson(again));
        Assert.Equal("localScale.x", again.Curves[0].PropertyName);

        // Pairs a faulty file with text its message must contain. An event with neither a time nor
        // a frame must be refused, not placed at 0.
        foreach (var (bad, fragment) in new[]
        {
            ("{\"length\":1}", "name"),
            ("{\"name\":\"x\",\"wrapMode\":\"sideways\"}", "wrapMode"),
            ("{\"name\":\"x\",\"curves\":[{\"property\":\"localPosition.x\"}]}", "curve"),
            ("{\"name\":\"x\",\"events\":[{\"function\":\"F\"}]}", "time"),
            ("{\"name\":\"x\",\"events\":[{\"time\":-1,\"function\":\"F\"}]}", "negative"),
            ("{\"name\":\"x\",\"frameRate\":0}", "frameRate"),
            ("{\"name\":", "malformed"),
        })
        {
            var ex = Assert.Throws<FormatException>(() => AnimationClipJson.Parse(bad));
            Assert.Contains(fragment, ex.Message);
        }
    }

    [Fact]
    public void Stepping_playing_clips_allocates_nothing()
    {
        var (anim, _) = Rig();
        var clip = Slide("Loop", 0.5f, AnimationWrapMode.Loop);
        // The event makes the measured frames include event dispatch as well as sampling and
        // blending.
        clip.AddEvent(new AnimationEvent(0.25f, "Tick"));
        anim.AddClip(clip);
        anim.AddClip(Slide("Other", 0.5f, AnimationWrapMode.Loop));
        int ticks = 0;
        ClipEventRouter.Of(anim.SceneObject).Register("Tick", _ => ticks++);
        anim.Play("Loop");
        // A fade of 100 s lasts 6000 frames, so both clips are still being blended throughout the
        // measured frames.
        anim.CrossFade("Other", 100f);
        // Forty frames, about 0.67 s, take in the first Tick at 0.25 s, so the first dispatch
        // happens before measuring.
        Runtime.RunFrames(40, Dt);
        Action window = () =>
        {
            Runtime.RunFrames(120, Dt);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Proves that events fired along the way: 160 frames are 2.67 s, with ticks at 0.25, 0.75,
        // 1.25, 1.75 and 2.25 s.
        Assert.True(ticks >= 4);
    }
}
