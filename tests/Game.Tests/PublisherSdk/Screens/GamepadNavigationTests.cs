using System.Numerics;
using Engine;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

/// <summary>The gamepad pieces: the engine's scripted pad, the focus list, the neighbour search, the scroller and Cancel.</summary>
[Collection(EngineCollection.Name)]
public sealed class GamepadNavigationTests : SdkTest
{
    private readonly ScriptedInput _pad = new();

    public GamepadNavigationTests()
    {
        Input.Source = _pad;
        _pad.ConnectGamepad();
        Step();
    }

    private sealed class Entry : Component, IZunConsoleUIFocusable
    {
        public List<string> Calls { get; } = new();
        public void OnFocus() => Calls.Add("focus");
        public void OnDefocus() => Calls.Add("defocus");
        public void OnAPressed() => Calls.Add("A");
        public void OnXPressed() => Calls.Add("X");
    }

    private static (ZunConsoleUIInput Input, Entry[] Entries) List(int count)
    {
        var root = new SceneObject("Screen");
        var input = root.AddComponent<ZunConsoleUIInput>();
        var entries = Enumerable.Range(0, count).Select(i => new SceneObject("E" + i).AddComponent<Entry>()).ToArray();
        input.Init(entries.Cast<Component?>().ToList(), 0);
        return (input, entries);
    }

