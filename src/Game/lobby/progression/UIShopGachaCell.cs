/*
 * Fills rows of reward icons for the gacha view and the gacha detail popup. Both cells work alike:
 * Initialize makes the icons through RowIcons and empties the data, TryAddData collects entries
 * until the row is full, and UpdateCell draws them, entry i on icon i. Changes to the data show
 * only after UpdateCell or RefreshCellView. The detail cell also writes each reward's chance,
 * measured against the total weight held by its popup.
 */
using Engine;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>A row of the gacha view's reward list: up to its capacity of reward icons (item serial and count). Main thread only.</summary>
public sealed class UIShopGachaCell : RecyclingCellView
{
    private readonly List<RewardItemIconBasic> _items = [];
    private readonly List<(int ItemSN, int Count)> _dataList = [];
    /// <summary>
    /// Upper bound for _dataList, set by Initialize; at 0, before that call, TryAddData refuses
    /// everything.
    /// </summary>
    private int _capacity;

    public RewardItemIconBasic? ItemTemplate { get; set; }

    /// <summary>Makes the row's further icons (the template's own copy when unset).</summary>
    public Func<Transform, RewardItemIconBasic>? IconFactory { get; set; }
    public ShopPageGachaView? Parent { get; private set; }

    public int CellCount => _dataList.Count;
    public IReadOnlyList<RewardItemIconBasic> Items => _items;

    /// <summary>
    /// Can run again on a reused row: the data is emptied, but icons already made are kept, so the
    /// capacity has to stay the same for icons and data to match.
    /// </summary>
    public void Initialize(ShopPageGachaView? parent, int capacity)
    {
        Parent = parent;
        _capacity = capacity;
        RowIcons.Make(ItemTemplate, IconFactory, Transform, capacity, _items);
        _dataList.Clear();
    }

    public void ClearCell() => _dataList.Clear();

    /// <summary>
    /// Returns false and leaves the row unchanged when it is full, which tells the caller that the
    /// entry still needs a place.
    /// </summary>
    public bool TryAddData(int itemSN, int count)
    {
        if (_dataList.Count >= _capacity) return false;
        _dataList.Add((itemSN, count));
        return true;
    }

    public void UpdateCell()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            // The index test comes first, so SetItem is not called for slots past the data. A slot
            // is hidden as well when SetItem returns false.
            bool shown = i < _dataList.Count && _items[i].SetItem(_dataList[i].ItemSN, _dataList[i].Count);
            _items[i].SceneObject.SetActive(shown);
        }
    }

    public override void RefreshCellView() => UpdateCell();
}

/// <summary>A row of the gacha detail popup: reward icons with their chance of the popup's total weight. Main thread only.</summary>
public sealed class UIShopGachaDetailCell : RecyclingCellView
{
    private readonly List<RewardItemIconBasic> _items = [];
    private readonly List<Game.DataTables.RandomItemPoolDataTable> _dataList = [];
    private int _capacity;

    public RewardItemIconBasic? ItemTemplate { get; set; }

    /// <summary>Makes the row's further icons (the template's own copy when unset).</summary>
    public Func<Transform, RewardItemIconBasic>? IconFactory { get; set; }
    public UIPopupGachaDetail? Parent { get; private set; }

    public int CellCount => _dataList.Count;
    public IReadOnlyList<RewardItemIconBasic> Items => _items;

    public void Initialize(UIPopupGachaDetail? parent, int capacity)
    {
        Parent = parent;
        _capacity = capacity;
        RowIcons.Make(ItemTemplate, IconFactory, Transform, capacity, _items);
        _dataList.Clear();
    }

    public void ClearCell() => _dataList.Clear();

    public bool TryAddData(Game.DataTables.RandomItemPoolDataTable row)
    {
        if (_dataList.Count >= _capacity) return false;
        _dataList.Add(row);
        return true;
    }

    public void UpdateCell()
    {
        // The total spans the popup's rewards, not just this row's, so it is read from the parent
        // at every draw; without a parent it is 0.
        int total = Parent?.TotalWeight ?? 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var icon = _items[i];
            bool shown = i < _dataList.Count && icon.SetItem(_dataList[i].ItemSN, _dataList[i].Count);
            icon.SceneObject.SetActive(shown);
            // Has to come before the chance is written: a hidden slot may have no entry, and
            // reading _dataList[i] would then throw.
            if (!shown) continue;
            icon.ActiveProbability(true);
            icon.SetProbabilityText(ShopRows.Chance(_dataList[i].Weight, total));
        }
    }

    public override void RefreshCellView() => UpdateCell();
}

/// <summary>The icons of a reward row: the template and capacity − 1 copies of it, side by side.</summary>
internal static class RowIcons
{
    /// <summary>
    /// Distance between the centres of neighbouring icons.
    /// </summary>
    public const float Gap = 150f;

    public static void Make(RewardItemIconBasic? template, Func<Transform, RewardItemIconBasic>? factory, Transform parent, int capacity, List<RewardItemIconBasic> icons)
    {
        // A filled list means the row was built before; going on would add the template a second
        // time. Without a template the row stays without icons.
        if (template is null || icons.Count > 0) return;
        icons.Add(template);
        // Starts at 1 because the template itself is slot 0: a capacity of 4 makes three further
        // icons.
        for (int i = 1; i < capacity; i++)
        {
            var icon = factory?.Invoke(parent) ?? ObjectCopy.Instantiate(template.SceneObject, parent, false).GetComponent<RewardItemIconBasic>()!;
            icon.Transform.LocalScale = System.Numerics.Vector3.One;
            // Takes over the template's position for its height; the loop below keeps Y and
            // replaces X.
            if (icon.GetComponent<RectTransform>() is { } rect && template.GetComponent<RectTransform>() is { } from) rect.AnchoredPosition = from.AnchoredPosition;
            icons.Add(icon);
        }
        // Runs once all icons exist, as centring needs the final count. Three icons land at X
        // -150, 0 and 150, four at -225, -75, 75 and 225.
        for (int i = 0; i < icons.Count; i++)
            if (icons[i].GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new System.Numerics.Vector2((i - (icons.Count - 1) * 0.5f) * Gap, rect.AnchoredPosition.Y);
    }
}
