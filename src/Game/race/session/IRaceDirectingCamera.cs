namespace Game.Race.Session;

/// <summary>
/// What the race states ask of the directing (cut-scene) camera: whether it forces the track fly-over and whether a
/// directing is playing. The cameras and directing implement it and store themselves in
/// <see cref="RaceStorage.DirectingCamera"/>.
/// </summary>
public interface IRaceDirectingCamera
{
    bool IsForceTrackView { get; }

    bool IsPlayingTimeline { get; }
}
