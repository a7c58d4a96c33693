using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// Sample pictures of the race entry screens, made by code when no content supplies them: a track thumbnail per
/// track prefab of the sample tables ("UI_Texture/ThumbnailTrack/ThumbNail_{prefab}"), the random track's
/// "ThumbNail_Track_Random" and the empty profile picture "P_D_Driver_Empty". Main thread.
/// </summary>
public static class RaceEntryTextures
{
    private static readonly string[] SamplePrefabs = ["Track_Sample_Oval", "Track_Sample_Hills", "Track_Sample_City", "Track_Sample_Desert"];

    private sealed class State
    {
        public bool Registered;
    }

    private static State S => RuntimeServices.Of<State>();

    public static void RegisterTextures()
    {
        var s = S;
        if (s.Registered) return;
        s.Registered = true;
        Thumbnail("ThumbNail_" + UIPopupChangeTrack.RANDOM_ICON, new Color(0.45f, 0.3f, 0.7f), DaySky, true);
        // Each prefab's picture under the sky of its track's weather (the first row that names it).
        var prefabs = SamplePrefabs.ToDictionary(p => p, _ => (int)WeatherType.Day, StringComparer.Ordinal);
        if (DataTableManager.Instance.GetDataTableList(nameof(RaceTrackDataTable)) is { } tracks)
            foreach (var row in tracks.DataList.Values.OfType<RaceTrackDataTable>()) prefabs.TryAdd(row.PrefabName, row.Weather);
        foreach (var (prefab, weather) in prefabs) Thumbnail("ThumbNail_" + prefab, Hue(prefab), SkyOf(weather), false);
        if (!SpriteAtlases.IsKnown("IconPFP") || SpriteAtlases.Get("IconPFP")!.GetSprite(UIRaceRoomMemberSlot.PROFILE_ICON_EMPTY) is null)
            SpriteAtlases.Merge(SpriteAtlas.Pack("IconPFP", [new SpriteSource(UIRaceRoomMemberSlot.PROFILE_ICON_EMPTY, EmptyProfile(48, UIRaceRoomMemberSlot.PROFILE_ICON_EMPTY))], 64));
    }

    /// <summary>
    /// The thumbnail of <paramref name="track"/>'s prefab, painted now under its weather's sky unless content or an
    /// earlier paint gave it: for a screen that shows a track (a loading page) before any race entry screen was built.
    /// </summary>
    public static void EnsureThumbnail(RaceTrackDataTable track) =>
        Thumbnail("ThumbNail_" + track.PrefabName, Hue(track.PrefabName), SkyOf(track.Weather), false);

    private static Color Hue(string name)
    {
        var h = (uint)UICachedObject.GroupHash(name);
        return new Color(0.3f + (h & 0xff) / 512f, 0.35f + ((h >> 8) & 0xff) / 512f, 0.3f + ((h >> 16) & 0xff) / 512f);
    }

    private static readonly Color DaySky = new(0.45f, 0.65f, 0.9f);

    /// <summary>The sky band of a weather: blue by day, dark blue at night, grey in the rain, orange at sunset.</summary>
    public static Color SkyOf(int weather) => weather switch
    {
        (int)WeatherType.Night => new Color(0.05f, 0.07f, 0.2f),
        (int)WeatherType.Rain => new Color(0.5f, 0.53f, 0.58f),
        (int)WeatherType.Sunset => new Color(0.95f, 0.58f, 0.35f),
        _ => DaySky,
    };

    /// <summary>A 160×90 picture: a sky band over a ground colour with a grey road loop (a yellow question mark for the random track).</summary>
    private static void Thumbnail(string name, Color ground, Color sky, bool random)
    {
        var address = Var.UI_THUMBNAIL_TRACK + name;
        if (Assets.Exists<Texture>(address)) return;
        const int w = 160, h = 90;
        var texture = new Texture(w, h, name);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = y > h * 0.7f ? sky : ground;
                if (!random)
                {
                    float dx = (x - w * 0.5f) / (w * 0.36f), dy = (y - h * 0.4f) / (h * 0.26f);
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d is > 0.8f and < 1f) c = new Color(0.3f, 0.3f, 0.32f);
                }
                else if (IsQuestionMark(x - (w / 2 - 15), (h / 2 + 21) - y)) c = new Color(0.95f, 0.85f, 0.3f);
                texture.SetPixel(x, y, new Color32((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), 255));
            }
        }
        texture.Apply();
        Assets.Register(address, texture);
    }

    private static readonly string[] QuestionMark = [".###.", "#...#", "....#", "...#.", "..#..", ".....", "..#.."];

    /// <summary>Whether a pixel (from the glyph's top left, 6 pixels a cell) lies on the random track's question mark.</summary>
    private static bool IsQuestionMark(int x, int yDown)
    {
        const int cell = 6;
        if (x < 0 || yDown < 0) return false;
        int col = x / cell, row = yDown / cell;
        return row < QuestionMark.Length && col < QuestionMark[row].Length && QuestionMark[row][col] == '#';
    }

    /// <summary>An empty seat's picture: a pale head and shoulders outline on a dark tile.</summary>
    private static Texture EmptyProfile(int size, string name)
    {
        var texture = new Texture(size, size, name);
        var tile = new Color32(60, 64, 74, 255);
        var line = new Color32(120, 126, 140, 255);
        float c = size * 0.5f, head = size * 0.2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Rows run bottom-up: the head sits in the upper part, the shoulders' arc at the bottom.
                float hx = x - c, hy = y - size * 0.62f;
                float dHead = MathF.Sqrt(hx * hx + hy * hy);
                float sx = (x - c) / (size * 0.36f), sy = (y - size * 0.05f) / (size * 0.34f);
                float dBody = MathF.Sqrt(sx * sx + sy * sy);
                bool outline = MathF.Abs(dHead - head) < 1.6f || (MathF.Abs(dBody - 1f) < 0.07f && y > size * 0.05f);
                texture.SetPixel(x, y, outline ? line : tile);
            }
        }
        texture.Apply();
        return texture;
    }
}
