using System.Collections;
using System.Reflection;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Room made ahead in the physics library's own sets: a body's contact set, connection list and the body set of the
/// island it starts in, and the world's contact dictionary, arbiter and island pools and step scratch. The library
/// fills them as contacts begin and islands merge and split; left to itself it grows them at the first meeting of a
/// few cars, mid-race. The sets are the library's own fields, found once by name; a library without them is left as
/// it is.
/// </summary>
internal static class JitterSets
{
    /// <summary>Contacts one body may hold at once (wheels aside: the car body against the road, fences and cars).</summary>
    public const int Contacts = 32;

    /// <summary>Bodies one island may join: a pack of cars touching each other.</summary>
    public const int IslandBodies = 64;

    /// <summary>Contacts of a moving body on average across the world's contact dictionary and pools (a car touches the road, a fence or another car).</summary>
    public const int WorldContactsPerBody = 16;

    /// <summary>Moving bodies the world makes room for at once (a full grid of cars and the items they carry), and the step by which it makes more.</summary>
    public const int WorldBodies = 48;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly FieldInfo? ContactSet = typeof(JBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? Connections = typeof(JBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? IslandOf = typeof(JBody).GetField("InternalIsland", Instance);
    private static readonly FieldInfo? IslandBodySet = IslandOf?.FieldType.GetField("InternalBodies", Instance);

    /// <summary>Contacts a static body (a fence, a gimmick's box) may hold at once: the cars passing it.</summary>
    public const int StaticContacts = 16;

    /// <summary>
    /// Contacts a static triangle mesh (a road or wall piece) may hold at once: one set per touching triangle and car
    /// body, so a full grid on one piece holds a few each (32 racers reached 89 on a road piece).
    /// </summary>
    public const int MeshContacts = 256;

    /// <summary>Pieces of a moving body that may move in one step (a car's body, wheels' sensors and item pieces: 32 racers moved 128).</summary>
    public const int MovedPiecesPerBody = 4;

    /// <summary>
    /// Tree nodes freed per moving body the tree's free list has room for: two a piece leaving the tree (its leaf and a
    /// branch), for the pieces of a broken wall hidden and pooled items switched off before their nodes are taken again.
    /// </summary>
    public const int FreeTreeNodesPerBody = 2 * MovedPiecesPerBody;

    /// <summary>Nodes the tree's own search keeps pending at once (twice a deep tree's height).</summary>
    public const int TreeSearchDepth = 128;

    /// <summary>Pieces of a continuous body the world's swept pass makes room for on average (a car has two).</summary>
    public const int CcdShapesPerBody = 3;

    /// <summary>Swept hits one piece's query may collect in a pass (the cars and walls it may reach in a step; eight seen).</summary>
    public const int CcdHitsPerShape = 16;

    /// <summary>Makes room in the sets of a body; a static body joins no island; a static mesh takes <see cref="MeshContacts"/>.</summary>
    public static void Reserve(JBody body, bool isStatic = false, bool isMesh = false)
    {
        try
        {
            (ContactSet?.GetValue(body) as HashSet<Jitter2.Dynamics.Arbiter>)?.EnsureCapacity(isMesh ? MeshContacts : isStatic ? StaticContacts : Contacts);
            if (Connections?.GetValue(body) is List<JBody> { Capacity: < Contacts } links) links.Capacity = isStatic ? StaticContacts : Contacts;
            if (!isStatic && IslandOf?.GetValue(body) is { } island) (IslandBodySet?.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(IslandBodies);
        }
        catch (Exception e) when (e is TargetException or FieldAccessException or MemberAccessException or ArgumentException)
        {
            // A library that keeps its sets otherwise only grows them later.
        }
    }

    /// <summary>
    /// Makes room in the world for <paramref name="bodies"/> moving bodies with <see cref="WorldContactsPerBody"/> contacts each:
    /// the contact dictionary's shards, the pooled arbiters and islands, and the lists one step fills.
    /// </summary>
    public static void ReserveWorld(World world, int bodies)
    {
        int contacts = Math.Max(1, bodies) * WorldContactsPerBody;
        try
        {
            var t = typeof(World);
            if (t.GetField("arbiters", Instance)?.GetValue(world) is { } sharded
                && sharded.GetType().GetField("dictionaries", Instance)?.GetValue(sharded) is Array shards && shards.Length > 0)
            {
                // Keys spread unevenly over few shards: each takes room for twice its share.
                int each = Math.Max(64, 2 * contacts / shards.Length);
                foreach (var shard in shards) shard?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(shard, [each]);
            }

            // The library's own bags keep their growth private: the contacts made in a step and those broken in it.
            foreach (var name in (ReadOnlySpan<string>)["deferredArbiters", "brokenArbiters"])
                if (t.GetField(name, Instance)?.GetValue(world) is { } bag) bag.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)])?.Invoke(bag, [contacts]);
            int ccdShapes = bodies * CcdShapesPerBody;
            foreach (var name in (ReadOnlySpan<string>)["dispatchArbiters", "retiredArbiters", "sortedContacts", "ccdContacts", "ccdBodies", "ccdQueries", "ccdShapes", "islandRanges"])
                if (t.GetField(name, Instance)?.GetValue(world) is IList list)
                    Grow(list, name is "ccdQueries" or "ccdShapes" ? ccdShapes : name.StartsWith("ccd", StringComparison.Ordinal) || name == "islandRanges" ? bodies : contacts);
            ReserveCcdQueries(world, ccdShapes);
            // The tree's bag of the proxies that moved in a step: every piece of every moving body may move in one.
            if (typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", Instance)?.GetValue(world.DynamicTree) is { } moved)
                moved.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)])?.Invoke(moved, [bodies * MovedPiecesPerBody]);
            // The tree's free node list, which a piece leaving the tree (a broken wall's piece hidden, a pooled item
            // switched off) fills with its leaf and branch, and its query stack.
            var tree = typeof(Jitter2.Collision.DynamicTree);
            if (tree.GetField("freeNodes", Instance)?.GetValue(world.DynamicTree) is Stack<int> freeNodes) freeNodes.EnsureCapacity(FreeTreeNodesPerBody * bodies);
            if (tree.GetField("_stack", Instance)?.GetValue(world.DynamicTree) is Stack<int> search) search.EnsureCapacity(TreeSearchDepth);
            if (t.GetField("handleToIsland", Instance)?.GetValue(world) is Dictionary<int, int> islandOf) islandOf.EnsureCapacity(bodies * 2);
            if (t.GetField("ccdPairs", Instance)?.GetValue(world) is IDictionary pairs) pairs.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(pairs, [contacts]);
            if (t.GetField("ccdBodySet", Instance)?.GetValue(world) is HashSet<JBody> ccdSet) ccdSet.EnsureCapacity(bodies);

