using Engine;
using Game.App;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The sample content's race mode and vehicle type pictures, drawn in code. Mode icons go into <c>Common</c> under
/// "Icon_RaceMode_{type}_{match}" (the match popup, waiting room and custom room): an orange disc with an item box for
/// item races, a blue disc with a lightning bolt for speed races, a teal stopwatch for time attack, and one driver
/// below the sign for solo, two for team. Vehicle type icons go into <c>IconVehicleInfo</c> under "D_Icon_Type_{type}"
/// (tuning panel, reward corners): chevrons for the speeder, a cross for the supporter, a crosshair for the attacker.
/// Registering again replaces them. Main thread, start-up only.
/// </summary>
public static class SampleRaceIcons
{
    public const int Size = 64;

    private static readonly Color32 W = C(255, 255, 255);

    /// <summary>The rimmed disc every mode and type icon stands on.</summary>
    private static IconPainter Badge(IconPainter p, Color32 face, Color32 rim) => p.Disc(32f, 32f, 30f, rim).Disc(32f, 32f, 26f, face);

    /// <summary>A driver's head and shoulders at the foot of the disc.</summary>
    private static IconPainter Driver(IconPainter p, float cx) => p.Ellipse(cx, 9f, 8f, 5.5f, W).Disc(cx, 19.5f, 5f, W);

    private static IconPainter Drivers(IconPainter p, bool team) => team ? Driver(Driver(p, 22f), 42f) : Driver(p, 32f);

    /// <summary>The item box: a gift box with its ribbon and bow.</summary>
    public static IconPainter ItemMode(IconPainter p, bool team)
    {
        var face = C(235, 130, 35);
        Badge(p, face, C(150, 70, 15)).RoundRect(20f, 30f, 44f, 49f, 3f, W).Rect(30.5f, 30f, 33.5f, 49f, face).Rect(20f, 38f, 44f, 40.5f, face)
            .Polygon(W, 32f, 49f, 24f, 56f, 23f, 49f).Polygon(W, 32f, 49f, 40f, 56f, 41f, 49f);
        return Drivers(p, team);
    }

    /// <summary>The lightning bolt of a speed race.</summary>
    public static IconPainter SpeedMode(IconPainter p, bool team)
    {
        Badge(p, C(55, 120, 225), C(25, 60, 140)).Polygon(C(255, 220, 70), 34f, 56f, 22f, 41f, 31f, 41f, 26f, 27f, 44f, 45f, 35f, 45f, 43f, 56f);
        return Drivers(p, team);
    }

    /// <summary>The stopwatch of a time attack.</summary>
    public static IconPainter TimeAttackMode(IconPainter p, bool team)
    {
        Badge(p, C(30, 160, 150), C(15, 90, 85)).Ring(32f, 38f, 10f, 13f, W).Rect(30f, 51f, 34f, 55f, W).Line(32f, 38f, 32f, 46f, 2.5f, W)
            .Line(32f, 38f, 38f, 35f, 2.5f, W);
        return Drivers(p, team);
    }

    /// <summary>The speeder: two chevrons pointing ahead.</summary>
    public static IconPainter Speeder(IconPainter p)
    {
        Badge(p, C(240, 100, 50), C(150, 55, 20));
        foreach (var x in new[] { 14f, 28f }) p.Polygon(W, x, 48f, x + 14f, 32f, x, 16f, x + 8f, 16f, x + 22f, 32f, x + 8f, 48f);
        return p;
    }

    /// <summary>The supporter: a cross.</summary>
    public static IconPainter Supporter(IconPainter p) =>
        Badge(p, C(75, 200, 110), C(30, 115, 55)).RoundRect(27f, 14f, 37f, 50f, 2f, W).RoundRect(14f, 27f, 50f, 37f, 2f, W);

    /// <summary>The attacker: a crosshair.</summary>
    public static IconPainter Attacker(IconPainter p) =>
        Badge(p, C(215, 50, 110), C(120, 20, 60)).Ring(32f, 32f, 11f, 15f, W).Disc(32f, 32f, 3.5f, W)
            .Rect(30f, 10f, 34f, 22f, W).Rect(30f, 42f, 34f, 54f, W).Rect(10f, 30f, 22f, 34f, W).Rect(42f, 30f, 54f, 34f, W);

    public static void Register()
    {
        PaintAhead.Register(Paint);
    }

    /// <summary>The pictures <see cref="Register"/> registers, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet Paint()
    {
        var set = new PaintedSet();
        var modes = new List<SpriteSource>();
        foreach (var team in new[] { false, true })
        {
            var match = team ? "Team" : "Solo";
            modes.Add(Source($"Icon_RaceMode_Item_{match}", p => ItemMode(p, team)));
            modes.Add(Source($"Icon_RaceMode_Speed_{match}", p => SpeedMode(p, team)));
        }
        modes.Add(Source("Icon_RaceMode_TimeAttack_Solo", p => TimeAttackMode(p, false)));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.Common), modes, 256));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconVehicleInfo),
        [
            Source("D_Icon_Type_Speeder", Speeder), Source("D_Icon_Type_Supporter", Supporter), Source("D_Icon_Type_Attacker", Attacker),
        ], 256));
        return set;
    }

    private static SpriteSource Source(string name, Func<IconPainter, IconPainter> draw) => IconPainter.Sprite(name, Size, draw);
}
