/*
 * Draws fallback shop pictures in code, pixel by pixel, for content that is absent.
 * RegisterTextures is the entry point and does its work once per State instance. It first walks
 * the gacha shop rows and has GachaPicture register a texture for a missing address, then asks
 * Badge for the grade marks absent from the vehicle atlas and merges them in. Supplied content
 * wins in both halves, since each checks for an existing asset before drawing.
 */
using Engine;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// Pictures of the shop screens made by code when no content supplies them: a gacha picture for each gacha shop row
/// ("UI_Texture/Shop/{GachaShopImg}", a box under rays) and the vehicle grade marks "DN_Icon_Class_{grade}" of the
/// vehicle information atlas. Main thread.
/// </summary>
public static class ShopTextures
{
    private static readonly (string Grade, Color Color)[] Grades =
    [
        ("E", new Color(0.55f, 0.55f, 0.6f)), ("D", new Color(0.35f, 0.7f, 0.4f)), ("C", new Color(0.3f, 0.55f, 0.9f)),
        ("B", new Color(0.65f, 0.4f, 0.9f)), ("A", new Color(0.95f, 0.6f, 0.2f)), ("S", new Color(0.95f, 0.3f, 0.35f)),
    ];

    private sealed class State
    {
        public bool Registered;
    }

    private static State S => RuntimeServices.Of<State>();

    public static void RegisterTextures()
    {
        var s = S;
        if (s.Registered) return;
        // Set before the work starts, so a call made while the shop rows are still null uses up
        // the only pass for the gacha pictures.
        s.Registered = true;
        if (ShopRows.List<ShopDataTable_List, ShopDataTable>() is { } shops)
            foreach (var row in shops.DataList.Values.OfType<ShopDataTable>())
                if (row.GachaShopImg.Length > 0 && ShopPageGachaView.IsContentName(row.GachaShopImg)) GachaPicture(row.GachaShopImg);
        var atlas = SpriteAtlases.Get("IconVehicleInfo");
        // A null atlas counts every grade as missing, so all six badges are then packed.
        var missing = Grades.Where(g => atlas?.GetSprite(UIPopupItemInfoVehicle.GRADE_FORMAT.Replace("{0}", g.Grade, StringComparison.Ordinal)) is null).ToList();
        if (missing.Count > 0)
            SpriteAtlases.Merge(SpriteAtlas.Pack("IconVehicleInfo", missing.Select(g =>
            {
                var name = UIPopupItemInfoVehicle.GRADE_FORMAT.Replace("{0}", g.Grade, StringComparison.Ordinal);
                return new SpriteSource(name, Badge(24, g.Color, name));
            }), 128));
    }

    /// <summary>A 420×300 picture: warm rays behind a gift box with a ribbon, seeded by the name's hash for its hue.</summary>
    private static void GachaPicture(string name)
    {
        var address = ShopPageGachaView.TEXTURE_FOLDER + name;
        if (Assets.Exists<Texture>(address)) return;
        const int w = 420, h = 300;
        var hue = (uint)UICachedObject.GroupHash(name);
        // Separate bit ranges of the hash tint each channel: red spans 0.35 to about 0.67, green
        // 0.2 to 0.45, blue 0.6 to 0.81. The same hash gives the same box.
        var box = new Color(0.35f + (hue & 0x7f) / 400f, 0.2f + ((hue >> 8) & 0x7f) / 500f, 0.6f + ((hue >> 16) & 0x3f) / 300f);
        var texture = new Texture(w, h, name);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = x - w * 0.5f, dy = y - h * 0.45f;
                float angle = MathF.Atan2(dy, dx);
                // Sixteen sectors of 22.5 degrees alternate; an angle of exactly π gives 16, even
                // like sector 0, so no seam shows.
                bool ray = ((int)MathF.Floor((angle + MathF.PI) / (MathF.PI / 8f)) & 1) == 0;
                var c = ray ? new Color(0.98f, 0.78f, 0.3f) : new Color(0.93f, 0.55f, 0.2f);
                float r = MathF.Sqrt(dx * dx + dy * dy) / (w * 0.6f);
                // Darkens with distance: full colour at the centre, half at 252 pixels.
                c = new Color(c.R * (1f - r * 0.5f), c.G * (1f - r * 0.5f), c.B * (1f - r * 0.5f));
                bool inBox = Math.Abs(dx) < 80 && dy > -70 && dy < 60;
                bool lid = Math.Abs(dx) < 92 && dy >= 60 && dy < 85;
                bool ribbon = (Math.Abs(dx) < 12 && dy > -70 && dy < 85) || (inBox && Math.Abs(dy + 5) < 10);
                // Two loops centred 22 pixels either side of the middle, narrowing from a
                // half-width of 18 at dy 85 to about 9 at dy 114.
                bool bow = dy >= 85 && dy < 115 && Math.Abs(Math.Abs(dx) - 22) < 18 - (dy - 85) * 0.3f;
                if (inBox || lid) c = lid ? new Color(box.R * 1.15f, box.G * 1.15f, box.B * 1.1f) : box;
                // Painted after the box and lid so that the ribbon covers them.
                if (ribbon || bow) c = new Color(0.98f, 0.92f, 0.4f);
                texture.SetPixel(x, y, new Color32((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), 255));
            }
        }
        texture.Apply();
        Assets.Register(address, texture);
    }

    private static Texture Badge(int size, Color color, string name)
    {
        var texture = new Texture(size, size, name);
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measures from pixel centres to get a symmetric diamond: at size 24, row 11 fills
                // x 1 to 22 and row 0 stays empty.
                bool inside = Math.Abs(x - half + 0.5f) + Math.Abs(y - half + 0.5f) < half;
                // Nothing clamps here, so colours passed in must keep their components within 0 to
                // 1.
                texture.SetPixel(x, y, inside ? new Color32((byte)(color.R * 255f), (byte)(color.G * 255f), (byte)(color.B * 255f), 255) : new Color32(0, 0, 0, 0));
            }
        texture.Apply();
        return texture;
    }
}
