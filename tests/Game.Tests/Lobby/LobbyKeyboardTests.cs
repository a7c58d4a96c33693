/*
 * Drives the lobby's pages and popups with scripted key presses and checks which control holds the
 * focus, what a press does and which drag, scroll and click events the touch pad's keys raise. A
 * test builds the HUD, shows LobbyWorld before any other page, and lets frames pass between a key
 * and the check, because input is read as frames run. The inherited Tap holds a key for one frame
 * and frees it for another, and ShiftTab wraps it with Shift held. Focus is read by name through
 * FocusedName or from the navigator itself, and popups through UIPopupManager's static list, whose
 * last entry is taken as the top one.
 */
using Game.Core;
using System.Numerics;
using Engine;
using Game.Lobby.Shell;
using Game.Tests.Ui;
using Game.UI;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.Lobby;

/// <summary>The lobby by keys: focus over the top popup's or the page's controls, presses, steps, and the touch pad's keys.</summary>
public sealed class LobbyKeyboardTests : LobbyKeysTest
{
    /// <summary>
    /// Shift goes down before the Tab and comes up after it, so it is held through both frames of
    /// the tap and the step goes backwards. Its own release gets no frame here; the next frame run
    /// by the caller sees it.
    /// </summary>
    private void ShiftTab()
    {
        Keys.Press(Key.LeftShift);
        Tap(Key.Tab);
        Keys.Release(Key.LeftShift);
    }

    [Fact]
    public void Tab_walks_the_page_controls_in_reading_order_round_and_Enter_presses_the_focused_one()
    {
        Engine.Settings.SetInt("0_EnterGarage", 1); // the garage's first-visit greeting would take the keys
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        Frames(2);
        var names = new List<string?>();
        // The first stop is BackButton itself, so the walk ends only when that name comes up again
        // with at least two names taken. The cap of 40 turns a walk that never comes round into a
        // failed assertion instead of an endless loop.
        for (int i = 0; i < 40 && (names.Count < 2 || names[^1] != "BackButton"); i++)
        {
            Tap(Key.Tab);
            names.Add(FocusedName);
        }
        // Back, the content grid row by row beside the race buttons, the progress buttons, time attack, the survey link, round to back.
        Assert.Equal(["BackButton", "FriendsButton", "MailButton", "SettingsButton"], names.Take(4));
        Assert.Equal(["SurveyButton", "BackButton"], names.TakeLast(2));
        foreach (var name in new[] { "GarageButton", "DriverButton", "ItemSoloButton", "ItemTeamButton", "CustomCreateButton", "CustomJoinButton", "LeagueButton", "RacePassButton", "TimeAttackButton" })
            Assert.Contains(name, names);
        Assert.True(UiSystem.Current.Events.Navigator.ShowsFocus);
        // The walk ended on BackButton after going round, so one step back lands on the last
        // control in reading order.
        ShiftTab();
        Assert.Equal("SurveyButton", FocusedName);
        for (int i = 0; i < 40 && FocusedName != "GarageButton"; i++) ShiftTab();
        Assert.Equal("GarageButton", FocusedName);

        Tap(Key.Enter);
        Settle();
        Assert.Equal(Garage, Hud.CurPageType);
        Tap(Key.Tab);
        Assert.Equal("BackButton", FocusedName); // the new page's controls
        // Space presses the focused control just as Enter does; here that is Back, which leads to
        // the page shown before the garage.
        Tap(Key.Space);
        Settle();
        Assert.Equal(LobbyMenu, Hud.CurPageType);
    }

