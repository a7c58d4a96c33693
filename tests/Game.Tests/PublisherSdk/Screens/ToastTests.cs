/*
 * Checks the order, timing and placement of toasts by advancing frames of a fixed length and
 * reading the scene in between. ZunUI.ShowToast queues a message; a ZunToastManager on its own
 * root object shows one toast at a time and ends once its queue is empty, so a later message
 * brings a new manager. A toast lives AnimSec + 2 seconds: one to fade in, AnimSec to hold, one to
 * fade out. Assertions count frames of Tick, eight to the second, starting after the frame that
 * first shows the toast. A second class measures what open screens allocate per frame.
 */
using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

[Collection(EngineCollection.Name)]
public sealed class ToastTests : ScreenTest
{
    /// <summary>A coarse frame: toast lives are whole seconds.</summary>
    private const float Tick = 0.125f;

    /// <summary>
    /// Null when no manager exists and also when one has ended but its object is still there.
    /// </summary>
    private static ZunToastManager? Manager => ZunToastManager.Find();

    private static List<ZunToastUI> Toasts => SceneObject.FindObjectsOfType<ZunToastUI>();

    [Fact]
    public void Three_toasts_show_in_turn_and_a_closed_one_is_followed_the_next_frame()
    {
        ZunUI.ShowToast("one", null, ZunToastPosition.TOP, 2f);
        ZunUI.ShowToast("two", null, ZunToastPosition.TOP, 2f);
        ZunUI.ShowToast("three", "sub", ZunToastPosition.TOP, 0f);
        Step(1, Tick);
        Assert.Equal(["one"], Toasts.Select(t => t.ToastMessage!.Message));
        var first = Manager!;
        Assert.Null(first.SceneObject.Transform.Parent); // a root object
        Assert.Equal(ZunToastManager.ObjectName, first.SceneObject.Name);
        // The life of 2 + 2 seconds is 32 ticks after the showing frame. At 31 ticks (3.875 s)
        // "one" must still be up; the next tick replaces it with "two".
        Step(31, Tick);
        Assert.Equal(["one"], Toasts.Select(t => t.ToastMessage!.Message));
        Step(1, Tick); // 4 s in all: AnimSec + 2
        Assert.Equal(["two"], Toasts.Select(t => t.ToastMessage!.Message));

        // "two" would have 2.5 s left, so only Close() can explain that "three" is up one frame
        // later.
        Step(12, Tick); // 1.5 s into the second
        Toasts[0].Close();
        Step(1, Tick);
        Assert.Equal(["three"], Toasts.Select(t => t.ToastMessage!.Message));
        // 15 ticks are 1.875 s of a 2 s life, so the toast must survive these and go with the
        // sixteenth.
        Step(15, Tick);
        Assert.Single(Toasts);
        Step(1, Tick); // AnimSec 0: a 2 s life
        Assert.Empty(Toasts);
        // The queue ran empty: the manager is gone with its object.
        Assert.False(first.IsAlive);
        Assert.Null(Manager);

        // A later toast brings a new manager.
        ZunUI.ShowToast("four", null, ZunToastPosition.TOP, 2f);
        Step(1, Tick);
        Assert.Single(Toasts);
        Assert.NotSame(first, Manager);
        Assert.True(Manager!.IsShowing);
    }

    [Fact]
    public void A_manager_that_ended_is_not_found_again_in_its_last_frame()
    {
        ZunUI.ShowToast("one", null, ZunToastPosition.TOP, 0f);
        Step(1, Tick);
        var first = Manager!;
        // Stops one tick short of the 2 s life. The last tick is given by calling OnFrame by hand,
        // because Step would also run the end of the frame and destroy the object, hiding the
        // moment this test is about.
        Step(15, Tick);
        first.OnFrame(); // its wait ends: the queue is empty and the manager ends, its object going at the frame's end
        Assert.True(first.IsAlive);
        // The object is still alive here, yet it must not be handed out: a message queued on it
        // would disappear with it.
        Assert.Null(ZunToastManager.Find());
        Assert.NotSame(first, ZunToastManager.FindOrCreate());
    }

