namespace Engine;

/// <summary>Scene-wide drawing settings: ambient light and linear distance fog.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface, added to the directional light.</summary>
    public static Color AmbientColor { get; set; } = new(0.38f, 0.40f, 0.45f);

    public static bool FogEnabled { get; set; }

    /// <summary>What cameras clearing to the sky fill with.</summary>
    public static Color SkyColor { get; set; } = new(0.53f, 0.71f, 0.89f);

    /// <summary>The scene's sky material: data for the game; the backend clears to <see cref="SkyColor"/>.</summary>
    public static Material? Skybox { get; set; }

    public static Color FogColor { get; set; } = new(0.62f, 0.74f, 0.86f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStart { get; set; } = 30f;

    /// <summary>Distance from the camera where the fog colour covers everything.</summary>
    public static float FogEnd { get; set; } = 200f;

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
    }
}
