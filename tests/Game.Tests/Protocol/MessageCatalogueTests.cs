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

    /// <summary>Band and its code constants.</summary>
    public static TheoryData<string, string> Constants => new()
    {
        { "BattleC2C", "NOTIFY_CHANGE_VEHICLE=1, NOTIFY_SCENE_LOAD_STATE=2, NOTIFY_AIM=12, NOTIFY_FLIGHT_POSITION=13, NOTIFY_TRAP_POSITION=14, NOTIFY_BOOST_ON=15, NOTIFY_BOOST_OFF=16, NOTIFY_GIMMICK_COLLISION=17, NOTIFY_EMOTICON_CHAT=18" },
        { "BattleC2S", "REQUEST_BATTLE_CONNECTION=1001, REQUEST_ROOM_JOIN=1002, REQUEST_ROOM_LEAVE=1003, NOTIFICATION_CHANGE_DRIVER=1004, REQUEST_RECOMMAND_LOBBY=1005, REQUEST_FRIEND_INVITATION=1006, REQUEST_READY=1010, NOTIFICATION_SCENE_LOAD_END=1011, NOTIFICATION_CAR_START=1021, NOTIFICATION_LAP=1022, REQUEST_COLLISION=1023, NOTIFICATION_WAY_POINT_RESET=1024, REQUEST_CUBE_COLLISION=1025, NOTIFICATION_TRAP_COLLISION=1026, REQUEST_ITEM_VALIDATION=1027, REQUEST_ITEM_ACTIVATION=1028, NOTIFICATION_ITEM_TRIGGER=1029, NOTIFICATION_ESCAPE_TOUCH=1030, REQUEST_CREATE_TRAP=1031, REQUEST_ITEM_SLOT_CHANGE=1032, REQUEST_GAME_SNAPSHOT=1033, NOTIFICATION_POSITION_LIST=1034, NOTIFICATION_COIN_COLLISION=1035, REQUEST_NITRO_ITEM_USE=1101, NOTIFICATION_BATTLE_PAUSE=1999" },
        { "BattleS2C", "RESPONSE_BATTLE_CONNECTION=2001, NOTIFY_CHANGE_AI=2002, NOTIFY_WAITING_ROOM_ACTIVATION=2003, RESPONSE_READY=2004, NOTIFY_READY=2005, NOTIFY_READY_SCENE_EXPIRED_TIME=6, RESPONSE_RECOMMAND_LOBBY=2007, NOTIFY_CHANGE_MASTER=2008, NOTIFY_CHANGE_NET_STATE=2009, NOTIFY_START_LOAD=2010, RESPONSE_ROOM_JOIN=2011, RESPONSE_ROOM_LEAVE=2012, NOTIFY_ROOM_LEAVE=2013, NOTIFY_SCENE_LOAD_END=2014, NOTIFY_CAR_START=2015, NOTIFY_CHECKERED_FLAG=2016, NOTIFY_LAP=2017, RESPONSE_COLLISION=2018, NOTIFY_COLLISION=2019, NOTIFY_WAY_POINT_RESET=2020, RESPONSE_CUBE_COLLISION=2021, NOTIFY_CUBE_COLLISION=2022, NOTIFY_TRAP_COLLISION=2023, RESPONSE_ITEM_VALIDATION=2024, RESPONSE_ITEM_ACTIVATION=2025, NOTIFY_ITEM_TRIGGER=2026, NOTIFY_ESCAPE_TOUCH=2027, RESPONSE_CREATE_TRAP=2028, NOTIFY_CREATE_TRAP=2029, NOTIFY_CUBE_RESPAWN=2030, NOTIFY_TRACK_ITEM_EFFECT_END=2031, NOTIFY_TRACK_INFO=2032, NOTIFY_RACE_START_INFO=2033, NOTIFY_RACE_RESULT=2034, NOTIFY_ITEM_TRIGGER_LIST=2035, NOTIFY_ITEM_ACTIVATION=2036, NOTIFY_IMMUNE_END=2037, NOTIFY_EXPLOSION_END=2038, NOTIFY_DESTORY_TRAP=2039, NOTIFY_ITEM_FORCE_CLOSE=2040, NOTIFY_GIMMICK_EFFECT_END=2041, NOTIFY_ABILITY_EFFECT_START=2042, NOTIFY_ABILITY_EFFECT_END=2043, RESPONSE_ITEM_SLOT_CHANGE=2044, RESPONSE_GAME_SNAPSHOT=2045, NOTIFY_KICKOUT=2046, NOTIFY_POSITION_LIST=2047, NOTIFY_TIME_ATTACK_RESULT=2048, RESPONSE_FRIEND_INVITATION=2049, NOTIFY_NITRO_CHARGE_START=2101, NOTIFY_NITRO_CHARGE_UPDATE=2102, RESPONSE_NITRO_ITEM_USE=2103, NOTIFY_NITRO_ITEM_USE=2104" },
        { "CommonS2C", "NOTIFY_FRIEND=3001, NOTIFY_FRIEND_CANCEL=3002, NOTIFY_FRIEND_REPLY=3003, NOTIFY_FRIEND_REMOVE=3004, NOTIFY_FRIEND_CONNECTION=3005, NOTIFY_ITEM_REWARD=3011, NOTIFY_MISSION_UPDATE=3101, NOTIFY_ACHIEVEMENT_UPDATE=3102, NOTIFY_RACEPASS_UPDATE=3103, NOTIFY_HISTORY=3104, NOTIFY_BLUEPRINT=3105, NOTIFY_PARTY_INVITATION=3201, NOTIFY_PARTY_ACCEPTANCE=3202, NOTIFY_PARTY_KICK=3203, NOTIFY_PARTY_LEAVE=3204, NOTIFY_PARTY_REJECTION=3205, NOTIFY_PARTY_STATE=3206, NOTIFY_PARTY_MEMBER_STATE=3207, NOTIFY_PARTY_MEMBER_DRIVER_CHANGE=3208, NOTIFY_PARTY_MEMBER_VEHICLE_CHANGE=3209, NOTIFY_PARTY_MEMBER_NICKNAME_CHANGE=3210, NOTIFY_PARTY_MEMBER_PROFILE_IMAGE_CHANGE=3211, NOTIFY_PARTY_MEMBER_LEAGUE_CHANGE=3212" },
        { "LobbyC2C", "NOTIFY_WORLD_POSITION=4001, NOTIFY_WORLD_EMOTICON_CHAT=4002, NOTIFY_WORLD_ITEM_USE=4003, NOTIFY_WORLD_TRAP_CREATE=4004, NOTIFY_WORLD_TRAP_COLLISION=4005, NOTIFY_WORLD_AIM=4006" },
        { "LobbyC2S", "REQUEST_LOBBY_CONNECTION=5001, REQUEST_LOBBY_RECONNECTION=5002, REQUEST_NICKNAME_CHANGE=5003, REQUEST_PROFILE_IMG_CHANGE=5004, REQUEST_SHOP_ITEM_PURCHASE=5005, REQUEST_SHOP_RENEWAL=5006, REQUEST_SHOPS=5007, REQUEST_SHOP=5008, REQUEST_MISSIONS=5031, REQUEST_MISSION_TAKE=5032, REQUEST_MISSION_TAKE_ALL=5033, REQUEST_CONNECT_REWARD=5041, REQUEST_ATTENDANCE_REWARD=5042, REQUEST_ACHIEVEMENTS=5051, REQUEST_ACHIEVEMENT_TAKE=5052, REQUEST_ACHIEVEMENT_TAKE_ALL=5053, REQUEST_WORLD_COIN=5061, REQUEST_BLUEPRINT_REWARD=5071, REQUEST_BLUEPRINT=5072, REQUEST_MAILS=5101, REQUEST_MAIL_RECV=5102, REQUEST_MAIL_RECV_ALL=5103, REQUEST_MAIL_READ=5104, REQUEST_MAIL_REMOVE_ALL=5105, REQUEST_USER_PROFILE=5151, REQUEST_BLOCK=5152, REQUEST_BLOCK_LIST=5153, REQUEST_BLOCK_CANCEL=5154, REQUEST_HISTORY=5155, REQUEST_FRIEND_REJECT_CHANGE=5160, REQUEST_FRIEND=5161, REQUEST_FRIEND_CANCEL=5162, REQUEST_FRIEND_REPLY=5163, REQUEST_FRIEND_REMOVE=5164, REQUEST_PARTY_INVITATION=5201, REQUEST_PARTY_ACCEPTANCE=5202, REQUEST_PARTY_KICK=5203, REQUEST_PARTY_LEAVE=5204, NOTIFICATION_PARTY_REJECTION=5205, REQUEST_PARTY_MEMBER_READY=5206, REQUEST_PARTY_STATUS=5207, REQUEST_DAILY_RANKING=5251, REQUEST_DAILY_RANKING_REWARD=5252, REQUEST_LEAGUE_CURRENT_SEASON_TOP_RANKER=5253, REQUEST_LEAGUE_PREVIOUS_SEASON_TOP_RANKER=5254, REQUEST_LEAGUE_SEASON_MY_RANK=5255, REQUEST_LEAGUE_POINT_REWARD=5256, REQUEST_LEAGUE_WEEKLY_REWARD=5257, REQUEST_LEAGUE_RANKER_INFO=5258, REQUEST_LEAGUE_MY_PROFILE=5259, REQUEST_LEAGUE_POINT_REWARD_ALL=5260, REQUEST_TUTORIAL_RACE_RESULT=5301, REQUEST_MATCH=5303, REQUEST_MATCH_CANCEL=5304, REQUEST_TIME_ATTACK_MATCH=5305, REQUEST_TIME_ATTACK_CURRENT_RANKER=5311, REQUEST_TIME_ATTACK_PREV_RANKER=5312, REQUEST_TIME_ATTACK_TOP_RANKER=5313, REQUEST_CUSTOM_RACE_LOBBY_CREATE=5351, REQUEST_CUSTOM_RACE_LOBBY_JOIN=5352, REQUEST_CUSTOM_RACE_LOBBY_LEAVE=5353, REQUEST_CUSTOM_RACE_LOBBY_READY=5354, REQUEST_CUSTOM_RACE_LOBBY_READY_CANCEL=5355, REQUEST_CUSTOM_RACE_LOBBY_KICKOUT=5356, NOTIFICATION_CUSTOM_RACE_LOBBY_LAP_CHANGE=5357, NOTIFICATION_CUSTOM_RACE_LOBBY_TRACK_CHANGE=5358, NOTIFICATION_CUSTOM_RACE_LOBBY_MODE_CHANGE=5359, REQUEST_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE=5360, REQUEST_CUSTOM_RACE_LOBBY_DRIVER_CHANGE=5361, REQUEST_CUSTOM_RACE_LOBBY_SLOT_TOGGLE=5362, REQUEST_CUSTOM_RACE_LOBBY_SLOT_SWITCH=5363, REQUEST_CUSTOM_RACE_LOBBY_INVITE=5364, REQUEST_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE=5365, REQUEST_CUSTOM_RACE_LOBBY_START=5366, REQUEST_CHANGE_DRIVER_COSTUMES=5401, REQUEST_SELECT_DRIVER=5402, REQUEST_CHANGE_VEHICLE_DECO=5501, REQUEST_SELECT_VEHICLE=5503, REQUEST_CHANGE_VEHICLE_PAINT=5504, REQUEST_RESET_VEHICLE_PAINT=5505, REQUEST_UPDATE_VEHICLE_ACC=5506, REQUEST_UPSERT_DECAL=5510, REQUEST_DELETE_DECAL=5511, REQUEST_DELETE_ALL_DECALS=5512, REQUEST_VEHICLE_LEVEL_UP=5520, REQUEST_RESET_VEHICLE_TUNING=5521, REQUEST_VEHICLE_STAT_TUNING=5522, REQUEST_VEHICLE_ABILITY_TUNING=5523, REQUEST_RACEPASS_CHALLENGES=5601, REQUEST_RACEPASS_CHALLENGE_TAKE=5602, REQUEST_RACEPASS_CHALLENGE_TAKE_ALL=5603, REQUEST_RACEPASS_REWARD_TAKE=5604, REQUEST_RACEPASS_REWARD_TAKE_ALL=5605, REQUEST_RACEPASS_GOLDPASS_ACTIVATE=5606, REQUEST_RACEPASS_TICKET_PURCHASE=5607, NOTIFICATION_WORLD_PLAY_TIME=5998, NOTIFICATION_LOBBY_PAUSE=5999, REQUEST_CHEAT=6000" },
        { "LobbyS2C", "RESPONSE_LOBBY_CONNECTION=6001, RESPONSE_LOBBY_RECONNECTION=6002, RESPONSE_NICKNAME_CHANGE=6003, RESPONSE_PROFILE_IMG_CHANGE=6004, RESPONSE_SHOP_ITEM_PURCHASE=6005, RESPONSE_SHOP_RENEWAL=6006, RESPONSE_SHOPS=6007, RESPONSE_SHOP=6008, NOTIFY_TIME_ATTACK_STATUS=6021, RESPONSE_MISSIONS=6031, RESPONSE_MISSION_TAKE=6032, RESPONSE_MISSION_TAKE_ALL=6033, NOTIFY_CONNECT_REWARD_INFO=6041, RESPONSE_CONNECT_REWARD=6042, RESPONSE_ATTENDANCE_REWARD=6043, RESPONSE_ACHIEVEMENTS=6051, RESPONSE_ACHIEVEMENT_TAKE=6052, RESPONSE_ACHIEVEMENT_TAKE_ALL=6053, RESPONSE_WORLD_COIN=6061, NOTIFY_WORLD_DRIVER_CHANGE=6062, NOTIFY_WORLD_VEHICLE_CHANGE=6063, NOTIFY_WORLD_NICKNAME_CHANGE=6064, NOTIFY_WORLD_PROFILE_IMAGE_CHANGE=6065, RESPONSE_BLUEPRINT_REWARD=6071, RESPONSE_BLUEPRINT=6072, NOTIFY_CURRENCY=6101, NOTIFY_INVENTORY=6102, NOTIFY_DRIVER=6104, NOTIFY_VEHICLE=6105, NOTIFY_RACEPASS_TICKET=6106, RESPONSE_MAILS=6111, RESPONSE_MAIL_RECV=6112, RESPONSE_MAIL_RECV_ALL=6113, RESPONSE_MAIL_READ=6114, NOTIFY_MAIL_COUNT=6115, RESPONSE_MAIL_REMOVE_ALL=6116, RESPONSE_USER_PROFILE=6151, RESPONSE_BLOCK=6152, RESPONSE_BLOCK_LIST=6153, RESPONSE_BLOCK_CANCEL=6154, RESPONSE_HISTORY=6155, RESPONSE_FRIEND_REJECT_CHANGE=6160, RESPONSE_FRIEND=6161, RESPONSE_FRIEND_CANCEL=6162, RESPONSE_FRIEND_REPLY=6163, RESPONSE_FRIEND_REMOVE=6164, NOTIFY_FRIEND_LIST=6165, RESPONSE_PARTY_INVITATION=6201, RESPONSE_PARTY_ACCEPTANCE=6202, RESPONSE_PARTY_KICK=6203, RESPONSE_PARTY_LEAVE=6204, NOTIFY_PARTY_INFO=6205, RESPONSE_PARTY_MEMBER_READY=6206, RESPONSE_PARTY_STATUS=6207, NOTIFY_RANKING_SEASON_SCORE=6251, RESPONSE_DAILY_RANKING=6252, RESPONSE_DAILY_RANKING_REWARD=6253, RESPONSE_LEAGUE_POINT_REWARD=6254, NOTIFY_LEAGUE_POINT_REWARD_FLAGS=6255, RESPONSE_LEAGUE_CURRENT_SEASON_TOP_RANKER=6256, RESPONSE_LEAGUE_PREVIOUS_SEASON_TOP_RANKER=6257, RESPONSE_LEAGUE_SEASON_MY_RANK=6258, RESPONSE_LEAGUE_WEEKLY_REWARD=6259, RESPONSE_LEAGUE_RANKER_INFO=6260, RESPONSE_LEAGUE_MY_PROFILE=6261, RESPONSE_LEAGUE_POINT_REWARD_ALL=6262, RESPONSE_TUTORIAL_RACE_RESULT=6301, RESPONSE_MATCH=6304, RESPONSE_MATCH_CANCEL=6305, RESPONSE_TIME_ATTACK_MATCH=6306, RESPONSE_TIME_ATTACK_CURRENT_RANKER=6311, RESPONSE_TIME_ATTACK_PREV_RANKER=6312, NOTIFY_TIME_ATTACK_RANK=6313, RESPONSE_TIME_ATTACK_TOP_RANKER=6314, RESPONSE_CUSTOM_RACE_LOBBY_CREATE=6351, RESPONSE_CUSTOM_RACE_LOBBY_JOIN=6352, NOTIFY_CUSTOM_RACE_LOBBY_JOIN=6353, NOTIFY_CUSTOM_RACE_LOBBY_SUMMARY=6354, RESPONSE_CUSTOM_RACE_LOBBY_LEAVE=6355, NOTIFY_CUSTOM_RACE_LOBBY_LEAVE=6356, RESPONSE_CUSTOM_RACE_LOBBY_READY=6357, NOTIFY_CUSTOM_RACE_LOBBY_READY=6358, RESPONSE_CUSTOM_RACE_LOBBY_READY_CANCEL=6359, RESPONSE_CUSTOM_RACE_LOBBY_KICKOUT=6361, NOTIFY_CUSTOM_RACE_LOBBY_KICKOUT=6362, NOTIFY_CUSTOM_RACE_LOBBY_LAP_CHANGE=6363, NOTIFY_CUSTOM_RACE_LOBBY_TRACK_CHANGE=6364, NOTIFY_CUSTOM_RACE_LOBBY_MODE_CHANGE=6365, RESPONSE_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE=6366, NOTIFY_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE=6367, RESPONSE_CUSTOM_RACE_LOBBY_DRIVER_CHANGE=6368, NOTIFY_CUSTOM_RACE_LOBBY_DRIVER_CHANGE=6369, RESPONSE_CUSTOM_RACE_LOBBY_SLOT_TOGGLE=6370, NOTIFY_CUSTOM_RACE_LOBBY_SLOT_TOGGLE=6371, RESPONSE_CUSTOM_RACE_LOBBY_SLOT_SWITCH=6372, NOTIFY_CUSTOM_RACE_LOBBY_SLOT_SWITCH=6373, RESPONSE_CUSTOM_RACE_LOBBY_INVITE=6374, NOTIFY_CUSTOM_RACE_LOBBY_INVITE=6375, RESPONSE_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE=6376, NOTIFY_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE=6377, RESPONSE_CUSTOM_RACE_LOBBY_START=6378, NOTIFY_CUSTOM_RACE_LOBBY_START=6379, RESPONSE_CHANGE_DRIVER_COSTUMES=6401, RESPONSE_SELECT_DRIVER=6402, RESPONSE_CHANGE_VEHICLE_DECO=6501, RESPONSE_SELECT_VEHICLE=6503, RESPONSE_CHANGE_VEHICLE_PAINT=6504, RESPONSE_RESET_VEHICLE_PAINT=6505, RESPONSE_UPDATE_VEHICLE_ACC=6506, RESPONSE_UPSERT_DECAL=6510, RESPONSE_DELETE_DECAL=6511, RESPONSE_DELETE_ALL_DECALS=6512, RESPONSE_VEHICLE_LEVEL_UP=6520, RESPONSE_RESET_VEHICLE_TUNING=6521, RESPONSE_VEHICLE_STAT_TUNING=6522, RESPONSE_VEHICLE_ABILITY_TUNING=6523, NOTIFY_RACEPASS=6601, RESPONSE_RACEPASS_CHALLENGES=6602, RESPONSE_RACEPASS_CHALLENGE_TAKE=6603, RESPONSE_RACEPASS_CHALLENGE_TAKE_ALL=6604, RESPONSE_RACEPASS_REWARD_TAKE=6605, RESPONSE_RACEPASS_REWARD_TAKE_ALL=6606, RESPONSE_RACEPASS_GOLDPASS_ACTIVATE=6607, RESPONSE_RACEPASS_TICKET_PURCHASE=6608, NOTIFY_PUBLIC_CHANNEL_JOIN=6901, NOTIFY_PUBLIC_CHANNEL_LEAVE=6902, NOTIFY_PUBLIC_CHANNEL_JOIN_MEMBER=6903, NOTIFY_PUBLIC_CHANNEL_LEAVE_MEMBER=6904, RESPONSE_CHEAT=7000" },
    };

    /// <summary>The request/answer pairs whose answer code is not the request code plus 1000.</summary>
    private static readonly (int Request, int Response)[] OffsetPairs =
    [
        (1002, 2011), (1003, 2012), (1005, 2007), (1006, 2049), (1010, 2004), (1023, 2018), (1025, 2021), (1027, 2024),
        (1028, 2025), (1031, 2028), (1032, 2044), (1033, 2045), (1101, 2103),
        (5041, 6042), (5042, 6043), (5101, 6111), (5102, 6112), (5103, 6113), (5104, 6114), (5105, 6116), (5251, 6252),
        (5252, 6253), (5253, 6256), (5254, 6257), (5255, 6258), (5256, 6254), (5257, 6259), (5258, 6260), (5259, 6261),
        (5260, 6262), (5303, 6304), (5304, 6305), (5305, 6306), (5313, 6314), (5353, 6355), (5354, 6357), (5355, 6359),
        (5356, 6361), (5360, 6366), (5361, 6368), (5362, 6370), (5363, 6372), (5364, 6374), (5365, 6376), (5366, 6378),
        (5601, 6602), (5602, 6603), (5603, 6604), (5604, 6605), (5605, 6606), (5606, 6607), (5607, 6608),
    ];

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

    [Theory]
    [MemberData(nameof(Identities))]
    public void Message_identity(string name, int code, int channel, bool logged, bool encrypted)
    {
        var packet = (IPacket)Activator.CreateInstance(MessageType(name))!;

        Assert.Equal((code, channel, logged, encrypted, false),
            ((int)packet.GetPacketID(), (int)packet.GetDataChannel(), packet.IsLogTracking(), packet.IsEncryption(), packet.IsAckResponse()));
        Assert.True(PacketRegistry.TryGet((short)code, out var entry), $"code {code} is not registered");
        Assert.Equal(name, entry.Type.Name);
    }

    [Fact]
    public void Identity_table_names_every_message_class()
    {
        var classes = PacketRegistry.All.Where(e => e.Code >= 1 && e.Type.Namespace == "Game.Protocol.Packet").Select(e => e.Type.Name).Order();
        // The account, garage, economy and progression messages have their own catalogue table.
        var lobbyAccount = Lobby.LobbyAccountCatalogueTests.Rows.Select(r => r.Name).Except(Identities.Select(row => (string)row[0]))
            .Concat(Lobby.LobbySocialCatalogueTests.Rows.Select(r => r.Name).Where(n => n != "RequestWorldCoin"));
        Assert.Equal(Identities.Select(row => (string)row[0]).Concat(lobbyAccount).Order(), classes);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Member_layout(string name, string layout)
    {
        var type = Game.GetType("Game.Protocol.Packet." + name) ?? Game.GetType("Game.Protocol.Data." + name)
            ?? throw new InvalidOperationException($"no class {name}");
        var members = type.GetProperties()
            .Select(p => (Property: p, Attribute: p.GetCustomAttribute<MemberAttribute>()))
            .Where(m => m.Attribute != null)
            .OrderBy(m => m.Attribute!.Order)
            .ToList();
        Assert.Equal(Enumerable.Range(0, members.Count), members.Select(m => m.Attribute!.Order));

        // An object made without its constructor, as the reader makes it: only a lazy accessor answers with a value.
        var bare = RuntimeHelpers.GetUninitializedObject(type);
        var actual = string.Join("; ", members.Select(m =>
            $"{m.Property.Name} {Word(m.Property.PropertyType)}{(IsLazy(m.Property, bare) ? " lazy" : "")}"));
        Assert.Equal(layout, actual);
    }

    [Fact]
    public void Layout_table_names_every_wire_class()
    {
        var wire = Game.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.Namespace is "Game.Protocol.Packet" or "Game.Protocol.Data")
            .Where(t => typeof(IPacket).IsAssignableFrom(t) || t.GetProperties().Any(p => p.GetCustomAttribute<MemberAttribute>() != null))
            .Select(t => t.Name)
            .Order();
        // The account, garage, economy and progression messages are checked member by member against the local lobby's own table.
        var lobbyAccount = Lobby.LobbyAccountCatalogueTests.Rows.Select(r => r.Name).Except(Layouts.Select(row => (string)row[0]))
            .Concat(Lobby.LobbySocialCatalogueTests.Rows.Select(r => r.Name).Where(n => n != "RequestWorldCoin"));
        Assert.Equal(Layouts.Select(row => (string)row[0]).Concat(lobbyAccount).Order(), wire);
    }

    [Theory]
    [MemberData(nameof(Enumerations))]
    public void Enumeration_values_and_width(Type type, string width, string members)
    {
        Assert.Equal(width, Word(Enum.GetUnderlyingType(type)));
        var actual = type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => $"{f.Name}={Convert.ToInt64(f.GetValue(null), System.Globalization.CultureInfo.InvariantCulture)}");
        Assert.Equal(Sorted(members), string.Join(", ", actual.Order(StringComparer.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(Constants))]
    public void Code_constants_of_a_band(string band, string constants)
    {
        var actual = Bands[band].GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != "OFFSET")
            .Select(f => $"{f.Name}={f.GetValue(null)}");
        Assert.Equal(Sorted(constants), string.Join(", ", actual.Order(StringComparer.Ordinal)));
    }

    [Theory]
    [InlineData("BattleC2S", "BattleS2C", 14, 11)]
    [InlineData("LobbyC2S", "LobbyS2C", 92, 6)]
    public void Every_request_code_has_one_answer_code(string sendBand, string answerBand, int pairs, int notifications)
    {
        var sent = Codes(sendBand);
        var answers = Codes(answerBand);
        var requests = sent.Where(c => c.Key.StartsWith("REQUEST_", StringComparison.Ordinal)).ToDictionary(c => c.Key["REQUEST_".Length..], c => c.Value);
        var responses = answers.Where(c => c.Key.StartsWith("RESPONSE_", StringComparison.Ordinal)).ToDictionary(c => c.Key["RESPONSE_".Length..], c => c.Value);

        Assert.Equal(pairs, requests.Count);
        Assert.Equal(notifications, sent.Count(c => c.Key.StartsWith("NOTIFICATION_", StringComparison.Ordinal)));
        Assert.Equal(requests.Keys.Order(), responses.Keys.Order());
        var offset = requests.Where(r => responses[r.Key] != r.Value + 1000).Select(r => (r.Value, responses[r.Key])).Order();
        Assert.Equal(OffsetPairs.Where(p => Bands[sendBand].GetField("OFFSET")!.GetValue(null) is int o && p.Request > o && p.Request <= o + 1000).Order(), offset);
    }

    private static Dictionary<string, int> Codes(string band) =>
        Bands[band].GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != "OFFSET")
            .ToDictionary(f => f.Name, f => (int)f.GetValue(null)!);

    private static Type MessageType(string name) =>
        Game.GetType("Game.Protocol.Packet." + name) ?? throw new InvalidOperationException($"no message class {name}");

    private static string Sorted(string list) => string.Join(", ", list.Split(", ").Order(StringComparer.Ordinal));

    private static bool IsLazy(PropertyInfo property, object bare) =>
        !property.PropertyType.IsValueType && property.PropertyType != typeof(string) && !property.PropertyType.IsArray
        && property.GetValue(bare) != null;

    /// <summary>The wire word of a member type.</summary>
    private static string Word(Type type)
    {
        if (type.IsEnum) return $"enum {type.Name}:{Word(Enum.GetUnderlyingType(type))}";
        if (type.IsArray) return "array of " + Word(type.GetElementType()!);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(List<>)) return "list of " + Word(arguments[0]);
            if (definition == typeof(Dictionary<,>)) return $"map of {Word(arguments[0])} to {Word(arguments[1])}";
            if (definition == typeof(Tuple<,>)) return $"pair of {Word(arguments[0])} and {Word(arguments[1])}";
            if (definition == typeof(KeyValuePair<,>)) return $"inline pair of {Word(arguments[0])} and {Word(arguments[1])}";
        }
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
