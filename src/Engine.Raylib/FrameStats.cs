namespace Engine.Raylib;

/// <summary>
/// The frame cost of a window run (<c>--frame-stats</c>): the whole frame (update and drawing) and the drawing alone,
/// per frame after the first ones (loading), logged once at the end as percentiles and means.
/// </summary>
internal sealed class FrameStats
{
    private readonly int _skip;
    private readonly List<double> _frames = new(4096);
    private readonly List<double> _drawing = new(4096);
    private long _casters;
    private int _seen;

    public FrameStats(int skip) => _skip = Math.Max(0, skip);

    public void Add(double frameMs, double drawingMs, int shadowCasters)
    {
        if (_seen++ < _skip) return;
        _frames.Add(frameMs);
        _drawing.Add(drawingMs);
        _casters += shadowCasters;
    }

    public void Report()
    {
        if (_frames.Count == 0)
        {
            Log.Info($"[FrameStats] no frames after the first {_skip}");
            return;
        }
        Log.Info($"[FrameStats] {_frames.Count} frames after {_skip}: frame {Summary(_frames)}; drawing {Summary(_drawing)}; " +
                 $"shadow casters {(double)_casters / _frames.Count:0.0} a frame");
    }

    private static string Summary(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return $"p50 {At(0.5):0.00} p95 {At(0.95):0.00} p99 {At(0.99):0.00} mean {sorted.Average():0.00} ms";
    }
}
