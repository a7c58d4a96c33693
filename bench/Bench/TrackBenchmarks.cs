using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Race.Track;
using Sample;

namespace Bench;

/// <summary>
/// The per-frame track work on the generated sample track: following 8 racers along the road (with each
/// tracker's downward ray against the road meshes of the physics scene, and without it for comparison), and the
/// nearest-point search that re-seats a vehicle or finds a far-off one.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks
{
    private EngineRuntime _runtime = null!;
    private TrackManager _track = null!;
    private readonly NavmeshMovingTarget[] _racers = new NavmeshMovingTarget[8];
    private readonly float[] _distance = new float[8];
    private Vector3 _probe;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        _track = TrackGenerator.Load();
        for (int i = 0; i < _racers.Length; i++)
        {
            var car = new SceneObject("Racer" + i);
            var tracker = car.AddComponent<NavmeshMovingTarget>();
            tracker.UpdateEveryFrame = false;
            tracker.Initialize();
            _distance[i] = 30f + 100f * i;
            tracker.ClearToWaypoint((int)(_distance[i] / 3f));
            _racers[i] = tracker;
        }

        _probe = _track.GetPositionAtWaypoint_v2(_track.WaypointCount / 3, false) + new Vector3(6f, 1f, 0f);
        _runtime.Step(1f / 60f);
        for (int i = 0; i < 4; i++) PositionQueryFor8Racers();
    }

    /// <summary>The set-up with the trackers' ground ray answering nothing, on the runtime the set-up made.</summary>
    [GlobalSetup(Target = nameof(PositionQueryFor8RacersWithoutGroundRay))]
    public void SetupWithoutGroundRay()
    {
        Setup();
        TrackGround.RaycastAllSource.Set(NoGround);
        for (int i = 0; i < 4; i++) PositionQueryFor8RacersWithoutGroundRay();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private static readonly TrackGround.Caster NoGround = static (_, _, _, _, _) => 0;

    /// <summary>One frame's track following for 8 racers, each moved 0.5 m (30 m/s at 60 Hz) along the road, ground rays included.</summary>
    [Benchmark]
    public int PositionQueryFor8Racers() => Follow8();

    /// <summary>The same without the ground rays: the share of the road arrays alone.</summary>
    [Benchmark]
    public int PositionQueryFor8RacersWithoutGroundRay() => Follow8();

    private int Follow8()
    {
        int sum = 0;
        for (int i = 0; i < _racers.Length; i++)
        {
            _distance[i] += 0.5f;
            var (p, dir) = _track.GetPositionAtDistance_v2(_distance[i]);
            _racers[i].Transform.SetPositionAndRotation(p + new Vector3(1f, 0.5f, 0f), MathEx.LookRotation(dir, Vector3.UnitY));
            _racers[i].UpdateData();
            sum += _racers[i].TargetWayPoint;
        }

        return sum;
    }

    /// <summary>The nearest main-road waypoint to a point, over both splines of the road and the shortcut.</summary>
    [Benchmark]
    public int NearestWaypointOnFullTrack() => _track.GetNearestWaypoint_v2(_probe);
}
