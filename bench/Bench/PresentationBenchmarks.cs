using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;
using Sample;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;

namespace Bench;

/// <summary>
/// The vehicle presentation's per-frame work: a pooled effect's load and hide round trip, one skid section and the
/// late mesh upload, and one presentation frame of 8 cars (engine loop, skid painting of the player's rear wheels,
/// attach-point visibility and levelling, the effect queues) with muzzle, dust and drift effects shown.
/// </summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private EngineRuntime _runtime = null!;
    private readonly List<ActorUser> _racers = [];
    private readonly List<TransformContainer.FXVisibleContrller> _visible = [];
    private readonly List<TransformContainer.HorizontalController> _level = [];
    private VehicleSkidMark _mesh = null!;
    private VehicleSkidMark? _playerMarks;
    private Transform _parent = null!;
    private Action<EffectBase?> _hide = null!;
    private int _prev = -1;
    private float _z;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchRacers.StartRuntime();
        RaceEffectTemplates.InstallRows(DataTableManager.Instance);
        var road = new SceneObject("Road") { Layer = Var.LAYER_TRACK_ROAD };
        road.AddComponent<MeshCollider>().Mesh = Mesh.Plane(4000f, 4000f, 8, 8);
        _runtime.Step(1f / 60f);
        var infos = BenchRacers.Eight();
        RaceStorage.Initialize(infos);
        for (int i = 0; i < 8; i++)
        {
            var task = i == 0
                ? Factory.CreateRaceUser<ActorPlayer>(infos[i]).ContinueWith(t => (ActorUser)t.Result!)
                : Factory.CreateRaceUser<ActorOther>(infos[i]).ContinueWith(t => (ActorUser)t.Result!);
            var racer = task.GetAwaiter().GetResult();
            racer.Transform.Position = new Vector3(i % 2 * 3f, 0f, 40f - i * 5f);
            racer.SceneObject.SetActive(true);
            _racers.Add(racer);
        }

        _runtime.SetPhysics(null);
        foreach (var r in _racers)
        {
            r.FxController.ShowEffect(FXType.Muzzle);
            r.FxController.ShowEffect(FXType.Driving);
            r.FxController.ShowEffect(FXType.Drift, 1);
            r.FxController.ShowEffect(FXType.Wheel_R1);
            r.SceneObject.GetComponentsInChildren(true, _visible);
            r.SceneObject.GetComponentsInChildren(true, _level);
        }

        _racers[0].SkidMarkPainter.Install(VehicleSkidMarkPainter.SkidMarkType.Drift, Var.SKID_MARK_DRIFT_NAME, 0.2f);
        _playerMarks = _racers[0].SkidMarkPainter.CurrentMark;

        var mesh = new SceneObject("Marks");
        mesh.AddComponent<MeshRenderer>();
        _mesh = mesh.AddComponent<VehicleSkidMark>();
        _mesh.Initialize(0.2f);
        _parent = new SceneObject("Parent").Transform;
        _hide = static e => e?.Hide();
        Assert(EffectManager.Instance.PreviousLoad(RaceEffectTemplates.VehiclePath, "FX_VehicleCollision", 1).IsCompleted);
        Assets.RegisterTemplate("FX_Bench/Manual", static () => new SceneObject("Manual").AddComponent<EffectManual>().SceneObject);
        Assert(EffectManager.Instance.PreviousLoad("FX_Bench/", "Manual", 1).IsCompleted);
        for (int i = 0; i < 8; i++)
        {
            LoadAndHide();
            SkidSectionAndUpload();
            PresentationFrameOf8();
        }
    }

    private static void Assert(bool ok)
    {
        if (!ok) throw new InvalidOperationException("benchmark set-up failed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    /// <summary>A focused effect taken from its pool, placed, played and handed back.</summary>
    [Benchmark]
    public void LoadAndHide() => EffectManager.Instance.Load(RaceEffectTemplates.VehiclePath, "FX_VehicleCollision", _parent, true, _hide);

    /// <summary>The same round trip for a hand-timed effect (no particle system to restart).</summary>
    [Benchmark]
    public void LoadAndHideManual() => EffectManager.Instance.Load("FX_Bench/", "Manual", _parent, true, _hide);

    private SceneObject? _toggle;

    /// <summary>Switching an effect object on and off under a parent, without the pool (where the round trip's bytes come from).</summary>
    [Benchmark]
    public void ToggleUnderParent()
    {
        _toggle ??= new SceneObject("Toggle").AddComponent<EffectManual>().SceneObject;
        _toggle.Transform.SetParent(_parent, keepWorld: false);
        _toggle.SetActive(true);
        _toggle.Transform.SetParent(null, keepWorld: false);
        _toggle.SetActive(false);
    }

    /// <summary>One strip section and the late upload of the whole mesh.</summary>
    [Benchmark]
    public int SkidSectionAndUpload()
    {
        _z += 0.3f;
        if (_mesh.NumMarks % 64 == 0) _prev = -1;
        _prev = _mesh.AddSkidMark(new Vector3(0f, 0f, _z), Vector3.UnitY, 1f, _prev);
        _mesh.LateUpdateSkidMark();
        return _prev;
    }

    /// <summary>One frame of the presentation of 8 cars.</summary>
    [Benchmark]
    public int PresentationFrameOf8()
    {
        var player = _racers[0];
        player.Transform.Position += new Vector3(0f, 0f, 0.3f);
        foreach (var w in player.WheelRList) player.SkidMarkPainter.UpdatePainting(w.PositionType);
        foreach (var r in _racers) r.FxController.OnFrame();
        foreach (var c in _visible) c.OnFrame();
        foreach (var c in _level) c.OnFrame();
        EffectManager.Instance.OnFrame();
        _playerMarks?.LateUpdateSkidMark();
        return _racers.Count;
    }
}
