namespace Game.Protocol.Enums;

// The enumerations that travel as members of messages and records. A value outside the members is carried
// through unchanged: the wire does not check them.

/// <summary>The category of an achievement line.</summary>
public enum AchievementCategory
{
    RaceDetail = 1,
    RaceRecord = 2,
    Vehicle = 3,
}

/// <summary>The outcome of an attack between vehicles as the battle server reports it.</summary>
public enum AttackResultType : byte
{
    Success = 0,
    Fail_Goal_In = 1,
    Fail_AlreadyExplosion = 2,
    Fail_NoneTarget = 3,
    Warning = 4,
    Cancel = 5,
    Shield = 6,
    BattleElephant = 7,
    MyShield = 8,
}

/// <summary>The kind of a vehicle boost.</summary>
public enum BoostType : byte
{
    START_BOOST = 0,
    TURBO_BOOST = 1,
    DRIFT_BOOST = 2,
    NITRO_BOOST = 3,
    TWIN_BOOST = 4,
    HYPER_BOOST = 5,
    TRIGGER_BOOST = 6,
    MAX = 7,
}

/// <summary>The kind of a career statistic.</summary>
public enum CareerType
{
    TotalRaceCount = 0,
    SoloRacePodiumCount = 1,
    TeamRaceVictoryCount = 2,
    FirstPlaceCount = 3,
    VehicleTypeCount = 4,
    DestroyedCarsCount = 7,
    DistanceTotalDrive = 8,
}

/// <summary>The account value a developer command changes.</summary>
public enum CheatCommandType
{
    SC = 0,
    HC = 1,
    VehicleTierRank = 2,
    VehicleTierPoint = 3,
    LeagueScore = 4,
}

/// <summary>A costume slot of a driver avatar.</summary>
public enum CostumeType
{
    Face = 0,
    Hair = 1,
    Top = 2,
    Bottom = 3,
    Shoes = 4,
    Glasses = 5,
    Mask = 6,
    Max = 7,
}

/// <summary>What caused damage to a vehicle.</summary>
public enum DamageType : byte
{
    Collision = 0,
    Item = 1,
    Max = 2,
}

/// <summary>The kind of an item of the item table.</summary>
public enum ItemType
{
    None = 0,
    SoftCurrency = 1,
    HardCurrency = 2,
    RacepassTicket = 3,
    FreeHardCurrency = 4,
    SpinToken = 5,
    Vehicle = 10,
    Decal = 20,
    Wrapping = 21,
    NumberPlate = 22,
    Tire = 23,
    Accessory = 24,
    FlagBalloon = 25,
    TuningMaterial = 29,
    Driver = 30,
    Face = 31,
    Hair = 32,
    Top = 33,
    Bottom = 34,
    Shoes = 35,
    Glasses = 36,
    Mask = 37,
    Skin = 38,
    PFP = 52,
    Emoji = 53,
    Package = 60,
    RandomBox = 61,
    SlotChange = 63,
    Spin = 64,
}

/// <summary>A league tier, numbered from the lowest tier (0) to the highest (19).</summary>
public enum LeagueType
{
    BronzeⅢ = 0,
    BronzeⅡ = 1,
    BronzeⅠ = 2,
    SilverⅢ = 3,
    SilverⅡ = 4,
    SilverⅠ = 5,
    GoldⅢ = 6,
    GoldⅡ = 7,
    GoldⅠ = 8,
    PlatinumⅤ = 9,
    PlatinumⅣ = 10,
    PlatinumⅢ = 11,
    PlatinumⅡ = 12,
    PlatinumⅠ = 13,
    DiamondⅤ = 14,
    DiamondⅣ = 15,
    DiamondⅢ = 16,
    DiamondⅡ = 17,
    DiamondⅠ = 18,
    Master = 19,
    Max = 20,
}

/// <summary>The group of missions and race pass challenges.</summary>
public enum MissionGroupType
{
    Daily = 1,
    Weekly = 2,
    Season = 3,
}

/// <summary>Where a party member is.</summary>
public enum PartyMemberState
{
    Lobby = 0,
    Ready = 1,
    Battle = 2,
}

/// <summary>The state of a party as a whole.</summary>
public enum PartyState : byte
{
    None = 0,
    Matching = 1,
    Battle = 2,
}

