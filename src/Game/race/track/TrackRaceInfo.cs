namespace Game.Race.Track;

/// <summary>
/// Facts of the running race the track reads. The race session fills these when a race loads; they default to
/// a one-lap race with only the default gimmick group.
/// </summary>
public static class TrackRaceInfo
{
    private sealed class State
    {
        public string GimmickType = string.Empty;
        public int TotalLaps = 1;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>The name of the gimmick group the room uses (empty: only the default group).</summary>
    public static string GimmickType { get => S.GimmickType; set => S.GimmickType = value; }

    /// <summary>Laps of the race.</summary>
    public static int TotalLaps { get => S.TotalLaps; set => S.TotalLaps = value; }
}
