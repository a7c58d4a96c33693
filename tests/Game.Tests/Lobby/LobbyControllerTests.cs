/*
 * Exercises the lobby HUD through its public surface: pointer clicks, fades and input blocks on
 * the page controller, lobby events sent with LobbyNotify, and finger movements read by the touch
 * controller. A test first calls Build, which creates and initialises the template HUD with any
 * recording pages in place of its own, and then Show, which changes the page and runs frames until
 * the change is done. Touches come from a scripted input source and take effect only when frames
 * run, so each touch step is followed by at least one frame.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.Lobby;

/// <summary>The 2D page controller (clicks, fades, blocks, registration), the event dispatch and the touch controller.</summary>
public sealed class LobbyControllerTests : LobbyHudTest
{
    private readonly ScriptedInput _input = new();

    public LobbyControllerTests() => Input.Source = _input;

    /// <summary>
    /// Returns a recording page that is the current one, with no change still running, so clicks
    /// sent next reach it. Build has to come before Show, since Show works on the HUD that Build
    /// makes.
    /// </summary>
    private FixturePage OnGarage()
    {
        var page = Recording(Garage);
        Build(page);
        Show(LobbyWorld);
        Show(Garage);
        return page;
    }

    /// <summary>
    /// A tap is held back for 0.3 s in case a second one follows. With a gap of 0.2 s the pair is
    /// reported at the second tap; with 0.4 s the first click has already gone out at 0.3, and the
    /// second follows at 0.4 + 0.3 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.2f, new[] { "double 0.20" })] // the second tap makes the pair one double click
    [InlineData(0.4f, new[] { "click 0.30", "click 0.70" })] // each single click 0.3 s after its tap
    public void A_second_tap_within_the_threshold_is_one_double_click_else_each_tap_is_a_late_single_click(float gap, string[] clicks)
    {
        var page = OnGarage();
        float start = Time.TimeSinceStart;
        page.Clicks.Clear();
        var ui = Hud.UIController!;
        ui.OnPointerClick(default, new PointerEventData());
        Seconds(gap);
        ui.OnPointerClick(default, new PointerEventData());
        // Long enough for a held back single click to arrive, so an extra click after the double
        // one would be caught.
        Seconds(1f);
        Assert.Equal(clicks, page.Clicks.Select(c => Shift(c, start)));
    }

    // The click's time relative to the first tap.
    private static string Shift(string click, float start)
    {
        var parts = click.Split(' ');
        float t = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) - start;
        // Rounding to tenths absorbs the frame steps: a click logged at 2.82 with a start of 2.50
        // gives 0.32 and so "0.30". The invariant culture matches the one the recording page
        // writes with.
        return parts[0] + " " + (MathF.Round(t * 10f) / 10f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_tap_while_two_fingers_touch_is_ignored()
    {
        var page = OnGarage();
        page.Clicks.Clear();
        _input.TouchAt(0, new Vector2(100f, 100f));
        _input.TouchAt(1, new Vector2(300f, 100f));
        Frames(1);
        Hud.UIController!.OnPointerClick(default, new PointerEventData());
        // Longer than the 0.3 s for which a single click is held back, so an empty list means the
        // tap was dropped and not merely late.
        Seconds(0.5f);
        Assert.Empty(page.Clicks);
    }

    [Fact]
    public void The_fade_curtain_rises_to_opaque_at_half_time_and_falls_back_then_hides()
    {
        Build();
        var ui = Hud.UIController!;
        var curtain = ui.FadeOutImage!;
        ui.PlayFadeOutIn(1f);
        var alphas = new List<float>();
        // These are steps, not points in time: they add up to 0.25, 0.5 and 1 s of the one second
        // fade, where the alpha should be 0.5, 1 and 0.
        foreach (var at in new[] { 0.25f, 0.25f, 0.5f })
        {
            Seconds(at);
            alphas.Add(curtain.Alpha);
        }
        Assert.Equal(0.5f, alphas[0], 1);
        Assert.Equal(1f, alphas[1], 1);
        Assert.Equal(0f, alphas[2], 1);
        Frames(2);
        Assert.False(curtain.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_of_no_time_leaves_the_curtain_as_it_is_and_a_fade_in_of_no_time_hides_it()
    {
        Build();
        var ui = Hud.UIController!;
        var curtain = ui.FadeOutImage!;
        Assert.True(ui.PlayFadeOut(0f).IsCompleted);
        Assert.False(curtain.SceneObject.ActiveSelf);
        // The curtain is still hidden at this point, so it is switched on to let the fade in have
        // something to hide.
        curtain.SceneObject.SetActive(true);
        Assert.True(ui.PlayFadeIn(0f, true).IsCompleted);
        Assert.False(curtain.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each block type is one bit of LobbyBlockFlag, and the blocker object is active as long as
    /// any bit is set. Nothing is counted per type: two "on" events of one type are undone by a
    /// single "off", while the bits of other types stay.
    /// </summary>
    [Fact]
    public void Blocks_are_independent_single_bits()
    {
        Build();
        var ui = Hud.UIController!;
        var blocker = ui.BlockObject!;
        void Block(LobbyBlockType type, bool on) => LobbyNotify.SendNotify(LobbyEvent.EventType.Block, type, on);

        Block(LobbyBlockType.ChangePage, true);
        Block(LobbyBlockType.InitializeLobby, true);
        Block(LobbyBlockType.ChangePage, false);
        Assert.Equal((LobbyBlockType.InitializeLobby, true), (ui.LobbyBlockFlag, blocker.ActiveSelf));
        Block(LobbyBlockType.InitializeLobby, false);
        Assert.False(blocker.ActiveSelf);

        Block(LobbyBlockType.ChangeModel, true);
        Block(LobbyBlockType.ChangeModel, true); // a second swap overlaps the first: the same bit
        Block(LobbyBlockType.ChangeModel, false); // the first to end clears it
        Assert.Equal((LobbyBlockType.None, false), (ui.LobbyBlockFlag, blocker.ActiveSelf));
        Block(LobbyBlockType.ChangeModel, true);
        Block(LobbyBlockType.ChangePage, true);
        Block(LobbyBlockType.ChangeModel, false);
        Assert.Equal((LobbyBlockType.ChangePage, true), (ui.LobbyBlockFlag, blocker.ActiveSelf));
    }

    [Fact]
    public void A_page_inactive_under_the_page_root_at_the_start_is_never_registered()
    {
        // Built by hand because Build initialises the HUD itself and would leave no moment to
        // switch a page off beforehand. Build relies on the same rule: it deactivates the
        // template's page so that only the test's page of that type is registered.
        var hud = HUDLobbyTemplate.Create();
        var root = hud.UIController!.PageRoot!;
        root.SceneObject.GetComponentsInChildren<BasePage>().Single(p => p.PageType == Driver).SceneObject.SetActive(false);
        Hud = hud;
        hud.Initialize();
        Assert.Null(hud.GetPage(Driver));
        Assert.NotNull(hud.GetPage(Garage));
        Assert.False(hud.GetPage(Garage)!.SceneObject.ActiveSelf); // registered pages start inactive
        // Asking for the unregistered page changes nothing: the current type stays Max, as no page
        // has been shown yet.
        Show(Driver);
        Assert.Equal(Max, hud.CurPageType);
    }

    /// <summary>
    /// The page type is looked up before anything is loaded. TimeReward has no page option, so both
    /// events stop there with a logged error, and a caller waiting for its action gets no call.
    /// </summary>
    [Fact]
    public void Driver_and_vehicle_loads_for_a_page_without_a_3D_option_end_with_the_lookup_error_and_no_call_back()
    {
        Build();
        int called = 0;
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadDriver, TimeReward, 5, false, (Action)(() => called++));
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadVehicle, TimeReward, 7, (Action)(() => called++));
        Assert.Equal(0, called);
        Assert.True(LogSink.Contains("no page option for TimeReward"));
    }

    [Theory]
    [InlineData(LobbyEvent.EventType.CameraMovement)]
    [InlineData(LobbyEvent.EventType.CameraTransform)]
    public void A_camera_placement_with_a_base_distance_of_0_logs_and_is_dropped(LobbyEvent.EventType type)
    {
        Build();
        // The second of the three floats is the base distance. Both event types carry the same
        // list of values, so one call serves both cases.
        LobbyNotify.SendNotify(type, Vector3.Zero, Vector3.Zero, Vector3.Zero, 5f, 0f, 1f);
        Assert.True(LogSink.Contains(HUDLobby.BaseDistZeroMessage));
    }

    [Fact]
    public void The_world_events_and_unknown_types_do_nothing_here()
    {
        Build();
        Show(LobbyWorld);
        // Runs through every number from the first world event up to and including Max. LobbyMenu
        // is passed as a value so that an event wrongly handled as a page change would show in the
        // current page.
        for (var type = LobbyEvent.EventType.ReloadMyWorldActor; type <= LobbyEvent.EventType.Max; type++) LobbyNotify.SendNotify(type, LobbyMenu, true);
        Settle();
        Assert.Equal(LobbyWorld, Hud.CurPageType);
        Assert.False(Hud.IsBlocked);
    }

    [Fact]
    public void The_back_event_goes_back_with_its_values_as_parameters()
    {
        var menu = Recording(LobbyMenu);
        Build(menu);
        Show(LobbyWorld);
        Show(LobbyMenu);
        Show(Garage);
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePageToPrev, 3);
        Settle();
        Assert.Equal(LobbyMenu, Hud.CurPageType);
        // The menu was entered once on the way to the garage, so the last entry is the one made by
        // going back. Its parameters are the event's values.
        Assert.Equal([3], menu.Entered[^1]);
    }

    // ---- touch -------------------------------------------------------------------------------------------------

    [Fact]
    public void Two_fingers_moving_apart_raise_a_scroll_of_the_distance_change_times_minus_0_3()
    {
        Build();
        var scrolls = new List<float>();
        Hud.OnMouseScroll += scrolls.Add;
        _input.TouchAt(0, new Vector2(100f, 300f));
        _input.TouchAt(1, new Vector2(200f, 300f));
        Frames(1);
        // Putting the fingers down may itself raise a scroll, so only what the next movement
        // causes is kept. The distance grows from 100 to 110, and 10 * -0.3 = -3.
        scrolls.Clear();
        _input.TouchAt(0, new Vector2(95f, 300f));
        _input.TouchAt(1, new Vector2(205f, 300f));
        Frames(1);
        Assert.Equal(-3f, Assert.Single(scrolls), 3);

        _input.TouchAt(2, new Vector2(600f, 300f)); // three fingers: neither pinch nor positions
        var positions = 0;
        Hud.OnMousePosition += (_, _) => positions++;
        Frames(1);
        // One finger moves by 45 pixels with three down. The earlier scroll must remain the only
        // one, and no position may be reported.
        _input.TouchAt(0, new Vector2(50f, 300f));
        Frames(1);
        Assert.Single(scrolls);
        Assert.Equal(0, positions);
    }

    [Fact]
    public void A_tap_reports_its_position_with_the_interface_hits_on_the_way_down_and_without_on_the_way_up()
    {
        Build();
        Frames(1);
        var reports = new List<(Vector2 At, int? Hits)>();
        // Keeps the number of hits rather than the list, with null for a report that carries none.
        Hud.OnMousePosition += (at, hits) => reports.Add((at, hits?.Count));
        _input.TouchAt(0, new Vector2(640f, 300f)); // from the top left
        Frames(1);
        // The movement gives no report of its own, but the one on release uses this last position.
        // Input counts y from the top and reports count from the bottom: 720 - 300 = 420 and 720 -
        // 310 = 410.
        _input.TouchAt(0, new Vector2(650f, 310f));
        Frames(1);
        _input.EndTouch(0);
        Frames(3);
        Assert.Equal(2, reports.Count);
        Assert.Equal(new Vector2(640f, 420f), reports[0].At);
        Assert.True(reports[0].Hits > 0); // the touch pad at least
        Assert.Equal((new Vector2(650f, 410f), (int?)null), reports[1]);
    }

    [Fact]
    public void A_drag_on_the_touch_pad_raises_the_drag_slots_and_one_begun_on_another_object_raises_none()
    {
        Build();
        var pad = Hud.TouchController!;
        // Fully transparent, yet it still takes the pointer. At 400 left of the centre and 200
        // wide, it lies under x = 240, where the second drag begins, and well away from x = 900.
        var sticker = UiFactory.CreateImage("Sticker", pad.Transform, new Color(1f, 1f, 1f, 0f), new Vector2(200f, 200f));
        sticker.RectTransform.AnchoredPosition = new Vector2(-400f, 0f); // left of the centre
        Frames(2);
        var calls = new List<string>();
        Hud.OnBegineDragArray[0] += (hit, _) => calls.Add("begin " + (hit.Collider is null ? "empty" : "hit"));
        Hud.OnDragArray[0] += (_, _) => calls.Add("drag");
        Hud.OnEndDragArray[0] += (_, _) => calls.Add("end");
        Hud.OnPointerClickArray[0] += (hit, _) => calls.Add("click " + (hit.Collider is null ? "empty" : "hit"));

        // The begin comes in the same frame as the first of the three moves, so one begin and
        // three drags are expected. The click slot is listened to as well, which shows that a drag
        // does not end in a click.
        Drag(new Vector2(900f, 360f));
        Assert.Equal(["begin empty", "drag", "drag", "drag", "end"], calls); // no 3D camera: an empty hit
        calls.Clear();

        Drag(new Vector2(240f, 360f)); // begun over the sticker
        Assert.Empty(calls);

        // Pressed and released on the same spot: without movement there is a click and no drag.
        _input.TouchAt(0, new Vector2(900f, 360f));
        Frames(1);
        _input.EndTouch(0);
        Frames(2);
        Assert.Equal(["click empty"], calls);
    }

    /// <summary>
    /// Runs a frame after each step so that every move is seen separately. The path is 60 pixels
    /// long, so a drag begun at x = 240 ends at 300, still over the sticker.
    /// </summary>
    private void Drag(Vector2 from)
    {
        _input.TouchAt(0, from);
        Frames(1);
        for (int i = 1; i <= 3; i++)
        {
            _input.TouchAt(0, from + new Vector2(20f * i, 0f));
            Frames(1);
        }
        _input.EndTouch(0);
        Frames(2);
    }
}
