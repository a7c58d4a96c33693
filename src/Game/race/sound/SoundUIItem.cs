namespace Game.Race.Sound;

/// <summary>The sound key of one <see cref="UIType"/>.</summary>
public sealed class SoundUIItem
{
    public UIType type;
    public string soundName = string.Empty;
}
