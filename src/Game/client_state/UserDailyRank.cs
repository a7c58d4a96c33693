namespace Game.ClientState;

/// <summary>The daily ranking cache; the ranking model fills it in. Emptied when the game returns to the login scene.</summary>
public sealed class UserDailyRank
{
    public void Clear()
    {
    }
}
