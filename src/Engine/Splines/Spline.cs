using System.Numerics;

namespace Engine;

/// <summary>
/// A chain of cubic bezier curves through knots, optionally closed (the last knot joins the first).
/// <para>
/// Time t in 0..1 is proportional to distance along the spline: t = 0.5 is half the length from the start.
/// An arc-length table built on first use (and again after an edit) maps t to the curve parameter.
/// Queries with a local-to-world matrix evaluate in that space without copying the spline.
/// </para>
/// Not thread safe: build and query on one thread.
/// </summary>
public sealed class Spline
{
    // Arc-length table density: one entry per this many metres of control polygon, within these bounds per curve.
    private const float TableSpacing = 0.25f;
    private const int MinTableSamplesPerCurve = 8;
    private const int MaxTableSamplesPerCurve = 4096;

    // Nearest-point search: coarse chords no longer than this (world metres), refined until this close.
    private const float CoarseSpacing = 2f;
    private const float RefineTolerance = 1e-3f;
    private const int MaxRefinements = 16;

    private readonly List<SplineKnot> _knots = [];
    private bool _closed;
    private int _version;

    private int _tableVersion = -1;
    private float[] _cumulative = [];
    private float[] _globalU = [];
    private Vector3[] _positions = [];
    private int[] _curveFirst = [];
    private float _length;

    private int _worldLengthVersion = -1;
    private Matrix4x4 _worldLengthMatrix;
    private float _worldLength;

    public Spline()
    {
    }

    public Spline(IEnumerable<SplineKnot> knots, bool closed = false)
    {
        foreach (var knot in knots)
        {
            Validate(knot);
            _knots.Add(knot);
        }

        _closed = closed;
    }

    /// <summary>Raised after every edit with the knot index concerned (−1 when none).</summary>
    public event Action<Spline, int, SplineModification>? Changed;

    /// <summary>Bumped on every edit.</summary>
    public int Version => _version;

    public int Count => _knots.Count;

    public IReadOnlyList<SplineKnot> Knots => _knots;

    /// <summary>Number of bezier curves: one per pair of neighbouring knots, plus the closing one.</summary>
    public int CurveCount => _knots.Count < 2 ? 0 : _closed ? _knots.Count : _knots.Count - 1;

    public bool Closed
    {
        get => _closed;
        set
        {
            if (_closed == value) return;
            _closed = value;
            Touch(-1, SplineModification.ClosedChanged);
        }
    }

    public SplineKnot this[int index]
    {
        get => _knots[index];
        set
        {
            Validate(value);
            _knots[index] = value;
            Touch(index, SplineModification.KnotChanged);
        }
    }

    public void Add(SplineKnot knot)
    {
        Validate(knot);
        _knots.Add(knot);
        Touch(_knots.Count - 1, SplineModification.KnotAdded);
    }

    public void Insert(int index, SplineKnot knot)
    {
        Validate(knot);
        _knots.Insert(index, knot);
        Touch(index, SplineModification.KnotAdded);
    }

    public void RemoveAt(int index)
    {
        _knots.RemoveAt(index);
        Touch(index, SplineModification.KnotRemoved);
    }

    public void Clear()
    {
        _knots.Clear();
        Touch(-1, SplineModification.Cleared);
    }

    /// <summary>Position of the first knot, as stored (own space); zero without knots.</summary>
    public Vector3 FirstKnotPosition => _knots.Count > 0 ? _knots[0].Position : Vector3.Zero;

    /// <summary>Position of the last knot, as stored (own space); zero without knots.</summary>
    public Vector3 LastKnotPosition => _knots.Count > 0 ? _knots[^1].Position : Vector3.Zero;

    /// <summary>
    /// A smooth spline through the points: handles point along the neighbours' chord, a third of each
    /// neighbouring segment long, so straight runs stay straight and evenly paced.
    /// </summary>
    public static Spline FromPoints(ReadOnlySpan<Vector3> points, bool closed = false, Vector3? up = null)
    {
        var spline = new Spline();
        var u = up ?? Vector3.UnitY;
        foreach (var p in points)
        {
            var knot = new SplineKnot(p, Vector3.Zero, Vector3.Zero, u);
            Validate(knot);
            spline._knots.Add(knot);
        }

        spline._closed = closed;
        spline.SmoothTangents();
        return spline;
    }

