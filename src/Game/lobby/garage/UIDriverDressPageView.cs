using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.UI;
using CostumeItem = Game.Lobby.Garage.UIDriverPageView.CostumeItem;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Lobby.Garage;

/// <summary>
/// What the costume and face pages share: three categories in tabs, each the selected driver's costume rows of its
/// types in a grid of three a row; the picks of this visit gathered in a change set (one per costume type) and each
/// announced to the 3D lobby; apply sends the set with one request (its success a toast, a refusal nothing); back drops
/// unapplied picks on the model. The views read and record no worn costumes: the equipped slots show this visit's
/// change set. Reset, after its question, drops the change set without a request. The dressing events name the face
/// page on both pages. The driver shows through the render texture, as on the driver page. Main thread.
/// </summary>
public abstract class UIDriverDressPageView : UIRenderTextureBasePageView, IRecyclingListSource, ISelectedCostume
{
    public const int LINE_COUNT = 3;
    public const string FORCE_IDLE_TRIGGER = "ForceChangeLobbyIdle";

    private readonly List<UIDriverCostumeCellView> _cellViewList = [];
    private readonly Dictionary<int, List<CostumeItem>> _dictInventory = [];
    private readonly List<int> _equipedCostumeList = [];
    private UIObjectActivation? _applyActivation;
    private int _selectedMenu;
    private int _selectedCostumeSN;
    private float _cellHeight;
    private bool _isModified;

    public Button? BackButton { get; set; }
    public Button? ResetButton { get; set; }
    public Button? ApplyButton { get; set; }
    public UIEquipedCostumeButton[] EquipedButtons { get; set; } = [];
    public Button[] TabButtons { get; set; } = [];
    public RecyclingScrollList? Scroller { get; set; }
    public UIDriverCostumeCellView? CellView { get; set; }
    public int MinCellRow { get; set; } = 1;
    public string ResetMsgKey { get; set; } = "초기화 시키겠습니까?";
    public string ApplyMsgKey { get; set; } = "적용 되었습니다.";

    /// <summary>The category shown (its number is its tab's and its equipped slot's index).</summary>
    public int SelectedMenu => _selectedMenu;

    public bool IsModified => _isModified;

    public bool IsApplyEnabled => _applyActivation?.IsEnabled ?? false;

    /// <summary>The picks of this visit, at most one per costume type.</summary>
    public IReadOnlyList<int> EquipedCostumeList => _equipedCostumeList;

    /// <summary>The hair colour preset sent with the change set (the costume page never changes it from 0).</summary>
    public int SelectHairPreset { get; protected set; }

    public IReadOnlyList<UIDriverCostumeCellView> CellViews => _cellViewList;

    /// <summary>The costume types of the categories, by category number.</summary>
    public abstract CostumeType[] Categories { get; }

    /// <summary>A pick of an already picked costume of this type takes it off (glasses and masks on the face page).</summary>
    protected virtual bool TakesOff(CostumeType type) => false;

