namespace Engine;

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