    [Fact]
    public void A_toast_shown_as_the_scene_changes_lives_on_in_the_next_scene_with_the_queue()
    {
        ZunUI.ShowToast("before", null, ZunToastPosition.TOP, 2f);
        ZunUI.ShowToast("after", null, ZunToastPosition.TOP, 2f);
        Step(1, Tick);
        SceneSystem.Register("Next", _ => { });
        SceneSystem.Load("Next");
        Step(1, Tick);
        Assert.Equal(["before"], Toasts.Select(t => t.ToastMessage!.Message));
        // Together with the frame of the scene change this makes 33 ticks since "before" appeared,
        // just past its 32, so the count kept running across the load.
        Step(32, Tick);
        Assert.Equal(["after"], Toasts.Select(t => t.ToastMessage!.Message));
    }

    [Fact]
    public void A_toast_fades_in_holds_and_fades_out_and_hides_an_empty_second_line()
    {
        // AnimSec 1 gives a life of 3 s, or 24 ticks. The alphas are compared exactly, which works
        // because 0.125 and its sums have exact binary values; a tick of 0.1 would bring rounding
        // errors.
        ZunUI.ShowToast("m", string.Empty, ZunToastPosition.BOTTOM, 1f);
        Step(1, Tick);
        var toast = Toasts.Single();
        Assert.False(ZunUtil.FindChildWithName(toast.CurrentLayout, "SubMessageText")!.ActiveSelf);
        Assert.Equal(0f, toast.Alpha); // the template's alpha until its first frame
        Step(1, Tick);
        Assert.Equal(0.125f, toast.Alpha);
        Step(7, Tick);
        Assert.Equal(1f, toast.Alpha);
        // Tick 20 is 2.5 s: 1 s fading in, 1 s held and half of the last second, hence alpha 0.5.
        // Four more ticks complete the 24.
        Step(12, Tick); // 1 s held, half the fade out
        Assert.Equal(0.5f, toast.Alpha);
        Step(4, Tick);
        Assert.False(toast.IsAlive);
    }

    [Fact]
    public void A_message_without_template_ends_the_manager_and_the_messages_behind_it()
    {
        ZunUI.ShowToast(new ZunToastMessage("lost", null, ZunToastPosition.TOP, null, 2f));
        ZunUI.ShowToast("dropped", null, ZunToastPosition.TOP, 2f);
        Step(1, Tick);
        Assert.Empty(Toasts);
        Assert.Null(Manager);
        // 40 ticks are 5 s, longer than the 4 s a toast of AnimSec 2 lives, so "dropped" is not
        // merely waiting its turn. The message after that shows the failure does not block later
        // toasts.
        Step(40, Tick);
        Assert.Empty(Toasts);

        ZunUI.ShowToast("later", null, ZunToastPosition.TOP, 2f);
        Step(1, Tick);
        Assert.Equal(["later"], Toasts.Select(t => t.ToastMessage!.Message));
    }

    /// <summary>
    /// ax and ay are the anchor; sx and sy give the direction from the anchor into the screen, 0
    /// meaning centred on that axis. The undefined value 99 is placed like CENTER, and BOTTOM_RIGHT
    /// alone has a right padding of 50.
    /// </summary>
    [Theory]
    [InlineData(ZunToastPosition.TOP, 0.5f, 1f, 0f, -1f, 30f)]
    [InlineData(ZunToastPosition.CENTER, 0.5f, 0.5f, 0f, 0f, 30f)]
    [InlineData(ZunToastPosition.BOTTOM, 0.5f, 0f, 0f, 1f, 30f)]
    [InlineData(ZunToastPosition.TOP_LEFT, 0f, 1f, 1f, -1f, 30f)]
    [InlineData(ZunToastPosition.TOP_RIGHT, 1f, 1f, -1f, -1f, 30f)]
    [InlineData(ZunToastPosition.BOTTOM_LEFT, 0f, 0f, 1f, 1f, 30f)]
    [InlineData(ZunToastPosition.BOTTOM_RIGHT, 1f, 0f, -1f, 1f, 50f)]
    [InlineData((ZunToastPosition)99, 0.5f, 0.5f, 0f, 0f, 30f)]
    public void Every_position_keeps_a_50_unit_margin_inside_the_safe_area(ZunToastPosition position, float ax, float ay, float sx, float sy, float rightPadding)
    {
        ZunUI.ShowToast("placed", null, position, 2f);
        Step(2, Tick);
        var toast = Toasts.Single();
        var bg = ZunUtil.FindChildWithName(toast.CurrentLayout, "Background")!.GetComponent<RectTransform>()!;
        var size = bg.SizeDelta;
        Assert.Equal(new Vector2(ax, ay), bg.AnchorMin);
        // With both anchors on one point, SizeDelta is the card's real size, which the next check
        // relies on. A 400 by 100 card at TOP_LEFT would sit at (50 + 200, -(50 + 50)) = (250,
        // -100), its centre half a card beyond the margin.
        Assert.Equal(bg.AnchorMin, bg.AnchorMax);
        Assert.Equal(new Vector2(sx * (50f + size.X / 2f), sy * (50f + size.Y / 2f)), bg.AnchoredPosition);
        Assert.Equal(rightPadding, bg.SceneObject.GetComponent<VerticalLayoutGroup>()!.Padding.Right);
    }

