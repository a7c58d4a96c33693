/*
 * Describes the shop as a chain from page to product. A page names a ProductPoolGroupID, the group
 * rows with that PoolGroupID list pools by PoolID, the pool rows list products by ProductSN, and
 * the product row gives item, count, currency and price. The keys are bare numbers, so a broken
 * link is not detected here. Fields in each class lists the columns in their fixed order.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One shop page: display style, period, refresh rule and the pool group it offers.</summary>
public sealed class ShopDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// A 16-bit number separate from SerialNo; the two have different types and should not be used
    /// in place of each other.
    /// </summary>
    public ushort ShopID;
    public string ShopName = string.Empty;
    public ushort ProductPoolGroupID;
    public byte DisplayOrder;
    public ShopDisplayType DisplayType;
    public ShopRenewalType RenewalType;
    /// <summary>
    /// Currency for the refresh cost columns below, kept apart from the MoneyType of the products,
    /// so a page can refresh in one currency and sell in another.
    /// </summary>
    public MoneyType RenewalCostType;
    public int RenewalCost;
    public int RenewalCostIncrement;
    public int RenewalCostLimit;
    public DateTime StartDate;
    public DateTime EndDate;
    public string ShopTitelText = string.Empty;
    public string GachaShopImg = string.Empty;
    public bool ShowGachaList;
    public int NumberOfGacha;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt16(ref ShopID);
        f.Text(ref ShopName);
        f.UInt16(ref ProductPoolGroupID);
        f.UInt8(ref DisplayOrder);
        f.Enumeration(ref DisplayType);
        f.Enumeration(ref RenewalType);
        f.Enumeration(ref RenewalCostType);
        f.Int32(ref RenewalCost);
        f.Int32(ref RenewalCostIncrement);
        f.Int32(ref RenewalCostLimit);
        f.Date(ref StartDate);
        f.Date(ref EndDate);
        f.Text(ref ShopTitelText);
        f.Text(ref GachaShopImg);
        f.Bool(ref ShowGachaList);
        f.Int32(ref NumberOfGacha);
    }
}

public sealed class ShopDataTable_List : DataTableListBase<ShopDataTable>
{
    public const string NAME = "ShopDataTable";
    public const string DATAFILENAME = "B85E05DC.bytes";
}

/// <summary>One product pool of a pool group.</summary>
public sealed class ProductPoolGroupDataTable : DataTableBase
{
    public int SerialNo;
    public ushort PoolGroupID;
    public ushort PoolID;
    /// <summary>
    /// Orders the pools within a group, while DisplayOrder in ProductPoolDataTable orders products
    /// within a pool; a full listing needs both.
    /// </summary>
    public byte PoolOrder;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt16(ref PoolGroupID);
        f.UInt16(ref PoolID);
        f.UInt8(ref PoolOrder);
    }
}

public sealed class ProductPoolGroupDataTable_List : DataTableListBase<ProductPoolGroupDataTable>
{
    public const string NAME = "ProductPoolGroupDataTable";
    public const string DATAFILENAME = "164F0C5B.bytes";
}

/// <summary>One product of a pool, with its display order, purchase limit and sale price (-1 none).</summary>
public sealed class ProductPoolDataTable : DataTableBase
{
    public int SerialNo;
    public ushort PoolID;
    public int ProductSN;
    public byte DisplayOrder;
    public PurchaseLimitType PurchaseLimitType;
    public int PurchaseLimitCount;
    /// <summary>
    /// The mark for no sale is -1, so the column must stay signed and a test for zero would miss
    /// it. With a Price of 500, a value of 300 is a sale at 300, and -1 leaves 500 in force.
    /// </summary>
    public int SalePrice;
    /// <summary>
    /// The two bounds compare by the numeric order of LeagueType, so reordering that enum would
    /// change who sees a product.
    /// </summary>
    public LeagueType MinVisibleLeague;
    public LeagueType MaxVisibleLeague;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt16(ref PoolID);
        f.Int32(ref ProductSN);
        f.UInt8(ref DisplayOrder);
        f.Enumeration(ref PurchaseLimitType);
        f.Int32(ref PurchaseLimitCount);
        f.Int32(ref SalePrice);
        f.Enumeration(ref MinVisibleLeague);
        f.Enumeration(ref MaxVisibleLeague);
    }
}

public sealed class ProductPoolDataTable_List : DataTableListBase<ProductPoolDataTable>
{
    public const string NAME = "ProductPoolDataTable";
    public const string DATAFILENAME = "C7086D30.bytes";
}

/// <summary>One product: a count of one item for a price in one currency.</summary>
public sealed class ProductDataTable : DataTableBase
{
    public int SerialNo;
    public int ItemSN;
    public int ItemCount;
    public MoneyType MoneyType;
    /// <summary>
    /// The amount is in the currency of MoneyType, so prices of two products can be compared only
    /// when those types are equal.
    /// </summary>
    public int Price;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref ItemSN);
        f.Int32(ref ItemCount);
        f.Enumeration(ref MoneyType);
        f.Int32(ref Price);
    }
}

public sealed class ProductDataTable_List : DataTableListBase<ProductDataTable>
{
    public const string NAME = "ProductDataTable";
    public const string DATAFILENAME = "1F94D86A.bytes";
}
