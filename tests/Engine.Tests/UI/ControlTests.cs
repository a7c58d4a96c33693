/*
 * Drives the standard controls as a player would and checks their values, their change events and
 * what they show. UiFactory builds a control on a canvas and Frame brings it up to date; Tap,
 * Touch, Lift and Drag then send pointer input in screen coordinates, while Scripted feeds keys,
 * text and the wheel. Listeners collect into lists, so a missing, doubled or misordered event
 * shows up. A control without an offset sits around (640, 360), and y grows upwards. The last
 * class makes the same kinds of control from registered templates.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ControlTests : UiTest
{
    [Fact]
    public void A_slider_drag_fires_one_change_per_change_and_set_without_notify_fires_none()
    {
        var canvas = UiFactory.CreateCanvas();
        var slider = UiFactory.CreateSlider("Slider", canvas.Transform, new Vector2(200f, 20f));
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        Frame();

        // The track spans x 540..740. Press at 25 %, drag to 75 % in steps, pause, then past the end.
        Touch(1, new Vector2(590f, 360f));
        Touch(1, new Vector2(640f, 360f));
        Touch(1, new Vector2(640f, 360f));
        Touch(1, new Vector2(690f, 360f));
        Touch(1, new Vector2(900f, 360f));
        Touch(1, new Vector2(950f, 360f));
        Lift(1);

        // Six touches give four entries: (590 − 540) / 200 = 0.25, then 0.5, nothing for the
        // repeated 640, then 0.75, and 900 clamped to 1. The touch at 950 clamps to 1 again and so
        // changes nothing.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], changes);
        slider.SetValueWithoutNotify(0.1f);
        Assert.Equal(4, changes.Count);
        Assert.Equal(0.1f, slider.Value);
        // The silent set still moves the visuals, and at once: the fill's right anchor and the
        // handle's left one are at 0.1 with no Frame in between.
        Assert.Equal(new Vector2(0.1f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(0.1f, slider.HandleRect!.AnchorMin.X);
    }

    /// <summary>
    /// x 590 lies 50 into the 200-wide track, a share of 0.25 from the left; counted from the right
    /// it is 1 − 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    public void A_slider_reads_its_value_along_its_direction(SliderDirection direction, float expected)
    {
        var canvas = UiFactory.CreateCanvas();
        var slider = UiFactory.CreateSlider("Slider", canvas.Transform, new Vector2(200f, 20f));
        slider.Direction = direction;
        Frame();
        Tap(new Vector2(590f, 360f));
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void A_scroll_view_follows_the_drag_and_clamps_at_both_ends()
    {
        var canvas = UiFactory.CreateCanvas();
        var scroll = UiFactory.CreateScrollView("List", canvas.Transform, new Vector2(200f, 200f), spacing: 0f);
        // Ten rows of 50 without spacing make 500 of content in a view 200 high, which leaves 300
        // to scroll. The offsets and positions below rest on that 300.
        for (int i = 0; i < 10; i++) UiFactory.CreateRect($"Row {i}", scroll.Content!.Transform, new Vector2(0f, 50f));
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        Frame();
        Assert.Equal(500f, scroll.Content!.Rect.Height);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition); // shows the top

        Ui.Events.DragThreshold = 5f;
        // The press has to begin inside the view, y 260 to 460. Each of the four steps is 25,
        // above the threshold of 5, and the content follows the full 100.
        Drag(new Vector2(640f, 300f), new Vector2(640f, 400f), steps: 4);
        Assert.Equal(100f, scroll.Content.AnchoredPosition.Y, 3);
        // The normalized position runs from 1 at the top to 0 at the bottom, so an offset of 100
        // reads as 1 − 100 / 300, about 0.667.
        Assert.Equal(1f - 100f / 300f, scroll.VerticalNormalizedPosition, 4);

        // 100 + 400 would be 500, so the offset stops at 300. Up to the view's edge at y 460 the
        // drag would reach just 260; it must go on outside the view to get to the end.
        Drag(new Vector2(640f, 300f), new Vector2(640f, 700f), steps: 4);
        Assert.Equal(300f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        // 450 downwards from an offset of 300 would give −150, so it stops at 0, and the last
        // reported value is back at 1.
        Drag(new Vector2(640f, 450f), new Vector2(640f, 0f), steps: 3);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, values[^1].Y, 4);

        // Setting the position from code moves the content without a Frame: half of 300 is 150.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, scroll.Content.AnchoredPosition.Y, 3);
        Scripted.PointerPosition = new Vector2(640f, 360f);
        // The pointer is placed over the list first, so that the wheel has a target. A turn of −1
        // adds one ScrollSensitivity to the offset, towards the end of the list.
        Scripted.ScrollWheel(new Vector2(0f, -1f));
        Frame();
        Assert.Equal(150f + scroll.ScrollSensitivity, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_input_field_keeps_twelve_characters_at_a_limit_of_twelve()
    {
        var canvas = UiFactory.CreateCanvas();
        var field = UiFactory.CreateInputField("Nickname", canvas.Transform, "name");
        field.CharacterLimit = 12;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        string? submitted = null;
        field.OnSubmit.AddListener(t => submitted = t);
        Frame();

        Tap(new Vector2(640f, 360f));
        Scripted.Type("abcdefghij");
        Frame();
        // Ten characters are in, so k and l still fit and the rest is dropped. The line break
        // neither enters the text nor ends the editing: the caret still shows and the next keys
        // still take effect.
        Scripted.Type("klmnop\n");
        Frame();
        Assert.Equal("abcdefghijkl", field.Text);
        // One event for the text taken in during a frame, not one for each character.
        Assert.Equal(["abcdefghij", "abcdefghijkl"], changes);
        Assert.Equal("abcdefghijkl", field.TextComponent!.Text);
        Assert.False(field.Placeholder!.Enabled);
        Assert.True(field.Caret!.Enabled);
        Assert.Equal(12 * 9f, field.Caret.RectTransform.AnchoredPosition.X); // 12 glyphs of half the 18 size

        Scripted.Tap(Key.Backspace);
        Frame();
        // Backspace left 11 characters, so the first of these two fits and the second is dropped.
        // The limit counts characters, not encoded bytes.
        Scripted.Type("가나");
        Frame();
        Assert.Equal("abcdefghijk가", field.Text);
        Scripted.Tap(Key.Enter);
        Frame();
        Assert.Equal(("abcdefghijk가", false), (submitted, field.IsFocused));
        Assert.False(field.Caret.Enabled);

        field.Text = "0123456789ABCDEF";
        // The setter applies the limit too: 16 characters are cut to the first 12, without focus
        // and without a Frame.
        Assert.Equal("0123456789AB", field.Text);
    }

    [Fact]
    public void Enter_in_the_frame_of_the_last_characters_submits_them_too()
    {
        var canvas = UiFactory.CreateCanvas();
        var field = UiFactory.CreateInputField("Chat", canvas.Transform, "message");
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Frame();

        Tap(new Vector2(640f, 360f));
        Scripted.Type("quick enter");
        Frame();
        Scripted.Type(" test");
        // Text and Enter reach the field in the same frame. The text has to go in before the
        // submit, or the listener would get just "quick enter".
        Scripted.Tap(Key.Enter);
        Frame();
        Assert.Equal(["quick enter test"], submitted);
        Assert.Equal(("quick enter test", false), (field.Text, field.IsFocused));
    }

    [Fact]
    public void A_button_pressed_in_the_frame_of_the_last_characters_reads_them_too()
    {
        var canvas = UiFactory.CreateCanvas();
        var field = UiFactory.CreateInputField("RoomName", canvas.Transform, "name");
        var join = UiFactory.CreateButton("Join", canvas.Transform, "Join", new Vector2(120f, 40f));
        join.RectTransform.AnchoredPosition = new Vector2(0f, -100f);
        var read = new List<string>();
        // Reads the field at the moment of the click, so a character that had not been taken in
        // yet would show up as a missing last letter.
        join.OnClick.AddListener(() => read.Add(field.Text));
        Frame();

        Tap(new Vector2(640f, 360f));
        Scripted.Type("qaroo");
        Frame();
        // A quick typist (or a script) types the last letter and presses the button before the next frame.
        Scripted.Type("m");
        // Presses the button, which sits 100 below the field at y 260. The press takes the focus
        // away from the field, so the waiting "m" has to go in before that.
        Touch(1, new Vector2(640f, 260f));
        Lift(1);
        Assert.Equal(["qaroom"], read);
        Assert.Equal(("qaroom", false), (field.Text, field.IsFocused));

        // Nothing typed since: a later press reads the same text, and no character is taken in twice.
        Tap(new Vector2(640f, 260f));
        Assert.Equal(["qaroom", "qaroom"], read);
    }

    [Fact]
    public void Each_quick_tap_between_two_frames_edits_once()
    {
        var canvas = UiFactory.CreateCanvas();
        var field = UiFactory.CreateInputField("Chat", canvas.Transform, "message");
        Frame();
        Tap(new Vector2(640f, 360f));
        Scripted.Type("abcdefgh");
        Frame();

        for (int i = 0; i < 3; i++) Scripted.Tap(Key.Backspace); // three taps land in one frame
        Frame();
        Assert.Equal("abcde", field.Text);

        // The caret moves from behind e to behind c, so the two deletes take d and e and leave it
        // at the end of "abc", where the next backspaces start.
        Scripted.Tap(Key.Left);
        Scripted.Tap(Key.Left);
        Frame();
        Scripted.Tap(Key.Delete);
        Scripted.Tap(Key.Delete);
        Frame();
        Assert.Equal("abc", field.Text);

        Scripted.Press(Key.Backspace); // held: one stroke, then one more per auto-repeat only
        Frame();
        Frame();
        Assert.Equal("ab", field.Text);
        Scripted.Repeat(Key.Backspace);
        Frame();
        Assert.Equal("a", field.Text);
        Scripted.Release(Key.Backspace);
        Frame();

        for (int i = 0; i < 9; i++) Scripted.Tap(Key.Backspace); // more taps than characters before the caret
        Frame();
        // Typing afterwards shows that the surplus taps were dropped: one carried over would have
        // removed the x.
        Scripted.Type("x");
        Frame();
        Assert.Equal("x", field.Text);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_report_changes()
    {
        var canvas = UiFactory.CreateCanvas();
        var group = UiFactory.CreateRect("Group", canvas.Transform).SceneObject.AddComponent<ToggleGroup>();
        var a = UiFactory.CreateToggle("A", canvas.Transform, "a", isOn: true);
        var b = UiFactory.CreateToggle("B", canvas.Transform, "b");
        b.RectTransform.AnchoredPosition = new Vector2(0f, -100f);
        // Both toggles join the group before the listeners are added, so whatever joining changes
        // stays out of the log.
        a.Group = group;
        b.Group = group;
        var log = new List<string>();
        a.OnValueChanged.AddListener(v => log.Add($"a={v}"));
        b.OnValueChanged.AddListener(v => log.Add($"b={v}"));
        Frame();

        // The toggle's box (its raycast target) sits at its left end: x 560..586.
        Tap(new Vector2(573f, 260f));
        // The toggle that goes off reports before the one that goes on, here and in the switch
        // back at the end.
        Assert.Equal(["a=False", "b=True"], log);
        Assert.Same(b, group.ActiveToggle);
        Assert.True(b.Graphic!.Enabled);
        Assert.False(a.Graphic!.Enabled);

        Tap(new Vector2(573f, 260f)); // the only toggle on stays on
        Assert.True(b.IsOn);
        Assert.Equal(2, log.Count);

        Tap(new Vector2(660f, 360f)); // a click on a toggle's label counts
        Assert.Equal(["a=False", "b=True", "b=False", "a=True"], log);
    }

    [Fact]
    public void A_dropdown_opens_a_list_on_top_and_choosing_sets_value_and_caption()
    {
        var canvas = UiFactory.CreateCanvas();
        var dropdown = UiFactory.CreateDropdown("Items", canvas.Transform, ["Booster", "Shield", "Missile"]);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        Frame();
        Assert.Equal("Booster", dropdown.CaptionText!.Text);

        Tap(new Vector2(640f, 360f));
        Assert.True(dropdown.IsExpanded);
        Frame();
        // The list hangs below the dropdown (its top at y 342), 40 per entry: the third entry's centre is at 342 − 100.
        Tap(new Vector2(640f, 242f));
        Assert.False(dropdown.IsExpanded);
        // Entry i has its centre at 342 − 40 × (i + 0.5); a tap at 242 gives i = 2, and the event
        // carries this zero-based index.
        Assert.Equal([2], chosen);
        Assert.Equal("Missile", dropdown.CaptionText.Text);

        Tap(new Vector2(640f, 360f));
        Frame();
        Tap(new Vector2(100f, 600f)); // the blocker closes the list without a choice
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
    }

    [Fact]
    public void Button_state_tints_its_target_graphic()
    {
        var canvas = UiFactory.CreateCanvas();
        var button = UiFactory.CreateButton("Button", canvas.Transform, "ok");
        Frame();
        var image = (Image)button.TargetGraphic!;

        Touch(1, new Vector2(640f, 360f));
        Assert.Equal((SelectionState.Pressed, button.Colors.Pressed), (button.CurrentSelectionState, image.StateTint));
        Lift(1);
        // The press also selected the button, so on release it falls back to Selected.
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);
        button.Interactable = false;
        Assert.Equal((SelectionState.Disabled, button.Colors.Disabled), (button.CurrentSelectionState, image.StateTint));

        // Without a transition the state shows nothing; set back, the state's tint applies at once.
        button.Interactable = true;
        button.Transition = SelectionTransition.None;
        button.Interactable = false;
        // Turning Interactable on again had brought back the Selected tint. Without a transition
        // the state moves on to Disabled while the tint stays as it was. No Frame runs here: the
        // setters update state and tint themselves.
        Assert.Equal((SelectionState.Disabled, button.Colors.Selected), (button.CurrentSelectionState, image.StateTint));
        button.Transition = SelectionTransition.ColorTint;
        Assert.Equal(button.Colors.Disabled, image.StateTint);
    }
}

public sealed class UiTemplateTests : UiTest
{
    [Theory]
    [InlineData("UI/Button", typeof(Button), "Label")]
    [InlineData("UI/Toggle", typeof(Toggle), "Background/Checkmark")]
    [InlineData("UI/Slider", typeof(Slider), "Handle Slide Area/Handle")]
    [InlineData("UI/ScrollView", typeof(ScrollRect), "Viewport/Content")]
    [InlineData("UI/InputField", typeof(InputField), "Placeholder")]
    [InlineData("UI/Dropdown", typeof(Dropdown), "Label")]
    public void Standard_controls_instantiate_by_address_under_a_parent_with_their_usual_children(string address, Type control, string child)
    {
        // Assets is used through its type, so what is registered there outlasts a test. This reset
        // gives a known start, and the one at the end takes the templates out again.
        Assets.Reset();
        UiFactory.RegisterTemplates();
        var canvas = UiFactory.CreateCanvas();
        var made = Assets.Instantiate(address, canvas.Transform);

        Assert.NotNull(made);
        Assert.NotNull(made.GetComponent(control));
        // Slashes step down through the children, so the path also checks the nesting, such as a
        // checkmark inside the background.
        Assert.NotNull(made.Transform.Find(child));
        // The canvas is found through the parent passed to Instantiate, which shows that the copy
        // was attached below it.
        Assert.Same(canvas, made.GetComponent<RectTransform>()!.Canvas);
        Assets.Reset();
    }
}
