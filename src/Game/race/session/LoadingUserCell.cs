using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// One racer's cell on the race loading page: nickname, vehicle, level, latency and a loading bar. The bar follows
/// the record given as progress (a computer rival's follows the local player's), the cell's own racer otherwise.
/// Subscribes to that record's progress action and unsubscribes when refilled or destroyed. Main thread.
/// </summary>
public sealed class LoadingUserCell : Component
{
    /// <summary>
    /// Latency colours, graded as the HUD's latency widget grades (a short round trip is good): green up to
    /// <see cref="Hud.DeviceStateInfo.GoodLatency"/> ms, yellow up to <see cref="Hud.DeviceStateInfo.FairLatency"/> ms, red beyond.
    /// </summary>
    public static readonly Color PoorLatencyColor = new(1f, 0f, 0f, 1f);
    public static readonly Color MiddleLatencyColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color GoodLatencyColor = new(0f, 1f, 0f, 1f);

    /// <summary>The latency bands of the dot (milliseconds): up to 30 one colour, 31 to 69 the middle one, 70 and more the other.</summary>
    public const int ShortLatency = 30, LongLatency = 70;

    public RectTransform? _root;
    public Image? _profileIcon;
    public Label? _userName;
    public Label? _vehicleName;
    public Image? _vehicleImg;
    public List<SceneObject> _vehicleGradeList = [];
    public Image? _vehicleTypeImg;
    public Label? _vehicleLevelText;
    public Label? _latencyText;
    public Image? _latencyImage;
    public Slider? _loadingSlider;
    public Image? _playerFocusImg;
    public LoadingUserCellType _cellType;

    private RectTransform? _rectTransform;
    private UserLoadingInfo? _userLoadingInfo;
    private UserLoadingInfo? _progressLoadingInfo;
    private ItemDataTable? _vehicleItemTable;
    private VehicleDataTable? _vehicleDataTable;
    private bool _isMe;
    private Action<float, int>? _handler;

    public LoadingUserCellType CellType => _cellType;

    /// <summary>
    /// Builds a fresh cell like this template (the interface's controls carry no copy of their own state, so a code-
    /// built template names its builder); none: the template's tree is copied.
    /// </summary>
    public Func<LoadingUserCell>? Builder { get; set; }

    public RectTransform RectTransform => _rectTransform ??= RectTransform.Of(SceneObject);

    public UserLoadingInfo? UserLoadingInfo => _userLoadingInfo;

    public UserLoadingInfo? ProgressLoadingInfo => _progressLoadingInfo;

    public bool IsMe => _isMe;

    public ItemDataTable? VehicleItemTable => _vehicleItemTable;

    public VehicleDataTable? VehicleDataTable => _vehicleDataTable;

    public override void OnCreate() => _rectTransform = RectTransform.Of(SceneObject);

    /// <summary>Fills the cell with a racer and the record its bar follows (its own without one); none hides the content.</summary>
    public void SetUserData(UserLoadingInfo? user, UserLoadingInfo? progress)
    {
        if (_root is not null) _root.SceneObject.SetActive(user is not null);
        if (user is null) return;
        _userLoadingInfo = user;
        Unsubscribe();
        _progressLoadingInfo = progress ?? user;
        var tables = DataTableManager.Instance;
        _vehicleItemTable = tables.GetDataTableOrNull<ItemDataTable>(user.UserInfo.VehicleInfo.SerialNo);
        _vehicleDataTable = _vehicleItemTable is null ? null : tables.GetDataTableOrNull<VehicleDataTable>(_vehicleItemTable.ItemTypeId);
        _handler ??= UpdateNetworkLoadingProgress;
        _progressLoadingInfo.UpdateNetworkLoadingProgress += _handler;

        if (_profileIcon is not null && Exists(_profileIcon))
        {
            var shown = user;
            UI.UIUtility.LoadProfileIcon(user.UserInfo.ProfileImgSN, sprite =>
            {
                if (_profileIcon is null || !Exists(_profileIcon) || !ReferenceEquals(_userLoadingInfo, shown) || sprite is null) return;
                _profileIcon.Sprite = sprite;
                _profileIcon.Color = Color.White;
            });
        }

        Set(_userName, user.UserInfo.NickName ?? string.Empty);
        Set(_vehicleName, _vehicleItemTable is null ? string.Empty : Localization.Text(_vehicleItemTable.Name));
        if (_vehicleItemTable is { } item && _vehicleImg is { } picture && Exists(picture))
            UI.UIUtility.LoadIcon(item, sprite => ShowIcon(picture, shownFor: user, sprite));
        if (_vehicleDataTable is { } vehicle && _vehicleTypeImg is { } typeIcon && Exists(typeIcon))
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleInfo, ExtensionFunctions.GetIconName(vehicle.StatType), sprite => ShowIcon(typeIcon, shownFor: user, sprite));
        int grade = _vehicleItemTable is null ? -1 : (int)_vehicleItemTable.ItemGrade;
        for (int i = 0; i < _vehicleGradeList.Count; i++)
            if (_vehicleGradeList[i] is { } marker && Exists(marker)) marker.SetActive(i == grade);
        Set(_vehicleLevelText, user.UserInfo.VehicleInfo.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_loadingSlider is not null && Exists(_loadingSlider)) _loadingSlider.SetValueWithoutNotify(0f);
        _isMe = user.UserInfo.No == UserData.Instance.AccountSN && user.UserInfo.PlayerType == PlayerType.Player;
        if (_playerFocusImg is not null && Exists(_playerFocusImg)) _playerFocusImg.SceneObject.SetActive(_isMe);
    }

    /// <summary>The bar (progress in percent) and the latency number with its colour; missing controls are skipped.</summary>
    public void UpdateNetworkLoadingProgress(float progress, int latency)
    {
        if (_loadingSlider is not null && Exists(_loadingSlider)) _loadingSlider.SetValueWithoutNotify(progress * 0.01f);
        Set(_latencyText, latency.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_latencyImage is not null && Exists(_latencyImage)) _latencyImage.Color = LatencyColor(latency);
    }

    // A short round trip is good: green up to 30 ms, yellow below 70 and red from 70 (the bands are the design's; a red
    // dot for the best connection would tell the player the opposite of the truth).
    public static Color LatencyColor(int latency) =>
        latency <= ShortLatency ? GoodLatencyColor : latency < LongLatency ? MiddleLatencyColor : PoorLatencyColor;

    /// <summary>The cell type of a racer: by team in item and speed races, Practice in practice, Solo in time attack, else None.</summary>
    public static LoadingUserCellType GetConvertCellType(RaceType raceType, TeamType teamType) => raceType switch
    {
        RaceType.Item or RaceType.Speed => (LoadingUserCellType)((int)teamType + 1),
        RaceType.Practice => LoadingUserCellType.Practice,
        RaceType.TimeAttack => LoadingUserCellType.Solo,
        _ => LoadingUserCellType.None,
    };

    // A picture that arrives for the racer still shown; a failed load leaves the image as it was.
    private void ShowIcon(Image image, UserLoadingInfo shownFor, Sprite? sprite)
    {
        if (sprite is null || !Exists(image) || !ReferenceEquals(_userLoadingInfo, shownFor)) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

        private void Unsubscribe()
    {
        if (_progressLoadingInfo is not null && _handler is not null) _progressLoadingInfo.UpdateNetworkLoadingProgress -= _handler;
    }

    public override void OnDestroyed() => Unsubscribe();

    private static void Set(Label? label, string text)
    {
        if (label is not null && Exists(label)) label.Text = text;
    }
}
