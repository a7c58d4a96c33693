using System.Numerics;

namespace Engine;

/// <summary>What a clip does when its time passes its length.</summary>
public enum AnimationWrapMode
{
    /// <summary>Plays once: the end pose is written and the clip stops (and rewinds).</summary>
    Once,

    /// <summary>Starts again from the beginning; never stops by itself.</summary>
    Loop,

    /// <summary>Runs forwards, then backwards, and so on; never stops by itself.</summary>
    PingPong,

    /// <summary>Holds the end pose and goes on playing until stopped.</summary>
    ClampForever,
}

/// <summary>A value of an object that a clip curve drives.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalEulerX,
    LocalEulerY,
    LocalEulerZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>The object's own active flag: on at 0.5 and above.</summary>
    Active,

    /// <summary>A component property registered with <see cref="AnimatedProperties"/>, named by its key.</summary>
    Registered,
}

/// <summary>
/// A named piece of animation: a length in seconds, a frame rate, a wrap mode, curves that each drive one value of
/// the animated object ("" as path) or of a descendant named by a path ("Arm/Hand"), and events at times. A clip
/// without curves is a pure timer (a fade or a pause that other code follows through
/// <see cref="ClipAnimation.IsPlaying"/>). Clips are shared data: one clip can sit in many animation components.
/// Change clips on the main thread only.
/// </summary>
public sealed class AnimationClip
{
    private static readonly string[] Names =
    [
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localEuler.x", "localEuler.y", "localEuler.z",
        "localScale.x", "localScale.y", "localScale.z",
        "active",
    ];

    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;
    private float _frameRate = 30f;

    public AnimationClip(string name, float length = 0f, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        Name = name ?? string.Empty;
        Length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; set; }

    /// <summary>Length in seconds (never negative; NaN counts as 0). Adding a curve that runs longer lengthens the clip.</summary>
    public float Length
    {
        get => _length;
        set => _length = value > 0f ? value : 0f;
    }

    /// <summary>Frames per second the clip was authored at (default 30; values at or below 0 are refused).</summary>
    public float FrameRate
    {
        get => _frameRate;
        set { if (value > 0f && float.IsFinite(value)) _frameRate = value; }
    }

    /// <summary>The wrap mode new states of this clip start with.</summary>
    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>Grows whenever curves change, so players know to bind again.</summary>
    internal int Version { get; private set; }

    /// <summary>Number of curves.</summary>
    public int CurveCount => _curves.Count;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>
    /// Sets the curve driving <paramref name="property"/> of the object at <paramref name="path"/> (relative to the
    /// animated object, "" for itself), replacing an earlier one for the same pair.
    /// </summary>
    public void SetCurve(string path, AnimatedProperty property, KeyframeCurve curve)
    {
        if (property == AnimatedProperty.Registered) throw new ArgumentException("Registered properties are set by their key.", nameof(property));
        Put(new ClipCurve(path ?? string.Empty, property, null, curve ?? throw new ArgumentNullException(nameof(curve))));
    }

    /// <summary>
    /// Sets the curve driving the property named <paramref name="propertyName"/>: a built-in name
    /// ("localPosition.x", "localEuler.y", "localScale.z", "active") or a key registered with
    /// <see cref="AnimatedProperties"/> (it may be registered later; until then the curve writes nothing).
    /// </summary>
    public void SetCurve(string path, string propertyName, KeyframeCurve curve)
    {
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        ArgumentNullException.ThrowIfNull(curve);
        if (TryParseProperty(propertyName, out var builtIn)) SetCurve(path, builtIn, curve);
        else Put(new ClipCurve(path ?? string.Empty, AnimatedProperty.Registered, propertyName, curve));
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves()
    {
        _curves.Clear();
        Version++;
    }

    /// <summary>Adds an event, kept in time order (events of one time keep their add order).</summary>
    public AnimationEvent AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return e;
    }

    /// <summary>Adds an event at frame <paramref name="frame"/> of <see cref="FrameRate"/>.</summary>
    public AnimationEvent AddEventAtFrame(int frame, string functionName, string? stringParameter = null, float floatParameter = 0f, int intParameter = 0) =>
        AddEvent(new AnimationEvent(frame / FrameRate, functionName, stringParameter, floatParameter, intParameter));

    /// <summary>Replaces every event.</summary>
    public void SetEvents(IEnumerable<AnimationEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var list = events.ToList();
        _events.Clear();
        foreach (var e in list) AddEvent(e);
    }

