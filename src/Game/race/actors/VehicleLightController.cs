namespace Game.Race.Actors;

/// <summary>
/// The vehicle's head, brake and drift lights. Stand-in until that part of the vehicle simulation is built: it holds
/// the links and the state the actor framework needs.
/// </summary>
public sealed class VehicleLightController(ActorVehicle actor)
{
    public ActorVehicle Actor { get; } = actor;
}
