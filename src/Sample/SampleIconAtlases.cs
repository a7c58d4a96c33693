/*
 * Draws the track item and ability icons into two sprite atlases from two tables, whose rows each
 * hold a name, a tile colour and a drawing delegate. Register hands Paint to PaintAhead. Paint
 * then turns each table into sprite sources through Sources, packs each list into an atlas and
 * returns both in one PaintedSet. Sources gives every row its own painter and runs tile, delegate
 * and Finish in that order. The static fields are only read after initialisation, so successive
 * Paint calls share no working state here.
 */
using Engine;
using Game.App;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The item and ability icon atlases of the sample content, drawn in code at start-up: <c>IconTrackItem</c> with one
/// glyph per track item icon of the sample table ("Icon_Item_Cube" … "Icon_Item_Banana", and the shield's team-coloured "_Red" and "_Blue") and <c>IconAbility</c> with
/// one per ability group icon ("Ability_NitroTank" …). Each glyph is a coloured tile with a simple drawing on it.
/// Registering again replaces both atlases. Main thread, start-up only.
/// </summary>
public static class SampleIconAtlases
{
    /// <summary>
    /// The glyph coordinates are literals laid out for a 64 by 64 square with 32 as its middle and
    /// y growing upwards, so the shield's tip at y 8 is its bottom. Changing this constant alone
    /// resizes the canvas but does not scale the drawings.
    /// </summary>
    public const int IconSize = 64;

    /// <summary>
    /// Static fields initialise in textual order, so these colours stand before the tables. The
    /// delegates read them only when run, but a row that used one as its tile colour would read it
    /// while the table is being built and would get a default value if the colours came later.
    /// </summary>
    private static readonly Color32 White = C(250, 250, 250), Ink = C(25, 25, 35), Yellow = C(255, 215, 40), Red = C(225, 50, 45),
        Orange = C(250, 140, 30), Blue = C(60, 140, 240), Cyan = C(120, 220, 250), Grey = C(140, 145, 155), Brown = C(150, 95, 50),
        Green = C(80, 190, 80), Purple = C(150, 80, 220);

