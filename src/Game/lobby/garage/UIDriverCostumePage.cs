using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;

namespace Game.Lobby.Garage;

/// <summary>
/// The costume page's 3D side: the selected driver stays in the driver studio in its plain idle pose and the camera
/// goes to the page's view; the mouse wheel does not zoom. The dressing events name the face page (see the views).
/// Main thread.
/// </summary>
public class UIDriverCostumePage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.DriverCostume;

    public override Task Enter(object?[] parameters)
    {
        LobbyNotify.SendNotify(LobbyEvent.EventType.DriverAnimation, LobbyPageType.DriverFace, UIDriverPage.IDLE_PARAM, "0");
        SetCameraDefaultMovement();
        return base.Enter(parameters);
    }

    public override void OnMouseScroll(float delta) { }
}
