using System.Numerics;

namespace Engine;

/// <summary>Kinds of values a shader property holds.</summary>
public enum ShaderPropertyKind
{
    Float,
    Int,
    Color,
    Vector,
    Matrix,
    Texture,
}

/// <summary>One property value: numbers in <see cref="Vector"/> (a float in x, a colour as r, g, b, a), a matrix, or a texture.</summary>
public readonly record struct ShaderValue(ShaderPropertyKind Kind, Vector4 Vector, Matrix4x4 Matrix, ITexture? Texture)
{
    public float Float => Vector.X;

    public int Int => (int)Vector.X;

    public Color Color => new(Vector.X, Vector.Y, Vector.Z, Vector.W);

    public static ShaderValue Of(float value) => new(ShaderPropertyKind.Float, new Vector4(value, 0, 0, 0), default, null);

    public static ShaderValue Of(int value) => new(ShaderPropertyKind.Int, new Vector4(value, 0, 0, 0), default, null);

    public static ShaderValue Of(Color value) => new(ShaderPropertyKind.Color, new Vector4(value.R, value.G, value.B, value.A), default, null);

    public static ShaderValue Of(Vector4 value) => new(ShaderPropertyKind.Vector, value, default, null);

    public static ShaderValue Of(Matrix4x4 value) => new(ShaderPropertyKind.Matrix, default, value, null);

    public static ShaderValue OfTexture(ITexture? value) => new(ShaderPropertyKind.Texture, default, default, value);
}

/// <summary>
/// Shader values by property name ("_MaskColor", "_DecalTex"…), ordinal and case-sensitive. The one store behind
/// materials, per-renderer property blocks and the global values. Setting a value never allocates once its name is
/// known; reading a missing name answers the kind's default.
/// </summary>
public sealed class ShaderProperties
{
    private readonly Dictionary<string, ShaderValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public bool IsEmpty => _values.Count == 0;

    public void SetFloat(string name, float value) => Set(name, ShaderValue.Of(value));

    public void SetInt(string name, int value) => Set(name, ShaderValue.Of(value));

    public void SetColor(string name, Color value) => Set(name, ShaderValue.Of(value));

    public void SetVector(string name, Vector4 value) => Set(name, ShaderValue.Of(value));

    public void SetMatrix(string name, Matrix4x4 value) => Set(name, ShaderValue.Of(value));

    public void SetTexture(string name, ITexture? value) => Set(name, ShaderValue.OfTexture(value));

    public float GetFloat(string name) => TryGet(name, out var v) ? v.Float : 0f;

    public int GetInt(string name) => TryGet(name, out var v) ? v.Int : 0;

    public Color GetColor(string name) => TryGet(name, out var v) ? v.Color : default;

    public Vector4 GetVector(string name) => TryGet(name, out var v) ? v.Vector : default;

    public Matrix4x4 GetMatrix(string name) => TryGet(name, out var v) ? v.Matrix : Matrix4x4.Identity;

    public ITexture? GetTexture(string name) => TryGet(name, out var v) ? v.Texture : null;

    /// <summary>True when a value was set under <paramref name="name"/>.</summary>
    public bool Contains(string name) => _values.ContainsKey(name);

    public bool TryGet(string name, out ShaderValue value) => _values.TryGetValue(name, out value);

    public bool Remove(string name) => _values.Remove(name);

    public void Clear() => _values.Clear();

    /// <summary>Makes room for <paramref name="count"/> values, so that setting or copying that many allocates nothing.</summary>
    public void EnsureCapacity(int count) => _values.EnsureCapacity(count);

    /// <summary>Replaces every value with those of <paramref name="other"/>.</summary>
    public void CopyFrom(ShaderProperties other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        _values.Clear();
        foreach (var (name, value) in other._values) _values[name] = value;
    }

    public Dictionary<string, ShaderValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    private void Set(string name, ShaderValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _values[name] = value;
    }
}
