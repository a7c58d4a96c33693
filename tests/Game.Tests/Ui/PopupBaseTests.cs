/*
 * Checks one popup from its opening to its close: which presses it takes, which buttons close it,
 * and when its callbacks and canvas change. A test usually puts popup data in Asset, opens the
 * popup with Open, hides it or clicks a button, then asks UIPopupManager and the popup what is
 * left. Asset has to be filled before the first Open, because its action runs while the instance
 * is built. Asserts straight after a call check immediate effects; Seconds or Frames come first
 * where a delay or an animation must pass.
 */
using Engine;
using Game.UI;
using static Game.UI.UIPopupBase;

namespace Game.Tests.Ui;

public sealed class PopupBaseTests : PopupTest
{
    /// <summary>
    /// A notice that comes up by itself (a server's answer opens it) under a press the player was already making: the
    /// press reaches the control it was aimed at while the notice arrives; after that the notice takes presses. A popup
    /// opened at the player's own press takes a press as soon as it shows.
    /// </summary>
    [Fact]
    public void A_notice_that_comes_up_by_itself_lets_a_press_through_while_it_arrives_then_takes_presses()
    {
        var clicks = new List<string>();
        var page = UiFactory.CreateCanvas("Page", 0);
        var menu = UiFactory.CreateButton("Menu", page.Transform, "menu", new System.Numerics.Vector2(200f, 200f));
        menu.OnClick.AddListener(() => clicks.Add("menu"));
        // The backdrop is as large as the screen, so a later "menu" entry proves that the press
        // went through the popup.
        Asset[typeof(PopupA)] = p =>
        {
            var backdrop = UiFactory.CreateButton("Backdrop", p.Transform, "", Runtime.Ui.ScreenSize);
            backdrop.OnClick.AddListener(() => clicks.Add("backdrop"));
        };
        // Lets the page be laid out before the button's centre is read from its rectangle.
        Frames(2);
        var at = PlayerPointer.ScreenCentre(menu);

        var popup = Open<PopupA>()!;
        Seconds(ShowDelaySeconds);
        Frames(1);
        TapAt(at);
        Assert.Equal(["backdrop"], clicks);
        UIPopupManager.Hide(popup);
        Frames(2);

        // Brings back the pooled instance hidden above, so the backdrop still has its single
        // listener and one press adds one entry.
        popup = Open<PopupA>()!;
        popup.LetPressesThroughOnArrival();
        Seconds(ShowDelaySeconds);
        Frames(1);
        TapAt(at);
        Assert.Equal(["backdrop", "menu"], clicks);
        Assert.True(popup.IsLettingPressesThrough);

        // Comes on top of the frames already run since the show, so the arrival time has passed in
        // full.
        Seconds(ArrivalSeconds);
        Assert.False(popup.IsLettingPressesThrough);
        TapAt(at);
        Assert.Equal(["backdrop", "menu", "backdrop"], clicks);
        Assert.True(UIPopupManager.IsPopupOpen<PopupA>());
    }

    /// <summary>
    /// With no clip to play, Hide has nothing to wait for: the popup is inactive before any frame
    /// runs and is not left in ClosingPopups.
    /// </summary>
    [Fact]
    public void A_close_animation_name_without_animator_or_clip_closes_at_once()
    {
        Asset[typeof(PopupA)] = p => p.CloseAnimName = "Close";
        var a = Open<PopupA>()!;

        Assert.False(a.HasCloseAnimation);
        UIPopupManager.Hide(a);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Empty(UIPopupManager.Instance!.ClosingPopups);
    }

    private static Button MakeButton(UIPopupBase popup, string name) => UiFactory.CreateButton(name, popup.Transform, name);

    [Theory]
    [InlineData(true, "A", false)] // [A, close, B]: only A closes from outside
    [InlineData(true, "B", true)]
    [InlineData(false, "A", false)] // [A, B] without a close button: both close through the escape close
    [InlineData(false, "B", false)]
    public void Outer_buttons_are_bound_up_to_the_close_button(bool withClose, string clicked, bool staysOpen)
    {
        Button? a = null, b = null;
        // Runs inside Open, so a and b stay null until the popup has been built.
        Asset[typeof(PopupA)] = p =>
        {
            a = MakeButton(p, "A");
            b = MakeButton(p, "B");
            if (withClose) p.BtnBaseClose = MakeButton(p, "Close");
            // Position in the list matters: the close button ends the binding, so B, placed after
            // it, gets no closing click.
            p.BtnOuterList = withClose ? [a, p.BtnBaseClose, b] : [a, b];
        };
        var popup = Open<PopupA>()!;

        (clicked == "A" ? a : b)!.OnClick.Invoke();

        Assert.Equal(staysOpen, UIPopupManager.GetOpenPopup<PopupA>() is not null);
        // Guards the closing rows, where a popup that had not opened would also leave GetOpenPopup
        // with null.
        Assert.NotNull(popup);
    }

