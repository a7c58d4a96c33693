namespace LocalServer.Lobby.Account;

/// <summary>
/// One player's end of a race as the lobby books it, as the battle side reports it: the place (from 1), the experience
/// the result told, the metres driven, the items used from the hand, the laps completed, whether the player won (rank
/// 1 alone, the player's team in a team race), <c>SoloPodium</c> (reached the goal in the first three of a race
/// without teams) and whether it was a team race.
/// </summary>
public sealed record FinishedRace(int Rank, int Exp, int Distance, int ItemsUsed, int Laps = 3, bool Won = false, bool SoloPodium = false, bool TeamRace = false)
{
    public const int ItemRace = 0;
    public const int SpeedRace = 1;
    public const int TimeAttackRace = 2;

    /// <summary>The racer reached the goal; false when the race closed on it first (retired).</summary>
    public bool Finished { get; init; } = true;

    /// <summary>The race's kind (Item 0, Speed 1, TimeAttack 2, Practice 3, Custom 4).</summary>
    public int RaceType { get; init; }

    /// <summary>Items the racer picked up from cubes.</summary>
    public int ItemsGot { get; init; }

    /// <summary>Hits the racer's items landed on other racers (a blocked one is no hit).</summary>
    public int Attacks { get; init; }

    /// <summary>Hits the racer took from other racers' items and traps.</summary>
    public int HitsTaken { get; init; }

    /// <summary>The league score the result told the player (negative: points lost).</summary>
    public int LeaguePoints { get; init; }

    /// <summary>The item table rows of the items picked up, used and landed, one entry a time (for the lines of one item).</summary>
    public IReadOnlyList<int> GotRows { get; init; } = [];

    public IReadOnlyList<int> UsedRows { get; init; } = [];

    public IReadOnlyList<int> AttackRows { get; init; } = [];
}
