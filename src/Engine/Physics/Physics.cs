using System.Numerics;

namespace Engine;

/// <summary>
/// The physics front: world settings (gravity, layer tables, trigger rule for queries) and ray and overlap queries
/// against the current runtime's simulation.
/// </summary>
public static class Physics
{
    /// <summary>Mask with every layer.</summary>
    public const int AllLayers = -1;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    // The runtime's simulation and world settings: a new runtime starts with a fresh world and the defaults. The world
    // goes with its runtime.
    private sealed class State : IDisposable
    {
        public PhysicsWorld? World;
        public Vector3 Gravity = DefaultGravity;
        public bool QueriesHitTriggers = true;
        public readonly LayerMatrix CollisionMatrix = new();
        public readonly LayerMatrix TriggerMatrix = new();

        public void Dispose() => World?.Dispose();
    }

    private static State S => RuntimeServices.Of<State>();

    internal static LayerMatrix CollisionMatrix => S.CollisionMatrix;
    internal static LayerMatrix TriggerMatrix => S.TriggerMatrix;

    /// <summary>The world gravity (default (0, −9.81, 0)).</summary>
    public static Vector3 Gravity
    {
        get => S.Gravity;
        set
        {
            if (!Conv.Finite(value)) { Log.Warning($"Gravity {value} ignored: not a finite vector."); return; }
            S.Gravity = value;
        }
    }

    /// <summary>Whether queries that follow the global rule report trigger colliders (default on).</summary>
    public static bool QueriesHitTriggers { get => S.QueriesHitTriggers; set => S.QueriesHitTriggers = value; }

    /// <summary>The current runtime's simulation, created (and registered with the runtime) on first use.</summary>
    internal static PhysicsWorld World
    {
        get
        {
            var runtime = EngineRuntime.Current;
            var s = runtime.Services.Get<State>();
            var world = s.World;
            if (world is null || world.IsDisposed || !ReferenceEquals(world.Runtime, runtime))
            {
                world?.Dispose();
                world = new PhysicsWorld(runtime);
                s.World = world;
                runtime.SetPhysics(world);
            }
            return world;
        }
    }

    // ---- layers -------------------------------------------------------------------------------------------------

    /// <summary>Stops (or restores) solid contacts between layers <paramref name="layerA"/> and <paramref name="layerB"/>.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => CollisionMatrix.Set(layerA, layerB, !ignore);

    /// <summary>True when solid colliders on the two layers do not touch.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !CollisionMatrix.Meets(layerA, layerB);

    /// <summary>The layers that make solid contact with <paramref name="layer"/>, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => CollisionMatrix.Row(layer);

    /// <summary>Replaces the solid-contact table: row i is the mask of layers that layer i touches (32 rows; a pair needs both rows).</summary>
    public static void SetCollisionLayerMatrix(ReadOnlySpan<int> rows) => CollisionMatrix.SetRows(rows);

    /// <summary>Stops (or restores) trigger overlaps between layers <paramref name="layerA"/> and <paramref name="layerB"/>.</summary>
    public static void IgnoreLayerTrigger(int layerA, int layerB, bool ignore = true) => TriggerMatrix.Set(layerA, layerB, !ignore);

    /// <summary>True when a trigger on one layer does not report colliders on the other.</summary>
    public static bool GetIgnoreLayerTrigger(int layerA, int layerB) => !TriggerMatrix.Meets(layerA, layerB);

    /// <summary>Replaces the trigger-overlap table: row i is the mask of layers that layer i overlaps (32 rows; a pair needs both rows).</summary>
    public static void SetTriggerLayerMatrix(ReadOnlySpan<int> rows) => TriggerMatrix.SetRows(rows);

    // ---- queries ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Casts a ray and reports the nearest hit within <paramref name="maxDistance"/> (infinity allowed) on the layers of
    /// <paramref name="layerMask"/>. A zero direction hits nothing; a ray starting inside a collider does not hit it;
    /// mesh colliders are hit only on their front faces.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>True when the ray hits anything (see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders along the ray (one hit per collider, its nearest), nearest
    /// first, never more than the span holds; unused slots are cleared (no collider). Returns the number of hits.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Runs a batch of rays now, one result slot per command (a slot without a collider means no hit).</summary>
    public static void RaycastBatch(ReadOnlySpan<RaycastCommand> commands, Span<RaycastHit> results)
    {
        if (results.Length < commands.Length)
            throw new ArgumentException($"The batch needs {commands.Length} result slots, got {results.Length}.", nameof(results));
        var world = World;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (!world.Raycast(c.Origin, c.Direction, out results[i], c.MaxDistance, c.LayerMask, c.Triggers)) results[i] = new RaycastHit { TriangleIndex = -1 };
        }
    }

    /// <summary>
    /// Whether collider <paramref name="a"/>, with its object at the given pose, overlaps <paramref name="b"/> at its
    /// pose; if so, <paramref name="direction"/> (unit) and <paramref name="distance"/> give the shortest move of
    /// <paramref name="a"/> that separates them. Works for box, sphere and capsule colliders.
    /// </summary>
    public static bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB,
        Quaternion rotationB, out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return PhysicsWorld.ComputePenetration(a, positionA, rotationA, b, positionB, rotationB, out direction, out distance);
    }

    /// <summary>Appends the outlines of every enabled collider (two points per line) for debug drawing; mesh colliders up to <paramref name="maxMeshTriangles"/> triangles each.</summary>
    public static void AppendColliderWireframes(List<Vector3> lines, int maxMeshTriangles = 20000) =>
        World.AppendWireframes(lines, maxMeshTriangles);
}
