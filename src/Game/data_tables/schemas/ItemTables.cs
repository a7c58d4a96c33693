/*
 * Defines the item catalogue and the tables around it: random boxes, packages, spin wheels,
 * blueprint steps and server mail. A catalogue row leads to its details through a table and a row
 * number. Boxes, packages and wheels do not list their contents themselves; they hold a
 * PoolGroupID, and the pool rows with that number as their GroupID are the contents. Pool rows
 * name items by serial number and add a count, which leads back to the catalogue. Fields passes
 * the columns of each row to RowFields in declaration order.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One item of the catalogue; its details are row ItemTypeId of the table named by TableName.</summary>
public sealed class ItemDataTable : DataTableBase
{
    public int SerialNo;
    public ItemType ItemType;
    /// <summary>
    /// ItemTypeId means nothing without this column, since different tables can use the same row
    /// number. Two items with ItemTypeId 5 are different things if their TableName differs.
    /// </summary>
    public TableType TableName;
    public int ItemTypeId;
    public ItemStockType StockType;
    public string Name = string.Empty;
    public string Icon = string.Empty;
    public string Description = string.Empty;
    public ItemGrade ItemGrade;
    /// <summary>
    /// The refund is a currency and an amount that belong together, so a change to one usually
    /// needs a look at the other.
    /// </summary>
    public MoneyType RefundMoneyType;
    public int RefundMoneyCount;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref ItemType);
        f.Enumeration(ref TableName);
        f.Int32(ref ItemTypeId);
        f.Enumeration(ref StockType);
        f.Text(ref Name);
        f.Text(ref Icon);
        f.Text(ref Description);
        f.Enumeration(ref ItemGrade);
        f.Enumeration(ref RefundMoneyType);
        f.Int32(ref RefundMoneyCount);
    }
}

public sealed class ItemDataTable_List : DataTableListBase<ItemDataTable>
{
    public const string NAME = "ItemDataTable";
    public const string DATAFILENAME = "742DC178.bytes";
}

/// <summary>One random box and the pool it draws from.</summary>
public sealed class RandomBoxDataTable : DataTableBase
{
    public int SerialNo;
    public string Name = string.Empty;
    public string Icon = string.Empty;
    public string Description = string.Empty;
    public ItemGrade ItemGrade;
    /// <summary>
    /// Points to a group of pool rows and not to a single row, so two boxes with the same number
    /// share the same possible outcomes.
    /// </summary>
    public int PoolGroupID;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Name);
        f.Text(ref Icon);
        f.Text(ref Description);
        f.Enumeration(ref ItemGrade);
        f.Int32(ref PoolGroupID);
    }
}

public sealed class RandomBoxDataTable_List : DataTableListBase<RandomBoxDataTable>
{
    public const string NAME = "RandomBoxDataTable";
    public const string DATAFILENAME = "46BAF3FA.bytes";
}

/// <summary>One possible outcome of a random draw, with its weight in its pool.</summary>
public sealed class RandomItemPoolDataTable : DataTableBase
{
    public int SerialNo;
    public int GroupID;
    public int ItemSN;
    public int Count;
    /// <summary>
    /// A weight counts only in relation to the others in its group. With weights 1 and 3 the total
    /// is 4, so the shares are 25% and 75%; adding a row of weight 4 halves both.
    /// </summary>
    public int Weight;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Int32(ref ItemSN);
        f.Int32(ref Count);
        f.Int32(ref Weight);
    }
}

public sealed class RandomItemPoolDataTable_List : DataTableListBase<RandomItemPoolDataTable>
{
    public const string NAME = "RandomItemPoolDataTable";
    public const string DATAFILENAME = "A91F9E11.bytes";
}

/// <summary>One package and the group of its contents.</summary>
public sealed class PackageItemDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Refers to the GroupID of PackageItemPoolDataTable, a different table from the weighted pool,
    /// so equal group numbers in the two are unrelated.
    /// </summary>
    public int PoolGroupID;
    public PackageType PackageType;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref PoolGroupID);
        f.Enumeration(ref PackageType);
    }
}

public sealed class PackageItemDataTable_List : DataTableListBase<PackageItemDataTable>
{
    public const string NAME = "PackageItemDataTable";
    public const string DATAFILENAME = "E182E452.bytes";
}

/// <summary>One item of a package's contents.</summary>
public sealed class PackageItemPoolDataTable : DataTableBase
{
    public int SerialNo;
    public int GroupID;
    public int ItemSN;
    /// <summary>
    /// There is no weight beside the count, because these rows are contents of a package and not
    /// alternatives to draw from.
    /// </summary>
    public int Count;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Int32(ref ItemSN);
        f.Int32(ref Count);
    }
}

public sealed class PackageItemPoolDataTable_List : DataTableListBase<PackageItemPoolDataTable>
{
    public const string NAME = "PackageItemPoolDataTable";
    public const string DATAFILENAME = "156645FC.bytes";
}

/// <summary>One spin wheel and the pool of its slots.</summary>
public sealed class SpinDataTable : DataTableBase
{
    public int SerialNo;
    public int PoolGroupID;
    /// <summary>
    /// A byte, so the limit cannot exceed 255.
    /// </summary>
    public byte SpinLimit;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref PoolGroupID);
        f.UInt8(ref SpinLimit);
    }
}

public sealed class SpinDataTable_List : DataTableListBase<SpinDataTable>
{
    public const string NAME = "SpinDataTable";
    public const string DATAFILENAME = "48F34A3A.bytes";
}

/// <summary>One step of the blueprint collection, counted from 1.</summary>
public sealed class BluePrintRewardDataTable : DataTableBase
{
    /// <summary>
    /// Since steps count from 1, the step after n is row n + 1, and a collection that has not
    /// started has no row of its own at 0.
    /// </summary>
    public int SerialNo;
    public int RewardItemID;
    public int RewardCount;
    public byte MissionCount;
    public string BluePrintImg = string.Empty;
    public string MissionTitle = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref RewardItemID);
        f.Int32(ref RewardCount);
        f.UInt8(ref MissionCount);
        f.Text(ref BluePrintImg);
        f.Text(ref MissionTitle);
    }
}

public sealed class BluePrintRewardDataTable_List : DataTableListBase<BluePrintRewardDataTable>
{
    public const string NAME = "BluePrintRewardDataTable";
    public const string DATAFILENAME = "09F15E65.bytes";
}

/// <summary>The title and body keys of one kind of server mail; its own serial number is 16 bits wide.</summary>
public sealed class MailDataTable : DataTableBase
{
    /// <summary>
    /// An unsigned 16-bit number, so mail kinds range from 0 to 65535. An int must be converted to
    /// ushort before it is stored here, and an unchecked cast of 65536 would wrap to 0.
    /// </summary>
    public ushort SerialNo;
    /// <summary>
    /// Holds a key and not the text to show, so it has to be looked up before display.
    /// </summary>
    public string TitleKey = string.Empty;
    public string MessageKey = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.UInt16(ref SerialNo);
        f.Text(ref TitleKey);
        f.Text(ref MessageKey);
    }
}

public sealed class MailDataTable_List : DataTableListBase<MailDataTable>
{
    public const string NAME = "MailDataTable";
    public const string DATAFILENAME = "5FAC4A30.bytes";
}
