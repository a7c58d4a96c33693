using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;

namespace Game.Lobby.Garage;

/// <summary>
/// The profile page: a page over the driver room that shows the player's selected driver and vehicle while its view
/// panel, <see cref="Game.Lobby.Social.UIProfilePageView"/>, shows the player's own profile; the camera pivot goes to
/// the page's position on entry, and a double tap switches the model-view mode. Main thread.
/// </summary>
public sealed class UIProfilePage : BasePage
{
    /// <summary>Where the camera pivot stands on this page; set up with the page.</summary>
    public Vector3 _camPos;
    private bool _isModelMode;

    public override LobbyPageType PageType => LobbyPageType.Profile;

    public bool IsModelMode => _isModelMode;

    public Game.Lobby.Social.UIProfilePageView? ProfilePageView => PageView as Game.Lobby.Social.UIProfilePageView;

    public override async Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        await base.InitializeModel(lobby, parameters);
        var info = UserData.Instance.UserInfo;
        if (lobby.Lobby3DController is { } lobby3D)
        {
            await lobby3D.LoadDriver(LobbyPageType.Profile, info.SelectedDriverItemSN, true, null);
            await lobby3D.LoadVehicle(LobbyPageType.Profile, info.SelectedVehicleItemSN, null);
        }
        SetCameraDefaultMovement();
    }

    public override Task Enter(object?[] parameters)
    {
        LobbyNotify.SendNotify(LobbyEvent.EventType.CameraPosition, LobbyPageType.Profile, _camPos);
        _isModelMode = false;
        return base.Enter(parameters);
    }

    public override void OnPointerDoubleClick(RaycastHit hit, PointerEventData data)
    {
        base.OnPointerDoubleClick(hit, data);
        _isModelMode = GaragePageHelpers.FlipModelMode(this, _isModelMode);
    }
}
