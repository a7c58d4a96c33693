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
    VehicleInventory = 13,
    FriendParty = 15,
    Profile = 16,
    League = 18,
    Mail = 19,
    Shop = 20,
    MissionAchievement = 21,
    Inventory = 24,
    RacePass = 25,
    TimeAttack = 26,
}
