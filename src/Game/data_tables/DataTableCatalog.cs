namespace Game.DataTables;

/// <summary>One table of the set: registry name (the row class name), file name, and how to make its empty list.</summary>
/// <param name="Create">Makes an empty list of the table's list class; null while the table has no row class yet,
/// in which case loading the table fails with a clear message.</param>
public sealed record DataTableSetEntry(string Name, string FileName, Func<DataTableListBase>? Create);

/// <summary>The tables of the full load, in load order, and the two base tables of the early load.</summary>
public static class DataTableCatalog
{
    /// <summary>
    /// The 72 loaded tables in their fixed load order. When a row class is added in <c>schemas/</c>,
    /// put <c>() =&gt; new XxxDataTable_List()</c> into its entry.
    /// </summary>
    public static readonly IReadOnlyList<DataTableSetEntry> LoadOrder =
    [
        new("AbilityActiveDataTable", "95630272.bytes", null),
        new("AbilityItemDataDataTable", "36E3570A.bytes", null),
        new("AbilityItemRateDataTable", "3BEB849E.bytes", null),
        new("AbilityStatDataTable", "C98C7E6C.bytes", null),
        new("AccountRewardDataTable", "A1AC64DF.bytes", null),
        new("AchievementDataTable", "D7363140.bytes", null),
        new("AIDriverPoolDataTable", "B758CE6C.bytes", null),
        new("AIGroupDataTable", "7BDE6B71.bytes", null),
        new("AILevelDataTable", "A5AC52AB.bytes", null),
        new("AIProfilePoolDataTable", "E50D229E.bytes", null),
        new("AIStatDataTable", "53E3B841.bytes", null),
        new("AIVehiclePoolDataTable", "9B0216FE.bytes", null),
        new("AttendanceRewardPoolDataTable", "46D9EB53.bytes", null),
        new("AttendanceScheduleDataTable", "1AD4181F.bytes", null),
        new("BluePrintRewardDataTable", "09F15E65.bytes", null),
        new("ColorPresetDataTable", "A3F8D74A.bytes", null),
        new("ConnectRewardPoolDataTable", "DB892DF1.bytes", null),
        new("ConstantDataTable", "16173903.bytes", () => new ConstantDataTable_List()),
        new("DailyRankingRewardDataTable", "E5C0CC30.bytes", null),
        new("DriverDataTable", "5F4206A2.bytes", null),
        new("DriverCostumeDataTable", "71F2048E.bytes", null),
        new("EmoticonDataTable", "7AA5A5E6.bytes", null),
        new("FirstAttendanceRewardPoolDataTable", "E012B12D.bytes", null),
        new("ForbiddenWordDataTable", "F69BE5C8.bytes", null),
        new("HotTimeScheduleDataTable", "AB1595DE.bytes", null),
        new("ItemDataTable", "742DC178.bytes", null),
        new("LeagueDataTable", "3046AC52.bytes", null),
        new("LeaguePointRewardDataTable", "FA1CDFBF.bytes", null),
        new("LeagueSeasonScheduleDataTable", "2175A34E.bytes", null),
        new("LocalizationDataTable", "450BAA18.bytes", () => new LocalizationDataTable_List()),
        new("LocalNotificationsDataTable", "B25B063C.bytes", null),
        new("MailDataTable", "5FAC4A30.bytes", null),
        new("MissionGroupDataTable", "3F27FB87.bytes", null),
        new("MissionPoolDataTable", "741781AF.bytes", null),
        new("MissionScheduleDataTable", "8DF768D7.bytes", null),
        new("NitroGroupDataTable", "224581CF.bytes", null),
        new("OpenContentsDataTable", "9697EC41.bytes", null),
        new("PackageItemDataTable", "E182E452.bytes", null),
        new("PackageItemPoolDataTable", "156645FC.bytes", null),
        new("ProductDataTable", "1F94D86A.bytes", null),
        new("ProductPoolDataTable", "C7086D30.bytes", null),
        new("ProductPoolGroupDataTable", "164F0C5B.bytes", null),
        new("ProfileImgDataTable", "D501AEC6.bytes", null),
        new("RaceBoostDataTable", "755EBC0B.bytes", null),
        new("RaceFXDataTable", "8CA89721.bytes", null),
        new("RaceModeDataTable", "AC4709DC.bytes", null),
        new("RacepassDataTable", "36F39AC8.bytes", null),
        new("RacepassRewardDataTable", "FFBCDA56.bytes", null),
        new("RacepassScheduleDataTable", "D4EF76CD.bytes", null),
        new("RacePointDataTable", "CECEA7FB.bytes", null),
        new("RaceTrackDataTable", "5B5F038E.bytes", null),
        new("RaceTrackBGMDataTable", "A4946B12.bytes", null),
        new("RaceTrackPoolDataTable", "79FF91DF.bytes", null),
        new("RandomBoxDataTable", "46BAF3FA.bytes", null),
        new("RandomItemPoolDataTable", "A91F9E11.bytes", null),
        new("RankingSchduelDataTable", "DFF91E35.bytes", null),
        new("ShopDataTable", "B85E05DC.bytes", null),
        new("SoundOptionDataTable", "0B2B0669.bytes", () => new SoundOptionDataTable_List()),
        new("SpinDataTable", "48F34A3A.bytes", null),
        new("TimeLineDirectionDataTable", "C60702DC.bytes", null),
        new("TrackItemDataTable", "A893B945.bytes", null),
        new("TrackItemDropRateDataTable", "2B0C794D.bytes", null),
        new("TrackItemPoolDataTable", "A17BF4E4.bytes", null),
        new("TrackItemRangePoolDataTable", "77C376C3.bytes", null),
        new("TrackItemTrapDataTable", "265F9C81.bytes", null),
        new("VehicleDataTable", "7867CB24.bytes", null),
        new("VehicleAbilityGroupDataTable", "2DB56693.bytes", null),
        new("VehicleDecoDataTable", "B64FD97E.bytes", null),
        new("VehicleLevelDataTable", "1A0A1DDC.bytes", null),
        new("VehicleStatDataTable", "71AB5F82.bytes", null),
        new("VehicleStatTuningDataTable", "CF712F7D.bytes", null),
        new("WorldDailyCoinDataTable", "0863D146.bytes", null),
    ];

    /// <summary>Tables that have list classes and file names but are never loaded; looking them up yields nothing.</summary>
    public static readonly IReadOnlyList<DataTableSetEntry> NotLoaded =
    [
        new("MatchingSettingDataTable", "0A42D9AB.bytes", null),
        new("TrackItemPlotPoolDataTable", "7D28FC13.bytes", null),
    ];

    /// <summary>The base tables of the early load, in their load order (sound options first).</summary>
    public static readonly IReadOnlyList<DataTableSetEntry> BaseTables =
    [
        new(SoundOptionDataTable_List.NAME, SoundOptionDataTable_List.DATAFILENAME, () => new SoundOptionDataTable_List()),
        new(LocalizationDataTable_List.NAME, LocalizationDataTable_List.DATAFILENAME, () => new LocalizationDataTable_List()),
    ];

    /// <summary>The entry of a table name among the loaded and the unloaded tables, or null.</summary>
    public static DataTableSetEntry? Find(string name)
    {
        foreach (var e in LoadOrder) if (e.Name == name) return e;
        foreach (var e in NotLoaded) if (e.Name == name) return e;
        return null;
    }
}
