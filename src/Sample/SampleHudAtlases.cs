using Engine;
using Game.App;

namespace Sample;

/// <summary>
/// The race HUD's code-built sample sprites, registered as the atlases <c>Common</c> (place numbers
/// "D_Hud_Imgf_2" to "D_Hud_Imgf_32" for the rear indicators), <c>IconEmoticon</c> (the four emoticon faces) and
/// <c>SceneIngame</c> (the remaining-time countdown's ten digits and the HP gauge's car).
/// Drawn pixel by pixel at start-up, together with the item and ability icons of <see cref="SampleIconAtlases"/> and
/// the profile pictures of <see cref="SampleProfilePictures"/>;
/// registering twice replaces them. The place numbers join whatever else the <c>Common</c> atlas holds (the
/// interface's currency icons).
/// </summary>
public static class SampleHudAtlases
{
    /// <summary>The highest place with a rear-indicator number ("D_Hud_Imgf_2" up to it): a race of up to 32 racers (the largest the benchmarks race).</summary>
    public const int MaxPlace = 32;

    public const int NumberSize = 32, FaceSize = 48, CountSize = 96, CarWidth = 40, CarHeight = 24;

    public static readonly string[] Emoticons = ["DN_Icon_Emoticon_Happy", "DN_Icon_Emoticon_Anger", "DN_Icon_Emoticon_Cry", "DN_Icon_Emoticon_Tease"];

