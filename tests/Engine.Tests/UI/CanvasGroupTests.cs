/*
 * Checks how CanvasGroup settings reach the objects below them, and what a canvas loses with its
 * raycaster or its scaler. The tests build a small tree with UiFactory and call Frame so that
 * layout and draw list reflect it. They then tap the middle of the screen and count clicks, or
 * read the recorded vertices.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class CanvasGroupTests : UiTest
{
    /// <summary>
    /// The factors multiply from the outer group down to the image's own colour: 0.5 × 0.6 × 0.5 =
    /// 0.15. When the inner group ignores its parents, the outer 0.5 drops out and 0.6 × 1 = 0.6 is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.6f, false, 0.3f)]
    [InlineData(0.5f, 0.6f, 1f, false, 0.3f)]
    [InlineData(0.5f, 0.6f, 0.5f, false, 0.15f)]
    [InlineData(0.5f, 0.6f, 1f, true, 0.6f)]
    public void Group_alpha_multiplies_down_the_tree_into_the_recorded_vertices(float outer, float inner, float imageAlpha, bool innerIgnoresParents, float drawn)
    {
        var canvas = UiFactory.CreateCanvas();
        var outerRect = UiFactory.CreateRect("Outer", canvas.Transform);
        outerRect.SceneObject.AddComponent<CanvasGroup>().Alpha = outer;
        var innerRect = UiFactory.CreateRect("Inner", outerRect.Transform);
        var innerGroup = innerRect.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = inner;
        innerGroup.IgnoreParentGroups = innerIgnoresParents;
        var image = UiFactory.CreateImage("Image", innerRect.Transform, Color.White.WithAlpha(imageAlpha));
        Frame();

        var command = Assert.Single(canvas.DrawList.CommandsOf(image));
        // A command names its vertices by start and count within the canvas's list, so the slice
        // holds just this image's. Alpha is compared to four decimals because it is a
        // floating-point product.
        foreach (var v in canvas.DrawList.Vertices.Slice(command.First, command.Count)) Assert.Equal(drawn, v.Color.A, 4);
    }

    [Fact]
    public void With_blocks_raycasts_off_clicks_pass_through_to_what_lies_below()
    {
        var canvas = UiFactory.CreateCanvas();
        var below = UiFactory.CreateButton("Below", canvas.Transform, "below", new Vector2(200f, 200f));
        // Created after the button and larger than it, so it lies on top and takes the tap at the
        // middle.
        var cover = UiFactory.CreateImage("Cover", canvas.Transform, Color.Black, new Vector2(400f, 400f));
        var group = cover.SceneObject.AddComponent<CanvasGroup>();
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        Frame();
        var centre = new Vector2(640f, 360f);

        Tap(centre);
        Assert.Equal(0, clicks);
        Assert.Same(cover, Ui.Events.RaycastTop(centre));

        group.BlocksRaycasts = false;
        Frame();
        Tap(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_stops_the_controls_below_from_reacting()
    {
        var canvas = UiFactory.CreateCanvas();
        var panel = UiFactory.CreateRect("Panel", canvas.Transform, new Vector2(300f, 300f));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var button = UiFactory.CreateButton("Button", panel.Transform, "ok");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();

        group.Interactable = false;
        // The button's own Interactable is not touched: the group above puts it in the Disabled
        // state, and Click refuses calls from code as well.
        Tap(new Vector2(640f, 360f));
        Assert.Equal((0, SelectionState.Disabled), (clicks, button.CurrentSelectionState));
        Assert.False(button.Click());

        group.Interactable = true;
        Tap(new Vector2(640f, 360f));
        Assert.Equal(1, clicks);
    }
}

public sealed class RaycasterTests : UiTest
{
    [Fact]
    public void Removing_the_raycaster_or_disabling_the_canvas_stops_clicks_and_removing_the_scaler_keeps_its_factor()
    {
        Camera.ScreenSize = new Vector2(1920f, 1080f);
        var canvas = UiFactory.CreateCanvas();
        var button = UiFactory.CreateButton("Button", canvas.Transform, "ok");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();
        var centre = new Vector2(960f, 540f);

        Tap(centre);
        canvas.Enabled = false;
        Frame();
        Tap(centre);
        canvas.Enabled = true;
        Frame();
        Tap(centre);
        // Three taps, two clicks: the tap sent while the canvas was disabled is lost, not kept
        // until it is enabled again.
        Assert.Equal(2, clicks);

        // The canvas stays enabled here, so the count that remains at 2 is due to the missing
        // raycaster.
        EngineObject.Destroy(canvas.SceneObject.GetComponent<GraphicRaycaster>());
        EngineObject.Destroy(canvas.SceneObject.GetComponent<CanvasScaler>());
        Frame();
        Tap(centre);
        Assert.Equal(2, clicks);
        // The factor was 1.5 at 1920 × 1080. The screen now shrinks, but with the scaler gone
        // nothing recomputes the factor, so it keeps its last value.
        Camera.ScreenSize = new Vector2(1280f, 720f);
        Frame();
        Assert.Equal(1.5f, canvas.ScaleFactor);
    }
}
