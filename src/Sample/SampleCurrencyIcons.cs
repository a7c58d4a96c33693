using Engine;
using Game.App;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The sample content's currency pictures, drawn in code: a gold coin for the soft currency, a blue gem for the hard
/// currency, a purple ticket for race pass tickets and a green star token for spin tokens. They go into
/// <c>IconEtc</c> under the item table's icon names (the currency bar, reward and goods cells) and into <c>Common</c>
/// under the cost line names (prices, level-up costs) and the free hard currency's icon name; the cost ticket is drawn light so a screen may tint it.
/// Registering again replaces them. Main thread, start-up only.
/// </summary>
public static class SampleCurrencyIcons
{
    public const int Size = 64;

    private static readonly Color32 CoinRim = C(190, 130, 20), CoinFace = C(255, 205, 50), CoinShine = C(255, 240, 160);
    private static readonly Color32 GemDark = C(30, 110, 200), GemMid = C(70, 180, 245), GemLight = C(170, 235, 255);

    /// <summary>The coin: a rimmed disc with a raised star and a shine.</summary>
    public static IconPainter Coin(IconPainter p) => p.Disc(32f, 32f, 29f, CoinRim).Disc(32f, 32f, 24f, CoinFace)
        .Ring(32f, 32f, 20f, 22f, CoinRim).Polygon(CoinRim, Star(32f, 31f, 13f, 5.5f)).Line(18f, 42f, 24f, 48f, 3f, CoinShine);

    /// <summary>The gem: a cut diamond, dark flanks, light table.</summary>
    public static IconPainter Gem(IconPainter p) => p.Polygon(GemDark, 6f, 40f, 18f, 54f, 46f, 54f, 58f, 40f, 32f, 6f)
        .Polygon(GemMid, 14f, 40f, 22f, 50f, 42f, 50f, 50f, 40f, 32f, 12f).Polygon(GemLight, 22f, 40f, 26f, 48f, 38f, 48f, 42f, 40f)
        .Line(6f, 40f, 58f, 40f, 2f, GemDark).Line(20f, 46f, 24f, 50f, 2f, C(235, 250, 255));

    /// <summary>The ticket: a card with notched ends, a stub line and a star; <paramref name="face"/> its colour.</summary>
    public static IconPainter Ticket(IconPainter p, Color32 face, Color32 ink) => p.RoundRect(4f, 14f, 60f, 50f, 5f, face)
        .Disc(4f, 32f, 7f, Clear).Disc(60f, 32f, 7f, Clear).Line(22f, 17f, 22f, 47f, 2f, ink).Polygon(ink, Star(41f, 32f, 10f, 4.5f));

    /// <summary>The spin token: a green disc with a white ring and star.</summary>
    public static IconPainter Token(IconPainter p) => p.Disc(32f, 32f, 29f, C(40, 140, 70)).Disc(32f, 32f, 25f, C(90, 210, 110))
        .Ring(32f, 32f, 19f, 22f, C(235, 255, 235)).Polygon(C(255, 255, 255), Star(32f, 32f, 14f, 6f));

    public static void Register()
    {
        PaintAhead.Register(Paint);
    }

    /// <summary>The pictures <see cref="Register"/> registers, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet Paint()
    {
        var set = new PaintedSet();
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconEtc),
        [
            new SpriteSource("Icon_SoftCurrency", Paint("Icon_SoftCurrency", Coin)),
            new SpriteSource("Icon_HardCurrency", Paint("Icon_HardCurrency", Gem)),
            new SpriteSource("Icon_RacepassTicket", Paint("Icon_RacepassTicket", p => Ticket(p, C(165, 110, 245), C(90, 50, 160)))),
            new SpriteSource("Icon_SpinToken", Paint("Icon_SpinToken", Token)),
        ], 256));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.Common),
        [
            new SpriteSource("D2_Com_Icon_CurrencySilver", Paint("D2_Com_Icon_CurrencySilver", Coin)),
            new SpriteSource("D2_Com_Icon_CurrencyGold", Paint("D2_Com_Icon_CurrencyGold", Gem)),
            new SpriteSource("Icon_FreeHardCurrency", Paint("Icon_FreeHardCurrency", Gem)),
            new SpriteSource("DN_Com_Icon_CurrencyTicket", Paint("DN_Com_Icon_CurrencyTicket", p => Ticket(p, C(245, 245, 250), C(120, 120, 135)))),
        ], 256));
        return set;
    }

    private static Texture Paint(string name, Func<IconPainter, IconPainter> draw) => IconPainter.Paint(name, Size, draw);
}
