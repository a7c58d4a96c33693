using System.Globalization;
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.UI;

/// <summary>
/// One item drawn from its item row through the cached-object widget on the same object (groups named after
/// <see cref="BasicItemIconGroupKey"/>; AOO groups show exactly one of their entries): icon, name, description, grade
/// background, type badge, quantity or duration, received/new marks and drop rate. A tap runs <see cref="IconClickAction"/>
/// (reset by every <see cref="SetItem(ItemDataTable, int)"/>) and opens the item information popup. Main thread only.
/// </summary>
public class RewardItemIconBasic : Component
{
    public const string PROBABILITY_TEXT_FORMAT = "{0}%";

    public enum BasicItemIconGroupKey
    {
        None = 0, IconBtn = 1, ItemName = 2, Desciption = 3, AOOGradeBg = 4, AOOIconType = 5, ItemIcon = 6,
        VehicleTypeIcon = 7, AOOTextType = 8, QuantityText = 9, Received = 10, NewIcon = 11, ProbabilityRoot = 12, ProbabilityText = 13,
    }


    private UICachedObject? _itemIconCachedObject;
    private bool _bound;
    private ItemDataTable? _itemTable;
    private int _count;

    /// <summary>Runs with the icon on a tap, before the information popup; set it after <see cref="SetItem(ItemDataTable, int)"/>.</summary>
    public Action<RewardItemIconBasic>? IconClickAction { get; set; }

    public string ItemName { get; private set; } = string.Empty;
    public string ItemDescription { get; private set; } = string.Empty;
    public ItemDataTable? ItemTable => _itemTable;
    public int Count => _count;

    /// <summary>The cached-object widget of this object, fetched on first use.</summary>
    public UICachedObject? ItemIconCachedObject => _itemIconCachedObject ??= GetComponent<UICachedObject>();

    public override void OnCreate() => BindButton();

    private void BindButton()
    {
        if (_bound || ItemIconCachedObject is null) return;
        _bound = true;
        ItemIconCachedObject.AddOnClickListener(BasicItemIconGroupKey.IconBtn, OnClickIcon);
    }

    /// <summary>Looks the row up in the item table and draws it; false (nothing drawn) when the serial has no row.</summary>
    public bool SetItem(int serialNo, int count)
    {
        var row = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(serialNo);
        if (row is null) return false;
        SetItem(row, count);
        return true;
    }

    /// <summary>Draws <paramref name="itemTable"/> with <paramref name="count"/> (pieces, or hours for a timed item; negative: no duration).</summary>
    public virtual void SetItem(ItemDataTable itemTable, int count)
    {
        _itemTable = itemTable;
        _count = count;
        IconClickAction = null;
        var cached = Widget();
        if (cached is null || itemTable is null) return;
        BindButton();

        ItemName = Localization.Text(itemTable.Name);
        ItemDescription = Localization.Text(itemTable.Description);
        cached.SetActive(BasicItemIconGroupKey.ItemName, true);
        cached.SetText(BasicItemIconGroupKey.ItemName, ItemName);
        cached.SetActive(BasicItemIconGroupKey.Desciption, true);
        cached.SetText(BasicItemIconGroupKey.Desciption, ItemDescription);
        cached.ActivateOnlyOne(BasicItemIconGroupKey.AOOGradeBg, (int)itemTable.ItemGrade);
        var shown = itemTable;
        UIUtility.LoadIcon(itemTable, sprite =>
        {
            if (ReferenceEquals(_itemTable, shown)) ItemIconCachedObject?.SetSprite(BasicItemIconGroupKey.ItemIcon, sprite);
        }, false);
        cached.SetActive(BasicItemIconGroupKey.IconBtn, true);

        // The stat type icon shows only once a vehicle's icon has loaded (a reused tile never keeps an earlier one).
        if (cached.HasGroupKey(BasicItemIconGroupKey.VehicleTypeIcon)) cached.SetActive(BasicItemIconGroupKey.VehicleTypeIcon, false);
        switch (itemTable.ItemType)
        {
            case ItemType.Vehicle:
                cached.ActivateOnlyOne(BasicItemIconGroupKey.AOOIconType, 1);
                if (cached.HasGroupKey(BasicItemIconGroupKey.VehicleTypeIcon))
                {
                    var vehicle = DataTableManager.Instance.GetDataTableOrNull<VehicleDataTable>(itemTable.ItemTypeId);
                    if (vehicle is not null)
                        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleInfo, ExtensionFunctions.GetIconName(vehicle.StatType), sprite =>
                        {
                            if (!ReferenceEquals(_itemTable, shown) || ItemIconCachedObject is not { } icon) return;
                            icon.SetSprite(BasicItemIconGroupKey.VehicleTypeIcon, sprite);
                            icon.SetActive(BasicItemIconGroupKey.VehicleTypeIcon, sprite is not null);
                        });
                }
                break;
            case ItemType.Wrapping or ItemType.Driver:
                cached.ActivateOnlyOne(BasicItemIconGroupKey.AOOIconType, 1);
                break;
            case ItemType.Package or ItemType.RandomBox:
                cached.ActivateOnlyOne(BasicItemIconGroupKey.AOOIconType, 2);
                break;
            default:
                cached.ActivateOnlyOne(BasicItemIconGroupKey.AOOIconType, 0);
                break;
        }

