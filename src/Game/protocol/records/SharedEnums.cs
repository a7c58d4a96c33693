namespace Game.Protocol.Enums;

// The enumerations shared by the design tables and the game's subsystems that do not travel as message members
// (those are in WireEnums.cs). Table files store them as member names, so the names are kept exactly as they are.

/// <summary>The ability table a vehicle ability slot points into.</summary>
public enum AbilityCategory
{
    Stat = 0,
    Active = 1,
    TrackItem = 2,
    TrackItemDropRate = 3,
    Max = 4,
}

/// <summary>What a vehicle ability does: a stat bonus, a fired effect, a track item enhancement or a drop rate change.</summary>
public enum AbilityType
{
    Torque = 0,
    DriftAcceleration = 1,
    DriftNitro = 2,
    NitroProtect = 3,
    NitroTank = 4,
    NitroBonus = 5,
    TwinNitroUp = 6,
    TwinNitroTank = 7,
    PerfectStarter = 8,
    Gallop = 9,
    PrecisionControl = 10,
    NitroRecycling = 11,
    ReflexMaximization = 12,
    InitiativeDomination = 13,
    AlloyFryingPan = 14,
    LargeRecoveryBox = 15,
    FusionMissile = 16,
    RubberDuckEnhancement = 17,
    RapidCoolingDevice = 18,
    DryIce = 19,
    OilBank = 20,
    BatPlywoodReinforcement = 21,
    NuclearPunch = 22,
    DualCrashNitro = 23,
    HighDoseDrink = 24,
    TeamFryingPanEnhancement = 25,
    HighDoseTeamDrink = 26,
    RampagingElephant = 27,
    BicycleEnhancement = 28,
    LightningRod = 29,
    SpeedCoreProbabilityUp = 30,
    AttackCoreProbabilityUp = 31,
    SupportCoreProbabilityUp = 32,
    NanoSuitProbabilityUp = 33,
    BattleElephantProbabilityUp = 34,
    SharkMissileProbabilityUp = 35,
    ThunderboltProbabilityUp = 36,
    TeamIceCubeProbabilityUp = 37,
    PepperRocketProbabilityUp = 38,
    TeamFryingPanProbabilityUp = 39,
    TeamRecoveryProbabilityUp = 40,
}

/// <summary>A consumable account item with an effect outside races.</summary>
public enum BuffItemType
{
    SlotChange = 0,
}