    /// <summary>
    /// Writes the pose of time <paramref name="time"/> (seconds from the clip start, not wrapped) to
    /// <paramref name="root"/> and the descendants the curves name. Missing descendants are skipped. Values no curve
    /// drives stay as they are. Events do not fire.
    /// </summary>
    public void Sample(Transform root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        for (int i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            var target = c.Path.Length == 0 ? root : root.Find(c.Path);
            if (target is null || !EngineObject.Exists(target)) continue;
            Component? component = null;
            if (c.Property == AnimatedProperty.Registered)
            {
                var access = c.Access;
                if (access is null) continue;
                component = target.SceneObject.GetComponent(access.ComponentType);
                if (component is null) continue;
            }
            Write(target, c, component, c.Curve.Evaluate(time));
        }
    }

    /// <summary>Writes <paramref name="v"/> to the value <paramref name="curve"/> names on <paramref name="target"/>.</summary>
    internal static void Write(Transform target, ClipCurve curve, Component? component, float v)
    {
        if (!float.IsFinite(v)) return;
        switch (curve.Property)
        {
            case AnimatedProperty.LocalPositionX: target.LocalPosition = With(target.LocalPosition, 0, v); break;
            case AnimatedProperty.LocalPositionY: target.LocalPosition = With(target.LocalPosition, 1, v); break;
            case AnimatedProperty.LocalPositionZ: target.LocalPosition = With(target.LocalPosition, 2, v); break;
            case AnimatedProperty.LocalEulerX: target.LocalEulerAngles = With(target.LocalEulerAngles, 0, v); break;
            case AnimatedProperty.LocalEulerY: target.LocalEulerAngles = With(target.LocalEulerAngles, 1, v); break;
            case AnimatedProperty.LocalEulerZ: target.LocalEulerAngles = With(target.LocalEulerAngles, 2, v); break;
            case AnimatedProperty.LocalScaleX: target.LocalScale = With(target.LocalScale, 0, v); break;
            case AnimatedProperty.LocalScaleY: target.LocalScale = With(target.LocalScale, 1, v); break;
            case AnimatedProperty.LocalScaleZ: target.LocalScale = With(target.LocalScale, 2, v); break;
            case AnimatedProperty.Active: target.SceneObject.SetActive(v >= 0.5f); break;
            case AnimatedProperty.Registered:
                if (component is not null && !component.IsDestroyed) curve.Access?.Set(component, v);
                break;
        }
    }

    /// <summary>The value <paramref name="curve"/> names, as it is now.</summary>
    internal static float Read(Transform target, ClipCurve curve, Component? component) => curve.Property switch
    {
        AnimatedProperty.LocalPositionX => target.LocalPosition.X,
        AnimatedProperty.LocalPositionY => target.LocalPosition.Y,
        AnimatedProperty.LocalPositionZ => target.LocalPosition.Z,
        AnimatedProperty.LocalEulerX => target.LocalEulerAngles.X,
        AnimatedProperty.LocalEulerY => target.LocalEulerAngles.Y,
        AnimatedProperty.LocalEulerZ => target.LocalEulerAngles.Z,
        AnimatedProperty.LocalScaleX => target.LocalScale.X,
        AnimatedProperty.LocalScaleY => target.LocalScale.Y,
        AnimatedProperty.LocalScaleZ => target.LocalScale.Z,
        AnimatedProperty.Active => target.SceneObject.ActiveSelf ? 1f : 0f,
        _ => component is not null && !component.IsDestroyed && curve.Access is { } a ? a.Get(component) : 0f,
    };

    /// <summary>The built-in property of a clip-file name ("localPosition.x"…, "active"), any letter case.</summary>
    public static bool TryParseProperty(string name, out AnimatedProperty property)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                property = (AnimatedProperty)i;
                return true;
            }
        }
        property = default;
        return false;
    }

    /// <summary>The clip-file name of a built-in property.</summary>
    public static string PropertyName(AnimatedProperty property) =>
        (uint)property < (uint)Names.Length ? Names[(int)property] : property.ToString();

    private void Put(ClipCurve curve)
    {
        Version++;
        for (int i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            if (c.Path == curve.Path && c.Property == curve.Property && string.Equals(c.Key, curve.Key, StringComparison.OrdinalIgnoreCase))
            {
                _curves[i] = curve;
                GrowTo(curve.Curve);
                return;
            }
        }
        _curves.Add(curve);
        GrowTo(curve.Curve);
    }

    private void GrowTo(KeyframeCurve curve)
    {
        if (curve.Length > 0 && curve[curve.Length - 1].Time > _length) _length = curve[curve.Length - 1].Time;
    }

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    public override string ToString() => Name;
}
