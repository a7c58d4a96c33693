using Engine;
using Game.App;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The sample league's tier badges, drawn in code into <c>IconLeague</c> under the league table's icon names
/// ("Icon_League_01" … "Icon_League_20"): a shield in the metal of the tier (bronze, silver, gold, platinum,
/// diamond) with one pip per division climbed (III one, I three; V one, I five), and a crowned purple shield for
/// the master league. Neighbouring tiers differ at a glance. Registering again replaces them. Main thread, start-up only.
/// </summary>
public static class SampleLeagueIcons
{
    public const int Size = 64;

    /// <summary>The metals (face, rim) and their division counts, lowest league first.</summary>
    private static readonly (Color32 Face, Color32 Rim, int Divisions)[] Metals =
    [
        (C(205, 127, 60), C(120, 70, 30), 3), (C(200, 205, 215), C(110, 115, 130), 3), (C(250, 200, 50), C(160, 115, 20), 3),
        (C(110, 215, 200), C(40, 120, 115), 5), (C(120, 190, 255), C(40, 90, 170), 5),
    ];

    /// <summary>The badge of league tier <paramref name="tier"/> (0 the lowest, 19 the master league).</summary>
    public static Texture Badge(int tier)
    {
        var p = new IconPainter($"Icon_League_{tier + 1:00}", Size);
        if (tier >= 19)
        {
            Shield(p, C(170, 70, 200), C(90, 30, 110));
            p.Polygon(C(255, 215, 60), 18f, 30f, 18f, 44f, 25f, 38f, 32f, 48f, 39f, 38f, 46f, 44f, 46f, 30f);
            return p.Finish();
        }
        int metal = 0, first = 0;
        while (tier - first >= Metals[metal].Divisions)
        {
            first += Metals[metal].Divisions;
            metal++;
        }
        var (face, rim, _) = Metals[metal];
        Shield(p, face, rim);
        int pips = tier - first + 1;
        float gap = 9f, x0 = 32f - (pips - 1) * gap * 0.5f;
        for (int i = 0; i < pips; i++) p.Disc(x0 + i * gap, 34f, 3.6f, C(255, 255, 255)).Ring(x0 + i * gap, 34f, 3.6f, 4.6f, rim);
        return p.Finish();
    }

    private static void Shield(IconPainter p, Color32 face, Color32 rim)
    {
        p.Polygon(rim, 8f, 56f, 56f, 56f, 56f, 30f, 32f, 4f, 8f, 30f);
        p.Polygon(face, 13f, 51f, 51f, 51f, 51f, 31f, 32f, 11f, 13f, 31f);
        p.Line(18f, 46f, 46f, 46f, 2f, new Color32(255, 255, 255, 110));
    }

    public static void Register()
    {
        PaintAhead.Register(Paint);
    }

    /// <summary>The pictures <see cref="Register"/> registers, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet Paint()
    {
        var set = new PaintedSet();
        var sources = new List<SpriteSource>(20);
        for (int tier = 0; tier < 20; tier++) sources.Add(new SpriteSource($"Icon_League_{tier + 1:00}", Badge(tier)));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconLeague), sources, 512));
        return set;
    }
}
