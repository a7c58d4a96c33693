using System.Numerics;

namespace Engine;

/// <summary>Tween shortcuts for transforms. Each tween targets the transform, so it dies with its object.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Vector3Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.Bind(Tweens.To(() => t.Position, v => t.Position = v, end, duration), t);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Vector3Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.Bind(Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Vector3Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.Bind(Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    /// <summary>Turns the world rotation to <paramref name="end"/> the shortest way.</summary>
    public static RotationTween TweenRotation(this Transform t, Quaternion end, float duration) =>
        Tweens.Bind(Tweens.To(() => t.Rotation, v => t.Rotation = v, end, duration), t);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endDegrees"/> the shortest way.</summary>
    public static RotationTween TweenRotation(this Transform t, Vector3 endDegrees, float duration) =>
        TweenRotation(t, MathEx.Euler(endDegrees), duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> the shortest way.</summary>
    public static RotationTween TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Tweens.Bind(Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration), t);
}
