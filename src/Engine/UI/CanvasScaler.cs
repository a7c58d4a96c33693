using System.Numerics;

namespace Engine;

/// <summary>How a <see cref="CanvasScaler"/> picks its canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The scale factor as set in <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>From the screen against <see cref="CanvasScaler.ReferenceResolution"/>, matching width or height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets the scale factor of the root canvas on its object each interface update. With a reference resolution the
/// factor is 2^lerp(log2(screen w / ref w), log2(screen h / ref h), match): match 0 follows the width, 1 the height.
/// Removing the scaler leaves the last factor in place.
/// </summary>
public sealed class CanvasScaler : UiElement
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the interface was designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0: match the width, 1: match the height, between: a blend in log space.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The scale factor for <paramref name="screen"/> under the current settings.</summary>
    public float FactorFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    internal void Apply(Vector2 screen)
    {
        if (!IsActiveAndEnabled || SceneObject.GetComponent<Canvas>() is not { } canvas || !canvas.IsRootCanvas) return;
        canvas.ScaleFactor = FactorFor(screen);
    }
}
