/*
 * Plays its sound when PlayStart receives a RaceNotify that carries an event of the type set in
 * the sound entry.
 */
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>Plays on the race event of its entry.</summary>
public sealed class PlayRaceEvent(AmbientSoundPlayerObject parent, PlaySoundData data)
    : AmbientSoundPlayer(parent, data, AmbientSoundPlayerObject.PlayType.RaceEvent)
{
    public override void PlayStart(object? param)
    {
        if (IsSuitable() && param is RaceNotify { Event: { } e } && e.Type == _playSoundData.RaceEvent) Play();
    }
}
