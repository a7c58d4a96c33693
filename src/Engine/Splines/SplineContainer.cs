using System.Numerics;

namespace Engine;

/// <summary>
/// The splines of a scene object. Splines are stored in the object's own space; the world-space queries here
/// apply the object's transform on the fly (nothing is copied per query).
/// </summary>
public sealed class SplineContainer : Component
{
    private readonly List<Spline> _splines = [];

    /// <summary>Forwarded edits of any held spline, with the spline's index in the container.</summary>
    public event Action<Spline, int, SplineModification>? SplineChanged;

    public IReadOnlyList<Spline> Splines => _splines;

    public int Count => _splines.Count;

    public Spline this[int index] => _splines[index];

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    public Spline Add(Spline spline)
    {
        ArgumentNullException.ThrowIfNull(spline);
        spline.Changed += OnSplineEdited;
        _splines.Add(spline);
        SplineChanged?.Invoke(spline, -1, SplineModification.KnotAdded);
        return spline;
    }

    public bool Remove(Spline spline)
    {
        if (!_splines.Remove(spline)) return false;
        spline.Changed -= OnSplineEdited;
        return true;
    }

    /// <summary>Length of spline <paramref name="index"/> in world space.</summary>
    public float GetLength(int index)
    {
        var m = LocalToWorld;
        return _splines[index].GetLength(m);
    }

    /// <summary>Position, tangent and up vector of spline <paramref name="index"/> at time t, in world space.</summary>
    public SplineSample Evaluate(int index, float t)
    {
        var m = LocalToWorld;
        return _splines[index].Evaluate(t, m);
    }

    public Vector3 EvaluatePosition(int index, float t)
    {
        var m = LocalToWorld;
        return _splines[index].EvaluatePosition(t, m);
    }

    /// <summary>The point of spline <paramref name="index"/> (world space) nearest to a world point.</summary>
    public SplineNearest GetNearestPoint(int index, Vector3 worldPoint, int resolution = 4, int iterations = 2)
    {
        var m = LocalToWorld;
        return _splines[index].GetNearestPoint(worldPoint, m, resolution, iterations);
    }

    public override void OnDestroyed()
    {
        foreach (var s in _splines) s.Changed -= OnSplineEdited;
    }

    private void OnSplineEdited(Spline spline, int knot, SplineModification modification) =>
        SplineChanged?.Invoke(spline, _splines.IndexOf(spline), modification);
}