    /// <summary>The category of a costume type; -1 for a type this page does not list.</summary>
    public int CategoryOf(CostumeType type) => Array.IndexOf(Categories, type);

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        BackButton?.OnClick.AddListener(OnClickBack);
        ResetButton?.OnClick.AddListener(OnClickReset);
        ApplyButton?.OnClick.AddListener(OnClickApply);
        _applyActivation = ApplyButton?.SceneObject.GetComponent<UIObjectActivation>();
        for (int i = 0; i < TabButtons.Length; i++)
        {
            int menu = i;
            TabButtons[i].OnClick.AddListener(() => ChangeMenu(menu));
        }
        for (int i = 0; i < EquipedButtons.Length; i++)
        {
            int menu = i;
            EquipedButtons[i].button?.OnClick.AddListener(() => ChangeMenu(menu));
        }
        InitializeExtra();
        _cellHeight = CellView?.SceneObject.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
        if (Scroller is { } scroller)
        {
            scroller.Source = this;
            scroller.NewCellCallback = InstantiateCellViewCallBack;
        }
    }

    /// <summary>The face page's colour chips, set up before the grid.</summary>
    protected virtual void InitializeExtra() { }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        InitInventory();
        SetModified(false);
        _selectedMenu = 2;
        ChangeMenu(0);
        _equipedCostumeList.Clear();
        ResetEquipedIcons();
    }

    /// <summary>The selected driver's listed rows by category, in the table's order (an invisible one never).</summary>
    public void InitInventory()
    {
        _dictInventory.Clear();
        int driver = UserData.Instance.UserInfo.SelectedDriverItemSN;
        if (DataTableManager.Instance.GetDataTableList<DriverCostumeDataTable_List>(DriverCostumeDataTable_List.NAME) is not { } rows) return;
        foreach (var row in rows.Rows)
        {
            if (row.UnlockType == UnlockType.Unvisible || row.ApplyDriverID != driver) continue;
            int category = CategoryOf(row.CostumeType);
            if (category < 0) continue;
            if (!_dictInventory.TryGetValue(category, out var list)) _dictInventory[category] = list = [];
            list.Add(new CostumeItem { Table = row, HasItem = true, IsNewItem = false });
        }
    }

    /// <summary>The entries of category <paramref name="menu"/>.</summary>
    public IReadOnlyList<CostumeItem> ItemsOf(int menu) => _dictInventory.TryGetValue(menu, out var list) ? list : [];

    public void SetModified(bool isModified)
    {
        _isModified = isModified;
        _applyActivation?.OnEnabledObject(isModified);
    }

    public void ChangeMenu(int menu)
    {
        if (menu == _selectedMenu || menu < 0 || menu >= Categories.Length) return;
        SelectedMenuActivation(menu);
        _selectedMenu = menu;
        OnMenuChanged(menu);
        Scroller?.ReloadData();
    }

    /// <summary>The face page shows its colour chips for hair only.</summary>
    protected virtual void OnMenuChanged(int menu) { }

    public void SelectedMenuActivation(int index)
    {
        for (int i = 0; i < EquipedButtons.Length; i++) EquipedButtons[i].OnSelected(i == index);
        foreach (var tab in TabButtons) tab.SceneObject.GetComponent<UIObjectActivation>()?.OnSelectedObject(false);
        if (index >= 0 && index < TabButtons.Length) TabButtons[index].SceneObject.GetComponent<UIObjectActivation>()?.OnSelectedObject(true);
    }

    /// <summary>Every slot back to its default icon, then the change set's pictures.</summary>
    public void ResetEquipedIcons()
    {
        foreach (var button in EquipedButtons) button.Unequiped();
        foreach (var serial in _equipedCostumeList) SetEquipedIcon(serial);
    }

    public void SetEquipedIcon(int sn)
    {
        if (DataTableManager.Instance.GetDataTableOrNull<DriverCostumeDataTable>(sn) is not { } row) return;
        int category = CategoryOf(row.CostumeType);
        if (category >= 0 && category < EquipedButtons.Length) EquipedButtons[category].SetEquipedIcon(row.CostumeType, row.Icon);
    }

    /// <summary>The pick replaces the earlier pick of the same type (0 only removes it).</summary>
    public void SetEquipedItem(CostumeType type, int sn)
    {
        int at = _equipedCostumeList.FindIndex(s => s != 0 && DataTableManager.Instance.GetDataTableOrNull<DriverCostumeDataTable>(s)?.CostumeType == type);
        if (at >= 0) _equipedCostumeList.RemoveAt(at);
        if (sn != 0) _equipedCostumeList.Add(sn);
    }

    /// <summary>The serial of the last picked costume (0 after taking one off): its cell is marked.</summary>
    public int SelectedCostumeSN() => _selectedCostumeSN;

    public void OnClickCostume(CostumeItem item)
    {
        if (item.Table is not { } row) return;
        if (TakesOff(row.CostumeType))
        {
            if (_equipedCostumeList.Contains(row.SerialNo))
            {
                SetModified(true);
                _equipedCostumeList.Remove(row.SerialNo);
                _selectedCostumeSN = 0;
                Scroller?.RefreshActiveCellViews();
                LobbyNotify.SendNotify(LobbyEvent.EventType.DriverChangeCostume, LobbyPageType.DriverFace, row.CostumeType, 0, 0);
                return;
            }
        }
        else if (row.SerialNo == _selectedCostumeSN) return;
        SetModified(true);
        _selectedCostumeSN = row.SerialNo;
        Scroller?.RefreshActiveCellViews();
        SetEquipedItem(row.CostumeType, row.SerialNo);
        LobbyNotify.SendNotify(LobbyEvent.EventType.DriverChangeCostume, LobbyPageType.DriverFace, row.CostumeType, _selectedCostumeSN, SelectHairPreset);
    }

    public void OnClickApply()
    {
        if (_applyActivation is { IsEnabled: false } || !_isModified) return;
        SetModified(false);
        RequestApply();
    }

    /// <summary>Sends the change set; a refused answer has no callback, so it shows nothing and undoes nothing.</summary>
    public void RequestApply()
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_CHANGE_DRIVER_COSTUMES, ResponseSuccessApply, null);
        UserData.Instance.ChangeCostume(UserData.Instance.UserInfo.SelectedDriverItemSN, _equipedCostumeList, SelectHairPreset, true);
        ResetEquipedIcons();
        Scroller?.RefreshActiveCellViews();
    }

    public void ResponseSuccessApply(object? _) =>
        UIPopupWrapper.ShowToastPopup(Localization.Text(ApplyMsgKey), ToastMessagePopupType.Notice, 0f, true);

    public override void OnClickBack()
    {
        if (IsBackBlocked) return;
        if (_isModified) LobbyNotify.SendNotify(LobbyEvent.EventType.DriverResetCostume, LobbyPageType.DriverFace);
        LobbyNotify.SendNotify(LobbyEvent.EventType.DriverAnimation, LobbyPageType.DriverFace, FORCE_IDLE_TRIGGER);
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePageToPrev);
    }

    public void OnClickReset() => UIPopupWrapper.ShowMessagePopup(Localization.Text(ResetMsgKey), RequestReset, null);

    /// <summary>Drops this visit's picks: the change set emptied, the model's previews dropped, apply disabled. Nothing is sent.</summary>
    public virtual void RequestReset()
    {
        _equipedCostumeList.Clear();
        _selectedCostumeSN = 0;
        LobbyNotify.SendNotify(LobbyEvent.EventType.DriverResetCostume, LobbyPageType.DriverFace);
        SetModified(false);
        ResetEquipedIcons();
        Scroller?.RefreshActiveCellViews();
    }

    // ---- the grid ------------------------------------------------------------------------------------------------

    /// <summary>Rows of three, at least the least row count; a count that is a multiple of three ends in an empty row.</summary>
    public int GetNumberOfCells(RecyclingScrollList list) => Math.Max(MinCellRow, ItemsOf(_selectedMenu).Count / LINE_COUNT + 1);

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _cellHeight;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UIDriverCostumeCellView)list.GetCellView(CellView!);
        InstantiateCellViewCallBack(cell);
        var items = ItemsOf(_selectedMenu);
        int first = dataIndex * LINE_COUNT;
        CostumeItem? At(int i) => i < items.Count ? items[i] : null;
        cell.UpdateData(At(first), At(first + 1), At(first + 2));
        return cell;
    }

    public void InstantiateCellViewCallBack(RecyclingCellView cell)
    {
        if (cell is not UIDriverCostumeCellView row || _cellViewList.Contains(row)) return;
        _cellViewList.Add(row);
        row.Initialize(this);
    }
}
