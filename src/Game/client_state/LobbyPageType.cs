namespace Game.ClientState;

/// <summary>The lobby's pages by number, as the lobby HUD and its page events use them.</summary>
public enum LobbyPageType
{
    LobbyWorld = 0,
    LobbyMenu = 1,
    Driver = 2,
    Garage = 3,
    WaitingRoom = 4,
    CustomRace = 5,
    Paint = 6,
    Wrapping = 7,
    Decal = 8,
    NumberPlate = 9,
    Accessory = 10,
    DriverCostume = 11,
    DriverFace = 12,
    VehicleInventory = 13,
    Tuning = 14,
    FriendParty = 15,
    Profile = 16,
    FlagBalloon = 17,
    League = 18,
    Mail = 19,
    Shop = 20,
    MissionAchievement = 21,
    TimeReward = 22,
    AttendanceReward = 23,
    Inventory = 24,
    RacePass = 25,
    TimeAttack = 26,

    /// <summary>No page.</summary>
    Max = 27,

    /// <summary>The mode selection page (no page type of the lobby names it; this project's own).</summary>
    Mode = 28,
}
