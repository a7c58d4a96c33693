using Engine;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>One sound entry of a track's ambient sound object: what starts it, where it hangs, how often it plays.</summary>
public sealed class PlaySoundData
{
    /// <summary>Sound key without extension; surrounding blanks are trimmed when played.</summary>
    public string SoundName = string.Empty;

    public AmbientSoundPlayerObject.PlayType PlayType;
    public RaceEvent.EventType RaceEvent;
    public AmbientSoundPlayerObject.AttachedType SoundAttachedType;
    public Transform? SoundAttachedTargetObject;
    public bool UnLimitPlayCount;

    /// <summary>Most plays until the next reset (race START).</summary>
    public int PlayCount = 1;

    /// <summary>Seconds before the sound starts.</summary>
    public float DeayedTime;

    /// <summary>Trigger entries react only to the focused racer's body.</summary>
    public bool TriggerOnlyMe;

    /// <summary>Layers of colliders that start trigger entries.</summary>
    public List<int> TriggerLayerList = [];

    /// <summary>The source now playing this entry's sound, as the sound manager answered.</summary>
    public AudioSource? AudioSource;
}
