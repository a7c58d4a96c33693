namespace Engine;

/// <summary>
/// A camera's part of its target in viewport terms: x and y of the bottom-left corner and the size, each as a share
/// (0..1) of the target's width and height.
/// </summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole target.</summary>
    public static ViewRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>The rectangle kept inside 0..1 with no negative size.</summary>
    public ViewRect Clamped()
    {
        var x0 = Math.Clamp(X, 0f, 1f);
        var y0 = Math.Clamp(Y, 0f, 1f);
        var x1 = Math.Clamp(X + Width, 0f, 1f);
        var y1 = Math.Clamp(Y + Height, 0f, 1f);
        return new ViewRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
