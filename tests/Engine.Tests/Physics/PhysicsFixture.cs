/*
 * Builds small physics scenes for tests and records what the physics hooks report. A test makes
 * objects with the static builders, adds a recorder where it wants to listen, then calls Steps and
 * reads the recorder's lists, which fill while the steps run. Box gives a collider alone, static
 * until Body puts a RigidBody on the same object.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>A fresh runtime with default physics settings, and builders for small scenes.</summary>
public abstract class PhysicsTest : EngineTest
{
    public override void Dispose()
    {
        base.Dispose();
    }

    protected void Steps(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Runtime.Step(dt);
    }

    protected static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return so;
    }

    protected static RigidBody Body(SceneObject so, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var rb = so.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.AngularDamping = 0f;
        return rb;
    }

    /// <summary>A flat grid of front-facing-up triangles at height <paramref name="y"/>, <paramref name="cells"/>² cells of <paramref name="cell"/> metres, centred on the origin.</summary>
    protected static MeshCollider FlatMesh(string name, int cells, float cell, float y = 0f, int layer = 0)
    {
        var so = new SceneObject(name) { Layer = layer };
        var mc = so.AddComponent<MeshCollider>();
        var (v, t) = Grid(cells, cell, y);
        Assert.True(mc.SetTriangles(v, t));
        return mc;
    }

    internal static (Vector3[] Vertices, int[] Triangles) Grid(int cells, float cell, float y) => GridMesh.Build(cells, cell, (_, _) => y);

    /// <summary>A closed box as triangles with outward front faces.</summary>
    internal static (Vector3[] Vertices, int[] Triangles) BoxMesh(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        var v = new Vector3[8];
        // The bits of i pick the corner: bit 0 is the sign of X, bit 1 of Y, bit 2 of Z. For i = 5
        // that gives +X, −Y, +Z.
        for (int i = 0; i < 8; i++)
            v[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        int[][] faces = [[0, 2, 6, 4], [1, 3, 7, 5], [0, 1, 5, 4], [2, 3, 7, 6], [0, 1, 3, 2], [4, 5, 7, 6]];
        var t = new List<int>();
        foreach (var f in faces)
        {
            foreach (var (a, b, c) in new[] { (f[0], f[1], f[2]), (f[0], f[2], f[3]) })
            {
                var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                var outward = (v[a] + v[b] + v[c]) / 3f - center;
                // The face lists have no consistent winding, so each triangle's normal is tested
                // against the direction from the centre. Triangle 1, 3, 7 on the +X side has its
                // normal along +X and is kept; 0, 2, 6 on the −X side also gives +X, so it is
                // stored as 0, 6, 2.
                if (Vector3.Dot(n, outward) >= 0) t.AddRange([a, b, c]);
                else t.AddRange([a, c, b]);
            }
        }
        return (v, t.ToArray());
    }
}

/// <summary>Writes every contact and trigger hook it hears into a journal as "label.Kind:other".</summary>
public sealed class PhysicsRecorder : Component
{
    public readonly List<string> Journal = new();
    /// <summary>
    /// Grows on contact enter and stay but not on exit, so its indexes do not line up with Journal.
    /// </summary>
    public readonly List<(Vector3 Normal, int Points, Vector3 Impulse, Vector3 RelativeVelocity, float Separation)> Contacts = new();

    /// <summary>
    /// Runs parallel to Journal: entry i is the step count when Journal[i] was written, because
    /// Note appends to both.
    /// </summary>
    public readonly List<int> StepOfEntry = new();

    private void Note(string kind, Collider other)
    {
        Journal.Add($"{kind}:{other.Name}");
        StepOfEntry.Add(Physics.World.StepCount);
    }

    public override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    public override void OnTriggerStay(Collider other) => Note("TriggerStay", other);
    public override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    public override void OnContactEnter(Contact c) { Note("ContactEnter", c.Collider); Keep(c); }
    public override void OnContactStay(Contact c) { Note("ContactStay", c.Collider); Keep(c); }
    public override void OnContactExit(Contact c) => Note("ContactExit", c.Collider);

    private void Keep(Contact c)
    {
        Vector3 n = Vector3.Zero;
        float sep = float.MaxValue;
        foreach (var p in c.Points) { n += p.Normal; sep = Math.Min(sep, p.Separation); }
        // With no points the sum is stored as zero, since normalising a zero vector gives NaN, and
        // the separation stays at float.MaxValue.
        Contacts.Add((c.ContactCount > 0 ? Vector3.Normalize(n) : n, c.ContactCount, c.Impulse, c.RelativeVelocity, sep));
    }

    public int Count(string prefix) => Journal.Count(j => j.StartsWith(prefix, StringComparison.Ordinal));
}