/// <summary>The tuning constants of the constant table, named by member name in its rows (no member has the value 0 or 106).</summary>
public enum ConstantType
{
    DrivingAssistance = 1,
    DecreasingAccelOnHill = 2,
    DropGravity = 3,
    TurboBoostTimer = 4,
    TurboBoostConditionOnDrift = 5,
    RestartDelayTime = 6,
    HoldVehicleMaxTime = 7,
    SkillAccumulateDelay = 8,
    CountdownInterval = 9,
    CountdownFailure = 10,
    CountdownNormal = 11,
    CountdownGood = 12,
    CountdownPerfect = 13,
    CollisionMovementImpulsePower = 14,
    VehicleInvincibility = 15,
    ExplosionPower = 16,
    ExplosionRange = 17,
    ExplosionResetTime = 18,
    SteerToMaxTime = 19,
    SteerToZeroTime = 20,
    SteerToOverTime = 21,
    SteerToOverMaxAngle = 22,
    SteerToOverMaxTime = 23,
    SteerToOverMaxReturnTime = 24,
    InverseSteerStart = 25,
    SpeedDecreaseRatioBySteer = 26,
    AccelDecreaseByOverSpeed = 27,
    CollideSpeedDecreaseNoBounce = 28,
    CollideSpeedDecreaseBounce = 29,
    CollideSpeedDecreaseSpin = 30,
    MinRotationAngle = 31,
    MinRotationAngleClamp = 32,
    MaxRotationAngle = 33,
    SuspentionActionDegreeMax = 34,
    SuspentionActionDegreeDriftMax = 35,
    SuspentionActionDegreeLandingMax = 36,
    SuspentionVelocityScaleFactor = 37,
    SideFenceCheckDistanceRatio = 38,
    SideFenceCheckDistance = 39,
    SideFenceRotationPower = 40,
    ForwardFenceCheckingDistance = 41,
    ForwardFenceModifyMinAngle = 42,
    ForwardFenceModifyMaxAngle = 43,
    ForwardFenceMaxTime = 44,
    GuideSegment = 45,
    GuideSegmentInterval = 46,
    GuideSegmentWidth = 47,
    SteerSensitivityByFly = 48,
    RestartUseableSpeedLimit = 49,
    MinDriverStat = 50,
    MaxDriverStat = 51,
    ConditionalSpeedOfFlagFluttering = 52,
    RestartWaterEffectDelayTime = 53,
    BikeSteerToOverTime = 54,
    BikeSteerToOverMaxAngle = 55,
    BikeSteerToOverDriftMaxAngle = 56,
    BikeSteerToOverMaxTime = 57,
    BikeSteerToOverMaxReturnTime = 58,
    FinishCameraChangeWaitTime = 59,
    RandomCameraFollowChangePlayerTime = 60,
    TrackItemAcquirableCoolTime = 61,
    BadLatency = 62,
    NarratorStartDelay = 63,
    NarratorNoDamageSec = 64,
    NarratorAlmostArrivedFinishLine = 65,
    FinalLapBGMSpeed = 66,
    BreakSpeedPercent = 67,
    BreakMaxTime = 68,
    ReverseMoveResetSec = 69,
    Profile_3DView_ResetTime = 70,
    NitroDecreaseSpeed = 71,
    NitroDrivingDistanceUnit = 72,
    NitroDrivingDistanceCharging = 73,
    NitroDriftDistanceUnit = 74,
    NitroDriftDistanceCharging = 75,
    NitroDriftDistanceCancelRatio = 76,
    NitroSlipstreamUnit = 77,
    NitroSlipstreamCharging = 78,
    NitroAirTimeMinTime = 79,
    NitroAirTimeUnit = 80,
    NitroAirTimeCharging = 81,
    TwinDecreaseSpeed = 82,
    TwinAvailableMinNitroGauge = 83,
    TwinAvailableMaxNitroGauge = 84,
    ExaggeratedImpulseAngleUpMinTime = 85,
    ExaggeratedImpulseBoostAngleUpMaxTime = 86,
    ExaggeratedImpulseCollisionAngleUpMaxTime = 87,
    ExaggeratedImpulseAngleDownMinTime = 88,
    ExaggeratedImpulseAngleDownMaxTime = 89,
    ExaggeratedImpulseLerpAngle = 90,
    CollisionFenceReverseRotationSpeed = 91,
    CollisionFenceForwardRotationSpeed = 92,
    CollisionFenceForwardAddAngle = 93,
    CollisionFenceForwardLossSpeedRate = 94,
    CubeRespawnTime = 95,
    EscapeTouchTime = 96,
    EscapeTouchCoolTime = 97,
    MaxRubberDuckCount = 98,
    IceCubeTrapRadius = 99,
    StartCountGoToNextGap = 100,
    TrackItemUsableCoolTime = 101,
    VehicleCollisionDelayStart = 102,
    VehicleCollisionDelayReset = 103,
    OilCooltime = 104,
    NanoSuitEffectEndDelay = 105,
    ElasticityShakingTime = 107,
    ElasticityShakingHalve = 108,
    ElasticityBounceHalve = 109,
    ElasticityBounceMinVelocity = 110,
    ElasticityBounceMaxVelocity = 111,
    ElasticityBounceStartMinVelocity = 112,
    ElasticityBounceMagnification = 113,
    ElasticityBounceMinHeightWhenLanding = 114,
    InGameLogicTimeoutSecond = 115,
    SideRoadShakingAngle = 116,
    SideRoadShakingSpeed = 117,
    DefaultNumberPlateSN = 118,
    VehicleDecalMaxCount = 119,
    DefaultExp = 120,
    ExpRankBonus = 121,
    ExpLeagueBonusRatio = 122,
    ExpLeagueBaseRatio = 123,
    CollisionImpulseRatio = 124,
    BaseResetTuningPointCost = 125,
    FriendListCount = 126,
    FriendRequestSendCount = 127,
    FriendRequestRecvCount = 128,
    UserBlockCount = 129,
    FriendRequestExpiryDuration = 130,
    MaxCurrency = 131,
    MailChunkSize = 132,
    DefaultMailExpiryTime = 133,
    MaxInventoryItemStockCount = 134,
    ChangeNicknamePrice = 135,
    ChangeNicknameMoneyType = 136,
    PartyMemberMinCount = 137,
    PartyMemberMaxCount = 138,
    ResetTime = 139,
    ResetDayOfWeek = 140,
    DailyRankingUserCount = 141,
    RankerChunkSize = 142,
    CustomRaceSoloTrackItemGroupID = 143,
    CustomRaceTeamTrackItemGroupID = 144,
    CustomRaceTrackGroupID = 145,
    CustomRaceHeadCount = 146,
    TutorialBattleCount = 147,
    SlotChangeItemSN = 148,
    ConnectRewardAdCount = 149,
    ConnectRewardMailID = 150,
    ServerJoinSceneSecond = 151,
    ServerReadySceneSecond = 152,
    ServerLoadSceneSecond = 153,
    UnlimitItemRefundRatio = 154,
    AI_MaxDetectBackDis = 155,
    AI_SuperCloseZDis = 156,
    AI_SuperCloseXDis = 157,
    AI_MaxSideRoadDistance = 158,
    AI_VehicleInterval = 159,
    MaxDailyCointGainCount = 160,
    MaxWorldCoinGainCount = 161,
    TimeAttackGoldValue = 162,
    TimeAttackGoldRespawnTime = 163,
    TimeAttackFreeCount = 164,
    TimeAttackPaidCount = 165,
    TimeAttackPrice = 166,
    TimeAttackMoneyType = 167,
    TimeAttackLeagueLimit = 168,
    FTUE_BonusVehicle = 169,
    FTUE_BonusDriver = 170,
    VehicleSmokeThresholdHpPercent = 171,
    PushPermissionConditionValue = 172,
    Max = 173,
}

