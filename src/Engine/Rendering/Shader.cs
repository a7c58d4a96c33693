using System.Numerics;

namespace Engine;

/// <summary>How a shader's output meets what is already in the target.</summary>
public enum ShaderBlend
{
    /// <summary>Replaces it (drawn first, near to far as listed).</summary>
    Opaque,

    /// <summary>Mixed by alpha (drawn after opaque geometry, far to near).</summary>
    Alpha,

    /// <summary>Added to it (drawn with the see-through ones).</summary>
    Additive,
}

/// <summary>
/// One property a shader reads: its name, kind and value when neither renderer, material nor globals set it (for a
/// texture: the colour of the one-pixel image drawn in its place, white or clear).
/// </summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind, Vector4 Default = default);

/// <summary>
/// One of the engine's own shaders, by name ("Engine/Lit"…), with the properties it reads. Lit shades a texture times
/// "_Color", tinted by "_MaskColor" where "_MaskTex" is bright, under "_DecalTex" by its alpha; Reflection mixes in
/// "_ReflectionTex" at the screen position (a mirror camera's image); DecalProjection draws a mesh laid out by its
/// texture coordinates (so a camera into a render texture paints the mesh's own texture) with "_DecalTex" projected
/// through "_ProjMatrix" (world to the decal's clip space); Blit and RadialBlur are full-screen passes. The desktop backend holds
/// the GLSL 330 code for each name. For every draw a property takes the first value found in the renderer's property
/// block, then the material, then the global values (<see cref="SetGlobalFloat"/>…), else its default.
/// </summary>
public sealed class Shader
{
    public const string Lit = "Engine/Lit";
    public const string Unlit = "Engine/Unlit";
    public const string Transparent = "Engine/Transparent";
    public const string Additive = "Engine/Additive";
    public const string Reflection = "Engine/Reflection";
    public const string DecalProjection = "Engine/DecalProjection";
    public const string Blit = "Engine/Blit";
    public const string RadialBlur = "Engine/RadialBlur";

    /// <summary>A procedural sky for <see cref="RenderSettings.Skybox"/> (see <see cref="SkyLook"/>); on a mesh it draws the gradient and sun seen from the eye.</summary>
    public const string Skybox = "Engine/Skybox";

    /// <summary>The pass tag of the shaders that draw lit scene objects (and of the see-through and special ones).</summary>
    public const string PassForward = "Forward";

    /// <summary>The pass tag of the plain unlit scene shader.</summary>
    public const string PassUnlit = "Unlit";

    /// <summary>The pass tag of the full-screen shaders (blits, post effects), which no scene object is drawn with.</summary>
    public const string PassScreen = "Screen";

