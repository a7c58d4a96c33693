using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Lobby.Garage;

/// <summary>
/// The accessory page's panel: the vehicle's accessory slots (as many as its row gives) above a grid of every
/// accessory, three a row. The player picks a slot, puts an accessory into it or empties it, sees each edit on the car
/// at once, and saves every slot with one request or clears them all. Save and clear-all share one answer code, so
/// while either waits both stay disabled. A saved serial that is no accessory row is read as an empty slot (logged),
/// which makes save available to clear it. Main thread.
/// </summary>
public sealed partial class UIAccessoryPageView : UIDecorationPageView
{
    public const string REQUEST_FAILED_FORMAT = UIDecorationListPageView.REQUEST_FAILED_FORMAT;

    private readonly InventoryPanel _inventory = new();
    private readonly AppliedPanel _applied = new();
    private readonly List<DecorationItem> _items = [];
    private readonly Dictionary<int, ItemDataTable> _allTables = [];
    private Vehicle? _vehicleInfo;
    private UIObjectActivation? _resetActivation;
    private UIObjectActivation? _applyActivation;
    private int _selectAppliedIndex = -1;
    private int[] _appliedAccessories = [];
    private AppliedItem[] _displayAccessories = [];
    private bool _isRequesting;

    public Button? BackButton { get; set; }
    public Button? ResetButton { get; set; }
    public Button? ApplyButton { get; set; }

    /// <summary>The toast after a save.</summary>
    public string ApplyMessage { get; set; } = "적용 되었습니다.";

    /// <summary>The toast after a clear-all (its own key, so the two may read differently).</summary>
    public string ResetMessage { get; set; } = "적용 되었습니다.";

