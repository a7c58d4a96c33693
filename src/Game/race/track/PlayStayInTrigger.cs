namespace Game.Race.Track;

/// <summary>Plays on trigger entry like <see cref="PlayOnTriggerEnter"/> and stops when the collider leaves.</summary>
public sealed class PlayStayInTrigger(AmbientSoundPlayerObject parent, PlaySoundData data)
    : PlayOnTriggerEnter(parent, data, AmbientSoundPlayerObject.PlayType.StayInTrigger)
{
    /// <summary>Stops the entry's sound (if it is still its own) and forgets the source.</summary>
    public void Stop()
    {
        StopOwnSound(_playSoundData);
        _playSoundData.AudioSource = null;
    }
}