    private static readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);
    private static readonly Vector4 White = Vector4.One;

    static Shader()
    {
        var common = new[]
        {
            new ShaderProperty("_Color", ShaderPropertyKind.Color, White),
            new ShaderProperty("_MainTex", ShaderPropertyKind.Texture, White),
        };
        var dissolve = new[]
        {
            new ShaderProperty("_DissolveTarget", ShaderPropertyKind.Vector),
            new ShaderProperty("_DissolveRadius", ShaderPropertyKind.Float),
        };
        Add(new Shader(Lit, ShaderBlend.Opaque,
        [
            .. common,
            new ShaderProperty("_MaskColor", ShaderPropertyKind.Color, White),
            new ShaderProperty("_MaskTex", ShaderPropertyKind.Texture, White),
            new ShaderProperty("_DecalTex", ShaderPropertyKind.Texture),
            new ShaderProperty("_BumpMap", ShaderPropertyKind.Texture),
            new ShaderProperty("_SpecMap", ShaderPropertyKind.Texture),
            new ShaderProperty("_EmissionColor", ShaderPropertyKind.Color),
            new ShaderProperty("_EffectIntensity", ShaderPropertyKind.Float),
            new ShaderProperty("_Intensity", ShaderPropertyKind.Float, new Vector4(1, 0, 0, 0)),
            .. dissolve,
        ]));
        Add(new Shader(Unlit, ShaderBlend.Opaque, [.. common, .. dissolve]));
        Add(new Shader(Transparent, ShaderBlend.Alpha, [.. common, .. dissolve]));
        Add(new Shader(Additive, ShaderBlend.Additive, [.. common, new ShaderProperty("_Intensity", ShaderPropertyKind.Float, new Vector4(1, 0, 0, 0))]));
        Add(new Shader(Reflection, ShaderBlend.Opaque,
        [
            .. common,
            new ShaderProperty("_ReflectionTex", ShaderPropertyKind.Texture),
            new ShaderProperty("_Intensity", ShaderPropertyKind.Float, new Vector4(0.5f, 0, 0, 0)),
        ]));
        Add(new Shader(DecalProjection, ShaderBlend.Alpha,
        [
            new ShaderProperty("_Color", ShaderPropertyKind.Color, White),
            new ShaderProperty("_DecalTex", ShaderPropertyKind.Texture),
            new ShaderProperty("_ProjMatrix", ShaderPropertyKind.Matrix),
        ]));
        Add(new Shader(Blit, ShaderBlend.Alpha, common));
        Add(new Shader(RadialBlur, ShaderBlend.Opaque,
        [
            .. common,
            new ShaderProperty("_Amount", ShaderPropertyKind.Float),
            new ShaderProperty("_Center", ShaderPropertyKind.Vector, new Vector4(0.5f, 0.5f, 0, 0)),
        ]));
        Add(new Shader(Skybox, ShaderBlend.Opaque,
        [
            new ShaderProperty(SkyLook.TopProperty, ShaderPropertyKind.Color, new Vector4(0.30f, 0.52f, 0.86f, 1f)),
            new ShaderProperty(SkyLook.HorizonProperty, ShaderPropertyKind.Color, new Vector4(0.72f, 0.83f, 0.93f, 1f)),
            new ShaderProperty(SkyLook.GroundProperty, ShaderPropertyKind.Color, new Vector4(0.45f, 0.50f, 0.55f, 1f)),
            new ShaderProperty(SkyLook.SunDirectionProperty, ShaderPropertyKind.Vector),
            new ShaderProperty(SkyLook.SunColorProperty, ShaderPropertyKind.Color, White),
            new ShaderProperty(SkyLook.SunSizeProperty, ShaderPropertyKind.Float),
            new ShaderProperty(SkyLook.StarsProperty, ShaderPropertyKind.Float),
        ]));
    }

    private Shader(string name, ShaderBlend blend, ShaderProperty[] properties)
    {
        Name = name;
        Blend = blend;
        Properties = properties;
        PassTag = name switch
        {
            Unlit => PassUnlit,
            Blit or RadialBlur or Skybox => PassScreen,
            _ => PassForward,
        };
        var slot = 0;
        TextureSlots = new int[properties.Length];
        for (var i = 0; i < properties.Length; i++) TextureSlots[i] = properties[i].Kind == ShaderPropertyKind.Texture ? slot++ : -1;
        TextureCount = slot;
    }

    public string Name { get; }

    public ShaderBlend Blend { get; }

    /// <summary>Which kind of pass draws with it (<see cref="PassForward"/>, <see cref="PassUnlit"/>, <see cref="PassScreen"/>): pipeline passes pick objects by it.</summary>
    public string PassTag { get; }

    /// <summary>The properties it reads, in a fixed order; textures take sampler slots in this order.</summary>
    public IReadOnlyList<ShaderProperty> Properties { get; }

    /// <summary>Per property: its texture slot, or −1 for non-textures.</summary>
    internal int[] TextureSlots { get; }

    public int TextureCount { get; }

    /// <summary>Values every draw sees unless its material or property block sets them.</summary>
    public static ShaderProperties Globals => RuntimeServices.Of<GlobalValues>().Values;

    /// <summary>Every known shader name.</summary>
    public static IEnumerable<string> Names => _byName.Keys;

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The lit shader, the default of every material.</summary>
    public static Shader Default => _byName[Lit];

    /// <summary>Whether the shader reads a property of this name.</summary>
    public bool HasProperty(string name) => IndexOf(name) >= 0;

    public int IndexOf(string name)
    {
        var props = (ShaderProperty[])Properties;
        for (var i = 0; i < props.Length; i++)
        {
            if (string.Equals(props[i].Name, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(name, value);

    public static void SetGlobalInt(string name, int value) => Globals.SetInt(name, value);

    public static void SetGlobalColor(string name, Color value) => Globals.SetColor(name, value);

    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(name, value);

    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Globals.SetMatrix(name, value);

    public static void SetGlobalTexture(string name, ITexture? value) => Globals.SetTexture(name, value);

    /// <summary>
    /// The value a draw with <paramref name="material"/> and <paramref name="block"/> sees for property
    /// <paramref name="index"/> of this shader: block, then material, then globals, then the default.
    /// </summary>
    public ShaderValue Resolve(int index, Material material, ShaderProperties? block)
    {
        var prop = ((ShaderProperty[])Properties)[index];
        if (block is not null && block.TryGet(prop.Name, out var v)) return v;
        if (material.Properties.TryGet(prop.Name, out v)) return v;
        if (Globals.TryGet(prop.Name, out v)) return v;
        return prop.Kind == ShaderPropertyKind.Matrix
            ? ShaderValue.Of(Matrix4x4.Identity)
            : new ShaderValue(prop.Kind, prop.Default, default, null);
    }

    private static void Add(Shader shader) => _byName[shader.Name] = shader;

    // The runtime's global values: a new runtime starts with none set.
    private sealed class GlobalValues
    {
        public readonly ShaderProperties Values = new();
    }
}
