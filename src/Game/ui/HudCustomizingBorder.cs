using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// A frame drawn around a HUD element in the layout editor: its scale follows <see cref="Curve"/> over
/// <see cref="Length"/> seconds times a target scale after each <see cref="Play"/>; idle while its start time is 0.
/// Main thread only.
/// </summary>
public sealed class HudCustomizingBorder
{
    public RectTransform? Rect { get; set; }

    public KeyframeCurve Curve { get; set; } = KeyframeCurve.Constant(1f);

    /// <summary>Seconds the curve takes.</summary>
    public float Length { get; set; } = 0.2f;

    public float StartTime { get; private set; }

    public Vector3 TargetScale { get; private set; }

    public bool IsPlaying => StartTime != 0f;

    /// <summary>Shows the frame at a rectangle (world position, size, pivot) and starts the curve towards <paramref name="target"/>.</summary>
    public void Play(Vector3 position, Vector2 size, Vector2 pivot, Vector3 startScale, Vector3 target, float now)
    {
        if (Rect is null) return;
        Rect.SceneObject.SetActive(true);
        Rect.Pivot = pivot;
        Rect.SizeDelta = size;
        MoveTo(position);
        Rect.LocalScale = startScale;
        TargetScale = target;
        StartTime = MathF.Max(now, 1e-6f);
    }

    /// <summary>Places the frame's pivot at a world position; kept through later layout passes (the anchored position moves too).</summary>
    public void MoveTo(Vector3 position)
    {
        if (Rect is null) return;
        Rect.EnsureLaidOut();
        var before = Rect.Transform.LocalPosition;
        Rect.Transform.Position = position;
        var after = Rect.Transform.LocalPosition;
        Rect.AnchoredPosition += new Vector2(after.X - before.X, after.Y - before.Y);
    }

    /// <summary>One frame: scale = curve(t / length) × target while running; at the end curve(1) × target, then idle.</summary>
    public void Update(float now)
    {
        if (StartTime == 0f || Rect is null) return;
        float t = now - StartTime;
        if (t < Length)
        {
            Rect.LocalScale = Curve.Evaluate(t / Length) * TargetScale;
            return;
        }
        Rect.LocalScale = Curve.Evaluate(1f) * TargetScale;
        StartTime = 0f;
        TargetScale = Vector3.Zero;
    }

    /// <summary>A running curve ends at <paramref name="target"/> instead (the element was resized while the frame played).</summary>
    public void Retarget(Vector3 target)
    {
        if (StartTime != 0f) TargetScale = target;
    }

    public void Hide()
    {
        StartTime = 0f;
        TargetScale = Vector3.Zero;
        Rect?.SceneObject.SetActive(false);
    }
}
