using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Sample;

/// <summary>
/// The result of a race as the stand-in battle server (<see cref="StandInBattleServer"/>) sends it: the finishers in
/// the order they crossed the line, then the racers still on the road (unfinished: they show the retire mark). In a
/// solo race the first three finishers win; in a team race each finisher earns team points by place (the race point
/// row's first value for the winner down to its second for the last of the field, 0 for a racer that did not finish),
/// the team with more points wins, and a tie goes to the team of the first finisher.
/// </summary>
public static class OfflineRaceResult
{
    /// <summary>The team points of a finisher at <paramref name="place"/> (from 1) of <paramref name="racers"/>.</summary>
    public static byte TeamPoints(int place, int racers, RacePointDataTable? row)
    {
        int first = row?.PointS ?? 10, last = row?.PointE ?? 1;
        if (place < 1 || racers < 1 || place > racers) return 0;
        if (racers == 1) return (byte)first;
        float t = (place - 1) / (float)(racers - 1);
        return (byte)Math.Clamp((int)MathF.Round(first + (last - first) * t), 0, byte.MaxValue);
    }

    /// <summary>
    /// The end list: <paramref name="finishers"/> in their order with their race times at the line
    /// (<paramref name="raceTicks"/> by user index), then <paramref name="others"/> unfinished.
    /// </summary>
    public static List<GameEndData> Build(IReadOnlyList<ActorUser> finishers, IReadOnlyList<ActorUser> others, IReadOnlyDictionary<byte, long> raceTicks,
        bool teamRace, RacePointDataTable? pointRow)
    {
        int count = finishers.Count + others.Count;
        var list = new List<GameEndData>(count);
        int blue = 0, red = 0;
        TeamType firstTeam = TeamType.None;
        for (int p = 0; p < count; p++)
        {
            bool finished = p < finishers.Count;
            var u = finished ? finishers[p] : others[p - finishers.Count];
            var team = u.UserInfo.TeamType;
            byte points = teamRace && finished ? TeamPoints(p + 1, count, pointRow) : (byte)0;
            if (team == TeamType.Blue) blue += points;
            else if (team == TeamType.Red) red += points;
            if (finished && firstTeam == TeamType.None) firstTeam = team;
            list.Add(new GameEndData
            {
                UserIndex = u.UserIndex, Rank = (byte)(p + 1), Team = team, IsFinished = finished, TeamPoint = points,
                Win = !teamRace && finished && p < 3,
                LapTime = finished ? raceTicks.GetValueOrDefault(u.UserIndex) : 0,
            });
        }

        if (teamRace)
        {
            var winner = blue > red ? TeamType.Blue : red > blue ? TeamType.Red : firstTeam;
            foreach (var e in list) e.Win = winner != TeamType.None && e.Team == winner;
        }
        return list;
    }
}
