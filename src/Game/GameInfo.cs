namespace Game;

/// <summary>Build-wide facts about the game client.</summary>
public static class GameInfo
{
    public const string Name = "Valtorine";
}
