namespace Engine;

/// <summary>Where content sits in a rectangle (text alignment, a layout group's child alignment).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Fractions of a <see cref="TextAnchor"/>: x from the left (0, 0.5, 1), y from the top (0, 0.5, 1).</summary>
public static class TextAnchors
{
    public static float X(TextAnchor a) => (int)a % 3 * 0.5f;

    public static float FromTop(TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>Padding inside a rectangle, in canvas units.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}
