using System.Numerics;
using Engine;
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// The one cell of the garage's horizontal item lists (vehicles, drivers, decorations, and the race rooms' change
/// popups). The kind-specific work lives in a strategy (<see cref="BaseCell"/>) made anew on every bind; the list owner
/// answers through <see cref="IScrollSelection"/> which item is in use (check mark) and which is selected (enlarged).
/// Main thread.
/// </summary>
public sealed partial class UICommonItemCellView : RecyclingCellView
{
    /// <summary>The widget groups of the cell.</summary>
    public enum CachedGroupKey
    {
        GradeBg = 0,
        AOOIconType = 1,
        Icon = 2,
        Title = 3,
        TimeRoot = 4,
        TimeText = 5,
        CheckMark = 6,
        Focused = 7,
        NewMark = 8,
        Empty = 9,
        Locked = 10,
        Button = 11,
    }

    private UICachedObject? _cachedObject;
    private RectTransform? _cachedObjectRectTransform;
    private IScrollSelection? _parents;
    private bool _isInitialized;
    private Action<UICommonItemCellView>? _onClickVehicleItem;
    private BaseCell? _baseCell;
    private bool _isSelected;
    private Vector3 _originSize;
    private float _selectedSacle = 1f;
    private float _deSelectSacle = 1f;
    private int _bindSerial;
    private Action? _onClickButton;

    /// <summary>The cell's widget groups (set up with the cell).</summary>
    public UICachedObject? CachedObject
    {
        get => _cachedObject;
        set => _cachedObject = value;
    }

    public bool IsInitialized => _isInitialized;

    public bool IsCellSelected => _isSelected;

    public Vector3 OriginSize => _originSize;

    /// <summary>The kind strategy of the bound data; none before the first bind.</summary>
    public BaseCell? Cell => _baseCell;

    /// <summary>The serial of the bound item; 0 when nothing is bound.</summary>
    public int SerialNo => _baseCell?.SerialNo ?? 0;

    /// <summary>Changes at every bind: a late icon load compares it with the one it was started for.</summary>
    public int BindSerial => _bindSerial;

    /// <summary>Once per cell, when the list makes it: the owner, the two scales and the click handler.</summary>
    public void Initialize(IScrollSelection? parents, float selectedSacle, float deSelectSacle, Action<UICommonItemCellView>? onClickVehicleItem)
    {
        _parents = parents;
        _baseCell = null;
        _isInitialized = true;
        _cachedObjectRectTransform = _cachedObject?.SceneObject.GetComponent<RectTransform>();
        var size = _cachedObjectRectTransform?.SizeDelta ?? Vector2.Zero;
        _originSize = new Vector3(size.X, size.Y, 0f);
        _selectedSacle = selectedSacle;
        _deSelectSacle = deSelectSacle;
        _onClickVehicleItem = onClickVehicleItem;
        _cachedObject?.AddOnClickListener(CachedGroupKey.Button, _onClickButton ??= OnClickButton);
    }

    public void UpdateData(UserData.DriverData driverData) => Bind(new DriverCell(this, driverData));

    public void UpdateData(UserData.VehicleData vehicleData) => Bind(new VehicleCell(this, vehicleData));

    public void UpdateData(UIDecorationPageView.DecorationItem decorationItemData) => Bind(new DecorationCell(this, decorationItemData));

    private void Bind(BaseCell cell)
    {
        _baseCell = cell;
        _bindSerial++;
    }

    public void UpdateView() => _baseCell?.UpdateView();

    public bool IsEquip(int serialNo) => _parents?.IsEquip(serialNo) == true;

    public bool IsSelected(int serialNo) => _parents?.IsSelected(serialNo) == true;

    public void OnSelect()
    {
        _isSelected = true;
        SetScale(_selectedSacle);
    }

    public void OnDeSelect()
    {
        _isSelected = false;
        SetScale(_deSelectSacle);
    }

    private void SetScale(float scale)
    {
        if (_cachedObject is { } cached && EngineObject.Exists(cached)) cached.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>The click of the cell's button: the owner's handler, then the bound item's new mark is released.</summary>
    public void OnClickButton()
    {
        _onClickVehicleItem?.Invoke(this);
        _baseCell?.ReleaseNewData();
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        _baseCell?.UpdateView();
    }

    public override void AdditionalSettingsAfterGetCellView()
    {
        base.AdditionalSettingsAfterGetCellView();
        if (_isSelected) OnSelect();
        else OnDeSelect();
    }

    /// <summary>The remaining-time badge of a time-limited vehicle, every frame once the cell is initialised and bound.</summary>
    public override void OnFrame()
    {
        if (_isInitialized) _baseCell?.UpdateEveryFrame();
    }

    /// <summary>The look of the entry that stands for no decoration of its kind.</summary>
    public void SetEmpty(UICachedObject? cachedObject)
    {
        if (cachedObject is null) return;
        int serial = SerialNo;
        cachedObject.SetActive(CachedGroupKey.Empty, true);
        cachedObject.ActivateOnlyOne(CachedGroupKey.GradeBg, 0);
        cachedObject.SetActive(CachedGroupKey.Icon, false);
        cachedObject.SetActive(CachedGroupKey.Title, false);
        cachedObject.SetActive(CachedGroupKey.TimeRoot, false);
        cachedObject.SetActive(CachedGroupKey.NewMark, false);
        cachedObject.SetActive(CachedGroupKey.Locked, false);
        cachedObject.SetActive(CachedGroupKey.CheckMark, IsEquip(serial));
        bool selected = IsSelected(serial);
        cachedObject.SetActive(CachedGroupKey.Focused, selected);
        if (selected) OnSelect();
        else OnDeSelect();
    }
}
