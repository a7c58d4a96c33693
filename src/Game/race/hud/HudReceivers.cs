using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>A HUD group that the race HUD root feeds with race events (main thread, in registration order).</summary>
public interface IReceiveRaceEventInHud
{
    void ReceiveRaceEvent(RaceNotify raceNotify);
}

/// <summary>A HUD group that the race HUD root feeds with vehicle events (main thread, in registration order).</summary>
public interface IReceiveVehicleEventInHud
{
    void ReceiveVehicleEvent(VehicleNotify vehicleNotify);
}

/// <summary>A HUD group that receives spectator events; every <see cref="HudGroupBase"/> is one.</summary>
public interface IReceiveSpectatorEventInHud
{
    void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify);
}
