using Game.Core;
using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>Posts vehicle notices synchronously to the observers of "VEHICLE_NOTIFICATION".</summary>
public static class VehicleNotify
{
    public const string NAME = "VEHICLE_NOTIFICATION";

    public static void SendNotify(VehicleEvent.eType type, ActorVehicle? vehicle, params object[]? values) =>
        NotificationCenter.Instance.PostNotification(NAME, new VehicleEvent(type, vehicle, values));

    public static void AddObserver(Engine.Component observer, NotificationCenter.NTCFunction handler) =>
        NotificationCenter.Instance.AddObserver(observer, handler, NAME);

    public static void RemoveObserver(Engine.Component observer) => NotificationCenter.Instance.RemoveObserver(observer, NAME);
}