    [Theory]
    [InlineData("ar", 40f)]
    [InlineData("en", 200f)]
    public void A_right_to_left_language_narrows_the_content_spacing(string language, float spacing)
    {
        UseSdkTexts(language);
        ZunUI.ShowToast("rtl", null, ZunToastPosition.TOP, 2f);
        Step(2, Tick);
        var content = ZunUtil.FindChildWithName(Toasts.Single().CurrentLayout, "Content")!;
        Assert.Equal(spacing, content.GetComponent<HorizontalLayoutGroup>()!.Spacing);
    }

    [Fact]
    public void A_rotation_fills_the_new_layout_and_places_it_in_the_same_frame()
    {
        ZunUI.ShowToast("turn", "second", ZunToastPosition.BOTTOM, 2f);
        Step(2, Tick);
        Portrait();
        // A single frame on purpose: the portrait layout is a separate object with its own labels,
        // so a later fill would show the player an empty or misplaced card.
        Step(1, Tick);
        var toast = Toasts.Single();
        Assert.Same(toast.portraitLayout, toast.CurrentLayout);
        Assert.True(toast.portraitLayout!.ActiveSelf);
        Assert.False(toast.landscapeLayout!.ActiveSelf);
        Assert.Equal("turn", ZunUtil.FindChildWithName<Label>(toast.portraitLayout, "MessageText")!.Text);
        Assert.Equal(new Vector2(0.5f, 0f), ZunUtil.FindChildWithName<RectTransform>(toast.portraitLayout, "Background")!.AnchorMin);
    }
}

/// <summary>
/// Holds the steady state of open screens to zero allocation, since garbage made in every frame
/// adds up to collector pauses during play.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenFrameAllocationTests : ScreenTest
{
    [Fact]
    public void A_frame_with_two_toasts_and_a_dialog_open_allocates_nothing_once_steady()
    {
        UseSdkTexts();
        ZunUI.ShowToast("first", "second line", ZunToastPosition.TOP, 100f);
        ZunUI.ShowSurvey("survey", "text", ZunToastPosition.BOTTOM, 100f);
        ZunUI.ShowModal(new ZunModalData.Builder().SetTitle("T").SetMessage("M").SetPositiveButtonText("OK").SetPositiveAction(_ => { }).Build());
        // The queue shows one toast at a time: the first is up, the survey waits behind it.
        Step(120);
        // The bound: under a byte a frame on the average of a window of 1000 frames; the toast's 100 s hold four windows.
        Action window = () => Step(1000);
        // Integer division turns up to 999 bytes in a window into 0, and 1000 bytes into 1.
        long perFrame = SteadyState.AllocatedBytesWithin(999, window, tries: 4) / 1000;
        Assert.True(SceneObject.FindObjectOfType<ZunToastUI>() is not null && SceneObject.FindObjectOfType<ZunModalUI>() is not null);
        // The survey still waiting shows that the first toast stayed up throughout, so no window
        // included a change of toast.
        Assert.Equal(1, ZunToastManager.Find()!.QueuedCount);
        Assert.Equal(0, perFrame);
    }
}
