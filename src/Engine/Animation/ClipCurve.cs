namespace Engine;

/// <summary>One curve of a clip: which value of which object it drives.</summary>
public sealed class ClipCurve
{
    private AnimatedProperties.PropertyAccess? _access;
    private bool _accessLooked;

    internal ClipCurve(string path, AnimatedProperty property, string? key, KeyframeCurve curve)
    {
        Path = path;
        Property = property;
        Key = key;
        Curve = curve;
    }

    /// <summary>Path from the animated object ("" for itself, "Arm/Hand" below it).</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    /// <summary>The registered property key when <see cref="Property"/> is <see cref="AnimatedProperty.Registered"/>.</summary>
    public string? Key { get; }

    public KeyframeCurve Curve { get; }

    /// <summary>The property name as clip files write it ("localPosition.x", "active", or the registered key).</summary>
    public string PropertyName => Key ?? AnimationClip.PropertyName(Property);

    /// <summary>The registration of a registered property, looked up once it is first needed; null when unknown.</summary>
    internal AnimatedProperties.PropertyAccess? Access
    {
        get
        {
            if (!_accessLooked && Key is not null)
            {
                _access = AnimatedProperties.Find(Key);
                _accessLooked = _access is not null;
            }
            return _access;
        }
    }
}
