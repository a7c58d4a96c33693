/*
 * Drives UIButton and UITouch with scripted fingers over one rectangle of known position and
 * compares the order of the recorded handler calls. Put or EndTouch only changes the input; the
 * components react when Frames runs, so checks follow a frame. The two differ in ownership: a
 * button belongs to the finger that pressed it and drops the press quietly when that finger ends
 * elsewhere, whereas a touch area is held as long as some finger is inside and reports its
 * release. Further tests cover the edge rule, blocking, the alpha fade and allocation.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class MultiTouchTests : PopupTest
{
    // One 200×100 image whose lower-left corner sits at (100, 100) of a 1280×720 screen.
    private static readonly Vector2 Inside = new(150f, 150f);
    /// <summary>
    /// Clear of the area on both axes: x 600 is beyond 300 and y 500 is beyond 200.
    /// </summary>
    private static readonly Vector2 Outside = new(600f, 500f);

    private ScriptedInput Fingers => Runtime.ScriptedInput!;

    /// <summary>
    /// The zero vectors put the anchors and the pivot at the lower left, so the image covers x from
    /// 100 to 300 and y from 100 to 200. Without a parent it gets a canvas of its own, which the
    /// components need in order to build their rectangles.
    /// </summary>
    private static SceneObject Area(string name, Transform? parent = null)
    {
        parent ??= UiFactory.CreateCanvas("Screen", 10).Transform;
        var image = UiFactory.CreateImage(name, parent, Color.White, new Vector2(200f, 100f));
        image.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 100f));
        return image.SceneObject;
    }

    /// <summary>
    /// Records "down" and "up" only; a test interested in the per-frame handler adds its own
    /// counter.
    /// </summary>
    private (UIButton Button, List<string> Calls) Button()
    {
        var calls = new List<string>();
        var button = Area("Button").AddComponent<UIButton>();
        button.ButtonDownHandler += () => calls.Add("down");
        button.ButtonUpHandler += () => calls.Add("up");
        Frames(1); // the canvas is fitted to the screen and drawn once, so the event system can hit it
        return (button, calls);
    }

    /// <summary>
    /// Runs no frame, unlike Button: the area polls the fingers itself, and the first Frames call
    /// of the test sets it up.
    /// </summary>
    private (UITouch Touch, List<string> Calls) Touch()
    {
        var calls = new List<string>();
        var touch = Area("Touch").AddComponent<UITouch>();
        touch.TouchDownHandler += () => calls.Add("down");
        touch.TouchDownUpdateHandler += () => calls.Add("held");
        touch.TouchUpHandler += () => calls.Add("up");
        return (touch, calls);
    }

    // Screen points are from the bottom left; the scripted input takes them from the top left.
    private void Put(int finger, Vector2 screen) => Fingers.TouchAt(finger, new Vector2(screen.X, 720f - screen.Y));

    /// <summary>
    /// The range is half open on both axes, 100 &lt;= x &lt; 300 and 100 &lt;= y &lt; 200, so two
    /// areas side by side never both claim a point on their common edge.
    /// </summary>
    [Theory]
    [InlineData(100f, 150f, true)] // left edge
    [InlineData(150f, 100f, true)] // bottom edge
    [InlineData(100f, 100f, true)] // lower-left corner
    [InlineData(300f, 150f, false)] // right edge
    [InlineData(150f, 200f, false)] // top edge
    [InlineData(299.9f, 199.9f, true)]
    [InlineData(99.9f, 150f, false)]
    public void The_left_and_bottom_edges_are_inside_and_the_right_and_top_edges_outside(float x, float y, bool inside)
    {
        var (button, _) = Button();
        button.InitializeRect();
        Assert.Equal(new UiRect(100f, 100f, 200f, 100f), button.Rects[0]);
        Assert.Equal(inside, button.CheckInnerTouch(new Vector2(x, y)));

        // Runs the same points through the job. The first touch is outside in each case, so a hit
        // can come only from the second, which shows that the job looks past the first finger.
        var job = new MultiTouchRectCheckJob { WorldRects = [new UiRect(100f, 100f, 200f, 100f)], RectCount = 1, TouchPositions = [Outside, new Vector2(x, y)], TouchCount = 2 };
        job.Execute();
        Assert.Equal(inside, job.TouchHit);
    }

    [Fact]
    public void Another_fingers_lift_does_nothing_and_the_pressing_fingers_release_inside_clicks_once()
    {
        var (button, calls) = Button();
        Put(1, Inside);
        Frames(1);
        Assert.True(button.IsPush);
        Put(2, Outside);
        Frames(1);
        Fingers.EndTouch(2);
        Frames(2);
        // Finger 2 came and went, yet the press still belongs to finger 1, so no "up" is recorded.
        Assert.Equal(["down"], calls);
        Assert.Equal(1, button.PointerID);

        Fingers.EndTouch(1);
        Frames(1);
        Assert.Equal(["down", "up"], calls);
        Assert.False(button.IsPush);
        // The owner is cleared along with the press, leaving the button free for another finger.
        Assert.Equal(UIButton.NoPointer, button.PointerID);
    }

    [Theory]
    [InlineData(280f, 180f, true)] // a drag that ends inside still clicks
    [InlineData(600f, 500f, false)] // one that ends outside lets go quietly
    public void A_drag_released_inside_clicks_and_outside_releases_quietly(float x, float y, bool clicks)
    {
        var (button, calls) = Button();
        Put(3, new Vector2(110f, 110f));
        Frames(1);
        Put(3, new Vector2(x, y));
        Frames(1);
        Assert.True(button.IsDragging);
        Fingers.EndTouch(3);
        Frames(1);
        // The up handler stands for the click, so a release outside clears IsPush without calling
        // it.
        Assert.Equal(clicks ? ["down", "up"] : ["down"], calls);
        Assert.False(button.IsPush);
    }

    [Fact]
    public void A_finger_gone_without_an_up_event_and_a_block_release_quietly_on_the_next_frame()
    {
        var (button, calls) = Button();
        int held = 0;
        button.ButtonDownUpdateHandler += () => held++;
        // Calling TouchDown directly bypasses the event system and leaves the button owned by a
        // finger that does not exist. The next frame notices this before the update handler runs,
        // so held stays 0.
        button.TouchDown(42); // finger 42 is not among the touches
        Assert.True(button.IsPush);
        Frames(1);
        Assert.False(button.IsPush);
        Assert.Equal(0, held);

        Put(1, Inside);
        Frames(2);
        Assert.True(button.IsPush);
        Assert.Equal(2, held); // the frame of the press and the next
        // Blocks the button while finger 1 is still down: the press ends on the next frame,
        // without "up".
        button.Interactable = false;
        Frames(1);
        Assert.False(button.IsPush);
        // Lifts the finger and puts it down again, so that a new press is refused and not merely
        // the old one continued.
        Fingers.EndTouch(1);
        Frames(1);
        Put(1, Inside);
        Frames(1);
        Assert.False(button.IsPush); // pointer events are ignored while blocked
        // One "down" comes from the direct call and one from finger 1; neither release added an
        // "up".
        Assert.Equal(["down", "down"], calls);
        Assert.False(button.Click());
    }

    [Fact]
    public void Blocking_a_button_leaves_a_canvas_button_on_its_object_as_it_was()
    {
        var (button, _) = Button();
        var canvasButton = button.SceneObject.AddComponent<Button>();
        button.SetTouchBlock(true);
        Assert.False(button.Interactable);
        Assert.True(canvasButton.Interactable);
        button.Interactable = true;
        // Sets the canvas button opposite to what unblocking gives the UIButton, so a change that
        // spilled over would be seen.
        canvasButton.Interactable = false;
        button.SetTouchBlock(false);
        Assert.False(canvasButton.Interactable);
    }

    [Fact]
    public void A_held_touch_area_that_is_switched_off_lets_go_of_its_finger_with_its_up_handler()
    {
        var (touch, calls) = Touch();
        Put(1, Inside);
        Frames(2);
        Assert.True(touch.IsTouched);
        touch.SceneObject.SetActive(false);
        // No frame runs in between: the release happens during SetActive itself, since a
        // switched-off object would get no later update in which to let go.
        Assert.False(touch.IsTouched);
        Assert.Equal("up", calls[^1]);
    }

    [Fact]
    public void Without_a_canvas_no_rectangles_are_built_and_no_press_is_taken()
    {
        // Has a rectangle and an image but no canvas above it, so only the missing canvas can
        // explain the empty result.
        var loose = new SceneObject("Loose");
        loose.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
        loose.AddComponent<Image>();
        var button = loose.AddComponent<UIButton>();
        button.InitializeRect();
        Assert.Equal(0, button.Rects.Length);
        // With no rectangles there is nothing to hit, so the check answers false instead of
        // failing.
        Assert.False(button.CheckInnerTouch(Vector2.Zero));
        Assert.Null(button.EventCamera);

        var touch = loose.AddComponent<UITouch>();
        Frames(1);
        Assert.False(touch.IsInitialized);
    }

    [Fact]
    public void A_touch_area_follows_fingers_sliding_in_and_out_and_stays_held_while_one_of_two_remains()
    {
        var (touch, calls) = Touch();
        Put(1, Outside);
        Frames(1);
        Assert.Empty(calls);
        // The finger was already down before it entered. A touch area accepts that, and its held
        // handler runs in the same frame as the down handler.
        Put(1, Inside); // slides in
        Frames(1);
        Assert.Equal(["down", "held"], calls);
        Put(2, new Vector2(250f, 120f));
        Frames(1);
        Fingers.EndTouch(1);
        // Finger 2 is still inside at (250, 120), so lifting finger 1 must not count as a release.
        Frames(2);
        Assert.True(touch.IsTouched);
        Assert.DoesNotContain("up", calls);
        Put(2, Outside); // slides out
        Frames(1);
        Assert.Equal("up", calls[^1]);
        Assert.False(touch.IsTouched);

        // Drops the earlier calls, so the list holds one entry for each of the three blocked
        // frames.
        calls.Clear();
        touch.SetTouchBlock(true);
        Frames(3);
        Assert.Equal(["up", "up", "up"], calls); // a blocked area reports a release every frame
    }

    [Fact]
    public void The_pressed_alpha_cross_fades_over_a_tenth_of_a_second_of_unscaled_time()
    {
        var (button, _) = Button();
        var active = new SceneObject("Glow");
        active.SetActive(false);
        button.ActiveObjectTarget = active;
        button.ActiveAlphaTransition = true;
        button.ActiveAlpha = 0.4f;
        var image = button.ActiveAlphaTarget!;
        // Stops scaled time, so the fade can advance only on unscaled time. The scale is static,
        // hence the finally block that restores it for later tests.
        Time.TimeScale = 0f;
        try
        {
            // A press without a finger is not dropped on the next frame as an unknown finger's
            // would be, so it lasts through the fade.
            button.TouchDown(UIButton.NoPointer);
            Assert.True(active.ActiveSelf);
            Frames(3, 0.02f);
            // After three frames 0.06 of the 0.1 seconds have passed; a linear fade from 1 to 0.4
            // would stand at 0.64. The wide range rules out a jump to either end without fixing
            // the curve.
            Assert.InRange(image.Alpha, 0.45f, 0.95f);
            Frames(3, 0.02f);
            Assert.Equal(0.4f, image.Alpha, 3);
            button.TouchRelease();
            Frames(6, 0.02f);
            Assert.Equal(1f, image.Alpha, 3);
            // The glow object is switched off by the time the fade back has ended.
            Assert.False(active.ActiveSelf);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void The_touch_areas_test_of_ten_fingers_over_twenty_rectangles_allocates_nothing()
    {
        var canvas = UiFactory.CreateCanvas("Pad", 10);
        var root = Area("Pad Area", canvas.Transform);
        // Nineteen parts and the area itself make the twenty rectangles.
        for (int i = 0; i < 19; i++) UiFactory.CreateImage("Part " + i, root.Transform, Color.White, new Vector2(10f, 10f));
        var touch = root.AddComponent<UITouch>();
        // The fingers stand at x 700 to 880 and y 600, away from the area, so no early hit can cut
        // the work short: ten touches against twenty rectangles are 200 comparisons.
        for (int f = 0; f < 10; f++) Put(f, new Vector2(700f + f * 20f, 600f));
        Frames(2);
        Assert.Equal(20, touch.Rects.Length);
        var touches = Runtime.Ui.Events.Touches;
        Assert.Equal(10, touches.Count);

        // A first call outside the measurement, so that one-time costs are not counted.
        touch.Test(touches);
        // Steady state is a window of 100 tests that allocates nothing: once, on a loaded machine, a first window was
        // charged about 5 KB that no call of the test makes (the runtime's own, while it recompiles the hot loop); a
        // real allocation in the test shows in every window.
        Action window = () =>
        {
            for (int i = 0; i < 100; i++) touch.Test(touches);
        };

        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}
