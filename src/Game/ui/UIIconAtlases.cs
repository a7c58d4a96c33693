using Engine;

namespace Game.UI;

/// <summary>
/// The icon atlases the interface utilities load from ("UI_Atlas/Common", "IconEtc", "IconEmoticon", "IconPFP",
/// "IconVehicleInfo", "IconLeague", "IconDriver", "IconShopGoods"), with simple sprites of the project's own: a
/// coloured disc per currency, emoticon, stat type and default profile picture. An atlas already known by name (a
/// file under the assets folder or one a screen registered) is left as it is.
/// </summary>
public static class UIIconAtlases
{
    public static readonly Color Silver = new(0.8f, 0.82f, 0.86f);
    public static readonly Color Gold = new(0.98f, 0.78f, 0.2f);
    public static readonly Color Ticket = new(0.3f, 0.75f, 0.95f);

    private static readonly (string Atlas, (string Sprite, Color Color)[] Sprites)[] Sets =
    [
        ("Common", [("D2_Com_Icon_CurrencySilver", Silver), ("D2_Com_Icon_CurrencyGold", Gold), ("DN_Com_Icon_CurrencyTicket", Ticket)]),
        ("IconEmoticon", [("DN_Icon_Emoticon_Happy", new Color(1f, 0.85f, 0.2f)), ("DN_Icon_Emoticon_Anger", new Color(0.95f, 0.25f, 0.2f)),
            ("DN_Icon_Emoticon_Cry", new Color(0.3f, 0.55f, 1f)), ("DN_Icon_Emoticon_Tease", new Color(0.7f, 0.35f, 0.95f))]),
        ("IconPFP", [("P_D_Driver_Default", new Color(0.6f, 0.6f, 0.65f))]),
        ("IconVehicleInfo", [("D_Icon_Type_Speeder", new Color(0.95f, 0.4f, 0.2f)), ("D_Icon_Type_Supporter", new Color(0.3f, 0.85f, 0.45f)),
            ("D_Icon_Type_Attacker", new Color(0.85f, 0.2f, 0.45f))]),
    ];

    private static bool _registered;

    static UIIconAtlases() => StaticServices.Register(() => _registered = false);

    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        foreach (var (atlas, sprites) in Sets)
        {
            if (SpriteAtlases.Get(atlas) is not null) continue;
            var sources = new List<SpriteSource>();
            foreach (var (name, color) in sprites) sources.Add(new SpriteSource(name, Disc(name, color)));
            SpriteAtlases.Register(SpriteAtlas.Pack(atlas, sources, 256));
        }
    }

    /// <summary>A 32×32 disc of <paramref name="color"/> with a darker rim on a clear ground.</summary>
    private static Texture Disc(string name, Color color)
    {
        var texture = new Texture(32, 32, name);
        var rim = new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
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
