using Game.ClientState;
using Game.Core;

namespace Game.Lobby.Garage;

/// <summary>
/// The paint page's 3D side: the current vehicle in the garage studio, shown in its paint while the page is open (a
/// wrapping is taken off for the visit); leaving shows what the vehicle has saved again, its paint or its wrapping.
/// Main thread.
/// </summary>
public sealed class UIPaintPage : VehicleModelPage
{
    public override LobbyPageType PageType => LobbyPageType.Paint;

    public override Task Enter(object?[] parameters)
    {
        if (UserData.Instance.GetCurrentVehicleData()?.VehicleInfo is { Wrapping: > 0 })
            LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleWrapping, 0);
        return base.Enter(parameters);
    }

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        if (UserData.Instance.GetCurrentVehicleData()?.VehicleInfo is not { } vehicle) return;
        if (vehicle.Wrapping < 1) LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleColor, vehicle.Paint.ToColor());
        else LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleWrapping, vehicle.Wrapping);
    }

    /// <summary>After the server took a paint change: the player's own car in the lobby world is rebuilt.</summary>
    public void ChangePaint() => UIGaragePage.MarkMyWorldActor(UIController?.Lobby3D);
}