        switch (itemTable.StockType)
        {
            case ItemStockType.Stock:
                cached.ActivateOnlyOne(BasicItemIconGroupKey.AOOTextType, 1);
                cached.SetText(BasicItemIconGroupKey.QuantityText, "x" + count.ToString(CultureInfo.InvariantCulture));
                break;
            case ItemStockType.Time when count < 0:
                cached.ActivateOnlyOne(BasicItemIconGroupKey.AOOTextType, 0);
                cached.SetText(BasicItemIconGroupKey.QuantityText, string.Empty);
                break;
            case ItemStockType.Time:
                cached.ActivateOnlyOne(BasicItemIconGroupKey.AOOTextType, 2);
                cached.SetText(BasicItemIconGroupKey.QuantityText, UIUtility.ToStringLeftTimePair(TimeSpan.FromHours(count), 1, false));
                break;
            default:
                // A single item shows no count: nor the one an icon used before (a pooled popup's "x1000" of coins).
                cached.SetActive(BasicItemIconGroupKey.AOOTextType, false);
                cached.SetText(BasicItemIconGroupKey.QuantityText, string.Empty);
                break;
        }
    }

    /// <summary>Group Received: only entry 0 when received, only entry 1 when not.</summary>
    public void SetReceivedItem(bool isReceived) => ItemIconCachedObject?.ActivateOnlyOne(BasicItemIconGroupKey.Received, isReceived ? 0 : 1);

    public void SetNewItem(bool isNew) => ItemIconCachedObject?.SetActive(BasicItemIconGroupKey.NewIcon, isNew);

    public void ActiveProbability(bool isActive) => ItemIconCachedObject?.SetActive(BasicItemIconGroupKey.ProbabilityRoot, isActive);

    /// <summary>The rate as "#.##" followed by "%" (0.5 gives ".5%", 0 gives "%").</summary>
    public void SetProbabilityText(float rate) =>
        SetProbabilityText(string.Format(CultureInfo.InvariantCulture, PROBABILITY_TEXT_FORMAT, rate.ToString("#.##", CultureInfo.InvariantCulture)));

    public void SetProbabilityText(string text) => ItemIconCachedObject?.SetText(BasicItemIconGroupKey.ProbabilityText, text);

    public void SetEnableButton(bool isEnabled) => ItemIconCachedObject?.SetEnableButton(BasicItemIconGroupKey.IconBtn, isEnabled);

    /// <summary>Clears the icon: the first grade background only, names, badges and marks hidden, the button disabled.</summary>
    public void SetEmpty()
    {
        var cached = Widget();
        if (cached is null) return;
        cached.ActivateOnlyOne(BasicItemIconGroupKey.AOOGradeBg, 0);
        cached.SetActive(BasicItemIconGroupKey.ItemName, false);
        cached.SetActive(BasicItemIconGroupKey.Desciption, false);
        cached.SetActive(BasicItemIconGroupKey.AOOIconType, false);
        cached.SetActive(BasicItemIconGroupKey.AOOTextType, false);
        cached.SetText(BasicItemIconGroupKey.QuantityText, string.Empty);
        cached.SetActive(BasicItemIconGroupKey.Received, false);
        cached.SetActive(BasicItemIconGroupKey.NewIcon, false);
        cached.SetActive(BasicItemIconGroupKey.ProbabilityRoot, false);
        cached.SetEnableButton(BasicItemIconGroupKey.IconBtn, false);
    }

    /// <summary>The icon's tap: the screen's handler with the icon, then the item information popup.</summary>
    public void OnClickIcon()
    {
        IconClickAction?.Invoke(this);
        OpenItemInfo(_itemTable, _count);
    }

    /// <summary>Opens the item information popup that suits the row, for a row and count.</summary>
    public static void OpenItemInfo(ItemDataTable? itemTable, int count) =>
        new UIPopupItemInfoBasic.UIPopupItemInfoParam { ItemDataTable_ = itemTable, Count = count }.ShowPopup();

    private UICachedObject? Widget()
    {
        var cached = ItemIconCachedObject;
        if (cached is null) Log.Error("[" + SceneObject.Name + "] is Not Attach UICachedObject Component");
        return cached;
    }
}
