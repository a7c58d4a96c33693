using Game.ClientState;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>
/// The accessory page's 3D side: the current vehicle in the garage studio; leaving puts the saved accessories back on
/// the model (unsaved edits were only previews) and clears the accessories' new marks. Main thread.
/// </summary>
public sealed class UIAccessoryPage : VehicleModelPage
{
    public override LobbyPageType PageType => LobbyPageType.Accessory;

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleAccessories, UserData.Instance.GetCurrentVehicleData()?.VehicleInfo.Accessories ?? []);
        GaragePageHelpers.ReleaseNewMarks(ItemType.Accessory);
    }
}
