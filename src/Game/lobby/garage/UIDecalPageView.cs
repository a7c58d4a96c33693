using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Hud;
using Game.Race.Presentation;
using Game.UI;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Lobby.Garage;

/// <summary>
/// The decal page's panel over the car's render texture: the decal catalogue, the row of decals stuck on the car (at
/// most 10) and the placement frame with its handles, mirror, delete and size controls.
/// A picked decal is previewed where the frame's aim ray meets the car body while the player orbits the camera; saving
/// upserts it at its index, and single or all decals can be deleted. Only one request runs at a time: the save, the
/// deletes, the list and the slots stay locked until its answer, and each answer applies to the vehicle, index and rows
/// captured when it was sent. The painting itself is the decal painter's. Main thread.
/// </summary>
public sealed partial class UIDecalPageView : UIDecorationPageView
{
    public const string DECAL_SPRITE_FOLDER = DecalManager.DECAL_TEXTURE_PATH;
    public const string FAILED_LOG_FORMAT = "Request failed : {0}";

    /// <summary>The handle kinds, which also tell the page whether a drag on the 3D view belongs to a handle.</summary>
    public enum ControlMode { None = 0, Rotation = 1, Movement = 2, Scaling = 3, Max = 4 }

    private readonly ControlPanel _control = new();
    private readonly AppliedPanel _applied = new();
    private readonly ListPanel _listPanel = new();
    private string _deleteMessage = "선택한 데칼을 삭제 하시겠습니까?";
    private string _fullMessage1 = "더 이상 데칼을 부착할 수 없습니다.";
    private string _resetMessage = "부착된 데칼을 모두 삭제 하시겠습니까?";
    private string _applyMessage = "데칼이 부착되었습니다.";
    private DecorationItem? _selectDecalItem;
    private int _selectAppliedIdx = -1;
    private AppliedItem? _selectAppliedItem;
    private Vehicle? _vehicleInfo;
    private readonly Dictionary<int, ItemDataTable> _allDecalTables = [];
    private readonly List<AppliedItem> _appliedItemDatas = [];
    private Shell.Lobby3DController? _3dController;
    private UIObjectActivation? _resetActivation, _applyActivation;
    private VehicleDecal? _requestingData;
    private readonly List<DecorationItem> _listItems = [];
    private int _pendingAnswer;

    /// <summary>One decal stuck on the vehicle, with its rows.</summary>
    public sealed class AppliedItem
    {
        public VehicleDecal? Decal { get; set; }
        public VehicleDecoDataTable? DecoTable { get; set; }
        public ItemDataTable? ItemTable { get; set; }
    }

    public Button? BackButton { get; set; }
    public Button? ResetButton { get; set; }
    public Button? ApplyButton { get; set; }

    public new UIDecalPage? Page => base.Page as UIDecalPage;
    public ControlPanel Control => _control;
    public AppliedPanel Applied => _applied;
    public ListPanel List => _listPanel;
    public int SelectAppliedIndex => _selectAppliedIdx;
    public AppliedItem? SelectAppliedItem => _selectAppliedItem;
    public DecorationItem? SelectDecalItem => _selectDecalItem;
    public ControlMode Mode => _control.Mode;
    public Vehicle? VehicleInfo => _vehicleInfo;
    public IReadOnlyList<DecorationItem> ListItems => _listItems;
    public IReadOnlyList<AppliedItem> AppliedItems => _appliedItemDatas;
    public VehicleDecal? RequestingData => _requestingData;

    /// <summary>The answer code a sent request waits for; 0 while none is pending (the page's controls are locked meanwhile).</summary>
    public int PendingAnswer => _pendingAnswer;

    /// <summary>The 3D controller of the lobby HUD (the scene's, unless set).</summary>
    public Shell.Lobby3DController? Controller3D
    {
        get => _3dController is { } c && EngineObject.Exists(c) ? c : (_3dController = (GameManager.SceneHud as Shell.HUDLobby)?.Lobby3DController);
        set => _3dController = value;
    }

    /// <summary>The camera the aim ray is cast through: the current 3D area's, unless set.</summary>
    public Camera? Camera3D
    {
        get
        {
            if (_camera is { } set && EngineObject.Exists(set)) return set;
            try
            {
                return Controller3D?.Cam;
            }
            catch (InvalidOperationException)
            {
                return null; // no area model yet
            }
        }
        set => _camera = value;
    }

    private Camera? _camera;

    /// <summary>The canvas the view is drawn on.</summary>
    public Canvas? UiCanvas => SceneObject.GetComponent<RectTransform>()?.Canvas;

    public string DeleteMessage { get => _deleteMessage; set => _deleteMessage = value; }
    public string FullMessage { get => _fullMessage1; set => _fullMessage1 = value; }
    public string ResetMessage { get => _resetMessage; set => _resetMessage = value; }
    public string ApplyMessage { get => _applyMessage; set => _applyMessage = value; }

