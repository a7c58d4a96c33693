namespace Engine;

/// <summary>A voice started by <see cref="IAudioOutput.Play"/>; the default value refers to nothing.</summary>
public readonly record struct SoundHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>The engine's sound output; the null output until a backend installs a device.</summary>
public static class Audio
{
    // The runtime's output: a new runtime starts with the null output until its backend installs a device.
    private sealed class State
    {
        public IAudioOutput Output = new NullAudioOutput();
    }

    /// <summary>Setting it hands every playing source over to the new output (null installs a null output).</summary>
    public static IAudioOutput Output
    {
        get => RuntimeServices.Of<State>().Output;
        set
        {
            var s = RuntimeServices.Of<State>();
            var next = value ?? new NullAudioOutput();
            if (ReferenceEquals(next, s.Output)) return;
            AudioSystem.ReleaseVoices();
            s.Output = next;
        }
    }
}
