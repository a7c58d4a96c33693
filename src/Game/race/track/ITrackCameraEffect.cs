namespace Game.Race.Track;

/// <summary>
/// What the track's launch zones and gimmicks ask of the main race camera: run a camera effect with its arguments, or
/// stop one. The race camera implements it; the zones find it in <see cref="Session.RaceStorage.MainCamera"/>.
/// </summary>
public interface ITrackCameraEffect
{
    /// <summary>Camera effect of a gimmick hit (its argument is the camera animation's name).</summary>
    public const int ITEM_HIT = 1;

    /// <summary>Camera effect of a jump link (its argument is the camera animation's name).</summary>
    public const int JUMP_TRIGGER = 7;

    void ExecuteCameraEffect(int effect, object[] args);

    void StopCameraEffect(int effect);
}
