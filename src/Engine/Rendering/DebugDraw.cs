using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>One queued debug line in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float RemainingSeconds, bool DepthTest);

/// <summary>
/// Lines drawn over the 3D scene for debugging. A line with no duration shows in the next drawn frame;
/// one with a duration stays that many seconds. The queue is bounded: past <see cref="MaxLines"/> new lines are dropped.
/// </summary>
public static class DebugDraw
{
    public const int MaxLines = 65536;

    // The runtime's queue: a new runtime starts with none queued and drawing on.
    private sealed class State
    {
        public readonly List<DebugLine> Lines = new(256);
        public bool WarnedFull;
        public bool Enabled = true;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>When false, calls are ignored.</summary>
    public static bool Enabled { get => S.Enabled; set => S.Enabled = value; }

    public static int Count => S.Lines.Count;

    /// <summary>The queued lines (valid until the next call that adds or ends a frame).</summary>
    public static ReadOnlySpan<DebugLine> Lines => CollectionsMarshal.AsSpan(S.Lines);

    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f, bool depthTest = true)
    {
        var s = S;
        if (!s.Enabled) return;
        var lines = s.Lines;
        if (lines.Count >= MaxLines)
        {
            if (!s.WarnedFull)
            {
                s.WarnedFull = true;
                Log.Warning($"DebugDraw: more than {MaxLines} lines queued; further lines are dropped until the queue drains.");
            }
            return;
        }
        lines.Add(new DebugLine(from, to, color, MathF.Max(0f, duration), depthTest));
    }

    public static void Line(Vector3 from, Vector3 to) => Line(from, to, Color.White);

    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f, bool depthTest = true) =>
        Line(origin, origin + direction, color, duration, depthTest);

    /// <summary>The twelve edges of an axis-aligned box.</summary>
    public static void WireBox(Bounds box, Color color, float duration = 0f, bool depthTest = true) =>
        WireBox(box.Center, box.Extents, Matrix4x4.Identity, color, duration, depthTest);

    /// <summary>The twelve edges of a box of half size <paramref name="extents"/> round <paramref name="center"/>, transformed by <paramref name="matrix"/>.</summary>
    public static void WireBox(Vector3 center, Vector3 extents, Matrix4x4 matrix, Color color, float duration = 0f, bool depthTest = true)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) != 0 ? extents.X : -extents.X, (i & 2) != 0 ? extents.Y : -extents.Y, (i & 4) != 0 ? extents.Z : -extents.Z);
            c[i] = Vector3.Transform(corner, matrix);
        }
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0) Line(c[i], c[i | bit], color, duration, depthTest);
            }
        }
    }

    /// <summary>Three short axis lines through a point.</summary>
    public static void Cross(Vector3 point, float size, Color color, float duration = 0f)
    {
        var h = size * 0.5f;
        Line(point - new Vector3(h, 0, 0), point + new Vector3(h, 0, 0), color, duration);
        Line(point - new Vector3(0, h, 0), point + new Vector3(0, h, 0), color, duration);
        Line(point - new Vector3(0, 0, h), point + new Vector3(0, 0, h), color, duration);
    }

    /// <summary>
    /// Called once a frame after the lines were drawn: drops lines whose time is up, keeps the rest with
    /// <paramref name="deltaTime"/> less to live.
    /// </summary>
    public static void EndFrame(float deltaTime)
    {
        var s = S;
        var lines = s.Lines;
        var keep = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var left = line.RemainingSeconds - deltaTime;
            if (left > 0f) lines[keep++] = line with { RemainingSeconds = left };
        }
        lines.RemoveRange(keep, lines.Count - keep);
        if (lines.Count < MaxLines / 2) s.WarnedFull = false;
    }

    public static void Clear()
    {
        var s = S;
        s.Lines.Clear();
        s.WarnedFull = false;
    }
}
