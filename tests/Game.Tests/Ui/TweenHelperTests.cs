/*
 * Drives the tween components, the two animation helpers, the indexed event lists and the rotation
 * control through a stepped engine clock. A tween test builds its object inactive, sets the
 * fields, then activates it, because activation is what starts the tween with those values. Frames
 * and Seconds then move time on, so a value is checked at a known point of its curve rather than
 * after a real wait. Engine state such as the time scale and the count of active tweens is static,
 * so a test that changes the time scale must put it back.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class TweenHelperTests : PopupTest
{
    /// <summary>
    /// Adds the tween while the object is inactive, so that From, To and IsStartToFrom are set
    /// before activation reads them. The image's alpha of 0.3 differs from both From (0) and To
    /// (1), which lets a caller tell which start was used.
    /// </summary>
    private static (Image Image, TweenAlhpa Tween) AlphaTween(bool startToFrom)
    {
        var image = UiFactory.CreateImage("Image", null, new Color(1f, 1f, 1f, 0.3f));
        image.SceneObject.SetActive(false);
        var tween = image.SceneObject.AddComponent<TweenAlhpa>();
        tween.IsStartToFrom = startToFrom;
        tween.From = 0f;
        tween.To = 1f;
        tween.Duration = 1f;
        image.SceneObject.SetActive(true);
        return (image, tween);
    }

    /// <summary>
    /// With startToFrom true the tween overwrites its own From: it was set to 0 and reads 0.3 after
    /// one frame. With false, From stays 0 and the image jumps there.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f)] // from where it is
    [InlineData(false, 0f)] // jumps to From first
    public void An_alpha_tween_starts_from_the_current_alpha_or_jumps_to_from(bool startToFrom, float start)
    {
        var (image, tween) = AlphaTween(startToFrom);
        Frames(1);
        Assert.True(tween.IsInit);
        Assert.Equal(start, tween.From, 3);
        // Half of the 1 s duration: the alpha must have left its start by 0.1 and not yet be at
        // the end. The next 0.6 s brings the total past 1 s, so the tween has landed on To.
        Seconds(0.5f);
        Assert.InRange(image.Color.A, start + 0.1f, 0.95f);
        Seconds(0.6f);
        Assert.Equal(1f, image.Color.A, 3);
        Assert.Equal((1f, 1f, 1f), (image.Color.R, image.Color.G, image.Color.B));
    }

    /// <summary>
    /// From is never set here; the tween fills it from the object's local position. The parent
    /// stands at x = 100, so a tween that read the world position would start from 101 instead of
    /// 1. At the end local x is 11 and world x is 100 + 11 = 111.
    /// </summary>
    [Fact]
    public void A_local_position_tween_under_a_moved_parent_starts_where_the_object_is()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        child.SetActive(false);
        var tween = child.AddComponent<TweenPosition>();
        tween.To = new Vector3(11f, 2f, 3f);
        child.SetActive(true);
        Frames(1);

        Assert.Equal(new Vector3(1f, 2f, 3f), tween.From);
        Seconds(1.1f);
        Assert.Equal(new Vector3(11f, 2f, 3f), child.Transform.LocalPosition);
        Assert.Equal(111f, child.Transform.Position.X, 3);
    }

    /// <summary>
    /// The start delay runs once and the loop delay before each loop: 1 + 3 × (0.5 + 1) = 5.5 s in
    /// all, with steps at 2.5, 4.0 and 5.5 s. The checks fall at 1.4, 2.0, 3.0 and 6.1 s. The last
    /// loop reports its step before the completion.
    /// </summary>
    [Fact]
    public void Loops_wait_their_loop_delay_each_after_one_start_delay_and_report_each_loop_and_the_end()
    {
        var obj = new SceneObject("Scaled");
        obj.SetActive(false);
        var tween = obj.AddComponent<TweenScale>();
        tween.From = Vector3.Zero;
        tween.IsStartToFrom = false;
        tween.To = Vector3.One;
        tween.Duration = 1f;
        tween.LoopCount = 3;
        tween.LoopDelay = 0.5f;
        tween.StartDelay = 1f;
        var events = new List<string>();
        tween.SetOnStepCompleteCallback(() => events.Add("step"));
        tween.SetOnCompleteCallback(() => events.Add("complete"));
        obj.SetActive(true);

        Seconds(1.4f); // start delay, then the first loop delay
        Assert.Equal(0f, obj.Transform.LocalScale.X);
        Seconds(0.6f); // 0.5 s into the first loop
        Assert.InRange(obj.Transform.LocalScale.X, 0.4f, 0.6f);
        Seconds(1.0f); // end of loop 1 (at 2.5 s), into loop 2's delay
        Assert.Equal(["step"], events);
        Seconds(3.1f); // loops 2 and 3 end at 4.0 s and 5.5 s
        Assert.Equal(["step", "step", "step", "complete"], events);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Re-enabling leaves the finished scale of 1 in place during the 0.5 s start delay, and only
    /// then jumps back to From. At 0.3 s the scale is therefore still 1, and at 1.0 s the restarted
    /// tween is partly through its rise.
    /// </summary>
    [Fact]
    public void Re_enabling_restarts_after_the_start_delay_and_a_new_initialisation_kills_the_old_sequence()
    {
        var obj = new SceneObject("Scaled");
        obj.SetActive(false);
        var tween = obj.AddComponent<TweenScale>();
        tween.IsStartToFrom = false;
        tween.From = Vector3.Zero;
        tween.To = Vector3.One;
        tween.StartDelay = 0.5f;
        obj.SetActive(true);
        Seconds(2f);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);

        obj.SetActive(false);
        obj.SetActive(true);
        Seconds(0.3f); // the start delay waits before the restart
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);
        Seconds(0.7f);
        Assert.InRange(obj.Transform.LocalScale.X, 0.2f, 0.8f);

        tween.PlayTween(); // a second initialisation: the old sequence is killed, only one drives the scale
        Frames(1);
        // The count covers the engine's active tweens, so a sequence left over from the first
        // initialisation would make it 2.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    /// <summary>
    /// The object has no graphic to colour, so initialisation does not go through and IsInit stays
    /// false after a frame.
    /// </summary>
    [Fact]
    public void A_colour_tween_without_a_graphic_does_not_play()
    {
        var obj = new SceneObject("Plain");
        var tween = obj.AddComponent<TweenColor>();
        Frames(1);
        Assert.False(tween.IsInit);
    }

    /// <summary>
    /// The 0.8 s stepped is longer than the 0.5 s clip. A clip that plays once is held at 0.5 with
    /// its state disabled, and the player drops its CurrentState. A looping one keeps its state,
    /// whose Time goes on past the clip length instead of wrapping to 0.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // a looping clip runs on
    public void The_unscaled_player_runs_a_clip_at_time_scale_0(bool loop, bool stopped)
    {
        var obj = new SceneObject("Paused");
        var anim = obj.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var clip = new AnimationClip("Blink", 0.5f, loop ? AnimationWrapMode.Loop : AnimationWrapMode.Once);
        anim.AddClip(clip);
        var player = obj.AddComponent<AnimationUnscalePlayer>();
        player.Play("Blink");
        Time.TimeScale = 0f;
        try
        {
            Seconds(0.8f);
            var state = anim["Blink"]!;
            Assert.Equal(stopped, player.CurrentState is null);
            if (stopped) Assert.Equal((0.5f, false), (state.Time, state.Enabled));
            else Assert.True(state.Time > 0.5f);
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion throws; otherwise
            // later tests would run with scaled time stopped.
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// Without a clip, Close finishes inside the call, so no frame is stepped before the first
    /// checks. With the 0.3 s clip the object is still active at 0.2 s, and by 0.4 s it is inactive
    /// and the callback has run.
    /// </summary>
    [Fact]
    public void Closing_without_the_clip_deactivates_and_calls_back_at_once_and_with_it_after_the_clip()
    {
        var plain = new SceneObject("Plain").AddComponent<AnimObjClosing>();
        bool closed = false;
        plain.Close(() => closed = true);
        Assert.True(closed);
        Assert.False(plain.SceneObject.ActiveSelf);

        var obj = new SceneObject("Animated");
        var anim = obj.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("Close", 0.3f));
        var closing = obj.AddComponent<AnimObjClosing>();
        closing.CloseAnimName = "Close";
        // Both callbacks write the same variable, so it is reset before the second case.
        closed = false;
        closing.Close(() => closed = true);
        Seconds(0.2f);
        Assert.Equal((false, true), (closed, obj.ActiveSelf));
        Seconds(0.2f);
        Assert.Equal((true, false), (closed, obj.ActiveSelf));
    }

    /// <summary>
    /// Each list holds one entry, so index 0 is the one valid index. The calls with -1, 1 and 3
    /// must neither throw nor reach the listener, which leaves two hits, one from each component.
    /// </summary>
    [Fact]
    public void Indexed_event_lists_ignore_or_report_a_bad_index()
    {
        var obj = new SceneObject("Events");
        var func = obj.AddComponent<AnimEventFunc>();
        var callbacks = obj.AddComponent<AnimCallbackFunc>();
        int hits = 0;
        var list = new UiEvent();
        list.AddListener(() => hits++);
        func.EventList.Add(list);
        callbacks.Actions.Add(list);

        func.OnAnimEvent(-1);
        func.OnAnimEvent(1);
        func.OnAnimEvent(0);
        callbacks.InvokeEventAtIndex(3);
        callbacks.InvokeEventAtIndex(0);

        Assert.Equal(2, hits);
        Assert.True(LogSink.Contains("index 오류."));
    }

    /// <summary>
    /// SetParent with false keeps the local rotation, so the child would take on the parent's 90°
    /// turn. Its dot product with identity would then be about 0.707, well under the limit of
    /// 0.9999.
    /// </summary>
    [Fact]
    public void The_rotation_control_keeps_the_world_rotation_at_identity()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        var obj = new SceneObject("Upright");
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<TransformController>().Control = TransformController.ControlType.Rotation_ZERO;
        Frames(2);
        Assert.True(Quaternion.Dot(obj.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }
}
