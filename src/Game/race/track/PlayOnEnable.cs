/*
 * Plays its sound on each PlayStart call that IsSuitable allows; the argument passed in is
 * ignored.
 */
namespace Game.Race.Track;

/// <summary>Plays when the object is enabled.</summary>
public sealed class PlayOnEnable(AmbientSoundPlayerObject parent, PlaySoundData data)
    : AmbientSoundPlayer(parent, data, AmbientSoundPlayerObject.PlayType.PlayOnEnable)
{
    public override void PlayStart(object? param)
    {
        if (IsSuitable()) Play();
    }
}
