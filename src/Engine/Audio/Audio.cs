namespace Engine;

/// <summary>A voice started by <see cref="IAudioOutput.Play"/>; the default value refers to nothing.</summary>
public readonly record struct SoundHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>The engine's sound output; the null output until a backend installs a device.</summary>
public static class Audio
{
    private static IAudioOutput _output = new NullAudioOutput();

    /// <summary>Setting it hands every playing source over to the new output (null installs a null output).</summary>
    public static IAudioOutput Output
    {
        get => _output;
        set
        {
            var next = value ?? new NullAudioOutput();
            if (ReferenceEquals(next, _output)) return;
            AudioSystem.ReleaseVoices();
            _output = next;
        }
    }
}