/// <summary>A lobby feature that can open for a new player after a number of races.</summary>
public enum ContentsType
{
    QuickStart = 0,
    Profile = 1,
    Mail = 2,
    Setting = 3,
    Achievement = 4,
    Store = 5,
    Friend = 6,
    TeamRace = 7,
    SoloRace = 8,
    ItemRace = 9,
    SpeedRace = 10,
    CustomRace = 11,
    TimeAttack = 12,
    Practice = 13,
    Esports = 14,
    DriverSkin = 15,
    VehicleTuning = 16,
    VehicleDecorating = 17,
    LeaguePoint = 18,
    LeagueRanking = 19,
    Inventory = 20,
    VehicleLevelUp = 21,
    Max = 22,
}

/// <summary>A directed scene that plays a timeline.</summary>
public enum DirectingTimeLineType
{
    None = 0,
    Podium = 1,
}

/// <summary>A timed event of the hot-time schedule.</summary>
public enum HotTimeEventType
{
    LeagueBonus = 1,
    TimeAttack = 2,
}

/// <summary>The driver's riding rig on a vehicle.</summary>
public enum IKType
{
    None = 0,
    Type1 = 1,
    Type2 = 2,
    Type3 = 3,
}

/// <summary>The grade of an item, from E (lowest) to S (highest).</summary>
public enum ItemGrade
{
    E = 0,
    D = 1,
    C = 2,
    B = 3,
    A = 4,
    S = 5,
}

/// <summary>How an item is held: as a count, for a limited time (counts are hours, -1 without limit) or once.</summary>
public enum ItemStockType
{
    Stock = 0,
    Time = 1,
    Single = 2,
}

/// <summary>A display language of the texts.</summary>
public enum LanguageType
{
    NONE = -1,
    KO = 0,
    EN = 1,
    MAX = 2,
}

/// <summary>The section of the league page a tier belongs to.</summary>
public enum LeagueCategory
{
    Normal = 0,
    Premium = 1,
    Master = 2,
}

/// <summary>A channel of local notifications on the device.</summary>
public enum LocalPushChannelId
{
    Attendance_Reward = 0,
    BluePrint_Progress = 1,
}

/// <summary>How the fire time of a local notification is computed.</summary>
public enum LocalPushFireType
{
    None = 0,
    RemainTime = 1,
    ResetTime = 2,
}

/// <summary>How something is paid.</summary>
public enum MoneyType
{
    None = 0,
    SC = 1,
    HC = 2,
    IAP = 3,
    AD = 4,
    Free = 5,
    PaidHC = 6,
    RacepassTicket = 7,
    SpinToken = 8,
    Max = 9,
}

