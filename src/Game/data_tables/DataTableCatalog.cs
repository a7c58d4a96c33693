/*
 * Ties each table's name to its file name and to a factory for its list, as fixed data set up once
 * when the catalog class is first used. The factories are only stored at that point; a list comes
 * into being when a caller invokes Create, and each call gives a new, empty one that still has to
 * be filled through its Load. Position in the arrays carries meaning, so a new table goes where it
 * should load, not simply at the end. Sound options and localisation stand both in the full order
 * and among the base tables, as separate entries. Find is the way from a name back to its entry.
 */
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
        new("AbilityActiveDataTable", "95630272.bytes", () => new AbilityActiveDataTable_List()),
        new("AbilityItemDataDataTable", "36E3570A.bytes", () => new AbilityItemDataDataTable_List()),
        new("AbilityItemRateDataTable", "3BEB849E.bytes", () => new AbilityItemRateDataTable_List()),
        new("AbilityStatDataTable", "C98C7E6C.bytes", () => new AbilityStatDataTable_List()),
        new("AccountRewardDataTable", "A1AC64DF.bytes", () => new AccountRewardDataTable_List()),
        new("AchievementDataTable", "D7363140.bytes", () => new AchievementDataTable_List()),
        new("AIDriverPoolDataTable", "B758CE6C.bytes", () => new AIDriverPoolDataTable_List()),
        new("AIGroupDataTable", "7BDE6B71.bytes", () => new AIGroupDataTable_List()),
        new("AILevelDataTable", "A5AC52AB.bytes", () => new AILevelDataTable_List()),
        new("AIProfilePoolDataTable", "E50D229E.bytes", () => new AIProfilePoolDataTable_List()),
        new("AIStatDataTable", "53E3B841.bytes", () => new AIStatDataTable_List()),
        new("AIVehiclePoolDataTable", "9B0216FE.bytes", () => new AIVehiclePoolDataTable_List()),
        new("AttendanceRewardPoolDataTable", "46D9EB53.bytes", () => new AttendanceRewardPoolDataTable_List()),
        new("AttendanceScheduleDataTable", "1AD4181F.bytes", () => new AttendanceScheduleDataTable_List()),
        new("BluePrintRewardDataTable", "09F15E65.bytes", () => new BluePrintRewardDataTable_List()),
        new("ColorPresetDataTable", "A3F8D74A.bytes", () => new ColorPresetDataTable_List()),
        new("ConnectRewardPoolDataTable", "DB892DF1.bytes", () => new ConnectRewardPoolDataTable_List()),
        new("ConstantDataTable", "16173903.bytes", () => new ConstantDataTable_List()),
        new("DailyRankingRewardDataTable", "E5C0CC30.bytes", () => new DailyRankingRewardDataTable_List()),
        new("DriverDataTable", "5F4206A2.bytes", () => new DriverDataTable_List()),
        new("DriverCostumeDataTable", "71F2048E.bytes", () => new DriverCostumeDataTable_List()),
        new("EmoticonDataTable", "7AA5A5E6.bytes", () => new EmoticonDataTable_List()),
        new("FirstAttendanceRewardPoolDataTable", "E012B12D.bytes", () => new FirstAttendanceRewardPoolDataTable_List()),
        new("ForbiddenWordDataTable", "F69BE5C8.bytes", () => new ForbiddenWordDataTable_List()),
        new("HotTimeScheduleDataTable", "AB1595DE.bytes", () => new HotTimeScheduleDataTable_List()),
        new("ItemDataTable", "742DC178.bytes", () => new ItemDataTable_List()),
        new("LeagueDataTable", "3046AC52.bytes", () => new LeagueDataTable_List()),
        new("LeaguePointRewardDataTable", "FA1CDFBF.bytes", () => new LeaguePointRewardDataTable_List()),
        new("LeagueSeasonScheduleDataTable", "2175A34E.bytes", () => new LeagueSeasonScheduleDataTable_List()),
        new("LocalizationDataTable", "450BAA18.bytes", () => new LocalizationDataTable_List()),
        new("LocalNotificationsDataTable", "B25B063C.bytes", () => new LocalNotificationsDataTable_List()),
        new("MailDataTable", "5FAC4A30.bytes", () => new MailDataTable_List()),
        new("MissionGroupDataTable", "3F27FB87.bytes", () => new MissionGroupDataTable_List()),
        new("MissionPoolDataTable", "741781AF.bytes", () => new MissionPoolDataTable_List()),
        new("MissionScheduleDataTable", "8DF768D7.bytes", () => new MissionScheduleDataTable_List()),
        new("NitroGroupDataTable", "224581CF.bytes", () => new NitroGroupDataTable_List()),
        new("OpenContentsDataTable", "9697EC41.bytes", () => new OpenContentsDataTable_List()),
        new("PackageItemDataTable", "E182E452.bytes", () => new PackageItemDataTable_List()),
        new("PackageItemPoolDataTable", "156645FC.bytes", () => new PackageItemPoolDataTable_List()),
        new("ProductDataTable", "1F94D86A.bytes", () => new ProductDataTable_List()),
        new("ProductPoolDataTable", "C7086D30.bytes", () => new ProductPoolDataTable_List()),
        new("ProductPoolGroupDataTable", "164F0C5B.bytes", () => new ProductPoolGroupDataTable_List()),
        new("ProfileImgDataTable", "D501AEC6.bytes", () => new ProfileImgDataTable_List()),
        new("RaceBoostDataTable", "755EBC0B.bytes", () => new RaceBoostDataTable_List()),
        new("RaceFXDataTable", "8CA89721.bytes", () => new RaceFXDataTable_List()),
        new("RaceModeDataTable", "AC4709DC.bytes", () => new RaceModeDataTable_List()),
        new("RacepassDataTable", "36F39AC8.bytes", () => new RacepassDataTable_List()),
        new("RacepassRewardDataTable", "FFBCDA56.bytes", () => new RacepassRewardDataTable_List()),
        new("RacepassScheduleDataTable", "D4EF76CD.bytes", () => new RacepassScheduleDataTable_List()),
        new("RacePointDataTable", "CECEA7FB.bytes", () => new RacePointDataTable_List()),
        new("RaceTrackDataTable", "5B5F038E.bytes", () => new RaceTrackDataTable_List()),
        new("RaceTrackBGMDataTable", "A4946B12.bytes", () => new RaceTrackBGMDataTable_List()),
        new("RaceTrackPoolDataTable", "79FF91DF.bytes", () => new RaceTrackPoolDataTable_List()),
        new("RandomBoxDataTable", "46BAF3FA.bytes", () => new RandomBoxDataTable_List()),
        new("RandomItemPoolDataTable", "A91F9E11.bytes", () => new RandomItemPoolDataTable_List()),
        new("RankingSchduelDataTable", "DFF91E35.bytes", () => new RankingSchduelDataTable_List()),
        new("ShopDataTable", "B85E05DC.bytes", () => new ShopDataTable_List()),
        new("SoundOptionDataTable", "0B2B0669.bytes", () => new SoundOptionDataTable_List()),
        new("SpinDataTable", "48F34A3A.bytes", () => new SpinDataTable_List()),
        new("TimeLineDirectionDataTable", "C60702DC.bytes", () => new TimeLineDirectionDataTable_List()),
        new("TrackItemDataTable", "A893B945.bytes", () => new TrackItemDataTable_List()),
        new("TrackItemDropRateDataTable", "2B0C794D.bytes", () => new TrackItemDropRateDataTable_List()),
        new("TrackItemPoolDataTable", "A17BF4E4.bytes", () => new TrackItemPoolDataTable_List()),
        new("TrackItemRangePoolDataTable", "77C376C3.bytes", () => new TrackItemRangePoolDataTable_List()),
        new("TrackItemTrapDataTable", "265F9C81.bytes", () => new TrackItemTrapDataTable_List()),
        new("VehicleDataTable", "7867CB24.bytes", () => new VehicleDataTable_List()),
        new("VehicleAbilityGroupDataTable", "2DB56693.bytes", () => new VehicleAbilityGroupDataTable_List()),
        new("VehicleDecoDataTable", "B64FD97E.bytes", () => new VehicleDecoDataTable_List()),
        new("VehicleLevelDataTable", "1A0A1DDC.bytes", () => new VehicleLevelDataTable_List()),
        new("VehicleStatDataTable", "71AB5F82.bytes", () => new VehicleStatDataTable_List()),
        new("VehicleStatTuningDataTable", "CF712F7D.bytes", () => new VehicleStatTuningDataTable_List()),
        new("WorldDailyCoinDataTable", "0863D146.bytes", () => new WorldDailyCoinDataTable_List()),
    ];

    /// <summary>Tables that have list classes and file names but are never loaded; looking them up yields nothing.</summary>
    public static readonly IReadOnlyList<DataTableSetEntry> NotLoaded =
    [
        new("MatchingSettingDataTable", "0A42D9AB.bytes", () => new MatchingSettingDataTable_List()),
        new("TrackItemPlotPoolDataTable", "7D28FC13.bytes", () => new TrackItemPlotPoolDataTable_List()),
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
        // The comparison is ordinal and case-sensitive, and the name must be the row class name
        // without the list suffix: "ConstantDataTable" stops at the eighteenth entry and gives the
        // one with file 16173903.bytes, while "constantdatatable" or "ConstantDataTable_List"
        // matches nothing. The scan is linear and the first match wins, so a name entered twice by
        // mistake would hide its second entry without an error. The names are distinct now; keep
        // them so when adding a table. A caller that needs the same entry often should hold on to
        // it instead of searching again, since the arrays do not change after initialisation.
        foreach (var e in LoadOrder) if (e.Name == name) return e;
        // Reached only after the whole load order has failed to match, so a name present in both
        // lists would resolve to its loaded entry. "MatchingSettingDataTable", for example, passes
        // all of the first list and is found here with file 0A42D9AB.bytes. The returned record
        // does not say which list it came from, and the entries here have a working Create too, so
        // neither a non-null result nor a non-null Create shows that a table takes part in the
        // full load. Code that must know has to look in the load order itself.
        foreach (var e in NotLoaded) if (e.Name == name) return e;
        // An unknown name is an ordinary result and throws nothing; a null name ends here as well,
        // because no entry has a null name. Callers must check for null before they use the file
        // name or Create. This differs from an entry whose Create is null, which means the table
        // is known but has no row class. The base tables are not searched: "LocalizationDataTable"
        // is answered from the load order, with that list's record and not the one held in the
        // base tables. A table added to the base tables alone would therefore not be found by
        // name.
        return null;
    }
}
