using System.Text.Json;
using LocalServer.Lobby.Account;

namespace LocalServer.Battle;

/// <summary>
/// What one computer racer of a room is made of: its behaviour row (<c>AILevelSN</c>), its vehicle's stat row
/// (<c>AIStatSN</c>) and, when its group names one, the identity it wears.
/// </summary>
public readonly record struct RivalMakeUp(int AILevelSN, int AIStatSN, string? Nickname = null, int ProfileImgSN = 0);

/// <summary>
/// The computer racers of a room are made up by the league of the room's players (<see cref="RivalRoster"/>). A room
/// whose players' league is not known races the first league's rivals.
/// </summary>
public sealed partial class RaceRoomScript
{
    /// <summary>
    /// The league row (the serial number of its <c>LeagueDataTable</c> row) an account races in this season, as the
    /// lobby keeps it; none when the lobby does not know the account.
    /// </summary>
    public Func<long, int?>? LeagueOf { get; set; }

    /// <summary>Draws the rivals' rows by their rates (tests set a seeded one).</summary>
    public Random RivalDice { get; set; } = Random.Shared;

    /// <summary>The league the room's rivals are made up for: the highest league among its players, else the first league row's.</summary>
    public int RivalLeague(RaceRoom room)
    {
        var leagues = room.Members.Select(m => LeagueOf?.Invoke(m.AccountSN)).OfType<int>().ToList();
        if (leagues.Count > 0) return leagues.Max();
        return Tables?.Rows("LeagueDataTable") is { Count: > 0 } rows ? (int)SampleTables.Int(rows[0], "SerialNo") : 1;
    }

    /// <summary>The make-up of the room's computer racers, drawn once, when the track info is first written.</summary>
    private IReadOnlyList<RivalMakeUp> RivalsMadeUp(RaceRoom room)
    {
        if (room.Rivals is { } made && made.Count == RivalsOf(room)) return made;
        return room.Rivals = RivalRoster.MakeUp(Tables, RivalLeague(room), RivalsOf(room), RivalDice);
    }

    /// <summary>The rival group of a league (see <see cref="RivalRoster.Group"/>).</summary>
    public JsonElement? RivalGroup(int leagueSN) => Tables is { } tables ? RivalRoster.Group(tables, leagueSN) : null;
}
