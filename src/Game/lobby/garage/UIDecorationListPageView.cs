using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Sound;
using Game.UI;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Lobby.Garage;

/// <summary>
/// The family of one-decoration pages (flag balloon, number plate, wrapping): the decorations of one item type in a
/// horizontal list (available first, then grade, display order and serial; the empty entry first where the kind has
/// one), a chosen one previewed on the car, and apply and reset that equip it, or the kind's nothing-equipped value,
/// with one request. Apply and reset share one answer code, so while either waits for its answer both stay disabled.
/// The derived views only give the values in which the pages differ. Main thread.
/// </summary>
public abstract class UIDecorationListPageView : UIDecorationPageView
{
    public const string REQUEST_FAILED_FORMAT = "Request failed : {0}";

    private readonly ListPanel _listPanel = new();
    private readonly List<DecorationItem> _items = [];
    private UIObjectActivation? _resetActivation;
    private UIObjectActivation? _applyActivation;
    private Vehicle? _vehicleInfo;
    private int _equipSN;
    private bool _isRequesting;
    /// <summary>The serial the request in flight asked for: the player may pick another entry before its answer comes.</summary>
    private int _requestedSN;

    public Button? BackButton { get; set; }
    public Button? ResetButton { get; set; }
    public Button? ApplyButton { get; set; }

    public ListPanel List => _listPanel;

    /// <summary>The entries listed, in display order.</summary>
    public IReadOnlyList<DecorationItem> Items => _items;

    /// <summary>The serial of the decoration the vehicle carries (the kind's nothing-equipped value when none).</summary>
    public int EquipSN => _equipSN;

    /// <summary>The record of the vehicle the page dresses (taken on entering).</summary>
    public Vehicle? VehicleInfo => _vehicleInfo;

    /// <summary>True while an apply or reset waits for its answer.</summary>
    public bool IsRequesting => _isRequesting;

    public bool IsResetEnabled => _resetActivation?.IsEnabled ?? false;

    public bool IsApplyEnabled => _applyActivation?.IsEnabled ?? false;

    // ---- the table of differences ----------------------------------------------------------------------------

    /// <summary>The item type listed and sent.</summary>
    public abstract ItemType DecoItemType { get; }

    /// <summary>The lobby event that previews a serial on the car.</summary>
    protected abstract LobbyEvent.EventType PreviewEvent { get; }

    /// <summary>The analytics event of entering the page.</summary>
    protected abstract EventFunnelType EnterFunnel { get; }

    /// <summary>The list leads with the entry that stands for no decoration.</summary>
    protected abstract bool HasEmptyEntry { get; }

    /// <summary>The value that means nothing equipped; also what a reset sends.</summary>
    public abstract int ResetValue { get; }

    /// <summary>The toast key after a successful apply.</summary>
    public abstract string ApplyMessage { get; }

    /// <summary>The toast key after a successful reset.</summary>
    public virtual string ResetMessage => ApplyMessage;

    /// <summary>The vehicle's stored serial of the kind.</summary>
    protected abstract int Stored(Vehicle vehicle);

    protected abstract void Store(Vehicle vehicle, int serial);

    /// <summary>The equipped serial as the page sees it (the stored one; the plate page reads a missing plate as the default).</summary>
    protected virtual int EquippedOf(Vehicle vehicle) => Stored(vehicle);

    /// <summary>Reset is possible for this equipped serial.</summary>
    protected virtual bool CanReset(int equipSN) => equipSN != ResetValue;

    /// <summary>Whether a decoration row belongs in this vehicle's list (the wrapping page keeps only the vehicle's own).</summary>
    protected virtual bool Fits(VehicleDecoDataTable deco) => true;

    /// <summary>The page object's change operation (the lobby world's own car is rebuilt).</summary>
    protected abstract void NotifyPageChanged();

