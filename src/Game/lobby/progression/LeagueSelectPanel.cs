using System.Numerics;
using Engine;

namespace Game.Lobby.Progression;

/// <summary>Places a rank list's row menu beside a tapped row.</summary>
public static class LeagueSelectPanel
{
    /// <summary>
    /// Shows <paramref name="panel"/> at the row's world height, moved by the row's height times (pivot − the row's
    /// vertical pivot); x and z kept. The move goes through the panel's anchored position, so the next layout keeps it.
    /// </summary>
    public static void Place(RectTransform? panel, RectTransform cell, float targetPivot)
    {
        if (panel is null) return;
        panel.SceneObject.SetActive(true);
        var world = cell.Position;
        var scale = cell.LossyScale.Y;
        var y = world.Y + cell.Rect.Height * scale * (targetPivot - cell.Pivot.Y);
        var current = panel.Position;
        var parent = panel.Transform.Parent;
        var from = parent is null ? current : parent.InverseTransformPoint(current);
        var to = parent is null ? new Vector3(current.X, y, current.Z) : parent.InverseTransformPoint(new Vector3(current.X, y, current.Z));
        panel.AnchoredPosition += new Vector2(0f, to.Y - from.Y);
    }
}
