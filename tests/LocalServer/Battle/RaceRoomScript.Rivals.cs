using System.Text.Json;
using LocalServer.Lobby.Account;

namespace LocalServer.Battle;

/// <summary>
/// What one computer racer of a room is made of: its behaviour row (<c>AILevelSN</c>), its vehicle's stat row
/// (<c>AIStatSN</c>) and, when its group names one, the identity it wears.
/// </summary>
public readonly record struct RivalMakeUp(int AILevelSN, int AIStatSN, string? Nickname = null, int ProfileImgSN = 0);

/// <summary>
/// The computer racers of a room are made up by the league of the room's players. The rival group of a league is the
/// <c>AIGroupDataTable</c> row whose serial number is the largest not above the league row's serial number (so one
/// group row can serve a whole band of leagues); the group names a behaviour level group, a vehicle group and a
/// profile group, and each rival draws one row of each by the rows' <c>Rate</c>. A room whose players' league is not
/// known races the first league's rivals; without the tables (or a group) every rival races level and stat row 1.
/// </summary>
public sealed partial class RaceRoomScript
{
    /// <summary>The behaviour and stat row of a rival when no rival group can be read.</summary>
    public const int FallbackRivalRow = 1;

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
        var group = RivalGroup(RivalLeague(room));
        var profiles = group is { } g ? Pool("AIProfilePoolDataTable", (int)SampleTables.Int(g, "ProfileGroupID")) : [];
        var list = new List<RivalMakeUp>();
        for (var i = 0; i < RivalsOf(room); i++)
        {
            if (group is not { } row)
            {
                list.Add(new RivalMakeUp(FallbackRivalRow, FallbackRivalRow));
                continue;
            }

            var level = Draw(Pool("AILevelDataTable", (int)SampleTables.Int(row, "AILevelGroupID")));
            var vehicle = Draw(Pool("AIVehiclePoolDataTable", (int)SampleTables.Int(row, "VehicleGroupID")));
            // Each rival wears an identity of its own while the group has enough.
            JsonElement? profile = null;
            if (profiles.Count > 0)
            {
                var at = RivalDice.Next(profiles.Count);
                profile = profiles[at];
                profiles.RemoveAt(at);
            }
            list.Add(new RivalMakeUp(
                level is { } l ? (int)SampleTables.Int(l, "SerialNo") : FallbackRivalRow,
                vehicle is { } v ? (int)SampleTables.Int(v, "AIStatID") : FallbackRivalRow,
                profile is { } named ? SampleTables.Text(named, "Nickname") : null,
                profile is { } pictured ? (int)SampleTables.Int(pictured, "ProfileImg") : 0));
        }

        room.Rivals = list;
        return list;
    }

    /// <summary>The rival group of a league: the group row with the largest serial number not above the league's; the first row below every league.</summary>
    public JsonElement? RivalGroup(int leagueSN)
    {
        if (Tables?.Rows("AIGroupDataTable") is not { Count: > 0 } rows) return null;
        JsonElement? best = null;
        long bestSN = long.MinValue;
        foreach (var row in rows)
        {
            var sn = SampleTables.Int(row, "SerialNo");
            if (sn <= leagueSN && sn > bestSN) (best, bestSN) = (row, sn);
        }

        return best ?? rows.MinBy(r => SampleTables.Int(r, "SerialNo"));
    }

    private List<JsonElement> Pool(string table, int groupID) =>
        Tables?.Rows(table).Where(r => SampleTables.Int(r, "GroupID") == groupID).ToList() ?? [];

    /// <summary>One row drawn by the rows' rates (a row without a positive rate is never drawn while another has one).</summary>
    private JsonElement? Draw(List<JsonElement> rows)
    {
        if (rows.Count == 0) return null;
        var total = rows.Sum(r => Math.Max(0L, SampleTables.Int(r, "Rate")));
        if (total <= 0) return rows[RivalDice.Next(rows.Count)];
        var pick = RivalDice.NextInt64(total);
        foreach (var row in rows)
        {
            pick -= Math.Max(0L, SampleTables.Int(row, "Rate"));
            if (pick < 0) return row;
        }

        return rows[^1];
    }
}
