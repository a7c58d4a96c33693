using Game.ClientState;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>The number plate page's 3D side: the current vehicle in the garage studio; leaving clears the plates' new marks. Main thread.</summary>
public sealed class UINumberPlatePage : VehicleModelPage
{
    public override LobbyPageType PageType => LobbyPageType.NumberPlate;

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        GaragePageHelpers.ReleaseNewMarks(ItemType.NumberPlate);
    }

    /// <summary>After the server took a plate change: the player's own car in the lobby world is rebuilt.</summary>
    public void ChangeNumberPlate() => UIGaragePage.MarkMyWorldActor(UIController?.Lobby3D);
}
