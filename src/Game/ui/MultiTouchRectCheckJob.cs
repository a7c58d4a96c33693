using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// The rectangle test of every current touch: for each position in order and each rectangle in order, with the inside
/// rule of <see cref="MultiButtonRectCheckJob.Inside"/>; a hit sets <see cref="TouchHit"/> and ends the scan of that
/// touch's rectangles. A self-contained unit of work over plain buffers; run at once on the main thread.
/// </summary>
public struct MultiTouchRectCheckJob
{
    public UiRect[] WorldRects;
    public int RectCount;
    public Vector2[] TouchPositions;
    public int TouchCount;
    public bool TouchHit;

    public void Execute()
    {
        for (int t = 0; t < TouchCount; t++)
        {
            var p = TouchPositions[t];
            for (int i = 0; i < RectCount; i++)
            {
                if (!MultiButtonRectCheckJob.Inside(WorldRects[i], p)) continue;
                TouchHit = true;
                break;
            }
        }
    }
}
