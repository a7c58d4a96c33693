using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The opening of a won spin: a wheel of eight rewards from the spin's pool that turns and stops on the won one,
/// then OK or the purchase of another spin of the same shop product (the upper part and the buy button are the goods
/// popup's). <see cref="Param"/>'s callback runs once per show with the popup's sorting order: when the wheel
/// stops, on skip, or when the popup is closed before that. A spin without its pool, item or spin row shows an empty
/// wheel (logged) that turns as any other and keeps the last won index. Main thread only.
/// </summary>
public sealed class UIPopupSpin : UIPopupGoodsInfoBasic
{
    public const int CELL_COUNT = 8;
    public const float CELL_OFFSET = 45.0f;

    /// <summary>Full turns the wheel makes before it rests on the won reward.</summary>
    public const float SPIN_TURNS = 4f;

    public enum State { None = 0, Spin = 1, End = 2 }

    /// <summary>One wheel entry: its pool row and the row's item.</summary>
    public readonly record struct ItemData(RandomItemPoolDataTable PoolRow, ItemDataTable Item);

    /// <summary>The one parameter every spin shares.</summary>
    public static UIPopupSpinParam Param { get; } = new();

    /// <summary>Another name of <see cref="Param"/>.</summary>
    public static UIPopupSpinParam SharedParam => Param;

    private readonly List<ItemData> _itemDataList = [];
    private State _state;
    private bool _initialized;
    private bool _calledBack;
    private int _rewardIndex;
    private AnimationState? _appearClip, _disappearClip;
    private float _wheelAngle;

    public Transform? SpinOffset { get; set; }
    public List<RewardItemIconBasic> SpinCellList { get; } = [];
    public Button? SkipButton { get; set; }
    public Button? OkButton { get; set; }
    public SceneObject? ButtonGroup { get; set; }

    /// <summary>The wheel's root (hidden when the spin has no entries).</summary>
    public SceneObject? WheelRoot { get; set; }

    public State CurrentState => _state;
    public int RewardIndex => _rewardIndex;
    public IReadOnlyList<ItemData> ItemDataList => _itemDataList;

    /// <summary>The wheel's angle in degrees about the view axis.</summary>
    public float WheelAngle => _wheelAngle;

    public float RestAngle => _rewardIndex * CELL_OFFSET;

    public override void OnCreate()
    {
        base.OnCreate();
        if (BaseAnimation is { } anim)
        {
            foreach (var state in anim.States)
            {
                if (state.Name.EndsWith("DisAppear", StringComparison.OrdinalIgnoreCase)) _disappearClip = state;
                else if (state.Name.EndsWith("Appear", StringComparison.OrdinalIgnoreCase)) _appearClip = state;
            }
        }
        SkipButton?.OnClick.AddListener(OnCklickSkip);
        OkButton?.OnClick.AddListener(() =>
        {
            ClrFlag(EPopupFlag.ImmediateDestroy);
            ClrFlag(EPopupFlag.SkipAnimCheckWhenClose);
            base.EscapeClose();
        });
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        _initialized = true;
        _state = State.Spin;
        _calledBack = false;
        UISound.Play(UIType.SpinActive);
        base.Show(Param.GoodsInfoParam);
        if (BaseAnimation is { } anim && _appearClip is { } appear)
        {
            anim.Enabled = true;
            anim.Play(appear.Name);
        }
        TurnWheel(0f);
    }

    public override void Hide(bool fromEscapeKey)
    {
        // A close before the wheel stopped still lets the reward sequence go on.
        if (_initialized && _state == State.Spin) EndSpin(false);
        base.Hide(fromEscapeKey);
        _initialized = false;
    }

    /// <summary>Closes at once, even while the wheel turns, and destroys the popup.</summary>
    public override bool EscapeClose()
    {
        SetFlag(EPopupFlag.SkipAnimCheckWhenClose);
        SetFlag(EPopupFlag.ImmediateDestroy);
        return base.EscapeClose();
    }

    public void OnCklickSkip()
    {
        if (_state != State.Spin) return;
        if (_appearClip is { } appear) appear.NormalizedTime = 1f;
        TurnWheel(1f);
        EndSpin(false);
    }

    private void EndSpin(bool completed)
    {
        _state = State.End;
        if (!_calledBack)
        {
            _calledBack = true;
            Param.Callback?.Invoke(SortingOrder);
        }
        UpdateButtons();
        if (completed) UISound.Play(UIType.SpinComplete);
    }