    /// <summary>Recomputes every knot's handles from the knot positions (see <see cref="FromPoints"/>); ups are kept.</summary>
    public void SmoothTangents()
    {
        int n = _knots.Count;
        if (n < 2)
        {
            Touch(-1, SplineModification.KnotChanged);
            return;
        }

        var result = new SplineKnot[n];
        for (int i = 0; i < n; i++)
        {
            var k = _knots[i];
            bool hasPrev = _closed || i > 0;
            bool hasNext = _closed || i < n - 1;
            var prev = hasPrev ? _knots[(i - 1 + n) % n].Position : k.Position;
            var next = hasNext ? _knots[(i + 1) % n].Position : k.Position;
            var dir = Vector3.Normalize(next - prev);
            if (!float.IsFinite(dir.X)) dir = Vector3.Zero;
            float inLength = hasPrev ? Vector3.Distance(prev, k.Position) / 3f : 0f;
            float outLength = hasNext ? Vector3.Distance(k.Position, next) / 3f : 0f;
            result[i] = k with { TangentIn = -dir * inLength, TangentOut = dir * outLength };
        }

        for (int i = 0; i < n; i++) _knots[i] = result[i];
        Touch(-1, SplineModification.KnotChanged);
    }

    // ---- lengths -------------------------------------------------------------------------------------------

    /// <summary>Length in the spline's own space.</summary>
    public float GetLength()
    {
        EnsureTable();
        return _length;
    }

    /// <summary>Length once the matrix is applied (differs from the own length only under scaling).</summary>
    public float GetLength(in Matrix4x4 localToWorld)
    {
        EnsureTable();
        if (IsRigid(localToWorld)) return _length;
        if (_worldLengthVersion == _version && _worldLengthMatrix == localToWorld) return _worldLength;

        float total = 0f;
        for (int c = 0; c < CurveCount; c++)
        {
            GetControlPoints(c, out var p0, out var p1, out var p2, out var p3);
            p0 = Vector3.TransformNormal(p0, localToWorld);
            p1 = Vector3.TransformNormal(p1, localToWorld);
            p2 = Vector3.TransformNormal(p2, localToWorld);
            p3 = Vector3.TransformNormal(p3, localToWorld);
            int n = _curveFirst[c + 1] - _curveFirst[c];
            for (int j = 0; j < n; j++) total += SegmentLength(p0, p1, p2, p3, (float)j / n, (float)(j + 1) / n);
        }

        _worldLengthMatrix = localToWorld;
        _worldLengthVersion = _version;
        _worldLength = total;
        return total;
    }

    /// <summary>Own-space length of curve <paramref name="curve"/>.</summary>
    public float GetCurveLength(int curve)
    {
        EnsureTable();
        if ((uint)curve >= (uint)CurveCount) throw new ArgumentOutOfRangeException(nameof(curve));
        return _cumulative[_curveFirst[curve + 1]] - _cumulative[_curveFirst[curve]];
    }

    // ---- evaluation ----------------------------------------------------------------------------------------