    // 3 × 5 digit glyphs, rows top to bottom, bit 2 = left column.
    private static readonly int[][] Digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 2, 2], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    public static void Register()
    {
        PaintAhead.Register(Paint);
        SampleIconAtlases.Register();
        SampleProfilePictures.Register();
    }

    /// <summary>The place numbers, the emoticons and the <c>SceneIngame</c> atlas, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet Paint()
    {
        var set = new PaintedSet();
        var numbers = new List<SpriteSource>();
        for (int place = 2; place <= MaxPlace; place++)
            numbers.Add(new SpriteSource($"D_Hud_Imgf_{place}", Number(place)));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.Common), numbers, 256));
        var faces = new List<SpriteSource>();
        for (int i = 0; i < Emoticons.Length; i++) faces.Add(new SpriteSource(Emoticons[i], Face(i)));
        set.Register(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconEmoticon), faces, 256));
        set.Register(InGame());
        return set;
    }

    /// <summary>Registers the <c>SceneIngame</c> atlas alone (a race whose other atlases come from elsewhere).</summary>
    public static void RegisterInGame() => SpriteAtlases.Register(InGame());

    private static SpriteAtlas InGame()
    {
        var inGame = new List<SpriteSource>();
        for (int n = 0; n < 10; n++)
        {
            string name = string.Format(System.Globalization.CultureInfo.InvariantCulture, Game.Race.Hud.HUDRaceRemainCountdown.COUNT_SPRITE_NAME_FORMAT, n);
            inGame.Add(new SpriteSource(name, CountDigit(n, name)));
        }
        inGame.Add(new SpriteSource(Game.Race.Hud.HUDRaceUserHP.CAR_SPRITE_NAME, Car()));
        inGame.AddRange(SampleHudButtonPictures.All());
        return SpriteAtlas.Pack(Game.Race.Hud.HudRaceTemplate.InGameAtlas, inGame, 512);
    }

    /// <summary>A remaining second: a red disc with a white rim and the white digit, shadowed.</summary>
    public static Texture CountDigit(int digit, string name)
    {
        var t = new Texture(CountSize, CountSize, name);
        Disc(t, new Color32(255, 255, 255, 255), CountSize / 2f - 1f);
        Disc(t, new Color32(215, 55, 40, 255), CountSize / 2f - 6f);
        const int scale = 12;
        int x0 = (CountSize - 3 * scale) / 2, yTop = (CountSize + 5 * scale) / 2;
        Glyph(t, digit, x0 + 3, yTop - 3, scale, new Color32(90, 15, 10, 255));
        Glyph(t, digit, x0, yTop, scale, new Color32(255, 255, 255, 255));
        t.Apply();
        return t;
    }

    /// <summary>The HP gauge's car seen from the side, white (the gauge tints it), wheels and window darker.</summary>
    public static Texture Car()
    {
        var t = new Texture(CarWidth, CarHeight, Game.Race.Hud.HUDRaceUserHP.CAR_SPRITE_NAME);
        var body = new Color32(255, 255, 255, 255);
        var glass = new Color32(150, 160, 175, 255);
        var wheel = new Color32(60, 60, 66, 255);
        for (int y = 5; y < 13; y++)
            for (int x = 2; x < 38; x++)
                if (!(y == 12 && (x < 4 || x > 35))) t.Pixels[y * CarWidth + x] = body;
        for (int y = 13; y < 20; y++)
        {
            int slope = y - 13;
            for (int x = 10 + slope; x < 29 - slope / 2; x++)
                t.Pixels[y * CarWidth + x] = y is > 14 and < 19 && x > 12 + slope && x < 27 - slope / 2 && x != 19 ? glass : body;
        }
        foreach (int cx in new[] { 10, 30 })
            for (int y = 0; y < 11; y++)
                for (int x = cx - 5; x <= cx + 5; x++)
                {
                    float dx = x - cx, dy = y - 5;
                    float d2 = dx * dx + dy * dy;
                    if (d2 <= 20.25f) t.Pixels[y * CarWidth + x] = d2 <= 4f ? glass : wheel;
                }
        t.Apply();
        return t;
    }

    /// <summary>Draws a 3 × 5 digit glyph with its top-left block at (<paramref name="x0"/>, <paramref name="yTop"/>), rows downwards.</summary>
    private static void Glyph(Texture t, int digit, int x0, int yTop, int scale, Color32 color)
    {
        var glyph = Digits[digit % 10];
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 3; col++)
                if ((glyph[row] >> (2 - col) & 1) != 0) Block(t, x0 + col * scale, yTop - (row + 1) * scale, scale, color);
    }

    /// <summary>A white disc with the place number in black.</summary>
    public static Texture Number(int place)
    {
        var t = new Texture(NumberSize, NumberSize, $"D_Hud_Imgf_{place}");
        var white = new Color32(255, 255, 255, 255);
        var black = new Color32(15, 15, 20, 255);
        Disc(t, white, NumberSize / 2f - 1f);
        // One digit large; two digits (places 10 and up) smaller, side by side with a gap of one block.
        string digits = place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int scale = digits.Length == 1 ? 4 : 3;
        int width = digits.Length * 3 * scale + (digits.Length - 1) * scale;
        int x0 = (NumberSize - width) / 2, y0 = (NumberSize + 5 * scale) / 2 - 1;
        for (int d = 0; d < digits.Length; d++)
        {
            var glyph = Digits[digits[d] - '0'];
            int left = x0 + d * 4 * scale;
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                    if ((glyph[row] >> (2 - col) & 1) != 0) Block(t, left + col * scale, y0 - (row + 1) * scale + 1, scale, black);
        }
        t.Apply();
        return t;
    }

    /// <summary>A face: yellow (happy), red (anger), blue (cry) or green (tease), eyes and a mouth.</summary>
    public static Texture Face(int kind)
    {
        var t = new Texture(FaceSize, FaceSize, Emoticons[kind]);
        Color32[] fills = [new(255, 210, 40, 255), new(235, 70, 50, 255), new(90, 150, 240, 255), new(110, 210, 90, 255)];
        var ink = new Color32(30, 20, 20, 255);
        Disc(t, fills[kind], FaceSize / 2f - 1f);
        int eyeY = 30;
        Block(t, 14, eyeY, 6, ink);
        Block(t, 28, eyeY, 6, ink);
        if (kind == 1)
        {
            for (int i = 0; i < 8; i++) t.Pixels[(eyeY + 8 + i / 2) * FaceSize + 12 + i] = ink;
            for (int i = 0; i < 8; i++) t.Pixels[(eyeY + 11 - i / 2) * FaceSize + 28 + i] = ink;
        }
        for (int x = 14; x < 34; x++)
        {
            float u = (x - 24) / 10f;
            int dy = kind switch { 0 => (int)(-6 * (1 - u * u)), 2 => (int)(5 * (1 - u * u)), 3 => (int)(-3 * u), _ => 0 };
            Block(t, x, 14 + dy, 2, ink);
        }
        if (kind == 2) Block(t, 14, 22, 3, new Color32(200, 230, 255, 255));
        if (kind == 3) Block(t, 28, 8, 5, new Color32(230, 60, 80, 255));
        t.Apply();
        return t;
    }

    private static void Disc(Texture t, Color32 color, float radius)
    {
        float c = (t.Width - 1) / 2f;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float dx = x - c, dy = y - c;
                if (dx * dx + dy * dy <= radius * radius) t.Pixels[y * t.Width + x] = color;
            }
    }

    private static void Block(Texture t, int x, int y, int size, Color32 color)
    {
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                int px = x + i, py = y + j;
                if ((uint)px < (uint)t.Width && (uint)py < (uint)t.Height) t.Pixels[py * t.Width + px] = color;
            }
    }
}
