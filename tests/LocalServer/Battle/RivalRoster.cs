using System.Text.Json;
using LocalServer.Lobby.Account;

namespace LocalServer.Battle;

/// <summary>
/// The computer rivals of a league from the design rows. The rival group of a league is the <c>AIGroupDataTable</c>
/// row whose serial number is the largest not above the league row's serial number (so one group row can serve a
/// whole band of leagues; below every group row, the first one); the group names a behaviour level group, a vehicle
/// group and a profile group, and each rival draws one row of each by the rows' <c>Rate</c>, each rival a profile of
/// its own while the group has enough. Without the tables (or a group) every rival races behaviour and stat row 1.
/// </summary>
public static class RivalRoster
{
    /// <summary>The behaviour and stat row of a rival when no rival group can be read.</summary>
    public const int FallbackRow = 1;

    /// <summary>The make-up of <paramref name="count"/> rivals of the league row <paramref name="leagueSN"/>.</summary>
    public static List<RivalMakeUp> MakeUp(SampleTables? tables, int leagueSN, int count, Random dice)
    {
        var list = new List<RivalMakeUp>(count);
        var group = tables is null ? null : Group(tables, leagueSN);
        if (tables is null || group is not { } row)
        {
            for (var i = 0; i < count; i++) list.Add(new RivalMakeUp(FallbackRow, FallbackRow));
            return list;
        }

        var profiles = Pool(tables, "AIProfilePoolDataTable", (int)SampleTables.Int(row, "ProfileGroupID"));
        for (var i = 0; i < count; i++)
        {
            var level = Draw(Pool(tables, "AILevelDataTable", (int)SampleTables.Int(row, "AILevelGroupID")), dice);
            var vehicle = Draw(Pool(tables, "AIVehiclePoolDataTable", (int)SampleTables.Int(row, "VehicleGroupID")), dice);
            JsonElement? profile = null;
            if (profiles.Count > 0)
            {
                var at = dice.Next(profiles.Count);
                profile = profiles[at];
                profiles.RemoveAt(at);
            }

            list.Add(new RivalMakeUp(
                level is { } l ? (int)SampleTables.Int(l, "SerialNo") : FallbackRow,
                vehicle is { } v ? (int)SampleTables.Int(v, "AIStatID") : FallbackRow,
                profile is { } named ? SampleTables.Text(named, "Nickname") : null,
                profile is { } pictured ? (int)SampleTables.Int(pictured, "ProfileImg") : 0));
        }

        return list;
    }

    /// <summary>The rival group row of a league row; none without group rows.</summary>
    public static JsonElement? Group(SampleTables tables, int leagueSN)
    {
        var rows = tables.Rows("AIGroupDataTable");
        if (rows.Count == 0) return null;
        JsonElement? best = null;
        long bestSN = long.MinValue;
        foreach (var row in rows)
        {
            var sn = SampleTables.Int(row, "SerialNo");
            if (sn <= leagueSN && sn > bestSN) (best, bestSN) = (row, sn);
        }

        return best ?? rows.MinBy(r => SampleTables.Int(r, "SerialNo"));
    }

    private static List<JsonElement> Pool(SampleTables tables, string table, int groupID) =>
        tables.Rows(table).Where(r => SampleTables.Int(r, "GroupID") == groupID).ToList();

    /// <summary>One row drawn by the rows' rates (a row without a positive rate is never drawn while another has one).</summary>
    private static JsonElement? Draw(List<JsonElement> rows, Random dice)
    {
        if (rows.Count == 0) return null;
        var total = rows.Sum(r => Math.Max(0L, SampleTables.Int(r, "Rate")));
        if (total <= 0) return rows[dice.Next(rows.Count)];
        var pick = dice.NextInt64(total);
        foreach (var row in rows)
        {
            pick -= Math.Max(0L, SampleTables.Int(row, "Rate"));
            if (pick < 0) return row;
        }

        return rows[^1];
    }
}
