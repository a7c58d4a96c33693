/*
 * Checks how masks shape what is drawn and what can be hit under them. Most tests build a small
 * canvas, run a frame so that its draw list exists, then read the list's commands or raycast at
 * screen points. A mask with a shaped picture brackets its children between a push and a pop in
 * the stencil and also clips them to its box; a mask without a picture only clips. The last test
 * covers the clipping of a scrolled list, for drawing and for taps. Expected rectangles are worked
 * out from the screen centre, (640, 360).
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class StencilMaskTests : UiTest
{
    /// <summary>
    /// The middle of the 1280 by 720 screen set up by the base class, where elements created
    /// without a position are centred.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>A disc picture: opaque inside the circle touching its edges, clear in the corners.</summary>
    private static Sprite Disc(int size = 64)
    {
        var texture = new Texture(size, size, "Disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distances are taken from pixel centres, hence the half. With size 64 the radius is
            // 32: pixel (0, 31) gives 31.5² + 0.5² = 992.5, within 1024 and opaque, while the
            // corner (0, 0) gives 1984.5 and stays clear.
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            texture.SetPixel(x, y, dx * dx + dy * dy <= r * r ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0));
        }
        texture.Apply();
        return Sprite.FromTexture(texture);
    }

    private static Image Masked(Transform parent, string name, float side, bool show, Vector2? at = null)
    {
        var image = UiFactory.CreateImage(name, parent, Color.White, new Vector2(side, side), at, Disc());
        // The disc picture is what makes this mask shaped; the flag only decides whether the
        // picture itself is also drawn in colour.
        image.SceneObject.AddComponent<StencilMask>().ShowMaskGraphic = show;
        return image;
    }

    [Fact]
    public void A_shaped_mask_pushes_its_shape_before_what_lies_under_it_and_takes_it_down_after_and_nested_masks_count_up()
    {
        var canvas = UiFactory.CreateCanvas();
        var outer = Masked(canvas.Transform, "Outer", 200f, show: false);
        var child = UiFactory.CreateImage("Child", outer.Transform, Color.Red, new Vector2(400f, 400f));
        var inner = Masked(outer.Transform, "Inner", 100f, show: true);
        var grandchild = UiFactory.CreateLabel("Grandchild", inner.Transform, "Hi", 20f);
        var inverted = UiFactory.CreateImage("Inverted", outer.Transform, Color.Black, new Vector2(200f, 200f));
        var material = new UiMaterial();
        // Not-equal turns the test round for this graphic: it draws where the enclosing mask's
        // shape is not, and appears below as Outside.
        material.SetInt(UiMaterial.StencilCompProperty, UiMaterial.StencilNotEqual);
        inverted.Material = material;
        var after = UiFactory.CreateImage("After", canvas.Transform, Color.Blue, new Vector2(50f, 50f));
        Frame();

        var rows = canvas.DrawList.Commands.ToArray().Select(c => (c.Source.Name, c.Stencil, c.StencilLevel, c.ColorWrite)).ToArray();
        // A push or pop carries the number of masks already around it, a graphic the number it
        // lies under: Outer pushes at 0, Child draws at 1, Inner pushes at 1, Grandchild draws at
        // 2. Each pop has its push's level and comes after the mask's last descendant. Pops write
        // no colour, even for Inner, whose push does, so a visible mask is painted once.
        Assert.Equal(
        [
            ("Outer", UiStencilPass.Push, 0, false),
            ("Child", UiStencilPass.Inside, 1, true),
            ("Inner", UiStencilPass.Push, 1, true),
            ("Grandchild", UiStencilPass.Inside, 2, true),
            ("Inner", UiStencilPass.Pop, 1, false),
            ("Inverted", UiStencilPass.Outside, 1, true),
            ("Outer", UiStencilPass.Pop, 0, false),
            ("After", UiStencilPass.Inside, 0, true),
        ], rows);

        var commands = canvas.DrawList.Commands.ToArray();
        // A pop draws exactly its push's geometry; what lies under a mask is also cut to the mask's bounds.
        Assert.Equal((commands[0].First, commands[0].Count), (commands[6].First, commands[6].Count));
        // Child is 400 wide but cut to Outer's 200 box: 640 - 100 = 540 and 360 - 100 = 260.
        // Grandchild is cut to Inner's 100 box in the same way, from 590 and 310.
        Assert.Equal(new UiRect(540f, 260f, 200f, 200f), commands[1].Clip);
        Assert.Equal(new UiRect(590f, 310f, 100f, 100f), commands[3].Clip);
        Assert.False(commands[7].Clipped);
        _ = child; _ = grandchild; _ = after;
    }

    [Fact]
    public void A_moved_mask_keeps_its_pop_on_its_push_geometry()
    {
        var canvas = UiFactory.CreateCanvas();
        var mask = Masked(canvas.Transform, "Mask", 100f, show: true);
        UiFactory.CreateImage("Child", mask.Transform, Color.Red, new Vector2(50f, 50f));
        // The first frame builds the draw list at the old place, so the move has to update
        // commands that already exist.
        Frame();
        mask.RectTransform.AnchoredPosition = new Vector2(100f, 0f);
        Frame();

        var commands = canvas.DrawList.Commands.ToArray();
        var push = commands.Single(c => c.Stencil == UiStencilPass.Push);
        var pop = commands.Single(c => c.Stencil == UiStencilPass.Pop);
        Assert.Equal((push.First, push.Count), (pop.First, pop.Count));
        // The left edge after the move is 640 + 100 - 50 = 690, so the geometry shared by push and
        // pop has followed the mask.
        Assert.Equal(690f, canvas.DrawList.Vertices[push.First].Position.X, 3);
        Assert.Equal(new UiRect(690f, 310f, 100f, 100f), commands.Single(c => c.Source.Name == "Child").Clip);
    }

    [Fact]
    public void A_plain_mask_is_a_rectangle_and_a_graphic_under_no_shape_draws_as_before()
    {
        var canvas = UiFactory.CreateCanvas();
        var plain = UiFactory.CreateImage("Plain", canvas.Transform, Color.White, new Vector2(100f, 100f));
        plain.SceneObject.AddComponent<StencilMask>().ShowMaskGraphic = false;
        var child = UiFactory.CreateImage("Child", plain.Transform, Color.Red, new Vector2(400f, 400f));
        Frame();

        // With no picture and its graphic hidden, the mask needs no command at all. Its child
        // stays at stencil level 0 and is limited by the clip rectangle alone.
        Assert.Empty(canvas.DrawList.CommandsOf(plain));
        var command = Assert.Single(canvas.DrawList.CommandsOf(child));
        Assert.Equal((UiStencilPass.Inside, 0), (command.Stencil, command.StencilLevel));
        Assert.Equal(new UiRect(590f, 310f, 100f, 100f), command.Clip);
        // The offset (48, 48) is inside the box of half-side 50 but about 68 from the centre, so a
        // disc would have refused it. The offset (60, 0) is within the child's own 400 box yet
        // outside the mask, so nothing is hit.
        Assert.Same(child, Ui.Events.RaycastTop(Centre + new Vector2(48f, 48f)));
        Assert.Null(Ui.Events.RaycastTop(Centre + new Vector2(60f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f, true)] // the middle
    [InlineData(95f, 0f, true)] // inside the disc near its edge
    [InlineData(0f, -95f, true)]
    [InlineData(90f, 90f, false)] // the mask's box, but the clear corner of its picture
    [InlineData(-90f, 90f, false)]
    [InlineData(150f, 0f, false)] // outside the mask's box
    public void Hits_under_a_shaped_mask_land_only_on_its_opaque_pixels(float dx, float dy, bool hits)
    {
        var canvas = UiFactory.CreateCanvas();
        var mask = Masked(canvas.Transform, "Mask", 200f, show: false);
        // Takes the mask itself out of raycasts, so the row is the only graphic on the canvas that
        // can answer.
        mask.RaycastTarget = false;
        var row = UiFactory.CreateImage("Row", mask.Transform, Color.Red, new Vector2(400f, 400f));
        Frame();

        // The disc is stretched to a radius of 100. A point 95 from the centre is on it, while
        // (90, 90) is about 127 away and falls on a clear corner although the box reaches 100 on
        // both axes.
        Assert.Equal(hits, ReferenceEquals(row, Ui.Events.RaycastTop(Centre + new Vector2(dx, dy))));
    }

    [Fact]
    public void A_list_scrolled_part_way_clips_its_rows_to_the_view_for_drawing_and_for_taps()
    {
        var canvas = UiFactory.CreateCanvas();
        var scroll = UiFactory.CreateScrollView("List", canvas.Transform, new Vector2(300f, 200f), 0f);
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            var b = UiFactory.CreateButton("Row" + i, scroll.Content!.Transform, "Row " + i, new Vector2(300f, 60f), Color.Gray);
            // Ten rows of 60 make 600 of content in a view of 200, which leaves room for the
            // scroll by 90.
            b.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60f;
            rows.Add(b);
        }
        Frame(2);
        // Scroll 90 down: row 1 shows its lower half at the top of the view, row 4 its upper half at the bottom.
        scroll.Content!.AnchoredPosition = new Vector2(0f, 90f);
        Frame(2);

        const float top = 460f, bottom = 260f; // the view, 200 high, centred on the screen
        var row4 = rows[4].TargetGraphic!;
        var command = Assert.Single(canvas.DrawList.CommandsOf(row4));
        Assert.True(command.Clipped);
        Assert.Equal(bottom, command.Clip.Y, 3);
        Assert.Equal(top, command.Clip.YMax, 3);

        int clicked = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            // Each listener needs its own copy: a for loop has one variable for all its turns, and
            // every listener would otherwise report 10, its value after the loop.
            int index = i;
            rows[i].OnClick.AddListener(() => clicked = index);
        }
        // Row 4 spans 210..270 on screen: its part below the view takes no tap, its part in the view does.
        Tap(new Vector2(640f, 230f));
        Assert.Equal(-1, clicked);
        // Five above the view's bottom edge at 260. The point is 460 - 265 = 195 below the top,
        // and with 90 scrolled away that is 285 into the content, within row 4's 240..300.
        Tap(new Vector2(640f, 265f));
        Assert.Equal(4, clicked);
        // Row 7, wholly below the view, is never hit.
        Assert.Null(Ui.Events.RaycastTop(new Vector2(640f, 60f)));
    }
}
