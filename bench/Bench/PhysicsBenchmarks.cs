/*
 * Measures a physics world with BenchmarkDotNet, once as a whole simulated step and once as single
 * rays. Setup builds the track, cars and props and steps them to rest, and the benchmarks then
 * work on that same world until Cleanup disposes the runtime. State carries over between
 * invocations: the cars move on with each RaceStep, and the ray counter picks up where the last
 * call stopped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tests;

namespace Bench;

/// <summary>
/// One fixed step of a race-sized world: 8 compound vehicle bodies, 50 dynamic props and a 50,000-triangle static
/// track, with 8 × 7 ray casts per step; and the cost of one ray against the track.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Dt = 1f / 60f;
    private EngineRuntime _runtime = null!;
    private readonly RaycastCommand[] _rays = new RaycastCommand[8 * 7];
    private readonly RaycastHit[] _hits = new RaycastHit[8 * 7];
    private readonly RigidBody[] _cars = new RigidBody[8];
    private int _ray;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = EngineRuntime.CreateHeadless(Dt);
        // Inner car boxes (layer 15) ignore one another, so cars do not collide through them.
        Physics.IgnoreLayerCollision(15, 15);
        // Layer 14 keeps trigger pairs only with itself, so the cars' outer boxes detect each
        // other but not track or props.
        for (int l = 0; l < 32; l++) if (l != 14) Physics.IgnoreLayerTrigger(14, l);

        // 159 × 159 cells of 2 m, two triangles each: 50,562 triangles, gently rolling.
        const int cells = 159;
        const float cell = 2f;
        var (v, t) = GridMesh.Build(cells, cell, static (x, z) => 0.3f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f));
        var track = new SceneObject("track") { Layer = 17 };
        track.AddComponent<MeshCollider>().SetTriangles(v, t);

        for (int i = 0; i < 8; i++)
        {
            var root = new SceneObject($"car{i}") { Layer = 14 };
            root.Transform.Position = new Vector3(i * 6f - 21f, 1f, 0f);
            var rb = root.AddComponent<RigidBody>();
            rb.Mass = 300f;
            rb.CenterOfMass = new Vector3(0, 0.18f, 0);
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            var outer = root.AddComponent<BoxCollider>();
            outer.Size = new Vector3(2f, 1.4f, 4.2f);
            outer.IsTrigger = true;
            var innerObj = new SceneObject("inner") { Layer = 15 };
            innerObj.Transform.SetParent(root.Transform, keepWorld: false);
            innerObj.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
            _cars[i] = rb;
        }
        // The fixed seed gives the same prop layout on each run, which keeps results comparable.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var prop = new SceneObject($"prop{i}") { Layer = 20 };
            prop.Transform.Position = new Vector3(rng.Next(-60, 60), 0.5f + rng.NextSingle(), rng.Next(10, 80));
            prop.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            prop.AddComponent<RigidBody>().Mass = 5f;
        }
        // Settle, then let the cars drive slowly so contacts keep changing.
        for (int i = 0; i < 120; i++) _runtime.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "race step: 8 cars, 50 props, 50k-triangle track, 56 rays")]
    public void RaceStep()
    {
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            var v = car.Velocity;
            // Forward speed is set anew each step, while the vertical part is kept so that gravity
            // and contacts still act on it.
            car.Velocity = new Vector3(0, v.Y, 5f);
            var p = car.Position;
            // At 5 m/s a lap from -100 to 100 takes about 2,400 steps; the reset keeps the cars
            // from driving on without end.
            if (p.Z > 100f) car.Position = new Vector3(p.X, 1f, -100f);
            for (int r = 0; r < 7; r++)
            {
                var offset = new Vector3((r % 2 == 0 ? -0.8f : 0.8f), 0.3f, r * 0.6f - 1.8f);
                // Seven slots per car: car 7 with ray 6 fills index 55, the last one. The mask
                // lets rays hit only layer 17, the track.
                _rays[i * 7 + r] = new RaycastCommand(p + offset, -Vector3.UnitY, 2f, 1 << 17);
            }
        }
        Physics.RaycastBatch(_rays, _hits);
        _runtime.Step(Dt);
    }

    [Benchmark(Description = "one ray down onto the 50k-triangle track", OperationsPerInvoke = 64)]
    public float RayAgainstTrack()
    {
        float sum = 0f;
        for (int i = 0; i < 64; i++)
        {
            // The mask wraps the counter at 1,024, so 16 invocations of 64 rays go through all
            // origins before they repeat.
            _ray = (_ray + 1) & 1023;
            var origin = new Vector3((_ray * 0.37f) % 300f - 150f, 10f, (_ray * 0.73f) % 300f - 150f);
            if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, 100f, 1 << 17)) sum += hit.Distance;
        }
        // Returning the sum keeps the JIT from dropping the ray casts' results as unused.
        return sum;
    }
}
