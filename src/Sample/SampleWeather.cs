using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// How the generated tracks look in each weather of the track table: the sky (a procedural sky set through the
/// track's <see cref="CameraSkybox"/>), the sun or moon light, the ambient light, the fog, and for rain a
/// <see cref="RainSystem"/> with its renderer. One generated scene serves every track row, so it dresses itself for
/// the weather of the race's row when it is built.
/// </summary>
public static class SampleWeather
{
    /// <summary>The look of one weather.</summary>
    public sealed record Look(SkyLook Sky, Color Ambient, Color SunColor, float SunIntensity, Vector3 SunEuler, bool Fog, Color FogColor, float FogStart, float FogEnd, bool Rain);

    public static Look Day { get; } = new(
        new SkyLook(new Color(0.24f, 0.47f, 0.85f), new Color(0.70f, 0.82f, 0.94f), new Color(0.52f, 0.58f, 0.52f), Vector3.Zero, new Color(1f, 0.97f, 0.86f), 2.4f, 0f),
        new Color(0.38f, 0.40f, 0.45f), new Color(1f, 0.97f, 0.9f), 0.9f, new Vector3(55f, -30f, 0f), false, default, 0f, 0f, false);

    public static Look Sunset { get; } = new(
        new SkyLook(new Color(0.22f, 0.27f, 0.55f), new Color(0.98f, 0.60f, 0.36f), new Color(0.40f, 0.30f, 0.30f), Vector3.Zero, new Color(1f, 0.82f, 0.50f), 3.2f, 0f),
        new Color(0.40f, 0.32f, 0.34f), new Color(1f, 0.70f, 0.45f), 0.85f, new Vector3(12f, -60f, 0f), true, new Color(0.80f, 0.55f, 0.45f), 80f, 420f, false);

    public static Look Night { get; } = new(
        new SkyLook(new Color(0.02f, 0.03f, 0.09f), new Color(0.10f, 0.14f, 0.26f), new Color(0.05f, 0.06f, 0.08f), Vector3.Zero, new Color(0.92f, 0.94f, 1f), 1.6f, 0.9f),
        new Color(0.20f, 0.23f, 0.34f), new Color(0.62f, 0.70f, 0.95f), 0.5f, new Vector3(40f, 150f, 0f), true, new Color(0.08f, 0.10f, 0.18f), 60f, 360f, false);

    public static Look Rain { get; } = new(
        new SkyLook(new Color(0.34f, 0.38f, 0.43f), new Color(0.58f, 0.61f, 0.65f), new Color(0.40f, 0.42f, 0.44f), Vector3.Zero, Color.White, 0f, 0f),
        new Color(0.42f, 0.44f, 0.48f), new Color(0.80f, 0.83f, 0.88f), 0.45f, new Vector3(60f, -30f, 0f), true, new Color(0.56f, 0.59f, 0.63f), 20f, 240f, true);

    /// <summary>The look of a <see cref="WeatherType"/> value; any value that is not a weather looks like day.</summary>
    public static Look For(int weather) => weather switch
    {
        (int)WeatherType.Night => Night,
        (int)WeatherType.Rain => Rain,
        (int)WeatherType.Sunset => Sunset,
        _ => Day,
    };

    /// <summary>
    /// Dresses the scene under <paramref name="root"/> for <paramref name="weather"/>: turns <paramref name="sun"/> to
    /// the weather's light and adds the sky, lighting and rain, which the scene's scene-wide settings carry until it is
    /// unloaded (then they go back to what they were).
    /// </summary>
    public static void Dress(SceneObject root, DirectionalLight sun, int weather)
    {
        var look = For(weather);
        sun.Transform.Rotation = MathEx.Euler(look.SunEuler.X, look.SunEuler.Y, look.SunEuler.Z);
        sun.Color = look.SunColor;
        sun.Intensity = look.SunIntensity;

        var env = new SceneObject("Environment");
        env.Transform.SetParent(root.Transform);
        env.AddComponent<SceneLightingScope>().Apply(look);
        // The sun or moon disc sits where the light comes from.
        var sky = look.Sky with { SunDirection = look.Sky.SunSize > 0f ? -sun.Direction : Vector3.Zero };
        var skyMaterial = sky.ToMaterial("Sky_" + (WeatherType)Math.Clamp(weather, 0, (int)WeatherType.End));
        env.AddComponent<CameraSkybox>().Material = skyMaterial;
        // In force at once too, so the first frame (before the sky component's start) already draws it.
        RenderSettings.Skybox = skyMaterial;
        if (!look.Rain) return;

        // On the background layer: the race camera draws it, physics and the track's rays never meet it.
        var rain = new SceneObject("Rain") { Layer = Var.LAYER_BG };
        rain.Transform.SetParent(root.Transform);
        var settings = rain.AddComponent<RainSystem>();
        settings.Amount = 0.6f;
        settings.Color = new Color(0.80f, 0.84f, 0.90f, 0.8f);
        settings.ColorVariation = new Color(0.62f, 0.66f, 0.72f, 0.6f);
        settings.FallSpeed = 14f;
        settings.CameraRange = new Vector2(2f, 14f);
        settings.SizeRange = new Vector2(0.5f, 1.1f);
        settings.FlutterSpeed = new Vector2(0.25f, 0f);
        settings.FlutterMagnitude = new Vector2(0.2f, 0f);
        rain.AddComponent<RainRenderer>();
    }
}
