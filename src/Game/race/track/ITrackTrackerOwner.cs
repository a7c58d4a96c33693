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
