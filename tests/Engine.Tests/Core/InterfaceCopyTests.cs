/*
 * Builds interface trees, copies them with ObjectCopy.Instantiate and compares copy and template
 * in three ways: what they draw, their component settings, and where their references point. Card
 * makes a template with many kinds of component, and GraphicsOf and Settings turn a tree or an
 * object into something that can be compared. Frame has to run before draw lists or laid-out
 * rectangles are read, as it brings layout and drawing up to date. Later changes to the copy must
 * leave the template as it was, and the other way round.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Core;

/// <summary>A copied interface template looks and behaves like its original, in its own place, pointing into itself.</summary>
public sealed class InterfaceCopyTests : UiTest
{
    /// <summary>
    /// The distance, in canvas units, by which the copy is moved away from its template.
    /// </summary>
    private static readonly Vector2 Shift = new(400f, 0f);

    /// <summary>
    /// A card: a sliced image panel (its own anchors, pivot and size) under a half-transparent group, a title, a
    /// button with its own tints, a filled image, a raw image, a vertical layout of two lines and a fitted label.
    /// </summary>
    private static RectTransform Card(Canvas canvas)
    {
        var sprite = new Sprite(new Texture(16, 16)) { Border = new Vector4(4f) };
        var panel = UiFactory.CreateImage("Card", canvas.Transform, new Color(0.2f, 0.3f, 0.9f, 0.8f), sprite: sprite);
        panel.Type = ImageType.Sliced;
        // Anchors, pivot, position and size all get values of their own, so a copy that lost or
        // swapped one would end up in another place.
        panel.RectTransform.Set(new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.6f), new Vector2(0f, 1f), new Vector2(12f, -8f), new Vector2(40f, 20f));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;

        var title = UiFactory.CreateLabel("Title", panel.Transform, "Weekly race", 26f, TextAnchor.UpperRight, new Vector2(220f, 40f));
        title.Color = new Color(1f, 0.8f, 0.1f);
        title.RectTransform.AnchoredPosition = new Vector2(10f, 60f);

        var button = UiFactory.CreateButton("Go", panel.Transform, "GO", new Vector2(120f, 44f), new Color(0.1f, 0.7f, 0.2f));
        button.Colors = ColorBlock.Default with { Normal = new Color(0.9f, 0.5f, 0.5f) };
        button.RectTransform.AnchoredPosition = new Vector2(-30f, -40f);

        var bar = UiFactory.CreateImage("Bar", panel.Transform, Color.White, new Vector2(150f, 12f), new Vector2(0f, -80f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Filled to 0.3, the bar draws less than its full rectangle, so a lost fill amount shows
        // up in the vertices.
        bar.FillAmount = 0.3f;

        var raw = UiFactory.CreateRect("Photo", panel.Transform, new Vector2(30f, 30f), new Vector2(-90f, 20f)).SceneObject.AddComponent<RawImage>();
        raw.Texture = new Texture(8, 8);
        raw.UvRect = new UiRect(0.25f, 0.25f, 0.5f, 0.5f);

        var lines = UiFactory.CreateRect("Lines", panel.Transform, new Vector2(100f, 90f), new Vector2(80f, 0f));
        var column = lines.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(3f, 3f, 5f, 5f);
        column.Spacing = 7f;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        for (int i = 0; i < 2; i++)
        {
            var line = UiFactory.CreateImage("Line" + i, lines.Transform, new Color(0.5f, 0.5f, 0.5f), new Vector2(20f, 10f));
            var element = line.SceneObject.AddComponent<LayoutElement>();
            // The two lines prefer different heights, 14 and 20, so a mix-up between them can be
            // seen.
            element.PreferredHeight = 14f + 6f * i;
        }

        // No size is given here: the fitter below sets the width from the text, so the copy's
        // layout has to arrive at it again.
        var fitted = UiFactory.CreateLabel("Fitted", panel.Transform, "x2", 18f, TextAnchor.MiddleLeft);
        fitted.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = fitted.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        return panel.RectTransform;
    }

    /// <summary>
    /// Walks the tree parent first and then the children in order. Template and copy give lists in
    /// the same order, so equal indices mean matching parts. An object without a graphic is
    /// skipped, but its children are still visited.
    /// </summary>
    private static List<Graphic> GraphicsOf(Transform root)
    {
        var found = new List<Graphic>();
        Collect(root, found);
        return found;

        static void Collect(Transform t, List<Graphic> found)
        {
            if (t.Rect?.Graphic is { } g) found.Add(g);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), found);
        }
    }

    [Fact]
    public void A_copied_card_draws_what_its_original_draws_at_its_own_place()
    {
        var canvas = UiFactory.CreateCanvas();
        var card = Card(canvas);
        Frame();

        // keepWorld: false keeps the local placement under the canvas, so before the shift the
        // copy lies exactly on its template.
        var copy = ObjectCopy.Instantiate(card.SceneObject, canvas.Transform, keepWorld: false).GetComponent<RectTransform>()!;
        copy.AnchoredPosition += Shift;
        Frame();

        var originals = GraphicsOf(card.Transform);
        var copies = GraphicsOf(copy.Transform);
        // Names and types must match one for one before the loop may pair the lists by index; this
        // also shows that a copy keeps the names of its parts.
        Assert.Equal(originals.Select(g => (g.Name, g.GetType())), copies.Select(g => (g.Name, g.GetType())));
        var list = canvas.DrawList;
        // The shift is in canvas units while the draw list holds scaled positions, so it is
        // multiplied by the canvas scale before comparing.
        var scale = canvas.Transform.LossyScale.X;
        for (int i = 0; i < originals.Count; i++)
        {
            // Single requires that each graphic draws with exactly one command, in the template
            // and in the copy.
            var a = Assert.Single(list.CommandsOf(originals[i]));
            var b = Assert.Single(list.CommandsOf(copies[i]));
            Assert.Equal((a.Kind, a.Count, a.Texture, a.Font), (b.Kind, b.Count, b.Texture, b.Font));
            // First and Count index the glyph list for text and the vertex list for the rest, so
            // the kind decides which list to slice.
            if (a.Kind == UiDrawKind.Text)
            {
                var ga = list.Glyphs.Slice(a.First, a.Count).ToArray();
                var gb = list.Glyphs.Slice(b.First, b.Count).ToArray();
                Assert.Equal(ga.Select(g => (g.Codepoint, g.Size, g.Color)), gb.Select(g => (g.Codepoint, g.Size, g.Color)));
                for (int k = 0; k < ga.Length; k++) AssertShifted(ga[k].TopLeft, gb[k].TopLeft, scale);
            }
            else
            {
                var va = list.Vertices.Slice(a.First, a.Count).ToArray();
                var vb = list.Vertices.Slice(b.First, b.Count).ToArray();
                // Texture coordinates and colours must be equal exactly; only positions may
                // differ, by the shift. The colours also cover the half-transparent group and the
                // button's tint.
                Assert.Equal(va.Select(v => (v.Uv, v.Color)), vb.Select(v => (v.Uv, v.Color)));
                for (int k = 0; k < va.Length; k++) AssertShifted(va[k].Position, vb[k].Position, scale);
            }
        }
    }

    private static void AssertShifted(Vector2 original, Vector2 copy, float scale)
    {
        // Takes the expected shift away from the measured one. What is left may be up to 0.01
        // units long, which absorbs float rounding at the larger coordinates.
        var d = copy - original - Shift * scale;
        Assert.True(d.Length() < 1e-2f, $"{copy} is not {original} moved by {Shift * scale}");
    }

    /// <summary>Each component's settings as a comparable row.</summary>
    public static TheoryData<string> Parts => new() { "Card", "Title", "Go", "Bar", "Photo", "Lines", "Line1", "Fitted" };

    /// <summary>
    /// Adds one row for each kind of component found and joins them to text, so a component missing
    /// from the copy shows up as a shorter string. Values are compared by how they print. A new
    /// setting has to be added to its row here to be covered.
    /// </summary>
    private static object Settings(SceneObject obj)
    {
        var rows = new List<object>();
        var r = obj.GetComponent<RectTransform>()!;
        rows.Add((r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition3D, r.SizeDelta));
        if (obj.GetComponent<Image>() is { } i) rows.Add((i.Color, i.Sprite, i.Type, i.FillMethod, i.FillAmount, i.RaycastTarget));
        if (obj.GetComponent<RawImage>() is { } raw) rows.Add((raw.Texture, raw.UvRect, raw.Color));
        if (obj.GetComponent<Label>() is { } l) rows.Add((l.Text, l.FontSize, l.Alignment, l.Color, l.HorizontalOverflow, l.RaycastTarget));
        if (obj.GetComponent<CanvasGroup>() is { } g) rows.Add((g.Alpha, g.Interactable, g.BlocksRaycasts));
        if (obj.GetComponent<VerticalLayoutGroup>() is { } v) rows.Add((v.Padding, v.Spacing, v.ChildControlWidth, v.ChildForceExpandWidth, v.ChildAlignment));
        if (obj.GetComponent<LayoutElement>() is { } e) rows.Add((e.PreferredHeight, e.MinWidth, e.IgnoreLayout));
        if (obj.GetComponent<ContentSizeFitter>() is { } f) rows.Add((f.HorizontalFit, f.VerticalFit));
        if (obj.GetComponent<Button>() is { } b) rows.Add((b.Colors, b.Transition, b.Interactable));
        return string.Join(" | ", rows);
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void Every_part_of_a_copy_has_the_settings_of_its_template(string name)
    {
        var canvas = UiFactory.CreateCanvas();
        var card = Card(canvas);
        var copy = ObjectCopy.Instantiate(card.SceneObject, canvas.Transform, keepWorld: false);
        Frame();

        // The root is taken directly; the other parts are looked up by name below it, in each tree
        // separately.
        var a = name == "Card" ? card.SceneObject : card.Transform.FindDescendant(name, StringComparison.Ordinal)!.SceneObject;
        var b = name == "Card" ? copy : copy.Transform.FindDescendant(name, StringComparison.Ordinal)!.SceneObject;
        Assert.Equal(Settings(a), Settings(b));
        // Compares the result of layout as well: equal settings would not help if the copy had not
        // been laid out like its template.
        Assert.Equal(a.GetComponent<RectTransform>()!.Rect, b.GetComponent<RectTransform>()!.Rect);
    }

    [Fact]
    public void References_inside_a_copied_control_point_to_its_own_parts_and_its_listeners_stay_behind()
    {
        var canvas = UiFactory.CreateCanvas();
        var outside = UiFactory.CreateImage("Outside", canvas.Transform, Color.White);
        var root = UiFactory.CreateRect("Controls", canvas.Transform, new Vector2(600f, 300f));
        var button = UiFactory.CreateButton("Go", root.Transform, "GO");
        var tinted = UiFactory.CreateButton("Tinted", root.Transform, "ELSEWHERE");
        // Points out of the tree to be copied, in contrast to the other references, which stay
        // inside it.
        tinted.TargetGraphic = outside;
        // One link to a sibling and one to the button itself; both must point to the copied
        // buttons later.
        button.Navigation = new Navigation(NavigationMode.Explicit, Down: tinted, Up: button);
        var group = root.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var toggle = UiFactory.CreateToggle("Sound", root.Transform, "Sound", isOn: true);
        toggle.Group = group;
        var slider = UiFactory.CreateSlider("Volume", root.Transform, value: 0.4f);
        // The range is widened before the value is set, so that 4 lies within it.
        slider.MaxValue = 10f;
        slider.Value = 4f;
        int clicks = 0, changes = 0;
        button.OnClick.AddListener(() => clicks++);
        toggle.OnValueChanged.AddListener(_ => changes++);
        Frame();

        var copy = ObjectCopy.Instantiate(root.SceneObject, canvas.Transform, keepWorld: false);
        Frame();

        var cButton = copy.Transform.FindDescendant("Go", StringComparison.Ordinal)!.SceneObject.GetComponent<Button>()!;
        var cTinted = copy.Transform.FindDescendant("Tinted", StringComparison.Ordinal)!.SceneObject.GetComponent<Button>()!;
        var cToggle = copy.Transform.FindDescendant("Sound", StringComparison.Ordinal)!.SceneObject.GetComponent<Toggle>()!;
        var cSlider = copy.Transform.FindDescendant("Volume", StringComparison.Ordinal)!.SceneObject.GetComponent<Slider>()!;
        Assert.Same(cButton.GetComponent<Image>(), cButton.TargetGraphic);
        Assert.Same(outside, cTinted.TargetGraphic); // outside the copied tree: the same graphic
        // Navigation compares by value, so this checks the mode and both links at once: down to
        // the copied sibling, up to the copied button.
        Assert.Equal(new Navigation(NavigationMode.Explicit, Down: cTinted, Up: cButton), cButton.Navigation);
        Assert.Same(cToggle.Transform.FindDescendant("Checkmark", StringComparison.Ordinal)!.SceneObject.GetComponent<Image>(), cToggle.Graphic);
        var cGroup = copy.GetComponent<ToggleGroup>()!;
        Assert.Same(cGroup, cToggle.Group);
        Assert.True(cGroup.AllowSwitchOff);
        // Each group lists its own toggle alone: the copy has joined the copied group and has not
        // been added to the template's.
        Assert.Equal([cToggle], cGroup.Toggles);
        Assert.Equal([toggle], group.Toggles);
        Assert.True(cToggle.IsOn);
        // Both toggles are on at the same time, so making the copy did not switch the original
        // off, as sharing one group could have done.
        Assert.True(toggle.IsOn);
        Assert.Equal((0f, 10f, 4f), (cSlider.MinValue, cSlider.MaxValue, cSlider.Value));
        Assert.Same(cSlider.Transform.FindDescendant("Fill", StringComparison.Ordinal)!.SceneObject.GetComponent<RectTransform>(), cSlider.FillRect);
        // The fill must have the same size too, so the copied value has reached the layout and not
        // just the field.
        Assert.Equal(slider.FillRect!.Rect, cSlider.FillRect!.Rect);

        Assert.True(cButton.Click());
        // Turning off the one toggle in a group relies on AllowSwitchOff having been copied.
        cToggle.IsOn = false;
        Assert.Equal((0, 0), (clicks, changes)); // the copy does not call the original's handlers
        Assert.True(toggle.IsOn);
        cSlider.Value = 9f;
        // Moving the copied slider must not move the original, whose value stays at 4.
        Assert.Equal(4f, slider.Value);
    }

    /// <summary>
    /// The text is set either as a string or as characters, and the canvas is prepared before the
    /// copy or not, since the copy must read back the right text in each of these states.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_copy_of_a_label_has_its_own_text_and_the_room_its_template_reserved(bool setAsCharacters, bool preparedBeforeTheCopy)
    {
        var canvas = UiFactory.CreateCanvas();
        var label = UiFactory.CreateLabel("Count", canvas.Transform, "", 20f);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Room for 32 characters, more than the 25 used at the end of the test.
        label.ReserveText(32);
        if (setAsCharacters) label.SetText("12 / 30".AsSpan());
        else label.Text = "12 / 30";
        if (preparedBeforeTheCopy) canvas.PrepareHidden();
        Frame();

        var copy = ObjectCopy.Instantiate(label.SceneObject, canvas.Transform, keepWorld: false).GetComponent<Label>()!;
        Frame();
        Assert.Equal("12 / 30", copy.Text);

        // Writes characters into the copy. If it shared the template's text buffer, the label
        // would change as well, which the next checks rule out.
        copy.SetText("29 / 30".AsSpan());
        Frame();
        Assert.Equal("12 / 30", label.Text);
        Assert.Equal("29 / 30", copy.Text);
        // Both texts are seven characters long, so the two labels must draw the same number of
        // glyphs.
        Assert.Equal(Assert.Single(canvas.DrawList.CommandsOf(label)).Count, Assert.Single(canvas.DrawList.CommandsOf(copy)).Count);

        // A copy made at load and prepared with its canvas takes texts up to its template's reserved length, and shows
        // them, without making room: the first one allocates nothing (the same work on the template runs first, so
        // nothing is compiled in the measured window).
        canvas.PrepareHidden();
        // 25 characters each, within the 32 reserved, and with different contents so that each
        // SetText is a real change.
        char[] longer = "1234567890123456789012345".ToCharArray(), other = "9876543210987654321098765".ToCharArray();
        label.SetText(longer);
        Frame();
        label.SetText(other);
        Frame(3);
        Action window = () =>
        {
            // The copy gets its first long text here, inside the measurement, so any growth of its
            // buffers would be counted.
            copy.SetText(longer);
            Frame();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // One glyph for each of the 25 characters: the text was drawn in full and not cut to the
        // length it had before.
        Assert.Equal(25, Assert.Single(canvas.DrawList.CommandsOf(copy)).Count);
    }
}
