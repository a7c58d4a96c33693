/*
 * Defines the rows for drivers, their costume parts, preset colours, profile images and emoticons.
 * Costume rows refer to a driver through ApplyDriverID, while the other tables stand alone. Row
 * order matters for drivers, because a driver's place in the file is its directing index, which
 * picks a driver column in the timeline table. Serial numbers are not all of one width, so the
 * call that reads them differs between tables.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One driver; its position in the file is its directing index.</summary>
public sealed class DriverDataTable : DataTableBase
{
    /// <summary>
    /// The directing index is not stored, so it has to be derived from the position. Sorting the
    /// rows or inserting one in the middle shifts the index of the drivers after it, even if their
    /// serial numbers stay the same.
    /// </summary>
    public int SerialNo;
    public string Prefab = string.Empty;
    public byte DisplayOrder;
    public UnlockType UnlockType;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Prefab);
        f.UInt8(ref DisplayOrder);
        f.Enumeration(ref UnlockType);
    }
}

public sealed class DriverDataTable_List : DataTableListBase<DriverDataTable>
{
    public const string NAME = "DriverDataTable";
    public const string DATAFILENAME = "5F4206A2.bytes";
}

/// <summary>One costume part a driver can wear; its serial number is also its costume item's serial number.</summary>
public sealed class DriverCostumeDataTable : DataTableBase
{
    /// <summary>
    /// Because the number is shared with the catalogue item, a costume part cannot be renumbered
    /// alone; its item row must change too.
    /// </summary>
    public int SerialNo;
    public CostumeType CostumeType;
    public string Name = string.Empty;
    public string Icon = string.Empty;
    public string Prefab = string.Empty;
    public string Description = string.Empty;
    public byte DisplayOrder;
    public UnlockType UnlockType;
    public string UnlockMessage = string.Empty;
    public int ApplyDriverID;
    /// <summary>
    /// A single byte, so a skin colour number here lies between 0 and 255.
    /// </summary>
    public byte BasicSkinColorNo;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref CostumeType);
        f.Text(ref Name);
        f.Text(ref Icon);
        f.Text(ref Prefab);
        f.Text(ref Description);
        f.UInt8(ref DisplayOrder);
        f.Enumeration(ref UnlockType);
        f.Text(ref UnlockMessage);
        f.Int32(ref ApplyDriverID);
        f.UInt8(ref BasicSkinColorNo);
    }
}

public sealed class DriverCostumeDataTable_List : DataTableListBase<DriverCostumeDataTable>
{
    public const string NAME = "DriverCostumeDataTable";
    public const string DATAFILENAME = "71F2048E.bytes";
}

/// <summary>One preset colour for hair (ApplyType 1) or skin.</summary>
public sealed class ColorPresetDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// A plain int and not an enum: 1 selects hair, and other values are treated as skin.
    /// </summary>
    public int ApplyType;
    /// <summary>
    /// The channels are stored as ints, so the type does not limit them to the range of a colour
    /// byte.
    /// </summary>
    public int Red;
    public int Green;
    public int Blue;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref ApplyType);
        f.Int32(ref Red);
        f.Int32(ref Green);
        f.Int32(ref Blue);
    }
}

public sealed class ColorPresetDataTable_List : DataTableListBase<ColorPresetDataTable>
{
    public const string NAME = "ColorPresetDataTable";
    public const string DATAFILENAME = "A3F8D74A.bytes";
}

/// <summary>One profile image.</summary>
public sealed class ProfileImgDataTable : DataTableBase
{
    public int SerialNo;
    public byte DisplayOrder;
    public UnlockType UnlockType;
    /// <summary>
    /// Starts empty and not null, so it can be read as text even before the row is filled.
    /// </summary>
    public string UnlockMessage = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt8(ref DisplayOrder);
        f.Enumeration(ref UnlockType);
        f.Text(ref UnlockMessage);
    }
}

public sealed class ProfileImgDataTable_List : DataTableListBase<ProfileImgDataTable>
{
    public const string NAME = "ProfileImgDataTable";
    public const string DATAFILENAME = "D501AEC6.bytes";
}

/// <summary>One emoticon; its own serial number is a single byte.</summary>
public sealed class EmoticonDataTable : DataTableBase
{
    /// <summary>
    /// A byte allows at most 256 distinct serial numbers, 0 to 255. Widening it means changing the
    /// field, its UInt8 call and the data together.
    /// </summary>
    public byte SerialNo;
    public string Icon = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.UInt8(ref SerialNo);
        f.Text(ref Icon);
    }
}

public sealed class EmoticonDataTable_List : DataTableListBase<EmoticonDataTable>
{
    public const string NAME = "EmoticonDataTable";
    public const string DATAFILENAME = "7AA5A5E6.bytes";
}
