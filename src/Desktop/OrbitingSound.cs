using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// A small yellow ball that circles its centre object with a looping tone on it: heard moving from ear to ear as it
/// goes round the listener on the camera, louder when near.
/// </summary>
public sealed class OrbitingSound : Component
{
    private float _angle;

    public Transform? Centre { get; set; }

    public float Radius { get; set; } = 6f;

    public float DegreesPerSecond { get; set; } = 60f;

    public static OrbitingSound Build(Transform centre)
    {
        var ball = new SceneObject("Orbiting sound");
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere(0.35f, 16, 10);
        renderer.SharedMaterial = new Material(new Color(1f, 0.85f, 0.1f), "Sound ball") { Unlit = true };
        var orbit = ball.AddComponent<OrbitingSound>();
        orbit.Centre = centre;
        var source = ball.AddComponent<AudioSource>();
        source.Clip = Tone(220f, 1f);
        source.Loop = true;
        source.Volume = 0.4f;
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 3f;
        source.MaxDistance = 40f;
        source.PlayOnEnable = true;
        source.Play();
        return orbit;
    }

    /// <summary>A soft buzz: a note with two overtones, a whole number of cycles long so it loops without a click.</summary>
    public static AudioClip Tone(float frequency, float seconds)
    {
        const int Rate = 22_050;
        var samples = new float[(int)(Rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var phase = 2f * MathF.PI * frequency * t;
            samples[i] = 0.5f * MathF.Sin(phase) + 0.2f * MathF.Sin(phase * 2f) + 0.1f * MathF.Sin(phase * 3f);
        }
        return AudioClip.Create("Buzz", samples, 1, Rate);
    }

    public override void OnFrame()
    {
        if (Centre is null || !EngineObject.Exists(Centre)) return;
        _angle += DegreesPerSecond * Time.DeltaTime;
        var rad = _angle * MathF.PI / 180f;
        Transform.Position = Centre.Position + new Vector3(MathF.Cos(rad) * Radius, 1.2f, MathF.Sin(rad) * Radius);
    }
}
