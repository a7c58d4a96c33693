using Game.ClientState;

namespace Game.Lobby.Garage;

/// <summary>The face page's 3D side: as the costume page (the same pose, camera and events). Main thread.</summary>
public sealed class UIDriverFacePage : UIDriverCostumePage
{
    public override LobbyPageType PageType => LobbyPageType.DriverFace;
}
