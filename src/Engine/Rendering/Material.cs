using System.Numerics;

namespace Engine;

/// <summary>
/// How a mesh is drawn: one of the engine's shaders (<see cref="Shader"/>, by default the lit one) with property
/// values by name. <see cref="Color"/> is "_Color" and <see cref="MainTexture"/> is "_MainTex"; the main texture may
/// instead be an image file named by <see cref="TextureAddress"/> under <see cref="Assets.Root"/>.
/// A material is shared by every renderer that uses it; <see cref="MeshRenderer.Material"/> gives a renderer its own
/// copy, and property blocks override values per renderer without copying.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private Shader _shader = Engine.Shader.Default;

    public Material(Color color, string name = "Material")
    {
        Name = name;
        Color = color;
    }

    public Material(Texture texture, string name = "Material")
        : this(Color.White, name) => MainTexture = texture;

    /// <summary>A material of the named shader; an unknown name falls back to the lit shader with an error logged.</summary>
    public Material(string shaderName, string name = "Material")
        : this(Color.White, name) => ShaderName = shaderName;

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? Engine.Shader.Default;
    }

    /// <summary>The shader by name; an unknown name keeps the current shader and logs an error.</summary>
    public string ShaderName
    {
        get => _shader.Name;
        set
        {
            if (Engine.Shader.Find(value) is { } found) _shader = found;
            else Log.Error($"Material '{Name}': there is no shader '{value}'; it keeps '{_shader.Name}'.");
        }
    }

    /// <summary>Every value set on this material.</summary>
    public ShaderProperties Properties { get; private set; } = new();

    public Color Color
    {
        get => Properties.TryGet(ColorProperty, out var v) ? v.Color : Color.White;
        set => Properties.SetColor(ColorProperty, value);
    }

    /// <summary>The main texture, of any kind (a render texture too).</summary>
    public ITexture? MainTexture
    {
        get => Properties.GetTexture(MainTextureProperty);
        set => Properties.SetTexture(MainTextureProperty, value);
    }

    /// <summary>The main texture when it is a readable one; wins over <see cref="TextureAddress"/>.</summary>
    public Texture? Texture
    {
        get => MainTexture as Texture;
        set => MainTexture = value;
    }

    /// <summary>An image file (PNG and the like) under the asset folder, with or without its extension.</summary>
    public string? TextureAddress { get; set; }

    /// <summary>Tiling: texture coordinates are multiplied by this before sampling.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Drawn in its own colour, without light or shade (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both sides of each triangle are drawn.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// True when drawn after opaque geometry, far to near: a blending shader, or a see-through colour.
    /// </summary>
    public bool IsTransparent => _shader.Blend != ShaderBlend.Opaque || Color.A < 0.999f;

    /// <summary>Whether the material's shader reads a property of this name.</summary>
    public bool HasProperty(string name) => _shader.HasProperty(name);

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);

    public void SetInt(string name, int value) => Properties.SetInt(name, value);

    public void SetColor(string name, Color value) => Properties.SetColor(name, value);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);

    public void SetMatrix(string name, Matrix4x4 value) => Properties.SetMatrix(name, value);

    public void SetTexture(string name, ITexture? value) => Properties.SetTexture(name, value);

    /// <summary>The value set on the material, else the shader's default for it, else 0.</summary>
    public float GetFloat(string name) => Get(name).Float;

    public int GetInt(string name) => Get(name).Int;

    public Color GetColor(string name) => Get(name).Color;

    public Vector4 GetVector(string name) => Get(name).Vector;

    public Matrix4x4 GetMatrix(string name) => Properties.TryGet(name, out var v) ? v.Matrix : Matrix4x4.Identity;

    public ITexture? GetTexture(string name) => Properties.GetTexture(name);

    /// <summary>A copy with its own property values.</summary>
    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy.Properties = new ShaderProperties();
        copy.Properties.CopyFrom(Properties);
        return copy;
    }

    private ShaderValue Get(string name)
    {
        if (Properties.TryGet(name, out var v)) return v;
        var i = _shader.IndexOf(name);
        return i >= 0 ? new ShaderValue(_shader.Properties[i].Kind, _shader.Properties[i].Default, default, null) : default;
    }
}
