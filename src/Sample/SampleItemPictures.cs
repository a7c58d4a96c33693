using Engine;
using Game.App;
using Game.Core;
using Game.Lobby.Progression;
using Game.Race.Session;
using Game.UI;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The sample items' remaining pictures, drawn in code where the item icon loader looks them up by the item row's
/// icon name and type: the costume items in <c>Common</c> (the shop, mail and reward cells; the dress page reads the
/// same pictures from the costume icon folder), the smile emoji in <c>Common</c>, the tuning kits (plain and one per
/// grade, "Icon_TuningKit_{grade}") and the slot change in <c>IconEtc</c>, the prize wheels in <c>IconShopGoods</c>, the
/// starter pack and the boxes as pictures in the package and random box icon folders; also the item cells' bundle
/// corner and the loading page's latency bars in <c>Common</c>, and the spin popup's wheel board, hub and pointer.
/// They replace the interface's plain discs and squares; registering again replaces them. Main thread, start-up only.
/// </summary>
public static class SampleItemPictures
{
    public const int Size = 64, BoardSize = 256;

    public const string LuckyWheel = "Icon_Spin", GoldenWheel = "Icon_Spin_Golden";
    public const string StarterPack = "Icon_Package_Starter", MysteryBox = "Icon_Box_Mystery", PremiumBox = "Icon_Box_Premium";
    public const string TuningKit = "Icon_TuningKit", SlotChange = "Icon_SlotChange", Smile = "Emo_Smile";

    /// <summary>The item grades and the tile colour a graded tuning kit stands on (the class badges' colours).</summary>
    public static readonly (string Grade, Color32 Tile)[] Grades =
    [
        ("E", C(130, 135, 145)), ("D", C(70, 160, 90)), ("C", C(60, 130, 210)), ("B", C(140, 80, 210)), ("A", C(230, 140, 30)), ("S", C(220, 50, 60)),
    ];

    private static readonly Color32 White = C(250, 250, 250), Ink = C(25, 25, 35), Gold = C(250, 200, 50), DarkGold = C(170, 120, 20),
        Steel = C(200, 205, 215), DarkSteel = C(110, 115, 130), Red = C(220, 60, 55);

    /// <summary>Every picture by atlas (or icon folder) and name, as registered.</summary>
    public static IEnumerable<(string Atlas, string Name)> Names()
    {
        foreach (var (_, _, _, icon) in SampleDressing.Costumes) yield return (nameof(ResourceManager.AtlasType.Common), icon);
        yield return (nameof(ResourceManager.AtlasType.Common), Smile);
        yield return (nameof(ResourceManager.AtlasType.Common), UIItemIconTemplates.BundleIcon);
        yield return (nameof(ResourceManager.AtlasType.Common), LoadingHudTemplate.SignalIcon);
        yield return (nameof(ResourceManager.AtlasType.IconEtc), TuningKit);
        foreach (var (grade, _) in Grades) yield return (nameof(ResourceManager.AtlasType.IconEtc), TuningKit + "_" + grade);
        yield return (nameof(ResourceManager.AtlasType.IconEtc), SlotChange);
        yield return (nameof(ResourceManager.AtlasType.IconShopGoods), LuckyWheel);
        yield return (nameof(ResourceManager.AtlasType.IconShopGoods), GoldenWheel);
        yield return (ProgressionPopupTemplates.SpinAtlas, ProgressionPopupTemplates.SpinBoardSprite);
        yield return (ProgressionPopupTemplates.SpinAtlas, ProgressionPopupTemplates.SpinHubSprite);
        yield return (ProgressionPopupTemplates.SpinAtlas, ProgressionPopupTemplates.SpinPointerSprite);
    }

    public static void Register()
    {
        PaintAhead.Register(Paint);
    }

