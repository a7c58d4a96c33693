using System.Numerics;
using Engine;
using Game.Protocol.Data;

namespace Game.Race.Actors;

/// <summary>The vehicle's head, brake and drift lights.</summary>
public sealed class VehicleLightController(ActorVehicle actor)
{
    public ActorVehicle Actor { get; } = actor;
}
