using Game.Protocol.Enums;

namespace Game.ClientState;

/// <summary>
/// The player's league: tier and points, and the account serial its device-kept values are stored under. The
/// league model fills in the rest. Main thread only.
/// </summary>
public sealed class UserLeague
{
    /// <summary>The account serial as text, the prefix of the league's stored keys.</summary>
    public static string AccountSN { get; private set; } = string.Empty;

    public static void SetAccountSN(string accountSN) => AccountSN = accountSN ?? string.Empty;

    public LeagueType LeagueType { get; set; }

    public int LeagueScore { get; set; }

    /// <summary>Loads the values kept on the device for the account; none are kept yet.</summary>
    public void LoadPrefsData()
    {
    }

    internal void Reset()
    {
        LeagueType = default;
        LeagueScore = 0;
    }
}
