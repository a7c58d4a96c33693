using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// The rectangle test of one touch position: over <see cref="WorldRects"/> in order, a position is inside when
/// x ≤ px &lt; x + width and y ≤ py &lt; y + height (left and bottom edges in, right and top edges out); the first hit
/// sets <see cref="TouchHit"/> and ends the test. A self-contained unit of work over plain buffers; run at once on the
/// main thread.
/// </summary>
public struct MultiButtonRectCheckJob
{
    public UiRect[] WorldRects;
    public int RectCount;
    public Vector2 TouchPosition;
    public bool TouchHit;

    public void Execute()
    {
        for (int i = 0; i < RectCount; i++)
        {
            if (!Inside(WorldRects[i], TouchPosition)) continue;
            TouchHit = true;
            return;
        }
    }

    /// <summary>The inside rule shared by both tests: left and bottom edges included, right and top edges excluded.</summary>
    public static bool Inside(in UiRect rect, Vector2 p) =>
        rect.X <= p.X && p.X < rect.X + rect.Width && rect.Y <= p.Y && p.Y < rect.Y + rect.Height;
}