    /// <summary>Position, unit tangent and up vector at time t (clamped to 0..1), in own space.</summary>
    public SplineSample Evaluate(float t)
    {
        if (_knots.Count == 0) return new SplineSample(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        if (CurveCount == 0)
        {
            var k = _knots[0];
            return new SplineSample(k.Position, Vector3.UnitZ, Orthonormal(SafeUp(k.Up), Vector3.UnitZ));
        }

        EnsureTable();
        return EvaluateGlobal(GlobalUAt(t));
    }

    /// <summary>Position, unit tangent and up vector at time t with the matrix applied.</summary>
    public SplineSample Evaluate(float t, in Matrix4x4 localToWorld)
    {
        var s = Evaluate(t);
        if (localToWorld.IsIdentity) return s;
        var tangent = SafeNormalize(Vector3.TransformNormal(s.Tangent, localToWorld), s.Tangent);
        var up = SafeNormalize(Vector3.TransformNormal(s.Up, localToWorld), s.Up);
        return new SplineSample(Vector3.Transform(s.Position, localToWorld), tangent, Orthonormal(up, tangent));
    }

    /// <summary>Position alone at time t, in own space.</summary>
    public Vector3 EvaluatePosition(float t)
    {
        if (_knots.Count == 0) return Vector3.Zero;
        if (CurveCount == 0) return _knots[0].Position;
        EnsureTable();
        SplitGlobal(GlobalUAt(t), out int c, out float u);
        return CurvePosition(c, u);
    }

    /// <summary>Position alone at time t with the matrix applied.</summary>
    public Vector3 EvaluatePosition(float t, in Matrix4x4 localToWorld) => Vector3.Transform(EvaluatePosition(t), localToWorld);

    /// <summary>Time of a point given by curve index and curve parameter (0..1 within that curve).</summary>
    public float GetTimeAtCurve(int curve, float u)
    {
        EnsureTable();
        if (CurveCount == 0) return 0f;
        curve = Math.Clamp(curve, 0, CurveCount - 1);
        return TimeAtGlobalU(curve + Clamp01(u));
    }

    // ---- nearest point -------------------------------------------------------------------------------------

    /// <summary>The point of the spline nearest to <paramref name="point"/>, in own space.</summary>
    public SplineNearest GetNearestPoint(Vector3 point, int resolution = 4, int iterations = 2) =>
        GetNearestPoint(point, Matrix4x4.Identity, resolution, iterations);

    /// <summary>
    /// The point of the spline, with the matrix applied, nearest to <paramref name="point"/> (a world point).
    /// Each curve is sampled at least <paramref name="resolution"/> times (more on long curves), the closest chord
    /// is refined <paramref name="iterations"/> times or until it is shorter than a millimetre. Allocates nothing.
    /// </summary>
    public SplineNearest GetNearestPoint(Vector3 point, in Matrix4x4 localToWorld, int resolution = 4, int iterations = 2)
    {
        if (_knots.Count == 0) return SplineNearest.None;
        bool identity = localToWorld.IsIdentity;
        if (CurveCount == 0)
        {
            var only = identity ? _knots[0].Position : Vector3.Transform(_knots[0].Position, localToWorld);
            return new SplineNearest(Vector3.Distance(only, point), only, 0f);
        }

        EnsureTable();
        resolution = Math.Max(1, resolution);
        float scale = identity ? 1f : MaxAxisScale(localToWorld);

        float bestSq = float.PositiveInfinity;
        float bestU = 0f, windowLo = 0f, windowHi = 0f;

        // Coarse pass over the arc-length table entries: chords of at most CoarseSpacing.
        for (int c = 0; c < CurveCount; c++)
        {
            int first = _curveFirst[c], last = _curveFirst[c + 1];
            int n = last - first;
            float curveLength = (_cumulative[last] - _cumulative[first]) * scale;
            int wanted = Math.Max(resolution, (int)MathF.Ceiling(curveLength / CoarseSpacing));
            int stride = Math.Max(1, n / wanted);

            int a = first;
            var pa = identity ? _positions[a] : Vector3.Transform(_positions[a], localToWorld);
            while (a < last)
            {
                int b = Math.Min(a + stride, last);
                var pb = identity ? _positions[b] : Vector3.Transform(_positions[b], localToWorld);
                float d = DistanceToChordSq(point, pa, pb, out float s);
                if (d < bestSq)
                {
                    bestSq = d;
                    windowLo = _globalU[a];
                    windowHi = _globalU[b];
                    bestU = windowLo + (windowHi - windowLo) * s;
                }

                a = b;
                pa = pb;
            }
        }

        // Refinement: re-sample the curve itself around the best chord.
        int steps = Math.Max(4, 2 * resolution);
        float maxU = CurveCount;
        for (int it = 0; it < MaxRefinements; it++)
        {
            float width = windowHi - windowLo;
            if (it >= iterations && WorldChord(windowLo, windowHi, localToWorld, identity) <= RefineTolerance) break;
            if (width <= 1e-7f) break;

            float lo = MathF.Max(0f, windowLo - width * 0.5f);
            float hi = MathF.Min(maxU, windowHi + width * 0.5f);
            float step = (hi - lo) / steps;
            float ua = lo;
            bestSq = float.PositiveInfinity;
            var pa = GlobalPosition(ua, localToWorld, identity);
            for (int j = 1; j <= steps; j++)
            {
                float ub = j == steps ? hi : lo + step * j;
                var pb = GlobalPosition(ub, localToWorld, identity);
                float d = DistanceToChordSq(point, pa, pb, out float s);
                if (d < bestSq)
                {
                    bestSq = d;
                    windowLo = ua;
                    windowHi = ub;
                    bestU = ua + (ub - ua) * s;
                }

                ua = ub;
                pa = pb;
            }
        }

        var nearest = GlobalPosition(bestU, localToWorld, identity);
        return new SplineNearest(Vector3.Distance(nearest, point), nearest, TimeAtGlobalU(bestU));
    }

    // ---- internals -----------------------------------------------------------------------------------------

    private void Touch(int index, SplineModification modification)
    {
        _version++;
        Changed?.Invoke(this, index, modification);
    }

    private static void Validate(in SplineKnot knot)
    {
        if (!IsFinite(knot.Position) || !IsFinite(knot.TangentIn) || !IsFinite(knot.TangentOut) || !IsFinite(knot.Up))
            throw new ArgumentException("A spline knot needs finite position, handles and up vector.", nameof(knot));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void GetControlPoints(int curve, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        var k0 = _knots[curve];
        var k1 = _knots[(curve + 1) % _knots.Count];
        p0 = k0.Position;
        p1 = k0.Position + k0.TangentOut;
        p2 = k1.Position + k1.TangentIn;
        p3 = k1.Position;
    }

    private void EnsureTable()
    {
        if (_tableVersion == _version) return;
        int curves = CurveCount;
        var counts = new int[curves];
        int total = 1;
        for (int c = 0; c < curves; c++)
        {
            GetControlPoints(c, out var p0, out var p1, out var p2, out var p3);
            float polygon = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
            int n = (int)Math.Clamp(MathF.Ceiling(polygon / TableSpacing), MinTableSamplesPerCurve, MaxTableSamplesPerCurve);
            counts[c] = n;
            total += n;
        }

        if (curves == 0) total = 0;
        _cumulative = new float[total];
        _globalU = new float[total];
        _positions = new Vector3[total];
        _curveFirst = new int[curves + 1];

        int index = 0;
        double length = 0;
        for (int c = 0; c < curves; c++)
        {
            GetControlPoints(c, out var p0, out var p1, out var p2, out var p3);
            int n = counts[c];
            _curveFirst[c] = index;
            for (int j = 0; j < n; j++)
            {
                float u0 = (float)j / n;
                _cumulative[index] = (float)length;
                _globalU[index] = c + u0;
                _positions[index] = Bezier(p0, p1, p2, p3, u0);
                length += SegmentLength(p0, p1, p2, p3, u0, (float)(j + 1) / n);
                index++;
            }
        }

        if (curves > 0)
        {
            _curveFirst[curves] = index;
            _cumulative[index] = (float)length;
            _globalU[index] = curves;
            GetControlPoints(curves - 1, out _, out _, out _, out var end);
            _positions[index] = end;
        }

        _length = (float)length;
        _tableVersion = _version;
    }

    private float GlobalUAt(float t)
    {
        t = Clamp01(t);
        int curves = CurveCount;
        if (_length <= 0f) return t * curves;
        float d = t * _length;
        int last = _cumulative.Length - 1;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= d) lo = mid;
            else hi = mid;
        }

        float span = _cumulative[hi] - _cumulative[lo];
        float f = span > 0f ? Clamp01((d - _cumulative[lo]) / span) : 0f;
        return _globalU[lo] + (_globalU[hi] - _globalU[lo]) * f;
    }

