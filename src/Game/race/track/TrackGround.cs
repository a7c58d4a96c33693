using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>One hit of the downward road ray.</summary>
public readonly record struct GroundHit(Vector3 Point, Vector3 Normal, float Distance, SceneObject? Object);

/// <summary>
/// The downward ray the trackers cast against the road layer: the physics scene's ray-all query, unless a test or a
/// tool puts its own caster in place on its runtime (<see cref="RaycastAllSource"/>).
/// </summary>
public static class TrackGround
{
    /// <summary>Casts a ray and writes every hit (up to the span's length) into <c>hits</c>; answers the count.</summary>
    public delegate int Caster(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Span<GroundHit> hits);

    public const int MaxHits = 10;

    private static readonly RaycastHit[] _physicsHits = new RaycastHit[MaxHits];

    /// <summary>The physics scene's ray-all query, nearest hit first, triggers by the global rule.</summary>
    public static readonly Caster PhysicsCaster = PhysicsRaycastAll;

    /// <summary>Stands in for the physics query as the trackers' ground query (a benchmark answers nothing to measure the road arrays alone).</summary>
    internal static readonly RuntimeSeam<Caster> RaycastAllSource = new("the trackers' ground query");

    /// <summary>The trackers' ground query: the stand-in set on the runtime, else the physics query.</summary>
    public static Caster RaycastAll => RaycastAllSource.Current ?? PhysicsCaster;

    private static int PhysicsRaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Span<GroundHit> hits)
    {
        // The physics scene is driven from the main thread only, like the trackers, so one buffer serves every call.
        var raw = _physicsHits.AsSpan(0, Math.Min(hits.Length, MaxHits));
        int count = Engine.Physics.RaycastAll(origin, direction, raw, maxDistance, layerMask);
        for (int i = 0; i < count; i++)
        {
            ref readonly var h = ref raw[i];
            hits[i] = new GroundHit(h.Point, h.Normal, h.Distance, h.Collider?.SceneObject);
        }

        raw.Clear();
        return count;
    }
}
