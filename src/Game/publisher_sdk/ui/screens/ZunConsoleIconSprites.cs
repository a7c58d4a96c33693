using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The console screens' button pictures under "ZunConsoleUIImage/", drawn by code once per engine state: the stick,
/// the four lettered face buttons of one pad family (A green, B red, X blue, Y yellow) and the four shapes of the other
/// (cross, circle, square, triangle), each on a dark disc. Registered as sprites; an address already registered stays.
/// </summary>
public static class ZunConsoleIconSprites
{
    public const string Folder = "ZunConsoleUIImage/";
    private const int Size = 64;

    // Whether this runtime's assets have the pictures yet.
    private sealed class State
    {
        public bool Registered;
    }

    private static readonly Color32 Disc = new(34, 36, 44, 255);
    private static readonly Color32 Rim = new(210, 214, 224, 255);
    private static readonly Color32 Clear = new(0, 0, 0, 0);

    // 5 × 7 letters, top row first.
    private static readonly Dictionary<char, string[]> Letters = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
    };

    /// <summary>Registers every picture not registered yet.</summary>
    public static void RegisterSprites()
    {
        var state = RuntimeServices.Of<State>();
        if (state.Registered) return;
        state.Registered = true;
        Add("Xbox_L_Stick_Default", Stick());
        Add("Xbox_Button_A_Default", Lettered('A', new Color32(96, 186, 72, 255)));
        Add("Xbox_Button_B_Default", Lettered('B', new Color32(222, 70, 60, 255)));
        Add("Xbox_Button_X_Default", Lettered('X', new Color32(64, 128, 230, 255)));
        Add("Xbox_Button_Y_Default", Lettered('Y', new Color32(240, 196, 50, 255)));
        Add("PS_Button_Cross", Shape((x, y) => MathF.Abs(MathF.Abs(x) - MathF.Abs(y)) < 0.09f && MathF.Abs(x) < 0.42f, new Color32(120, 160, 240, 255)));
        Add("PS_Button_Circle", Shape((x, y) => MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.36f) < 0.07f, new Color32(236, 96, 96, 255)));
        Add("PS_Button_Square", Shape((x, y) => MathF.Max(MathF.Abs(x), MathF.Abs(y)) is > 0.26f and < 0.38f, new Color32(226, 128, 200, 255)));
        Add("PS_Button_Triangle", Shape(InTriangleOutline, new Color32(80, 200, 170, 255)));
    }

    private static void Add(string name, Texture texture)
    {
        var address = Folder + name;
        if (!Assets.Exists<Sprite>(address)) Assets.Register(address, Sprite.FromTexture(texture, name));
    }

    private static Texture Draw(Func<float, float, Color32?> ink)
    {
        var texture = new Texture(Size, Size, "ConsoleIcon") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                // -0.5 .. 0.5 with y up (texture row 0 is the bottom one).
                float x = (px + 0.5f) / Size - 0.5f, y = (py + 0.5f) / Size - 0.5f;
                float r = MathF.Sqrt(x * x + y * y);
                var colour = r > 0.49f ? Clear : r > 0.45f ? Rim : ink(x, y) ?? Disc;
                texture.SetPixel(px, py, colour);
            }
        }
        texture.Apply();
        return texture;
    }

    private static Texture Stick() => Draw((x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        return r < 0.22f ? Rim : r is > 0.3f and < 0.34f ? Rim : null;
    });

    private static Texture Shape(Func<float, float, bool> inside, Color32 colour) => Draw((x, y) => inside(x, y) ? colour : null);

    private static Texture Lettered(char letter, Color32 colour)
    {
        var rows = Letters[letter];
        return Draw((x, y) =>
        {
            // The letter fills a 0.4 × 0.56 box in the middle.
            int col = (int)MathF.Floor((x + 0.2f) / 0.4f * 5f), row = (int)MathF.Floor((0.28f - y) / 0.56f * 7f);
            return col is >= 0 and < 5 && row is >= 0 and < 7 && rows[row][col] == '#' ? colour : null;
        });
    }

    private static bool InTriangleOutline(float x, float y)
    {
        // An upright triangle of half-width 0.36, outline 0.07 thick.
        static float Edge(float x, float y) => MathF.Max(-y - 0.22f, MathF.Max(0.866f * MathF.Abs(x) + 0.5f * y - 0.17f, float.MinValue));
        float d = Edge(x, y);
        return d < 0f && d > -0.07f;
    }
}
