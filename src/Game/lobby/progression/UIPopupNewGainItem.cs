using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The full-screen showcase of a newly gained vehicle or driver: its name, a "new vehicle" or "new driver" caption,
/// a vehicle's type and grade icons, and its 3D model rendered live by the lobby's event viewer on the matching
/// background. Skip closes at once; the close button shows only after the showcase ran for
/// <see cref="DirectionEndTime"/>. An item serial without a row closes the popup at once, before any sound or load.
/// Main thread only.
/// </summary>
public sealed class UIPopupNewGainItem : UIPopupBase
{
    public const string TYPE_ICON_FORMAT = "D_Icon_Type_{0}";
    public const string GRADE_ICON_FORMAT = "DN_Icon_Class_{0}";

    /// <summary>The popup's model view: the event viewer's set-up and the raw image showing its texture.</summary>
    public sealed class RenderTextureModelView
    {
        private readonly Lobby3DEventViewer.RenderTextureInitializeData _renderTextureInitializeData = new() { IsActiveBg = true, RenderTextureSize = (760, 440) };
        private HUDLobby? _hud;
        private int _request;

        public RawImage? Viewer { get; set; }

        public Lobby3DEventViewer.RenderTextureInitializeData InitializeData => _renderTextureInitializeData;

        private Lobby3DEventViewer? EventViewer => _hud?.EventViewer is { } v && EngineObject.Exists(v) ? v : null;

        public void Initialize(Lobby3DEventViewer.BGType bgType)
        {
            _renderTextureInitializeData.BGType = bgType;
            _hud = GameManager.SceneHud as HUDLobby;
            EventViewer?.InitializeByPopup(_renderTextureInitializeData);
            if (Viewer is not null) Viewer.Color = new Color(0f, 0f, 0f, 0f);
        }

        public async Task UpdateModel(ItemType itemType, int serialNo, bool useUserVehicleData)
        {
            if (EventViewer is not { } viewer) return;
            int request = ++_request;
            RenderTexture? texture = itemType switch
            {
                ItemType.Driver => await viewer.LoadEventViewerDriverSimple(serialNo),
                ItemType.Vehicle => await viewer.LoadEventViewerVehicleSimple(serialNo, useUserVehicleData, null),
                _ => null,
            };
            if (texture is null || request != _request || Viewer is not { } image || !EngineObject.Exists(image)) return;
            image.Texture = texture;
            image.Color = Color.White;
            viewer.PlayEventViewAnimation(itemType == ItemType.Driver ? Lobby3DEventViewer.LobbyEventType.EventShopModelDriverView : Lobby3DEventViewer.LobbyEventType.EventShopModelVhicleView);
        }

        public void Hide()
        {
            _request++;
            EventViewer?.HideEventViewer();
        }
    }

    private ItemDataTable? _itemDataTable;
    private VehicleDataTable? _vehicleDataTable;
    private DriverDataTable? _driverDataTable;
    private bool _isInitialized;
    private bool _isEnd;
    private float _elapsedTime;
    private Lobby3DEventViewer.BGType _bgType;

    public Button? SkipButton { get; set; }
    public Label? NewDriverText { get; set; }

    /// <summary>How far right of the middle the name stands beside a vehicle's type and grade icons.</summary>
    public const float NameBesideIconsX = 30f;
    public Label? NewVehicleText { get; set; }
    public Label? ItemNameText { get; set; }
    public Image? ItemTypeIcon { get; set; }
    public Image? ItemGradeIcon { get; set; }
    public RenderTextureModelView ModelView { get; } = new();

    /// <summary>Seconds after which the close button shows.</summary>
    public float DirectionEndTime { get; set; } = 2f;

    /// <summary>The item shown (none once a missing row closed the popup).</summary>
    public ItemDataTable? Item => _itemDataTable;
    public VehicleDataTable? VehicleRow => _vehicleDataTable;
    public DriverDataTable? DriverRow => _driverDataTable;
    public Lobby3DEventViewer.BGType BgType => _bgType;
    public bool IsEnd => _isEnd;