    /// <summary>The track item glyphs by icon name.</summary>
    public static readonly (string Name, Color32 Tile, Action<IconPainter> Draw)[] TrackItems =
    [
        ("Icon_Item_Cube", C(70, 90, 200), p => p.Polygon(Yellow, 32, 54, 52, 43, 32, 32, 12, 43).Polygon(Orange, 12, 43, 32, 32, 32, 10, 12, 21)
            .Polygon(C(200, 120, 20), 32, 32, 52, 43, 52, 21, 32, 10)),
        ("Icon_Item_Coin", C(60, 120, 70), p => p.Disc(32, 32, 22, C(200, 150, 20)).Disc(32, 32, 18, Yellow).Rect(29, 20, 35, 44, C(200, 150, 20))),
        ("Icon_Item_Nitro", C(40, 60, 110), p => p.RoundRect(22, 10, 42, 44, 6, Blue).Rect(27, 44, 37, 50, Grey)
            .Polygon(Orange, 32, 62, 24, 50, 40, 50).Rect(25, 22, 39, 30, White)),
        ("Icon_Item_SharkMissile", C(30, 80, 140), p => p.Ellipse(30, 32, 20, 9, Grey).Polygon(Grey, 26, 40, 34, 40, 30, 54)
            .Polygon(Red, 8, 32, 2, 24, 2, 40).Polygon(White, 46, 29, 52, 32, 46, 35).Disc(42, 35, 2, Ink)),
        ("Icon_Item_RubberDuck", C(60, 150, 220), p => p.Ellipse(30, 24, 20, 12, Yellow).Disc(40, 40, 10, Yellow)
            .Polygon(Orange, 48, 42, 58, 38, 48, 35).Disc(42, 43, 2, Ink)),
        ("Icon_Item_IceCube", C(40, 90, 150), p => p.RoundRect(14, 14, 50, 50, 6, Cyan).RoundRect(18, 18, 46, 46, 4, C(180, 235, 255))
            .Line(22, 40, 30, 40, 3, White).Line(22, 40, 22, 32, 3, White)),
        ("Icon_Item_Shield", C(50, 70, 130), p => p.Polygon(C(90, 170, 255), 14, 52, 50, 52, 50, 30, 32, 8, 14, 30)
            .Polygon(White, 20, 47, 44, 47, 44, 31, 32, 16, 20, 31).Polygon(C(90, 170, 255), 26, 42, 38, 42, 38, 32, 32, 24, 26, 32)),
        // The shield is made for team races: there its icon carries the holder's team colour.
        ("Icon_Item_Shield_Red", C(130, 50, 50), p => p.Polygon(C(255, 110, 90), 14, 52, 50, 52, 50, 30, 32, 8, 14, 30)
            .Polygon(White, 20, 47, 44, 47, 44, 31, 32, 16, 20, 31).Polygon(C(255, 110, 90), 26, 42, 38, 42, 38, 32, 32, 24, 26, 32)),
        ("Icon_Item_Shield_Blue", C(40, 60, 140), p => p.Polygon(Blue, 14, 52, 50, 52, 50, 30, 32, 8, 14, 30)
            .Polygon(White, 20, 47, 44, 47, 44, 31, 32, 16, 20, 31).Polygon(Blue, 26, 42, 38, 42, 38, 32, 32, 24, 26, 32)),
        ("Icon_Item_HealBox", C(90, 160, 90), p => p.RoundRect(12, 14, 52, 50, 5, White).Rect(28, 20, 36, 44, Red).Rect(20, 28, 44, 36, Red)),
        ("Icon_Item_BattleElephant", C(150, 90, 60), p => p.Ellipse(28, 30, 18, 14, Grey).Disc(44, 38, 10, Grey)
            .Line(50, 34, 54, 14, 5, Grey).Ellipse(40, 40, 5, 8, C(110, 115, 125)).Disc(47, 42, 2, Ink).Rect(14, 12, 20, 20, Grey).Rect(32, 12, 38, 20, Grey)),
        ("Icon_Item_CricketBat", C(60, 130, 80), p => p.Line(16, 14, 42, 46, 11, C(230, 200, 140)).Line(42, 46, 52, 58, 4, Brown)
            .Disc(16, 48, 7, Red).Line(12, 48, 20, 48, 1, White)),
        ("Icon_Item_BowlingBall", C(110, 60, 140), p => p.Disc(32, 30, 22, Ink).Disc(26, 40, 3, Grey).Disc(35, 42, 3, Grey).Disc(32, 33, 3, Grey)),
        ("Icon_Item_Portal", C(30, 20, 60), p => p.Ring(32, 32, 18, 24, Purple).Ring(32, 32, 10, 14, C(200, 120, 255)).Disc(32, 32, 5, White)),
        ("Icon_Item_Flash", C(40, 40, 70), p => p.Polygon(Yellow, 36, 58, 16, 30, 30, 30, 24, 6, 48, 36, 34, 36)),
        ("Icon_Item_ChickenCoop", C(120, 170, 90), p => p.Polygon(Red, 8, 36, 32, 56, 56, 36).Rect(14, 10, 50, 36, Brown)
            .RoundRect(26, 10, 38, 28, 5, Ink).Disc(46, 18, 4, White)),
        ("Icon_Item_Bicycle", C(70, 140, 150), p => p.Ring(17, 20, 7, 11, Ink).Ring(47, 20, 7, 11, Ink).Line(17, 20, 30, 36, 3, Red)
            .Line(30, 36, 47, 20, 3, Red).Line(30, 36, 44, 36, 3, Red).Line(44, 36, 47, 20, 3, Red).Line(28, 40, 34, 40, 3, Ink)),
        ("Icon_Item_OilDrum", C(70, 70, 80), p => p.RoundRect(16, 8, 48, 56, 4, C(40, 120, 60)).Rect(16, 20, 48, 23, Ink).Rect(16, 41, 48, 44, Ink)
            .Polygon(Ink, 30, 34, 34, 34, 32, 28)),
        ("Icon_Item_NanoSuit", C(30, 50, 70), p => p.Disc(32, 48, 8, Cyan).Polygon(Blue, 18, 40, 46, 40, 42, 12, 22, 12).Rect(28, 20, 36, 38, Cyan)),
        ("Icon_Item_Thunderbolt", C(60, 60, 90), p => p.Ellipse(32, 46, 20, 10, Grey).Polygon(Yellow, 34, 40, 20, 22, 30, 22, 24, 4, 44, 28, 34, 28)),
        ("Icon_Item_BreadKnife", C(130, 80, 60), p => p.Polygon(C(220, 225, 235), 10, 34, 42, 42, 42, 30, 14, 28).Rect(42, 31, 58, 41, Brown)
            .Line(16, 30, 20, 30, 2, Grey).Line(24, 31, 28, 31, 2, Grey).Line(32, 32, 36, 32, 2, Grey)),
        ("Icon_Item_TeamNitro", C(40, 60, 110), p => p.RoundRect(12, 10, 28, 40, 5, Blue).RoundRect(36, 10, 52, 40, 5, Red)
            .Polygon(Orange, 20, 56, 13, 42, 27, 42).Polygon(Orange, 44, 56, 37, 42, 51, 42)),
        ("Icon_Item_PepperRocket", C(90, 40, 40), p => p.Ellipse(34, 32, 20, 10, Red).Polygon(Green, 54, 32, 60, 38, 60, 26)
            .Polygon(Orange, 14, 32, 4, 24, 6, 32, 4, 40)),
        ("Icon_Item_NitroCharger", C(40, 90, 60), p => p.RoundRect(14, 14, 46, 50, 4, White).Rect(46, 26, 52, 38, White)
            .Polygon(Green, 32, 46, 20, 30, 30, 30, 26, 18, 40, 34, 30, 34)),
        ("Icon_Item_Banana", C(70, 110, 60), p => p.Fill(Yellow, (x, y) =>
        {
            // Squared distance from the arc's centre at (40, 44), compared below with squared
            // radii so that no square root is needed.
            float d = (x - 40) * (x - 40) + (y - 44) * (y - 44);
            // Keeps the band between radii 18 and 28, then only its part below the centre and left
            // of x 48, which leaves a crescent. The point (40, 20) gives 576, between 324 and 784,
            // and is painted; (52, 24) gives 544 but is cut off by the x limit.
            return d <= 28 * 28 && d >= 18 * 18 && y < 44 && x < 48;
        }).Rect(44, 38, 50, 46, Brown)),
    ];

