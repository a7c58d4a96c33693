using System.Numerics;

namespace Engine;

/// <summary>
/// A ribbon left behind by its object: a new point whenever the object has moved <see cref="MinVertexDistance"/>
/// from the last one, each point living <see cref="Time"/> seconds (scaled time). Width and colour run over the
/// ribbon from its head (0, the object) to its tail (1, the oldest point). Points are recorded in the particle slot
/// of the frame loop; the render backend draws the ribbon facing the camera. Stepping allocates nothing once the
/// point buffer has grown to the trail's length.
/// </summary>
public sealed class TrailRenderer : Component, IComponentCopy, IFrameStepped
{
    private Vector3[] _points = new Vector3[32];
    private double[] _born = new double[32];
    private int _start;
    private int _count;
    private double _clock;

    /// <summary>Seconds each point lives (default 5).</summary>
    public float Time { get; set; } = 5f;

    /// <summary>Distance the object must move before a new point is laid (default 0.1).</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width over the ribbon 0 (head) .. 1 (tail), times <see cref="WidthMultiplier"/> (null: 1 all along).</summary>
    public KeyframeCurve? WidthCurve { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colour over the ribbon 0 (head) .. 1 (tail) (null: white).</summary>
    public ColorGradient? ColorGradient { get; set; }

    /// <summary>While false no new points are laid; old ones still fade away.</summary>
    public bool Emitting { get; set; } = true;

    public Texture? Texture { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Every enabled trail of the current runtime, in enable order.</summary>
    public static IReadOnlyList<TrailRenderer> AllEnabled => EngineRuntime.Current.Particles.Trails;

    /// <summary>Laid points, the oldest first (the object's current position is not among them).</summary>
    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest, in world space.</summary>
    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_start + index) % _points.Length];
    }

    /// <summary>Seconds point <paramref name="index"/> has lived.</summary>
    public float GetPointAge(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return (float)(_clock - _born[(_start + index) % _points.Length]);
    }

    /// <summary>Width at ribbon position <paramref name="t"/> (0 head, 1 tail).</summary>
    public float WidthAt(float t) => (WidthCurve?.Evaluate(t) ?? 1f) * WidthMultiplier;

    /// <summary>Colour at ribbon position <paramref name="t"/> (0 head, 1 tail).</summary>
    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.White;

    /// <summary>Copies the settings; the copy starts without points.</summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var t = (TrailRenderer)copy;
        t.Time = Time;
        t.MinVertexDistance = MinVertexDistance;
        t.WidthCurve = WidthCurve;
        t.WidthMultiplier = WidthMultiplier;
        t.ColorGradient = ColorGradient;
        t.Emitting = Emitting;
        t.Texture = Texture;
        t.Blend = Blend;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    public override void OnEnable()
    {
        Clear();
        EngineRuntime.Current.Particles.Add(this);
    }

    public override void OnDisable() => EngineRuntime.Current.Particles.Remove(this);

    /// <summary>Trails follow game time.</summary>
    bool IFrameStepped.UseUnscaledTime => false;

    void IFrameStepped.Advance(float dt) => Advance(dt);

    internal void Advance(float dt)
    {
        _clock += dt;
        double oldest = _clock - Time;
        while (_count > 0 && _born[_start] <= oldest)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var here = Transform.Position;
        if (_count > 0)
        {
            var last = _points[(_start + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(last, here) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == _points.Length) Grow();
        int slot = (_start + _count) % _points.Length;
        _points[slot] = here;
        _born[slot] = _clock;
        _count++;
    }

    private void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var born = new double[points.Length];
        for (int i = 0; i < _count; i++)
        {
            points[i] = _points[(_start + i) % _points.Length];
            born[i] = _born[(_start + i) % _points.Length];
        }
        _points = points;
        _born = born;
        _start = 0;
    }
}
