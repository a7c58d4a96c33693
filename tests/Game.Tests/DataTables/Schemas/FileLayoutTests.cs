/*
 * Checks that the table classes agree with the byte layouts listed here, by feeding each table's
 * list a one-row file made in memory. Layouts drives the theory, one run per table: the run finds
 * the table in Entries, has Encode write each column and return the text expected for it, and puts
 * a header in front of those bytes. The list then loads the result, RowRecorder's view of the row
 * is compared with the expected texts, and the list is written out again to compare bytes. A
 * separate fact compares Layouts with the catalog, because the theory can test just the tables
 * that have a layout. The tests share the Entries lookup and the Serial constant.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Game.DataTables;

namespace Game.Tests.DataTables.Schemas;

/// <summary>
/// The byte layout of every table, written out column by column from the table descriptions (name, then the
/// width or kind in the file), independently of the row classes. A row is built byte by byte from this layout and
/// must read into the row class field for field and write back to the same bytes, so a column that is missing,
/// moved or of another width cannot pass.
/// </summary>
public class FileLayoutTests
{
    /// <summary>(table, file name, "Column:kind ..." in file order).</summary>
    public static TheoryData<string, string, string> Layouts => new()
    {
        { "AIDriverPoolDataTable", "B758CE6C.bytes",
            "SerialNo:int32 GroupID:int32 Rate:int32 DriverID:int32 SkinID:int32" },
        { "AIGroupDataTable", "7BDE6B71.bytes",
            "SerialNo:int32 ProfileGroupID:int32 DriverGroupID:int32 VehicleGroupID:int32 AILevelGroupID:int32" },
        { "AILevelDataTable", "A5AC52AB.bytes",
            "SerialNo:int32 GroupID:int32 Rate:int32 UseItemMinDelay:float UseItemMaxDelay:float"
            + " UseShieldMinDelay:float UseShieldMaxDelay:float StartBoostLv:uint8 EscapeRatio:float"
            + " ShieldDefenseRate:int32 ControlPushTime:float MaxDetectFrontDis:float MaxDetectXDis:float"
            + " TargetRoadDistance:float ValidDirectionAngle:float Nitro1ChargeRate:int32 Nitro2ChargeRate:int32"
            + " Nitro3ChargeRate:int32 RecordLineType:enum:RecordLineType" },
        { "AIProfilePoolDataTable", "E50D229E.bytes",
            "SerialNo:int32 GroupID:int32 Nickname:text LeaguePoint:int32 ProfileImg:int32 Emoticon1:int32"
            + " Emoticon2:int32 Emoticon3:int32 Emoticon4:int32" },
        { "AIStatDataTable", "53E3B841.bytes",
            "SerialNo:int32 Acceleration:float SecondAcceleration:float DriftAcceleration:float"
            + " AccelSwitchRatio:float MaxVelocity:float AngleVelocity:float Power:float Torque:float Mass:uint8"
            + " HP:int32 NitroTank:int32 NitroCount:uint8" },
        { "AIVehiclePoolDataTable", "9B0216FE.bytes",
            "SerialNo:int32 GroupID:int32 Rate:int32 VehicleID:int32 AIStatID:int32" },
        { "AbilityActiveDataTable", "95630272.bytes",
            "SerialNo:int32 AbilityType:enum:AbilityType ConditionValue:int32 DefaultConditionCount:float"
            + " ConditionCountValue:float FinalConditionCountValue:float DefaultConditionRateValue:float"
            + " ConditionRateValue:float FinalConditionRateValue:float DefaultValue:float Value:float"
            + " FinalValue:float TargetType:enum:TargetType Duration:int32" },
        { "AbilityItemDataDataTable", "36E3570A.bytes",
            "SerialNo:int32 AbilityType:enum:AbilityType TrackItemSN:int32 Value:float FinalValue:float" },
        { "AbilityItemRateDataTable", "3BEB849E.bytes",
            "SerialNo:int32 AbilityType:enum:AbilityType TrackItemSN:int32 Value:int32 FinalValue:int32" },
        { "AbilityStatDataTable", "C98C7E6C.bytes",
            "SerialNo:int32 AbilityType:enum:AbilityType Value:float FinalValue:float" },
        { "AccountRewardDataTable", "A1AC64DF.bytes",
            "SerialNo:int32 ItemSN:int32 Count:int32 IsRequired:bool" },
        { "AchievementDataTable", "D7363140.bytes",
            "SerialNo:uint16 Category:enum:AchievementCategory AchievementType:enum:PlayType ConditionValue:int32"
            + " AchievementText:text AchievementCount:int32 RewardItemID:int32 RewardCount:int32" },
        { "AttendanceRewardPoolDataTable", "46D9EB53.bytes",
            "SerialNo:int32 GroupID:int32 RewardItemID:int32 RewardCount:int32 IsBigSizeIcon:bool" },
        { "AttendanceScheduleDataTable", "1AD4181F.bytes",
            "SerialNo:int32 StartDate:date EndDate:date GroupID:int32" },
        { "BluePrintRewardDataTable", "09F15E65.bytes",
            "SerialNo:int32 RewardItemID:int32 RewardCount:int32 MissionCount:uint8 BluePrintImg:text"
            + " MissionTitle:text" },
        { "ColorPresetDataTable", "A3F8D74A.bytes",
            "SerialNo:int32 ApplyType:int32 Red:int32 Green:int32 Blue:int32" },
        { "ConnectRewardPoolDataTable", "DB892DF1.bytes",
            "SerialNo:int32 GroupID:int32 RewardItemID:int32 RewardCount:int32 Time:int32" },
        { "ConstantDataTable", "16173903.bytes",
            "SerialNo:int32 Key:text Value:double" },
        { "DailyRankingRewardDataTable", "E5C0CC30.bytes",
            "SerialNo:int32 LeagueType:enum:LeagueType Rank:uint8 ItemSN:int32 ItemCount:int32 MailSN:int32" },
        { "DriverCostumeDataTable", "71F2048E.bytes",
            "SerialNo:int32 CostumeType:enum:CostumeType Name:text Icon:text Prefab:text Description:text"
            + " DisplayOrder:uint8 UnlockType:enum:UnlockType UnlockMessage:text ApplyDriverID:int32"
            + " BasicSkinColorNo:uint8" },
        { "DriverDataTable", "5F4206A2.bytes",
            "SerialNo:int32 Prefab:text DisplayOrder:uint8 UnlockType:enum:UnlockType" },
        { "EmoticonDataTable", "7AA5A5E6.bytes",
            "SerialNo:uint8 Icon:text" },
        { "FirstAttendanceRewardPoolDataTable", "E012B12D.bytes",
            "SerialNo:int32 RewardItemID:int32 RewardCount:int32 IsBigSizeIcon:bool" },
        { "ForbiddenWordDataTable", "F69BE5C8.bytes",
            "SerialNo:int32 Key:text FilterChat:bool FilterName:bool" },
        { "HotTimeScheduleDataTable", "AB1595DE.bytes",
            "SerialNo:int32 StartDate:text EndDate:text StartTime:text EndTime:text"
            + " HotTimeEventType:enum:HotTimeEventType RepeatType:enum:RepeatType Value:int32 Img:text" },
        { "ItemDataTable", "742DC178.bytes",
            "SerialNo:int32 ItemType:enum:ItemType TableName:enum:TableType ItemTypeId:int32"
            + " StockType:enum:ItemStockType Name:text Icon:text Description:text ItemGrade:enum:ItemGrade"
            + " RefundMoneyType:enum:MoneyType RefundMoneyCount:int32" },
        { "LeagueDataTable", "3046AC52.bytes",
            "SerialNo:int32 LeagueType:enum:LeagueType LeagueCategory:enum:LeagueCategory Icon:text"
            + " MinPoint:int32 MaxPoint:int32 Rank1:int32 Rank2:int32 Rank3:int32 Rank4:int32 Rank5:int32"
            + " Rank6:int32 Rank7:int32 Rank8:int32 Retire:int32 TeamWin:int32 TeamLose:int32"
            + " WeeklyRewardItemSN:int32 WeeklyRewardItemCount:int32 MailID:int32 ItemTrackPoolGroupID:int32"
            + " SpeedTrackPoolGroupID:int32 SoloItemPoolGroupID:int32 TeamItemPoolGroupID:int32"
            + " ConnectRewardGroupID:int32" },
        { "LeaguePointRewardDataTable", "FA1CDFBF.bytes",
            "SerialNo:int32 LeagueType:enum:LeagueType LeaguePopint:int32 Reward:int32 RewardCount:int32" },
        { "LeagueSeasonScheduleDataTable", "2175A34E.bytes",
            "SerialNo:int32 StartDate:date EndDate:date" },
        { "LocalNotificationsDataTable", "B25B063C.bytes",
            "SerialNo:uint16 ChannelId:enum:LocalPushChannelId TitleKey:text ContentsText:text IconId:text"
            + " LocalPushFireType:enum:LocalPushFireType TimeAddMinutes:int32" },
        { "LocalizationDataTable", "450BAA18.bytes",
            "SerialNo:int32 Key:text Description:text KO:text EN:text" },
        { "MailDataTable", "5FAC4A30.bytes",
            "SerialNo:uint16 TitleKey:text MessageKey:text" },
        { "MatchingSettingDataTable", "0A42D9AB.bytes",
            "SerialNo:int32 LeagueType:enum:LeagueType MaxMatchingTime:int16 LowerMatchingRange:int16"
            + " UpperMatchingRange:int16 BasicAiCount:uint8 BasicAiGroup:int32 FailAiGroup:int32" },
        { "MissionGroupDataTable", "3F27FB87.bytes",
            "SerialNo:int32 MissionGroupID:uint16 MissionPoolID:int32" },
        { "MissionPoolDataTable", "741781AF.bytes",
            "SerialNo:int32 PoolID:int32 MissionType:enum:PlayType ConditionValue:int32 MissionText:text"
            + " MissionCount:int32 RewardItemID:int32 RewardCount:int32 MissionIcon:text" },
        { "MissionScheduleDataTable", "8DF768D7.bytes",
            "SerialNo:int32 MissionGroupType:enum:MissionGroupType MissionGroupID:uint16 StartDate:date"
            + " EndDate:date" },
        { "NitroGroupDataTable", "224581CF.bytes",
            "SerialNo:int32 GroupID:uint8 Step:uint8 TrackItemSN:int32 ItemNitroTime:float" },
        { "OpenContentsDataTable", "9697EC41.bytes",
            "SerialNo:int32 RaceCount:int32 ContentsType:enum:ContentsType Message:text" },
        { "PackageItemDataTable", "E182E452.bytes",
            "SerialNo:int32 PoolGroupID:int32 PackageType:enum:PackageType" },
        { "PackageItemPoolDataTable", "156645FC.bytes",
            "SerialNo:int32 GroupID:int32 ItemSN:int32 Count:int32" },
        { "ProductDataTable", "1F94D86A.bytes",
            "SerialNo:int32 ItemSN:int32 ItemCount:int32 MoneyType:enum:MoneyType Price:int32" },
        { "ProductPoolDataTable", "C7086D30.bytes",
            "SerialNo:int32 PoolID:uint16 ProductSN:int32 DisplayOrder:uint8"
            + " PurchaseLimitType:enum:PurchaseLimitType PurchaseLimitCount:int32 SalePrice:int32"
            + " MinVisibleLeague:enum:LeagueType MaxVisibleLeague:enum:LeagueType" },
        { "ProductPoolGroupDataTable", "164F0C5B.bytes",
            "SerialNo:int32 PoolGroupID:uint16 PoolID:uint16 PoolOrder:uint8" },
        { "ProfileImgDataTable", "D501AEC6.bytes",
            "SerialNo:int32 DisplayOrder:uint8 UnlockType:enum:UnlockType UnlockMessage:text" },
        { "RaceBoostDataTable", "755EBC0B.bytes",
            "SerialNo:int32 BoostType:uint8 Order:uint8 BoostLevel:int32 ConcentLevel:int32 UsingTime:float"
            + " Handling:float AdditionalMass:uint8 AdditionalAccelKPH:uint8 AdditionalMaxSpeedKPH:uint8"
            + " AdditionalCurSpeedKPH:uint8 AdditionalCameraFOV:float AdditionalCameraAngle:float"
            + " AdditionalCameraDistance:float AdditionalCameraFOVOffsetWhenExecuteBoost:float"
            + " AdditionalCameraFOVSpeedWhenExecuteBoost:float ImpulseAngle:float BikeImpulseAngle:float"
            + " SoundName:text FXList:int32[]" },
        { "RaceFXDataTable", "8CA89721.bytes",
            "SerialNo:int32 FXType:text FXMinLevel:uint8 FXMaxLevel:uint8 FXName:text FXPath:text FXPosition:text"
            + " SoundName:text Desc:text" },
        { "RaceModeDataTable", "AC4709DC.bytes",
            "SerialNo:int32 Name:text RaceType:enum:RaceType RaceMatchType:enum:RaceMatchType"
            + " EnableWaitingRoom:bool HeadCount:uint8 StartDelay:float" },
        { "RacePointDataTable", "CECEA7FB.bytes",
            "SerialNo:int32 PointS:uint8 PointE:uint8" },
        { "RaceTrackBGMDataTable", "A4946B12.bytes",
            "SerialNo:int32 GroupID:int32 SoundName:text Rate:int32" },
        { "RaceTrackDataTable", "5B5F038E.bytes",
            "SerialNo:int32 Name:text PrefabName:text LobbyPrefabName:text LapCount:uint8 EventLapCount:uint8"
            + " EndCountDownTime:uint8 LimitTime:uint32 Weather:uint8 OutSideDeceleration:float GimmickList:text[]"
            + " PreviewBGM:text BGM:int32 Env:text BonusLength:uint16 BonusVelocity:uint8 BonusAcceleration:uint8"
            + " MaxBonusVelocity:uint8 MaxBonusAcceleration:uint8 WinOrder:uint8 SpeedDecreaseRatioByObstacle:float"
            + " SpeedDecreaseRatioByAllTrack:float AutoHandleMinDistance:float AutoHandleMaxDistance:float"
            + " AutoHandleInSafeRatio:uint8 AutoHandleOutSafeRatio:uint8 TrackLength:int32 MinLapTime:int32"
            + " CubeCount:int32 DoubleCubeRate:int32 CoinCount:int32" },
        { "RaceTrackPoolDataTable", "79FF91DF.bytes",
            "SerialNo:int32 GroupID:int32 RaceTrackSN:int32" },
        { "RacepassDataTable", "36F39AC8.bytes",
            "SerialNo:int32 GoldpassTicketReward:int32 DailyChallengeGroup:uint16 GoldDailyChallengeGroup:uint16"
            + " SeasonChallengeGroup:uint16 GoldSeasonChallengeGroup:uint16 RewordGroup:uint16"
            + " GoldpassCostType:enum:MoneyType GoldpassCostValue:int32 TicketPurchaseCount:int32"
            + " TicketPurchaseAdCount:uint8 TicketPurchaseCostType:enum:MoneyType TicketPurchaseCostValue:int32"
            + " TicketPurchaseCostIncrease:int32 TicketPurchaseCostLimit:int32 RacepassTitleImg:text"
            + " RacepassActiveImg:text TitleText:text ActiveText:text" },
        { "RacepassRewardDataTable", "FFBCDA56.bytes",
            "SerialNo:int32 GroupId:uint16 Level:uint8 TicketCount:int32 NormalRewardID:int32"
            + " NormalRewardCount:int32 GoldRewardID:int32 GoldRewardCount:int32" },
        { "RacepassScheduleDataTable", "D4EF76CD.bytes",
            "SerialNo:int32 RacepassID:int32 SeasonStart:date SeasonEnd:date PurchaseEnd:date" },
        { "RandomBoxDataTable", "46BAF3FA.bytes",
            "SerialNo:int32 Name:text Icon:text Description:text ItemGrade:enum:ItemGrade PoolGroupID:int32" },
        { "RandomItemPoolDataTable", "A91F9E11.bytes",
            "SerialNo:int32 GroupID:int32 ItemSN:int32 Count:int32 Weight:int32" },
        { "RankingSchduelDataTable", "DFF91E35.bytes",
            "SerialNo:int32 ScheduelStart:date ScheduelEnd:date" },
        { "ShopDataTable", "B85E05DC.bytes",
            "SerialNo:int32 ShopID:uint16 ShopName:text ProductPoolGroupID:uint16 DisplayOrder:uint8"
            + " DisplayType:enum:ShopDisplayType RenewalType:enum:ShopRenewalType RenewalCostType:enum:MoneyType"
            + " RenewalCost:int32 RenewalCostIncrement:int32 RenewalCostLimit:int32 StartDate:date EndDate:date"
            + " ShopTitelText:text GachaShopImg:text ShowGachaList:bool NumberOfGacha:int32" },
        { "SoundOptionDataTable", "0B2B0669.bytes",
            "SerialNo:int32 Key:text ResName:text SoundType:uint8 Volume:float OnlyMine:uint8 PlayType:uint8"
            + " MinDistance:float MaxDistance:float Loop:uint8 SoundEndCallbackActionType:uint8 Priority:int32"
            + " SoundSubType:enum:SoundSubType" },
        { "SpinDataTable", "48F34A3A.bytes",
            "SerialNo:int32 PoolGroupID:int32 SpinLimit:uint8" },
        { "TimeLineDirectionDataTable", "C60702DC.bytes",
            "SerialNo:int32 VehicleSN:int32 DirectingTimeLineType:enum:DirectingTimeLineType Driver01:text"
            + " Driver02:text Driver03:text Driver04:text" },
        { "TrackItemDataTable", "A893B945.bytes",
            "SerialNo:int32 TrackItemIcon:text IsBigIcon:bool TrackItemType:enum:TrackItemType"
            + " TrackItemCategory:enum:TrackItemCategory TargetType:enum:TargetType"
            + " TargetCondition:enum:TargetCondition IsTeamOnly:bool EnableAbility:bool NitroChargeDelay:float"
            + " UseCount:int32 DurationTime:float TriggerDurationTime:float AbilityValue:float"
            + " ProjectileMinRange:float ProjectileRange:float AttackRadius:float ServerTriggerDelayTime:float"
            + " ConsecutiveHitDelay:float AssetData:text" },
        { "TrackItemDropRateDataTable", "2B0C794D.bytes",
            "SerialNo:int32 GroupID:int32 TrackItemSN:int32 Rate:int32" },
        { "TrackItemPlotPoolDataTable", "7D28FC13.bytes",
            "SerialNo:int32 PlotGroupID:int32 MaxLengthRatio:float TrackItemPoolSN:int32" },
        { "TrackItemPoolDataTable", "A17BF4E4.bytes",
            "SerialNo:int32 FirstDropGroupID:int32 MinDistance:int32 MaxDistance:int32"
            + " LastShortDistanceDropGroupID:int32 LastMiddleDistanceDropGroupID:int32"
            + " LastLongDistanceDropGroupID:int32" },
        { "TrackItemRangePoolDataTable", "77C376C3.bytes",
            "SerialNo:int32 TrackItemPoolSN:int32 RankRate:float ShortDropGroupID:int32 MiddleDropGroupID:int32"
            + " LongDropGroupID:int32" },
        { "TrackItemTrapDataTable", "265F9C81.bytes",
            "SerialNo:int32 Delay:float DurationTime:float ApplyDurationTime:float AbilityValue:float" },
        { "VehicleAbilityGroupDataTable", "2DB56693.bytes",
            "SerialNo:int32 GroupID:uint8 AbilityCategory:enum:AbilityCategory AbilitySN:int32 TuningPoint:int32"
            + " MaxCount:uint8 UnlockLv:uint8 Icon:text Name:text Desc:text IngameDesc:text" },
        { "VehicleDataTable", "7867CB24.bytes",
            "SerialNo:int32 Prefab:text VehicleType:enum:VehicleType VehicleModelType:enum:VehicleModelType"
            + " StatType:enum:StatType IKType:enum:IKType DisplayOrder:uint8 UnlockType:enum:UnlockType"
            + " UnlockMessage:text HourSellCount:uint16 Acceleration:float SecondAcceleration:float"
            + " DriftAcceleration:float AccelSwitchRatio:float MaxVelocity:float AngleVelocity:float Power:float"
            + " Torque:float Mass:uint8 HP:int32 NitroTank:int32 NitroCount:uint8 WheelSize:uint8 EngineEffect:text"
            + " ReadyEngineSound:text DrivingEngineSound:text R:uint8 G:uint8 B:uint8 PaintCostType:enum:MoneyType"
            + " PaintCostValue:int32 AccSlotCount:int32 LvGroupID:uint8 StatTuningGroupID:uint8 AbilityGroupID:uint8"
            + " NitroGroupID:uint8 UserHPHeight:float" },
        { "VehicleDecoDataTable", "B64FD97E.bytes",
            "SerialNo:int32 Type:enum:VehicleDecoType Resource:text DisplayOrder:uint8 UnlockType:enum:UnlockType"
            + " UnlockMessage:text ApplyVehicleID:int32" },
        { "VehicleLevelDataTable", "1A0A1DDC.bytes",
            "SerialNo:int32 GroupID:uint8 Level:uint8 TargetExp:int32 MoneyType:enum:MoneyType MoneyValue:int32"
            + " MatItemNo:int32 MatItemValue:int32 TuningPoint:uint8" },
        { "VehicleStatDataTable", "71AB5F82.bytes",
            "SerialNo:int32 StatType:enum:VehicleStatType Min:float Max:float" },
        { "VehicleStatTuningDataTable", "CF712F7D.bytes",
            "SerialNo:int32 GroupNo:uint8 TuningType:enum:StatTuningType AddValue:float MaxCount:uint8"
            + " TuningPoint:uint8" },
        { "WorldDailyCoinDataTable", "0863D146.bytes",
            "SerialNo:int32 RewardItemID:int32 Amount:int32" },
    };

    /// <summary>
    /// Joins both catalog lists, so tables in NotLoaded are held to their layout as well.
    /// ToDictionary throws on a repeated name, so a table entered in both lists, or twice in one,
    /// makes the first use of this field fail with a TypeInitializationException instead of a
    /// normal assertion.
    /// </summary>
    private static readonly Dictionary<string, DataTableSetEntry> Entries =
        DataTableCatalog.LoadOrder.Concat(DataTableCatalog.NotLoaded).ToDictionary(e => e.Name);

    /// <summary>
    /// The serial number of the one test row, used in three places that must agree: the row header,
    /// the SerialNo column and the lookup after loading. Keep it between 0 and 255, because
    /// EmoticonDataTable stores SerialNo in a single byte and the cast in Encode would change a
    /// larger number.
    /// </summary>
    private const int Serial = 7;

    /// <summary>
    /// Guards the theory below, which would simply not run for a table without a layout. Adding a
    /// table means adding its catalog entry and its layout, and raising the count here.
    /// </summary>
    [Fact]
    public void Every_table_has_a_layout()
    {
        var covered = Layouts.Select(row => (string)row[0]).ToList();
        // The fixed count catches a table removed from the catalog and from Layouts together,
        // which the comparison on the next line would accept. Distinct keeps a repeated layout
        // from making up for a missing one.
        Assert.Equal(74, covered.Distinct().Count());
        // Both sides are sorted by ordinal value, so neither the catalog's order nor the machine's
        // culture matters. The covered names keep their duplicates here, so a table listed twice
        // in Layouts makes that side longer and fails, as does a name found on one side alone.
        Assert.Equal(Entries.Keys.Order(StringComparer.Ordinal), covered.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Runs once per layout, in two stages that catch different mistakes: the field comparison
    /// tests reading, and the byte comparison tests writing. The layout string is the reference for
    /// both, so a deliberate change to a row class has to be made there too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_row_built_from_the_layout_reads_field_for_field_and_writes_back_the_same_bytes(string table, string fileName, string layout)
    {
        // A layout name that the catalog lacks throws KeyNotFoundException here, so a misspelt
        // table name fails both tests.
        var entry = Entries[table];
        // The ! only quiets the compiler. An entry whose Create is null throws here, so a table in
        // NotLoaded needs a factory as well.
        var list = entry.Create!();
        // The file name is held in the list class and in the catalog entry, and both must match
        // the layout. GetField without flags finds public fields only, and GetRawConstantValue
        // works only on a const, so turning DATAFILENAME into a static readonly field would make
        // this line throw.
        Assert.Equal(fileName, list.GetType().GetField("DATAFILENAME")!.GetRawConstantValue());
        Assert.Equal(fileName, entry.FileName);

        // Splitting at the first colon alone keeps the enumeration's name in the kind:
        // "ItemType:enum:ItemType" gives "ItemType" and "enum:ItemType". Continued layout strings
        // need their leading space. Without it "Rate:int32" and "DriverID:int32" would merge into
        // column "Rate" of kind "int32DriverID:int32", which Encode rejects. An entry with no
        // colon has no second part and throws in the loop below.
        var columns = layout.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(':', 2)).ToList();
        // The columns go into a writer of their own because their total length has to stand in
        // front of them in the file, and it is known only once the last column is encoded.
        var data = new TableWriter();
        var expected = new List<(string Column, string Kind, string Value)>();
        for (var i = 0; i < columns.Count; i++)
        {
            var (column, kind) = (columns[i][0], columns[i][1]);
            // The one-based column number seeds the value, so neighbouring number columns of one
            // kind differ. In AIDriverPoolDataTable, GroupID is column 2 and gets -100006, while
            // Rate is column 3 and gets -100009. Encode writes the bytes and returns the expected
            // text in one call, which keeps the two in step.
            expected.Add((column, kind, Encode(data, column, kind, i + 1)));
        }

        // Builds the whole file: a 16-bit 1, the serial number as an int32, the byte length of the
        // columns as an int32, then the columns. For AIDriverPoolDataTable, five int32 columns
        // make 20 bytes, so the file has 2 + 4 + 4 + 20 = 30. The serial number in front is an
        // int32 even for tables whose SerialNo column is narrower.
        var body = new TableWriter();
        body.WriteUInt16(1);
        body.WriteInt32(Serial);
        body.WriteInt32(data.Position);
        body.WriteBytes(data.WrittenSpan);
        // This array is both the input to Load and the expected output of Write at the end.
        var bytes = body.ToArray();

        list.Load(new TableReader(bytes) { LocalZone = TimeZoneInfo.Utc }); // a device on UTC: its zone-less dates are UTC
        // The recorder marks some enumeration fields with a kind starting "enum8:", and these are
        // compared as plain uint8, the kind the layouts give for a one-byte column. Only the kind
        // is rewritten, so the recorded value still has to equal the number text from Encode, such
        // as "102" for column 2. Kinds of the form "enum:Name" pass through unchanged, which means
        // the enumeration's name is compared too.
        var read = RowRecorder.Of(list.GetDataTable(Serial)!)
            .Select(f => (f.Column, Kind: f.Kind.StartsWith("enum8:", StringComparison.Ordinal) ? "uint8" : f.Kind, f.Value)).ToList();
        // Compares ordered lists of name, kind and value, so a renamed column fails even when its
        // bytes were read correctly. For AIDriverPoolDataTable the list starts with ("SerialNo",
        // "int32", "7") and ("GroupID", "int32", "-100006").
        Assert.Equal(expected, read);

        var back = new TableWriter();
        list.Write(back);
        // Compares the entire file including the header, so Write must also reproduce the column
        // length and the exact text of dates and enumeration names. The field comparison above
        // cannot see a mistake that exists only in the writing code.
        Assert.Equal(bytes, back.ToArray());
    }

    /// <summary>Writes a distinct value of the column's kind and gives the text the row recorder shows for it.</summary>
    private static string Encode(TableWriter w, string column, string kind, int i)
    {
        // SerialNo must carry the same number as the row header. Only the int32, uint16 and uint8
        // cases look at this flag, so a SerialNo of another kind would need the same handling in
        // its case.
        var serial = column == "SerialNo";
        // Each case must write exactly the width its kind names and return the text in the
        // recorder's form. One byte too many or too few would shift every column after it.
        switch (kind)
        {
            // Negative and far outside the 16-bit range, so a read that is too narrow or unsigned
            // gives a different number.
            case "int32": { var v = serial ? Serial : -100000 - 3 * i; w.WriteInt32(v); return Invariant(v); }
            // Above int.MaxValue (2147483647), so reading the column as signed would give a
            // negative number. LimitTime, column 8 of RaceTrackDataTable, gets 4000000008.
            case "uint32": { var v = 4000000000u + (uint)i; w.WriteUInt32(v); return Invariant(v); }
            case "int16": { var v = (short)(-1000 - i); w.WriteInt16(v); return Invariant(v); }
            // Above short.MaxValue (32767), so a signed read would come out negative. The int16
            // case does the reverse with negative numbers, which an unsigned read would turn
            // positive.
            case "uint16": { var v = (ushort)(serial ? Serial : 50000 + i); w.WriteUInt16(v); return Invariant(v); }
            // Column numbers up to 155 fit in a byte here. The longest layout, VehicleDataTable
            // with 37 columns, stays well below that, but past 155 the cast would wrap round to
            // small values.
            case "uint8": { var v = (byte)(serial ? Serial : 100 + i); w.WriteByte(v); return Invariant(v); }
            // Every bool column gets true, which a field left at its default would not show. Two
            // bool columns side by side, such as FilterChat and FilterName, are therefore told
            // apart by name and not by value.
            case "bool": w.WriteByte(1); return "True";
            // A quarter is exact in binary, so the value survives the round trip and prints
            // briefly: column 4 gives "4.25". The double case uses an eighth for the same reason,
            // giving "3.125" for Value in ConstantDataTable.
            case "float": { var v = i + 0.25f; w.WriteSingle(v); return v.ToString("R", CultureInfo.InvariantCulture); }
            case "double": { var v = i + 0.125; w.WriteDouble(v); return v.ToString("R", CultureInfo.InvariantCulture); }
            // The Korean letter takes three bytes in UTF-8, so the length in characters and in
            // bytes differ: "t3 한" is 4 characters but 6 bytes. A length counted in the wrong unit
            // would show up at once.
            case "text": { var v = $"t{i} 한"; w.WriteText(v); return v; }
            case "date":
            {
                // Half an hour past midnight, plus one minute per column, so a shift to a zone an
                // hour or more behind UTC would move the date to the day before as well as
                // changing the time. Start and end columns also get different values: column 2 is
                // 00:32 and column 3 is 00:33.
                var v = new DateTime(2025, 3, 1, 0, 30, 0, DateTimeKind.Utc).AddMinutes(i);
                // Dates are stored as text with the month first and no zone. The invariant culture
                // is needed because "/" in a format string stands for the culture's own date
                // separator. Column 2 becomes "03/01/2025 00:32:00", which is 19 bytes, and its
                // length goes in front in 7-bit form.
                var text = Encoding.UTF8.GetBytes(v.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture));
                w.Write7BitLength(text.Length);
                w.WriteBytes(text);
                // The kind is added to the text so that a date with the right clock time but the
                // wrong DateTimeKind still fails. Column 2 is expected as
                // "2025-03-01T00:32:00.0000000ZUtc".
                return v.ToString("O", CultureInfo.InvariantCulture) + v.Kind;
            }
            // An array is its element count as an int32 followed by the elements. FXList, column
            // 20 of RaceBoostDataTable, is written as 2, 20, -20 and expected as "20,-20".
            case "int32[]": w.WriteInt32(2); w.WriteInt32(i); w.WriteInt32(-i); return $"{i},-{i}";
            // The second element is empty on purpose: it must be kept as an element and not
            // dropped. GimmickList, column 11 of RaceTrackDataTable, is expected as "a11|", where
            // the closing bar shows that the empty element is there.
            case "text[]": w.WriteInt32(2); w.WriteText($"a{i}"); w.WriteText(""); return $"a{i}|";
        }

        // Anything not handled above must be an enumeration, so a mistyped kind in a layout stops
        // here with a clear failure.
        Assert.StartsWith("enum:", kind);
        var name = LastMember(kind["enum:".Length..]);
        // Enumerations are stored in the file as the member's name, not its number, so renaming a
        // member changes what the table files must contain.
        w.WriteText(name);
        return name;
    }

    /// <summary>
    /// The minus sign comes from the culture, and some cultures use a character other than "-". The
    /// invariant culture keeps the negative test values the same on every machine.
    /// </summary>
    private static string Invariant(IFormattable v) => v.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>The last member name of the game's enumeration of that name (the shared one where two share a name).</summary>
    private static string LastMember(string enumName)
    {
        // Searches by simple name, so nested enumerations are found too. The sort puts
        // Game.Protocol.Enums first and leaves the others in the order reflection returns them, so
        // two of the same name outside that namespace are not ranked against each other.
        var types = typeof(DataTableBase).Assembly.GetTypes().Where(t => t.IsEnum && t.Name == enumName)
            .OrderBy(t => t.Namespace == "Game.Protocol.Enums" ? 0 : 1).ToList();
        // Turns a misspelt enumeration name in a layout into an assertion failure instead of an
        // index error on the next line.
        Assert.NotEmpty(types);
        // GetNames sorts by the members' unsigned values, not by their order in the source, so
        // this is the member with the highest value. When an enumeration has more than one value,
        // that is never the zero one, so a field left at its default would be noticed.
        return Enum.GetNames(types[0])[^1];
    }
}