    /// <summary>True when every applied slot holds a decal (ten).</summary>
    public bool IsFulling => _appliedItemDatas.Count >= AppliedPanel.TOTAL_CELL_COUNT;

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _control.Initialize(this);
        _applied.Initialize(this);
        _listPanel.Initialize(this);
        BackButton?.OnClick.AddListener(OnClickBack);
        ResetButton?.OnClick.AddListener(OnClickResetButton);
        ApplyButton?.OnClick.AddListener(OnClickApplyButton);
        _resetActivation = ResetButton?.SceneObject.GetComponent<UIObjectActivation>();
        _applyActivation = ApplyButton?.SceneObject.GetComponent<UIObjectActivation>();
        _allDecalTables.Clear();
        if (DataTableManager.Instance.GetDataTableList<ItemDataTable_List>(ItemDataTable_List.NAME) is { } items)
            foreach (var row in items.Rows)
                if (row.ItemType == ItemType.Decal) _allDecalTables[row.SerialNo] = row;
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.VehicleDecorating_Decal_Enter);
        _vehicleInfo = UserData.Instance.GetCurrentVehicleData()?.VehicleInfo;
        _pendingAnswer = 0;
        _requestingData = null;
        ClearSelection();
        _control.Enter();
        _applied.Enter();
        _listPanel.ReloadList(true);
        RefreshMainUI();
        if (BodyModel() is { } body) DecalManager.Instance.SetDecalTagetAwaitComplete(true, body).Forget();
    }

    public override void Exit()
    {
        base.Exit();
        var manager = DecalManager.Instance;
        bool hadPreview = manager.CurDecal is not null;
        _control.Exit();
        _applied.Exit();
        if (hadPreview && _vehicleInfo is { Decals.Count: > 0 } vehicle)
        {
            // The unsaved preview must not be baked: the saved decals are painted again first.
            manager.SetDecals([.. vehicle.Decals], () =>
            {
                manager.CommitDecal();
                manager.FinishDecal();
                manager.ClearTarget();
            }, -1).Forget();
        }
        else
        {
            manager.CommitDecal();
            manager.FinishDecal();
            manager.ClearTarget();
        }
    }

    public override void OnFrame() => _control.Update();

    /// <summary>The body model of the lobby vehicle (the paint target), or none.</summary>
    internal SceneObject? BodyModel()
    {
        try
        {
            return Controller3D?.VehicleInfo?.BodyModel;
        }
        catch (InvalidOperationException)
        {
            return null; // the page's area has no model yet
        }
    }

    // ---- rows and entries --------------------------------------------------------------------------------------

    public ItemDataTable? GetItemDataTable(int serial) => _allDecalTables.GetValueOrDefault(serial);

    public VehicleDecoDataTable? GetVehicleDecoDataTable(int serial) =>
        GetItemDataTable(serial) is { } item ? ExtensionFunctions.GetItemTypeDataTable<VehicleDecoDataTable>(item) : null;

    public DecorationItem? GetData(int index) => index >= 0 && index < _listItems.Count ? _listItems[index] : null;

    public AppliedItem? GetAppliedData(int index) => index >= 0 && index < _appliedItemDatas.Count ? _appliedItemDatas[index] : null;

    /// <summary>The decal's sprite texture from "VehicleDeco/Texture/Decal/" (none, logged, when it cannot be loaded).</summary>
    public static Task<Texture?> GetDecalSprite(VehicleDecoDataTable table)
    {
        var done = new TaskCompletionSource<Texture?>();
        DecalManager.LoadDecalTexture(table, t => done.TrySetResult(t));
        return done.Task;
    }

    /// <summary>Rebuilds the applied entries from the vehicle's decals, in their order.</summary>
    internal void RebuildAppliedItems()
    {
        _appliedItemDatas.Clear();
        if (_vehicleInfo is null) return;
        foreach (var decal in _vehicleInfo.Decals)
            _appliedItemDatas.Add(new AppliedItem { Decal = decal, ItemTable = GetItemDataTable(decal.SerialNo), DecoTable = GetVehicleDecoDataTable(decal.SerialNo) });
    }

    internal List<DecorationItem> ListItemsToFill => _listItems;

    // ---- selection ---------------------------------------------------------------------------------------------

    /// <summary>A catalogue decal is the one being placed.</summary>
    public override bool IsSelected(int serialNo) => serialNo == SelectDecorationSN;

    /// <summary>A decal the vehicle carries (the catalogue marks the decals already stuck on the car).</summary>
    public override bool IsEquip(int serialNo)
    {
        foreach (var item in _appliedItemDatas)
            if (item.Decal?.SerialNo == serialNo) return true;
        return false;
    }

    /// <summary>Drags on the 3D view always orbit the camera: the mode is back to None whenever the page asks.</summary>
    public void RefreshControlMode() => _control.ResetMode();

    private void ClearSelection()
    {
        SetSelectDecoration(null);
        _selectDecalItem = null;
        _selectAppliedIdx = -1;
        _selectAppliedItem = null;
    }

    /// <summary>Drops the selection, repaints the body from the saved decals and redraws the slots, the list and the buttons.</summary>
    public void RefreshData()
    {
        ClearSelection();
        _control.Refresh();
        _applied.ReLoadList();
        _listPanel.RefreshList();
        RefreshMainUI();
    }

    /// <summary>Delete-all needs a decal on the car; save a usable catalogue pick or an applied decal being edited, with its preview.</summary>
    public void RefreshMainUI()
    {
        bool idle = _pendingAnswer == 0;
        _resetActivation?.OnEnabledObject(idle && _appliedItemDatas.Count > 0);
        bool canSave = (SelectDecorationSN > 0 && _selectDecalItem is { HasItem: true }) || _selectAppliedIdx >= 0;
        _applyActivation?.OnEnabledObject(idle && canSave && DecalManager.Instance.CurDecal is not null);
    }

    public bool IsResetEnabled => _resetActivation?.IsEnabled ?? (_pendingAnswer == 0 && _appliedItemDatas.Count > 0);

    public bool IsApplyEnabled => _applyActivation?.IsEnabled ?? false;

    /// <summary>A catalogue pick: with the car full only a toast; a locked decal toasts its unlock text and is still previewed.</summary>
    public override void OnClickDecorationItem(DecorationItem item)
    {
        if (_pendingAnswer != 0) return;
        if (IsFulling)
        {
            Toast(_fullMessage1);
            return;
        }
        if (!item.HasItem && item.DecoTable is { } deco) Toast(deco.UnlockMessage);
        SetSelectDecoration(item);
        _selectDecalItem = item;
        _selectAppliedIdx = -1;
        _selectAppliedItem = null;
        _control.Refresh();
        _applied.Refresh();
        _listPanel.RefreshList();
        RefreshMainUI();
    }

    /// <summary>An applied slot's pick: the decal is lifted into the preview to be edited (an empty slot does nothing).</summary>
    public void OnClickAppliedItem(AppliedItem? appliedItem)
    {
        if (_pendingAnswer != 0 || appliedItem is null) return;
        int index = _appliedItemDatas.IndexOf(appliedItem);
        if (index < 0) return;
        SetSelectDecoration(null);
        _selectDecalItem = null;
        _selectAppliedIdx = index;
        _selectAppliedItem = appliedItem;
        _control.Refresh();
        _applied.ReLoadList();
        _listPanel.RefreshList();
        RefreshMainUI();
    }

    // ---- gestures on the 3D view (forwarded by the page) -------------------------------------------------------

    public void OnBeginDrag(PointerEventData? data) => _control.RequestPaintAt();

    public void OnDrag(PointerEventData? data) => _control.RequestPaintAt();

    public void OnEndDrag(PointerEventData? data) => _control.RequestPaintAt();

    /// <summary>A tap on the 3D view drops the selection and sends the camera back to its default framing.</summary>
    public void OnPointerClick(PointerEventData? data)
    {
        if (_pendingAnswer != 0) return;
        RefreshData();
        RefreshMainUI();
        Page?.SetCameraDefaultMovement();
    }

    // ---- requests ----------------------------------------------------------------------------------------------

    /// <summary>Saves the preview: a new decal at the end, an edited one at its own index.</summary>
    public void OnClickApplyButton()
    {
        if (_pendingAnswer != 0 || !IsApplyEnabled || _vehicleInfo is not { } vehicle || DecalManager.Instance.CurDecal is not { } preview) return;
        _applyActivation?.OnEnabledObject(false);
        int index = _selectAppliedIdx >= 0 ? _selectAppliedIdx : _appliedItemDatas.Count;
        var placement = new OrvanTransform
        {
            Reverse = preview.IsReverse, Angle = preview.Angles, Scale = preview.Scale, Position = preview.Position, Rotation = preview.Rotation,
        };
        VehicleDecoDataTable? deco;
        ItemDataTable? item;
        bool isNew;
        if (SelectDecorationSN > 0)
        {
            _requestingData = new VehicleDecal { SerialNo = SelectDecorationSN, Transform = placement };
            (deco, item, isNew) = (_selectDecalItem?.DecoTable, _selectDecalItem?.ItemTable, true);
        }
        else if (_selectAppliedItem is { Decal: { } decal } applied)
        {
            _requestingData = new VehicleDecal { SerialNo = decal.SerialNo, Transform = placement };
            (deco, item, isNew) = (applied.DecoTable, applied.ItemTable, false);
        }
        else return;
        var sent = _requestingData;
        Lock(Codes.RESPONSE_UPSERT_DECAL);
        ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_UPSERT_DECAL, _ => ReceiveSuccessApply(vehicle, index, isNew, sent, deco, item), ReceiveFailure);
        ClientRequest.Send(new RequestUpsertDecal { VehicleSN = vehicle.SerialNo, Index = index, Decal = sent }, false);
    }

    private void ReceiveSuccessApply(Vehicle vehicle, int index, bool isNew, VehicleDecal sent, VehicleDecoDataTable? deco, ItemDataTable? item)
    {
        Unlock();
        if (isNew || index >= vehicle.Decals.Count) vehicle.Decals.Add(sent);
        else vehicle.Decals[index].Transform = sent.Transform;
        _requestingData = null;
        if (!ReferenceEquals(vehicle, _vehicleInfo) || !EngineObject.Exists(this)) return;
        if (isNew || index >= _appliedItemDatas.Count) _appliedItemDatas.Add(new AppliedItem { Decal = sent, DecoTable = deco, ItemTable = item });
        else _appliedItemDatas[index].Decal = vehicle.Decals[index];
        RefreshData();
        RefreshMainUI();
        Toast(_applyMessage);
        HudVibration.Play(VibrationPatternType.ShortEffect);
        LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleAnimation, LobbyPageType.Decal, UIRenderTextureBasePageView.SELECT_ANIM_NAME);
        Page?.ChangeDecals();
    }

    /// <summary>Deletes the applied decal being edited, after the player confirms.</summary>
    public void OnClickDeleteButton()
    {
        if (_pendingAnswer != 0 || _selectAppliedIdx < 0 || _vehicleInfo is not { } vehicle) return;
        int index = _selectAppliedIdx;
        UIPopupWrapper.ShowMessagePopup(Localization.Text(_deleteMessage), () =>
        {
            if (_pendingAnswer != 0 || !ReferenceEquals(vehicle, _vehicleInfo)) return;
            Lock(Codes.RESPONSE_DELETE_DECAL);
            ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_DELETE_DECAL, _ => ReceiveSuccessDelete(vehicle, index), ReceiveFailure);
            ClientRequest.Send(new RequestDeleteDecal { VehicleSN = vehicle.SerialNo, Index = index }, false);
        });
    }

    private void ReceiveSuccessDelete(Vehicle vehicle, int index)
    {
        Unlock();
        if (index >= 0 && index < vehicle.Decals.Count) vehicle.Decals.RemoveAt(index);
        if (!ReferenceEquals(vehicle, _vehicleInfo) || !EngineObject.Exists(this)) return;
        if (index >= 0 && index < _appliedItemDatas.Count) _appliedItemDatas.RemoveAt(index);
        RefreshData();
        Page?.ChangeDecals();
    }

    /// <summary>Deletes every decal of the car, after the player confirms.</summary>
    public void OnClickResetButton()
    {
        if (_pendingAnswer != 0 || !IsResetEnabled || _vehicleInfo is not { } vehicle) return;
        UIPopupWrapper.ShowMessagePopup(Localization.Text(_resetMessage), () =>
        {
            if (_pendingAnswer != 0 || !ReferenceEquals(vehicle, _vehicleInfo)) return;
            Lock(Codes.RESPONSE_DELETE_ALL_DECALS);
            ClientRequest.Wrapper?.RegisterResponseCallBack(Codes.RESPONSE_DELETE_ALL_DECALS, _ => ReceiveSuccessDeleteAll(vehicle), ReceiveFailure);
            ClientRequest.Send(new RequestDeleteAllDecals { VehicleSN = vehicle.SerialNo }, false);
        });
    }

    private void ReceiveSuccessDeleteAll(Vehicle vehicle)
    {
        Unlock();
        vehicle.Decals.Clear();
        if (!ReferenceEquals(vehicle, _vehicleInfo) || !EngineObject.Exists(this)) return;
        _appliedItemDatas.Clear();
        RefreshData();
        Page?.ChangeDecals();
    }

    /// <summary>Any refusal: logged, the selection dropped and the body repainted from the saved decals; no popup.</summary>
    private void ReceiveFailure(object? code)
    {
        Unlock();
        _requestingData = null;
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, FAILED_LOG_FORMAT, code));
        if (!EngineObject.Exists(this)) return;
        RefreshData();
        RefreshMainUI();
    }

    private void Lock(int answerCode)
    {
        _pendingAnswer = answerCode;
        RefreshMainUI();
    }

    private void Unlock() => _pendingAnswer = 0;

    internal static void Toast(string key) => UIPopupWrapper.ShowToastPopup(Localization.Text(key), ToastMessagePopupType.Notice, 0f, true);
}
