/*
 * Checks the two building blocks of UI cells: a component that keeps named groups of parts and
 * changes them together, and a widget that shows one of several objects for its state. The
 * constructor builds a cell with three icons and a title for the group tests, while the state
 * tests create their own widgets through a helper. Group calls go in by name or enum value, and
 * the results are read from the parts themselves. Further tests cover batched layout rebuilds, the
 * authoring tools and copies of a cell.
 */
using System.Numerics;
using Engine;
using Game.UI;
using ActState = Game.UI.UIObjectActivation.State;

namespace Game.Tests.Ui;

public sealed class CachedObjectTests : PopupTest
{
    /// <summary>
    /// Only the member names matter, as a group is found by the name of the value. Bar and Buttons
    /// are not part of the constructor's cell; tests that need them add them.
    /// </summary>
    private enum GroupKey { Icons, Title, Bar, Buttons }

    private readonly UICachedObject _cached;
    /// <summary>
    /// The icons in group order, kept so that results are read from the images and not through the
    /// component under test.
    /// </summary>
    private readonly List<Image> _icons = [];

    public CachedObjectTests()
    {
        var root = UiFactory.CreateRect("Cell", null);
        _cached = root.SceneObject.AddComponent<UICachedObject>();
        var group = new UICachedObject.CachedObject("Icons");
        for (int i = 0; i < 3; i++)
        {
            var image = UiFactory.CreateImage("Icon" + i, root.Transform, Color.White);
            _icons.Add(image);
            group.AddObject(image.RectTransform); // another component of the object: the image is found beside it
        }
        _cached.Add(group);
        _cached.AddGroup("Title", UiFactory.CreateLabel("Title", root.Transform, "old"));
    }

