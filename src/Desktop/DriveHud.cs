using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// The controls and the followed car's speed, lap and waypoint, drawn in the free column on the left between the race
/// HUD's rank board and its minimap, so they cover no part of the HUD.
/// </summary>
public sealed class DriveHud : Component
{
    /// <summary>The panel's top-left corner and size on the 1280 × 720 screen.</summary>
    public static readonly Vector2 PanelAt = new(16f, 104f), PanelSize = new(240f, 118f);

    private static readonly string[] Controls = ["Left/Right: steer", "Down: brake", "Left Shift: drift", "Left Ctrl: boost"];

    public Game.Race.Cameras.RaceCamera? Camera { get; set; }

    public override void OnLateFrame()
    {
        Overlay.FillRect(PanelAt, PanelSize, new Color(0f, 0f, 0f, 0.4f));
        for (int i = 0; i < Controls.Length; i++)
            Overlay.Text(Controls[i], PanelAt + new Vector2(8f, 6f + i * 21f), 16f, Color.White);
        var car = Camera?.TargetVehicle;
        if (car is null || !EngineObject.Exists(car)) return;
        float kmh = car.RigidBody.Velocity.Length() * 3.6f;
        var tracker = car.TrackData;
        Overlay.Text($"{kmh,4:0} km/h  lap {tracker.LapCount}  wp {tracker.LastWaypoint,4}", PanelAt + new Vector2(8f, 94f), 14f,
            new Color(0.9f, 0.9f, 0.9f));
    }
}
