using BenchmarkDotNet.Attributes;
using Game.Race.Actors;
using Game.Race.Items;

namespace Bench;

/// <summary>
/// The item warning checker's per-frame work: the area test of a racer's waypoint against a window that crosses the
/// lap line (main road and shortcut), and the recomputation of a moving object's window on a looped 400-waypoint
/// track with a shortcut. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ItemWarningBenchmarks
{
    private sealed class Track : ITrackItemWarningTrack
    {
        public float MainSpacing => 3f;
        public int WaypointCount => 400;
        public bool IsLoop => true;

        public bool TryGetShortcut(int waypoint, out int startWaypoint, out int endWaypoint, out float spacing)
        {
            (startWaypoint, endWaypoint, spacing) = (120, 160, 2.5f);
            return waypoint is >= 120 and <= 160;
        }

        public (int waypoint, bool onShortcut) Locate(ActorUser user) => (0, false);
    }

    private readonly TrackItemWarningChecker _checker = new() { Type = TrackItemWarningChecker.WarningType.Front, Distance = 60f };
    private int _waypoint;

    [GlobalSetup]
    public void Setup()
    {
        TrackItemWarningChecker.Track = new Track();
        _checker.RefreshValidIndex(false, 390);
    }

    [Benchmark]
    public int IsIn()
    {
        int inside = 0;
        for (int w = 380; w < 420; w++)
            if (_checker.IsIn(w % 400, false)) inside++;
        return inside;
    }

    [Benchmark]
    public (int, int) RefreshValidIndex()
    {
        _waypoint = (_waypoint + 7) % 400;
        _checker.RefreshValidIndex(_waypoint is >= 120 and <= 160, _waypoint);
        return _checker.MainWindow;
    }
}