/// <summary>The period a career statistic covers.</summary>
public enum PeriodType
{
    Total = 0,
    Today = 1,
}

/// <summary>What an achievement line or a mission counts.</summary>
public enum PlayType
{
    GetTrackItemAll = 0,
    GetTrackItem = 1,
    UseTrackItemAll = 2,
    UseTrackItem = 3,
    AttackSuccessAll = 4,
    AttackSuccess = 5,
    BeHit = 6,
    Destroy = 8,
    Explosion = 9,
    LapCount = 11,
    DriveDistance = 12,
    TakePlace = 13,
    TeamWin = 14,
    TeamLose = 15,
    LeaguePoint = 16,
    RaceCountAll = 19,
    RaceCountItem = 20,
    RaceCountSpeed = 21,
    RaceCountSolo = 22,
    RaceCountTeam = 23,
    ChangePaint = 24,
    ApplyDecal = 25,
    ApplyWrapping = 26,
    ApplyFlag = 27,
    GetVehicle = 28,
    DailyMission = 32,
    WeeklyMission = 33,
    SoloRacePodiumCount = 34,
}

/// <summary>Who drives a race participant.</summary>
public enum PlayerType : byte
{
    Player = 0,
    AI = 1,
    Max = 2,
}

/// <summary>Solo or team race.</summary>
public enum RaceMatchType
{
    Solo = 0,
    Team = 1,
    Max = 2,
}

/// <summary>The race mode.</summary>
public enum RaceType
{
    Item = 0,
    Speed = 1,
    TimeAttack = 2,
    Practice = 3,
    Custom = 4,
    Esport = 5,
    Max = 6,
}

/// <summary>A tunable vehicle stat; its value is the index into Vehicle.StatTunings, and Max (5) is the number of entries of that array.</summary>
public enum StatTuningType
{
    Acceleration = 0,
    MaxVelocity = 1,
    AngleVelocity = 2,
    HP = 3,
    Power = 4,
    Max = 5,
}

/// <summary>The team of a race participant.</summary>
public enum TeamType : byte
{
    None = 0,
    Blue = 1,
    Red = 2,
    Max = 3,
    Out = 4,
}

/// <summary>The outcome of activating a race item against a participant.</summary>
public enum TrackItemActiveResultCode : byte
{
    Success = 0,
    NonTarget = 1,
    Finished = 2,
    Explosion = 3,
    Shield = 4,
    BattleElephant = 5,
    Unknown = 6,
    MyTeam = 7,
    Offline = 8,
}

/// <summary>The kind of a trap laid on the track or in the lobby world.</summary>
public enum TrackItemTrapType : byte
{
    IceCube = 0,
    ChickenCoop = 1,
    Oil = 2,
    Drum = 3,
    BowlingBall = 4,
    Portal = 5,
    Banana = 6,
    BananaKing = 7,
    Max = 8,
}

/// <summary>The outcome of a race item's trigger on a participant.</summary>
public enum TrackItemTriggerResultCode : byte
{
    Success = 0,
    Unknown = 1,
    NotFoundIngameItem = 2,
    Finished = 3,
    Explosion = 4,
    Immune = 5,
    Shield = 6,
    NonTarget = 7,
    BattleElephant = 8,
    NanoSuit = 9,
    MyShield = 10,
    MyTeam = 11,
    Offline = 12,
}

/// <summary>The kind of a race item or track pick-up.</summary>
public enum TrackItemType
{
    Cube = 0,
    Coin = 1,
    Nitro = 2,
    SharkMissile = 3,
    RubberDuck = 4,
    IceCube = 5,
    Shield = 6,
    HealBox = 7,
    BattleElephant = 8,
    CricketBat = 9,
    BowlingBall = 10,
    Portal = 11,
    Flash = 12,
    ChickenCoop = 13,
    Bicycle = 14,
    OilDrum = 15,
    NanoSuit = 16,
    Thunderbolt = 17,
    BreadKnife = 18,
    TeamNitro = 19,
    PepperRocket = 20,
    NitroCharger = 21,
    Banana = 22,
}

/// <summary>The driver's input bits carried in a pose sample; several may be set at once.</summary>
[Flags]
public enum InputType : byte
{
    None = 0,
    Left = 1,
    Right = 2,
    Down = 4,
    DriftRight = 8,
    DriftLeft = 16,
}
