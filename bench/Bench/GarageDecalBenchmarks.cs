/*
 * Times three operations of the decal page on a generated car-like body: repainting the saved
 * decals, submitting the preview decal and casting the aim ray. Setup builds the headless engine,
 * the tessellated body and the decal list once, and the benchmarks then reuse that state and the
 * shared DecalManager. The body is registered as the decal target before the first repaint, and
 * the preview is created only after it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Race.Presentation;

namespace Bench;

/// <summary>
/// The decal page's costs on a body of 20,172 triangles (a box tessellated 41 × 41 a face, unwrapped like the sample
/// car's): the repaint of 10 saved decals into the lobby-sized (2048²) texture as the page's exit does it, the
/// preview submit of one drag frame, and the aim ray against the body's mesh collider on the vehicle layer.
/// </summary>
[MemoryDiagnoser]
public class GarageDecalBenchmarks
{
    /// <summary>
    /// Six faces × 41² quads × 2 triangles gives the 20,172; changing this value makes the
    /// "20k-triangle" descriptions wrong.
    /// </summary>
    public const int Cells = 41;

    private EngineRuntime _runtime = null!;
    private readonly List<VehicleDecal> _decals = [];
    private Vector3 _origin;
    private Vector3 _direction;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        if (!Sample.SampleTables.LoadTableSet(DataTableManager.Instance).Success) throw new InvalidOperationException("the sample tables did not load");
        Sample.SampleDecorations.RegisterAll();
        DecalManager.ResetInstance();
        var body = new SceneObject("Body") { Layer = Var.LAYER_VEHICLE };
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = TessellatedBody(new Vector3(1.8f, 0.6f, 4f), Cells);
        renderer.SharedMaterial = new Material(Color.White, "Body");
        // The collider takes the rendered mesh itself, so the aim ray is tested against the full
        // triangle count.
        body.AddComponent<MeshCollider>().Mesh = renderer.Mesh;
        var manager = DecalManager.Instance;
        manager.SetDecalTarget(true, body);
        int[] serials = [2011, 2012, 2013, 2014, 2015];
        for (int i = 0; i < 10; i++)
        {
            // Even decals sit on the left side and odd ones on the right, at x = ±0.9, half the
            // body's 1.8 width. Along z they run from -1.6 to 1.28, inside the half-length of 2.
            bool left = i % 2 == 0;
            _decals.Add(new VehicleDecal
            {
                SerialNo = serials[i % serials.Length],
                Transform = new OrvanTransform
                {
                    Position = new Vector3(left ? -0.9f : 0.9f, 0f, -1.6f + i * 0.32f),
                    Angle = new Vector3(0f, left ? 90f : -90f, 0f), Rotation = i * 30f, Scale = 0.3f + i % 3 * 0.1f, Reverse = i % 4 == 1,
                },
            });
        }
        _origin = new Vector3(-6f, 0.05f, 0.3f);
        _direction = Vector3.UnitX;
        _runtime.RunFrames(2, 1f / 60f);
        Repaint10Decals(); // the repaint drops any preview: the preview of a new pick comes after it
        manager.CreatePreviewDecal(Sample.SampleDecorations.StarTexture(256));
        manager.SetPreviewDecalPos(new Vector3(-0.9f, 0.1f, 0.4f), new Vector3(0f, 90f, 0f));
        manager.SetPreviewDecalScale(0.5f);
        // This check and the next stop the run early, so that the benchmarks cannot time a missing
        // preview or a ray that hits nothing.
        if (manager.CurDecal?.Decal is null) throw new InvalidOperationException("no preview decal");
        if (!Physics.Raycast(_origin, _direction, out _, 20f, 1 << Var.LAYER_VEHICLE)) throw new InvalidOperationException("the aim ray misses the body");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>A box of <paramref name="size"/> with <paramref name="cells"/>² quads a face, its faces laid out in a 3 × 2 atlas.</summary>
    public static Mesh TessellatedBody(Vector3 size, int cells)
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var half = size / 2f;
        (Vector3 Normal, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        for (int f = 0; f < faces.Length; f++)
        {
            var (n, u, v) = faces[f];
            // Faces share no vertices, since each needs its own atlas coordinates; this offset
            // turns grid indices into mesh indices.
            int start = vertices.Count;
            for (int y = 0; y <= cells; y++)
            for (int x = 0; x <= cells; x++)
            {
                float s = (float)x / cells, t = (float)y / cells;
                // Builds the point on a cube of half-size 1, then scales it per axis. The first
                // vertex of face 0 is (1, -1, 1), which becomes (0.9, -0.3, 2) for the benchmark's
                // body.
                vertices.Add((n + u * (s * 2f - 1f) + v * (t * 2f - 1f)) * half);
                // The integer division f / 3 picks the atlas row and f % 3 the column: the centre
                // of face 4 lands at (0.5, 0.75).
                uvs.Add(new Vector2((f % 3 + s) / 3f, (f / 3 + t) / 2f));
            }
            for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                // A row holds cells + 1 vertices, so with 41 cells the first quad is 0, 1, 42, 43.
                int a = start + y * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }
        var mesh = new Mesh("TessellatedBody") { Vertices = [.. vertices], Uvs = [.. uvs], Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    [Benchmark(Description = "Repaint of 10 saved decals (2048², 20k-triangle body)")]
    public void Repaint10Decals()
    {
        // The returned task is not awaited; the engine frame run next is part of the measured
        // time.
        DecalManager.Instance.SetDecals(_decals, null, -1).Forget();
        _runtime.RunFrames(1, 1f / 60f);
    }

    [Benchmark(Description = "Preview submit of one drag frame")]
    public void PreviewSubmit() => DecalManager.Instance.SubmitPreviewPoint();

    [Benchmark(Description = "Aim ray on the 20k-triangle body")]
    public bool AimRay() => Physics.Raycast(_origin, _direction, out _, 20f, 1 << Var.LAYER_VEHICLE);
}
