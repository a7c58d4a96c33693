using Engine;
using Game.App;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The sample's profile pictures in the <c>IconPFP</c> atlas: the default picture ("P_D_Driver_Default") and one per
/// profile picture row of the sample table set, each a helmeted driver on a coloured tile. They join whatever else
/// the atlas holds and replace same-named sprites (the interface's plain discs). Main thread, start-up only.
/// </summary>
public static class SampleProfilePictures
{
    public const string DefaultName = "P_D_Driver_Default";

    /// <summary>Name, tile, helmet and suit colours.</summary>
    public static readonly (string Name, Color32 Tile, Color32 Helmet, Color32 Suit)[] Pictures =
    [
        (DefaultName, C(70, 80, 100), C(225, 225, 232), C(60, 110, 200)),
        ("Icon_Pfp_501", C(40, 110, 90), C(245, 200, 40), C(200, 60, 50)),
        ("Icon_Pfp_502", C(110, 60, 130), C(235, 90, 60), C(40, 40, 50)),
    ];

    public static void Register()
    {
        var sources = new List<SpriteSource>();
        foreach (var (name, tile, helmet, suit) in Pictures) sources.Add(new SpriteSource(name, Draw(name, tile, helmet, suit)));
        SpriteAtlases.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconPFP), sources, 256));
    }

    /// <summary>Shoulders in the suit colour, a round helmet with a dark visor and a stripe, on the tile (rows upwards).</summary>
    public static Texture Draw(string name, Color32 tile, Color32 helmet, Color32 suit)
    {
        var visor = C(30, 35, 50);
        return new IconPainter(name, SampleIconAtlases.IconSize).Tile(tile)
            .Ellipse(32, 4, 26, 16, suit)
            .Rect(26, 12, 38, 22, C(50, 50, 60))
            .Disc(32, 36, 17, helmet)
            .RoundRect(19, 30, 45, 40, 4, visor)
            .Rect(23, 36, 29, 38, C(120, 140, 190))
            .Rect(30, 46, 34, 53, suit)
            .Finish();
    }
}