    [Fact]
    public void With_a_popup_open_the_keys_reach_only_the_popups_controls()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        UIPopupWrapper.ShowMessageYesNoButtonPopup("Leave?", () => { }, () => { }, string.Empty);
        Frames(30);
        var seen = new HashSet<string?>();
        // Four steps are more than the two answers, so a focus that could leave the popup would
        // have the chance to. The set folds the repeats of going round.
        for (int i = 0; i < 4; i++)
        {
            Tap(Key.Tab);
            seen.Add(FocusedName);
        }
        var popup = UIPopupManager.OpenedPopupList[UIPopupManager.OpenedPopupList.Count - 1].SceneObject;
        // Each name is looked up in the popup's own tree, which proves more than the absence of
        // one page button.
        Assert.All(seen, name => Assert.NotNull(popup.Transform.FindPredictWith(t => t.SceneObject.Name == name)));
        Assert.DoesNotContain("GarageButton", seen);
    }

    [Fact]
    public void Arrows_step_a_focused_slider_toggle_and_dropdown_and_leave_a_button_alone()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        var view = Hud.CurPage!.PageView!.Transform;
        var slider = UiFactory.CreateSlider("Volume", view, new Vector2(300f, 30f), 0.5f);
        // The three heights fall from -400 to -500, so Tab order is Volume, Mute, Quality and the
        // Shift+Tab steps below meet them in reverse.
        slider.RectTransform.AnchoredPosition = new Vector2(0f, -400f); // below every button: last in reading order
        var toggle = UiFactory.CreateToggle("Mute", view, "Mute");
        toggle.RectTransform.AnchoredPosition = new Vector2(0f, -450f);
        var dropdown = UiFactory.CreateDropdown("Quality", view, ["Low", "Mid", "High"]);
        dropdown.RectTransform.AnchoredPosition = new Vector2(0f, -500f);
        Frames(2);

        ShiftTab(); // the first Shift+Tab takes the last control
        Assert.Equal("Quality", FocusedName);
        // Three presses for choices 0 to 2, one more than the steps between the ends: a list that
        // wrapped round would show 0 here instead of 2.
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal(2, dropdown.Value); // stops at the last choice
        Tap(Key.Left);
        Assert.Equal(1, dropdown.Value);

        ShiftTab();
        Assert.Equal("Mute", FocusedName);
        // An arrow switches the toggle on, and Space then flips it back as an ordinary press.
        Tap(Key.Up);
        Assert.True(toggle.IsOn);
        Tap(Key.Space);
        Assert.False(toggle.IsOn);

        ShiftTab();
        Assert.Equal("Volume", FocusedName);
        // Each arrow moves the slider by 0.1: 0.5 becomes 0.7 after two, and Down takes it to 0.6.
        // The comparison stops at three decimals because float steps do not add up exactly.
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal(0.7f, slider.Value, 3);
        Tap(Key.Down);
        Assert.Equal(0.6f, slider.Value, 3);

        ShiftTab();
        Assert.Equal("SurveyButton", FocusedName);
        // An arrow must not act as a press on a button, so the page stays and no popup opens.
        Tap(Key.Right);
        Assert.Equal(LobbyMenu, Hud.CurPageType);
        Assert.False(UIPopupManager.IsPopupOpenedAny());
    }

    [Fact]
    public void The_touch_pad_keys_drag_zoom_and_tap_with_two_quick_taps_a_double_tap()
    {
        Engine.Settings.SetInt("0_EnterGarage", 1); // the garage's first-visit greeting would take the keys
        var garage = Recording(Garage);
        Build(garage);
        Show(LobbyWorld);
        Show(Garage);
        var drags = new List<string>();
        // Each handler notes its kind and horizontal step, so one list holds both the order of the
        // events and their size.
        Hud.OnBegineDragArray[0] += (_, d) => drags.Add("begin " + d.Delta.X);
        Hud.OnDragArray[0] += (_, d) => drags.Add("drag " + d.Delta.X);
        Hud.OnEndDragArray[0] += (_, _) => drags.Add("end");
        var scrolls = new List<float>();
        Hud.OnMouseScroll += scrolls.Add;

        // D is down for three frames: the first begins the drag with a step of 8, the next two go
        // on by 8 each, and the release ends it, which makes four entries.
        Keys.Press(Key.D);
        Frames(3);
        Keys.Release(Key.D);
        Frames(2);
        Assert.Equal(["begin 8", "drag 8", "drag 8", "end"], drags);

        // One tap gives one scroll step, 0.3 for Q and -0.3 for E; rounding removes float noise
        // before the exact comparison.
        Tap(Key.Q);
        Tap(Key.E);
        Assert.Equal([0.3f, -0.3f], scrolls.Select(s => MathF.Round(s, 3)));

        // Clicks recorded so far are dropped, so the list holds only what the C taps cause.
        garage.Clicks.Clear();
        Tap(Key.C);
        // The half second lets the first tap stand as a single click. Without it that tap would
        // pair with the next one and the expected order would change.
        Seconds(0.5f);
        Tap(Key.C);
        Tap(Key.C);
        // Waiting again gives a stray single click time to appear after the double, where it would
        // make the list too long.
        Seconds(0.5f);
        Assert.Equal(["click", "double"], garage.Clicks.Select(c => c.Split(' ')[0]));
    }

    /// <summary>
    /// Needs at least one open popup; on an empty list the index would be -1 and the read would
    /// throw.
    /// </summary>
    private static UIPopupBase TopPopup => UIPopupManager.OpenedPopupList[UIPopupManager.OpenedPopupList.Count - 1];

    [Fact]
    public void A_popup_opened_over_the_focused_control_takes_the_focus_to_its_OK_and_gives_it_back_when_closed()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        Frames(2);
        // The focus is taken by key before the popup opens. That is what the popup has to take
        // over and later hand back; with no focus beforehand none is shown on it, as the OK popup
        // in the next test checks.
        Tap(Key.Tab);
        Assert.Equal("BackButton", FocusedName);
        UIPopupWrapper.ShowMessageOneButtonPopup("Saved");
        Frames(30);
        var popup = TopPopup.SceneObject;
        // The frame is in the popup, on its only action, not on the page under it.
        var focused = UiSystem.Current.Events.Navigator.Focused;
        Assert.NotNull(focused);
        Assert.True(focused!.Transform.IsChildOf(popup.Transform));
        Assert.True(UiSystem.Current.Events.Navigator.ShowsFocus);
        // Focus returns to BackButton when the popup closes, so a press handled twice would leave
        // the page.
        Tap(Key.Enter);
        Frames(30);
        Assert.False(UIPopupManager.IsPopupOpenedAny());
        Assert.Equal("BackButton", FocusedName);
        Assert.Equal(LobbyMenu, Hud.CurPageType); // the Enter that closed the popup pressed nothing under it
    }

    [Fact]
    public void Enter_with_nothing_focused_presses_a_popups_only_action_and_never_picks_one_of_two()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        bool yes = false, no = false;
        UIPopupWrapper.ShowMessageYesNoButtonPopup("Leave?", () => yes = true, () => no = true, string.Empty);
        Frames(30);
        // With two answers and no focus there is no single action to choose, so Enter must leave
        // the popup open and run neither callback.
        Tap(Key.Enter);
        Frames(10);
        Assert.True(UIPopupManager.IsPopupOpenedAny());
        Assert.False(yes || no);
        Assert.Null(UiSystem.Current.Events.Navigator.Focused);
        // Enter left this popup open, so it is hidden from code; the second half then begins with
        // nothing open and its last check can expect an empty list.
        UIPopupManager.Hide(TopPopup);
        Frames(30);

        bool ok = false;
        UIPopupWrapper.ShowMessageOneButtonPopup("Done", () => ok = true);
        Frames(30);
        Assert.Null(UiSystem.Current.Events.Navigator.Focused); // opened without keys: no frame shows
        Tap(Key.Enter);
        Frames(30);
        Assert.True(ok);
        Assert.False(UIPopupManager.IsPopupOpenedAny());
    }

    [Fact]
    public void Tab_passes_a_button_greyed_by_its_state_look_and_goes_on_from_one_greyed_under_the_focus()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyMenu);
        Frames(2);
        var root = Hud.CurPage!.PageView!.SceneObject;
        // Finds a button by name in the page view and returns the component that greys it, adding
        // one where the button has none. The name must exist on the page, since a failed search is
        // dereferenced at once.
        UIObjectActivation Look(string name)
        {
            var button = root.Transform.FindPredictWith(t => t.SceneObject.Name == name)!.SceneObject;
            return button.GetComponent<UIObjectActivation>() ?? button.AddComponent<UIObjectActivation>();
        }
        var mail = Look("MailButton");
        // Greyed before the walk starts, so the third stop is SettingsButton where it would
        // otherwise be MailButton.
        mail.OnEnabledObject(false);
        var names = new List<string?>();
        for (int i = 0; i < 40 && (names.Count < 2 || names[^1] != "BackButton"); i++)
        {
            Tap(Key.Tab);
            names.Add(FocusedName);
        }
        Assert.Equal(["BackButton", "FriendsButton", "SettingsButton"], names.Take(3));

        // Enabled again it is a stop again; greyed while it holds the focus, the next Tab goes on from it.
        mail.OnEnabledObject(true);
        // The walk above ended on BackButton, so two Tabs are needed to put the focus on
        // MailButton.
        Tap(Key.Tab);
        Assert.Equal("FriendsButton", FocusedName);
        Tap(Key.Tab);
        Assert.Equal("MailButton", FocusedName);
        // The button loses its place among the stops while it is focused. The next Tab must still
        // count from its position and reach SettingsButton, not start again at BackButton.
        mail.OnEnabledObject(false);
        Tap(Key.Tab);
        Assert.Equal("SettingsButton", FocusedName);
    }

    [Fact]
    public void Enter_with_nothing_focused_presses_play_while_its_start_highlight_shows_and_nothing_otherwise()
    {
        Build();
        Show(LobbyWorld);
        Frames(2);
        var view = (UILobbyWorldPageView)Hud.CurPage!.PageView!;
        int plays = 0;
        // The page's own listeners go first, so Enter only raises the counter and does not start a
        // game.
        view._contentsHud.PlayGameBtn.Button!.OnClick.RemoveAllListeners();
        view._contentsHud.PlayGameBtn.Button.OnClick.AddListener(() => plays++);
        view._startHighlight!.SetActive(false);
        Tap(Key.Enter);
        Assert.Equal(0, plays);

        // The highlight alone changes between the two presses, so it is what decides whether Enter
        // reaches the play button.
        view._startHighlight.SetActive(true);
        Frames(1);
        Tap(Key.Enter);
        Assert.Equal(1, plays);
        // The button was pressed without ever taking the focus.
        Assert.Null(UiSystem.Current.Events.Navigator.Focused);
    }
}
