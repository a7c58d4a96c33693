using System.Numerics;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Lobby.RaceEntry;
using Game.Protocol.Enums;

namespace Sample;

/// <summary>
/// The thumbnails of the generated tracks ("UI_Texture/ThumbnailTrack/ThumbNail_{scene}", 160×90, rows bottom-up):
/// the track's own road seen from above, its long side across the picture, the shortcut thinner, on the ground under
/// a sky band of the weather its sample track row races in. The race entry screens and the loading pages show them.
/// </summary>
public static class SampleTrackThumbnails
{
    public const int Width = 160, Height = 90;

    /// <summary>The generated tracks' pictures: the scene, the weather of its sample row, the ground colour.</summary>
    public static readonly (string Scene, WeatherType Weather, Color32 Ground)[] Tracks =
    [
        (TrackGenerator.SampleTrackScene, WeatherType.Day, new Color32(96, 140, 84)),
        (TrackGenerator.OvalTrackScene, WeatherType.Night, new Color32(70, 96, 80)),
    ];

    public static readonly Color32 RoadColor = new(77, 77, 82);

    public static string Address(string scene) =>
        Var.UI_THUMBNAIL_TRACK + string.Format(System.Globalization.CultureInfo.InvariantCulture, ExtensionFunctions.THUMBNAIL_TRACK_NAME_FORMAT, scene);

    public static void Register()
    {
        foreach (var (scene, weather, ground) in Tracks) Assets.Register(Address(scene), Paint(scene, weather, ground));
    }

    /// <summary>The picture of one generated track.</summary>
    public static Texture Paint(string scene, WeatherType weather, Color32 ground)
    {
        var (road, shortcut) = Outline(scene);
        var texture = new Texture(Width, Height, Path.GetFileName(Address(scene)));
        var sky = RaceEntryTextures.SkyOf((int)weather);
        var skyColor = new Color32((byte)(sky.R * 255f), (byte)(sky.G * 255f), (byte)(sky.B * 255f));
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            texture.SetPixel(x, y, y > Height * 0.7f ? skyColor : ground);

        // The road's long side across the picture, in the ground's part below the sky band.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in road)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var size = max - min;
        bool turn = size.Y > size.X;
        if (turn) size = new Vector2(size.Y, size.X);
        const float left = Width * 0.1f, bottom = Height * 0.08f, across = Width * 0.8f, high = Height * 0.56f;
        float scale = MathF.Min(across / MathF.Max(size.X, 1f), high / MathF.Max(size.Y, 1f));
        var offset = new Vector2(left + (across - size.X * scale) / 2f, bottom + (high - size.Y * scale) / 2f);
        Vector2 Place(Vector2 p)
        {
            var d = p - min;
            if (turn) d = new Vector2(d.Y, d.X);
            return offset + d * scale;
        }

        DrawPath(texture, road, Place, 2.2f);
        if (shortcut.Count > 0) DrawPath(texture, shortcut, Place, 1.2f);
        texture.Apply();
        return texture;
    }

    /// <summary>The track's road (a closed loop) and its shortcut, as points on the ground (x, z), from its layout.</summary>
    public static (List<Vector2> Road, List<Vector2> Shortcut) Outline(string scene)
    {
        var road = new List<Vector2>();
        var shortcut = new List<Vector2>();
        if (scene == TrackGenerator.OvalTrackScene) Sample(TrackGenerator.OvalLayout(), road);
        else
        {
            var (a, b, s) = TrackGenerator.SampleLayout();
            Sample(a, road);
            Sample(b, road);
            Sample(s, shortcut);
        }

        return (road, shortcut);
    }

    private static void Sample(Spline spline, List<Vector2> into)
    {
        const int steps = 240;
        for (int i = 0; i <= steps; i++)
        {
            var p = spline.EvaluatePosition(i / (float)steps);
            into.Add(new Vector2(p.X, p.Z));
        }
    }

    private static void DrawPath(Texture texture, List<Vector2> points, Func<Vector2, Vector2> place, float radius)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = place(points[i]);
            var b = place(points[i + 1]);
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) * 2f));
            for (int k = 0; k <= n; k++) Dot(texture, Vector2.Lerp(a, b, k / (float)n), radius);
        }
    }

    private static void Dot(Texture texture, Vector2 c, float radius)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(c.X - radius)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(c.X + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(c.Y - radius)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(c.Y + radius));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
            if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), c) <= radius * radius) texture.SetPixel(x, y, RoadColor);
    }
}
