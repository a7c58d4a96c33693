using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// A path sampled into vertices with their accumulated distances: positions, directions and rotations by distance,
/// and the closest distance to a point. Built once from a spline; queries allocate nothing. A time on the path is
/// a fraction of its length.
/// </summary>
public sealed class VertexPath
{
    private readonly Vector3[] _points;
    private readonly float[] _distances;

    public VertexPath(Spline spline, float spacing = 0.5f)
    {
        IsClosedLoop = spline.Closed;
        float length = MathF.Max(spline.GetLength(), 1e-4f);
        int count = Math.Max(2, (int)MathF.Ceiling(length / MathF.Max(spacing, 0.01f)) + 1);
        _points = new Vector3[count];
        _distances = new float[count];
        for (int i = 0; i < count; i++)
        {
            _points[i] = spline.EvaluatePosition(i / (float)(count - 1));
            if (i > 0) _distances[i] = _distances[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }
    }

    public bool IsClosedLoop { get; }
    public float Length => _distances[^1];
    public int NumPoints => _points.Length;
    public Vector3 GetPoint(int i) => _points[Math.Clamp(i, 0, _points.Length - 1)];

    /// <summary>A distance brought onto the path: wrapped for a loop (or when asked), clamped otherwise.</summary>
    public float Wrap(float distance, bool loop)
    {
        float length = Length;
        if (length <= 0f) return 0f;
        if (!loop) return Math.Clamp(distance, 0f, length);
        distance %= length;
        return distance < 0f ? distance + length : distance;
    }

    public Vector3 GetPointAtDistance(float distance, bool loop)
    {
        int i = Segment(Wrap(distance, loop), out float k);
        return Vector3.Lerp(_points[i], _points[i + 1], k);
    }

    public Vector3 GetDirectionAtDistance(float distance, bool loop)
    {
        int i = Segment(Wrap(distance, loop), out _);
        var d = _points[i + 1] - _points[i];
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitZ;
    }

    /// <summary>The path's frame at a distance: forward along the path, up as near world up as it allows.</summary>
    public Quaternion GetRotationAtDistance(float distance, bool loop) => MathEx.LookRotation(GetDirectionAtDistance(distance, loop), Vector3.UnitY);

    /// <summary>The path's up at a distance (perpendicular to its direction, as near world up as it allows).</summary>
    public Vector3 GetNormalAtDistance(float distance, bool loop) => Vector3.Transform(Vector3.UnitY, GetRotationAtDistance(distance, loop));

    /// <summary>The unit side axis at a distance (direction × normal: to the left), or zero where it has no length.</summary>
    public Vector3 GetLeftAtDistance(float distance, bool loop)
    {
        var s = Vector3.Cross(GetDirectionAtDistance(distance, loop), GetNormalAtDistance(distance, loop));
        float len = s.Length();
        return len > 0.00001f ? s / len : Vector3.Zero;
    }

    /// <summary>The distance along the path of the point nearest <paramref name="point"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 point)
    {
        float best = float.PositiveInfinity, bestDistance = 0f;
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float sq = ab.LengthSquared();
            float k = sq > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / sq, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(point, a + ab * k);
            if (d >= best) continue;
            best = d;
            bestDistance = _distances[i] + (_distances[i + 1] - _distances[i]) * k;
        }

        return bestDistance;
    }

    private int Segment(float distance, out float k)
    {
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance) lo = mid;
            else hi = mid;
        }

        float span = _distances[lo + 1] - _distances[lo];
        k = span > 0f ? Math.Clamp((distance - _distances[lo]) / span, 0f, 1f) : 0f;
        return lo;
    }
}
