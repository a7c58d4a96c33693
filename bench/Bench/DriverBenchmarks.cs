/*
 * Builds a row of animated figures in a headless runtime and steps them all through one engine
 * frame per call. Setup wires each figure's rig, hand targets and event relay once and keeps what
 * changes later in arrays indexed by driver. Frame only sets inputs through those arrays and then
 * steps the runtime, so Setup must run before Frame or AllocatedOver.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Race.Presentation;

namespace Bench;

/// <summary>
/// One engine frame with 8 code-built drivers: each animation controller stepping with its parameters changing, the
/// procedural pose, the five rig layers at full weight (hands on moving targets, hip) and an event relay running one
/// queued event a frame. Steady state after warm-up.
/// </summary>
[MemoryDiagnoser]
public class DriverBenchmarks
{
    public const int Drivers = 8;
    private EngineRuntime _runtime = null!;
    private readonly Animator[] _animators = new Animator[Drivers];
    private readonly AnimatorEvent[] _events = new AnimatorEvent[Drivers];
    /// <summary>
    /// Two per driver: the left hand at i * 2, the right at i * 2 + 1.
    /// </summary>
    private readonly Transform[] _targets = new Transform[Drivers * 2];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        for (int i = 0; i < Drivers; i++) Build(i);
        // The warm-up runs the benchmark's own method, so _frame is already 120 when Setup ends.
        for (int i = 0; i < 120; i++) Frame();
    }

    private void Build(int i)
    {
        var figure = Sample.DriverFigure.Build("Driver_" + i);
        figure.Transform.Position = new Vector3(i * 3f, 0f, 0f);
        _animators[i] = figure.GetComponent<Animator>()!;
        var rig = figure.GetComponentInChildren<ActorRigController>()!;
        var left = new SceneObject("LeftHandPos").Transform;
        var right = new SceneObject("RightHandPos").Transform;
        left.SetParent(figure.Transform, false);
        right.SetParent(figure.Transform, false);
        left.LocalPosition = new Vector3(-0.2f, 0.55f, 0.35f);
        right.LocalPosition = new Vector3(0.2f, 0.55f, 0.35f);
        _targets[i * 2] = left;
        _targets[i * 2 + 1] = right;
        rig.SetHandIKTarget(left, right);
        rig.SetAllWeightImmediately(1f);
        var relay = figure.GetComponent<AnimatorEvent>()!;
        relay.SetRig(rig);
        // The id must equal the argument Frame passes to CallEvent.
        relay.SetEvents([new AnimatorEvent.EventElement { id = 1, action = [new(AnimatorEvent.Operation.SetHipRigWeight, Float: 1f)] }]);
        _events[i] = relay;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Frame: 8 drivers (controller, pose, five rig layers, event relay)")]
    public void Frame()
    {
        _frame++;
        // Division binds tighter than &, so the side flips every 30 frames: frame 29 gives right,
        // frame 30 left, frame 60 right again.
        bool right = (_frame / 30 & 1) == 0;
        // At most 0.05 either way, added to one hand's height and taken from the other's.
        float sway = MathF.Sin(_frame * 0.05f) * 0.05f;
        for (int i = 0; i < Drivers; i++)
        {
            var a = _animators[i];
            a.SetBool("D_Right", right);
            a.SetBool("D_Left", !right);
            // Holds each value for 90 frames: frame 89 gives 0, frame 90 gives 1, frame 270 is
            // back at 0.
            a.SetInteger("DriftType", _frame / 90 % 3);
            _targets[i * 2].LocalPosition = new Vector3(-0.2f, 0.55f + sway, 0.35f);
            _targets[i * 2 + 1].LocalPosition = new Vector3(0.2f, 0.55f - sway, 0.35f);
            _events[i].CallEvent(1);
        }
        _runtime.Step(1f / 60f);
    }

    /// <summary>Bytes allocated by <paramref name="frames"/> frames on this thread (for the allocation check).</summary>
    public long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
