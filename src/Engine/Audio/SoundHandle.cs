namespace Engine;

/// <summary>A sound started by <see cref="IAudioOutput.Play"/>; the default value refers to nothing.</summary>
public readonly record struct SoundHandle(int Id)
{
    public bool IsValid => Id != 0;
}
