using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// Presents the items the server has just granted: the reward is flattened into entries (packages, random boxes and
/// spins opened along the nested items the server sent), new vehicles and drivers first; the entries are revealed one
/// at a time with their category, refund badge and, for a first-time vehicle or driver, the new-item presentation;
/// entries won from a spin wait for the spin popup. A paged summary of ten icons with the refund totals ends it, and
/// hiding saves the new-item marks. An animation that is not set up counts as ended at once. Main thread only.
/// </summary>
public sealed partial class UIPopupGainItem : UIPopupBase
{
    public const int ConfirmPageSize = 10;
    public const string RefundFormat = "X{0}";
    public const float RefundCountSeconds = 1f;

    private readonly Dictionary<AnimationStateType, string> _rootAnimList = [];
    private readonly List<RewardItemData> _gainItemDatas = [];
    private readonly List<ItemDataTable> _newItemList = [];
    private UIPopupGainItemParam? _param;
    private int _gainItemIndex;
    private int _showNewItemIndex;
    private bool _isTotalRefundViewInitialized;

    // ---- view ------------------------------------------------------------------------------------------------
    public ClipAnimation? GainItemAnim { get; set; }
    public CanvasGroup? GainItemCanvasGroup { get; set; }
    public RewardItemIconBasic? GainItem { get; set; }
    public Label? GainItemCategoryName { get; set; }
    public Button? GainItemOkBtn { get; set; }
    public Button? SkipBtn { get; set; }
    public Button? SkipByItemBtn { get; set; }
    public ClipAnimation? RefundAnim { get; set; }
    public Label? RefundValueText { get; set; }
    public SceneObject? RefundTypeSCIcon { get; set; }
    public SceneObject? RefundTypeHCIcon { get; set; }
    public List<RewardItemIconBasic> FinalItemList { get; } = [];
    public Button? GainItemConfirmOKBtn { get; set; }
    public Label? GainItemPageCount { get; set; }
    public Label? GainItemPageMaxCount { get; set; }
    public SceneObject? TotalRefundView { get; set; }
    public SceneObject? TotalRefundSCRoot { get; set; }
    public Label? TotalRefundSCValueText { get; set; }
    public SceneObject? TotalRefundHCRoot { get; set; }
    public Label? TotalRefundHCValueText { get; set; }
    /// <summary>The reveal part of the view (hidden in the summary) and the summary part (hidden in the reveal).</summary>
    public SceneObject? RevealRoot { get; set; }
    public SceneObject? ConfirmRoot { get; set; }

    // ---- read by screens and tests --------------------------------------------------------------------------
    public IReadOnlyList<RewardItemData> GainItemDatas => _gainItemDatas;
    public IReadOnlyList<ItemDataTable> NewItemList => _newItemList;
    public int GainItemIndex => _gainItemIndex;
    public int ShowNewItemIndex => _showNewItemIndex;
    /// <summary>True while the summary pages show.</summary>
    public bool IsConfirmShown { get; private set; }

    /// <summary>
    /// Enter goes on as OK does: the reveal's OK, or the summary's OK once it shows. The skips beside them stay the
    /// player's own choice.
    /// </summary>
    public override Button? DefaultButton => Shown(IsConfirmShown ? GainItemConfirmOKBtn : GainItemOkBtn) ?? base.DefaultButton;

    private static Button? Shown(Button? button) => button is { SceneObject.ActiveInHierarchy: true } b && b.IsInteractable() ? b : null;

    /// <summary>The row of the item table with that serial; false when there is none.</summary>
    public static bool TryGetItemTable(int serialNo, out ItemDataTable table)
    {
        table = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(serialNo)!;
        return table is not null;
    }

    /// <summary>Opens the popup for a granted reward (nothing for an empty one).</summary>
    public static void ShowReward(RewardCollection? collection)
    {
        var param = new UIPopupGainItemParam();
        if (!param.SetRewardCollection(collection)) return;
        UIPopupManager.Show<UIPopupGainItem>(param);
    }

