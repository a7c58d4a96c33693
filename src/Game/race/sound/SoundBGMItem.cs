namespace Game.Race.Sound;

/// <summary>The music key of one <see cref="BGMType"/>.</summary>
public sealed class SoundBGMItem
{
    public BGMType type;
    public string soundName = string.Empty;
}
