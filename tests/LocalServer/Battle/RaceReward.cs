namespace LocalServer.Battle;

/// <summary>A player's place in a finished room: account, rank from 1, whether it finished, race time in ticks, laps.</summary>
public readonly record struct RacerPlace(long AccountSN, int Rank, bool Finished, long Ticks, int Laps);

/// <summary>What a finished race gives a player: experience for the selected vehicle and league score (may be negative).</summary>
public readonly record struct RaceReward(int Exp, int LeagueScore);
