namespace Game.Race.Track;

/// <summary>Which part of the track a vehicle is on.</summary>
public enum RoadType
{
    None = 0,
    Main = 1,
    LeftSide = 2,
    RightSide = 3,
    Shortcut = 4,
}