/// <summary>The kind of a package item.</summary>
public enum PackageType
{
    Common = 0,
    Costume = 1,
}

/// <summary>The period over which a product's purchases are limited.</summary>
public enum PurchaseLimitType
{
    None = 0,
    Permanent = 1,
    Daily = 2,
    Weekly = 3,
    Monthly = 4,
}

/// <summary>A racing line of a track.</summary>
public enum RecordLineType
{
    None = 0,
    Type1 = 1,
    Type2 = 2,
    Type3 = 3,
    Type4 = 4,
    Type5 = 5,
}

/// <summary>How a hot-time rule repeats.</summary>
public enum RepeatType
{
    None = 0,
    Daily = 1,
    Weekly = 2,
}

/// <summary>How a shop page shows its products.</summary>
public enum ShopDisplayType
{
    Small = 0,
    Large = 1,
    Gacha = 2,
    Sequence = 3,
}

/// <summary>How often a shop's products are renewed.</summary>
public enum ShopRenewalType
{
    None = 0,
    Daily = 1,
    Weekly = 2,
    Monthly = 3,
}

/// <summary>The mixer and volume group of a sound.</summary>
public enum SoundSubType
{
    BGM = 0,
    SfxSub1 = 1,
    SfxSub2 = 2,
    SfxSub3 = 3,
    SfxSub4 = 4,
    AmbiSub1 = 5,
    AmbiSub2 = 6,
    Voice = 7,
    UI = 8,
    Narrator = 9,
    Max = 10,
}

/// <summary>The class of a vehicle.</summary>
public enum StatType
{
    Speeder = 0,
    Supporter = 1,
    Attacker = 2,
}

/// <summary>The table an item row points into: the member name followed by "DataTable".</summary>
public enum TableType
{
    None = 0,
    Money = 1,
    Vehicle = 2,
    VehicleDeco = 3,
    TuningMaterial = 4,
    Driver = 5,
    DriverCostume = 6,
    BuffItem = 7,
    PackageItem = 8,
    ProfileImg = 9,
    Spin = 10,
    RandomBox = 11,
}

/// <summary>Which of the targeted vehicles a track item acts on.</summary>
public enum TargetCondition
{
    None = 0,
    First = 1,
    Front = 2,
    NearFront = 3,
    FirstOverall = 4,
    Max = 5,
}

/// <summary>Whose vehicles a track item or ability acts on.</summary>
public enum TargetType
{
    Me = 0,
    Friendly = 1,
    Enemy = 2,
    Everyone = 3,
    EveryoneExceptMe = 4,
    Max = 5,
}

/// <summary>The category of a track item.</summary>
public enum TrackItemCategory
{
    SpeedNormal = 0,
    AttackNormal = 1,
    SupportNormal = 2,
    SpeedCore = 3,
    AttackCore = 4,
    SupportCore = 5,
    SpeedSpecial = 6,
    AttackSpecial = 7,
    SupportSpecial = 8,
}

/// <summary>Whether a vehicle, driver, decoration or picture is listed before the player owns it.</summary>
public enum UnlockType
{
    Basic = 0,
    Unlock = 1,
    Unvisible = 2,
}

/// <summary>The kind of a vehicle decoration.</summary>
public enum VehicleDecoType
{
    Decal = 0,
    Wrapping = 1,
    NumberPlate = 2,
    Accessory = 3,
    FlagBalloon = 4,
}

/// <summary>The kind of vehicle model; a bike drives with the bike behaviour.</summary>
public enum VehicleModelType
{
    Car = 0,
    Bike = 1,
}

/// <summary>A vehicle stat shown as a gauge.</summary>
public enum VehicleStatType
{
    Acceleration = 0,
    SecondAcceleration = 1,
    DriftAcceleration = 2,
    MaxVelocity = 3,
    AngleVelocity = 4,
    Power = 5,
    HP = 6,
    Torque = 7,
}

/// <summary>The kind of vehicle.</summary>
public enum VehicleType
{
    Car = 0,
    Bike = 1,
}

/// <summary>The weather of a track.</summary>
public enum WeatherType
{
    None = 0,
    Day = 1,
    Night = 2,
    Rain = 3,
    Sunset = 4,
    End = 5,
}
