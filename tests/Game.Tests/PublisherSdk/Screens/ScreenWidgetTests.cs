/*
 * Builds each widget by hand on a fresh object or canvas, attaches the component under test and
 * then steps frames. Many results depend on elapsed time, so tests pass a frame length to Step
 * where a pause or a rotation has to be exact. The constructor installs scripted input for the
 * mouse presses and loads the SDK texts, which also marks the SDK as started. Expected sizes,
 * anchors and counts are worked out from the inputs of each test.
 */
using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

/// <summary>The small widgets of the SDK's screens: the device id copier, the growing list box, the spinner, the safe area fit, the click blocker and the caption-sized button.</summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenWidgetTests : ScreenTest
{
    private readonly ScriptedInput _input = new();

    public ScreenWidgetTests()
    {
        Input.Source = _input;
        UseSdkTexts();
    }

    /// <summary>
    /// The gap passes as one long frame, then the press and the release take a frame each. The real
    /// time between two presses is therefore a little more than the gap, so keep gaps well away
    /// from the 1 s limit.
    /// </summary>
    private void Click(float gapSeconds)
    {
        if (gapSeconds > 0f) Step(1, gapSeconds);
        _input.SetMouseButton(MouseButton.Left, true);
        Step();
        _input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>
    /// In the second row the pause of 1.5 s comes before the fifth press, which counts as 1. The
    /// four presses after it bring the count to 5, so nine presses in all copy nothing.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f }, 1, 0)] // ten presses, each within 1 s
    [InlineData(true, new[] { 0.3f, 0.3f, 0.3f, 0.3f, 1.5f, 0.3f, 0.3f, 0.3f, 0.3f }, 0, 5)]       // a long pause starts again at 1
    [InlineData(false, new[] { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f }, 0, 0)] // not allowed: nothing copied, the count still resets
    public void Ten_quick_presses_copy_the_device_id_when_the_remote_settings_allow_it(bool allowed, float[] gaps, int copies, int countAfter)
    {
        // The permission is in the session before the component exists, so the first press already
        // sees it.
        Session.RemoteSdkConfig = new DcsModels.SdkConfigInfoValues { AllowCopyDeviceId = allowed };
        var copier = new SceneObject("Copier").AddComponent<CopyDeviceIdOnClick>();
        Step();
        foreach (var gap in gaps) Click(gap);
        Assert.Equal(copies == 1 ? Devices.SystemInfo.DeviceUniqueIdentifier : string.Empty, Devices.Clipboard.Text);
        Assert.Equal(countAfter, copier.clickCount);
    }

    [Fact]
    public void The_list_box_grows_with_its_content_between_its_bounds_never_shrinks_and_shows_the_bar_past_the_largest()
    {
        var canvas = UiFactory.CreateCanvas("Box", 0);
        var scroll = UiFactory.CreateScrollView("List", canvas.Transform, new Vector2(400f, 100f));
        var bar = UiFactory.CreateImage("Bar", scroll.Transform, Color.White);
        scroll.VerticalScrollbar = bar.SceneObject;
        var box = scroll.SceneObject.AddComponent<ZunScrollView>();
        box.scrollRect = scroll;
        var content = UiFactory.CreateRect("Fixed", canvas.Transform);
        box.content = content;
        var seen = new List<(float Height, bool Bar)>();
        // The heights are fed in order to one box, so each result depends on the one before. 100
        // is raised to the least height 200, 500 fits as it is, 900 is cut to 700 and shows the
        // bar, and 300 leaves both the 700 and the bar in place.
        foreach (var h in new[] { 100f, 500f, 900f, 300f })
        {
            content.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, h));
            Step();
            seen.Add((scroll.RectTransform.SizeDelta.Y, bar.SceneObject.ActiveSelf));
        }
        Assert.Equal([(200f, false), (500f, false), (700f, true), (700f, true)], seen);
    }

    [Fact]
    public void The_spinner_turns_clockwise_at_its_speed()
    {
        var spinner = UiFactory.CreateRect("Spinner", UiFactory.CreateCanvas("C", 0).Transform).SceneObject.AddComponent<ZunSpinner>();
        // A quarter of a second gives a quarter turn, so the speed is one full turn per second.
        // Turning +x by 90 degrees clockwise gives (0, -1), compared to three decimals because of
        // rounding.
        Step(1, 0.25f);
        var turned = Vector3.Transform(Vector3.UnitX, spinner.Transform.LocalRotation);
        Assert.Equal(0f, turned.X, 3);
        Assert.Equal(-1f, turned.Y, 3); // a quarter turn clockwise: +x points down the screen
    }

    [Fact]
    public void The_safe_area_sets_the_anchors_once_at_creation()
    {
        // The pair holds the lower left and upper right corners, not a position and a size. On the
        // 1280 by 720 screen, 64 / 1280 gives 0.05 and 1216 / 1280 gives 0.95.
        Camera.SafeArea = (new Vector2(64f, 0f), new Vector2(1216f, 690f));
        var rect = UiFactory.CreateRect("Safe", UiFactory.CreateCanvas("C", 0).Transform);
        rect.SceneObject.AddComponent<SafeAreaResizer>();
        Assert.Equal(new Vector2(0.05f, 0f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 690f / 720f), rect.AnchorMax);
        // The area changes after creation and a frame passes, yet the anchors must stay as they
        // were.
        Camera.ResetSafeArea();
        Step();
        Assert.Equal(new Vector2(0.05f, 0f), rect.AnchorMin);
    }

    [Fact]
    public void A_clicked_button_alone_takes_no_click_for_a_second_keeps_its_look_and_survives_a_rebind()
    {
        var root = UiFactory.CreateCanvas("Screen", 0);
        var first = UiFactory.CreateButton("First", root.Transform, "one");
        var second = UiFactory.CreateButton("Second", root.Transform, "two");
        // Hidden before the first frame, when the blocker gathers its buttons, so the count of 2
        // below proves that inactive ones are included.
        second.SceneObject.SetActive(false); // gathered too
        var blocker = root.SceneObject.AddComponent<ButtonClickController>();
        var clicks = new List<string>();
        first.OnClick.AddListener(() => clicks.Add("first"));
        second.OnClick.AddListener(() => clicks.Add("second"));
        Step();
        Assert.Equal(2, blocker.buttons.Count);
        second.SceneObject.SetActive(true);
        // Read before the click, as the value to compare with afterwards. While blocked, the
        // button's transition is None, so turning it off does not change its tint.
        var tint = ((Image)first.TargetGraphic!).StateTint;

        Assert.True(first.Click());
        Assert.False(first.Click());
        Assert.True(second.Click());
        Assert.Equal(["first", "second"], clicks);
        Assert.Equal((false, SelectionTransition.None, tint), (first.Interactable, first.Transition, ((Image)first.TargetGraphic!).StateTint));

        // A screen that rebinds its buttons meanwhile keeps the block.
        first.OnClick.RemoveAllListeners();
        first.OnClick.AddListener(() => clicks.Add("first again"));
        // 0.9 s is short of the one second block, so the click is refused. Another 0.15 s makes
        // 1.05 s, and the button gets back both its interactable state and its colour transition.
        Step(1, 0.9f);
        Assert.False(first.Click());
        Step(1, 0.15f);
        Assert.Equal((true, SelectionTransition.ColorTint), (first.Interactable, first.Transition));
        Assert.True(first.Click());
        Assert.Equal(["first", "second", "first again"], clicks);
        Assert.False(first.Click());
    }

    [Fact]
    public void A_block_bound_ahead_of_its_first_frame_binds_once_and_blocks_as_before()
    {
        var root = UiFactory.CreateCanvas("Screen", 0);
        var button = UiFactory.CreateButton("Only", root.Transform, "one");
        root.SceneObject.SetActive(false); // a screen built ahead, hidden
        var blocker = root.SceneObject.AddComponent<ButtonClickController>();
        // Called by hand because the hidden root has not had its first frame. The second call must
        // add nothing, or the button would carry two persistent listeners.
        blocker.Bind();
        blocker.Bind();
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
        Assert.Single(blocker.buttons);
        root.SceneObject.SetActive(true);
        Step(); // its first frame binds nothing more
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
        Assert.True(button.Click());
        Assert.False(button.Click());
        Assert.Equal(1, blocker.BlockedCount);
    }

    /// <summary>
    /// A bound of 0 means no bound. An expected value of 1 is a marker for the natural size,
    /// replaced in the assertions, and not a width or height of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f)]          // no bounds: the caption's size plus the padding
    [InlineData(400f, 80f, 0f, 0f, 400f, 80f)]    // raised to the least size
    [InlineData(0f, 0f, 50f, 20f, 50f, 20f)]      // lowered to the largest
    [InlineData(400f, 0f, 300f, 0f, 300f, 1f)]    // the largest wins over the least
    public void A_caption_sized_button_takes_the_captions_size_with_padding_within_its_bounds(float minW, float minH, float maxW, float maxH, float w, float h)
    {
        var root = UiFactory.CreateCanvas("Screen", 0);
        var button = UiFactory.CreateButton("Fit", root.Transform, "Take part", new Vector2(10f, 10f));
        var caption = button.SceneObject.GetComponentInChildren<Label>(true)!;
        var fit = button.SceneObject.AddComponent<ZunPreferredSizeButton>();
        (fit.Left, fit.Right, fit.Top, fit.Bottom) = (10, 14, 3, 5);
        (fit.MinWidth, fit.MinHeight, fit.MaxWidth, fit.MaxHeight) = (minW, minH, maxW, maxH);
        // The 24 is the left padding 10 plus the right 14. The 8 added to the height below is the
        // top 3 plus the bottom 5.
        float naturalW = caption.PreferredWidth + 24f;
        Step();
        float naturalH = caption.PreferredHeight + 8f;
        // Keeps the cases meaningful: a natural width above 60 really is cut by the bound of 50,
        // and a height below 80 really is raised to 80.
        Assert.True(naturalW > 60f && naturalH > 10f && naturalH < 80f);
        Assert.Equal(w == 1f ? naturalW : w, button.RectTransform.Rect.Width, 2);
        Assert.Equal(h == 1f ? naturalH : h, button.RectTransform.Rect.Height, 2);
    }

    [Fact]
    public void A_caption_sized_button_without_a_caption_keeps_its_size_and_says_so()
    {
        ZunSDK.GetConfig().EnableDebugLog = true;
        var rect = UiFactory.CreateImage("NoCaption", UiFactory.CreateCanvas("Screen", 0).Transform, Color.White, new Vector2(70f, 30f));
        rect.SceneObject.AddComponent<Button>();
        // The least width of 200 would widen the 70 wide image if the widget went on without a
        // caption, so an unchanged width shows that it stopped.
        rect.SceneObject.AddComponent<ZunPreferredSizeButton>().MinWidth = 200f;
        Step();
        Assert.Equal(70f, rect.RectTransform.Rect.Width);
        Assert.Contains(Logs.Entries, e => e.Text.Contains("buttonText is null", StringComparison.Ordinal));
    }
}
