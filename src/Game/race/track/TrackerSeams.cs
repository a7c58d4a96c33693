namespace Game.Race.Track;

/// <summary>
/// What a track tracker needs of the vehicle actor that owns it. The actor framework implements this on its
/// vehicle actors; tests use small fakes.
/// </summary>
public interface ITrackTrackerOwner
{
    /// <summary>The vehicle's rigid body reports it stopped (the tracker then skips its update).</summary>
    bool IsStopped { get; }

    /// <summary>The actor's FREEZING state is on.</summary>
    bool IsFreezing { get; }

    /// <summary>The actor is the local player's (its actor type is ME).</summary>
    bool IsLocalPlayer { get; }

    /// <summary>The driver is in the ReverseMove action state.</summary>
    bool IsInReverseMove { get; }

    /// <summary>Enters (true) or leaves (false) the ReverseMove action state.</summary>
    void SetReverseMove(bool on);

    /// <summary>The current scene's HUD when it is the race HUD; none otherwise.</summary>
    IRaceHud? FindRaceHud();
}

/// <summary>The part of the race HUD the tracker switches: the wrong-way sign.</summary>
public interface IRaceHud
{
    void SetActiveReverse(bool value);
}

/// <summary>
/// Facts of the running race the track reads. The race session fills these when a race loads; they default to
/// a one-lap race with only the default gimmick group.
/// </summary>
public static class TrackRaceInfo
{
    static TrackRaceInfo() => Engine.StaticServices.Register(() => (GimmickType, TotalLaps, IsDriving) = (string.Empty, 1, false));

    /// <summary>The name of the gimmick group the room uses (empty: only the default group).</summary>
    public static string GimmickType { get; set; } = string.Empty;

    /// <summary>Laps of the race.</summary>
    public static int TotalLaps { get; set; } = 1;

    /// <summary>The race is in its driving phase (between the start and the end of the race).</summary>
    public static bool IsDriving { get; set; }
}
