/*
 * Caches collider outlines as line segments in Collect and submits them to the debug drawer in
 * Draw. Line i runs from point 2i to point 2i + 1 and takes colour i, so the two lists must be
 * filled together. Colliders that move or change after Collect keep their old outline until it
 * runs again.
 */
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>The colliders of the scene as debug lines, coloured by layer.</summary>
public sealed class ColliderWireframes
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Vector3> _points = [];
    private readonly List<Color> _colors = [];

    public int LineCount => _colors.Count;

    /// <summary>Gathers the enabled colliders (the track is static: their outlines are kept).</summary>
    public void Collect()
    {
        _colliders.Clear();
        _points.Clear();
        _colors.Clear();
        foreach (var c in SceneObject.FindObjectsOfType<Collider>(includeInactive: false))
        {
            if (!c.IsActiveAndEnabled) continue;
            _colliders.Add(c);
            int before = _points.Count;
            c.AppendWireframe(_points);
            var color = ColorOf(c);
            // One colour per pair of points.
            for (int i = before; i + 1 < _points.Count; i += 2) _colors.Add(color);
        }
    }

    public void Draw()
    {
        int room = DebugDraw.MaxLines - DebugDraw.Count;
        // Lines beyond the drawer's remaining room are dropped, not queued.
        int n = Math.Min(_colors.Count, room);
        for (int i = 0; i < n; i++) DebugDraw.Line(_points[2 * i], _points[2 * i + 1], _colors[i], 0f, depthTest: true);
    }

    /// <summary>
    /// The trigger test comes first, so a trigger on layer 17 is still yellow.
    /// </summary>
    private static Color ColorOf(Collider c) => c.IsTrigger ? new Color(1f, 0.9f, 0.1f)
        : c.Layer == 17 ? new Color(0.2f, 0.9f, 1f)
        : c.Layer == 19 ? new Color(1f, 0.25f, 0.9f)
        : Color.White;
}