            // Pooled arbiters: rented and returned as the step itself does, so each is as a finished contact leaves it.
            if (t.GetField("arbiterPool", Instance)?.GetValue(world) is Stack<Jitter2.Dynamics.Arbiter> arbiterPool
                && t.GetMethod("RentArbiter", Instance, Type.EmptyTypes) is { } rent && t.GetMethod("ReturnArbiter", Instance) is { } giveBack)
            {
                int missing = contacts - arbiterPool.Count;
                if (missing > 0)
                {
                    arbiterPool.EnsureCapacity(contacts);
                    var rented = new object?[missing];
                    for (int i = 0; i < missing; i++) rented[i] = rent.Invoke(world, null);
                    foreach (var a in rented) if (a is not null) giveBack.Invoke(world, [a]);
                }
            }

            // Pooled islands with room for a pack of cars (a split takes its new island from the pool).
            if (t.GetField("islandPool", Instance)?.GetValue(world) is Stack<Jitter2.Collision.Island> islandPool)
            {
                islandPool.EnsureCapacity(bodies);
                while (islandPool.Count < bodies)
                {
                    var island = new Jitter2.Collision.Island();
                    (IslandBodySet?.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(IslandBodies);
                    islandPool.Push(island);
                }
            }

            var helper = t.Assembly.GetType("Jitter2.Collision.IslandHelper");
            // The island search's own queues and lists (one set per thread: this one steps the world).
            foreach (var name in (ReadOnlySpan<string>)["leftSearchQueue", "rightSearchQueue"])
            {
                if (helper?.GetField(name, Static) is not { } field || field.FieldType != typeof(Queue<JBody>)) continue;
                if (field.GetValue(null) is Queue<JBody> queue) queue.EnsureCapacity(bodies);
                else field.SetValue(null, new Queue<JBody>(bodies));
            }
            foreach (var name in (ReadOnlySpan<string>)["visitedBodiesLeft", "visitedBodiesRight"])
            {
                if (helper?.GetField(name, Static) is not { } field || field.FieldType != typeof(List<JBody>)) continue;
                if (field.GetValue(null) is List<JBody> visited) Grow(visited, bodies);
                else field.SetValue(null, new List<JBody>(bodies));
            }
        }
        catch (Exception e) when (e is TargetException or TargetInvocationException or FieldAccessException or MemberAccessException or ArgumentException or InvalidCastException)
        {
            // A library that keeps these otherwise only grows them later.
        }
    }

    /// <summary>
    /// The swept pass's queries, one per piece of a continuous body in the order the pass takes them: the pass makes
    /// the next one the first time it has that many pieces, each with an empty hit list that grows at its first hits.
    /// Made here as the pass makes them (cleared, no piece), with room for <see cref="CcdHitsPerShape"/> hits.
    /// </summary>
    private static void ReserveCcdQueries(World world, int count)
    {
        if (typeof(World).GetField("ccdQueries", Instance)?.GetValue(world) is not IList queries) return;
        var type = queries.GetType().GetGenericArguments()[0];
        var hits = type.GetField("Hits", Instance);
        foreach (var q in queries)
            if (hits?.GetValue(q) is IList list) Grow(list, CcdHitsPerShape);
        while (queries.Count < count)
        {
            var query = Activator.CreateInstance(type, Instance, null, [world], null);
            if (query is null) return;
            if (hits?.GetValue(query) is IList list) Grow(list, CcdHitsPerShape);
            queries.Add(query);
        }
    }

    private static void Grow(IList list, int capacity)
    {
        var property = list.GetType().GetProperty("Capacity");
        if (property?.GetValue(list) is int now && now < capacity) property.SetValue(list, capacity);
    }
}
