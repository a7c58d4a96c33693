using Engine;

namespace Game.UI;

/// <summary>
/// The icon atlases the interface utilities load from ("UI_Atlas/Common", "IconEtc", "IconEmoticon", "IconPFP",
/// "IconVehicleInfo", "IconLeague", "IconDriver", "IconShopGoods" and the three decoration atlases), with simple
/// sprites of the project's own: a coloured disc per currency, emoticon, stat type, default profile picture and per
/// icon name of the sample table set. An atlas already known by name (a
/// file under the assets folder or one a screen registered) keeps its sprites and gains only those it lacks.
/// </summary>
public static class UIIconAtlases
{
    public static readonly Color Silver = new(0.8f, 0.82f, 0.86f);
    public static readonly Color Gold = new(0.98f, 0.78f, 0.2f);
    public static readonly Color Ticket = new(0.3f, 0.75f, 0.95f);

    private static readonly (string Atlas, (string Sprite, Color Color)[] Sprites)[] Sets =
    [
        ("Common", [("D2_Com_Icon_CurrencySilver", Silver), ("D2_Com_Icon_CurrencyGold", Gold), ("DN_Com_Icon_CurrencyTicket", Ticket),
            Hued("Icon_FreeHardCurrency"), Hued("Emo_Smile"), Hued("Icon_Costume_Face"), Hued("Icon_Costume_Hair"), Hued("Icon_Costume_Top"),
            Hued("Icon_Costume_Bottom"), Hued("Icon_Costume_Shoes"), Hued("Icon_Costume_Glasses"), Hued("Icon_Costume_Mask"),
            Hued("Icon_RaceMode_Item_Solo"), Hued("Icon_RaceMode_Item_Team"), Hued("Icon_RaceMode_Speed_Solo"), Hued("Icon_RaceMode_Speed_Team")]),
        ("IconEmoticon", [("DN_Icon_Emoticon_Happy", new Color(1f, 0.85f, 0.2f)), ("DN_Icon_Emoticon_Anger", new Color(0.95f, 0.25f, 0.2f)),
            ("DN_Icon_Emoticon_Cry", new Color(0.3f, 0.55f, 1f)), ("DN_Icon_Emoticon_Tease", new Color(0.7f, 0.35f, 0.95f))]),
        ("IconPFP", [("P_D_Driver_Default", new Color(0.6f, 0.6f, 0.65f)), Hued("Icon_Pfp_501"), Hued("Icon_Pfp_502")]),
        ("IconEtc", [("Icon_SoftCurrency", Silver), ("Icon_HardCurrency", Gold), ("Icon_RacepassTicket", Ticket), Hued("Icon_SpinToken"),
            Hued("Icon_SlotChange"), Hued("Icon_TuningKit"), Hued("Icon_TuningKit_E"), Hued("Icon_TuningKit_D"), Hued("Icon_TuningKit_C"),
            Hued("Icon_TuningKit_B"), Hued("Icon_TuningKit_A"), Hued("Icon_TuningKit_S")]),
        ("IconDriver", [Hued("Icon_Driver_Ava"), Hued("Icon_Driver_Bo"), Hued("Icon_Driver_Cy"), Hued("Icon_Driver_Dee"), Hued("Icon_Driver_Eli")]),
        ("IconLeague", [.. Enumerable.Range(1, 20).Select(i => Hued($"Icon_League_{i:00}"))]),
        ("IconShopGoods", [Hued("Icon_Spin"), Hued("Icon_Spin_Golden")]),
        ("IconVehicleNumberPlate", [Hued("Icon_Plate_Default")]),
        ("IconVehicleAccessory", [Hued("Icon_Acc_Spoiler")]),
        ("IconVehicleFlag", [Hued("Icon_Flag_Checkered")]),
        ("IconVehicleInfo", [("D_Icon_Type_Speeder", new Color(0.95f, 0.4f, 0.2f)), ("D_Icon_Type_Supporter", new Color(0.3f, 0.85f, 0.45f)),
            ("D_Icon_Type_Attacker", new Color(0.85f, 0.2f, 0.45f))]),
    ];

    /// <summary>The side of every stand-in disc, in pixels.</summary>
    public const int DiscSize = 32;

    // Whether this runtime's atlases were given the stand-in sprites.
    private sealed class State
    {
        public bool Registered;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>A sprite whose colour is a hue picked from its name, so neighbouring icons differ.</summary>
    private static (string, Color) Hued(string name)
    {
        uint h = (uint)UICachedObject.GroupHash(name);
        float hue = h % 360 / 60f;
        float x = 1f - MathF.Abs(hue % 2f - 1f);
        var (r, g, b) = (int)hue switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return (name, new Color(0.3f + 0.65f * r, 0.3f + 0.65f * g, 0.3f + 0.65f * b));
    }

    public static void RegisterAtlases()
    {
        var s = S;
        if (s.Registered) return;
        s.Registered = true;
        foreach (var (atlas, sprites) in Sets)
        {
            var known = SpriteAtlases.IsKnown(atlas) ? SpriteAtlases.Get(atlas) : null;
            var sources = new List<SpriteSource>();
            foreach (var (name, color) in sprites)
                if (known?.GetSprite(name) is null) sources.Add(new SpriteSource(name, Disc(name, color)));
            if (sources.Count > 0) SpriteAtlases.Merge(SpriteAtlas.Pack(atlas, sources, 256));
        }
    }

    /// <summary>A <see cref="DiscSize"/>-pixel disc of <paramref name="color"/> with a darker rim on a clear ground.</summary>
    private static Texture Disc(string name, Color color)
    {
        var texture = new Texture(DiscSize, DiscSize, name);
        var rim = new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f);
        for (int y = 0; y < DiscSize; y++)
        {
            for (int x = 0; x < DiscSize; x++)
            {
                float dx = x - 15.5f, dy = y - 15.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var c = d > 15f ? new Color(0f, 0f, 0f, 0f) : d > 12.5f ? rim : color;
                texture.SetPixel(x, y, new Color32((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f)));
            }
        }
        texture.Apply();
        return texture;
    }
}
