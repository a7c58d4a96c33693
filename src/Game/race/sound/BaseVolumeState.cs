namespace Game.Race.Sound;

/// <summary>A volume state of the sound manager: what it mutes when entered. Main thread only.</summary>
public abstract class BaseVolumeState
{
    public enum eVolumeState
    {
        Default = 0,
        OtherMute = 1,
        AllMute = 2,
        End = 3,
    }

    protected readonly SoundManager _parent;

    protected BaseVolumeState(SoundManager parent) => _parent = parent;

    /// <summary>Enters the state for the slot <paramref name="res"/> (none for Default).</summary>
    public abstract void Execute(SoundRes? res);

    /// <summary>Leaves the state.</summary>
    public virtual void Exit()
    {
    }

    /// <summary>Once per frame while current.</summary>
    internal virtual void Poll()
    {
    }
}
