/*
 * Checks the protocol's message and record classes, enumerations and code constants against
 * tables, by reflection. The theories take one table row or band at a time and compare it with
 * what it names; two facts go the other way and start from the classes found, so a class without a
 * row fails as well. Layouts are compared as text, which Word and IsLazy build from a property's
 * type and its value on a bare object. Codes flow through Catalogue, which joins the identity rows
 * with the lobby messages, into the constant and pairing tests.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Tests.Protocol;

/// <summary>
/// The protocol's catalogue, row by row: every message's identity, every message's and record's member layout in
/// wire words, every wire enumeration, every code constant and the request/answer pairing of the codes. The tables
/// are written from the protocol description, independently of the classes, so a misread class fails its own row.
/// </summary>
public class MessageCatalogueTests
{
    /// <summary>
    /// Class names from the tables are looked up in this assembly, so a class living elsewhere is
    /// not found. In expressions such as Game.GetType the name means this field, while inside
    /// typeof the same word still starts the namespace Game.Protocol, because type lookup ignores
    /// fields.
    /// </summary>
    private static readonly Assembly Game = typeof(PacketSerializer).Assembly;

    /// <summary>Message class, protocol code, channel, logged, encrypted.</summary>
    public static TheoryData<string, int, int, bool, bool> Identities => new()
    {
        { "RequestBattleConnection", 1001, 2, true, false },
        { "ResponseBattleConnection", 2001, 2, true, false },
        { "RequestRoomJoin", 1002, 2, true, false },
        { "ResponseRoomJoin", 2011, 2, true, false },
        { "NotifyTrackInfo", 2032, 2, true, true },
        { "NotifyWaitingRoomActivation", 2003, 2, true, false },
        { "NotifyReadySceneExpiredTime", 6, 2, true, false },
        { "RequestReady", 1010, 2, true, false },
        { "ResponseReady", 2004, 2, true, false },
        { "NotifyReady", 2005, 3, true, false },
        { "NotifyStartLoad", 2010, 2, true, false },
        { "NotifySceneLoadState", 2, 6, false, false },
        { "NotificationSceneLoadEnd", 1011, 2, true, false },
        { "NotifySceneLoadEnd", 2014, 2, true, false },
        { "NotifyRaceStartInfo", 2033, 3, true, false },
        { "NotificationCarStart", 1021, 3, true, false },
        { "NotifyCarStart", 2015, 3, true, false },
        { "RequestRoomLeave", 1003, 2, true, false },
        { "ResponseRoomLeave", 2012, 2, true, false },
        { "NotifyRoomLeave", 2013, 2, true, false },
        { "NotifyChangeMaster", 2008, 3, true, false },
        { "NotifyChangeAI", 2002, 3, true, false },
        { "NotifyChangeNetState", 2009, 3, true, false },
        { "NotifyKickout", 2046, 2, true, false },
        { "RequestGameSnapshot", 1033, 2, true, false },
        { "ResponseGameSnapshot", 2045, 2, true, false },
        { "RequestRecommandLobby", 1005, 2, true, false },
        { "ResponseRecommandLobby", 2007, 2, true, false },
        { "RequestFriendInvitation", 1006, 6, true, false },
        { "ResponseFriendInvitation", 2049, 6, true, false },
        { "NotificationBattlePause", 1999, 6, true, false },
        { "NotifyEmoticonChat", 18, 6, true, false },
        { "NotifyChangeVehicle", 1, 3, true, false },
        { "NotificationChangeDriver", 1004, 3, true, false },
        { "NotificationPositionList", 1034, 4, false, false },
        { "NotifyPositionList", 2047, 4, false, false },
        { "NotifyFlightPosition", 13, 5, false, false },
        { "NotificationLap", 1022, 3, true, false },
        { "NotifyLap", 2017, 2, true, false },
        { "NotifyCheckeredFlag", 2016, 3, true, false },
        { "NotifyRaceResult", 2034, 3, true, false },
        { "NotifyTimeAttackResult", 2048, 3, true, false },
        { "RequestCubeCollision", 1025, 3, false, false },
        { "ResponseCubeCollision", 2021, 3, false, false },
        { "NotifyCubeCollision", 2022, 3, false, false },
        { "NotifyCubeRespawn", 2030, 3, true, false },
        { "RequestItemSlotChange", 1032, 2, true, false },
        { "ResponseItemSlotChange", 2044, 2, true, false },
        { "RequestItemValidation", 1027, 3, true, false },
        { "ResponseItemValidation", 2024, 3, true, false },
        { "RequestItemActivation", 1028, 3, true, false },
        { "ResponseItemActivation", 2025, 3, true, false },
        { "NotifyItemActivation", 2036, 3, true, false },
        { "NotifyAim", 12, 7, false, false },
        { "NotificationItemTrigger", 1029, 3, true, false },
        { "NotifyItemTrigger", 2026, 3, true, false },
        { "NotifyItemTriggerList", 2035, 3, true, false },
        { "NotificationEscapeTouch", 1030, 7, false, false },
        { "NotifyEscapeTouch", 2027, 7, false, false },
        { "NotifyItemForceClose", 2040, 3, true, false },
        { "NotifyTrackItemEffectEnd", 2031, 3, true, false },
        { "NotificationCoinCollision", 1035, 6, false, false },
        { "RequestCreateTrap", 1031, 3, true, false },
        { "ResponseCreateTrap", 2028, 3, true, false },
        { "NotifyCreateTrap", 2029, 3, true, false },
        { "NotifyTrapPosition", 14, 5, false, false },
        { "NotificationTrapCollision", 1026, 3, true, false },
        { "NotifyTrapCollision", 2023, 3, true, false },
        { "NotifyDestoryTrap", 2039, 3, true, false },
        { "RequestCollision", 1023, 3, false, false },
        { "ResponseCollision", 2018, 3, false, false },
        { "NotifyCollision", 2019, 3, false, false },
        { "NotifyExplosionEnd", 2038, 3, true, false },
        { "NotifyImmuneEnd", 2037, 3, true, false },
        { "NotificationWayPointReset", 1024, 3, true, false },
        { "NotifyWayPointReset", 2020, 3, true, false },
        { "NotifyGimmickCollision", 17, 3, true, false },
        { "NotifyGimmickEffectEnd", 2041, 3, true, false },
        { "NotifyBoostOn", 15, 3, false, false },
        { "NotifyBoostOff", 16, 3, false, false },
        { "NotifyNitroChargeStart", 2101, 3, true, false },
        { "NotifyNitroChargeUpdate", 2102, 3, true, false },
        { "RequestNitroItemUse", 1101, 3, true, false },
        { "ResponseNitroItemUse", 2103, 3, true, false },
        { "NotifyNitroItemUse", 2104, 3, true, false },
        { "NotifyAbilityEffectStart", 2042, 3, true, false },
        { "NotifyAbilityEffectEnd", 2043, 3, true, false },
        { "RequestLobbyConnection", 5001, 255, true, true },
        { "RequestLobbyReconnection", 5002, 255, true, true },
        { "NotificationLobbyPause", 5999, 255, true, false },
        { "ResponseLobbyConnection", 6001, 255, true, true },
        { "ResponseLobbyReconnection", 6002, 255, true, false },
    };

    /// <summary>Members in wire order: name, wire word (enumerations with their width), and "lazy" where the accessor fills it in.</summary>
    public static TheoryData<string, string> Layouts => new()
    {
        { "RequestBattleConnection", "AccountSN int64; SessionKey int64" },
        { "ResponseBattleConnection", "ResponseCode enum ResponseCode:int32" },
        { "ResponseRoomJoin", "ResponseCode enum ResponseCode:int32" },
        { "ResponseReady", "ResponseCode enum ResponseCode:int32" },
        { "ResponseRoomLeave", "ResponseCode enum ResponseCode:int32" },
        { "RequestRoomJoin", "RoomID int64" },
        { "NotifyTrackInfo", "MasterAccountSN int64; RaceModeSN int32; RaceTrackID int32; RoomID int64; BattleUserInfo list of record BattleUserInfo lazy; Cubes list of record CubeCreateInfo lazy; TrackCustomData record TrackCustomData; TimeAttackCointIdBegin int32; TimeAttackCointIdEnd int32" },
        { "NotifyWaitingRoomActivation", "EnableWaitingRoom bool" },
        { "NotifyReadySceneExpiredTime", "Ticks int64" },
        { "RequestReady", "SelectedDriverItemSN int32; SelectedVehicleItemSN int32" },
        { "NotifyReady", "UserIndex uint8; Vehicle record Vehicle lazy; Driver record Driver lazy; MaxHP uint16" },
        { "NotifySceneLoadState", "UserIndex uint8; Progress float32" },
        { "NotificationSceneLoadEnd", "UserIndex uint8" },
        { "NotifySceneLoadEnd", "UserIndex uint8" },
        { "NotifyRaceStartInfo", "StartTicks int64" },
        { "NotificationCarStart", "UserIndex uint8; Boost uint8" },
        { "NotifyCarStart", "UserIndex uint8; Boost uint8" },
        { "NotifyRoomLeave", "MasterAccountSN int64; UserIndex uint8" },
        { "BattleUserInfo", "No int64; UserIndex uint8; NickName string; VehicleInfo record Vehicle lazy; DriverInfo record Driver lazy; TeamType enum TeamType:uint8; PlayerType enum PlayerType:uint8; ProfileImgSN int32; AILevelSN int32; AIStatSN int32; MaxHP uint16" },
        { "CubeCreateInfo", "ItemID int32; Index uint8; IsDouble bool" },
        { "TrackCustomData", "RaceType enum RaceType:int32; MatchType enum RaceMatchType:int32; LapCount uint8" },
        { "CustomRaceLobbyReconnection", "RoomID int64; Password string; LobbyDomain string; LobbyPort int32" },
        { "NotifyChangeMaster", "MasterAccountSN int64" },
        { "NotifyChangeAI", "MasterAccountSN int64; AILevel int32; UserIndex uint8" },
        { "NotifyChangeNetState", "UserIndex uint8; IsOffline bool; UserSnapshot record BattleUserSnapshot lazy" },
        { "ResponseGameSnapshot", "ResponseCode enum ResponseCode:int32; MasterAccountSN int64; IsCheckeredFlag bool; ExpiredTime date-time; UserSnapshots list of record BattleUserSnapshot lazy; Cubes list of record CubeCreateInfo lazy" },
        { "ResponseRecommandLobby", "ResponseCode enum ResponseCode:int32; HostDomain string; HostUserPort int32" },
        { "RequestFriendInvitation", "ReceiverAccountSN int64" },
        { "ResponseFriendInvitation", "ResponseCode enum ResponseCode:int32; FriendRequest record FriendRequest lazy" },
        { "NotificationBattlePause", "IsPause bool" },
        { "NotifyEmoticonChat", "EmoticonSN uint8; UserIndex uint8" },
        { "NotifyChangeVehicle", "UserIndex uint8; VehicleSN int32" },
        { "NotificationChangeDriver", "DriverSN int32" },
        { "NotificationPositionList", "Time float32; DeltaTime float32; Positions list of record PositionSync" },
        { "NotifyPositionList", "Positions list of record PositionSync lazy; TimeInfo map of uint8 to pair of float32 and float32 lazy" },
        { "NotifyFlightPosition", "StartWayPoint int32; MoveDistance float32; Time float32; IsShortcut bool; UserIndex uint8" },
        { "NotificationLap", "DriftedDistance int32; RacedDistance int32; UserIndex uint8" },
        { "NotifyLap", "LapTime time span; UserIndex uint8; LapCount uint8" },
        { "NotifyCheckeredFlag", "ExpiredTime date-time; WinnerUserIndex uint8" },
        { "NotifyRaceResult", "EndDatas list of record GameEndData lazy; RewardExp int32; LeagueScore int32; CustomRaceLobbyReconnection record CustomRaceLobbyReconnection" },
        { "NotifyTimeAttackResult", "BestTime float64; Time float64; Rank int32; Coin int32" },
        { "PositionSync", "Rotation quaternion; Position float3; Velocity float3; AngularVelocity float3; RaceDistance float32; UserIndex uint8; Key uint8" },
        { "BattleUserSnapshot", "Rotation quaternion; Position float3; Velocity float3; RaceDistance float32; LapCount int32; CurrentHP int32; UserIndex uint8; Items list of record Item lazy; ActiveItems list of int32 lazy; NitroGauge record NitroGaugeSnapshot lazy" },
        { "GameEndData", "LapTime int64; UserIndex uint8; Team enum TeamType:uint8; Rank uint8; Star uint8; TeamPoint uint8; Win bool; IsFinished bool" },
        { "RequestCubeCollision", "ItemID int32; UserIndex uint8" },
        { "ResponseCubeCollision", "ResponseCode enum ResponseCode:int32; CubeIndex uint8" },
        { "NotifyCubeCollision", "ItemInfo list of record Item lazy; ItemID int32; UserIndex uint8; CubeIndex uint8" },
        { "NotifyCubeRespawn", "Cubes list of record CubeCreateInfo lazy" },
        { "RequestItemSlotChange", "UserIndex uint8" },
        { "ResponseItemSlotChange", "ResponseCode enum ResponseCode:int32; UserIndex uint8" },
        { "RequestItemValidation", "ItemID int32; UserIndex uint8" },
        { "RequestItemActivation", "ItemID int32; UserIndex uint8" },
        { "ResponseItemValidation", "ResponseCode enum ResponseCode:int32; ItemID int32; UserIndex uint8" },
        { "ResponseItemActivation", "ResponseCode enum ResponseCode:int32; ItemID int32; UserIndex uint8" },
        { "NotifyItemActivation", "TargetUserIndices list of record TrackItemActiveResult lazy; ProjectileInfo map of uint8 to uint8 lazy; ItemID int32; ActiveUserIndex uint8" },
        { "NotifyAim", "ItemID int32; UserIndex uint8; TargetIndex uint8" },
        { "NotificationItemTrigger", "ItemID int32; UserIndex uint8; TargetIndex uint8; HitDirection float3" },
        { "NotifyItemTrigger", "ResultCode enum TrackItemTriggerResultCode:uint8; ItemID int32; AttackUserIndex uint8; AttackUserRemainingHP int32; TargetIndex uint8; TargetUserRemainingHP int32; HitDirection float3" },
        { "NotifyItemTriggerList", "TargetUserIndices list of record TrackItemTriggerResult lazy; ItemID int32; UserIndex uint8" },
        { "NotificationEscapeTouch", "ItemType enum TrackItemType:int32; UserIndex uint8" },
        { "NotifyEscapeTouch", "ItemID int32; RemainingTime float32" },
        { "NotifyItemForceClose", "CloseItemID int32; ActivationItemID int32; CloseTargetIndex uint8; ActivationUserIndex uint8" },
        { "NotifyTrackItemEffectEnd", "ItemID int32; UserIndex uint8" },
        { "NotificationCoinCollision", "ItemID int32" },
        { "Item", "RoomItemID int32; TrackItemSN int32" },
        { "TrackItemActiveResult", "ResultCode enum TrackItemActiveResultCode:uint8; UserIndex uint8; RemainingHP int32" },
        { "TrackItemTriggerResult", "ResultCode enum TrackItemTriggerResultCode:uint8; UserIndex uint8; RemainingHP int32; HitDirection float3" },
        { "ChannelMember", "AccountSN int64; Nickname string; VehicleInfo record Vehicle lazy; DriverInfo record Driver lazy; ProfileImgSN int32" },
        { "PartyMember", "Profile record UserProfile lazy; Driver record Driver lazy; Vehicle record Vehicle lazy; MemberState enum PartyMemberState:int32" },
        { "Friend", "UserProfile record UserProfile lazy; Online bool" },
        { "FriendRequest", "UserProfile record UserProfile lazy; RequestDateTime date-time" },
        { "CustomRaceLobbyMemberSummary", "AccountSN int64; Nickname string; VehicleSN int32; DriverSN int32; PfpCode int32; VehicleLevel uint8" },
        { "RequestCreateTrap", "Position float3; ItemID int32; TrackItemTableSN int32; WayPointIndex int32; IsShortcut bool; TrapType enum TrackItemTrapType:uint8; UserIndex uint8" },
        { "ResponseCreateTrap", "ResponseCode enum ResponseCode:int32; UserIndex uint8" },
        { "NotifyCreateTrap", "Position float3; TrapID int32; TrackItemTableSN int32; WayPointIndex int32; IsShortcut bool; TrapType enum TrackItemTrapType:uint8; UserIndex uint8" },
        { "NotifyTrapPosition", "TrapID int32; Time float32; Position float3; Forward float3" },
        { "NotificationTrapCollision", "TrapID int32; UserIndex uint8; HitDirection float3" },
        { "NotifyTrapCollision", "ResponseCode enum ResponseCode:int32; TrapID int32; RemainingHP int32; UserIndex uint8; HitDirection float3" },
        { "NotifyDestoryTrap", "TrapID int32" },
        { "RequestCollision", "Damage float32; AttackerUserIndex uint8; TargetUserIndex uint8; DamageType enum DamageType:uint8" },
        { "ResponseCollision", "ResponseCode enum ResponseCode:int32; RemainingHP int32; AttackResultType enum AttackResultType:uint8; DamageType enum DamageType:uint8; AttackerUserIndex uint8; TargetUserIndex uint8" },
        { "NotifyCollision", "RemainingHP int32; DamageType enum DamageType:uint8; AttackResultType enum AttackResultType:uint8; AttackerUserIndex uint8; TargetUserIndex uint8" },
        { "NotifyExplosionEnd", "UserIndex uint8" },
        { "NotifyImmuneEnd", "UserIndex uint8" },
        { "NotificationWayPointReset", "Position float3; IsPlayAnimation bool; UserIndex uint8" },
        { "NotifyWayPointReset", "Position float3; HP int32; UserIndex uint8; IsPlayAnimation bool" },
        { "NotifyGimmickCollision", "UserIndex uint8; GimmickID int32; StunTime float32; Direction float3" },
        { "NotifyGimmickEffectEnd", "UserIndex uint8" },
        { "NotifyBoostOn", "BoostType enum BoostType:uint8; BoostLevel uint8; UserIndex uint8; Direction float3" },
        { "NotifyBoostOff", "BoostType enum BoostType:uint8; UserIndex uint8" },
        { "NotifyNitroChargeStart", "StartTime date-time; ExpiredTime date-time; UserIndex uint8; NitroStep uint8" },
        { "NotifyNitroChargeUpdate", "ExpiredTime date-time; UserIndex uint8; NitroStep uint8" },
        { "RequestNitroItemUse", "UserIndex uint8" },
        { "ResponseNitroItemUse", "ResponseCode enum ResponseCode:int32; UserIndex uint8" },
        { "NotifyNitroItemUse", "TargetUserIndices list of record TrackItemActiveResult lazy; ProjectileInfo map of uint8 to uint8 lazy; Item record Item lazy; ActiveUserIndex uint8" },
        { "NotifyAbilityEffectStart", "VehicleAbilityGroupSN int32; ApplyValue float32; ActivatorUserIndex uint8; TargetUserIndices array of uint8" },
        { "NotifyAbilityEffectEnd", "VehicleAbilityGroupSN int32; UserIndex uint8" },
        { "NitroGaugeSnapshot", "StartTime date-time; ExpiredTime date-time; NitroStep uint8" },
        { "UserProfile", "AccountSN int64; Nickname string; LastConnection date-time; ProfileImgSN int32; League enum LeagueType:int32" },
        { "UserInfo", "Drivers map of int32 to record Driver lazy; Vehicles map of int32 to record Vehicle lazy; SelectedDriverItemSN int32; SelectedVehicleItemSN int32; ProfileImgSN int32" },
        { "Ranker", "Rank int32; Score int32; UserProfile record UserProfile lazy" },
        { "TimeAttackRanker", "AccountSN int64; Time float64; Nickname string; Rank int32" },
        { "Career", "CareerType enum CareerType:int32; PeriodType enum PeriodType:int32; SubIndex int32; Value int32" },
        { "Driver", "SerialNo int32; SkinSN int32" },
        { "DriverCostume", "SerialNo int32; ExpireDate date-time" },
        { "Vehicle", "SerialNo int32; Paint int32; NumberPlate int32; Wrapping int32; Flag int32; Accessories array of int32; Decals list of record VehicleDecal lazy; Exp int32; Level uint8; TuningPoint int16; StatTunings array of uint8; AbilityTunings array of record AbilityTuningData; ExpireDate date-time" },
        { "VehicleDecal", "SerialNo int32; Transform record OrvanTransform lazy" },
        { "OrvanTransform", "Reverse bool; Rotation float32; Scale float32; Position float3; Angle float3" },
        { "AbilityTuningData", "AbilityGroupSN int32; Count uint8" },
        { "Achievement", "Category enum AchievementCategory:int32; AchievementType enum PlayType:int32; ConditionValue int32; Count int32; TakenAchievementSN int32" },
        { "AttendanceInfo", "RewardTime date-time; Count uint8" },
        { "BitFlagEntity", "Quotient uint8; Flags int32" },
        { "BluePrint", "RewardTaken bool; Count uint8" },
        { "BoxItem", "ItemID int32; Amount int32; IsRefund bool; Items list of record BoxItem lazy" },
        { "Mail", "MailID int64; MailSN uint16; SendDate date-time; ExpireDate date-time; Read bool; Received bool; Items map of int32 to int32 lazy" },
        { "Mission", "MissionSN int32; Count int32; RewardTaken bool" },
        { "Racepass", "SeasonID int32; GoldpassActivation bool; TicketPurchase uint8; TicketCount int32; NormalRewards list of bool lazy; GoldRewards list of bool lazy; DailyResetTime date-time" },
        { "RacepassChallenge", "ChallengeSN int32; Count int32; RewardTaken bool" },
        { "RacepassChallengeGroup", "NormalChallenges list of record RacepassChallenge lazy; GoldChallenges list of record RacepassChallenge lazy" },
        { "RewardCollection", "Items list of record BoxItem lazy" },
        { "Shop", "ShopId uint16; PoolId uint16; ProductPurchaseCount map of int32 to int32 lazy; RenewalCount int32" },
        { "CheatCommand", "Command enum CheatCommandType:int32; Target int32; Value float64" },
        { "NotifyStartLoad", "" },
        { "RequestRoomLeave", "" },
        { "NotifyKickout", "" },
        { "RequestGameSnapshot", "" },
        { "RequestRecommandLobby", "" },
        { "RequestLobbyConnection", "Token string" },
        { "RequestLobbyReconnection", "AccountSN int64; SessionKey int64" },
        { "NotificationLobbyPause", "IsPause bool" },
        { "ResponseLobbyConnection", "ResponseCode enum ResponseCode:int32; AccountSN int64; Nickname string; UserInfo record UserInfo lazy; SessionKey int64; FriendReject bool; IsNicknameChanged bool; AttendanceInfo record AttendanceInfo; DailyCoinGainResetTime date-time; DailyCoinGainCount uint8" },
        { "ResponseLobbyReconnection", "ResponseCode enum ResponseCode:int32" },
    };

    /// <summary>Enumeration, underlying width, members.</summary>
    public static TheoryData<Type, string, string> Enumerations => new()
    {
        { typeof(AchievementCategory), "int32", "RaceDetail=1, RaceRecord=2, Vehicle=3" },
        { typeof(AttackResultType), "uint8", "Success=0, Fail_Goal_In=1, Fail_AlreadyExplosion=2, Fail_NoneTarget=3, Warning=4, Cancel=5, Shield=6, BattleElephant=7, MyShield=8" },
        { typeof(BoostType), "uint8", "START_BOOST=0, TURBO_BOOST=1, DRIFT_BOOST=2, NITRO_BOOST=3, TWIN_BOOST=4, HYPER_BOOST=5, TRIGGER_BOOST=6, MAX=7" },
        { typeof(CareerType), "int32", "TotalRaceCount=0, SoloRacePodiumCount=1, TeamRaceVictoryCount=2, FirstPlaceCount=3, VehicleTypeCount=4, DestroyedCarsCount=7, DistanceTotalDrive=8" },
        { typeof(CheatCommandType), "int32", "SC=0, HC=1, VehicleTierRank=2, VehicleTierPoint=3, LeagueScore=4" },
        { typeof(CostumeType), "int32", "Face=0, Hair=1, Top=2, Bottom=3, Shoes=4, Glasses=5, Mask=6, Max=7" },
        { typeof(DamageType), "uint8", "Collision=0, Item=1, Max=2" },
        { typeof(ItemType), "int32", "None=0, SoftCurrency=1, HardCurrency=2, RacepassTicket=3, FreeHardCurrency=4, SpinToken=5, Vehicle=10, Decal=20, Wrapping=21, NumberPlate=22, Tire=23, Accessory=24, FlagBalloon=25, TuningMaterial=29, Driver=30, Face=31, Hair=32, Top=33, Bottom=34, Shoes=35, Glasses=36, Mask=37, Skin=38, PFP=52, Emoji=53, Package=60, RandomBox=61, SlotChange=63, Spin=64" },
        { typeof(LeagueType), "int32", "BronzeⅢ=0, BronzeⅡ=1, BronzeⅠ=2, SilverⅢ=3, SilverⅡ=4, SilverⅠ=5, GoldⅢ=6, GoldⅡ=7, GoldⅠ=8, PlatinumⅤ=9, PlatinumⅣ=10, PlatinumⅢ=11, PlatinumⅡ=12, PlatinumⅠ=13, DiamondⅤ=14, DiamondⅣ=15, DiamondⅢ=16, DiamondⅡ=17, DiamondⅠ=18, Master=19, Max=20" },
        { typeof(MissionGroupType), "int32", "Daily=1, Weekly=2, Season=3" },
        { typeof(PartyMemberState), "int32", "Lobby=0, Ready=1, Battle=2" },
        { typeof(PartyState), "uint8", "None=0, Matching=1, Battle=2" },
        { typeof(PeriodType), "int32", "Total=0, Today=1" },
        { typeof(PlayType), "int32", "GetTrackItemAll=0, GetTrackItem=1, UseTrackItemAll=2, UseTrackItem=3, AttackSuccessAll=4, AttackSuccess=5, BeHit=6, Destroy=8, Explosion=9, LapCount=11, DriveDistance=12, TakePlace=13, TeamWin=14, TeamLose=15, LeaguePoint=16, RaceCountAll=19, RaceCountItem=20, RaceCountSpeed=21, RaceCountSolo=22, RaceCountTeam=23, ChangePaint=24, ApplyDecal=25, ApplyWrapping=26, ApplyFlag=27, GetVehicle=28, DailyMission=32, WeeklyMission=33, SoloRacePodiumCount=34" },
        { typeof(PlayerType), "uint8", "Player=0, AI=1, Max=2" },
        { typeof(RaceMatchType), "int32", "Solo=0, Team=1, Max=2" },
        { typeof(RaceType), "int32", "Item=0, Speed=1, TimeAttack=2, Practice=3, Custom=4, Esport=5, Max=6" },
        { typeof(StatTuningType), "int32", "Acceleration=0, MaxVelocity=1, AngleVelocity=2, HP=3, Power=4, Max=5" },
        { typeof(TeamType), "uint8", "None=0, Blue=1, Red=2, Max=3, Out=4" },
        { typeof(TrackItemActiveResultCode), "uint8", "Success=0, NonTarget=1, Finished=2, Explosion=3, Shield=4, BattleElephant=5, Unknown=6, MyTeam=7, Offline=8" },
        { typeof(TrackItemTrapType), "uint8", "IceCube=0, ChickenCoop=1, Oil=2, Drum=3, BowlingBall=4, Portal=5, Banana=6, BananaKing=7, Max=8" },
        { typeof(TrackItemTriggerResultCode), "uint8", "Success=0, Unknown=1, NotFoundIngameItem=2, Finished=3, Explosion=4, Immune=5, Shield=6, NonTarget=7, BattleElephant=8, NanoSuit=9, MyShield=10, MyTeam=11, Offline=12" },
        { typeof(TrackItemType), "int32", "Cube=0, Coin=1, Nitro=2, SharkMissile=3, RubberDuck=4, IceCube=5, Shield=6, HealBox=7, BattleElephant=8, CricketBat=9, BowlingBall=10, Portal=11, Flash=12, ChickenCoop=13, Bicycle=14, OilDrum=15, NanoSuit=16, Thunderbolt=17, BreadKnife=18, TeamNitro=19, PepperRocket=20, NitroCharger=21, Banana=22" },
        { typeof(ResponseCode), "int32", "Success=0, InvalidRequest=1, NotFoundUser=2, NotFoundShardID=3, Settlement=4, NotEnoughPermission=5, ServiceUnavailable=6, InvalidPlatformKey=10, InvalidToken=11, InvalidVersionFormat=12, AuthError=13, NotFoundAuthServerInfo=14, NotFoundBuildHistory=15, NotFoundBuildVersion=16, DuplicatePlatformKey=17, TemporaryBan=18, PermanentlyBan=19, SessionFull=20, Error=101, DBError=102, NotFoundDataTable=103, NotFoundServer=104, InvalidSession=105, ExpiredRequest=106, NotFoundRedisData=107, RedisError=108, RewardBuildError=109, NotFoundSchedule=110, DuplicateLogin=1001, DuplicatedNickname=1002, DuplicatedCustomLobbyName=1003, DuplicatedCustomLobbyID=1004, InvalidDriver=1005, InvalidDriverCostume=1006, InvalidVehicle=1007, InvalidVehicleDeco=1008, NotFoundCustomLobby=1009, WrongPassword=1010, FullRoom=1011, AlreadyJoined=1012, InvalidDecalIndex=1013, InvalidCustomRaceLobbyMember=1014, NotEnoughMoney=1015, NotEnoughExp=1016, NotEnoughItem=1017, NotEnoughTP=1018, BlockUser=1019, RejectFriend=1020, AlreadyFriend=1021, ExistFriendRequest=1022, MyFriendRequestFull=1023, TargetFriendRequestFull=1024, MyFriendListFull=1025, TargetFriendListFull=1026, NotFoundRequest=1027, NotFoundMail=1028, ExpiredMail=1029, NotParticipated=1030, NotFoundSeason=1031, InvalidShop=1032, InvalidProduct=1033, PurchaseCountLimit=1034, AlreadyTakenReward=1035, NotEnoughCount=1036, MatchCancel=1037, AlreadyRequestedMatch=2001, NotFoundIngameItem=3001, InvalidTarget=3002, InvalidState=3003, NotFoundCube=3004, InvalidCubeCooltime=3005, TrackItemFull=3006, InvalidLockOn=3007, InvalidUseCount=3008, NotFoundTrap=3009, Shield=3010, MyShield=3011, NotActivator=3012, BattleElephant=3013, NotInBattleScene=3014, FullParty=4001, AlreadyPartyJoin=4002, NotFoundParty=4003, NotFoundPartyMember=4004" },
        { typeof(ClientErrorCode), "int32", "SUCCESS=0, UNDEFINED_ERROR=1, DATATABLE=100, DATATABLE_VERIFICATION_FAILED=101, DATATABLE_FORBIDDEN=102, DATATABLE_DOWNLOAD_ERROR=103, SERVER=200, SERVER_CONNECTION_FAILED=201, SERVER_DUPLICATE_CONNECTION=202, SERVER_SHOUT_DOWN=203, SERVER_INVLID_AUTHKEY=204, RACE=300, RACE_EXCEPTION=301, RACE_KICK_OUT=302, RACE_INVALID_ROOM_ID=303, RACE_LEFT_ALL_USER=304, ASSET=400, ASSET_CATALOG=401, ASSET_DOWNLOAD_SIZE=402, ASSET_DOWNLOAD=403, ZUN=500, ZUN_LOGIN_FAILURE=501" },
        { typeof(DataChannel), "uint8", "SystemReliable=0, SystemUnreliable=1, ReservedCount=2, None=255" },
        { typeof(DataChannelType), "uint8", "ReliableUnordered=0, ReliableOrdered=1, Unreliable=2, UnreliableLatest=3" },
        { typeof(PacketHeaderFlags), "uint8", "None=0, Compression=1, Encryption=2, IsUdp=4, AckResponse=8" },
        { typeof(InputType), "uint8", "None=0, Left=1, Right=2, Down=4, DriftRight=8, DriftLeft=16" },
    };


    /// <summary>The battle request/answer pairs whose answer code is not the request code plus 1000 (the lobby tables carry their answers).</summary>
    private static readonly (int Request, int Response)[] BattleOffsetPairs =
    [
        (1002, 2011), (1003, 2012), (1005, 2007), (1006, 2049), (1010, 2004), (1023, 2018), (1025, 2021), (1027, 2024),
        (1028, 2025), (1031, 2028), (1032, 2044), (1033, 2045), (1101, 2103),
    ];

    /// <summary>Every message of the protocol once, by class and code: the identity table above and the two lobby tables.</summary>
    public static IReadOnlyList<(string Name, int Code)> Catalogue =>
        Identities.Select(row => ((string)row[0], (int)row[1])).Concat(Lobby.LobbySocialCatalogueTests.Whole.Select(r => (r.Name, r.Code))).Distinct().ToList();

    /// <summary>The request/answer pairs whose answer code is not the request code plus 1000.</summary>
    private static IEnumerable<(int Request, int Response)> OffsetPairs =>
        BattleOffsetPairs.Concat(Lobby.LobbySocialCatalogueTests.Whole
            .Where(r => r.Name.StartsWith("Request", StringComparison.Ordinal) && r.Answer != r.Code + 1000).Select(r => (r.Code, r.Answer)));

    /// <summary>
    /// The seven classes share the simple name ProtocolCode and differ by namespace, so each is
    /// written out in full. The keys must match the InlineData strings and the names BandOfConstant
    /// returns. A name missing here throws KeyNotFoundException in the test, and a band entered
    /// only here stays untested until it gets an InlineData row.
    /// </summary>
    private static readonly Dictionary<string, Type> Bands = new()
    {
        ["BattleC2C"] = typeof(Game.Protocol.BattleC2C.ProtocolCode),
        ["BattleC2S"] = typeof(Game.Protocol.BattleC2S.ProtocolCode),
        ["BattleS2C"] = typeof(Game.Protocol.BattleS2C.ProtocolCode),
        ["CommonS2C"] = typeof(Game.Protocol.CommonS2C.ProtocolCode),
        ["LobbyC2C"] = typeof(Game.Protocol.LobbyC2C.ProtocolCode),
        ["LobbyC2S"] = typeof(Game.Protocol.LobbyC2S.ProtocolCode),
        ["LobbyS2C"] = typeof(Game.Protocol.LobbyS2C.ProtocolCode),
    };

    /// <summary>
    /// Checks both directions for each Identities row: from the name to the class and the code it
    /// reports, and from the code back through PacketRegistry to the class. For RequestRoomJoin the
    /// packet must report code 1002, channel 2, logged and not encrypted, and code 1002 must lead
    /// back to a type of that name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Identities))]
    public void Message_identity(string name, int code, int channel, bool logged, bool encrypted)
    {
        // The constructor does run here, unlike in Member_layout. The class needs a public
        // parameterless constructor, otherwise CreateInstance throws, and the cast fails for a
        // class in the Packet namespace that does not implement IPacket.
        var packet = (IPacket)Activator.CreateInstance(MessageType(name))!;

        // Comparing one tuple makes a mismatch print the whole identity. The fifth value has no
        // column in the table: the constant false demands that no message listed there reports
        // itself as an acknowledgement response, so one that does would need a further column
        // first.
        Assert.Equal((code, channel, logged, encrypted, false),
            ((int)packet.GetPacketID(), (int)packet.GetDataChannel(), packet.IsLogTracking(), packet.IsEncryption(), packet.IsAckResponse()));
        // The lookup takes a short, hence the cast. The codes in the table run from 1 to 6002 and
        // fit below the limit of 32767; a larger one would not survive the cast and could not be
        // found under its own number.
        Assert.True(PacketRegistry.TryGet((short)code, out var entry), $"code {code} is not registered");
        Assert.Equal(name, entry.Type.Name);
    }

    /// <summary>
    /// Message_identity can only fail for names it is given; this test starts from the registry and
    /// fails when a registered message has no row. A new message class therefore needs a row in
    /// Identities or in one of the lobby tables. A row whose class is not registered fails too, as
    /// an extra name on the expected side.
    /// </summary>
    [Fact]
    public void Identity_table_names_every_message_class()
    {
        // Entries with a code below 1 or a type outside the Packet namespace need no row and are
        // left out. Sorting removes any dependence on the registry's own sequence, but duplicates
        // are kept, so a class registered twice shows up twice.
        var classes = PacketRegistry.All.Where(e => e.Code >= 1 && e.Type.Namespace == "Game.Protocol.Packet").Select(e => e.Type.Name).Order();
        // The account, garage, economy and progression messages have their own catalogue table.
        var lobbyAccount = Lobby.LobbyAccountCatalogueTests.Rows.Select(r => r.Name).Except(Identities.Select(row => (string)row[0]))
            .Concat(Lobby.LobbySocialCatalogueTests.Rows.Select(r => r.Name).Where(n => n != "RequestWorldCoin"));
        // Except has removed the account names that Identities already holds, which would
        // otherwise be expected twice. The social rows get no such treatment, only the
        // RequestWorldCoin filter, so a social name must not also appear in Identities.
        Assert.Equal(Identities.Select(row => (string)row[0]).Concat(lobbyAccount).Order(), classes);
    }

    /// <summary>
    /// Rebuilds each Layouts row from the class it names. Driver has two int members, SerialNo and
    /// then SkinSN, which gives the text SerialNo int32; SkinSN int32. Names, types, laziness and
    /// sequence all sit in that one string, so renaming a property or swapping two order numbers
    /// fails the row just as a changed type does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Member_layout(string name, string layout)
    {
        // Rows hold bare names for messages and data records alike, so the Packet namespace is
        // tried first and Data second; GetType returns null for an unknown name instead of
        // throwing. If both namespaces had a class of the same name, only the one in Packet would
        // be checked.
        var type = Game.GetType("Game.Protocol.Packet." + name) ?? Game.GetType("Game.Protocol.Data." + name)
            ?? throw new InvalidOperationException($"no class {name}");
        // GetProperties without flags returns public properties, so a MemberAttribute on a private
        // one is not seen here. Properties without the attribute drop out of the layout. Sorting
        // by Order is required because reflection does not guarantee declaration order.
        var members = type.GetProperties()
            .Select(p => (Property: p, Attribute: p.GetCustomAttribute<MemberAttribute>()))
            .Where(m => m.Attribute != null)
            .OrderBy(m => m.Attribute!.Order)
            .ToList();
        // Order numbers must run 0, 1, 2 and so on without a hole or a repeat: three members
        // numbered 0, 1, 3 or 0, 1, 1 both fail. The text compared below shows only the sequence
        // and would hide a hole, so the numbers are checked on their own first.
        Assert.Equal(Enumerable.Range(0, members.Count), members.Select(m => m.Attribute!.Order));

        // An object made without its constructor, as the reader makes it: only a lazy accessor answers with a value.
        var bare = RuntimeHelpers.GetUninitializedObject(type);
        // In ChannelMember, AccountSN yields AccountSN int64, while VehicleInfo yields VehicleInfo
        // record Vehicle lazy, because its getter returns an object although no constructor ran.
        // Positions in NotificationPositionList is a list without the mark, which means that its
        // getter returns null on the bare object.
        var actual = string.Join("; ", members.Select(m =>
            $"{m.Property.Name} {Word(m.Property.PropertyType)}{(IsLazy(m.Property, bare) ? " lazy" : "")}"));
        Assert.Equal(layout, actual);
    }

    /// <summary>
    /// Counterpart of Member_layout that starts from the types in the assembly. A new message or
    /// record fails here until it has a row in Layouts or, for a lobby message, in the account or
    /// social table. A row left behind after its class was removed fails as well.
    /// </summary>
    [Fact]
    public void Layout_table_names_every_wire_class()
    {
        // A wire class is concrete, lives in one of the two namespaces, and either implements
        // IPacket or has a public property marked with MemberAttribute. The IPacket half is what
        // catches messages without members. IsClass passes over structs, so a record named in
        // Layouts has to be a class. Static classes drop out too, since reflection reports them as
        // abstract.
        var wire = Game.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.Namespace is "Game.Protocol.Packet" or "Game.Protocol.Data")
            .Where(t => typeof(IPacket).IsAssignableFrom(t) || t.GetProperties().Any(p => p.GetCustomAttribute<MemberAttribute>() != null))
            .Select(t => t.Name)
            .Order();
        // The account, garage, economy and progression messages are checked member by member against the local lobby's own table.
        var lobbyAccount = Lobby.LobbyAccountCatalogueTests.Rows.Select(r => r.Name).Except(Layouts.Select(row => (string)row[0]))
            .Concat(Lobby.LobbySocialCatalogueTests.Rows.Select(r => r.Name).Where(n => n != "RequestWorldCoin"));
        // A social name that also had a row in Layouts would be expected twice and fail, because
        // Except was applied to the account names only.
        Assert.Equal(Layouts.Select(row => (string)row[0]).Concat(lobbyAccount).Order(), wire);
    }

    /// <summary>
    /// Checks the underlying type first, then the complete set of members with their numbers.
    /// TeamType must be stored in uint8 and hold exactly None=0, Blue=1, Red=2, Max=3 and Out=4; a
    /// sixth member, a missing one or a changed number fails the row. An enumeration is covered
    /// only once it has a row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Enumerations))]
    public void Enumeration_values_and_width(Type type, string width, string members)
    {
        // Word gets the underlying type and not the enumeration itself, which would come back as
        // enum TeamType:uint8 instead of plain uint8.
        Assert.Equal(width, Word(Enum.GetUnderlyingType(type)));
        // Enumeration members are public static fields; the instance field that stores the value
        // is kept out by the Static flag. GetValue returns a boxed enumeration value, which would
        // print as its name, so Convert turns it into a number: ItemType.Skin gives Skin=38.
        var actual = type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => $"{f.Name}={Convert.ToInt64(f.GetValue(null), System.Globalization.CultureInfo.InvariantCulture)}");
        // Both sides are put into ordinal text order, so a row may list its members in any
        // sequence. PlayerType becomes AI=1, Max=2, Player=0 on either side. Two names for the
        // same number stay two entries, since nothing here removes duplicates.
        Assert.Equal(Sorted(members), string.Join(", ", actual.Order(StringComparer.Ordinal)));
    }

    /// <summary>
    /// Compares a band's constants with the catalogue messages whose code belongs to it, as
    /// name=number text. A constant without a message and a message without a constant fail alike,
    /// as does a constant whose number differs from the message's code.
    /// </summary>
    [Theory]
    [InlineData("BattleC2C")]
    [InlineData("BattleC2S")]
    [InlineData("BattleS2C")]
    [InlineData("CommonS2C")]
    [InlineData("LobbyC2C")]
    [InlineData("LobbyC2S")]
    [InlineData("LobbyS2C")]
    public void Code_constants_of_a_band_are_the_catalogue_messages(string band)
    {
        // IsLiteral keeps compile-time constants and leaves out static readonly fields. OFFSET is
        // the base number of the band's code range and not a message code, so it would stand here
        // without a partner in the catalogue.
        var actual = Bands[band].GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != "OFFSET")
            .Select(f => $"{f.Name}={f.GetValue(null)}");
        // BandOfConstant picks the band from the code alone, and ConstantName turns a class name
        // into the constant's name. A change to either shifts what this test expects, and
        // BandOfConstant also selects the messages counted in the pairing test.
        var expected = Catalogue.Where(m => IdentityCatalogueTests.BandOfConstant(m.Code) == band)
            .Select(m => $"{IdentityCatalogueTests.ConstantName(m.Name)}={m.Code}");
        Assert.Equal(expected.Order(StringComparer.Ordinal), actual.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Pairs requests with answers by name: REQUEST_X in the sending band belongs to RESPONSE_X in
    /// the answering one. The numbers come last, where the answer is expected at the request code
    /// plus 1000 unless the pair is listed as an exception. RequestBattleConnection follows the
    /// rule with 1001 and 2001; RequestRoomJoin does not, since 1002 is answered by 2011, and so
    /// stands in BattleOffsetPairs.
    /// </summary>
    [Theory]
    [InlineData("BattleC2S", "BattleS2C")]
    [InlineData("LobbyC2S", "LobbyS2C")]
    public void Every_request_code_has_one_answer_code(string sendBand, string answerBand)
    {
        var sent = Codes(sendBand);
        var answers = Codes(answerBand);
        // Cutting the prefix leaves the shared part as the key on which requests and answers are
        // joined. Constants with another prefix, such as NOTIFICATION_, fall out. Constant names
        // within one class are unique, so the cut names are too and ToDictionary cannot meet a
        // duplicate key.
        var requests = sent.Where(c => c.Key.StartsWith("REQUEST_", StringComparison.Ordinal)).ToDictionary(c => c.Key["REQUEST_".Length..], c => c.Value);
        var responses = answers.Where(c => c.Key.StartsWith("RESPONSE_", StringComparison.Ordinal)).ToDictionary(c => c.Key["RESPONSE_".Length..], c => c.Value);
        var catalogued = Catalogue.Where(m => IdentityCatalogueTests.BandOfConstant(m.Code) == sendBand).ToList();

        // If a request and its answer were both missing among the constants, the remaining keys
        // would still match perfectly; the count taken from the catalogue rules that out.
        Assert.Equal(catalogued.Count(m => m.Name.StartsWith("Request", StringComparison.Ordinal)), requests.Count);
        // Notifications have no partner to look for, so only their number is checked. The prefix
        // is the full word: names beginning with Notify, such as NotifyAim, do not match
        // Notification.
        Assert.Equal(catalogued.Count(m => m.Name.StartsWith("Notification", StringComparison.Ordinal)),
            sent.Count(c => c.Key.StartsWith("NOTIFICATION_", StringComparison.Ordinal)));
        // Must come before the offset query, which indexes responses by request key and would
        // throw KeyNotFoundException for a missing answer. Since the two key lists have to be
        // equal, an answer without a request fails too.
        Assert.Equal(requests.Keys.Order(), responses.Keys.Order());
        // Collects the pairs that break the plus-1000 rule, sorted by request and then by answer.
        // The pair 1006 and 2049 gets in because 2049 is not 2006, whereas 1001 and 2001 stays
        // out.
        var offset = requests.Where(r => responses[r.Key] != r.Value + 1000).Select(r => (r.Value, responses[r.Key])).Order();
        // OffsetPairs mixes battle and lobby pairs, so they are narrowed to the band under test:
        // above its OFFSET and at most 1000 beyond it. With an OFFSET of 1000 that means 1001 to
        // 2000, which lets 1101 in and keeps 5001 out. The comparison is exact, so a listed pair
        // that follows the rule fails just like an unlisted one that breaks it.
        Assert.Equal(OffsetPairs.Where(p => Bands[sendBand].GetField("OFFSET")!.GetValue(null) is int o && p.Request > o && p.Request <= o + 1000).Order(), offset);
    }

    /// <summary>
    /// Reads a band's constants into a map from name to number, without OFFSET. The cast unboxes,
    /// so the constants have to be declared as int: a short would throw InvalidCastException
    /// instead of being widened.
    /// </summary>
    private static Dictionary<string, int> Codes(string band) =>
        Bands[band].GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != "OFFSET")
            .ToDictionary(f => f.Name, f => (int)f.GetValue(null)!);

    /// <summary>
    /// Looks in the Packet namespace only, so the name of a data record in Identities is reported
    /// as missing. The exception replaces the null from GetType, which would otherwise surface in
    /// CreateInstance without the name that caused it.
    /// </summary>
    private static Type MessageType(string name) =>
        Game.GetType("Game.Protocol.Packet." + name) ?? throw new InvalidOperationException($"no message class {name}");

    /// <summary>
    /// Splits at a comma followed by a space, so a row written without the space keeps two members
    /// in one entry and fails. Ordinal order compares character codes, so names with Roman numeral
    /// signs, as in LeagueType, sort the same under any culture. TeamType's row becomes Blue=1,
    /// Max=3, None=0, Out=4, Red=2.
    /// </summary>
    private static string Sorted(string list) => string.Join(", ", list.Split(", ").Order(StringComparer.Ordinal));

    /// <summary>
    /// Only meaningful for an object made without its constructor, where a plain getter returns
    /// null and any other answer means the getter made the value. Value types have to be ruled out
    /// first: an int would read as 0, which is not null, and pass for lazy. Strings and arrays are
    /// never marked, so Accessories in Vehicle is a bare array of int32.
    /// </summary>
    private static bool IsLazy(PropertyInfo property, object bare) =>
        !property.PropertyType.IsValueType && property.PropertyType != typeof(string) && !property.PropertyType.IsArray
        && property.GetValue(bare) != null;

    /// <summary>The wire word of a member type.</summary>
    private static string Word(Type type)
    {
        // Enumerations come first because the arms at the end compare exact types and would call
        // them records. The recursion adds the width, as in enum TeamType:uint8. The name is part
        // of the word, so swapping one int32 enumeration for another fails the layout row.
        if (type.IsEnum) return $"enum {type.Name}:{Word(Enum.GetUnderlyingType(type))}";
        if (type.IsArray) return "array of " + Word(type.GetElementType()!);
        if (type.IsGenericType)
        {
            // Comparing the open definition finds the container whatever its arguments are; the
            // same method then spells those out, to any depth. TimeInfo in NotifyPositionList maps
            // a byte to a Tuple of two floats and becomes map of uint8 to pair of float32 and
            // float32.
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(List<>)) return "list of " + Word(arguments[0]);
            if (definition == typeof(Dictionary<,>)) return $"map of {Word(arguments[0])} to {Word(arguments[1])}";
            if (definition == typeof(Tuple<,>)) return $"pair of {Word(arguments[0])} and {Word(arguments[1])}";
            // The word inline keeps this apart from Tuple, so replacing one with the other in a
            // class changes its layout text. A generic type that is none of these four falls
            // through to the last arm below and is labelled a record.
            if (definition == typeof(KeyValuePair<,>)) return $"inline pair of {Word(arguments[0])} and {Word(arguments[1])}";
        }
        // Type objects are not compile-time constants, so the arms discard the pattern and test in
        // when guards. Vector3 and Quaternion must be named ahead of the last arm, which labels
        // anything unknown a record: a decimal member would come out as record Decimal rather than
        // throw.
        return type switch
        {
            _ when type == typeof(bool) => "bool",
            _ when type == typeof(sbyte) => "int8",
            _ when type == typeof(byte) => "uint8",
            _ when type == typeof(short) => "int16",
            _ when type == typeof(ushort) => "uint16",
            _ when type == typeof(int) => "int32",
            _ when type == typeof(uint) => "uint32",
            _ when type == typeof(long) => "int64",
            _ when type == typeof(ulong) => "uint64",
            _ when type == typeof(float) => "float32",
            _ when type == typeof(double) => "float64",
            _ when type == typeof(string) => "string",
            _ when type == typeof(DateTime) => "date-time",
            _ when type == typeof(TimeSpan) => "time span",
            _ when type == typeof(Vector3) => "float3",
            _ when type == typeof(Quaternion) => "quaternion",
            _ => "record " + type.Name,
        };
    }
}
