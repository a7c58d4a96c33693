/*
 * Pins when reordering siblings marks a canvas for redraw: moves that leave the order as it was
 * keep it clean, and one that changes it makes it dirty until the next frame.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class SiblingOrderRedrawTests : UiTest
{
    [Fact]
    public void Only_a_new_sibling_order_redraws_the_canvas()
    {
        // Restacking icons every frame (the minimap does) costs nothing while the order stays.
        var canvas = UiFactory.CreateCanvas();
        var back = UiFactory.CreateImage("Back", canvas.Transform, Color.White, new Vector2(10f, 10f));
        var front = UiFactory.CreateImage("Front", canvas.Transform, Color.Black, new Vector2(10f, 10f));
        Frame();
        Assert.False(canvas.IsDrawDirty);

        back.Transform.SetSiblingIndex(0);
        // Front is already last of two, so an index past the end leaves it there.
        front.Transform.SetSiblingIndex(99);
        Assert.False(canvas.IsDrawDirty);

        front.Transform.SetSiblingIndex(0);
        Assert.True(canvas.IsDrawDirty);
        Frame();
        Assert.Equal(0, front.Transform.GetSiblingIndex());
        Assert.Equal(1, back.Transform.GetSiblingIndex());
    }
}
