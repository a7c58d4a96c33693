namespace Engine;

/// <summary>Scene-wide drawing settings: ambient light, sky, environment reflection, light maps, shadows of the main light and linear distance fog.</summary>
public static class RenderSettings
{
    // The runtime's settings: a new runtime starts with the defaults.
    private sealed class State
    {
        public Color AmbientColor = new(0.38f, 0.40f, 0.45f);
        public bool FogEnabled;
        public Color SkyColor = new(0.53f, 0.71f, 0.89f);
        public Material? Skybox;
        public Color FogColor = new(0.62f, 0.74f, 0.86f);
        public float FogStart = 30f;
        public float FogEnd = 200f;
        public float ShadowDistance = 45f;
        public int ShadowResolution = 2048;
        public float ShadowStrength = 0.8f;
        public ReflectionMode DefaultReflectionMode = ReflectionMode.Skybox;
        public ITexture? CustomReflection;
        public Color ReflectionTint = new(0f, 0f, 0f, 0f);
        public IReadOnlyList<LightmapData> Lightmaps = [];
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Light that reaches every surface, added to the directional light.</summary>
    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }

    public static bool FogEnabled { get => S.FogEnabled; set => S.FogEnabled = value; }

    /// <summary>What cameras clearing to the sky fill with.</summary>
    public static Color SkyColor { get => S.SkyColor; set => S.SkyColor = value; }

    /// <summary>
    /// The scene's sky material. A <see cref="Shader.Skybox"/> material (<see cref="SkyLook"/>) is drawn as a procedural
    /// sky by cameras that clear to the sky; any other is data only, and those cameras clear to <see cref="SkyColor"/>.
    /// </summary>
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }

    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }

    /// <summary>Distance from the camera where the fog colour covers everything.</summary>
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }

    /// <summary>How far from the camera shadows of the main light reach (metres); the shadow map covers this much of the view.</summary>
    public static float ShadowDistance { get => S.ShadowDistance; set => S.ShadowDistance = value; }

    /// <summary>Side of the shadow map in texels.</summary>
    public static int ShadowResolution { get => S.ShadowResolution; set => S.ShadowResolution = value; }

    /// <summary>How much of the main light a full shadow takes away (0..1).</summary>
    public static float ShadowStrength { get => S.ShadowStrength; set => S.ShadowStrength = value; }

    /// <summary>Where environment reflections come from.</summary>
    public static ReflectionMode DefaultReflectionMode { get => S.DefaultReflectionMode; set => S.DefaultReflectionMode = value; }

    /// <summary>The cube map reflections use in <see cref="ReflectionMode.Custom"/> mode (data; the backend draws <see cref="ReflectionTint"/>).</summary>
    public static ITexture? CustomReflection { get => S.CustomReflection; set => S.CustomReflection = value; }

    /// <summary>The light the environment reflection adds to every lit surface (black: none).</summary>
    public static Color ReflectionTint { get => S.ReflectionTint; set => S.ReflectionTint = value; }

    /// <summary>The scene's light maps in light-map index order (data: the backend bakes nothing).</summary>
    public static IReadOnlyList<LightmapData> Lightmaps { get => S.Lightmaps; set => S.Lightmaps = value; }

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
        var s = S;
        if (!s.FogEnabled) return 0f;
        if (s.FogEnd <= s.FogStart) return distance >= s.FogEnd ? 1f : 0f;
        return Math.Clamp((distance - s.FogStart) / (s.FogEnd - s.FogStart), 0f, 1f);
    }

    /// <summary>Back to the defaults (tests and scene set-up use this).</summary>
    public static void Reset() => RuntimeServices.Current.Set(new State());
}
