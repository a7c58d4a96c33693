namespace Game.Race.Items;

/// <summary>What a boost gauge addition comes from.</summary>
public enum BoostChargingType
{
    None = 0,
    DrivingDistance = 1,
    DriftDistance = 2,
    Slipstream = 3,
    AirTime = 4,
    Ability = 5,
}
