using Engine;
using Game.App;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The sample drivers' portraits, drawn in code into <c>IconDriver</c> under the item table's driver icon names
/// ("Icon_Driver_Ava" … "Icon_Driver_Eli"; the driver list, shop and reward cells): head and shoulders on a tile of the
/// driver's own colour, each with its own skin, hair colour and haircut, the shoulders in the suit colour its figure
/// wears (<see cref="DriverFigure.SuitColor"/> of the driver row's prefab). They replace the interface's plain discs of
/// the same names. Registering again replaces them. Main thread, start-up only.
/// </summary>
public static class SampleDriverPortraits
{
    public const int Size = 96;

    /// <summary>How a portrait's hair is cut.</summary>
    public enum Haircut { Bob, Spiky, Long, Curly, Mohawk }

    /// <summary>Icon name, the driver row's prefab, tile, skin and hair colours and haircut, in the driver table's order.</summary>
    public static readonly (string Icon, string Prefab, Color32 Tile, Color32 Skin, Color32 Hair, Haircut Cut)[] Drivers =
    [
        ("Icon_Driver_Ava", "Driver_Ava", C(60, 120, 170), C(240, 200, 170), C(60, 40, 25), Haircut.Bob),
        ("Icon_Driver_Bo", "Driver_Bo", C(60, 140, 90), C(200, 150, 110), C(30, 30, 35), Haircut.Spiky),
        ("Icon_Driver_Cy", "Driver_Cy", C(130, 80, 170), C(250, 218, 190), C(235, 195, 80), Haircut.Long),
        ("Icon_Driver_Dee", "Driver_Dee", C(200, 120, 50), C(140, 95, 65), C(45, 30, 25), Haircut.Curly),
        ("Icon_Driver_Eli", "Driver_Eli", C(70, 80, 110), C(225, 180, 145), C(200, 60, 40), Haircut.Mohawk),
    ];

    private static readonly Color32 Ink = C(30, 25, 30), White = C(245, 245, 245);

    public static void Register()
    {
        PaintAhead.Register(Paint);
    }

    /// <summary>The pictures <see cref="Register"/> registers, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet Paint()
    {
        var set = new PaintedSet();
        var sources = new List<SpriteSource>(Drivers.Length);
        foreach (var d in Drivers) sources.Add(IconPainter.Sprite(d.Icon, Size, p => Portrait(p, (Color32)DriverFigure.SuitColor(d.Prefab), d.Tile, d.Skin, d.Hair, d.Cut)));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconDriver), sources, 512));
        return set;
    }

    /// <summary>A head and shoulders: hair that falls behind the head first, then shoulders, neck, face and the hair on top.</summary>
    public static IconPainter Portrait(IconPainter p, Color32 suit, Color32 tile, Color32 skin, Color32 hair, Haircut cut)
    {
        p.Tile(tile);
        if (cut == Haircut.Long) p.RoundRect(27f, 22f, 69f, 66f, 10f, hair);
        if (cut == Haircut.Bob) p.RoundRect(25f, 34f, 71f, 70f, 12f, hair);
        p.Ellipse(48f, 4f, 38f, 26f, suit).Polygon(White, 40f, 30f, 56f, 30f, 48f, 19f)
            .Rect(42f, 24f, 54f, 36f, Shade(skin, 0.85f))
            .Disc(28.5f, 50f, 4.5f, Shade(skin, 0.9f)).Disc(67.5f, 50f, 4.5f, Shade(skin, 0.9f))
            .Ellipse(48f, 50f, 19f, 22f, skin);
        // Eyes, brows and a smile.
        p.Disc(41f, 51f, 2.8f, Ink).Disc(55f, 51f, 2.8f, Ink).Disc(41.8f, 51.8f, 0.9f, White).Disc(55.8f, 51.8f, 0.9f, White)
            .Line(37.5f, 57f, 44f, 58f, 2f, Shade(hair, 0.9f)).Line(52f, 58f, 58.5f, 57f, 2f, Shade(hair, 0.9f))
            .Fill(C(170, 60, 60), (x, y) => Between(x, y, 48f, 45f, 5f, 7f) && y < 43.5f)
            .Disc(37f, 44f, 3f, Blush(skin)).Disc(59f, 44f, 3f, Blush(skin));
        switch (cut)
        {
            case Haircut.Bob:
                p.Fill(hair, (x, y) => Inside(x, y, 48f, 54f, 23f, 22f) && y > 60f).Rect(27f, 40f, 31f, 62f, hair).Rect(65f, 40f, 69f, 62f, hair);
                break;
            case Haircut.Spiky:
                p.Fill(hair, (x, y) => Inside(x, y, 48f, 53f, 21f, 21f) && y > 63f);
                for (int i = 0; i < 5; i++) p.Polygon(hair, 30f + 8f * i, 66f, 38f + 8f * i, 66f, 35f + 8f * i, 80f);
                break;
            case Haircut.Long:
                p.Fill(hair, (x, y) => Inside(x, y, 48f, 54f, 22f, 22f) && y > 61f).Polygon(hair, 29f, 66f, 48f, 66f, 30f, 42f);
                break;
            case Haircut.Curly:
                for (int i = 0; i < 7; i++)
                {
                    float a = MathF.PI * (0.05f + 0.9f * i / 6f);
                    p.Disc(48f + 20f * MathF.Cos(a), 58f + 17f * MathF.Sin(a), 7.5f, hair);
                }
                p.Disc(48f, 74f, 8f, hair);
                break;
            case Haircut.Mohawk:
                p.Fill(Shade(hair, 0.6f), (x, y) => Inside(x, y, 48f, 52f, 20f, 21f) && y > 66f).RoundRect(43f, 64f, 53f, 84f, 4f, hair);
                break;
        }
        return p;
    }

    /// <summary>The skin a little pinker (opaque: painting replaces pixels, it does not blend).</summary>
    private static Color32 Blush(Color32 skin) => C((byte)Math.Min(255, skin.R + 10), (byte)(skin.G * 0.8f), (byte)(skin.B * 0.8f));

    private static bool Inside(float x, float y, float cx, float cy, float rx, float ry) =>
        (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f;

    private static bool Between(float x, float y, float cx, float cy, float inner, float outer)
    {
        float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
        return d >= inner * inner && d <= outer * outer;
    }
}
