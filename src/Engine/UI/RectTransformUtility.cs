using System.Numerics;

namespace Engine;

/// <summary>Conversions between screen pixels (from the bottom left), world space and a rectangle's local space.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screen"/>, in the rectangle's local space
    /// (relative to its pivot). False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screen, out var world))
        {
            local = default;
            return false;
        }
        var p = rect.Transform.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The world point of <paramref name="rect"/>'s plane under <paramref name="screen"/>.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, out Vector3 world)
    {
        var canvas = rect.Canvas;
        var m = rect.LocalToWorld;
        var (origin, dir) = canvas?.ScreenRay(screen) ?? (new Vector3(screen, -10_000f), Vector3.UnitZ);
        var planePoint = m.Translation;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-8f || !float.IsFinite(denom))
        {
            world = default;
            return false;
        }
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        world = origin + dir * t;
        return true;
    }

    /// <summary>True when <paramref name="screen"/> falls inside <paramref name="rect"/>.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenPointToLocalPointInRectangle(rect, screen, out var local) && rect.Rect.Contains(local);

    /// <summary>A world point on screen, through <paramref name="camera"/> (null: an overlay, where world is screen).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