    public InventoryPanel Inventory => _inventory;
    public AppliedPanel Applied => _applied;
    public IReadOnlyList<DecorationItem> Items => _items;
    public int SelectAppliedIndex => _selectAppliedIndex;
    public IReadOnlyList<AppliedItem> DisplayAccessories => _displayAccessories;
    public Vehicle? VehicleInfo => _vehicleInfo;
    public bool IsRequesting => _isRequesting;
    public bool IsResetEnabled => _resetActivation?.IsEnabled ?? false;
    public bool IsApplyEnabled => _applyActivation?.IsEnabled ?? false;

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        BackButton?.OnClick.AddListener(OnClickBack);
        ResetButton?.OnClick.AddListener(OnClickResetButton);
        ApplyButton?.OnClick.AddListener(OnClickApplyButton);
        _resetActivation = ResetButton?.SceneObject.GetComponent<UIObjectActivation>();
        _applyActivation = ApplyButton?.SceneObject.GetComponent<UIObjectActivation>();
        _allTables.Clear();
        if (DataTableManager.Instance.GetDataTableList<ItemDataTable_List>(ItemDataTable_List.NAME) is { } items)
            foreach (var row in items.Rows)
                if (row.ItemType == ItemType.Accessory) _allTables[row.SerialNo] = row;
        _inventory.Initialize(this);
        _applied.Initialize(this);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        _isRequesting = false;
        var data = UserData.Instance.GetCurrentVehicleData();
        _vehicleInfo = data?.VehicleInfo;
        int n = Math.Max(0, data?.VehicleDataTable?.AccSlotCount ?? 0);
        var old = _vehicleInfo?.Accessories ?? [];
        _displayAccessories = new AppliedItem[n];
        _appliedAccessories = new int[n];
        var saved = new int[n];
        for (int i = 0; i < n; i++)
        {
            var slot = new AppliedItem();
            int serial = i < old.Length ? old[i] : 0;
            saved[i] = _appliedAccessories[i] = serial;
            slot.HasItem = serial > 0;
            if (serial > 0 && _allTables.TryGetValue(serial, out var row))
            {
                slot.ItemTable = row;
                slot.DecoTable = Race.Actors.TableLookups.GetItemTypeDataTable<VehicleDecoDataTable>(row);
            }
            _displayAccessories[i] = slot;
        }
        if (_vehicleInfo is not null) _vehicleInfo.Accessories = saved;
        _selectAppliedIndex = n > 0 ? 0 : -1;
        SetSelectDecorationSN(n > 0 ? _displayAccessories[0].SerialNo : 0);
        BuildItems();
        _inventory.Reload();
        _applied.Rebuild();
        RefreshButtons();
    }

    /// <summary>Every accessory with its decoration row: usable when basic or held, an unheld invisible one left out, the rest locked.</summary>
    public void BuildItems()
    {
        _items.Clear();
        var owned = UserData.Instance.Inventory.GetDecoList().ToHashSet();
        foreach (var row in _allTables.Values)
        {
            if (Race.Actors.TableLookups.GetItemTypeDataTable<VehicleDecoDataTable>(row) is not { } deco) continue;
            bool has = deco.UnlockType == UnlockType.Basic || owned.Contains(row.SerialNo);
            if (!has && deco.UnlockType == UnlockType.Unvisible) continue;
            _items.Add(new DecorationItem
            {
                DecoTable = deco, ItemTable = row, HasItem = has,
                IsNewItem = FirstDataManager.IsNewData(row.ItemType, row.SerialNo) != NewState.Done,
            });
        }
        _items.Sort(UIDecorationListPageView.Compare);
    }

    /// <summary>The grid entry at <paramref name="index"/>; none past the end.</summary>
    public DecorationItem? GetData(int index) => index >= 0 && index < _items.Count ? _items[index] : null;

    /// <summary>The edited slot <paramref name="index"/>.</summary>
    public AppliedItem GetDisplayData(int index) => index >= 0 && index < _displayAccessories.Length ? _displayAccessories[index] : new AppliedItem();

    /// <summary>Puts <paramref name="serial"/> (0: none) into slot <paramref name="index"/> and shows it on the car.</summary>
    public void SetAccessory(int index, int serial)
    {
        if (index < 0 || index >= _displayAccessories.Length || _displayAccessories[index].SerialNo == serial) return;
        var slot = _displayAccessories[index];
        if (serial != 0 && _items.Find(i => i.SerialNo == serial) is { } item)
        {
            slot.HasItem = item.HasItem;
            slot.DecoTable = item.DecoTable;
            slot.ItemTable = item.ItemTable;
        }
        else
        {
            slot.HasItem = false;
            slot.DecoTable = null;
            slot.ItemTable = null;
        }
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleAccessory, index, slot.SerialNo);
    }

    /// <summary>A grid pick goes into the selected slot; a locked one shows how to unlock it (previewed, never saved).</summary>
    public override void OnClickDecorationItem(DecorationItem item)
    {
        if (item.SerialNo == SelectDecorationSN) return;
        SetSelectDecorationSN(item.SerialNo);
        SetAccessory(_selectAppliedIndex, item.SerialNo);
        RefreshAll();
        if (!item.HasItem)
            UIPopupWrapper.ShowToastPopup(Localization.Text(item.DecoTable?.UnlockMessage ?? string.Empty), ToastMessagePopupType.Notice, 0f, true);
    }

    /// <summary>A slot pick: the first pick takes the grid's choice into it, later picks show the slot's accessory in the grid.</summary>
    public void OnClickAppliedItem(int index)
    {
        if (index == _selectAppliedIndex || index < 0 || index >= _displayAccessories.Length) return;
        int serial;
        if (_selectAppliedIndex < 0) serial = SelectDecorationSN;
        else
        {
            serial = _displayAccessories[index].SerialNo;
            SetSelectDecorationSN(serial);
        }
        _selectAppliedIndex = index;
        if (serial > 0) SetAccessory(index, serial);
        RefreshAll();
    }

    /// <summary>Empties the selected slot.</summary>
    public void OnClickDeleteItem()
    {
        SetSelectDecorationSN(0);
        SetAccessory(_selectAppliedIndex, 0);
        RefreshAll();
    }

    private void RefreshAll()
    {
        _inventory.Refresh();
        _applied.Refresh();
        RefreshButtons();
    }

    /// <summary>The slots differ from the saved ones.</summary>
    public bool IsChanged()
    {
        var saved = _vehicleInfo?.Accessories ?? [];
        for (int i = 0; i < _displayAccessories.Length; i++)
            if (_displayAccessories[i].SerialNo != (i < saved.Length ? saved[i] : 0)) return true;
        return false;
    }

    /// <summary>Save: changed and nothing locked in a slot; clear-all: something saved; neither while a request waits.</summary>
    public void RefreshButtons()
    {
        bool locked = Array.Exists(_displayAccessories, s => s.SerialNo != 0 && !s.HasItem);
        _applyActivation?.OnEnabledObject(!_isRequesting && IsChanged() && !locked);
        _resetActivation?.OnEnabledObject(!_isRequesting && Array.Exists(_vehicleInfo?.Accessories ?? [], a => a > 0));
    }

    public void OnClickApplyButton()
    {
        if (_applyActivation is not { IsEnabled: true } || _vehicleInfo is not { } vehicle) return;
        for (int i = 0; i < _displayAccessories.Length; i++) _appliedAccessories[i] = _displayAccessories[i].SerialNo;
        Send(vehicle, (int[])_appliedAccessories.Clone(), ReceiveSuccessApply, ReceiveFailure);
    }

    /// <summary>Clears every slot at once (no question) and asks the server to store no accessory.</summary>
    public void OnClickResetButton()
    {
        if (_resetActivation is not { IsEnabled: true } || _vehicleInfo is not { } vehicle) return;
        for (int i = 0; i < _displayAccessories.Length; i++)
        {
            _appliedAccessories[i] = 0;
            _displayAccessories[i] = new AppliedItem();
        }
        int[] sent = new int[_displayAccessories.Length];
        Send(vehicle, sent, _ => ReceiveSuccessReset(sent), ReceiveFailure);
    }

    private void Send(Vehicle vehicle, int[] slots, OnResponseParamCall success, OnResponseParamCall failure)
    {
        _isRequesting = true;
        RefreshAll();
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_UPDATE_VEHICLE_ACC, success, failure);
        ClientRequest.Send(new RequestUpdateVehicleAcc { VehicleItemSN = vehicle.SerialNo, AccessorySNs = slots }, false);
    }

    private void ReceiveSuccessApply(object? answer)
    {
        _isRequesting = false;
        if (_vehicleInfo is { } vehicle) vehicle.Accessories = (int[])_appliedAccessories.Clone();
        if (!EngineObject.Exists(this)) return;
        RefreshAll();
        UIPopupWrapper.ShowToastPopup(Localization.Text(ApplyMessage), ToastMessagePopupType.Notice, 0f, true);
    }

    private void ReceiveSuccessReset(int[] sent)
    {
        _isRequesting = false;
        if (_vehicleInfo is { } vehicle) vehicle.Accessories = (int[])sent.Clone();
        if (!EngineObject.Exists(this)) return;
        RefreshAll();
        UIPopupWrapper.ShowToastPopup(Localization.Text(ResetMessage), ToastMessagePopupType.Notice, 0f, true);
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleAccessories, sent);
    }

    private void ReceiveFailure(object? code)
    {
        _isRequesting = false;
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, REQUEST_FAILED_FORMAT, code));
        if (EngineObject.Exists(this)) RefreshAll();
    }
}
