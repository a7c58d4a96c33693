using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One engine frame with the animation and effect slots busy: 200 clip players (three curves on a child and an
/// event each, looping), 50 particle systems holding 2,000 particles between them, and 500 endless yoyo tweens.
/// Steady state: every list has grown to size and the particles are born and die at the same rate.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int ClipPlayers = 200;
    private const int ParticleSystems = 50;
    private const int Tweens = 500;
    private EngineRuntime _runtime = null!;
    private readonly float[] _values = new float[Tweens];

    /// <summary>Live particles after warm-up (2,000 expected).</summary>
    public int ParticleCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        var clip = new AnimationClip("Sway", 1f, AnimationWrapMode.Loop);
        clip.SetCurve("Arm", AnimatedProperty.LocalPositionX, KeyframeCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("Arm", AnimatedProperty.LocalEulerZ, new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 30f), new Keyframe(1f, 0f)));
        clip.SetCurve("Arm", AnimatedProperty.LocalScaleY, KeyframeCurve.EaseInOut(0f, 1f, 1f, 1.5f));
        clip.AddEvent(new AnimationEvent(0.5f, "Half"));
        for (int i = 0; i < ClipPlayers; i++)
        {
            var root = new SceneObject("Rig" + i);
            new SceneObject("Arm").Transform.SetParent(root.Transform, keepWorld: false);
            ClipEventRouter.Of(root).Register("Half", static _ => { });
            var anim = root.AddComponent<ClipAnimation>();
            anim.Clip = clip;
            anim.Play();
        }
        for (int i = 0; i < ParticleSystems; i++)
        {
            var o = new SceneObject("Fx" + i);
            o.Transform.Position = new Vector3(i, 0f, 0f);
            var ps = o.AddComponent<ParticleSystem>();
            ps.UseAutoRandomSeed = false;
            ps.RandomSeed = (uint)i;
            ps.RateOverTime = 40f;
            ps.StartLifetime = 1f;
            ps.GravityModifier = 1f;
            ps.SimulationSpace = ParticleSpace.World;
            ps.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
            ps.SizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 0.2f);
            ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
            ps.Play();
        }
        for (int i = 0; i < Tweens; i++)
        {
            int k = i;
            Engine.Tweens.To(() => _values[k], v => _values[k] = v, 1f, 0.5f + i % 7 * 0.1f)
                .SetEase((Ease)(1 + i % 35)).SetLoops(-1, LoopType.Yoyo);
        }
        _runtime.RunFrames(180, 1f / 60f);
        ParticleCount = ParticleSystem.AllEnabled.Sum(p => p.ParticleCount);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Frame: 200 clip players, 50 particle systems (2,000 particles), 500 tweens")]
    public void Frame() => _runtime.Step(1f / 60f);
}
