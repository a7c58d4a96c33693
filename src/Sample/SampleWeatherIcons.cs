using Engine;
using Game.App;
using Game.DataTables;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The sample content's track weather pictures, drawn in code, in <c>IconWeather</c> under the names the track table's
/// weather gives (the track preview's stage card): a sun for day, a sun half under the horizon for sunset, a crescent
/// moon with a star for night, a cloud with rain for rain. Registering again replaces them. Main thread, start-up only.
/// </summary>
public static class SampleWeatherIcons
{
    public const int Size = 64;

    /// <summary>The sun: a disc with eight rays.</summary>
    public static IconPainter Day(IconPainter p)
    {
        var sun = C(255, 200, 40);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            p.Line(32f + 17f * MathF.Cos(a), 32f + 17f * MathF.Sin(a), 32f + 27f * MathF.Cos(a), 32f + 27f * MathF.Sin(a), 4f, sun);
        }

        return p.Disc(32f, 32f, 13f, sun).Disc(28f, 36f, 5f, C(255, 235, 150));
    }

    /// <summary>The sunset: the upper half of an orange sun over a horizon line, with short rays.</summary>
    public static IconPainter Sunset(IconPainter p)
    {
        var sun = C(250, 120, 50);
        for (int i = 1; i < 6; i++)
        {
            float a = i * MathF.PI / 6f;
            p.Line(32f + 19f * MathF.Cos(a), 24f + 19f * MathF.Sin(a), 32f + 27f * MathF.Cos(a), 24f + 27f * MathF.Sin(a), 3.5f, sun);
        }

        return p.Disc(32f, 24f, 15f, sun).Rect(0f, 0f, 64f, 24f, Clear).Rect(6f, 20f, 58f, 24f, C(200, 90, 60))
            .Rect(14f, 12f, 50f, 15f, C(200, 90, 60));
    }

    /// <summary>The night: a pale crescent moon and a small star.</summary>
    public static IconPainter Night(IconPainter p) => p.Disc(28f, 32f, 22f, C(235, 235, 200)).Disc(38f, 38f, 18f, Clear)
        .Polygon(C(255, 255, 230), 48f, 44f, 50f, 39f, 52f, 44f, 57f, 46f, 52f, 48f, 50f, 53f, 48f, 48f, 43f, 46f);

    /// <summary>The rain: a grey cloud over slanted blue drops.</summary>
    public static IconPainter Rain(IconPainter p)
    {
        var cloud = C(200, 210, 225);
        var drop = C(80, 160, 240);
        p.Line(20f, 24f, 16f, 10f, 3.5f, drop).Line(32f, 24f, 28f, 8f, 3.5f, drop).Line(44f, 24f, 40f, 10f, 3.5f, drop);
        return p.Disc(22f, 34f, 10f, cloud).Disc(34f, 40f, 13f, cloud).Disc(45f, 33f, 9f, cloud).RoundRect(12f, 26f, 54f, 36f, 5f, cloud);
    }

    public static void Register() => SpriteAtlases.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconWeather),
    [
        Source(ExtensionFunctions.ICON_WEATHER_DAY, Day), Source(ExtensionFunctions.ICON_WEATHER_SUNSET, Sunset),
        Source(ExtensionFunctions.ICON_WEATHER_NIGHT, Night), Source(ExtensionFunctions.ICON_WEATHER_RAIN, Rain),
    ], 256));

    private static SpriteSource Source(string name, Func<IconPainter, IconPainter> draw) => IconPainter.Sprite(name, Size, draw);
}
