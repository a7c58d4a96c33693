using System.Numerics;

namespace Engine;

/// <summary>
/// Makes and finds tweens of the current runtime. A new tween plays at once (from the next tween slot of the frame
/// loop). Other modules add their own shortcuts over <see cref="To(Func{float}, Action{float}, float, float)"/> and its
/// overloads, as <see cref="TransformTweens"/> does for transforms.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of tweens whose ease is <see cref="Ease.Unset"/>.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static TweenSystem System => EngineRuntime.Current.Tweens;

    /// <summary>Live top-level tweens.</summary>
    public static int ActiveCount => System.ActiveCount;

    /// <summary>
    /// Makes <paramref name="count"/> tweens of kind <typeparamref name="T"/> ahead in the current runtime's pool (at a
    /// load), so that the first ones a scene plays take a made one instead of making it in their frame.
    /// </summary>
    public static void Reserve<T>(int count) where T : Tween, new() => System.Reserve<T>(count);

    public static FloatTween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make<FloatTween, float, FloatMath>(getter, setter, end, duration);

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make<Vector2Tween, Vector2, Vector2Math>(getter, setter, end, duration);

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make<Vector3Tween, Vector3, Vector3Math>(getter, setter, end, duration);

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make<ColorTween, Color, ColorMath>(getter, setter, end, duration);

    /// <summary>A rotation tween; it turns the shortest way.</summary>
    public static RotationTween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Make<RotationTween, Quaternion, RotationMath>(getter, setter, end, duration);

    /// <summary>An empty sequence (see <see cref="Engine.Sequence"/>).</summary>
    public static Sequence Sequence() => System.Rent<Sequence>();

    /// <summary>Targets <paramref name="tween"/> at <paramref name="target"/> (so it dies with it) and hands it back typed.</summary>
    internal static T Bind<T>(T tween, EngineObject target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; answers how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return System.ForEach(targetOrId, complete ? KillCompleting : KillPlain);
    }

    /// <summary>Kills every tween; answers how many.</summary>
    public static int KillAll(bool complete = false) => System.ForEach(null, complete ? KillCompleting : KillPlain);

    /// <summary>Pauses the tweens whose target or id is <paramref name="targetOrId"/>.</summary>
    public static int Pause(object targetOrId) => System.ForEach(targetOrId, PauseOne);

    /// <summary>Resumes the tweens whose target or id is <paramref name="targetOrId"/>.</summary>
    public static int Play(object targetOrId) => System.ForEach(targetOrId, PlayOne);

    private static readonly Action<Tween> KillPlain = t => t.Kill();
    private static readonly Action<Tween> KillCompleting = t => t.Kill(complete: true);
    private static readonly Action<Tween> PauseOne = t => t.Pause();
    private static readonly Action<Tween> PlayOne = t => t.Play();

    private static TTween Make<TTween, T, TMath>(Func<T> getter, Action<T> setter, T end, float duration)
        where TTween : ValueTween<T, TMath>, new()
        where TMath : ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = System.Rent<TTween>();
        t.Setup(getter, setter, end, duration);
        return t;
    }
}