    // ---- page view -------------------------------------------------------------------------------------------

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        BackButton?.OnClick.AddListener(OnClickBack);
        ResetButton?.OnClick.AddListener(OnClickResetButton);
        ApplyButton?.OnClick.AddListener(OnClickApplyButton);
        _resetActivation = ResetButton?.SceneObject.GetComponent<UIObjectActivation>();
        _applyActivation = ApplyButton?.SceneObject.GetComponent<UIObjectActivation>();
        _listPanel.Initialize(this);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EnterFunnel);
        _vehicleInfo = UserData.Instance.GetCurrentVehicleData()?.VehicleInfo;
        _equipSN = _vehicleInfo is null ? ResetValue : EquippedOf(_vehicleInfo);
        SetSelectDecorationSN(_equipSN);
        _listPanel.ReloadList(true);
        RefreshButtons();
    }

    public override bool IsEquip(int serialNo) => serialNo == _equipSN;

    public override bool IsSelected(int serialNo) => serialNo == SelectDecorationSN;

    /// <summary>The entry at <paramref name="index"/>; none past the end.</summary>
    public DecorationItem? GetData(int index) => index >= 0 && index < _items.Count ? _items[index] : null;

    /// <summary>A pick: selects and previews it; a locked one also shows how to unlock it (it may be previewed, not applied).</summary>
    public override void OnClickDecorationItem(DecorationItem item)
    {
        if (item.SerialNo == SelectDecorationSN) return;
        SetSelectDecoration(item);
        _listPanel.RefreshList();
        RefreshButtons();
        LobbyNotify.SendNotify(PreviewEvent, SelectDecorationSN);
        if (!item.HasItem)
            UIPopupWrapper.ShowToastPopup(Localization.Text(item.DecoTable?.UnlockMessage ?? string.Empty), ToastMessagePopupType.Notice, 0f, true);
    }

    /// <summary>Reset while something is equipped; apply for an available pick other than the equipped one; neither while a request waits.</summary>
    public void RefreshButtons()
    {
        _resetActivation?.OnEnabledObject(!_isRequesting && CanReset(_equipSN));
        _applyActivation?.OnEnabledObject(!_isRequesting && SelectDecorationSN != _equipSN && SelectDecoration is { HasItem: true });
    }

    public void OnClickResetButton()
    {
        if (_resetActivation is not { IsEnabled: true } || _vehicleInfo is null) return;
        RequestReset();
    }

    public void OnClickApplyButton()
    {
        if (_applyActivation is not { IsEnabled: true } || _vehicleInfo is null) return;
        RequestApply();
    }

    /// <summary>
    /// The player's record of the page's vehicle as it stands now: a push of the lobby since the page was entered may
    /// have replaced the record the page read, and an answer stored in the old one would be lost.
    /// </summary>
    private Vehicle? CurrentRecord()
    {
        if (_vehicleInfo is not { } read) return null;
        if (UserData.Instance.UserInfo?.Vehicles is { } vehicles && vehicles.TryGetValue(read.SerialNo, out var now) && now is not null) _vehicleInfo = now;
        return _vehicleInfo;
    }

    public void RequestReset() => Send(ResetValue, ReceiveSuccessReset, ReceiveFailureReset);

    public void RequestApply() => Send(SelectDecorationSN, ReceiveSuccessApply, ReceiveFailureApply);

    private void Send(int decoSN, OnResponseParamCall success, OnResponseParamCall failure)
    {
        if (_vehicleInfo is not { } vehicle) return;
        _isRequesting = true;
        _requestedSN = decoSN;
        RefreshButtons();
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_CHANGE_VEHICLE_DECO, success, failure);
        ClientRequest.Send(new RequestChangeVehicleDeco { VehicleItemSN = vehicle.SerialNo, ItemType = DecoItemType, DecoItemSN = decoSN }, false);
    }

    public void ReceiveSuccessReset(object? answer)
    {
        _isRequesting = false;
        _equipSN = ResetValue;
        SetSelectDecorationSN(ResetValue);
        if (CurrentRecord() is { } vehicle) Store(vehicle, ResetValue);
        if (!EngineObject.Exists(this)) return;
        _listPanel.ReloadList(true);
        RefreshButtons();
        LobbyNotify.SendNotify(PreviewEvent, ResetValue);
        UIPopupWrapper.ShowToastPopup(Localization.Text(ResetMessage), ToastMessagePopupType.Notice, 0f, true);
        NotifyPageChanged();
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleAnimation, PageType, SELECT_ANIM_NAME);
    }

    public void ReceiveSuccessApply(object? answer)
    {
        _isRequesting = false;
        _equipSN = _requestedSN;
        if (CurrentRecord() is { } vehicle) Store(vehicle, _equipSN);
        if (!EngineObject.Exists(this)) return;
        _listPanel.RefreshList();
        RefreshButtons();
        UIPopupWrapper.ShowToastPopup(Localization.Text(ApplyMessage), ToastMessagePopupType.Notice, 0f, true);
        GameManager.GetInstance?.Vibration?.Play(VibrationPatternType.ShortEffect);
        NotifyPageChanged();
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleAnimation, PageType, SELECT_ANIM_NAME);
    }

    public void ReceiveFailureReset(object? code) => Failed(code);

    public void ReceiveFailureApply(object? code) => Failed(code);

    private void Failed(object? code)
    {
        _isRequesting = false;
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, REQUEST_FAILED_FORMAT, code));
        if (!EngineObject.Exists(this)) return;
        _listPanel.RefreshList();
        RefreshButtons();
    }

    /// <summary>Rebuilds the entries from the table, the inventory and the new marks, in display order.</summary>
    public void BuildItems(IEnumerable<ItemDataTable> rows)
    {
        _items.Clear();
        if (HasEmptyEntry) _items.Add(new DecorationItem { HasItem = true });
        var owned = UserData.Instance.Inventory.GetDecoList().ToHashSet();
        foreach (var row in rows)
        {
            if (Race.Actors.TableLookups.GetItemTypeDataTable<VehicleDecoDataTable>(row) is not { } deco || !Fits(deco)) continue;
            bool has = deco.UnlockType == UnlockType.Basic || owned.Contains(row.SerialNo);
            if (!has && deco.UnlockType == UnlockType.Unvisible) continue;
            _items.Add(new DecorationItem
            {
                DecoTable = deco, ItemTable = row, HasItem = has,
                IsNewItem = FirstDataManager.IsNewData(row.ItemType, row.SerialNo) != NewState.Done,
            });
        }
        _items.Sort(Compare);
    }

    /// <summary>Available first, the empty entry leading them, then grade, display order and serial.</summary>
    public static int Compare(DecorationItem a, DecorationItem b)
    {
        if (a.HasItem != b.HasItem) return a.HasItem ? -1 : 1;
        if (a.IsFilled != b.IsFilled) return a.IsFilled ? 1 : -1;
        if (!a.IsFilled) return 0;
        int grade = a.ItemTable!.ItemGrade.CompareTo(b.ItemTable!.ItemGrade);
        if (grade != 0) return grade;
        int order = a.DecoTable!.DisplayOrder.CompareTo(b.DecoTable!.DisplayOrder);
        return order != 0 ? order : a.SerialNo.CompareTo(b.SerialNo);
    }

    /// <summary>The decoration list: the selected entry's cell enlarged, each click routed to the view.</summary>
    public sealed class ListPanel : CommonItemListPanel<DecorationItem>
    {
        private UIDecorationListPageView? _parent;
        private readonly SortedDictionary<int, ItemDataTable> _allTables = [];

        protected override IReadOnlyList<DecorationItem> Entries => _parent?._items ?? [];

        protected override IScrollSelection? Owner => _parent;

        /// <summary>Every item row of the view's type, by serial (taken once, at initialisation).</summary>
        public IReadOnlyDictionary<int, ItemDataTable> AllTables => _allTables;

        protected override int SerialOf(DecorationItem entry) => entry.SerialNo;

        protected override void Bind(UICommonItemCellView cell, DecorationItem entry) => cell.UpdateData(entry);

        public void Initialize(UIDecorationListPageView view)
        {
            _parent = view;
            InitializeList();
            _allTables.Clear();
            if (DataTableManager.Instance.GetDataTableList<ItemDataTable_List>(ItemDataTable_List.NAME) is { } items)
                foreach (var row in items.Rows)
                    if (row.ItemType == view.DecoItemType) _allTables[row.SerialNo] = row;
        }

        /// <summary>Rebuilds the entries and lists them again from the start.</summary>
        public void ReloadList(bool scrollPosZero)
        {
            _parent?.BuildItems(_allTables.Values);
            if (Scroller is { } scroller)
            {
                if (scrollPosZero) scroller.ReloadData();
                else scroller.ReloadData(scroller.ScrollPosition);
            }
        }

        public override void OnClickItem(UICommonItemCellView selectedItem)
        {
            if (_parent is { } parent && selectedItem is not null)
            {
                int serial = selectedItem.SerialNo;
                var entry = parent._items.Find(i => i.SerialNo == serial);
                if (entry is not null) parent.OnClickDecorationItem(entry);
            }
            UISound.Play(UIType.SelectChar);
        }
    }
}
