using System.Reflection;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Room made ahead in the physics library's per-body sets: a body's contact set and the body set of the island it
/// starts in. The library fills them as contacts begin and islands merge and split; sets that only ever held one
/// body grow at the first meeting of a few cars, mid-race. The sets are the library's own fields, found once by
/// name; a library without them is left as it is.
/// </summary>
internal static class JitterSets
{
    /// <summary>Contacts one body may hold at once (wheels aside: the car body against the road, fences and cars).</summary>
    public const int Contacts = 16;

    /// <summary>Bodies one island may join: a pack of cars touching each other.</summary>
    public const int IslandBodies = 32;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly FieldInfo? ContactSet = typeof(JBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? IslandOf = typeof(JBody).GetField("InternalIsland", Instance);
    private static readonly FieldInfo? IslandBodySet = IslandOf?.FieldType.GetField("InternalBodies", Instance);

    /// <summary>Contacts a static body (a fence, a gimmick's box) may hold at once: the cars passing it.</summary>
    public const int StaticContacts = 8;

    /// <summary>Makes room in the sets of a body; a static body joins no island.</summary>
    public static void Reserve(JBody body, bool isStatic = false)
    {
        try
        {
            (ContactSet?.GetValue(body) as HashSet<Jitter2.Dynamics.Arbiter>)?.EnsureCapacity(isStatic ? StaticContacts : Contacts);
            if (!isStatic && IslandOf?.GetValue(body) is { } island) (IslandBodySet?.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(IslandBodies);
        }
        catch (Exception e) when (e is TargetException or FieldAccessException or MemberAccessException)
        {
            // A library that keeps its sets otherwise only grows them later.
        }
    }
}
