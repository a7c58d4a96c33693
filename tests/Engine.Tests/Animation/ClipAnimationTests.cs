/*
 * Tests the basic playing of clips by a ClipAnimation component: starting, stopping, wrapping,
 * speed, activation and the list of clips. Rig builds a root with an Arm child and Slide a clip
 * that moves that arm, so a test plays the clip, runs frames and reads the arm's x to learn the
 * clip's time. Slide's x is twice its time in seconds, which is where most expected values come
 * from.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class ClipAnimationTests : EngineTest
{
    /// <summary>A half-second clip that moves "Arm" from x 0 to x 1.</summary>
    private static AnimationClip Slide(string name = "Slide", AnimationWrapMode mode = AnimationWrapMode.Once)
    {
        // No length is passed: the curve's last key at 0.5 s sets it.
        var clip = new AnimationClip(name, wrapMode: mode);
        clip.SetCurve("Arm", AnimatedProperty.LocalPositionX, KeyframeCurve.Linear(0f, 0f, 0.5f, 1f));
        return clip;
    }

    /// <summary>
    /// The child is parented before any clip plays, so the path Arm can be found under the root.
    /// </summary>
    private static (ClipAnimation Anim, Transform Arm) Rig(bool playAutomatically = false)
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform, keepWorld: false);
        var anim = root.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = playAutomatically;
        return (anim, arm.Transform);
    }

    [Fact]
    public void A_once_clip_plays_to_its_end_pose_in_the_frame_loop_then_stops()
    {
        var (anim, arm) = Rig();
        anim.Clip = Slide();

        Assert.True(anim.Play());
        Assert.True(anim.IsPlaying);
        Assert.Equal(0f, arm.LocalPosition.X);

        Runtime.RunFrames(15, Dt); // 0.25 s
        Assert.Equal(0.5f, arm.LocalPosition.X, 3);
        Assert.True(anim.IsPlayingClip("Slide"));

        // Makes 31 frames, about 0.517 s, one frame past the end.
        Runtime.RunFrames(16, Dt); // past 0.5 s: the end
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, arm.LocalPosition.X, 5);
        Assert.Equal(0f, anim["Slide"]!.Time); // rewound
    }

    /// <summary>
    /// At 0.75 s Loop is 0.25 s into its second pass, giving x 0.5, and PingPong is 0.25 s back
    /// from the end, giving the same. The 0.6 s row tells them apart: PingPong has come back to 0.4
    /// s, so x is 0.8, where Loop would give 0.2.
    /// </summary>
    [Theory]
    // wrap mode, seconds run, expected x, still playing
    [InlineData(AnimationWrapMode.Loop, 0.75f, 0.5f, true)]
    [InlineData(AnimationWrapMode.PingPong, 0.75f, 0.5f, true)]
    [InlineData(AnimationWrapMode.PingPong, 0.6f, 0.8f, true)]
    [InlineData(AnimationWrapMode.ClampForever, 2f, 1f, true)]
    [InlineData(AnimationWrapMode.Once, 2f, 1f, false)]
    public void Wrap_modes_decide_the_pose_past_the_end_and_whether_the_clip_goes_on(AnimationWrapMode mode, float seconds, float x, bool playing)
    {
        var (anim, arm) = Rig();
        anim.AddClip(Slide(mode: mode));
        anim.Play("Slide");

        // Rounding keeps a product just below a whole number from losing a frame in the cast.
        Runtime.RunFrames((int)MathF.Round(seconds * 60f), Dt);

        Assert.Equal(x, arm.LocalPosition.X, 2);
        Assert.Equal(playing, anim.IsPlaying);
    }

    [Fact]
    public void Playing_by_name_stops_the_other_clip_and_unknown_names_play_nothing()
    {
        var (anim, _) = Rig();
        anim.AddClip(new AnimationClip("Popup_Appear", 1f));
        anim.AddClip(new AnimationClip("Popup_DisAppear", 1f));
        Assert.Equal(["Popup_Appear", "Popup_DisAppear"], anim.States.Select(s => s.Name));

        anim.Play("Popup_Appear");
        Runtime.RunFrames(6, Dt);
        Assert.True(anim.Play("Popup_DisAppear"));
        Assert.False(anim.IsPlayingClip("Popup_Appear"));
        Assert.True(anim.IsPlayingClip("Popup_DisAppear"));

        // A failed Play leaves the running clip alone and logs one warning.
        Assert.False(anim.Play("Nope"));
        Assert.True(anim.IsPlayingClip("Popup_DisAppear"));
        Assert.Single(Logs.Entries, e => e.Type == LogType.Warning);
        Assert.False(anim.Play()); // no default clip
    }

    [Fact]
    public void Playing_a_clip_that_already_plays_goes_on_from_its_time()
    {
        var (anim, arm) = Rig();
        anim.Clip = Slide();
        anim.Play();
        Runtime.RunFrames(15, Dt);

        // A restart would put both the time and the arm back to 0; the asserts expect the 0.25 s
        // already played.
        anim.Play();

        Assert.Equal(0.5f, arm.LocalPosition.X, 3);
        Assert.Equal(0.25f, anim["Slide"]!.Time, 3);
    }

    [Fact]
    public void The_default_clip_plays_on_enable_and_deactivation_stops_and_rewinds_it()
    {
        var (anim, arm) = Rig(playAutomatically: true);
        anim.Clip = Slide();
        Assert.False(anim.IsPlaying); // set after the component was enabled

        anim.SceneObject.SetActive(false);
        // Autoplay happens on enabling, so the object is switched off and on to start the clip
        // that was assigned late.
        anim.SceneObject.SetActive(true);
        Assert.True(anim.IsPlaying);
        Runtime.RunFrames(6, Dt);

        anim.SceneObject.SetActive(false);
        Assert.False(anim.IsPlaying);
        Assert.False(anim.Play()); // inactive objects play nothing
        // Thirty frames would finish the half-second clip if it still advanced; the arm stays at
        // 0.2 from the six frames before.
        Runtime.RunFrames(30, Dt);
        Assert.Equal(0.2f, arm.LocalPosition.X, 3); // not advanced while inactive

        anim.SceneObject.SetActive(true);
        // No frame has run since activation, so enabling itself must write the start pose over
        // 0.2.
        Assert.Equal(0f, arm.LocalPosition.X); // started again from the beginning
    }

    [Fact]
    public void Clips_follow_scaled_time_and_the_state_speed()
    {
        var (anim, arm) = Rig();
        anim.Clip = Slide();
        anim.Play();
        Time.TimeScale = 0f;
        Runtime.RunFrames(60, Dt);
        Assert.True(anim.IsPlaying);
        Assert.Equal(0f, arm.LocalPosition.X);

        Time.TimeScale = 1f;
        anim["Slide"]!.Speed = 2f;
        // 0.1 s at speed 2 is 0.2 s of clip time, hence x 0.4.
        Runtime.RunFrames(6, Dt); // 0.1 s at double speed
        Assert.Equal(0.4f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void A_clip_without_curves_is_a_timer_and_curves_on_missing_children_are_skipped()
    {
        var (anim, arm) = Rig();
        var clip = new AnimationClip("Wait", 0.1f);
        clip.SetCurve("Gone/Away", AnimatedProperty.LocalScaleY, KeyframeCurve.Constant(3f));
        Assert.Equal(1f, clip.Length); // a constant curve over 0..1 lengthens the clip
        // The length has to be set after SetCurve, which has just raised it to 1.
        clip.Length = 0.1f;
        anim.AddClip(clip);
        anim.Play("Wait");

        // 0.1 s is 6 frames, so a limit of 10 leaves some slack but would catch a clip still one
        // second long.
        Assert.True(Runtime.RunUntil(() => !anim.IsPlaying, Dt, 10));
        Assert.Equal(Vector3.One, arm.LocalScale);
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void Adding_a_clip_under_an_existing_name_replaces_it_in_place()
    {
        var (anim, _) = Rig();
        anim.AddClip(new AnimationClip("A", 1f));
        anim.AddClip(new AnimationClip("B", 1f));
        var replacement = new AnimationClip("other", 2f);

        // The name given here wins over the clip's own name, other, and the entry keeps its place
        // ahead of B.
        anim.AddClip(replacement, "A");

        Assert.Equal(["A", "B"], anim.States.Select(s => s.Name));
        Assert.Same(replacement, anim.GetClip("A"));
        Assert.True(anim.RemoveClip("B"));
        Assert.False(anim.RemoveClip("B"));
    }
}
