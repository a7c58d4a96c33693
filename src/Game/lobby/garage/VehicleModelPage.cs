using Game.ClientState;
using Game.Lobby.Shell;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>
/// The 3D side shared by the vehicle pages (tuning, vehicle inventory, decal and the other decoration pages): the
/// current vehicle's type for the camera distance, and its load into the page's area with the camera moved after the
/// load. Main thread.
/// </summary>
public abstract class VehicleModelPage : BasePage
{
    private VehicleType _vehicleModelType;

    public override VehicleModelType VehicleModelType => _vehicleModelType == VehicleType.Bike ? VehicleModelType.Bike : VehicleModelType.Car;

    public override async Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        await base.InitializeModel(lobby, parameters);
        await InitializeVehicle(lobby);
    }

    protected async Task InitializeVehicle(HUDLobby lobby)
    {
        _vehicleModelType = UserData.Instance.GetCurrentVehicleData()?.VehicleDataTable?.VehicleType ?? VehicleType.Car;
        if (lobby.Lobby3DController is { } lobby3D)
        {
            await lobby3D.LoadVehicle(PageType, UserData.Instance.UserInfo.SelectedVehicleItemSN, null);
            AfterVehicleLoad(lobby3D);
        }
        SetCameraDefaultMovement();
    }

    /// <summary>Runs between the load and the camera move (the decal page readies the body collider here).</summary>
    protected virtual void AfterVehicleLoad(Lobby3DController lobby3D) { }
}