    [Theory]
    [InlineData("icons")]
    [InlineData("ICONS")]
    [InlineData("Icons")]
    public void Group_names_match_ignoring_case_and_enum_values_find_the_group_of_their_name(string name)
    {
        Assert.True(_cached.HasGroupKey(name));
        Assert.True(_cached.HasGroupKey(GroupKey.Icons));
        Assert.False(_cached.HasGroupKey(GroupKey.Bar));
        // A name has to match in full: the beginning of Icons is not enough.
        Assert.False(_cached.HasGroupKey("Icon"));
    }

    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(3, new[] { false, false, false })] // at or past the count every entry hides
    [InlineData(-1, new[] { false, false, false })]
    public void ActivateOnlyOne_shows_the_entry_at_the_index(int index, bool[] shown)
    {
        // The call sets all three entries, so the icons, which start active, also prove that the
        // others are hidden.
        _cached.ActivateOnlyOne(GroupKey.Icons, index);
        Assert.Equal(shown, _icons.Select(i => i.SceneObject.ActiveSelf));
    }

    [Fact]
    public void ActivateOnlyOne_by_name_ignores_case()
    {
        // The second name is that of the entry's object. ICON2 finds Icon2, the third icon, so the
        // case is ignored for the group and for the entry.
        _cached.ActivateOnlyOne("icons", "ICON2");
        Assert.Equal([false, false, true], _icons.Select(i => i.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(-1f, 0.3f)] // the default fill leaves each image as it was
    [InlineData(0.5f, 0.5f)]
    public void SetSprite_sets_the_fill_only_when_it_is_not_negative(float fill, float expected)
    {
        // Starting from 0.3 shows the difference: a fill of -1 leaves it alone, and 0.5 replaces
        // it.
        foreach (var i in _icons) i.FillAmount = 0.3f;
        var sprite = Sprite.FromTexture(new Texture(2, 2, "t"));
        _cached.SetSprite(GroupKey.Icons, sprite, false, fill);
        Assert.All(_icons, i => Assert.Equal((sprite, expected), (i.Sprite, i.FillAmount)));
    }

    [Fact]
    public void SetColorExcludeAlpha_keeps_each_graphics_own_alpha()
    {
        foreach (var i in _icons) i.Color = new Color(1f, 1f, 1f, 0.8f);
        // The alpha of 0 passed here must be ignored. Were it used, the icons would turn invisible
        // instead of keeping 0.8.
        _cached.SetColorExcludeAlpha("Icons", new Color(0.2f, 0.4f, 0.6f, 0f));
        Assert.All(_icons, i => Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), i.Color));
    }

    [Fact]
    public void SetFillAmount_on_an_entry_with_image_and_slider_changes_only_the_image()
    {
        var slider = UiFactory.CreateSlider("Bar", _cached.Transform, null, 0.25f);
        // The image shares the slider's object, so the entry offers two things that could be
        // filled, and the image has to win. The lone slider has no image and takes the value
        // itself, giving 0.75, 0.25 and 0.75.
        var image = slider.SceneObject.AddComponent<Image>();
        var lone = UiFactory.CreateSlider("Lone", _cached.Transform, null, 0.25f);
        _cached.AddGroup("Bar", slider, lone);

        _cached.SetFillAmount(GroupKey.Bar, 0.75f);

        Assert.Equal((0.75f, 0.25f, 0.75f), (image.FillAmount, slider.Value, lone.Value));
    }

    /// <summary>
    /// Builds a widget with an object for each state but Focused. Leaving out the default object
    /// tests what happens when the chosen state has nothing to show.
    /// </summary>
    private static UIObjectActivation Widget(bool withDefault = true, bool single = true)
    {
        var root = UiFactory.CreateRect("Widget", null);
        var a = root.SceneObject.AddComponent<UIObjectActivation>();
        a.IsSingleState = single;
        if (withDefault) a.DefaultObject = UiFactory.CreateRect("@Default", root.Transform).SceneObject;
        a.PressedObject = UiFactory.CreateRect("@Pressed", root.Transform).SceneObject;
        a.SelectedObject = UiFactory.CreateRect("@Selected", root.Transform).SceneObject;
        a.DisabledObject = UiFactory.CreateRect("@Disabled", root.Transform).SceneObject;
        return a;
    }

    /// <summary>
    /// Names the active state objects in the fixed order of this array, so the result does not
    /// depend on the order of the calls. A state without an object counts as not shown.
    /// </summary>
    private static string Shown(UIObjectActivation a) => string.Join(",",
        new[] { ActState.Default, ActState.Pressed, ActState.Selected, ActState.Focused, ActState.Disabled }
            .Where(s => a.GetStateObject(s) is { ActiveSelf: true }).Select(s => s.ToString()));

    [Fact]
    public void A_press_on_a_selected_element_clears_pressed_without_a_transition()
    {
        var a = Widget();
        a.OnSelectedObject(true);
        int transitions = 0;
        // Subscribed after the selection, so that only transitions caused by the press are
        // counted.
        a.StateChanged += _ => transitions++;

        // No event data is passed, so the handlers must work without reading it.
        a.OnPointerDown(null!);
        Assert.Equal((false, 0, "Selected"), (a.IsPressed, transitions, Shown(a)));
        a.OnPointerUp(null!);
        Assert.Equal((false, 0), (a.IsPressed, transitions));
    }

    [Fact]
    public void With_press_scaling_the_default_stays_shown_and_scales()
    {
        var a = Widget();
        a.IsPressScale = true;
        // Pressing scales the default object to 0.9 and leaves the pressed object hidden;
        // releasing brings the scale back to exactly 1.
        a.PressScale = new Vector3(0.9f);
        a.OnPointerDown(null!);
        Assert.Equal(("Default", new Vector3(0.9f)), (Shown(a), a.DefaultObject!.Transform.LocalScale));
        a.OnPointerUp(null!);
        Assert.Equal(("Default", Vector3.One), (Shown(a), a.DefaultObject.Transform.LocalScale));
    }

    [Theory]
    [InlineData(true, "Disabled")]
    [InlineData(false, "")] // without a default object the disabled rule falls through to the default state, which has no object
    public void A_disabled_element_in_single_state_mode(bool withDefault, string shown)
    {
        var a = Widget(withDefault);
        a.OnEnabledObject(false);
        Assert.Equal(shown, Shown(a));
    }

    [Fact]
    public void Multi_state_mode_shows_every_object_whose_bit_is_set()
    {
        // Outside single state mode the states do not compete, so the selected and the disabled
        // object show together, while the default stays hidden because other states are set.
        var a = Widget(single: false);
        a.OnSelectedObject(true);
        a.OnEnabledObject(false);
        Assert.Equal("Selected,Disabled", Shown(a));
    }

    /// <summary>
    /// Both rows ask for the same thing: switching Default off and switching Disabled on each
    /// disable the widget.
    /// </summary>
    [Theory]
    [InlineData(ActState.Default, false)]
    [InlineData(ActState.Disabled, true)]
    public void Disabling_through_the_group_drops_the_other_bits_first(ActState state, bool enable)
    {
        var a = Widget();
        _cached.AddGroup("Buttons", a);
        // Selected and focused are set first, so that the checks below show them being dropped and
        // not merely absent.
        a.OnSelectedObject(true);
        a.OnFocused(true);

        _cached.SetStateActivationComponent(GroupKey.Buttons, state, enable);

        Assert.Equal((false, false, false), (a.IsEnabled, a.IsSelected, a.IsFocused));
        Assert.True(_cached.GetStateActivationObject(GroupKey.Buttons, ActState.Disabled));
        Assert.False(_cached.GetStateActivationObject(GroupKey.Buttons, ActState.Default));
        // ALL is a combination and not one shown state, so asking for it gives false.
        Assert.False(_cached.GetStateActivationObject(GroupKey.Buttons, ActState.ALL));
    }

    [Fact]
    public void State_callbacks_run_for_the_picked_state_on_every_transition()
    {
        var a = Widget();
        var calls = new List<string>();
        a.AddListener(ActState.Selected, () => calls.Add("selected"));
        a.AddListener(ActState.Default, () => calls.Add("default"));
        a.OnSelectedObject(true);
        // Focusing a selected widget picks Selected again, and its callback still runs, hence the
        // second entry. After the deselection focus remains, but this widget has no focused
        // object, and the default callback runs.
        a.OnFocused(true);
        a.OnSelectedObject(false);
        Assert.Equal(["selected", "selected", "default"], calls);
    }

    [Fact]
    public void Fifty_texts_in_one_frame_make_one_rebuild_pass_at_its_end()
    {
        var root = UiFactory.CreateRect("List", null);
        // Inactive while it is filled, so that adding the labels does not ask for rebuilds before
        // the part being measured.
        root.SceneObject.SetActive(false);
        var cached = root.SceneObject.AddComponent<UICachedObject>();
        cached.RebuildLayout = true;
        var column = root.SceneObject.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < 50; i++) cached.AddGroup("Text" + i, UiFactory.CreateLabel("T" + i, root.Transform, string.Empty));
        root.SceneObject.SetActive(true);

        // The lower-case names still find the groups added as Text0 to Text49. Each call only
        // marks the layout as due, so the pass count stays at 0 until the frame ends.
        for (int i = 0; i < 50; i++) cached.SetText("text" + i, "line " + i);
        Assert.True(cached.IsRebuildPending);
        Assert.Equal(0, cached.RebuildPasses);
        Frames(1);
        Assert.Equal((1, false), (cached.RebuildPasses, cached.IsRebuildPending));
        // A second frame without changes must not rebuild again, which shows that the pending mark
        // was cleared.
        Frames(1);
        Assert.Equal(1, cached.RebuildPasses);
        Assert.NotNull(column);
    }

    [Fact]
    public void The_authoring_tools_link_and_rename_state_objects()
    {
        var root = UiFactory.CreateRect("Widget", null);
        var inner = UiFactory.CreateRect("Inner", root.Transform);
        // Placed one level down and written in lower case, so that linking has to search all
        // descendants and ignore case.
        var pressed = UiFactory.CreateRect("@pressed", inner.Transform);
        var a = root.SceneObject.AddComponent<UIObjectActivation>();

        a.LinkActivationObject(ActState.Pressed);
        Assert.Same(pressed.SceneObject, a.PressedObject);
        a.ReNameActivationObject(ActState.ALL);
        Assert.Equal("@Pressed", pressed.SceneObject.Name);
    }

    [Fact]
    public void A_copied_cell_addresses_its_own_parts_and_leaves_its_template_alone()
    {
        // The copy's groups must point to the copied children. If they still held the template's
        // parts, the calls below would change the template instead.
        var copy = ObjectCopy.Instantiate(_cached.SceneObject, null, keepWorld: false).GetComponent<UICachedObject>()!;

        copy.SetText("Title", "new");
        copy.SetColor(GroupKey.Icons, Color.Red);

        var copiedTitle = copy.Transform.FindDescendant("Title", StringComparison.Ordinal)!.SceneObject.GetComponent<Label>()!;
        Assert.Equal("new", copiedTitle.Text);
        Assert.Equal("old", _cached.Transform.FindDescendant("Title", StringComparison.Ordinal)!.SceneObject.GetComponent<Label>()!.Text);
        Assert.All(_icons, i => Assert.Equal(Color.White, i.Color));
        Assert.True(copy.TryGetCachedObjectGroup(GroupKey.Icons, out var icons));
        // The group keeps its order, on which index-based calls such as ActivateOnlyOne depend.
        Assert.Equal(["Icon0", "Icon1", "Icon2"], icons.CachedComponentList.Select(c => c.Name));
        Assert.All(icons.CachedComponentList, c =>
        {
            // The parent shows that each entry belongs to the copy; its colour shows that the call
            // reached it.
            Assert.Same(copy.Transform, c.Transform.Parent);
            Assert.Equal(Color.Red, c.SceneObject.GetComponent<Image>()!.Color);
        });
    }
}
