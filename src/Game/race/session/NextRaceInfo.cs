namespace Game.Race.Session;

/// <summary>The next round of a race of several rounds.</summary>
public sealed class NextRaceInfo
{
    public bool HasNextRound;

    /// <summary>Serial number of the next round's track.</summary>
    public int RaceTrackSN;
}