    public override void OnCreate()
    {
        base.OnCreate();
        SkipButton?.OnClick.AddListener(() => EscapeClose());
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _itemDataTable = null;
        if (parameter is UIPopupNewGainItemParam param)
            _itemDataTable = param.itemDataTable ?? ShopRows.Row<ItemDataTable>(param.itemSerialNo);
        if (_itemDataTable is null)
        {
            OnClickClose();
            return;
        }
        UpdateData();
        initialize();
        UpdateView();
        var before = DestroyCallBack;
        DestroyCallBack = () =>
        {
            before?.Invoke();
            ModelView.Hide();
        };
        UISound.Play(UIType.ItemGetFirst);
    }

    public void UpdateData()
    {
        _vehicleDataTable = null;
        _driverDataTable = null;
        var item = _itemDataTable!;
        OrvanUtility.SetActive(item.ItemType == ItemType.Vehicle, NewVehicleText?.SceneObject);
        OrvanUtility.SetActive(item.ItemType == ItemType.Driver, NewDriverText?.SceneObject);
        switch (item.ItemType)
        {
            case ItemType.Driver:
                _bgType = Lobby3DEventViewer.BGType.NewDriver;
                _driverDataTable = ShopRows.Row<DriverDataTable>(item.ItemTypeId);
                break;
            case ItemType.Vehicle:
                _bgType = Lobby3DEventViewer.BGType.NewVehicle;
                _vehicleDataTable = ShopRows.Row<VehicleDataTable>(item.ItemTypeId);
                break;
        }
    }

    public void initialize()
    {
        _isInitialized = true;
        _isEnd = false;
        ModelView.Initialize(_bgType);
        _elapsedTime = 0f;
        OrvanUtility.SetActive(false, BtnBaseClose?.SceneObject);
    }

    public void UpdateView()
    {
        var item = _itemDataTable!;
        if (ItemNameText is not null) ItemNameText.Text = Localization.Text(item.Name);
        bool vehicle = item.ItemType == ItemType.Vehicle;
        // The name stands right of a vehicle's type and grade icons; without them (a driver) it is centred.
        if (ItemNameText is { } name)
        {
            var at = name.RectTransform.AnchoredPosition;
            name.RectTransform.AnchoredPosition = new System.Numerics.Vector2(vehicle ? NameBesideIconsX : 0f, at.Y);
        }
        OrvanUtility.SetActive(vehicle, ItemTypeIcon?.SceneObject);
        OrvanUtility.SetActive(vehicle, ItemGradeIcon?.SceneObject);
        if (vehicle)
        {
            if (ItemTypeIcon is { } type && _vehicleDataTable is { } row)
                LoadIcon(type, string.Format(System.Globalization.CultureInfo.InvariantCulture, TYPE_ICON_FORMAT, row.StatType));
            if (ItemGradeIcon is { } grade)
                LoadIcon(grade, string.Format(System.Globalization.CultureInfo.InvariantCulture, GRADE_ICON_FORMAT, item.ItemGrade));
        }
        ModelView.UpdateModel(item.ItemType, Lobby3DEventViewer.ModelSerialOf(item), false).Forget();
    }

    private static void LoadIcon(Image image, string name) =>
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleInfo, name, sprite =>
        {
            if (sprite is not null && EngineObject.Exists(image)) image.Sprite = sprite;
        });

    public override void OnFrame()
    {
        if (!IsShowingPopup || !_isInitialized || _isEnd) return;
        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime < DirectionEndTime) return;
        _isEnd = true;
        OrvanUtility.SetActive(true, BtnBaseClose?.SceneObject);
    }
}

/// <summary>The item the new item popup presents: its row, or its serial when no row is given.</summary>
public sealed class UIPopupNewGainItemParam : UIPopupParameterBase
{
    public const string TITLE_KEY = "UI_GainItem_Title";

    public ItemDataTable? itemDataTable;

    public int itemSerialNo;
}