    [Fact]
    public void A_disabled_close_button_blocks_the_outer_close()
    {
        Button? outer = null;
        Asset[typeof(PopupA)] = p =>
        {
            outer = MakeButton(p, "Outer");
            p.BtnBaseClose = MakeButton(p, "Close");
            // The list leaves the close button out, yet the outer button still obeys that button's
            // enabled state: the same click is ignored first and closes the popup once the state
            // is back.
            p.BtnOuterList = [outer];
        };
        var popup = Open<PopupA>()!;
        popup.SetCloseButtonEnable(false);

        outer!.OnClick.Invoke();
        Assert.Same(popup, UIPopupManager.GetOpenPopup<PopupA>());

        popup.SetCloseButtonEnable(true);
        outer.OnClick.Invoke();
        Assert.Null(UIPopupManager.GetOpenPopup<PopupA>());
    }

    [Theory]
    [InlineData(EPopupFlag.EnableDeviceEscape, true)] // refused while the opening animation plays
    [InlineData(EPopupFlag.EnableDeviceEscape | EPopupFlag.SkipAnimCheckWhenClose, false)] // 34 closes at once
    [InlineData(EPopupFlag.None, true)] // the back button does nothing without the flag
    public void The_back_button_during_the_opening_animation(EPopupFlag flags, bool staysOpen)
    {
        // Unlike LegacyClip, this sets Clip and leaves PlayAutomatically alone, so the one-second
        // opening clip starts with the popup. No frame runs before the back button, so the clip is
        // still playing then.
        Asset[typeof(PopupA)] = p =>
        {
            p.PopupFlag = flags;
            var anim = p.SceneObject.AddComponent<ClipAnimation>();
            var open = new AnimationClip("Open", 1f);
            anim.AddClip(open);
            anim.Clip = open;
        };
        var popup = Open<PopupA>()!;
        Assert.True(popup.IsPlayingAnimation());

        popup.OnClickDeviceEscape();

        Assert.Equal(staysOpen, UIPopupManager.GetOpenPopup<PopupA>() is not null);
    }

    /// <summary>
    /// The callback throws, so reaching the second Open shows that Hide caught the exception. That
    /// Open returns the same pooled instance, and hiding it again leaves the count at 1: the
    /// callback does not survive its first run.
    /// </summary>
    [Fact]
    public void The_hide_callback_runs_once_even_over_two_showings_and_a_failing_one_is_swallowed()
    {
        int runs = 0;
        var popup = Open<PopupA>()!;
        popup.HideCallBack = () => { runs++; throw new InvalidOperationException("boom"); };
        UIPopupManager.Hide(popup);
        Open<PopupA>();
        UIPopupManager.Hide(popup);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_destroy_callback_runs_once_after_the_popup_left_the_screen()
    {
        // The 0.2 second close clip separates Hide from the callback: nothing is recorded right
        // after Hide, one entry after 0.3 seconds.
        Asset[typeof(PopupA)] = p => { p.CloseAnimName = "Close"; LegacyClip(p, "Close", 0.2f); };
        var popup = Open<PopupA>()!;
        var order = new List<string>();
        popup.DestroyCallBack = () => order.Add(popup.SceneObject.ActiveSelf ? "active" : "inactive");
        UIPopupManager.Hide(popup);
        Assert.Empty(order);
        Seconds(0.3f);

        Assert.Single(order);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.02f, false)] // shown and hidden within the delay: the canvas stays off
    public void The_canvas_shows_one_delay_after_the_show(float hideAfter, bool visible)
    {
        var popup = Open<PopupA>()!;
        Assert.False(popup.PopupCanvas!.Enabled);

        // Seconds rounds up to whole frames: 0.02 s is 1.2 frames and runs 2, 0.1 s runs 6. The
        // short row therefore hides after 2 frames, and the 6 that follow must not switch the
        // canvas on; the long row is not hidden at all.
        Seconds(hideAfter);
        if (!visible) UIPopupManager.Hide(popup);
        Seconds(0.1f);

        Assert.Equal(visible, popup.PopupCanvas.Enabled);
    }

    [Fact]
    public void The_backdrop_closes_the_top_popup_at_once()
    {
        Open<PopupA>();
        var backdrop = Open<UICommonBG>()!;
        var top = Open<PopupB>()!;
        Asset[typeof(PopupB)] = p => { };

        // The click hides PopupB, which lies above the backdrop, and the backdrop itself stays
        // open as the new top.
        backdrop.SceneObject.GetComponentInChildren<Button>()!.OnClick.Invoke();

        Assert.False(top.SceneObject.ActiveSelf);
        Assert.Same(backdrop, UIPopupManager.LastPopUp);
    }

    [Fact]
    public void An_animator_close_state_is_followed_by_name_to_its_end()
    {
        var popup = Open<UIPopupMessageYesNo>()!;
        Frames(2);
        Assert.True(popup.HasCloseAnimation);

        UIPopupManager.Hide(popup);
        Frames(3);
        // Passing true also counts a popup that is still closing, so this holds 3 frames after
        // Hide and fails once the close state has ended.
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupMessageYesNo>(true));
        Seconds(0.3f);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupMessageYesNo>(true));
        Assert.False(popup.SceneObject.ActiveSelf);
    }
}
