using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// The garage page's 3D side: the vehicle it shows (owned or a preview), its load into the garage area (the camera
/// moves before the load), the change to another vehicle (an owned one is selected and sent, an unowned one previewed
/// with its unlock message) and the model-view mode. Main thread.
/// </summary>
public sealed class UIGaragePage : BasePage
{
    public const string SELECT_ANIM_NAME = "Select";

    private int _selectVehicle;
    private VehicleDataTable? _selectVehicleTableData;
    private bool _isVehicleBlock;
    private bool _isModelMode;
    private Action? _loadVehicleCompleted;

    public override LobbyPageType PageType => LobbyPageType.Garage;

    public override VehicleModelType VehicleModelType =>
        _selectVehicleTableData?.VehicleType == VehicleType.Bike ? VehicleModelType.Bike : VehicleModelType.Car;

    /// <summary>The item serial of the vehicle the page shows.</summary>
    public int SelectVehicle => _selectVehicle;

    public bool IsVehicleBlock => _isVehicleBlock;

    public bool IsModelMode => _isModelMode;

    public UIGaragePageView? GaragePageView => PageView as UIGaragePageView;

    public override async Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        await base.InitializeModel(lobby, parameters);
        await InitializeVehicle(lobby);
    }

    private async Task InitializeVehicle(HUDLobby lobby)
    {
        _isVehicleBlock = false;
        ChangeVehicle(UserData.Instance.UserInfo.SelectedVehicleItemSN, true);
        SetCameraDefaultMovement();
        try
        {
            if (lobby.Lobby3DController is { } lobby3D) await lobby3D.LoadVehicle(LobbyPageType.Garage, _selectVehicle, null);
        }
        finally
        {
            _isVehicleBlock = false;
        }
    }

    public override async Task Enter(object?[] parameters)
    {
        SoundManager.GetInstance?.PlayBGM(BGMType.Garage);
        _isModelMode = false;
        await base.Enter(parameters);
    }

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        GaragePageView?.PlayDisappearStatAnimation();
    }

    /// <summary>
    /// Shows <paramref name="serialNo"/>: false (nothing changes) while a load runs, for the vehicle shown or for an
    /// unknown one. With <paramref name="setOnlyData"/> only the page's record changes; otherwise an owned vehicle is
    /// selected and sent and the world's own car rebuilt, an unowned one toasts its unlock message, and its load is posted.
    /// </summary>
    public bool ChangeVehicle(int serialNo, bool setOnlyData)
    {
        if (_isVehicleBlock || serialNo == _selectVehicle) return false;
        if (!UserData.Instance.VehicleClientDataList.TryGetValue(serialNo, out var data)) return false;
        _isVehicleBlock = true;
        _selectVehicle = serialNo;
        _selectVehicleTableData = data.VehicleDataTable;
        if (setOnlyData) return true;
        if (data.GetState() != UserData.VehicleData.State.None)
        {
            UserData.Instance.ChangeVehicle(serialNo, true);
            MarkMyWorldActor(UIController?.Lobby3D);
        }
        else
        {
            UIPopupWrapper.ShowToastPopup(Localization.Text(_selectVehicleTableData?.UnlockMessage ?? string.Empty), ToastMessagePopupType.Notice, 0f, true);
        }
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadVehicle, LobbyPageType.Garage, serialNo, true, _loadVehicleCompleted ??= LoadVehicleCompleted);
        GaragePageView?.SetActiveRenderTextureView(false);
        return true;
    }

    /// <summary>The end of a load the page posted (also after a failed one): the camera is placed and the car plays its select animation.</summary>
    public void LoadVehicleCompleted()
    {
        _isVehicleBlock = false;
        SetCameraDefaultTransform();
        GaragePageView?.SetActiveRenderTextureView(true);
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleAnimation, LobbyPageType.Garage, SELECT_ANIM_NAME);
    }

    public override void OnPointerDoubleClick(RaycastHit hit, PointerEventData data) => _isModelMode = GaragePageHelpers.FlipModelMode(this, _isModelMode);

    /// <summary>Marks the player's own car in the lobby world for a rebuild; nothing without the world area.</summary>
    public static void MarkMyWorldActor(Lobby3DController? lobby3D) => lobby3D?.GetLobbyWorld()?.SetRefashMyActor();
}
