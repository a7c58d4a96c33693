/*
 * Binds one grid row to a slice of the page's vehicle list and draws it. Initialize must run
 * first: it collects the elements and wires their taps to OnClickButton. UpdateData then copies
 * the row's vehicles from the page into _dataList, and Draw sends each place to SetData or
 * SetEmpty. _dataList and _cachedObjects share one index, and _countdowns holds the indices whose
 * time OnFrame rewrites. Taps and run-out times go back to the page, which changes or re-sorts its
 * list.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.UI;
using Key = Game.Lobby.Garage.UICommonItemCellView.CachedGroupKey;

namespace Game.Lobby.Garage;

/// <summary>
/// One row of the vehicle inventory grid: five vehicle elements (the common item cell's look, its own behaviour off),
/// each a tap target; time-limited vehicles count down once a second and a vehicle whose time runs out re-sorts the
/// page's list. Main thread.
/// </summary>
public sealed class UIVehicleInventoryCellView : UIBaseEnhancedGridCellView
{
    public const float UPDATE_TIME = 1.0f;

    private UIVehicleInventoryPageView? _parent;
    private readonly List<UICachedObject> _cachedObjects = [];
    private readonly List<UserData.VehicleData?> _dataList = [];
    /// <summary>
    /// Element indices of time-limited vehicles, refilled by each Draw; while it is empty, OnFrame
    /// does no work.
    /// </summary>
    private readonly List<int> _countdowns = [];
    /// <summary>
    /// Whole seconds last written per element, so WriteRemain sets the text only when the number
    /// changes.
    /// </summary>
    private readonly long[] _shownSeconds = new long[UIVehicleInventoryPageView.ListPanel.LINE_COUNT];
    private float _elapsedTime;
    private int _rowIndex = -1;

    public int RowIndex => _rowIndex;

    public IReadOnlyList<UserData.VehicleData?> Vehicles => _dataList;

    public IReadOnlyList<UICachedObject> Elements => _cachedObjects;

    public void Initialize(UIVehicleInventoryPageView pageView)
    {
        _parent = pageView;
        InitializeGridCellView();
        _cachedObjects.Clear();
        for (int i = 0; i < elementCellList.Count; i++)
        {
            var element = elementCellList[i];
            if (element.GetComponent<UICommonItemCellView>() is { } common) common.Enabled = false;
            if (element.GetComponentInChildren<UICachedObject>(true) is not { } cached) continue;
            // Each listener needs its own copy: a lambda capturing the for variable would see its
            // final value at tap time.
            int index = i;
            cached.AddOnClickListener(Key.Button, () => OnClickButton(index));
            _cachedObjects.Add(cached);
            element.SetActive(true);
        }
    }

    public void UpdateData(int rowIndex)
    {
        _rowIndex = rowIndex;
        _dataList.Clear();
        _elapsedTime = 0f;
        // Row 2 of five elements asks for vehicles 10 to 14; an index past the list's end gives
        // null, so a last row that is part full ends in empty places.
        for (int i = 0; i < _cachedObjects.Count; i++) _dataList.Add(_parent?.GetData(i + _cachedObjects.Count * rowIndex));
        Draw();
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        if (_rowIndex >= 0) UpdateData(_rowIndex);
    }

    private void Draw()
    {
        _countdowns.Clear();
        for (int i = 0; i < _cachedObjects.Count; i++)
        {
            if (_dataList[i] is { } data) SetData(i, data);
            else SetEmpty(_cachedObjects[i]);
        }
    }

    /// <summary>Draws element <paramref name="index"/> for <paramref name="vehicle"/>.</summary>
    public void SetData(int index, UserData.VehicleData vehicle)
    {
        var element = _cachedObjects[index];
        var state = vehicle.GetState();
        element.SetActive(Key.GradeBg, true);
        element.ActivateOnlyOne(Key.GradeBg, (int)(vehicle.ItemDataTable?.ItemGrade ?? ItemGrade.E));
        element.SetActive(Key.AOOIconType, true);
        element.ActivateOnlyOne(Key.AOOIconType, 1);
        element.SetActive(Key.Empty, false);
        element.SetActive(Key.Focused, false);
        if (vehicle.ItemDataTable is { } item)
        {
            int serial = vehicle.VehicleItemSN;
            UIUtility.LoadIcon(item, sprite =>
            {
                // The icon can arrive after the element is gone or the row shows another vehicle;
                // comparing serials drops such a late sprite.
                if (!EngineObject.Exists(element) || index >= _dataList.Count || _dataList[index]?.VehicleItemSN != serial) return;
                element.SetSprite(Key.Icon, sprite);
                element.SetActive(Key.Icon, sprite is not null);
            });
        }
        else element.SetActive(Key.Icon, false);
        element.SetActive(Key.Title, true);
        element.SetText(Key.Title, vehicle.ItemDataTable is { } row ? Localization.Text(row.Name) : string.Empty);
        bool limited = state == UserData.VehicleData.State.TimeLimit;
        element.SetActive(Key.TimeRoot, limited);
        // No real second count equals this, so WriteRemain does not skip the text when the
        // previous vehicle showed the same number.
        _shownSeconds[index % _shownSeconds.Length] = long.MinValue;
        if (limited)
        {
            // The result of WriteRemain is not needed here: a vehicle already over is still
            // listed, and the next OnFrame tick asks the page to refresh.
            _countdowns.Add(index);
            WriteRemain(index, vehicle);
        }
        element.SetActive(Key.NewMark, FirstDataManager.IsNewData(ItemType.Vehicle, vehicle.ItemDataTable?.SerialNo ?? vehicle.VehicleItemSN) != NewState.Done);
        element.SetActive(Key.CheckMark, ReferenceEquals(_parent?.AppliedData, vehicle) || _parent?.AppliedData?.VehicleItemSN == vehicle.VehicleItemSN);
        element.SetActive(Key.Locked, state == UserData.VehicleData.State.None);
        element.SetActive(Key.Button, true);
        element.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>An empty place: nothing shown and no tap target.</summary>
    public static void SetEmpty(UICachedObject element)
    {
        foreach (var key in EmptyHidden) element.SetActive(key, false);
    }

    /// <summary>
    /// Holds every key SetData switches; a key added there but not here would stay visible when a
    /// used element becomes empty.
    /// </summary>
    private static readonly Key[] EmptyHidden =
        [Key.GradeBg, Key.AOOIconType, Key.Icon, Key.Title, Key.TimeRoot, Key.NewMark, Key.CheckMark, Key.Locked, Key.Button, Key.Empty, Key.Focused];

    /// <summary>Writes the remaining time; false once it is over.</summary>
    private bool WriteRemain(int index, UserData.VehicleData vehicle)
    {
        var remaining = vehicle.VehicleInfo.ExpireDate - ClientClock.ServerUtcNow;
        if (remaining <= TimeSpan.Zero) return false;
        long seconds = (long)remaining.TotalSeconds;
        if (_shownSeconds[index % _shownSeconds.Length] == seconds) return true;
        _shownSeconds[index % _shownSeconds.Length] = seconds;
        Span<char> text = stackalloc char[UIUtility.BriefTimeLength];
        _cachedObjects[index].SetText(Key.TimeText, (ReadOnlySpan<char>)text[..UIUtility.WriteBriefTime(remaining, text)]);
        return true;
    }

    public override void OnFrame()
    {
        if (_countdowns.Count == 0) return;
        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime < UPDATE_TIME) return;
        // Time beyond the second is dropped, which cannot make the countdown drift, as WriteRemain
        // reads ClientClock.ServerUtcNow.
        _elapsedTime = 0f;
        for (int i = 0; i < _countdowns.Count; i++)
        {
            int index = _countdowns[i];
            if (_dataList[index] is not { } vehicle || WriteRemain(index, vehicle)) continue;
            _parent?.RefreshList();
            // Stops here because the refresh can rebind this row, and Draw then clears the
            // _countdowns being walked; one refresh covers all vehicles that ran out.
            return;
        }
    }

    public void OnClickButton(int elementIndex)
    {
        if (elementIndex < _dataList.Count && _dataList[elementIndex] is { } vehicle) _parent?.OnClickVehicleItem(vehicle);
    }
}