    private float TimeAtGlobalU(float globalU)
    {
        int curves = CurveCount;
        if (curves == 0) return 0f;
        SplitGlobal(globalU, out int c, out float u);
        if (_length <= 0f) return (c + u) / curves;
        int first = _curveFirst[c];
        int n = _curveFirst[c + 1] - first;
        float x = u * n;
        int j = Math.Min((int)x, n - 1);
        float f = x - j;
        float d = _cumulative[first + j] + (_cumulative[first + j + 1] - _cumulative[first + j]) * f;
        return Clamp01(d / _length);
    }

    private void SplitGlobal(float globalU, out int curve, out float u)
    {
        int curves = CurveCount;
        if (!(globalU > 0f))
        {
            curve = 0;
            u = 0f;
            return;
        }

        curve = (int)globalU;
        if (curve >= curves)
        {
            curve = curves - 1;
            u = 1f;
            return;
        }

        u = globalU - curve;
    }

    private Vector3 CurvePosition(int curve, float u)
    {
        GetControlPoints(curve, out var p0, out var p1, out var p2, out var p3);
        return Bezier(p0, p1, p2, p3, u);
    }

    private Vector3 GlobalPosition(float globalU, in Matrix4x4 m, bool identity)
    {
        SplitGlobal(globalU, out int c, out float u);
        var p = CurvePosition(c, u);
        return identity ? p : Vector3.Transform(p, m);
    }

