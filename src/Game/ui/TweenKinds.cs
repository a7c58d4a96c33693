using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>Tweens the target's local scale from <see cref="From"/> (or where it is) to <see cref="To"/>.</summary>
public sealed class TweenScale : TavriskCustomWrapper
{
    public bool IsStartToFrom { get; set; } = true;
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    public override TweenType GetTweenType() => TweenType.Scale;

    protected override Tween? CreateTween(SceneObject target)
    {
        var t = target.Transform;
        if (IsStartToFrom) From = t.LocalScale;
        t.LocalScale = From;
        return Tweens.To(() => t.LocalScale, v => t.LocalScale = v, To, Duration).SetTarget(target);
    }
}

/// <summary>
/// Tweens a position: the anchored 3D position of a rect transform or the local position (<see cref="IsLocalCood"/>),
/// else the world position.
/// </summary>
public sealed class TweenPosition : TavriskCustomWrapper
{
    public bool IsLocalCood { get; set; } = true;
    public bool IsStartToFrom { get; set; } = true;
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    public override TweenType GetTweenType() => TweenType.Position;

    protected override Tween? CreateTween(SceneObject target)
    {
        var t = target.Transform;
        Func<Vector3> get;
        Action<Vector3> set;
        if (target.GetComponent<RectTransform>() is { } rect && IsLocalCood)
        {
            get = () => rect.AnchoredPosition3D;
            set = v => rect.AnchoredPosition3D = v;
        }
        else if (IsLocalCood)
        {
            get = () => t.LocalPosition;
            set = v => t.LocalPosition = v;
        }
        else
        {
            get = () => t.Position;
            set = v => t.Position = v;
        }
        if (IsStartToFrom) From = get();
        set(From);
        return Tweens.To(get, set, To, Duration).SetTarget(target);
    }
}

/// <summary>Tweens the world rotation (Euler degrees, read values normalised to 0..360) the shortest way.</summary>
public sealed class TweenRotate : TavriskCustomWrapper
{
    public bool IsStartToFrom { get; set; } = true;
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    public override TweenType GetTweenType() => TweenType.Rotate;

    protected override Tween? CreateTween(SceneObject target)
    {
        var t = target.Transform;
        if (IsStartToFrom)
        {
            var e = t.EulerAngles;
            From = new Vector3(Normal(e.X), Normal(e.Y), Normal(e.Z));
        }
        t.Rotation = MathEx.Euler(From);
        return Tweens.To(() => t.Rotation, q => t.Rotation = q, MathEx.Euler(To), Duration).SetTarget(target);
    }

    private static float Normal(float degrees) => ((degrees % 360f) + 360f) % 360f;
}

/// <summary>Tweens the colour of the target's first image, raw image or UI text; fails without one.</summary>
public sealed class TweenColor : TavriskCustomWrapper
{
    public bool IsStartToFrom { get; set; } = true;
    public Color From { get; set; } = Color.White;
    public Color To { get; set; } = Color.White;

    public override TweenType GetTweenType() => TweenType.Color;

    protected override Tween? CreateTween(SceneObject target)
    {
        if (TweenGraphics.First(target) is not { } g) return null;
        if (IsStartToFrom) From = g.Color;
        g.Color = From;
        return Tweens.To(() => g.Color, c => g.Color = c, To, Duration).SetTarget(g);
    }
}

/// <summary>Tweens only the alpha of the target's first image, raw image or UI text; fails without one.</summary>
public sealed class TweenAlhpa : TavriskCustomWrapper
{
    public bool IsStartToFrom { get; set; } = true;
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    public override TweenType GetTweenType() => TweenType.Alhpa;

    protected override Tween? CreateTween(SceneObject target)
    {
        if (TweenGraphics.First(target) is not { } g) return null;
        if (IsStartToFrom) From = g.Color.A;
        g.Color = g.Color with { A = From };
        return Tweens.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, To, Duration).SetTarget(g);
    }
}

/// <summary>Tweens the value of the slider on the target; fails without one.</summary>
public sealed class TweenSlider : TavriskCustomWrapper
{
    private Slider? _targetSlider;

    public bool IsStartToFrom { get; set; } = true;
    public float From { get; set; }
    public float To { get; set; } = 1f;

    public override TweenType GetTweenType() => TweenType.Slider;

    public void SetSlider(float from, float to)
    {
        From = from;
        To = to;
    }

    public void SetSlider(float from, float to, float duration)
    {
        SetSlider(from, to);
        Duration = duration;
    }

    protected override Tween? CreateTween(SceneObject target)
    {
        _targetSlider ??= target.GetComponent<Slider>();
        if (_targetSlider is not { } slider) return null;
        if (IsStartToFrom) From = slider.Value;
        slider.Value = From;
        return Tweens.To(() => slider.Value, v => slider.Value = v, To, Duration).SetTarget(slider);
    }
}

internal static class TweenGraphics
{
    /// <summary>The first image, raw image or label of the object, in that order of kinds.</summary>
    public static Graphic? First(SceneObject target) =>
        (Graphic?)target.GetComponent<Image>() ?? (Graphic?)target.GetComponent<RawImage>() ?? target.GetComponent<Label>();
}
