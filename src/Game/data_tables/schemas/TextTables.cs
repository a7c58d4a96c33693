/*
 * Describes three unrelated tables: local notifications, the race counts that open lobby features,
 * and the words of the chat and nickname filter. They have no keys in common, and each is read
 * through its own Fields override.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One local notification the client schedules on the device; its own serial number is 16 bits wide.</summary>
public sealed class LocalNotificationsDataTable : DataTableBase
{
    /// <summary>
    /// Read with UInt16 to fit its type, so serials end at 65535. Arithmetic on it gives an int in
    /// C#, and storing the result back needs a cast.
    /// </summary>
    public ushort SerialNo;
    public LocalPushChannelId ChannelId;
    public string TitleKey = string.Empty;
    public string ContentsText = string.Empty;
    public string IconId = string.Empty;
    public LocalPushFireType LocalPushFireType;
    public int TimeAddMinutes;

    protected override void Fields(RowFields f)
    {
        f.UInt16(ref SerialNo);
        f.Enumeration(ref ChannelId);
        f.Text(ref TitleKey);
        f.Text(ref ContentsText);
        f.Text(ref IconId);
        f.Enumeration(ref LocalPushFireType);
        f.Int32(ref TimeAddMinutes);
    }
}

public sealed class LocalNotificationsDataTable_List : DataTableListBase<LocalNotificationsDataTable>
{
    public const string NAME = "LocalNotificationsDataTable";
    public const string DATAFILENAME = "B25B063C.bytes";
}

/// <summary>After how many races a lobby feature opens (0 from the start, negative never).</summary>
public sealed class OpenContentsDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Has three cases: 0 opens the feature from the start, 5 opens it after five races, and a
    /// negative number keeps it closed. A bare test that the player's races are at least this count
    /// would wrongly open negative rows.
    /// </summary>
    public int RaceCount;
    public ContentsType ContentsType;
    public string Message = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref RaceCount);
        f.Enumeration(ref ContentsType);
        f.Text(ref Message);
    }
}

public sealed class OpenContentsDataTable_List : DataTableListBase<OpenContentsDataTable>
{
    public const string NAME = "OpenContentsDataTable";
    public const string DATAFILENAME = "9697EC41.bytes";
}

/// <summary>One word of the chat and nickname word filter.</summary>
public sealed class ForbiddenWordDataTable : DataTableBase
{
    public int SerialNo;
    public string Key = string.Empty;
    /// <summary>
    /// Chat and nickname use are independent flags, so one word can apply to both, to either one or
    /// to neither, and each check must look at its own flag.
    /// </summary>
    public bool FilterChat;
    public bool FilterName;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Key);
        f.Bool(ref FilterChat);
        f.Bool(ref FilterName);
    }
}

public sealed class ForbiddenWordDataTable_List : DataTableListBase<ForbiddenWordDataTable>
{
    public const string NAME = "ForbiddenWordDataTable";
    public const string DATAFILENAME = "F69BE5C8.bytes";
}