    protected override void initCommonButtons()
    {
        GainItemOkBtn?.OnClick.AddListener(OnClickGainItem);
        SkipBtn?.OnClick.AddListener(OnClickSkip);
        SkipByItemBtn?.OnClick.AddListener(OnClickSkipByItem);
        GainItemConfirmOKBtn?.OnClick.AddListener(OnClickGainItemConfirm);
        _rootAnimList.Clear();
        if (GetComponent<ClipAnimation>() is { } own)
            foreach (var state in Enum.GetValues<AnimationStateType>())
                if (own.GetClip(state.ToString()) is not null) _rootAnimList[state] = state.ToString();
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _param = parameter as UIPopupGainItemParam;
        Initialize();
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        FirstDataManager.TrySaveAllNewItemData();
    }

    private void Initialize()
    {
        _gainItemDatas.Clear();
        _newItemList.Clear();
        _gainItemIndex = 0;
        _showNewItemIndex = 0;
        _isTotalRefundViewInitialized = false;
        IsConfirmShown = false;
        if (GainItemOkBtn?.GetComponent<UIObjectActivation>() is { } activation) activation.OnPressed(false);
        if (GainItemCanvasGroup is not null) GainItemCanvasGroup.Alpha = 0f;
        SetActive(RevealRoot, true);
        SetActive(ConfirmRoot, false);
        PlayRoot(AnimationStateType.GainItem_Appear, null);
        SetActive(RefundAnim?.SceneObject, false);
        var items = _param?.RewardCollection?.Items;
        SetActive(SkipBtn?.SceneObject, items is { Count: > 1 });
        SetActive(SkipByItemBtn?.SceneObject, false);
        SetActive(GainItemOkBtn?.SceneObject, true);
        if (items is not null)
            foreach (var item in items)
                if (TryGetItemTable(item.ItemID, out var row)) AddItemData(item, row, item);
        if (_param?.SortType == SortType.Show_First_NewGainItem) SortNewGainsFirst();
        if (_gainItemDatas.Count == 0)
        {
            // Nothing to reveal (no item has a row, each dropped without a message): close at once, the hide
            // callback still firing.
            closeImpl(true);
            return;
        }
        if (!ShowOpenDirection(_gainItemDatas[0], StartDirection)) StartDirection();
    }

    /// <summary>Flattens one reward item: packages, random boxes and spins give their nested items, under the top-level origin.</summary>
    private void AddItemData(BoxItem originItem, ItemDataTable originTable, BoxItem item)
    {
        if (!TryGetItemTable(item.ItemID, out var row)) return;
        if (row.ItemType is ItemType.Package or ItemType.RandomBox or ItemType.Spin)
        {
            foreach (var child in item.Items) AddItemData(originItem, originTable, child);
            return;
        }
        if (originTable.ItemType is ItemType.RandomBox or ItemType.Spin)
        {
            var won = new RewardItemExtentionData();
            if (won.Initialize(originItem, originTable, item)) _gainItemDatas.Add(won);
            return;
        }
        var entry = new RewardItemData();
        entry.Initialize(item, row);
        _gainItemDatas.Add(entry);
    }

    /// <summary>New vehicles and drivers first; the collection order holds within each group.</summary>
    private void SortNewGainsFirst()
    {
        int front = 0;
        for (int i = 0; i < _gainItemDatas.Count; i++)
        {
            if (!_gainItemDatas[i].isNewGain) continue;
            var entry = _gainItemDatas[i];
            _gainItemDatas.RemoveAt(i);
            _gainItemDatas.Insert(front++, entry);
        }
    }

    /// <summary>Whether the entry's icon shows the new mark: true once per new vehicle or driver (its mark moves to checked).</summary>
    private bool AddNewItemList(RewardItemData? entry)
    {
        if (entry is null || entry.RewardItem.IsRefund || !entry.isNewGain) return false;
        var row = entry.RewardItemTable;
        FirstDataManager.ReleaseGainItem(row.ItemType, row.SerialNo);
        foreach (var known in _newItemList)
            if (known.SerialNo == row.SerialNo) return false;
        _newItemList.Add(row);
        return true;
    }

