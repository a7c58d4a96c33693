using System.Numerics;
using Engine;

namespace Game.Lobby.Social;

/// <summary>Puts a centre-anchored rectangle's pivot on a world point of its parent's plane (the layout keeps it there).</summary>
internal static class RectWorldPlacement
{
    public static void PlaceAt(RectTransform rect, Vector3 world)
    {
        if (rect.ParentRect is not { } parent || !Matrix4x4.Invert(parent.LocalToWorld, out var toParent))
        {
            rect.Transform.Position = world;
            return;
        }
        var local = Vector3.Transform(world, toParent);
        // The parent's local origin is its pivot; a centre anchor sits at the parent's centre.
        var r = parent.Rect;
        var anchor = new Vector2(r.X + r.Width * (rect.AnchorMin.X + rect.AnchorMax.X) * 0.5f, r.Y + r.Height * (rect.AnchorMin.Y + rect.AnchorMax.Y) * 0.5f);
        rect.AnchoredPosition = new Vector2(local.X, local.Y) - anchor;
    }
}
