using Game.ClientState;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>The vehicle inventory page's 3D side: the current vehicle in the garage area; leaving clears and saves the vehicles' new marks. Main thread.</summary>
public sealed class UIVehicleInventoryPage : VehicleModelPage
{
    public override LobbyPageType PageType => LobbyPageType.VehicleInventory;

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        GaragePageHelpers.ReleaseNewMarks(ItemType.Vehicle);
    }
}
