namespace Engine;

/// <summary>The mixer: the master group and named groups under it. Main thread only.</summary>
public static class AudioMixer
{
    // The runtime's groups: a new runtime starts with a fresh master and no groups.
    private sealed class State
    {
        public readonly Dictionary<string, AudioMixerGroup> Groups = new(StringComparer.Ordinal);
        public AudioMixerGroup Master = new("Master", null);
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Every source ends here; sources without a group are routed to it directly.</summary>
    public static AudioMixerGroup Master => S.Master;

    /// <summary>The group of that name, made under <paramref name="parent"/> (or the master) when it does not exist.</summary>
    public static AudioMixerGroup Group(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var s = S;
        if (name == s.Master.Name) return s.Master;
        if (s.Groups.TryGetValue(name, out var group)) return group;
        group = new AudioMixerGroup(name, parent ?? s.Master);
        s.Groups[name] = group;
        return group;
    }

    /// <summary>The group of that name, or null.</summary>
    public static AudioMixerGroup? Find(string name)
    {
        var s = S;
        return name == s.Master.Name ? s.Master : s.Groups.GetValueOrDefault(name);
    }

    public static IEnumerable<AudioMixerGroup> Groups => S.Groups.Values;

    /// <summary>Forgets every group and makes a fresh master (new runtimes and tests).</summary>
    public static void Reset()
    {
        var s = S;
        s.Groups.Clear();
        s.Master = new AudioMixerGroup("Master", null);
    }
}