    private float WorldChord(float u0, float u1, in Matrix4x4 m, bool identity) =>
        Vector3.Distance(GlobalPosition(u0, m, identity), GlobalPosition(u1, m, identity));

    private SplineSample EvaluateGlobal(float globalU)
    {
        SplitGlobal(globalU, out int c, out float u);
        GetControlPoints(c, out var p0, out var p1, out var p2, out var p3);
        var position = Bezier(p0, p1, p2, p3, u);
        var derivative = BezierDerivative(p0, p1, p2, p3, u);
        if (derivative.LengthSquared() < 1e-12f)
        {
            // Zero-length handle at a knot: the direction comes from a short step along the curve.
            float a = Clamp01(u - 1e-3f), b = Clamp01(u + 1e-3f);
            derivative = Bezier(p0, p1, p2, p3, b) - Bezier(p0, p1, p2, p3, a);
            if (derivative.LengthSquared() < 1e-12f) derivative = p3 - p0;
        }

        var tangent = SafeNormalize(derivative, Vector3.UnitZ);
        var up0 = SafeUp(_knots[c].Up);
        var up1 = SafeUp(_knots[(c + 1) % _knots.Count].Up);
        var up = SafeNormalize(Vector3.Lerp(up0, up1, u), up0);
        return new SplineSample(position, tangent, Orthonormal(up, tangent));
    }

    private static Vector3 SafeUp(Vector3 up) => SafeNormalize(up, Vector3.UnitY);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float sq = v.LengthSquared();
        return sq > 1e-12f ? v / MathF.Sqrt(sq) : fallback;
    }

    /// <summary>The up vector with its tangent component removed; a perpendicular of the tangent when they are parallel.</summary>
    private static Vector3 Orthonormal(Vector3 up, Vector3 tangent)
    {
        var v = up - tangent * Vector3.Dot(up, tangent);
        if (v.LengthSquared() > 1e-8f) return Vector3.Normalize(v);
        var other = MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        v = other - tangent * Vector3.Dot(other, tangent);
        return Vector3.Normalize(v);
    }

    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    private static Vector3 BezierDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1f - u;
        return 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
    }

    // Five-point Gauss-Legendre quadrature of the speed over [a, b].
    private static readonly float[] GaussNodes = [0f, -0.5384693f, 0.5384693f, -0.9061798f, 0.9061798f];
    private static readonly float[] GaussWeights = [0.5688889f, 0.4786287f, 0.4786287f, 0.2369269f, 0.2369269f];

    private static float SegmentLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float a, float b)
    {
        float half = (b - a) * 0.5f, mid = (a + b) * 0.5f, sum = 0f;
        for (int i = 0; i < 5; i++) sum += GaussWeights[i] * BezierDerivative(p0, p1, p2, p3, mid + half * GaussNodes[i]).Length();
        return sum * half;
    }

    private static float DistanceToChordSq(Vector3 p, Vector3 a, Vector3 b, out float s)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        s = len > 0f ? Clamp01(Vector3.Dot(p - a, ab) / len) : 0f;
        return Vector3.DistanceSquared(p, a + ab * s);
    }

    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;

    private static bool IsRigid(in Matrix4x4 m)
    {
        if (m.IsIdentity) return true;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        const float tolerance = 1e-5f;
        return MathF.Abs(x.LengthSquared() - 1f) < tolerance && MathF.Abs(y.LengthSquared() - 1f) < tolerance &&
               MathF.Abs(z.LengthSquared() - 1f) < tolerance && MathF.Abs(Vector3.Dot(x, y)) < tolerance &&
               MathF.Abs(Vector3.Dot(y, z)) < tolerance && MathF.Abs(Vector3.Dot(x, z)) < tolerance;
    }

    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).Length();
        float y = new Vector3(m.M21, m.M22, m.M23).Length();
        float z = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }
}
