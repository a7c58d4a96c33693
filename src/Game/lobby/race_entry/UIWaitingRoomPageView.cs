using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Net;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The waiting room's panel: one row per racer of the room (name, vehicle, ready mark), the countdown to the server's
/// deadline, the player's driver and vehicle menu and the ready button. The countdown runs against the server clock;
/// at its end the player counts as ready (nothing is sent). When the battle server says loading may start the
/// countdown is cut to its last seconds and the track's scene loads at its end. Main thread.
/// </summary>
public sealed class UIWaitingRoomPageView : UIBasePageView
{
    public enum MenuType { VehicleChange = 0, DriverChange = 1 }

    internal Transform? _rowRoot;
    internal Func<Transform, UIWaitingRoomRow>? _makeRow;
    internal Label? _timerText;
    internal ClipAnimation? _countDownAnim;
    internal Button? _readyBtn;
    internal Button? _vehicleBtn;
    internal Button? _driverBtn;
    internal float _countDownShowLimitTime = 3f;
    private readonly Dictionary<byte, (int VehicleSN, bool IsReady)> _seats = [];
    private readonly Dictionary<byte, UIWaitingRoomRow> _rows = [];
    private DateTime? _endTime;
    private bool _isLock;
    private bool _readySent;
    private bool _isStartLoad;
    private bool _isShowingCountDown;
    private bool _sceneLoaded;

    /// <summary>The rows by user index: the vehicle serial shown and whether the racer is ready.</summary>
    public IReadOnlyDictionary<byte, (int VehicleSN, bool IsReady)> Seats => _seats;

    public bool IsLock => _isLock;

    public DateTime? EndTime => _endTime;

    public bool IsSceneLoadStarted => _sceneLoaded;

    public string TimerText => _timerText?.Text ?? string.Empty;

    public UIWaitingRoomPage? WaitingRoomPage => Page as UIWaitingRoomPage;

    public override void Initialize(BasePage? page, ClientState.LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _readyBtn?.OnClick.AddListener(OnClickReadyButton);
        _vehicleBtn?.OnClick.AddListener(() => OnClickMenu(MenuType.VehicleChange));
        _driverBtn?.OnClick.AddListener(() => OnClickMenu(MenuType.DriverChange));
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        _isLock = _readySent = _isStartLoad = _isShowingCountDown = _sceneLoaded = false;
        _seats.Clear();
        foreach (var row in _rows.Values)
            if (EngineObject.Exists(row)) Destroy(row.SceneObject);
        _rows.Clear();
        foreach (var user in RaceStorage.BattleUserList)
        {
            _seats[user.UserIndex] = (user.VehicleInfo.SerialNo, false);
            if (_rowRoot is not null && _makeRow is not null)
            {
                var row = _makeRow(_rowRoot);
                row.SetUser(user.NickName ?? string.Empty, user.No == UserData.Instance.AccountSN);
                row.SetVehicle(user.VehicleInfo.SerialNo);
                row.SetReady(false);
                _rows[user.UserIndex] = row;
            }
        }
        if (RaceStorage.RoomInfo.WaitingEndTime is { } end && end > DateTime.MinValue) SetTimmer(end);
        UpdateButtons();
    }

    public void UpdateUserVehicle(byte userIndex, int vehicleSN)
    {
        _seats[userIndex] = (vehicleSN, _seats.TryGetValue(userIndex, out var seat) && seat.IsReady);
        if (_rows.TryGetValue(userIndex, out var row)) row.SetVehicle(vehicleSN);
    }

    public void SetUserReady(byte userIndex, bool isReady)
    {
        _seats[userIndex] = (_seats.TryGetValue(userIndex, out var seat) ? seat.VehicleSN : 0, isReady);
        if (_rows.TryGetValue(userIndex, out var row)) row.SetReady(isReady);
    }

    public void SetTimmer(DateTime endTime)
    {
        _endTime = endTime;
        ShowRemain();
    }

    /// <summary>Locks every control: no further driver, vehicle or ready press acts.</summary>
    public void OnClickReady()
    {
        _isLock = true;
        UpdateButtons();
    }

    public void OnStartLoad()
    {
        _isStartLoad = true;
        if (!_isShowingCountDown) _endTime = ServerNow().AddSeconds(_countDownShowLimitTime);
    }

    private void OnClickReadyButton()
    {
        if (_isLock || _readySent) return;
        _readySent = true;
        WaitingRoomPage?.OnClickReady();
    }

    public void OnClickMenu(MenuType menuType)
    {
        if (_isLock) return;
        var user = UserData.Instance;
        var mine = WaitingRoomPage?.MyBattleUserInfo;
        if (menuType == MenuType.VehicleChange)
        {
            var param = UIPopupChangeVehicle.Param;
            param.Clear();
            var current = mine?.VehicleInfo.SerialNo ?? user.UserInfo.SelectedVehicleItemSN;
            param.SelectedVehicleSN = current;
            param.PushDataList(user.VehicleClientDataList.Values.Where(v => v.Has() && v.IsValid())
                .OrderByDescending(v => v.VehicleItemSN == current).ThenByDescending(v => (int)(v.ItemDataTable?.ItemGrade ?? default)).ToList());
            param.ConfirmedCallback = sn => WaitingRoomPage?.OnChangeVehicle(sn);
            UIPopupChangeVehicle.Open();
        }
        else
        {
            var param = UIPopupChangeDriver.Param;
            param.Clear();
            var current = mine?.DriverInfo.SerialNo ?? user.UserInfo.SelectedDriverItemSN;
            param.SelectedDriverSN = current;
            param.PushDataList(user.DriverClientDataList.Values.Where(d => d.Has() && d.IsValid())
                .OrderByDescending(d => d.DriverItemSN == current).ThenByDescending(d => (int)(d.ItemDataTable?.ItemGrade ?? default)).ToList());
            param.ConfirmedCallback = sn => WaitingRoomPage?.OnChangeDriver(sn);
            UIPopupChangeDriver.Open();
        }
    }

    public override void OnFrame()
    {
        if (!IsEnter || _endTime is not { } end) return;
        var remain = (end - ServerNow()).TotalSeconds;
        ShowRemain();
        if (!_isShowingCountDown && remain <= _countDownShowLimitTime && remain > 0)
        {
            _isShowingCountDown = true;
            _countDownAnim?.Play();
        }
        if (remain > 0) return;
        if (!_isLock)
        {
            // The deadline passed: the player counts as ready without a request.
            _isLock = true;
            UpdateButtons();
        }
        if (_isStartLoad && !_sceneLoaded)
        {
            _sceneLoaded = true;
            if (RaceStorage.TrackTableData is { } track) LoadingSceneController.LoadScene(track.PrefabName, false);
            else Log.Error("[UIWaitingRoomPageView] the race has no track to load");
        }
    }

    private void ShowRemain()
    {
        if (_endTime is not { } end || _timerText is not { } label || !EngineObject.Exists(label)) return;
        var seconds = Math.Max(0, (int)Math.Ceiling((end - ServerNow()).TotalSeconds));
        label.Text = seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    private void UpdateButtons()
    {
        foreach (var button in new[] { _readyBtn, _vehicleBtn, _driverBtn })
            if (button is not null && EngineObject.Exists(button)) button.Interactable = !_isLock;
    }

    private static DateTime ServerNow() => NetworkManager.GetInstance?.GetServerUtcNow() ?? Game.Core.DeviceClock.UtcNow;
}
