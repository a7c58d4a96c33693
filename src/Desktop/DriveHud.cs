using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>The controls and the followed car's speed and lap, drawn over the picture.</summary>
public sealed class DriveHud : Component
{
    public Game.Race.Cameras.RaceCamera? Camera { get; set; }

    public override void OnLateFrame()
    {
        Overlay.FillRect(new Vector2(10, 10), new Vector2(630, 54), new Color(0f, 0f, 0f, 0.4f));
        Overlay.Text("Up: throttle   Down: brake   Left/Right: steer   Left Shift: drift", new Vector2(18, 15), 20f, Color.White);
        var car = Camera?.TargetVehicle;
        if (car is null || !EngineObject.Exists(car)) return;
        float kmh = car.RigidBody.Velocity.Length() * 3.6f;
        var tracker = car.TrackData;
        Overlay.Text($"{kmh,4:0} km/h   lap {tracker.LapCount}   waypoint {tracker.LastWaypoint,4}", new Vector2(18, 40), 18f,
            new Color(0.9f, 0.9f, 0.9f));
    }
}
