/*
 * Checks that a pivot change alone, with size and anchored position kept, reaches the drawn
 * vertices.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class PivotRedrawTests : UiTest
{
    [Fact]
    public void A_new_pivot_moves_the_drawn_picture_with_the_rectangle()
    {
        var canvas = UiFactory.CreateCanvas();
        var image = UiFactory.CreateImage("Picture", canvas.Transform, Color.White, new Vector2(100f, 100f));
        Frame();
        float before = MinX(canvas.DrawList.Vertices);
        image.RectTransform.Pivot = new Vector2(0f, 0.5f); // same size, the picture now starts at the anchor
        Frame();
        float after = MinX(canvas.DrawList.Vertices);
        // The left edge was half the width, 50, left of the anchor and now lies on it.
        Assert.Equal(before + 50f, after, 3);
    }

    /// <summary>
    /// The canvas holds one image, so the smallest x is its left edge.
    /// </summary>
    private static float MinX(ReadOnlySpan<UiVertex> vertices)
    {
        float min = float.MaxValue;
        foreach (var v in vertices) min = MathF.Min(min, v.Position.X);
        return min;
    }
}
