using System.Numerics;
using Engine;

namespace Game.Lobby.Progression;

/// <summary>Places a rank list's row menu beside a tapped row.</summary>
public static class LeagueSelectPanel
{
    /// <summary>Shows <paramref name="panel"/> at the row's world height, moved by the row's height times (pivot − the row's vertical pivot); x and z kept.</summary>
    public static void Place(RectTransform? panel, RectTransform cell, float targetPivot)
    {
        if (panel is null) return;
        panel.SceneObject.SetActive(true);
        var world = cell.Transform.Position;
        var scale = cell.Transform.LossyScale.Y;
        var y = world.Y + cell.Rect.Height * scale * (targetPivot - cell.Pivot.Y);
        var p = panel.Transform.Position;
        panel.Transform.Position = new Vector3(p.X, y, p.Z);
    }
}
