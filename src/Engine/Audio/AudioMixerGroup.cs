namespace Engine;

/// <summary>
/// A volume group of the mixer: sources routed to it are scaled by its volume and its parents' (the master at the
/// top), and silenced while it or a parent is muted. Muting changes loudness only, never whether a source plays.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>0..1 (clamped; NaN counts as 0).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Mute { get; set; }

    /// <summary>The product of this group's and its parents' volumes, 0 when any of them is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g.Mute) return 0f;
                v *= g._volume;
            }
            return v;
        }
    }
}

/// <summary>The mixer: the master group and named groups under it. Main thread only.</summary>
public static class AudioMixer
{
    private static readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);

    static AudioMixer() => StaticServices.Register(Reset);

    /// <summary>Every source ends here; sources without a group are routed to it directly.</summary>
    public static AudioMixerGroup Master { get; private set; } = new("Master", null);

    /// <summary>The group of that name, made under <paramref name="parent"/> (or the master) when it does not exist.</summary>
    public static AudioMixerGroup Group(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == Master.Name) return Master;
        if (_groups.TryGetValue(name, out var group)) return group;
        group = new AudioMixerGroup(name, parent ?? Master);
        _groups[name] = group;
        return group;
    }

    /// <summary>The group of that name, or null.</summary>
    public static AudioMixerGroup? Find(string name) => name == Master.Name ? Master : _groups.GetValueOrDefault(name);

    public static IEnumerable<AudioMixerGroup> Groups => _groups.Values;

    /// <summary>Forgets every group and makes a fresh master (new runtimes and tests).</summary>
    public static void Reset()
    {
        _groups.Clear();
        Master = new AudioMixerGroup("Master", null);
    }
}