    /// <summary>The ability glyphs by icon name.</summary>
    public static readonly (string Name, Color32 Tile, Action<IconPainter> Draw)[] Abilities =
    [
        ("Ability_NitroTank", C(40, 70, 140), p => p.RoundRect(20, 8, 44, 48, 6, Blue).Rect(26, 48, 38, 54, Grey).Rect(24, 14, 40, 20, Cyan)
            .Rect(24, 24, 40, 30, Cyan).Rect(24, 34, 40, 40, Cyan)),
        ("Ability_Gallop", C(140, 80, 40), p => p.Polygon(White, 10, 20, 30, 20, 30, 12, 54, 32, 30, 52, 30, 44, 10, 44)),
        ("Ability_FusionMissile", C(110, 40, 60), p => p.Ellipse(32, 32, 22, 8, Grey).Polygon(Red, 54, 32, 46, 38, 46, 26)
            .Polygon(Orange, 10, 32, 2, 26, 2, 38).Ring(32, 32, 20, 23, Yellow)),
        ("Ability_SpeedCore", C(40, 110, 110), p => p.Ring(32, 32, 14, 22, Cyan).Disc(32, 32, 8, White).Line(32, 32, 46, 44, 4, Red)),
    ];

    /// <summary>Registers both atlases (replacing any earlier ones of the same names).</summary>
    public static void Register()
    {
        // Passes the method itself, not its result, so PaintAhead determines when the drawing
        // runs.
        PaintAhead.Register(Paint);
    }

    /// <summary>The pictures <see cref="Register"/> registers, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet Paint()
    {
        // A new set for each call, so a repeated call does not add to an earlier result.
        var set = new PaintedSet();
        // The atlas name comes from the enum member through nameof, so renaming that member
        // renames the atlas as well.
        set.Register(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconTrackItem), Sources(TrackItems), 512));
        set.Register(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconAbility), Sources(Abilities), 256));
        return set;
    }

    /// <summary>
    /// Returns one source per row in table order, and an empty list for an empty table. Names are
    /// not checked for duplicates, and an exception from a delegate ends the whole Paint call.
    /// </summary>
    private static List<SpriteSource> Sources((string Name, Color32 Tile, Action<IconPainter> Draw)[] set)
    {
        var sources = new List<SpriteSource>(set.Length);
        foreach (var (name, tile, draw) in set)
        {
            // The tile goes down before the glyph because later shapes cover earlier ones: the
            // coin's yellow disc of radius 18 over a darker one of radius 22 leaves a rim 4 wide.
            var painter = new IconPainter(name, IconSize).Tile(tile);
            // An Action discards the value of the delegate's call chain, so the drawing counts
            // only because the shape methods change this same painter.
            draw(painter);
            // Finish comes after the delegate so the texture holds the complete glyph. The source
            // takes the row's name, which must match the icon name used for lookup.
            sources.Add(new SpriteSource(name, painter.Finish()));
        }
        return sources;
    }
}