    /// <summary>The spin popup before entries won from a spin, nothing before random box ones; false for any other entry.</summary>
    private bool ShowOpenDirection(RewardItemData entry, Action then)
    {
        switch (entry.ItemType)
        {
            case ItemType.Spin:
                var spin = UIPopupSpin.SharedParam;
                spin.ClearData(false);
                spin.RewardItemData = entry;
                spin.Callback = order =>
                {
                    // Over the wheel for good: the manager keeps it on top through the re-sorts of later popups.
                    UIPopupManager.BringToFront(this);
                    if (order + 1 > SortingOrder) SortingOrder = order + 1;
                    then();
                };
                ShowSpinWhenFree(spin, then).Forget();
                return true;
            case ItemType.RandomBox:
                then();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Opens the spin popup once an earlier one has left the screen (a spin bought from the spin popup arrives while it
    /// closes); a popup that cannot be loaded lets the sequence go on.
    /// </summary>
    private async Task ShowSpinWhenFree(UIPopupSpinParam spin, Action then)
    {
        while (UIPopupManager.IsPopupOpen<UIPopupSpin>(true)) await Tasks.NextFrame();
        if (!EngineObject.Exists(this) || !IsShowingPopup) return;
        UIPopupManager.Show<UIPopupSpin>(spin, popup =>
        {
            if (popup is null) then();
        });
    }

    /// <summary>Shows one entry in the reveal view; true when it is a new vehicle or driver to present.</summary>
    private bool RevealEntry(RewardItemData entry)
    {
        UISound.Play(UIType.RewardItemGet);
        SetCaption(entry);
        bool isNew = AddNewItemList(entry);
        GainItem?.SetNewItem(isNew);
        return isNew;
    }

    private void SetCaption(RewardItemData entry)
    {
        if (GainItemCategoryName is not null)
            GainItemCategoryName.Text = Localization.Text(string.Format(CultureInfo.InvariantCulture, ExtensionFunctions.CATEGORY_NAME_FORMAT, entry.RewardItemTable.ItemType));
        GainItem?.SetItem(entry.RewardItemTable, entry.RewardItemCount);
    }

    private void StartDirection()
    {
        var entry = _gainItemDatas[0];
        if (RevealEntry(entry))
        {
            ShowNewItem(_newItemList[0], () =>
            {
                PlayReveal(() => TryPlayRefundAnim(entry));
                SetActive(SkipByItemBtn?.SceneObject, true);
                _showNewItemIndex++;
            });
            return;
        }
        PlayReveal(() => TryPlayRefundAnim(entry));
        SetActive(SkipByItemBtn?.SceneObject, true);
    }

    /// <summary>The OK under a revealed item: the next entry, or the summary after the last, or closing for a single entry.</summary>
    public void OnClickGainItem()
    {
        if (IsConfirmShown || _gainItemDatas.Count == 0) return;
        SetActive(RefundAnim?.SceneObject, false);
        if (_gainItemDatas.Count < 2)
        {
            EscapeClose();
            return;
        }
        if (_gainItemIndex + 1 < _gainItemDatas.Count)
        {
            _gainItemIndex++;
            SetActive(SkipByItemBtn?.SceneObject, true);
            // The disappear clip is set first: a random box's entry takes over at once and sets the appear clip,
            // which is then what plays; a spin's entry plays the disappear clip while its wheel opens.
            SetRootClip(AnimationStateType.GainItem_DisAppear);
            if (ShowOpenDirection(_gainItemDatas[_gainItemIndex], CallbackGainItem)) PlayRootClip(null);
            else PlayRoot(AnimationStateType.GainItem_DisAppear, CallbackGainItem);
            return;
        }
        _gainItemIndex = 0;
        ShowConfirm();
        PlayRoot(AnimationStateType.GainItemConfirm_Appear, null);
    }

    private void CallbackGainItem()
    {
        PlayRoot(AnimationStateType.GainItem_Appear, null);
        var entry = _gainItemDatas[_gainItemIndex];
        RevealEntry(entry);
        void Reveal()
        {
            if (GainItemCanvasGroup is not null) GainItemCanvasGroup.Alpha = 0f;
            PlayReveal(() =>
            {
                SetActive(SkipByItemBtn?.SceneObject, false);
                TryPlayRefundAnim(entry);
            });
        }
        if (_showNewItemIndex < _newItemList.Count)
            ShowNewItem(_newItemList[_showNewItemIndex], () => { _showNewItemIndex++; Reveal(); });
        else Reveal();
    }

    /// <summary>The refund badge of a duplicate paid out as currency; false for any other entry.</summary>
    private bool TryPlayRefundAnim(RewardItemData entry)
    {
        if (!entry.RewardItem.IsRefund) return false;
        var row = entry.RewardItemTable;
        SetActive(RefundAnim?.SceneObject, true);
        if (RefundValueText is not null) RefundValueText.Text = string.Format(CultureInfo.InvariantCulture, RefundFormat, row.RefundMoneyCount);
        SetActive(RefundTypeSCIcon, row.RefundMoneyType == MoneyType.SC);
        SetActive(RefundTypeHCIcon, row.RefundMoneyType is MoneyType.HC or MoneyType.PaidHC);
        if (EngineObject.Exists(RefundAnim)) RefundAnim!.Play();
        return true;
    }

    private void ShowConfirm()
    {
        IsConfirmShown = true;
        SetActive(RevealRoot, false);
        SetActive(ConfirmRoot, true);
        UpdateGainItemConfirmView();
    }

    /// <summary>Fills the next summary page of ten; false when no entry is left.</summary>
    private bool UpdateGainItemConfirmView()
    {
        if (_gainItemIndex >= _gainItemDatas.Count) return false;
        foreach (var icon in FinalItemList) icon.SceneObject.SetActive(false);
        int pages = (_gainItemDatas.Count + ConfirmPageSize - 1) / ConfirmPageSize;
        if (GainItemPageCount is not null) GainItemPageCount.Text = (_gainItemIndex / ConfirmPageSize + 1).ToString("D2", CultureInfo.InvariantCulture);
        if (GainItemPageMaxCount is not null) GainItemPageMaxCount.Text = pages.ToString("D2", CultureInfo.InvariantCulture);
        int n = Math.Min(Math.Min(ConfirmPageSize, FinalItemList.Count), _gainItemDatas.Count - _gainItemIndex);
        for (int i = 0; i < n; i++)
        {
            var entry = _gainItemDatas[_gainItemIndex + i];
            var icon = FinalItemList[i];
            icon.SceneObject.SetActive(true);
            icon.SetItem(entry.RewardItemTable, entry.RewardItemCount);
            icon.SetNewItem(false);
        }
        _gainItemIndex += n;
        if (!_isTotalRefundViewInitialized)
        {
            _isTotalRefundViewInitialized = true;
            UpdateTotalRefundView();
        }
        return true;
    }

    /// <summary>The refund totals over every refunded entry (SC; HC and paid HC), counted up over one second.</summary>
    private void UpdateTotalRefundView()
    {
        var (sc, hc) = RefundTotals(_gainItemDatas);
        SetActive(TotalRefundView, sc >= 1 || hc > 0);
        SetActive(TotalRefundSCRoot, sc > 0);
        SetActive(TotalRefundHCRoot, hc > 0);
        Count(TotalRefundSCValueText, sc);
        Count(TotalRefundHCValueText, hc);

        static void Count(Label? text, long total)
        {
            if (text is null || total <= 0) return;
            text.Text = string.Format(CultureInfo.InvariantCulture, RefundFormat, 0);
            UIUtility.PlayCountingTextASync(text, 0, total, RefundCountSeconds, RefundFormat,
                callback: () => text.Text = string.Format(CultureInfo.InvariantCulture, RefundFormat, total));
        }
    }

    /// <summary>The SC and HC refund totals of the entries; other money types count in neither.</summary>
    public static (long SC, long HC) RefundTotals(IReadOnlyList<RewardItemData> entries)
    {
        long sc = 0, hc = 0;
        foreach (var entry in entries)
        {
            if (!entry.RewardItem.IsRefund) continue;
            var row = entry.RewardItemTable;
            if (row.RefundMoneyType == MoneyType.SC) sc += row.RefundMoneyCount;
            else if (row.RefundMoneyType is MoneyType.HC or MoneyType.PaidHC) hc += row.RefundMoneyCount;
        }
        return (sc, hc);
    }

    /// <summary>The summary's OK: the next page, or closing after the last.</summary>
    public void OnClickGainItemConfirm()
    {
        if (!IsConfirmShown) return;
        if (!UpdateGainItemConfirmView()) EscapeClose();
    }

    /// <summary>Skips every reveal: the new vehicles and drivers still to come are presented, then the summary shows.</summary>
    public void OnClickSkip()
    {
        if (IsConfirmShown || _gainItemDatas.Count == 0) return;
        SetActive(SkipBtn?.SceneObject, false);
        SetActive(SkipByItemBtn?.SceneObject, false);
        SetActive(GainItemOkBtn?.SceneObject, false);
        _newItemList.Clear();
        _showNewItemIndex = 0;
        for (int i = _gainItemIndex + 1; i < _gainItemDatas.Count; i++)
        {
            var entry = _gainItemDatas[i];
            bool isNew = AddNewItemList(entry);
            SetCaption(entry);
            GainItem?.SetNewItem(isNew);
        }
        _gainItemIndex = 0;
        ShowConfirm();
        if (_newItemList.Count > 0) ShowNextNewItem();
        else PlayRoot(AnimationStateType.GainItemConfirm_Appear, null);
    }

    private void ShowNextNewItem()
    {
        if (_showNewItemIndex >= _newItemList.Count)
        {
            PlayRoot(AnimationStateType.GainItemConfirm_Appear, null);
            return;
        }
        ShowNewItem(_newItemList[_showNewItemIndex], () =>
        {
            _showNewItemIndex++;
            PlayReveal(ShowNextNewItem);
        });
    }

    /// <summary>Jumps the running appear animations to their last frame.</summary>
    public void OnClickSkipByItem()
    {
        if (GetComponent<ClipAnimation>() is { } own && _rootAnimList.TryGetValue(AnimationStateType.GainItem_Appear, out var clip)) JumpToEnd(own[clip]);
        if (EngineObject.Exists(GainItemAnim)) JumpToEnd(GainItemAnim![nameof(AnimationStateType.GainItem_Production_Appear)]);
        if (GainItemCanvasGroup is not null) GainItemCanvasGroup.Alpha = 1f;
        SetActive(SkipByItemBtn?.SceneObject, false);
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    /// <summary>Presents a new vehicle or driver; <paramref name="onHide"/> runs the frame after it hid (so the next can open).</summary>
    private void ShowNewItem(ItemDataTable row, Action onHide) =>
        UIPopupManager.Show<UIPopupNewGainItem>(new UIPopupNewGainItemParam { itemDataTable = row }, popup =>
        {
            if (popup is null) onHide();
            else popup.HideCallBack = () => AfterHide(onHide).Forget();
        });

    private async Task AfterHide(Action then)
    {
        await Tasks.NextFrame();
        if (EngineObject.Exists(this) && IsShowingPopup) then();
    }

    /// <summary>Plays a state of the popup's own animation (it becomes the current clip); one that is not set up ends at once.</summary>
    private void PlayRoot(AnimationStateType state, Action? onEnd)
    {
        if (SetRootClip(state)) PlayRootClip(onEnd);
        else onEnd?.Invoke();
    }

    /// <summary>Makes a state the current clip of the popup's own animation; false when it is not set up.</summary>
    private bool SetRootClip(AnimationStateType state)
    {
        if (GetComponent<ClipAnimation>() is not { } own || !_rootAnimList.TryGetValue(state, out var name) || own.GetClip(name) is not { } clip) return false;
        own.Clip = clip;
        return true;
    }

    /// <summary>Plays the current clip of the popup's own animation; without one the end comes at once.</summary>
    private void PlayRootClip(Action? onEnd)
    {
        if (GetComponent<ClipAnimation>() is { Clip: not null } own) OrvanUtility.Play(own, onEnd);
        else onEnd?.Invoke();
    }

    /// <summary>Plays the reveal animation (it brings the revealed item in); without one the item shows at once.</summary>
    private void PlayReveal(Action onEnd)
    {
        if (EngineObject.Exists(GainItemAnim) && GainItemAnim!.GetClip(nameof(AnimationStateType.GainItem_Production_Appear)) is not null)
        {
            OrvanUtility.Play(GainItemAnim, nameof(AnimationStateType.GainItem_Production_Appear), onEnd);
            return;
        }
        if (GainItemCanvasGroup is not null) GainItemCanvasGroup.Alpha = 1f;
        onEnd();
    }

    private static void JumpToEnd(AnimationState? state)
    {
        if (state is not null) state.Time = state.Length;
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (EngineObject.Exists(target)) target!.SetActive(active);
    }
}
