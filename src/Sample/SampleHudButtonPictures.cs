using Engine;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The pictures of the race HUD's side buttons, drawn in code for the <c>SceneIngame</c> atlas: a steering wheel
/// with a spark for AUTO (the car steers itself), a circling arrow for RESET (back on the road), a loudspeaker with
/// its sound waves for the speaker and a microphone on its stand for the mic. White on clear, so the button's own
/// colour shows round them. Start-up only.
/// </summary>
public static class SampleHudButtonPictures
{
    public const int Size = 64;

    private static readonly Color32 W = C(255, 255, 255);
    private static readonly Color32 Spark = C(255, 215, 70);

    /// <summary>Pixels of the ring between <paramref name="inner"/> and <paramref name="outer"/> whose angle (degrees, 0 = +x, counter-clockwise) lies in [from, to].</summary>
    private static IconPainter Arc(IconPainter p, float cx, float cy, float inner, float outer, float from, float to, Color32 color) =>
        p.Fill(color, (x, y) =>
        {
            float dx = x - cx, dy = y - cy, d2 = dx * dx + dy * dy;
            if (d2 < inner * inner || d2 > outer * outer) return false;
            float a = MathF.Atan2(dy, dx) * 180f / MathF.PI;
            if (a < 0f) a += 360f;
            return from <= to ? a >= from && a <= to : a >= from || a <= to;
        });

    /// <summary>AUTO: a steering wheel (rim, hub, three spokes) with a small spark at its upper right.</summary>
    public static IconPainter Auto(IconPainter p)
    {
        p.Ring(30f, 30f, 17f, 23f, W).Disc(30f, 30f, 6f, W)
            .Line(30f, 30f, 10f, 36f, 5f, W).Line(30f, 30f, 50f, 36f, 5f, W).Line(30f, 30f, 30f, 8f, 5f, W);
        return p.Polygon(Spark, 54f, 63f, 49f, 52f, 53f, 52f, 47f, 41f, 60f, 55f, 55f, 55f, 60f, 63f);
    }

    /// <summary>RESET: three quarters of a ring turning counter-clockwise, with its arrow head.</summary>
    public static IconPainter Reset(IconPainter p)
    {
        Arc(p, 32f, 30f, 15f, 22f, 60f, 340f, W);
        // The head at the ring's end (340°), pointing on round the circle.
        return p.Polygon(W, 44f, 10f, 62f, 24f, 44f, 30f);
    }

    /// <summary>SPK: a loudspeaker (box and cone) with two sound waves.</summary>
    public static IconPainter Speaker(IconPainter p)
    {
        p.Rect(6f, 23f, 17f, 41f, W).Polygon(W, 15f, 23f, 31f, 10f, 31f, 54f, 15f, 41f);
        Arc(p, 31f, 32f, 9f, 13f, 315f, 45f, W);
        return Arc(p, 31f, 32f, 18f, 22f, 315f, 45f, W);
    }

    /// <summary>MIC: a rounded microphone head in its holder, the stem and the foot.</summary>
    public static IconPainter Mic(IconPainter p)
    {
        p.RoundRect(24f, 26f, 40f, 58f, 8f, W);
        Arc(p, 32f, 36f, 13f, 17f, 180f, 360f, W);
        p.Rect(15f, 36f, 19f, 42f, W).Rect(45f, 36f, 49f, 42f, W);
        return p.Rect(30f, 10f, 34f, 20f, W).RoundRect(20f, 6f, 44f, 11f, 2f, W);
    }

    public static SpriteSource Source(string name, Func<IconPainter, IconPainter> draw) => IconPainter.Sprite(name, Size, draw);

    /// <summary>The four pictures under the names the HUD asks for.</summary>
    public static IEnumerable<SpriteSource> All()
    {
        yield return Source(Game.Race.Hud.HudRaceTemplate.AutoIcon, Auto);
        yield return Source(Game.Race.Hud.HudRaceTemplate.ResetIcon, Reset);
        yield return Source(Game.Race.Hud.HudRaceTemplate.SpeakerIcon, Speaker);
        yield return Source(Game.Race.Hud.HudRaceTemplate.MicIcon, Mic);
    }
}
