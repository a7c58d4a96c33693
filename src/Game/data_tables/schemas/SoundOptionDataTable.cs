/*
 * Describes named sounds, one row per Key, with Fields reading raw bytes for several settings and
 * an enum only for the mixer group.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One named sound: resource, channel, volume, 3D roll-off, looping and mixer group.</summary>
public sealed class SoundOptionDataTable : DataTableBase
{
    public int SerialNo;
    public string Key = string.Empty;
    public string ResName = string.Empty;
    public byte SoundType;
    public float Volume;
    public byte OnlyMine;
    /// <summary>
    /// A byte that merely shares its name with the PlayType enum of the mission tables; the two are
    /// not the same type.
    /// </summary>
    public byte PlayType;
    public float MinDistance;
    public float MaxDistance;
    public byte Loop;
    public byte SoundEndCallbackActionType;
    public int Priority;
    /// <summary>
    /// SoundSubType runs from BGM at 0 to Narrator at 9. Max, at 10, equals the number of groups
    /// before it, so a new group has to go before Max and raise it.
    /// </summary>
    public SoundSubType SoundSubType;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Key);
        f.Text(ref ResName);
        f.UInt8(ref SoundType);
        f.Float(ref Volume);
        f.UInt8(ref OnlyMine);
        f.UInt8(ref PlayType);
        f.Float(ref MinDistance);
        f.Float(ref MaxDistance);
        f.UInt8(ref Loop);
        f.UInt8(ref SoundEndCallbackActionType);
        f.Int32(ref Priority);
        f.Enumeration(ref SoundSubType);
    }
}

public sealed class SoundOptionDataTable_List : DataTableListBase<SoundOptionDataTable>
{
    public const string NAME = "SoundOptionDataTable";
    public const string DATAFILENAME = "0B2B0669.bytes";
}
