namespace Game.Race.Track;

/// <summary>
/// Facts of the running race the track reads. The race session fills these when a race loads; they default to
/// a one-lap race with only the default gimmick group.
/// </summary>
public static class TrackRaceInfo
{
    static TrackRaceInfo() => Engine.StaticServices.Register(() => (GimmickType, TotalLaps) = (string.Empty, 1));

    /// <summary>The name of the gimmick group the room uses (empty: only the default group).</summary>
    public static string GimmickType { get; set; } = string.Empty;

    /// <summary>Laps of the race.</summary>
    public static int TotalLaps { get; set; } = 1;
}
