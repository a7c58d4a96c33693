using System.Globalization;
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;

namespace Game.UI;

/// <summary>The state of one day of the attendance reward track.</summary>
public enum AttendanceCellState { Received = 0, Receivable = 1, Unreached = 2 }

/// <summary>
/// One day of the attendance reward track in a <see cref="RecyclingScrollList"/>: the day number, the reward's icon,
/// received/receivable/unreached marks, the dots leading to the next day (none on the last day) and a larger scale on
/// the next day to receive. The info button opens the reward's information. Main thread only.
/// </summary>
public sealed class UIAttendanceCellView : RecyclingCellView
{
    public enum CellPositionType { First = 0, Middle = 1, Last = 2 }

    /// <summary>Group names of the cell's cached object.</summary>
    public enum CachedType { DayIndex = 0, Receivable = 1, Unreached = 2, Received = 3, AOOIconType = 4, ItemIcon = 5, AOOTextType = 6, QuantityText = 7 }

    private UICachedObject? _cachedObject;
    private ItemDataTable? _itemTable;
    private int _itemCount;
    private int _day;
    private AttendanceCellState _cellType;
    private CellPositionType _posType;
    private float _focusScale = 1f;
    private float _defaultScale = 1f;

    public RewardItemIconBasic? RewardItemIcon { get; set; }
    public Button? BtnItemInfo { get; set; }
    public RectTransform? NextDots { get; set; }

    public int Day => _day;
    public ItemDataTable? ItemTable => _itemTable;
    public AttendanceCellState CellType => _cellType;

    public override void OnCreate()
    {
        _cachedObject = GetComponent<UICachedObject>();
        BtnItemInfo?.OnClick.AddListener(OnClickItemInfo);
    }

    public void Initialize(float focusScale, float defaultScale) => (_focusScale, _defaultScale) = (focusScale, defaultScale);

    /// <summary>Stores the day (1-based) and its reward (no row when the serial has none), then redraws.</summary>
    public void SetData(int day, int itemSN, int count, AttendanceCellState cellType, CellPositionType posType)
    {
        _itemTable = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(itemSN);
        _itemCount = count;
        _day = day;
        _cellType = cellType;
        _posType = posType;
        ResetUI();
    }

    public void ResetUI()
    {
        Game.Core.OrvanUtility.SetActive(_posType != CellPositionType.Last, NextDots);
        _cachedObject ??= GetComponent<UICachedObject>();
        if (_cachedObject is not null)
        {
            _cachedObject.SetText(CachedType.DayIndex, _day.ToString(CultureInfo.InvariantCulture));
            _cachedObject.SetActive(CachedType.Receivable, _cellType == AttendanceCellState.Receivable);
            _cachedObject.SetActive(CachedType.Unreached, _cellType == AttendanceCellState.Unreached);
            _cachedObject.SetActive(CachedType.Received, _cellType == AttendanceCellState.Received);
        }
        if (RewardItemIcon is not null)
        {
            if (_itemTable is not null) RewardItemIcon.SetItem(_itemTable, _itemCount);
            else RewardItemIcon.SetEmpty();
        }
        UpdateCellViewScale();
    }

    /// <summary>The next day to receive (received count + 1) is drawn at the focus scale, every other day at the default one.</summary>
    public void UpdateCellViewScale()
    {
        int received = UserData.Instance.Mission.Attendance?.Count ?? 0;
        Transform.LocalScale = Vector3.One * (_day == received + 1 ? _focusScale : _defaultScale);
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        ResetUI();
    }

    public override void AdditionalSettingsAfterGetCellView() => UpdateCellViewScale();

    /// <summary>The info button: the reward's information popup.</summary>
    public void OnClickItemInfo() => RewardItemIconBasic.OpenItemInfo(_itemTable, _itemCount);
}
