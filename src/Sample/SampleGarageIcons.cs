using Engine;
using Game.App;
using Game.Core;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The garage's icons of the sample content, drawn in code: a side view of each sample vehicle on a tile of its own
/// colour ("UI_Texture/Icon/Vehicle/{Icon}") and the class badges "DN_Icon_Class_E" … "DN_Icon_Class_S" merged into
/// the <c>IconVehicleInfo</c> atlas; also makes sure the ability atlas is there. Idempotent; main thread, start-up only.
/// </summary>
public static class SampleGarageIcons
{
    public const int IconSize = 96;

    private static readonly Color32 Ink = C(25, 25, 35), Glass = C(170, 220, 250), Tyre = C(35, 35, 40), Rim = C(170, 175, 185);

    /// <summary>The sample vehicles' icon names, body colours and whether each is a bike.</summary>
    public static readonly (string Icon, Color32 Body, bool Bike)[] Vehicles =
    [
        ("Icon_Car_Comet", C(220, 40, 40), false), ("Icon_Car_Brute", C(90, 90, 100), false), ("Icon_Bike_Swift", C(240, 150, 30), true),
        ("Icon_Car_Dart", C(40, 110, 220), false), ("Icon_Car_Titan", C(230, 180, 30), false), ("Icon_Car_Phantom", C(120, 120, 130), false),
        ("Icon_Bike_Scoot", C(60, 200, 120), true),
    ];

    private static readonly (string Grade, Color32 Color)[] Classes =
    [
        ("E", C(130, 135, 145)), ("D", C(70, 160, 90)), ("C", C(60, 130, 210)), ("B", C(140, 80, 210)), ("A", C(230, 140, 30)), ("S", C(220, 50, 60)),
    ];

    public static void Register()
    {
        PaintAhead.Register(Paint);
        if (!SpriteAtlases.IsKnown(nameof(ResourceManager.AtlasType.IconAbility))) SampleIconAtlases.Register();
    }

    /// <summary>The pictures <see cref="Register"/> registers, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet Paint()
    {
        var set = new PaintedSet();
        foreach (var (icon, body, bike) in Vehicles)
            set.Asset(AddressableAssetLoader.CombinePath(Var.VEHICLE_ICON_PATH, icon), bike ? Bike(icon, body) : Car(icon, body));
        var badges = new List<SpriteSource>();
        foreach (var (grade, color) in Classes)
        {
            var name = "DN_Icon_Class_" + grade;
            var inner = Shade(color, 0.7f);
            var painter = new IconPainter(name, 48).RoundRect(2f, 2f, 46f, 46f, 10f, color).RoundRect(6f, 6f, 42f, 42f, 8f, inner);
            Letter(painter, grade, inner);
            badges.Add(new SpriteSource(name, painter.Finish()));
        }
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconVehicleInfo), badges, 256));
        return set;
    }

    private static Texture Car(string name, Color32 body)
    {
        var p = new IconPainter(name, IconSize);
        p.RoundRect(8f, 30f, 88f, 52f, 8f, body).Polygon(body, 26f, 52f, 34f, 68f, 64f, 68f, 74f, 52f)
            .Polygon(Glass, 32f, 54f, 37f, 64f, 48f, 64f, 48f, 54f).Polygon(Glass, 51f, 54f, 51f, 64f, 62f, 64f, 69f, 54f);
        return Wheels(p, 26f, 70f).Finish();
    }

    private static Texture Bike(string name, Color32 body)
    {
        var p = new IconPainter(name, IconSize);
        p.Polygon(body, 24f, 34f, 46f, 52f, 70f, 50f, 74f, 34f).Line(70f, 50f, 64f, 66f, 4f, Ink).Rect(58f, 64f, 70f, 68f, Ink)
            .RoundRect(34f, 50f, 56f, 58f, 3f, Ink);
        return Wheels(p, 24f, 74f).Finish();
    }

    private static IconPainter Wheels(IconPainter p, float x0, float x1) =>
        p.Disc(x0, 28f, 12f, Tyre).Disc(x0, 28f, 6f, Rim).Disc(x1, 28f, 12f, Tyre).Disc(x1, 28f, 6f, Rim);

    /// <summary>A blocky capital (E, D, C, B, A or S) in white across the badge.</summary>
    private static void Letter(IconPainter p, string letter, Color32 ground)
    {
        var w = C(250, 250, 250);
        switch (letter)
        {
            case "E": p.Rect(16f, 12f, 21f, 36f, w).Rect(16f, 31f, 32f, 36f, w).Rect(16f, 21.5f, 29f, 26.5f, w).Rect(16f, 12f, 32f, 17f, w); break;
            case "D": p.Rect(16f, 12f, 21f, 36f, w).RoundRect(16f, 12f, 32f, 36f, 8f, w).RoundRect(21f, 17f, 27f, 31f, 4f, ground); break;
            case "C": p.Ring(24f, 24f, 7f, 12f, w).Rect(28f, 19f, 37f, 29f, ground); break;
            case "B": p.Rect(16f, 12f, 21f, 36f, w).RoundRect(16f, 24f, 31f, 36f, 5f, w).RoundRect(16f, 12f, 32f, 25f, 5f, w); break;
            case "A": p.Polygon(w, 14f, 12f, 20f, 12f, 24f, 30f, 28f, 12f, 34f, 12f, 27f, 36f, 21f, 36f).Rect(19f, 18f, 29f, 22f, w); break;
            case "S": p.Rect(16f, 31f, 32f, 36f, w).Rect(16f, 21.5f, 21f, 36f, w).Rect(16f, 21.5f, 32f, 26.5f, w).Rect(27f, 12f, 32f, 26.5f, w).Rect(16f, 12f, 32f, 17f, w); break;
        }
    }
}
