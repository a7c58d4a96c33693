/*
 * Checks where rects land, how canvases scale and order themselves, and how changes reach the draw
 * list. The tests build a small tree with UiFactory, run a frame, change something, and compare
 * world positions, draw commands or hit targets with values worked out by hand. Some read
 * positions before the next frame, which requires a rect to lay itself out when read. Others count
 * builds or pending rects to show that work is done once and then stops. The default screen is
 * 1280 × 720, so a rect at the centre stands at (640, 360).
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests : UiTest
{
    /// <summary>
    /// Compares by distance, because positions that pass through anchors and scales can carry small
    /// float errors. The label tells which rect failed.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void A_nested_tree_with_mixed_anchors_and_pivots_lands_on_hand_computed_places()
    {
        var canvas = UiFactory.CreateCanvas();
        var a = UiFactory.CreateRect("A", canvas.Transform);
        // The arguments are minimum anchor, maximum anchor, pivot, anchored position and size. A
        // therefore spans (100, 50) to (500, 350).
        a.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f), new Vector2(400f, 300f));
        var b = UiFactory.CreateRect("B", a.Transform);
        // B hangs by its upper-right corner from A's: (500, 350) less 10 on both axes is (490,
        // 340).
        b.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 50f));
        var c = UiFactory.CreateRect("C", a.Transform);
        // C is stretched between A's corners, from (110, 70) to (470, 310). That gives a size of
        // 360 × 240 and a centre pivot at (290, 190).
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = Vector2.One;
        c.OffsetMin = new Vector2(10f, 20f);
        c.OffsetMax = new Vector2(-30f, -40f);
        var e = UiFactory.CreateRect("E", canvas.Transform, new Vector2(100f, 100f));
        // Scaled by 2 around the centre, E covers (540, 260) to (740, 460). F's offset of 10 then
        // counts as 20 in the world, which puts it at (560, 280).
        e.LocalScale = new Vector3(2f, 2f, 1f);
        var f = UiFactory.CreateRect("F", e.Transform);
        f.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), new Vector2(20f, 20f));
        Frame();

        var rows = new (RectTransform Rect, Vector3 World, Vector2 Size, Vector3 Lossy)[]
        {
            (a, new(100f, 50f, 0f), new(400f, 300f), Vector3.One),
            (b, new(490f, 340f, 0f), new(100f, 50f), Vector3.One),
            (c, new(290f, 190f, 0f), new(360f, 240f), Vector3.One),
            (e, new(640f, 360f, 0f), new(100f, 100f), new(2f, 2f, 1f)),
            (f, new(560f, 280f, 0f), new(20f, 20f), new(2f, 2f, 1f)),
        };
        foreach (var (rect, world, size, lossy) in rows)
        {
            AssertNear(world, rect.Position, rect.Name + " world position");
            // Rect.Size is in the rect's own units: F stays 20 × 20 here, although its world
            // corners below lie 40 apart.
            Assert.Equal(size, rect.Rect.Size);
            AssertNear(lossy, rect.LossyScale, rect.Name + " lossy scale");
        }
        // The offsets must read back as they were set, whatever form the rect keeps them in.
        Assert.Equal(new Vector2(10f, 20f), c.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), c.OffsetMax);

        Span<Vector3> corners = stackalloc Vector3[4];
        f.GetWorldCorners(corners);
        AssertNear(new Vector3(560f, 280f, 0f), corners[0], "F lower left");
        AssertNear(new Vector3(600f, 320f, 0f), corners[2], "F upper right");
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_resizing_it_resizes_stretched_children()
    {
        var canvas = UiFactory.CreateCanvas();
        var parent = UiFactory.CreateRect("Parent", canvas.Transform, new Vector2(200f, 100f));
        var child = UiFactory.CreateStretched("Child", parent.Transform, inset: 10f);
        Frame();
        // An inset of 10 on every side takes 20 off both dimensions of 200 × 100.
        Assert.Equal(new Vector2(180f, 80f), child.Rect.Size);

        // No frame runs between these changes and the reads below. The child stays centred in its
        // parent, so it follows to (640 + 50, 360 - 20).
        parent.AnchoredPosition = new Vector2(50f, -20f);
        parent.SizeDelta = new Vector2(300f, 60f);

        Assert.Equal(new Vector2(280f, 40f), child.Rect.Size); // immediate: reading the rect lays it out
        AssertNear(new Vector3(690f, 340f, 0f), child.Position, "child");
    }

    /// <summary>
    /// A match of 0 takes the width ratio and 1 the height ratio. At 1920 × 720 these are 1.5 and
    /// 1, and a match of 0.5 gives their geometric mean, √1.5 ≈ 1.2247.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 0f, 1f)]
    [InlineData(1920f, 1080f, 0f, 1.5f)]
    [InlineData(1920f, 1080f, 1f, 1.5f)]
    [InlineData(1920f, 720f, 0f, 1.5f)]
    [InlineData(1920f, 720f, 1f, 1f)]
    [InlineData(1920f, 720f, 0.5f, 1.2247449f)]
    public void A_reference_resolution_canvas_scales_as_set(float width, float height, float match, float factor)
    {
        Camera.ScreenSize = new Vector2(width, height);
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(1280f, 720f), matchWidthOrHeight: match);
        var corner = UiFactory.CreateRect("Corner", canvas.Transform, new Vector2(100f, 100f));
        corner.Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100f, 100f));
        Frame();

        Assert.Equal(factor, canvas.ScaleFactor, 4);
        // The canvas rect is measured in units before scaling, so the screen width is divided by
        // the factor.
        Assert.Equal(width / factor, canvas.RectTransform.Rect.Width, 2);
        // A rect pinned to the upper-right corner must land on the screen's corner, which shows
        // that the scaled canvas covers the whole screen.
        AssertNear(new Vector3(width, height, 0f), corner.Position, "upper-right corner");
        Span<Vector3> corners = stackalloc Vector3[4];
        corner.GetWorldCorners(corners);
        Assert.Equal(100f * factor, corners[2].X - corners[0].X, 2);
    }

    [Fact]
    public void An_unchanged_tree_rebuilds_nothing_and_a_change_rebuilds_its_canvas_once()
    {
        var canvas = UiFactory.CreateCanvas();
        var other = UiFactory.CreateCanvas("Other", 1);
        var image = UiFactory.CreateImage("Image", canvas.Transform, Color.Red);
        UiFactory.CreateImage("Still", other.Transform, Color.Blue);
        Frame();
        // The first build is already counted here, so the checks below compare against these
        // numbers and not against zero.
        int builds = canvas.DrawList.Builds, otherBuilds = other.DrawList.Builds;

        Frame(3);
        Assert.Equal((builds, otherBuilds), (canvas.DrawList.Builds, other.DrawList.Builds));
        Assert.Equal(0, Ui.PendingRects);

        // Two changes of different kinds, a move and a colour, fall in one frame and may cost only
        // one build. The other canvas must not be built again.
        image.RectTransform.AnchoredPosition = new Vector2(5f, 0f);
        image.Color = Color.Green;
        Frame();
        Assert.Equal((builds + 1, otherBuilds), (canvas.DrawList.Builds, other.DrawList.Builds));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moved_rectangle_and_its_children_reach_the_screen_whether_or_not_its_parent_waits_for_layout(bool parentResized)
    {
        var canvas = UiFactory.CreateCanvas();
        var panel = UiFactory.CreateRect("Panel", canvas.Transform, new Vector2(200f, 100f));
        var mark = UiFactory.CreateImage("Mark", panel.Transform, Color.Red, new Vector2(20f, 20f));
        // The mark sits on the panel's lower-left corner, (540, 310). The dot hangs on the mark's
        // upper-right corner, (550, 320), plus 5, which gives x = 555.
        mark.RectTransform.AnchorMin = mark.RectTransform.AnchorMax = Vector2.Zero;
        var dot = UiFactory.CreateImage("Dot", mark.Transform, Color.Blue, new Vector2(4f, 4f), new Vector2(5f, 0f));
        dot.RectTransform.AnchorMin = dot.RectTransform.AnchorMax = Vector2.One;
        Frame();
        // The pattern matches exactly one command. Otherwise NaN is kept, which makes the final
        // comparison fail.
        float dotX = canvas.DrawList.CommandsOf(dot) is [var before] ? canvas.DrawList.Vertices[before.First].Position.X : float.NaN;
        var dotRect = dot.RectTransform.Rect;
        AssertNear(new Vector3(555f, 320f, 0f), dot.RectTransform.Position, "dot before");

        // A parent resized in the same frame moves its child's anchor too: the child's new place counts both.
        if (parentResized) panel.SizeDelta = new Vector2(240f, 100f);
        mark.RectTransform.AnchoredPosition = new Vector2(30f, -10f);
        // The panel grows around its centre: half of 240 is 120, so its left edge moves from 540
        // to 520.
        float left = parentResized ? 520f : 540f;
        AssertNear(new Vector3(left + 30f, 300f, 0f), mark.RectTransform.Position, "mark");
        // The dot is 10 + 5 = 15 to the right of the mark's centre and 10 above it.
        AssertNear(new Vector3(left + 45f, 310f, 0f), dot.RectTransform.Position, "dot");
        // The mark started at x = 540, so the dot should be drawn 30 further right, or only 10
        // when the panel has grown too.
        float shift = left + 30f - 540f;
        Frame();

        Assert.Equal(0, Ui.PendingRects);
        // The dot moved only because its parents did, so its own rect must stay as it was.
        Assert.Equal(dotRect, dot.RectTransform.Rect);
        var after = Assert.Single(canvas.DrawList.CommandsOf(dot));
        Assert.Equal(dotX + shift, canvas.DrawList.Vertices[after.First].Position.X, 3);
    }

    [Fact]
    public void A_pivot_moved_after_layout_places_the_tree_as_one_laid_out_with_it()
    {
        var canvas = UiFactory.CreateCanvas();
        (Image Map, Image Icon, Image Arrow) Tree(string name, Vector2 pivot)
        {
            var map = UiFactory.CreateImage(name, canvas.Transform, Color.Gray, new Vector2(300f, 200f));
            map.RectTransform.Pivot = pivot;
            var icon = UiFactory.CreateImage(name + " icon", map.Transform, Color.Red, new Vector2(20f, 20f), new Vector2(40f, 30f));
            icon.RectTransform.AnchorMin = icon.RectTransform.AnchorMax = Vector2.Zero;
            var arrow = UiFactory.CreateImage(name + " arrow", icon.Transform, Color.Blue, new Vector2(6f, 6f), new Vector2(0f, 12f));
            return (map, icon, arrow);
        }
        var moved = Tree("Moved", new Vector2(0.5f));
        Frame();
        // With this pivot the map's lower-left corner goes from (490, 260) to (640 - 60, 360 -
        // 140) = (580, 220). The icon, 40 and 30 from that corner, ends at (620, 250).
        moved.Map.RectTransform.Pivot = new Vector2(0.2f, 0.7f);
        // The second tree has the new pivot before its first layout and serves as the expected
        // result. Both maps share one anchor point, so their places can be compared directly.
        var fresh = Tree("Fresh", new Vector2(0.2f, 0.7f));
        Frame();

        Assert.Equal(0, Ui.PendingRects);
        foreach (var (a, b) in new[] { (moved.Map, fresh.Map), (moved.Icon, fresh.Icon), (moved.Arrow, fresh.Arrow) })
        {
            AssertNear(b.RectTransform.Position, a.RectTransform.Position, a.Name);
            Assert.Equal(b.RectTransform.Rect, a.RectTransform.Rect);
            var drawnA = Assert.Single(canvas.DrawList.CommandsOf(a));
            var drawnB = Assert.Single(canvas.DrawList.CommandsOf(b));
            // Comparing the drawn vertices as well catches a case where the rects are right but
            // the draw list still shows the old place.
            Assert.Equal(canvas.DrawList.Vertices.Slice(drawnB.First, drawnB.Count).ToArray().Select(v => v.Position),
                canvas.DrawList.Vertices.Slice(drawnA.First, drawnA.Count).ToArray().Select(v => v.Position));
        }
    }

    [Fact]
    public void Moves_and_same_sized_texts_are_patched_into_the_list_and_its_hit_targets_and_a_longer_text_lists_anew()
    {
        var canvas = UiFactory.CreateCanvas();
        var button = UiFactory.CreateImage("Button", canvas.Transform, Color.Red, new Vector2(40f, 20f), new Vector2(-200f, 0f));
        var label = UiFactory.CreateLabel("Clock", canvas.Transform, "12", 20f, TextAnchor.MiddleLeft, new Vector2(200f, 30f));
        var back = UiFactory.CreateImage("Back", canvas.Transform, Color.Gray, new Vector2(10f, 10f), new Vector2(300f, 0f));
        back.RaycastTarget = false;
        Frame();
        int commands = canvas.DrawList.Commands.Length;
        // These are taken before the move, as the later checks compare shifts and not absolute
        // places.
        float x0 = Drawn(button)[0].Position.X, hit0 = Hit(button).A.X, text0 = Glyphs(label)[0].TopLeft.X;

        button.RectTransform.AnchoredPosition = new Vector2(-100f, 0f);
        label.RectTransform.AnchoredPosition = new Vector2(50f, 0f);
        // The new text has as many characters as the old one, so its glyphs need no more room in
        // the list.
        label.Text = "34";
        Frame();

        Assert.Equal(commands, canvas.DrawList.Commands.Length);
        Assert.Equal(x0 + 100f, Drawn(button)[0].Position.X, 3);
        Assert.Equal(hit0 + 100f, Hit(button).A.X, 3);
        // The button's centre is now at x = 540. The label, 200 wide around 690, starts at 590 and
        // does not cover that point.
        Assert.Same(button, Ui.Events.RaycastTop(new Vector2(640f - 100f, 360f)));
        Assert.Equal("34", new string(Glyphs(label).Select(g => (char)g.Codepoint).ToArray()));
        Assert.Equal(text0 + 50f, Glyphs(label)[0].TopLeft.X, 3);

        // Four glyphs replace two, so the label's range has to grow. The checks below make sure
        // that the other graphics still find their own vertices and that the button keeps its
        // moved place.
        label.Text = "5678";
        back.Color = Color.Blue;
        Frame();
        Assert.Equal("5678", new string(Glyphs(label).Select(g => (char)g.Codepoint).ToArray()));
        Assert.Equal(Color.Blue, Drawn(back)[0].Color);
        Assert.Equal(x0 + 100f, Drawn(button)[0].Position.X, 3);
        Assert.Equal(commands, canvas.DrawList.Commands.Length);

        // A command's First and Count index Vertices for an image and Glyphs for a text. The three
        // helpers read the draw list anew at each call, so they show the state after the latest
        // frame.
        UiVertex[] Drawn(Graphic g) => Assert.Single(canvas.DrawList.CommandsOf(g)) is var c ? canvas.DrawList.Vertices.Slice(c.First, c.Count).ToArray() : [];
        UiGlyph[] Glyphs(Label l) => Assert.Single(canvas.DrawList.CommandsOf(l)) is var c ? canvas.DrawList.Glyphs.Slice(c.First, c.Count).ToArray() : [];
        UiHitTarget Hit(Graphic g) => canvas.DrawList.HitTargets.ToArray().Single(h => h.Graphic == g);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_settable_at_run_time_and_a_disabled_canvas_is_left_out()
    {
        var low = UiFactory.CreateCanvas("Low", 0);
        var high = UiFactory.CreateCanvas("High", 5);
        Frame();
        // Ui.Canvases runs from the lowest sorting order to the highest, and the order is expected
        // to be up to date after one frame.
        Assert.Equal(["Low", "High"], Ui.Canvases.ToArray().Select(c => c.Name));

        low.SortingOrder = 10;
        Frame();
        Assert.Equal(["High", "Low"], Ui.Canvases.ToArray().Select(c => c.Name));

        high.Enabled = false;
        Frame();
        Assert.Equal(["Low"], Ui.Canvases.ToArray().Select(c => c.Name));
    }

    [Fact]
    public void A_nested_canvas_with_its_own_order_draws_apart_and_sibling_order_is_draw_order()
    {
        var root = UiFactory.CreateCanvas("Root", 0);
        var first = UiFactory.CreateImage("First", root.Transform, Color.Red);
        var second = UiFactory.CreateImage("Second", root.Transform, Color.Green);
        var popup = UiFactory.CreateRect("Popup", root.Transform);
        var nested = popup.SceneObject.AddComponent<Canvas>();
        var inside = UiFactory.CreateImage("Inside", popup.Transform, Color.Blue);
        Frame();
        // Without its own sorting, the nested canvas adds its graphics to the root's list, at the
        // place of its object among the siblings.
        Assert.Equal(["First", "Second", "Inside"], SourcesOf(root));

        // As last sibling, First is drawn after Second. With its sorting overridden, the popup
        // leaves the root's list and is drawn after it, since 3 is above 0.
        first.Transform.SetAsLastSibling();
        nested.OverrideSorting = true;
        nested.SortingOrder = 3;
        Frame();
        Assert.Equal(["Second", "First"], SourcesOf(root));
        Assert.Equal(["Inside"], SourcesOf(nested));
        Assert.Equal(["Root", "Popup"], Ui.Canvases.ToArray().Select(c => c.Name));
        _ = second;
        _ = inside;
    }

    /// <summary>
    /// Gives the names of the graphics in the order of their draw commands.
    /// </summary>
    internal static string[] SourcesOf(Canvas canvas) => canvas.DrawList.Commands.ToArray().Select(c => c.Source.Name).ToArray();
}

/// <summary>
/// Checks a canvas placed in front of a camera: its rects must land on the same pixels as on a
/// plain screen canvas, and screen points must map back into them.
/// </summary>
public sealed class CameraCanvasTests : UiTest
{
    [Fact]
    public void A_camera_space_canvas_fills_the_view_and_maps_screen_points_back_into_rects()
    {
        var camObj = new SceneObject("UI Camera");
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var canvas = UiFactory.CreateCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10f;
        var box = UiFactory.CreateImage("Box", canvas.Transform, Color.White, new Vector2(100f, 100f));
        var corner = UiFactory.CreateImage("Corner", canvas.Transform, Color.White, new Vector2(20f, 20f));
        corner.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(20f, 20f));
        Frame();

        // The camera has not been moved yet, so the plane distance of 10 shows up directly as the
        // canvas's z.
        Assert.Equal(10f, canvas.RectTransform.Position.Z, 3);
        var hit = canvas.DrawList.HitTargets.ToArray().Single(h => h.Graphic == box);
        // A is the lower-left and C the upper-right corner of the hit target, in screen pixels.
        // The box reaches 50 to each side of (640, 360).
        Assert.Equal(590f, hit.A.X, 1);
        Assert.Equal(310f, hit.A.Y, 1);
        Assert.Equal(690f, hit.C.X, 1);
        Assert.Equal(410f, hit.C.Y, 1);
        var cornerHit = canvas.DrawList.HitTargets.ToArray().Single(h => h.Graphic == corner);
        Assert.Equal(1280f, cornerHit.C.X, 1);
        Assert.Equal(720f, cornerHit.C.Y, 1);

        // The point lies 10 right of and 10 above the box's centre pivot, so its local position is
        // (10, 10).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box.RectTransform, new Vector2(650f, 370f), out var local));
        Assert.Equal(10f, local.X, 2);
        Assert.Equal(10f, local.Y, 2);
        Assert.Same(box, Ui.Events.RaycastTop(new Vector2(600f, 400f)));

        camObj.Transform.Position = new Vector3(5f, 0f, 0f); // the canvas follows its camera
        Frame();
        var moved = canvas.DrawList.HitTargets.ToArray().Single(h => h.Graphic == box);
        // Camera and canvas move together, so the box stays on the same pixels.
        Assert.Equal(590f, moved.A.X, 1);
    }
}
