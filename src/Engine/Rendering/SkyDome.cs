using System.Numerics;

namespace Engine;

/// <summary>
/// The triangles of a procedural sky around the eye: a dome of unit directions coloured by <see cref="SkyLook.ColorAt"/>,
/// then the sun or moon disc, then the stars, in drawing order (each drawn over what came before, without depth).
/// The backend scales the directions to a radius inside the camera's clip range and centres them on the eye. One dome
/// is kept and rebuilt only when the look changes, so a frame with an unchanged sky builds nothing.
/// </summary>
public sealed class SkyDome
{
    private const int Segments = 36;
    private const int StarCount = 420;

    // Ring elevations in degrees: dense near the horizon, where the colour changes fastest.
    private static readonly float[] RingElevations = [-30f, -12f, -4f, 0f, 3f, 8f, 16f, 28f, 44f, 62f, 80f, 90f];

    // The dome the runtime built last, kept while its look stays the same.
    private sealed class State
    {
        public SkyDome? Last;
    }

    private SkyDome(SkyLook look, Vector3[] directions, Color[] colors, int[] indices)
    {
        Look = look;
        Directions = directions;
        Colors = colors;
        Indices = indices;
    }

    public SkyLook Look { get; }

    /// <summary>Unit directions from the eye.</summary>
    public Vector3[] Directions { get; }

    /// <summary>One colour per direction (opaque).</summary>
    public Color[] Colors { get; }

    /// <summary>Triangles, three indices each, in drawing order.</summary>
    public int[] Indices { get; }

    /// <summary>The dome of <paramref name="look"/>: the one built last when the look is the same.</summary>
    public static SkyDome For(in SkyLook look)
    {
        var s = RuntimeServices.Of<State>();
        var last = s.Last;
        if (last is not null && last.Look == look) return last;
        return s.Last = Build(look);
    }

    public static SkyDome Build(in SkyLook look)
    {
        var directions = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();

        for (var ring = 0; ring < RingElevations.Length; ring++)
        {
            var elevation = RingElevations[ring] * MathF.PI / 180f;
            for (var s = 0; s < Segments; s++)
            {
                var azimuth = s * 2f * MathF.PI / Segments;
                var d = new Vector3(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));
                directions.Add(d);
                colors.Add(look.ColorAt(d));
            }
        }

        for (var ring = 0; ring + 1 < RingElevations.Length; ring++)
        {
            for (var s = 0; s < Segments; s++)
            {
                int a = ring * Segments + s, b = ring * Segments + (s + 1) % Segments;
                int c = a + Segments, d = b + Segments;
                indices.AddRange([a, b, d, a, d, c]);
            }
        }

        if (look.SunSize > 0f && look.SunDirection != Vector3.Zero)
            AddDisc(directions, colors, indices, look.SunDirection, look.SunSize * MathF.PI / 180f, look.SunColor with { A = 1f }, 20);

        if (look.Stars > 0f)
        {
            // A fixed field: the same stars in the same places every night.
            var random = new Random(20261229);
            for (var i = 0; i < StarCount; i++)
            {
                var elevation = MathF.Asin(0.08f + 0.92f * random.NextSingle());
                var azimuth = random.NextSingle() * 2f * MathF.PI;
                var d = new Vector3(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));
                var brightness = look.Stars * (0.35f + 0.65f * random.NextSingle());
                var size = (0.12f + 0.22f * random.NextSingle()) * MathF.PI / 180f;
                var color = Color.Lerp(look.ColorAt(d), Color.White, brightness) with { A = 1f };
                AddDisc(directions, colors, indices, d, size, color, 4);
            }
        }

        return new SkyDome(look, directions.ToArray(), colors.ToArray(), indices.ToArray());
    }

    /// <summary>A flat disc of <paramref name="corners"/> corners around <paramref name="centre"/>, <paramref name="radius"/> radians across its half.</summary>
    private static void AddDisc(List<Vector3> directions, List<Color> colors, List<int> indices, Vector3 centre, float radius, Color color, int corners)
    {
        var n = Vector3.Normalize(centre);
        var side = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY));
        var up = Vector3.Cross(side, n);
        var first = directions.Count;
        directions.Add(n);
        colors.Add(color);
        var t = MathF.Tan(radius);
        for (var i = 0; i < corners; i++)
        {
            var angle = i * 2f * MathF.PI / corners;
            directions.Add(Vector3.Normalize(n + (side * MathF.Cos(angle) + up * MathF.Sin(angle)) * t));
            colors.Add(color);
        }

        for (var i = 0; i < corners; i++) indices.AddRange([first, first + 1 + i, first + 1 + (i + 1) % corners]);
    }
}
