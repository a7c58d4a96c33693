using System.Numerics;

namespace Engine;

/// <summary>
/// A named piece of animation: a length in seconds, a wrap mode and any number of curves, each driving one pose
/// value of the animated object ("" as path) or of a descendant named by a path ("Arm/Hand"). A clip without
/// curves is a pure timer (a fade or a pause that other code follows through <see cref="ClipAnimation.IsPlaying"/>).
/// Clips are shared data: one clip can sit in many <see cref="ClipAnimation"/> components.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Binding> _bindings = new();
    private float _length;

    private readonly record struct Binding(string Path, AnimatedProperty Property, KeyframeCurve Curve);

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

    /// <summary>The wrap mode new states of this clip start with.</summary>
    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>Number of curves.</summary>
    public int CurveCount => _bindings.Count;

    /// <summary>
    /// Sets the curve driving <paramref name="property"/> of the object at <paramref name="path"/> (relative to the
    /// animated object, "" for itself), replacing an earlier one for the same pair.
    /// </summary>
    public void SetCurve(string path, AnimatedProperty property, KeyframeCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        path ??= string.Empty;
        for (int i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].Path == path && _bindings[i].Property == property)
            {
                _bindings[i] = new Binding(path, property, curve);
                GrowTo(curve);
                return;
            }
        }
        _bindings.Add(new Binding(path, property, curve));
        GrowTo(curve);
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves() => _bindings.Clear();

    private void GrowTo(KeyframeCurve curve)
    {
        if (curve.Length > 0 && curve[curve.Length - 1].Time > _length) _length = curve[curve.Length - 1].Time;
    }

    /// <summary>
    /// Writes the pose of time <paramref name="time"/> (seconds from the clip start, not wrapped) to
    /// <paramref name="root"/> and the descendants the curves name. Missing descendants are skipped. Values no curve
    /// drives stay as they are.
    /// </summary>
    public void Sample(Transform root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            var target = b.Path.Length == 0 ? root : root.Find(b.Path);
            if (target is null || !EngineObject.Exists(target)) continue;
            float v = b.Curve.Evaluate(time);
            if (!float.IsFinite(v)) continue;
            switch (b.Property)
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
            }
        }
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
