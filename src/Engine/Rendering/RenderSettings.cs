namespace Engine;

/// <summary>Scene-wide drawing settings: ambient light, sky, environment reflection, light maps, shadows of the main light and linear distance fog.</summary>
public static class RenderSettings
{
    static RenderSettings() => StaticServices.Register(Reset);

    /// <summary>Light that reaches every surface, added to the directional light.</summary>
    public static Color AmbientColor { get; set; } = new(0.38f, 0.40f, 0.45f);

    public static bool FogEnabled { get; set; }

    /// <summary>What cameras clearing to the sky fill with.</summary>
    public static Color SkyColor { get; set; } = new(0.53f, 0.71f, 0.89f);

    /// <summary>
    /// The scene's sky material. A <see cref="Shader.Skybox"/> material (<see cref="SkyLook"/>) is drawn as a procedural
    /// sky by cameras that clear to the sky; any other is data only, and those cameras clear to <see cref="SkyColor"/>.
    /// </summary>
    public static Material? Skybox { get; set; }

    public static Color FogColor { get; set; } = new(0.62f, 0.74f, 0.86f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStart { get; set; } = 30f;

    /// <summary>Distance from the camera where the fog colour covers everything.</summary>
    public static float FogEnd { get; set; } = 200f;

    /// <summary>How far from the camera shadows of the main light reach (metres); the shadow map covers this much of the view.</summary>
    public static float ShadowDistance { get; set; } = 45f;

    /// <summary>Side of the shadow map in texels.</summary>
    public static int ShadowResolution { get; set; } = 2048;

    /// <summary>How much of the main light a full shadow takes away (0..1).</summary>
    public static float ShadowStrength { get; set; } = 0.8f;

    /// <summary>Where environment reflections come from.</summary>
    public static ReflectionMode DefaultReflectionMode { get; set; } = ReflectionMode.Skybox;

    /// <summary>The cube map reflections use in <see cref="ReflectionMode.Custom"/> mode (data; the backend draws <see cref="ReflectionTint"/>).</summary>
    public static ITexture? CustomReflection { get; set; }

    /// <summary>The light the environment reflection adds to every lit surface (black: none).</summary>
    public static Color ReflectionTint { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>The scene's light maps in light-map index order (data: the backend bakes nothing).</summary>
    public static IReadOnlyList<LightmapData> Lightmaps { get; set; } = [];

    /// <summary>The lighting in force now, as one value.</summary>
    public static LightingProfile CaptureLighting() =>
        new(AmbientColor, SkyColor, DefaultReflectionMode, CustomReflection, ReflectionTint, Lightmaps.ToArray());

    /// <summary>Puts <paramref name="profile"/> in force: ambient, sky, reflection and light maps exactly as it holds them.</summary>
    public static void ApplyLighting(LightingProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        AmbientColor = profile.Ambient;
        SkyColor = profile.SkyTint;
        DefaultReflectionMode = profile.ReflectionMode;
        CustomReflection = profile.ReflectionTexture;
        ReflectionTint = profile.ReflectionTint;
        Lightmaps = profile.Lightmaps.ToArray();
    }

    /// <summary>How much of the fog colour covers a point at <paramref name="distance"/> from the camera (0..1).</summary>
    public static float FogFactor(float distance)
    {
        if (!FogEnabled) return 0f;
        if (FogEnd <= FogStart) return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }

    /// <summary>Back to the defaults (tests and scene set-up use this).</summary>
    public static void Reset()
    {
        AmbientColor = new Color(0.38f, 0.40f, 0.45f);
        FogEnabled = false;
        SkyColor = new Color(0.53f, 0.71f, 0.89f);
        Skybox = null;
        FogColor = new Color(0.62f, 0.74f, 0.86f);
        FogStart = 30f;
        FogEnd = 200f;
        ShadowDistance = 45f;
        ShadowResolution = 2048;
        ShadowStrength = 0.8f;
        DefaultReflectionMode = ReflectionMode.Skybox;
        CustomReflection = null;
        ReflectionTint = new Color(0f, 0f, 0f, 0f);
        Lightmaps = [];
    }
}
