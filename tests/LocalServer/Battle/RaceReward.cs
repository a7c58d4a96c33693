namespace LocalServer.Battle;

/// <summary>
/// A player's place in a finished room: account, rank from 1, whether it finished, race time in ticks, laps; the
/// metres it drove (from its lap notices), whether it won (rank 1 solo, its team in a team race), whether the race
/// was a team race, the race's kind, and what it did with items (the item rows it picked up, used from its hand and
/// landed on others, and the hits it took).
/// </summary>
public readonly record struct RacerPlace(long AccountSN, int Rank, bool Finished, long Ticks, int Laps)
{
    public int Distance { get; init; }
    public bool Won { get; init; }
    public bool TeamRace { get; init; }
    public int RaceType { get; init; }
    public IReadOnlyList<int> GotRows { get; init; } = [];
    public IReadOnlyList<int> UsedRows { get; init; } = [];
    public IReadOnlyList<int> LandedRows { get; init; } = [];
    public int HitsTaken { get; init; }
}

/// <summary>What a finished race gives a player: experience for the selected vehicle and league score (may be negative).</summary>
public readonly record struct RaceReward(int Exp, int LeagueScore);
