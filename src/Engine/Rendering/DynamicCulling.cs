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

    private static readonly List<Entry> _entries = [];

    static DynamicCulling() => StaticServices.Register(static () => { _entries.Clear(); MaxDistance = DefaultMaxDistance; });

    private const float DefaultMaxDistance = 250f;

    /// <summary>Beyond this distance from the camera a renderer counts as culled.</summary>
    public static float MaxDistance { get; set; } = DefaultMaxDistance;

    public static int Count => _entries.Count;

    public static void Register(Renderer renderer, CullingMethod method = CullingMethod.FullDisable)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        for (int i = 0; i < _entries.Count; i++)
            if (ReferenceEquals(_entries[i].Renderer, renderer)) return;
        _entries.Add(new Entry(renderer, method));
    }

    /// <summary>Takes the renderer out and switches it back on.</summary>
    public static void Unregister(Renderer renderer)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_entries[i].Renderer, renderer)) continue;
            Apply(_entries[i], true);
            _entries.RemoveAt(i);
        }
    }

    public static bool IsRegistered(Renderer renderer)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (ReferenceEquals(_entries[i].Renderer, renderer)) return true;
        return false;
    }

    /// <summary>Switches every registered renderer on or off by whether <paramref name="camera"/> can see it; destroyed ones leave.</summary>
    public static void Cull(Camera? camera)
    {
        if (camera is null || !EngineObject.Exists(camera)) return;
        var frustum = Frustum.FromMatrix(camera.ViewMatrix * camera.ProjectionMatrix);
        var eye = camera.Transform.Position;
        float max2 = MaxDistance * MaxDistance;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!EngineObject.Exists(e.Renderer))
            {
                _entries.RemoveAt(i);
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
