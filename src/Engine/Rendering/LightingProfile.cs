namespace Engine;

/// <summary>Where reflections of the environment come from.</summary>
public enum ReflectionMode
{
    /// <summary>From the sky.</summary>
    Skybox = 0,
    /// <summary>From <see cref="RenderSettings.CustomReflection"/>.</summary>
    Custom = 1,
}

/// <summary>One baked light-map entry: the colour map, the direction map and the shadow mask (each may be none).</summary>
public sealed record LightmapData(ITexture? LightmapColor, ITexture? LightmapDir = null, ITexture? ShadowMask = null);

/// <summary>
/// A scene's lighting as one value: ambient light, sky tint, reflection (mode, cube map and the tint it adds) and the
/// light-map list. The desktop backend bakes nothing: the ambient, sky and reflection tint are what it draws, and the
/// light maps are kept as data. <see cref="RenderSettings.CaptureLighting"/> takes the current one and
/// <see cref="RenderSettings.ApplyLighting"/> puts one back exactly.
/// </summary>
public sealed record LightingProfile(
    Color Ambient,
    Color SkyTint,
    ReflectionMode ReflectionMode,
    ITexture? ReflectionTexture,
    Color ReflectionTint,
    IReadOnlyList<LightmapData> Lightmaps);
