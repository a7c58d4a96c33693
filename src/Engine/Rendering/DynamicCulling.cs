using System.Numerics;

namespace Engine;

/// <summary>How a culled renderer is switched off.</summary>
public enum CullingMethod
{
    /// <summary>The renderer is disabled completely while culled (no draw, no shadow, no hooks).</summary>
    FullDisable = 0,

    /// <summary>Only its drawing is hidden (<see cref="Renderer.Visible"/>); it stays enabled.</summary>
    HideOnly = 1,
}

/// <summary>
/// Dynamic occlusion culling of registered renderers: each <see cref="Cull"/> tests them against a camera's view
/// volume and a distance and switches those outside off by their method, and back on when they come into view.
/// Registered renderers are the owner's business otherwise (they are never destroyed here). Main thread.
/// </summary>
public static class DynamicCulling
{
    private readonly struct Entry(Renderer renderer, CullingMethod method)
    {
        public readonly Renderer Renderer = renderer;
        public readonly CullingMethod Method = method;
    }

    private const float DefaultMaxDistance = 250f;

    // The runtime's registered renderers and distance: a new runtime starts with none and the default.
    private sealed class State
    {
        public readonly List<Entry> Entries = [];
        public float MaxDistance = DefaultMaxDistance;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Beyond this distance from the camera a renderer counts as culled.</summary>
    public static float MaxDistance { get => S.MaxDistance; set => S.MaxDistance = value; }

    public static int Count => S.Entries.Count;

    public static void Register(Renderer renderer, CullingMethod method = CullingMethod.FullDisable)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var entries = S.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Renderer, renderer)) return;
        entries.Add(new Entry(renderer, method));
    }

    /// <summary>Takes the renderer out and switches it back on.</summary>
    public static void Unregister(Renderer renderer)
    {
        var entries = S.Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(entries[i].Renderer, renderer)) continue;
            Apply(entries[i], true);
            entries.RemoveAt(i);
        }
    }

    public static bool IsRegistered(Renderer renderer)
    {
        var entries = S.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Renderer, renderer)) return true;
        return false;
    }

    /// <summary>Switches every registered renderer on or off by whether <paramref name="camera"/> can see it; destroyed ones leave.</summary>
    public static void Cull(Camera? camera)
    {
        if (camera is null || !EngineObject.Exists(camera)) return;
        var frustum = Frustum.FromMatrix(camera.ViewMatrix * camera.ProjectionMatrix);
        var eye = camera.Transform.Position;
        var s = S;
        var entries = s.Entries;
        float max2 = s.MaxDistance * s.MaxDistance;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!EngineObject.Exists(e.Renderer))
            {
                entries.RemoveAt(i);
                continue;
            }

            var bounds = e.Renderer.WorldBounds;
            bool seen = Vector3.DistanceSquared(bounds.Center, eye) <= max2 && frustum.Intersects(bounds);
            Apply(e, seen);
        }
    }

    private static void Apply(Entry e, bool on)
    {
        if (e.Method == CullingMethod.FullDisable)
        {
            if (e.Renderer.Enabled != on) e.Renderer.Enabled = on;
        }
        else if (e.Renderer.Visible != on) e.Renderer.Visible = on;
    }
}
