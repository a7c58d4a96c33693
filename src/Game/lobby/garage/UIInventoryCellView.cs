using Game.ClientState;
using Game.UI;
using IconKey = Game.UI.RewardItemIconBasic.BasicItemIconGroupKey;

namespace Game.Lobby.Garage;

/// <summary>
/// One row of the inventory grid: a fixed number of item icons, each showing an item and its count (with its new mark)
/// or an empty slot that opens nothing. Main thread.
/// </summary>
public sealed class UIInventoryCellView : UIBaseEnhancedGridCellView
{
    private UIInventoryPageView? _parent;
    private readonly List<RewardItemIconBasic> _rewardItemIcons = [];
    private readonly List<UserInventory.ItemData> _items = [];

    public IReadOnlyList<RewardItemIconBasic> Icons => _rewardItemIcons;

    public IReadOnlyList<UserInventory.ItemData> Items => _items;

    public void Initialize(UIInventoryPageView parent)
    {
        _parent = parent;
        InitializeGridCellView();
        _rewardItemIcons.Clear();
        for (int i = 0; i < elementCellList.Count; i++)
        {
            if (elementCellList[i].GetComponentInChildren<RewardItemIconBasic>(true) is not { } icon) continue;
            _rewardItemIcons.Add(icon);
            elementCellList[i].SetActive(true);
        }
    }

    /// <summary>Takes the items from <paramref name="startIndex"/> on, one per icon, and redraws.</summary>
    public void UpdateData(int startIndex)
    {
        _items.Clear();
        for (int i = 0; i < CellCount; i++)
            if (_parent?.GetItemData(startIndex + i) is { } item) _items.Add(item);
        UpdateView();
    }

    public void UpdateView()
    {
        for (int k = 0; k < _rewardItemIcons.Count; k++)
        {
            var icon = _rewardItemIcons[k];
            icon.SceneObject.SetActive(true);
            if (k < _items.Count && icon.SetItem(_items[k].ItemNo, _items[k].Count))
            {
                icon.ItemIconCachedObject?.SetActive(IconKey.ItemIcon, true);
                icon.SetNewItem(_items[k].IsNew);
                // An icon left empty before (an earlier visit, another row's place) has its button off.
                icon.SetEnableButton(true);
            }
            else
            {
                icon.SetEmpty();
                // No picture of an item this icon showed before.
                icon.ItemIconCachedObject?.SetActive(IconKey.ItemIcon, false);
            }
        }
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        UpdateView();
    }

    /// <summary>The item at <paramref name="index"/> opens its information popup; an empty index does nothing.</summary>
    public void OnClickButton(int index)
    {
        if (index < 0 || index >= _items.Count || _items[index].ItemTable is not { } row) return;
        new UIPopupItemInfoBasic.UIPopupItemInfoParam { ItemDataTable_ = row, Count = _items[index].Count }.ShowPopup();
    }
}
