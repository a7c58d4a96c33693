using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using EventType = Game.Lobby.Shell.Lobby3DEventViewer.LobbyEventType;

namespace Game.UI;

/// <summary>
/// A popup's view of a 3D model through the lobby's event viewer: the viewer renders the model into a texture that
/// <see cref="Viewer"/> shows. Works only while the current scene's HUD is the lobby HUD; elsewhere the operations do
/// nothing. The popup holds it and sets its fields from its authoring data. Main thread only.
/// </summary>
public sealed class UIRenderTextureModelView
{
    private HUDLobby? _hud;

    /// <summary>The event viewer's render-texture settings for this popup.</summary>
    public Lobby3DEventViewer.RenderTextureInitializeData? RenderTextureInitializeData { get; set; }

    /// <summary>The viewer presentation to play; None lets each load pick its own.</summary>
    public EventType LobbyEventType { get; set; }

    /// <summary>The raw image that shows the texture.</summary>
    public RawImage? Viewer { get; set; }

    private Lobby3DEventViewer? EventViewer => _hud?.EventViewer is { } v && Engine.EngineObject.Exists(v) ? v : null;

    /// <summary>Takes the lobby HUD, prepares its event viewer for this popup and makes the picture transparent until a model shows.</summary>
    public void Initialize()
    {
        _hud = GameManager.SceneHud as HUDLobby;
        EventViewer?.InitializeByPopup(RenderTextureInitializeData);
        SetViewerColor(new Color(0f, 0f, 0f, 0f));
    }

    public void Hide() => EventViewer?.HideEventViewer();

    /// <summary>A vehicle or wrapping item shows its vehicle, a driver item its driver; any other item shows nothing.</summary>
    public async Task UpdateSimpleModel(ItemType itemType, int serialNo, bool useUserVehicleData = false, VehicleDecoDataTable? wrappingTable = null)
    {
        if (EventViewer is not { } viewer) return;
        SetViewerColor(new Color(0f, 0f, 0f, 0f));
        switch (itemType)
        {
            case ItemType.Vehicle or ItemType.Wrapping:
                Shown(await viewer.LoadEventViewerVehicleSimple(serialNo, useUserVehicleData, wrappingTable), viewer, EventType.EventShopModelVhicleView);
                break;
            case ItemType.Driver:
                Shown(await viewer.LoadEventViewerDriverSimple(serialNo), viewer, EventType.EventShopModelDriverView);
                break;
            default:
                SetViewerColor(Color.White);
                viewer.PlayEventViewAnimation(EventType.None);
                break;
        }
    }

    public async Task UpdateVehicleModel(UserData.VehicleData? vehicleData)
    {
        if (EventViewer is not { } viewer) return;
        Shown(await viewer.LoadEventViewerVehicle(vehicleData), viewer, EventType.EventShopModelVhicleView);
    }

    public async Task UpdateProfileModel(int driverSerialNo, UserData.VehicleData? vehicleData)
    {
        if (EventViewer is not { } viewer) return;
        Shown(await viewer.LoadEventViewerProfile(driverSerialNo, vehicleData), viewer, EventType.EventShopModelDriverView);
    }

    private void Shown(RenderTexture? texture, Lobby3DEventViewer viewer, EventType fallback)
    {
        if (Viewer is not null) Viewer.Texture = texture;
        SetViewerColor(Color.White);
        viewer.PlayEventViewAnimation(LobbyEventType == EventType.None ? fallback : LobbyEventType);
    }

    private void SetViewerColor(Color color)
    {
        if (Viewer is not null) Viewer.Color = color;
    }
}
