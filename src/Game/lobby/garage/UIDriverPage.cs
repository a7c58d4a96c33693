using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.Race.Sound;

namespace Game.Lobby.Garage;

/// <summary>
/// The driver page's 3D side: the driver it shows, its load into the driver area, the change to another driver (an
/// owned one is selected and sent, an unowned one only previewed) and the model-view mode. The mouse wheel does not
/// zoom here. Main thread.
/// </summary>
public sealed class UIDriverPage : BasePage
{
    public const string IDLE_PARAM = "SelectedLobbyIdleNo";
    public const string CHANGE_DRIVER_TRIGGER = "ChangeDriver";

    private int _selectDriver;
    private bool _isDriverBlock;
    private bool _isModelMode;
    private Action? _loadDriverCompleted;

    public override LobbyPageType PageType => LobbyPageType.Driver;

    /// <summary>The item serial of the driver the page shows.</summary>
    public int SelectDriver => _selectDriver;

    public bool IsDriverBlock => _isDriverBlock;

    public bool IsModelMode => _isModelMode;

    public UIDriverPageView? DriverPageView => PageView as UIDriverPageView;

    public override async Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        await base.InitializeModel(lobby, parameters);
        _isDriverBlock = false;
        ChangeDriver(UserData.Instance.UserInfo.SelectedDriverItemSN, true);
        try
        {
            if (lobby.Lobby3DController is { } lobby3D)
            {
                await lobby3D.LoadDriver(LobbyPageType.Driver, _selectDriver, false, null);
                lobby3D.SetParamDriverAnimator(LobbyPageType.Driver, IDLE_PARAM, "1");
            }
        }
        finally
        {
            _isDriverBlock = false;
        }
    }

    public override async Task Enter(object?[] parameters)
    {
        SoundManager.GetInstance?.PlayBGM(BGMType.Garage);
        SetCameraDefaultMovement();
        _isModelMode = false;
        await base.Enter(parameters);
    }

    /// <summary>
    /// Shows <paramref name="driverSN"/>: nothing while a load runs or for the driver shown; an unknown one is logged.
    /// With <paramref name="setOnlyData"/> only the page's record changes; otherwise an owned driver is selected and
    /// sent and the world's own car rebuilt (an unowned one is only previewed), and its load is posted.
    /// </summary>
    public void ChangeDriver(int driverSN, bool setOnlyData)
    {
        if (_isDriverBlock || driverSN == _selectDriver) return;
        if (!UserData.Instance.DriverClientDataList.TryGetValue(driverSN, out var data))
        {
            Debug.LogError($"Can Not Find DriverData... (serialNo:{driverSN})");
            return;
        }
        _isDriverBlock = true;
        _selectDriver = driverSN;
        if (setOnlyData) return;
        if (data.Has())
        {
            UserData.Instance.ChangeDriver(_selectDriver, true);
            UIGaragePage.MarkMyWorldActor(UIController?.Lobby3D);
        }
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadDriver, LobbyPageType.Driver, driverSN, true, _loadDriverCompleted ??= LoadDriverCompleted);
        DriverPageView?.SetActiveRenderTextureView(false);
    }

    /// <summary>The end of a load the page posted (also after a failed one): idle pose, the change trigger, the camera placed.</summary>
    public void LoadDriverCompleted()
    {
        _isDriverBlock = false;
        LobbyNotify.SendNotify(LobbyEvent.EventType.DriverAnimation, LobbyPageType.Driver, IDLE_PARAM, "1");
        LobbyNotify.SendNotify(LobbyEvent.EventType.DriverAnimation, LobbyPageType.Driver, CHANGE_DRIVER_TRIGGER);
        SetCameraDefaultTransform();
        DriverPageView?.SetActiveRenderTextureView(true);
    }

    public override void OnMouseScroll(float delta) { }

    public override void OnPointerDoubleClick(RaycastHit hit, PointerEventData data) => _isModelMode = GaragePageHelpers.FlipModelMode(this, _isModelMode);
}
