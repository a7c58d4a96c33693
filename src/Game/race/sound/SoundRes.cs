using Engine;
using Game.DataTables;

namespace Game.Race.Sound;

/// <summary>
/// One audio slot of the sound manager: an object "SoundSource_{index}" under its layer with a child "AudioSource"
/// that carries the source. The slot remembers the row and type it was last set up for, its base volume and when it
/// was set up (on the manager's monotonic clock). Owned by <see cref="SoundManager"/>; main thread only.
/// </summary>
public sealed class SoundRes
{
    private readonly SoundManager? _owner;

    /// <summary>The slot's influence records by influenced sub-type, refilled each time the slot plays (see the manager's volumes).</summary>
    internal DynamicSoundData?[]? Influences;

    /// <summary>Creates the slot's objects under <paramref name="parent"/> (local pose zero).</summary>
    public SoundRes(int idx, Transform? parent, SoundManager? owner = null)
    {
        Index = idx;
        _owner = owner;
        Root = new SceneObject("SoundSource_" + idx.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (parent is not null) Root.Transform.SetParent(parent, keepWorld: false);
        Audio = CreateSource(Root);
    }

    public int Index { get; }

    public SceneObject Root { get; }

    public AudioSource? Audio { get; internal set; }

    public SOUND_TYPE ResType { get; private set; }

    /// <summary>The slot's base volume: the row's (or template's) volume; 1 when created or freed.</summary>
    public float volume = 1f;

    public SoundOptionDataTable? Table { get; private set; }

    /// <summary>When the slot was last set up, in seconds of the manager's monotonic clock.</summary>
    public double UsedTime { get; private set; }

    /// <summary>True while the end of the slot's sound is watched.</summary>
    internal bool Watching;

    /// <summary>Set-up time plus the current clip's length, in 100-nanosecond ticks; 0 without a source or clip.</summary>
    public long EndTime
    {
        get
        {
            if (!EngineObject.Exists(Audio) || Audio!.Clip is not { } clip) return 0;
            return (long)((UsedTime + clip.Length) * TimeSpan.TicksPerSecond);
        }
    }

    /// <summary>True when the source exists and plays.</summary>
    public bool IsPlaying => EngineObject.Exists(Audio) && Audio!.IsPlaying;

    public bool HasSource => EngineObject.Exists(Audio);

    /// <summary>Stores the row and type the slot is set up for and stamps the set-up time.</summary>
    public void Setup(SoundOptionDataTable? table, SOUND_TYPE resType)
    {
        Table = table;
        ResType = resType;
        UsedTime = _owner?.Now ?? Time.RealtimeSinceStartupPrecise;
    }

    /// <summary>Rebuilds a destroyed source under <see cref="Root"/>, frees the slot's volume and influence, and enables the source.</summary>
    public void Refresh()
    {
        if (!EngineObject.Exists(Audio)) Audio = CreateSource(Root);
        volume = 1f;
        Watching = false;
        _owner?.OnSoundRemoved(this);
        Audio!.Enabled = true;
    }

    /// <summary>Frees the slot's volume and influence and destroys its objects.</summary>
    public void Destroy()
    {
        volume = 1f;
        Watching = false;
        _owner?.OnSoundRemoved(this);
        if (EngineObject.Exists(Root)) Root.Transform.SetParent(null, keepWorld: false);
        if (EngineObject.Exists(Audio)) EngineObject.DestroyImmediate(Audio!.SceneObject);
        if (EngineObject.Exists(Root)) EngineObject.DestroyImmediate(Root);
        Audio = null;
    }

    /// <summary>Starts watching for the end of the sound; the manager polls it once per frame and then calls <see cref="CallbackStop"/>.</summary>
    public void CheckPlaying() => Watching = true;

    /// <summary>The end of the sound: frees the volume and the influence, then acts on the row's end action.</summary>
    public void CallbackStop()
    {
        Watching = false;
        volume = 1f;
        _owner?.OnSoundRemoved(this);
        if (!EngineObject.Exists(Audio)) return;
        var action = Table is null ? SoundEndCallbackActionType.None : (SoundEndCallbackActionType)Table.SoundEndCallbackActionType;
        switch (action)
        {
            case SoundEndCallbackActionType.ClearReturn:
                Audio!.Clip = null;
                Audio.Loop = false;
                Audio.Pitch = 1f;
                Audio.Transform.SetParent(Root.Transform, keepWorld: false);
                break;
            case SoundEndCallbackActionType.Return:
                Audio!.Transform.SetParent(Root.Transform, keepWorld: false);
                break;
        }
    }

    /// <summary>
    /// Orders two slots: when both have a row and their priorities differ, the higher <c>Priority</c> first; otherwise
    /// the earlier set-up first.
    /// </summary>
    public int ComparePriorityTo(SoundRes other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Table is not null && other.Table is not null && Table.Priority != other.Table.Priority)
            return other.Table.Priority.CompareTo(Table.Priority);
        return UsedTime.CompareTo(other.UsedTime);
    }

    private static AudioSource CreateSource(SceneObject root)
    {
        var o = new SceneObject("AudioSource");
        o.Transform.SetParent(root.Transform, keepWorld: false);
        return o.AddComponent<AudioSource>();
    }
}