    [Fact]
    public void The_engine_pad_reports_a_button_down_for_one_frame_and_nothing_while_pulled_out()
    {
        _pad.TapGamepad(GamepadButton.East);
        Step();
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.East));
        Assert.True(Input.GetButtonDown(InputButtons.Cancel));
        Step();
        Assert.False(Input.GetGamepadButtonDown(GamepadButton.East));
        _pad.Tap(Key.Escape);
        Step();
        Assert.True(Input.GetButtonDown(InputButtons.Cancel));
        _pad.SetGamepadAxis(GamepadAxis.LeftY, 2f);
        _pad.ConnectGamepad(false);
        _pad.TapGamepad(GamepadButton.South);
        Step();
        Assert.False(Input.IsGamepadConnected);
        Assert.False(Input.GetGamepadButtonDown(GamepadButton.South));
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftY));
        _pad.ConnectGamepad();
        Step();
        Assert.Equal(1f, Input.GetGamepadAxis(GamepadAxis.LeftY));
    }

    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 0.5f, 0.9f }, new[] { 2, 2, 2, 2, 1 })] // held: one step; back to 0.5 re-arms it
    [InlineData(new[] { 0.5f, 0.5f }, new[] { 0, 0 })] // exactly at the threshold: no step
    [InlineData(new[] { -1f, -1f, 0f, -0.6f }, new[] { 1, 1, 1, 2 })]
    public void A_held_stick_steps_once_until_it_comes_back_inside_the_threshold(float[] ys, int[] expected)
    {
        var (input, _) = List(3);
        for (var i = 0; i < ys.Length; i++)
        {
            _pad.SetGamepadAxis(GamepadAxis.LeftY, ys[i]);
            Step();
            Assert.Equal(expected[i], input.CurrentIndex);
        }
    }

    [Fact]
    public void Focus_wraps_both_ways_a_dpad_press_and_a_stick_push_in_one_frame_step_twice_and_the_default_action_runs_first()
    {
        var (input, entries) = List(3);
        Assert.Equal(["focus"], entries[0].Calls);
        _pad.TapGamepad(GamepadButton.DpadUp);
        Step();
        Assert.Equal(2, input.CurrentIndex);
        Assert.Equal(["focus", "defocus"], entries[0].Calls);
        _pad.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        _pad.TapGamepad(GamepadButton.DpadDown);
        Step();
        Assert.Equal(1, input.CurrentIndex);

        var order = new List<string>();
        input.SetDefaultActionA(() => order.Add("default"));
        entries[1].Calls.Clear();
        _pad.TapGamepad(GamepadButton.South);
        Step();
        Assert.Equal(["default"], order);
        Assert.Equal(["A"], entries[1].Calls);
    }

    [Fact]
    public void An_empty_list_focuses_nothing_and_a_foreign_element_gets_no_handler_while_the_default_actions_still_run()
    {
        var root = new SceneObject("Screen");
        var input = root.AddComponent<ZunConsoleUIInput>();
        input.Init(null, 4);
        Assert.Equal(-1, input.CurrentIndex);
        var ran = 0;
        input.SetDefaultActionX(() => ran++);
        input.Init([root.AddComponent<RectTransform>()], 0);
        Assert.Null(input.Focused);
        _pad.TapGamepad(GamepadButton.West);
        Step();
        Assert.Equal(1, ran);
    }

    // ---- neighbours ---------------------------------------------------------------------------------------------

    private static Button At(Transform parent, string name, float x, float y)
    {
        var b = UiFactory.CreateButton(name, parent, name, new Vector2(10f, 10f));
        b.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(10f, 10f));
        return b;
    }

    private static ZunGamepadUIController Layout(params (string Name, float X, float Y)[] controls)
    {
        var canvas = UiFactory.CreateCanvas("Nav");
        var root = UiFactory.CreateRect("Root", canvas.Transform, new Vector2(1000f, 700f), Vector2.Zero);
        foreach (var (name, x, y) in controls) At(root.Transform, name, x, y);
        var controller = root.SceneObject.AddComponent<ZunGamepadUIController>();
        controller.SetUp();
        return controller;
    }

    private static string? Up(ZunGamepadUIController c) => c.Selectables[0].Navigation.Up?.SceneObject.Name;

    [Fact]
    public void Searching_up_straight_ahead_beats_a_slanted_one_and_a_close_slanted_one_beats_both()
    {
        Assert.Equal("straight", Up(Layout(("origin", 0, 0), ("straight", 0, 10), ("slant", 4, 3))));
        Assert.Equal("close", Up(Layout(("origin", 0, 0), ("straight", 0, 10), ("slant", 4, 3), ("close", 3, 2))));
    }

    [Fact]
    public void A_candidate_at_the_cone_edge_is_taken_one_outside_is_not_and_equal_scores_keep_the_earlier()
    {
        // cos = 0.3 exactly: d = (x, y) with y / |d| = 0.3.
        float x = MathF.Sqrt(1f - 0.09f) * 10f, y = 3f;
        Assert.Equal("edge", Up(Layout(("origin", 0, 0), ("edge", x, y))));
        Assert.Null(Up(Layout(("origin", 0, 0), ("outside", 10f, 2.9f))));
        Assert.Equal("first", Up(Layout(("origin", 0, 0), ("first", -2, 6), ("second", 2, 6))));
    }

    [Fact]
    public void One_control_keeps_its_navigation_and_becomes_the_selection_and_a_selection_in_the_list_stays()
    {
        var single = Layout(("only", 0, 0));
        Assert.Equal(NavigationMode.Automatic, single.Selectables[0].Navigation.Mode);
        Assert.Same(single.Selectables[0].SceneObject, UiSystem.Current.Events.CurrentSelected);

        var many = Layout(("a", 0, 0), ("b", 0, -40));
        Assert.Equal(NavigationMode.Explicit, many.Selectables[1].Navigation.Mode);
        Assert.Equal("a", many.Selectables[1].Navigation.Up!.SceneObject.Name);
        Assert.Same(many.Selectables[0].SceneObject, UiSystem.Current.Events.CurrentSelected);
        UiSystem.Current.Events.SetSelectedGameObject(many.Selectables[1].SceneObject);
        many.SetUp();
        Assert.Same(many.Selectables[1].SceneObject, UiSystem.Current.Events.CurrentSelected);
    }

    [Fact]
    public void A_burst_of_child_changes_costs_one_set_up_at_the_end_of_the_frame_and_cancel_clicks_the_cancel_button()
    {
        var c = Layout(("a", 0, 0));
        At(c.Transform, "b", 0, -40);
        At(c.Transform, "c", 0, -80);
        Assert.Single(c.Selectables);
        Step();
        Assert.Equal(3, c.Selectables.Count);

        var clicks = 0;
        var fired = 0;
        c.cancelButton = (Button)c.Selectables[2];
        c.cancelButton.OnClick.AddListener(() => clicks++);
        c.onCancel = () => fired++;
        _pad.TapGamepad(GamepadButton.East);
        Step(2);
        _pad.Tap(Key.Escape);
        Step(2);
        Assert.Equal((2, 2), (clicks, fired));
    }

    // ---- scroller -----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.005f, 0f)]
    [InlineData(0.02f, -0.02f)]
    public void A_selected_row_over_the_viewport_top_moves_the_content_only_past_a_hundredth(float overflow, float moved)
    {
        var canvas = UiFactory.CreateCanvas("Scroll");
        var scroll = UiFactory.CreateScrollView("List", canvas.Transform, new Vector2(400f, 200f));
        var scroller = scroll.SceneObject.AddComponent<ZunGamepadUIScroller>();
        var content = scroll.Content!;
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        content.SceneObject.GetComponent<ContentSizeFitter>()!.Enabled = false;
        content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), Vector2.Zero, new Vector2(0f, 600f));
        var row = At(content.Transform, "Row", 0, 0);
        row.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, overflow), new Vector2(0f, 40f));
        UiSystem.Current.Events.SetSelectedGameObject(row.SceneObject);
        var before = content.AnchoredPosition.Y;
        scroller.Follow();
        Assert.Equal(moved, content.AnchoredPosition.Y - before, 3);
    }
}