    protected override void UpdateData()
    {
        base.UpdateData();
        _itemDataList.Clear();
        var origin = (Param.RewardItemData as UIPopupGainItem.IExtention)?.OriginItem;
        var spinItem = origin is null ? null : ShopRows.Row<ItemDataTable>(origin.ItemID);
        var spinRow = spinItem is null ? null : ShopRows.Row<SpinDataTable>(spinItem.ItemTypeId);
        if (spinRow is null)
        {
            Log.Error($"[Spin] no spin row for the won item {origin?.ItemID}");
            return;
        }
        var pool = ShopRows.RandomPool(spinRow.PoolGroupID);
        if (pool.Count == 0) Log.Error($"[Spin] the spin {spinRow.SerialNo} has no reward pool rows (group {spinRow.PoolGroupID})");
        var won = Param.RewardItemData?.RewardItem;
        for (int i = 0; i < pool.Count; i++)
        {
            if (ShopRows.Row<ItemDataTable>(pool[i].ItemSN) is not { } item)
            {
                Log.Error($"[Spin] the pool row {pool[i].SerialNo} names no item {pool[i].ItemSN}");
                continue;
            }
            _itemDataList.Add(new ItemData(pool[i], item));
            if (won is not null && won.ItemID == item.SerialNo && won.Amount == pool[i].Count) _rewardIndex = _itemDataList.Count - 1;
        }
    }

    /// <summary>The goods part and the buy button again; the wheel keeps turning where it is.</summary>
    public override void RefreshGoods()
    {
        if (!IsShowingPopup) return;
        base.RefreshGoods();
        ShowAffordability();
        UpdateButtons();
    }

    private void ShowAffordability()
    {
        if (_isPurchaseable == PurchaseState.Purchaseable && _productDataTable is { } product && _productPoolDataTable is { } pool)
        {
            int price = pool.SalePrice != -1 ? pool.SalePrice : product.Price;
            CellBtns?.SetStateActivationComponent(ButtonGroupKey.AOOBtnType, UIObjectActivation.State.Disabled,
                !UserData.Instance.Currency.IsEnoughMoney(product.MoneyType, price));
        }
    }

    protected override void UpdateView()
    {
        base.UpdateView();
        ShowAffordability();
        for (int i = 0; i < SpinCellList.Count; i++)
        {
            var cell = SpinCellList[i];
            bool shown = i < _itemDataList.Count;
            cell.SceneObject.SetActive(shown);
            if (!shown) continue;
            cell.SetItem(_itemDataList[i].Item, _itemDataList[i].PoolRow.Count);
            cell.SetEnableButton(false);
            cell.ItemIconCachedObject?.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.ItemName, false);
        }
        SetWheel(RestAngle);
        UpdateButtons();
    }

    private void UpdateButtons()
    {
        OrvanUtility.SetActive(_state == State.Spin, SkipButton?.SceneObject);
        OrvanUtility.SetActive(_state != State.Spin, ButtonGroup);
        OrvanUtility.SetActive(_state != State.Spin, OkButton?.SceneObject);
        bool canBuy = _state == State.End && _productDataTable is not null;
        OrvanUtility.SetActive(canBuy, CellBtns?.SceneObject);
    }

    public override void OnFrame()
    {
        if (!_initialized || _state != State.Spin) return;
        if (IsPlayingAnimation())
        {
            TurnWheel(_appearClip is { } appear ? Math.Clamp(appear.NormalizedTime, 0f, 1f) : 1f);
            return;
        }
        TurnWheel(1f);
        EndSpin(true);
    }

    /// <summary>The wheel at a point of its turn: several turns easing out onto the won reward.</summary>
    private void TurnWheel(float t)
    {
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        SetWheel(RestAngle + (1f - eased) * SPIN_TURNS * 360f);
    }

    private void SetWheel(float degrees)
    {
        _wheelAngle = degrees;
        if (SpinOffset is null) return;
        SpinOffset.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // The rewards ride the wheel upright, so their counts stay readable.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathF.PI / 180f);
        foreach (var cell in SpinCellList) cell.Transform.LocalRotation = upright;
    }
}

/// <summary>The won entry of a spin, the goods information of the product it was bought through, and the callback run once when its spin has ended.</summary>
public sealed class UIPopupSpinParam : UIPopupParameterBase
{
    public UIPopupGainItem.RewardItemData? RewardItemData { get; set; }

    /// <summary>The spin product the player tapped in the shop (kept across spins; only the shop page replaces it).</summary>
    public UIPopupGoodsInfoBasic.UIPopupGoodsInfoParam? GoodsInfoParam { get; set; }

    /// <summary>Called once with the popup's sorting order when the spin ends.</summary>
    public Action<int>? Callback { get; set; }

    public void ClearData(bool clearGoodsInfoParam)
    {
        RewardItemData = null;
        Callback = null;
        if (clearGoodsInfoParam) GoodsInfoParam = null;
    }

    public void Clear() => ClearData(true);
}
