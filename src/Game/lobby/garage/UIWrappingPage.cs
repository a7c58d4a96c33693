using Game.ClientState;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>
/// The wrapping page's 3D side: the current vehicle in the garage studio; leaving puts the saved wrapping back on the
/// model and clears the wrappings' new marks. Main thread.
/// </summary>
public sealed class UIWrappingPage : VehicleModelPage
{
    public override LobbyPageType PageType => LobbyPageType.Wrapping;

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleWrapping, UserData.Instance.GetCurrentVehicleData()?.VehicleInfo.Wrapping ?? 0);
        GaragePageHelpers.ReleaseNewMarks(ItemType.Wrapping);
    }

    /// <summary>After the server took a wrapping change: the player's own car in the lobby world is rebuilt.</summary>
    public void ChangeWrapping() => UIGaragePage.MarkMyWorldActor(UIController?.Lobby3D);
}
