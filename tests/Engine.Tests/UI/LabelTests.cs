/*
 * Checks how a label turns text into lines and glyphs: size fitting, wrapping, alignment, change
 * events and rich text. Make builds a label on its own canvas and runs one frame, so the tests
 * start from a finished layout. Some then read layout results straight from the label, while
 * others run another frame and read the glyphs recorded in the canvas draw list. The expected
 * numbers rest on fixed glyph metrics, which make them computable by hand.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class LabelTests : UiTest
{
    private Label Make(string text, Vector2 size, float fontSize = 20f, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = UiFactory.CreateCanvas();
        var label = UiFactory.CreateLabel("Label", canvas.Transform, text, fontSize, alignment, size);
        Frame();
        return label;
    }

    [Theory]
    // Fixed metrics: a Latin glyph is half the size wide, Hangul a full size, a line one size high.
    [InlineData("abcd", 200f, 40f, 40)]      // width 4 × 20 = 80 at 40; height 40 fits
    [InlineData("abcdefghij", 100f, 40f, 20)] // one line: 10 × 0.5 × s <= 100 → s = 20
    [InlineData("abcd efgh", 40f, 40f, 20)]   // wraps to two lines: 2 s <= 40 and "abcd" 4 × 0.5 × s <= 40
    [InlineData("가나다라", 80f, 30f, 20)]     // Hangul is a full size wide: one line of 4 s <= 80; two lines would not fit 30
    public void Auto_size_picks_the_largest_size_that_fits(string text, float width, float height, int expected)
    {
        // The label is first laid out at size 20 without fitting. No frame runs after the settings
        // change, so reading ResolvedFontSize has to bring the result up to date itself.
        var label = Make(text, new Vector2(width, height));
        label.BestFit = true;
        label.MinSize = 10;
        label.MaxSize = 40;
        Assert.Equal(expected, label.ResolvedFontSize);
    }

    [Fact]
    public void Words_wrap_at_spaces_long_words_break_and_lines_below_the_rect_are_dropped()
    {
        var label = Make("one two three abcdefghijkl", new Vector2(100f, 60f));
        // 10 units per glyph at size 20: "one two" (70) fits in 100, "three" next, the 12-letter word breaks at 10.
        Assert.Equal(3, label.LineCount);
        // The four lines are "one two", "three", "abcdefghij" and "kl". At 20 units each, only
        // three fit in the height of 60 until vertical overflow is allowed.
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, label.LineCount);
        // Without wrapping, the text is one line of 26 characters, spaces included: 26 × 10 = 260.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, label.LineCount);
        Assert.Equal(260f, label.PreferredWidth);
    }

    /// <summary>
    /// Positions count from the middle of the 200 × 100 rect with y up, and the text block is 40 ×
    /// 20. Lower right therefore starts at x = 100 - 40 = 60, with its top at -50 + 20 = -30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 10f)]
    [InlineData(TextAnchor.LowerRight, 60f, -30f)]
    public void Alignment_places_the_block_in_the_rect(TextAnchor alignment, float firstX, float firstTop)
    {
        var label = Make("abcd", new Vector2(200f, 100f), 20f, alignment);
        var first = label.Glyphs[0];
        Assert.Equal((firstX, firstTop), (first.X, first.Top));
    }

    [Fact]
    public void Preferred_height_counts_wrapped_lines_and_line_spacing_and_geometry_changed_fires_on_a_new_layout()
    {
        var label = Make("aaaa bbbb cccc", new Vector2(50f, 100f));
        // Two words need 90 units and the rect has 50, so each word takes a line of 20 × 1.5 = 30.
        label.LineSpacing = 1.5f;
        Assert.Equal(3 * 30f, label.PreferredHeight);
        int changes = 0;
        label.GeometryChanged += () => changes++;
        label.Text = "aaaa";
        Frame();
        // A second frame with nothing new must not raise the event again.
        Frame();
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Characters_set_without_a_string_lay_out_like_the_string_and_equal_ones_change_nothing()
    {
        var label = Make("x", new Vector2(200f, 40f));
        int changes = 0;
        label.GeometryChanged += () => changes++;
        label.SetText("01:15:46".AsSpan());
        Frame();
        Assert.Equal(1, changes);
        Assert.Equal(8, label.Glyphs.Count);
        Assert.Equal("01:15:46", label.Text);
        // The same characters come in once as a span and once as a string; neither may cause a new
        // layout.
        label.SetText("01:15:46".AsSpan());
        label.Text = "01:15:46";
        Frame();
        Assert.Equal(1, changes);
        // The buffer is made outside the measured action, so an allocation inside it can only come
        // from setting the text.
        var buffer = "01:15:47".ToCharArray();
        label.SetText(buffer);
        Frame();
        // Each window sets other characters: the last one moves between 8 and 9.
        Action window = () =>
        {
            buffer[^1] = buffer[^1] == '8' ? '9' : '8';
            label.SetText(buffer);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Building strings allocates, so the text is compared only after the measurement.
        Assert.Equal(new string(buffer), label.Text);
        Assert.StartsWith("01:15:4", label.Text);
    }

    [Fact]
    public void Glyphs_are_recorded_on_screen_with_the_canvas_scale()
    {
        // The screen size is set before the canvas exists, so the first layout already has the
        // scale of 1.5.
        Camera.ScreenSize = new Vector2(1920f, 1080f);
        var label = Make("ab", new Vector2(200f, 40f), 20f, TextAnchor.UpperLeft);
        var canvas = label.RectTransform.Canvas!;
        var command = Assert.Single(canvas.DrawList.CommandsOf(label));
        Assert.Equal(UiDrawKind.Text, command.Kind);
        var glyphs = canvas.DrawList.Glyphs.Slice(command.First, command.Count).ToArray();
        Assert.Equal(['a', 'b'], glyphs.Select(g => (char)g.Codepoint));
        // Size 20 × 1.5 = 30, and the advance of 10 becomes 15.
        Assert.All(glyphs, g => Assert.Equal(30f, g.Size, 3));
        Assert.Equal(15f, glyphs[1].TopLeft.X - glyphs[0].TopLeft.X, 3);
        // The rect is 200 × 40 around the screen centre (960, 540). Scaled by 1.5, its left edge
        // lies 150 to the left and its top 30 above.
        Assert.Equal(960f - 150f, glyphs[0].TopLeft.X, 3);
        Assert.Equal(540f + 30f, glyphs[0].TopLeft.Y, 3);
    }

    /// <summary>
    /// The third string holds one letter per shown character: R, G or w for the label's own white.
    /// In the nested case, closing the inner tag brings back green for "c", and closing the outer
    /// one brings back white for "d".
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>ab</color> c", "ab c", "RR w")]
    [InlineData("<color=#00FF00>a<color=#FF0000>b</color>c</color>d", "abcd", "GRGw")]
    [InlineData("&lt;color=#FF0000>x&amp;lt;", "<color=#FF0000>x&lt;", "wwwwwwwwwwwwwwwwwwww")] // escaped text never reads as a tag
    [InlineData("a<colour>b</color>", "a<colour>b", "wwwwwwwwww")]                                // an unknown tag stays text; a stray close does nothing
    public void Rich_text_colours_the_glyphs_its_tags_enclose_and_escapes_stand_for_their_characters(string text, string shown, string colours)
    {
        var label = Make(text, new Vector2(600f, 40f));
        label.Color = Color.White;
        label.RichText = true;
        Frame();
        Assert.Equal(shown, label.ShownText.ToString());
        var canvas = label.RectTransform.Canvas!;
        var command = Assert.Single(canvas.DrawList.CommandsOf(label));
        var glyphs = canvas.DrawList.Glyphs.Slice(command.First, command.Count).ToArray();
        // Spaces are left out of the expected colours because the draw list is expected to hold no
        // glyphs for them.
        var expected = shown.Zip(colours).Where(p => p.First != ' ').Select(p => p.Second).ToArray();
        // White is tested first, since it would also pass the test for red.
        static char Name(Color c) => c.R > 0.9f && c.G > 0.9f ? 'w' : c.R > 0.9f ? 'R' : c.G > 0.9f ? 'G' : '?';
        Assert.Equal(new string(expected), new string(glyphs.Select(g => Name(g.Color)).ToArray()));
    }
}