    /// <summary>The pictures <see cref="Register"/> registers, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet Paint()
    {
        var set = new PaintedSet();
        var common = new List<SpriteSource>();
        foreach (var (type, prefab, color, icon) in SampleDressing.Costumes) common.Add(new SpriteSource(icon, SampleDressing.CostumeIcon(icon, type, prefab, color)));
        common.Add(Source(Smile, SmileFace));
        common.Add(IconPainter.Sprite(UIItemIconTemplates.BundleIcon, 40, Bundle));
        common.Add(IconPainter.Sprite(LoadingHudTemplate.SignalIcon, 36, Signal));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.Common), common, 512));

        var etc = new List<SpriteSource> { Source(TuningKit, p => Kit(p, C(40, 130, 140))) };
        foreach (var (grade, tile) in Grades) etc.Add(Source(TuningKit + "_" + grade, p => Kit(p, tile)));
        etc.Add(Source(SlotChange, Swap));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconEtc), etc, 512));

        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconShopGoods),
            [Source(LuckyWheel, p => Wheel(p, false)), Source(GoldenWheel, p => Wheel(p, true))], 256));

        set.Merge(SpriteAtlas.Pack(ProgressionPopupTemplates.SpinAtlas,
        [
            IconPainter.Sprite(ProgressionPopupTemplates.SpinBoardSprite, BoardSize, Board),
            IconPainter.Sprite(ProgressionPopupTemplates.SpinHubSprite, 64, Hub),
            IconPainter.Sprite(ProgressionPopupTemplates.SpinPointerSprite, 48, Pointer),
        ], 512));

        set.Asset(AddressableAssetLoader.CombinePath(Var.PACKAGE_ICON_PATH, StarterPack), IconPainter.Paint(StarterPack, Size, Pack));
        set.Asset(AddressableAssetLoader.CombinePath(Var.RANDOMBOX_ICON_PATH, MysteryBox),
            IconPainter.Paint(MysteryBox, Size, p => Box(p, C(120, 80, 210), C(255, 215, 70), false)));
        set.Asset(AddressableAssetLoader.CombinePath(Var.RANDOMBOX_ICON_PATH, PremiumBox),
            IconPainter.Paint(PremiumBox, Size, p => Box(p, C(200, 70, 160), Gold, true)));
        return set;
    }

    /// <summary>The prize wheel: eight coloured segments in a rim, a hub and the pointer on top; the golden one in golds with a star hub.</summary>
    public static IconPainter Wheel(IconPainter p, bool golden)
    {
        Color32[] segments = golden
            ? [Gold, C(255, 240, 170), C(230, 170, 30), C(255, 225, 120)]
            : [C(230, 60, 60), C(250, 200, 50), C(60, 140, 230), C(80, 190, 90)];
        p.Disc(32f, 30f, 28f, golden ? DarkGold : C(235, 235, 240));
        for (int i = 0; i < 8; i++)
        {
            int k = i;
            p.Fill(segments[k % segments.Length], (x, y) => Sector(x - 32f, y - 30f, 24f, 0f) == k);
        }
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            p.Disc(32f + 26f * MathF.Cos(a), 30f + 26f * MathF.Sin(a), 1.6f, golden ? C(255, 250, 220) : Gold);
        }
        if (golden) p.Disc(32f, 30f, 8f, DarkGold).Polygon(Gold, Star(32f, 30f, 7f, 3f));
        else p.Disc(32f, 30f, 6f, White).Disc(32f, 30f, 3f, DarkSteel);
        return p.Polygon(Ink, 26f, 62f, 38f, 62f, 32f, 50f).Polygon(golden ? Gold : Red, 28f, 60.5f, 36f, 60.5f, 32f, 53f);
    }

    /// <summary>
    /// The spin popup's board: eight segments in two blues and purples, each centred on a reward cell's place (the
    /// first at the top), white spokes between them, a gold rim with bulbs, and a dark middle under the hub.
    /// </summary>
    public static IconPainter Board(IconPainter p)
    {
        const float c = BoardSize / 2f;
        Color32[] segments = [C(50, 80, 140), C(80, 60, 130), C(40, 95, 150), C(95, 55, 120)];
        p.Disc(c, c, 127f, DarkGold).Disc(c, c, 121f, Gold).Disc(c, c, 115f, C(30, 30, 45));
        for (int i = 0; i < 8; i++)
        {
            int k = i;
            // Sectors turned half a segment, so each is centred on 90°, 45°, 0° … where the cells stand.
            p.Fill(segments[k % segments.Length], (x, y) => Sector(x - c, y - c, 112f, MathF.PI / 8f) == k);
        }
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI / 8f + i * MathF.PI / 4f;
            p.Line(c + 34f * MathF.Cos(a), c + 34f * MathF.Sin(a), c + 113f * MathF.Cos(a), c + 113f * MathF.Sin(a), 2.5f, C(225, 225, 240));
        }
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            p.Disc(c + 124f * MathF.Cos(a), c + 124f * MathF.Sin(a), 3f, i % 2 == 0 ? C(255, 250, 220) : C(255, 150, 60));
        }
        return p.Disc(c, c, 34f, C(25, 25, 38));
    }

    /// <summary>The wheel's hub: a gold boss with a star.</summary>
    public static IconPainter Hub(IconPainter p) =>
        p.Disc(32f, 32f, 31f, DarkGold).Disc(32f, 32f, 27f, Gold).Ring(32f, 32f, 20f, 22f, DarkGold).Polygon(DarkGold, Star(32f, 31f, 15f, 6.5f));

    /// <summary>The wheel's pointer: a red arrow head pointing down at the winning cell, rimmed white.</summary>
    public static IconPainter Pointer(IconPainter p) =>
        p.Polygon(White, 4f, 46f, 44f, 46f, 24f, 2f).Polygon(Red, 9f, 43f, 39f, 43f, 24f, 10f).Disc(24f, 40f, 4f, White);

    /// <summary>The eighth of the disc around the origin a point (relative) lies in, from <paramref name="start"/> counter-clockwise, or -1 outside <paramref name="r"/>.</summary>
    private static int Sector(float dx, float dy, float r, float start)
    {
        if (dx * dx + dy * dy > r * r) return -1;
        float a = MathF.Atan2(dy, dx) - start;
        while (a < 0f) a += MathF.Tau;
        return Math.Min(7, (int)(a / (MathF.PI / 4f)));
    }

    /// <summary>The tuning kit: a crossed wrench and screwdriver over a toolbox, on a tile of its grade.</summary>
    public static IconPainter Kit(IconPainter p, Color32 tile)
    {
        p.Tile(tile).RoundRect(10f, 8f, 54f, 30f, 4f, Red).Rect(10f, 24f, 54f, 26f, C(150, 35, 30)).RoundRect(27f, 16f, 37f, 21f, 1.5f, Steel);
        p.Line(16f, 34f, 46f, 56f, 5f, Steel).Disc(47f, 56f, 7f, Steel).Disc(50f, 59f, 3.5f, tile).Line(47f, 56f, 53f, 62f, 4f, tile);
        return p.Line(48f, 34f, 30f, 50f, 3f, DarkSteel).Line(30f, 50f, 20f, 59f, 6f, C(250, 180, 40)).Disc(48f, 34f, 1.6f, DarkSteel);
    }

    /// <summary>The slot change: a slot with two arrows chasing each other round it.</summary>
    public static IconPainter Swap(IconPainter p)
    {
        p.Tile(C(60, 90, 150)).RoundRect(22f, 22f, 42f, 42f, 4f, C(30, 45, 80)).RoundRect(25f, 25f, 39f, 39f, 3f, C(120, 200, 250));
        p.Fill(White, (x, y) => Ring(x, y, 32f, 32f, 17f, 22f) && y > 34f && x < 46f).Polygon(White, 42f, 38f, 56f, 38f, 49f, 28f);
        return p.Fill(White, (x, y) => Ring(x, y, 32f, 32f, 17f, 22f) && y < 30f && x > 18f).Polygon(White, 22f, 26f, 8f, 26f, 15f, 36f);
    }

    /// <summary>The smile emoji: a yellow face with a wide smile.</summary>
    public static IconPainter SmileFace(IconPainter p) => p.Disc(32f, 32f, 28f, C(200, 140, 20)).Disc(32f, 32f, 25f, C(255, 210, 50))
        .Ellipse(23f, 38f, 3.5f, 5f, Ink).Ellipse(41f, 38f, 3.5f, 5f, Ink)
        .Fill(Ink, (x, y) => Ring(x, y, 32f, 30f, 11f, 14.5f) && y < 27f).Disc(15f, 28f, 4f, C(250, 150, 90)).Disc(49f, 28f, 4f, C(250, 150, 90));

    /// <summary>The starter pack: a coin, a gem and a box bundled on a ribboned tray.</summary>
    public static IconPainter Pack(IconPainter p)
    {
        p.Tile(C(60, 150, 110)).RoundRect(8f, 8f, 56f, 22f, 4f, C(150, 95, 50)).Rect(8f, 14f, 56f, 17f, Gold);
        p.RoundRect(30f, 22f, 52f, 44f, 3f, C(90, 120, 230)).Rect(39.5f, 22f, 42.5f, 44f, Gold).Rect(30f, 31.5f, 52f, 34.5f, Gold)
            .Polygon(Gold, 41f, 44f, 35f, 50f, 34f, 44f).Polygon(Gold, 41f, 44f, 47f, 50f, 48f, 44f);
        p.Disc(20f, 32f, 10f, DarkGold).Disc(20f, 32f, 8f, Gold).Polygon(DarkGold, Star(20f, 31.5f, 5f, 2.2f));
        return p.Polygon(C(30, 110, 200), 12f, 50f, 16f, 56f, 26f, 56f, 30f, 50f, 21f, 40f).Polygon(C(140, 215, 255), 16f, 50f, 18f, 54f, 24f, 54f, 26f, 50f, 21f, 44f);
    }

    /// <summary>The bundle corner (40 px): three little boxes stacked on a gold tile.</summary>
    public static IconPainter Bundle(IconPainter p) => p.RoundRect(0f, 0f, 40f, 40f, 7f, DarkGold).RoundRect(2.5f, 2.5f, 37.5f, 37.5f, 6f, Gold)
        .Rect(6f, 6f, 19f, 19f, C(90, 120, 230)).Rect(21f, 6f, 34f, 19f, C(200, 70, 160)).Rect(13.5f, 21f, 26.5f, 34f, C(70, 170, 100))
        .Rect(11.5f, 6f, 13.5f, 19f, White).Rect(26.5f, 6f, 28.5f, 19f, White).Rect(19f, 21f, 21f, 34f, White);

    /// <summary>The latency mark (36 px): four rising signal bars in white (the screen tints them) with a dark outline.</summary>
    public static IconPainter Signal(IconPainter p)
    {
        for (int i = 0; i < 4; i++)
        {
            float x0 = 2f + i * 8.5f, top = 10f + i * 7.5f;
            p.RoundRect(x0, 2f, x0 + 7.5f, top + 1f, 1.5f, C(40, 40, 50)).RoundRect(x0 + 1.2f, 3.2f, x0 + 6.3f, top - 0.2f, 1f, White);
        }
        return p;
    }

    /// <summary>A gift box with its ribbon and bow; the mystery box wears a question mark, the premium box a star and gold trim.</summary>
    public static IconPainter Box(IconPainter p, Color32 body, Color32 ribbon, bool premium)
    {
        var lid = Shade(body, 1.2f);
        p.Tile(premium ? C(90, 40, 90) : C(50, 45, 100)).RoundRect(12f, 8f, 52f, 40f, 3f, body).RoundRect(9f, 38f, 55f, 47f, 3f, lid)
            .Rect(29f, 8f, 35f, 47f, ribbon).Polygon(ribbon, 32f, 47f, 21f, 57f, 19f, 48f).Polygon(ribbon, 32f, 47f, 43f, 57f, 45f, 48f);
        if (premium) return p.Rect(12f, 8f, 52f, 10f, Gold).Polygon(White, Star(22f, 24f, 7f, 3f)).Polygon(White, Star(44f, 24f, 5f, 2.2f));
        // The question mark, on the box's left half.
        return p.Fill(White, (x, y) => Ring(x, y, 21f, 29f, 4f, 7f) && (y > 28f || x > 21f)).Rect(20f, 17f, 23f, 23f, White).Disc(21.5f, 12.5f, 2f, White);
    }

    private static bool Ring(float x, float y, float cx, float cy, float inner, float outer)
    {
        float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
        return d >= inner * inner && d <= outer * outer;
    }

    private static SpriteSource Source(string name, Func<IconPainter, IconPainter> draw) => IconPainter.Sprite(name, Size, draw);
}
