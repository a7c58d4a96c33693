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

/// <summary>The racing-line style a vehicle follows (None: the main record line).</summary>
public enum RecordLineType
{
    None = 0,
    Type1 = 1,
    Type2 = 2,
    Type3 = 3,
    Type4 = 4,
    Type5 = 5,
}
