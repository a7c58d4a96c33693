using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;

namespace Bench;

/// <summary>
/// One frame of the generated sample track's gimmicks and objects with 8 racers (the player and 7 rivals) touching
/// the side push's effects every frame: every gimmick's frame (sync, motion, targets), every effect's due actions,
/// and the 8 touches, each of which queues its delayed actions.
/// </summary>
[MemoryDiagnoser]
public class GimmickBenchmarks
{
    private const float Step = 1f / 60f;
    private EngineRuntime _runtime = null!;
    private readonly List<ActorUser> _cars = [];
    private GimmickBase[] _gimmicks = [];
    private GimmickEffect[] _effects = [];
    private GimmickEffect _touched = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_runtime, _) = SampleRace.Start();
        _cars.AddRange(SampleRace.EightRacers());

        RaceManager.ChangeState(RaceManager.RaceState.START);
        _runtime.Step(Step);
        _gimmicks = [.. SceneObject.FindObjectsOfType<GimmickBase>()];
        _effects = [.. SceneObject.FindObjectsOfType<GimmickEffect>()];
        _touched = _effects[0];
        // Warm the effect's action pool up to what 8 touches a frame keep queued.
        for (int i = 0; i < 240; i++) FrameWithTouches();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    /// <summary>The gimmicks' and effects' frame alone, with actions of earlier touches still queued.</summary>
    [Benchmark]
    public int FrameOfGimmicks()
    {
        for (int i = 0; i < _gimmicks.Length; i++) _gimmicks[i].Tick(Step);
        for (int i = 0; i < _effects.Length; i++) _effects[i].RunDue(Step);
        return _gimmicks.Length + _effects.Length;
    }

    /// <summary>The frame with 8 touches; what it allocates is the touched actions' own (state entries and their arguments).</summary>
    [Benchmark]
    public int FrameWithTouches()
    {
        for (int i = 0; i < _cars.Count; i++) _touched.ReceiveCollicion(_cars[i], Vector3.UnitX);
        for (int i = 0; i < _gimmicks.Length; i++) _gimmicks[i].Tick(Step);
        for (int i = 0; i < _effects.Length; i++) _effects[i].RunDue(Step);
        return _gimmicks.Length + _effects.Length;
    }
}
