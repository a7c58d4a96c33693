namespace LocalServer.Battle;

/// <summary>
/// A player's place in a finished room: account, rank from 1, whether it finished, race time in ticks, laps; the
/// metres it drove (from its lap notices), whether it won (rank 1 solo, its team in a team race) and whether the race
/// was a team race.
/// </summary>
public readonly record struct RacerPlace(long AccountSN, int Rank, bool Finished, long Ticks, int Laps)
{
    public int Distance { get; init; }
    public bool Won { get; init; }
    public bool TeamRace { get; init; }
}

/// <summary>What a finished race gives a player: experience for the selected vehicle and league score (may be negative).</summary>
public readonly record struct RaceReward(int Exp, int LeagueScore);
