namespace Engine;

/// <summary>The engine's sound output; silent until a backend installs a real one.</summary>
public static class Audio
{
    private static IAudioOutput _output = new SilentAudioOutput();

    public static IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? new SilentAudioOutput();
    }
}
