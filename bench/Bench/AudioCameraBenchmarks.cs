using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One engine frame with 64 playing spatial sources (attenuation, pan and doppler against the listener, the null
/// output taking every voice update) plus 1,000 world-to-viewport projections through the main camera, as a HUD
/// placing markers over racers would do. The whole frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioCameraBenchmarks
{
    private const int Sources = 64;
    private const int Projections = 1000;

    private EngineRuntime _runtime = null!;
    private Camera _camera = null!;
    private readonly Vector3[] _points = new Vector3[Projections];
    private AudioSource[] _sources = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        Audio.Output = new NullAudioOutput();
        var eye = new SceneObject("Camera");
        eye.Transform.SetPositionAndRotation(new Vector3(0, 4, -10), MathEx.Euler(15f, 0f, 0f));
        _camera = eye.AddComponent<Camera>();
        eye.AddComponent<AudioListener>();
        var clip = AudioClip.Silent("Engine", 2f);
        var random = new Random(7);
        _sources = new AudioSource[Sources];
        for (var i = 0; i < Sources; i++)
        {
            var car = new SceneObject("Car " + i);
            car.Transform.Position = new Vector3(random.NextSingle() * 80 - 40, 0, random.NextSingle() * 120);
            car.AddComponent<Drifter>();
            var source = car.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.RolloffMode = (AudioRolloffMode)(i % 2);
            source.MinDistance = 5f;
            source.MaxDistance = 60f;
            source.Play();
            _sources[i] = source;
        }
        for (var i = 0; i < Projections; i++) _points[i] = new Vector3(random.NextSingle() * 100 - 50, random.NextSingle() * 10, random.NextSingle() * 200);
        _runtime.RunFrames(3, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AudioSystem.StopAll();
        _runtime.Dispose();
    }

    /// <summary>Moves a source a little every frame, so attenuation, pan and doppler change.</summary>
    public sealed class Drifter : Component
    {
        public override void OnFrame() => Transform.Position += new Vector3(0.1f, 0f, 0.3f) * Time.DeltaTime;
    }

    [Benchmark(Description = "Frame: 64 spatial sources + 1,000 viewport projections")]
    public float Frame()
    {
        _runtime.Step(1f / 60f);
        var sum = 0f;
        for (var i = 0; i < _points.Length; i++) sum += _camera.WorldToViewportPoint(_points[i]).Z;
        return sum;
    }
}
