using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>
/// The result of a race run on the device, as the battle server would send it: the finishers in the order they
/// crossed the line, then the racers still on the road (unfinished: they show the retire mark) in their race order.
/// In a solo race the first three finishers win; in a team race each finisher earns team points by place (the race
/// point row's first value for the winner down to its second for the last of the field, 0 for a racer that did not
/// finish), the team with more points wins, and a tie goes to the team of the first finisher.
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

    /// <summary>The racers in result order: finishers by their goal-in time, then the others as <paramref name="rankList"/> has them.</summary>
    public static List<ActorUser> Order(IReadOnlyList<ActorUser> rankList)
    {
        var finished = new List<ActorUser>();
        var unfinished = new List<ActorUser>();
        foreach (var u in rankList) (u.Driving.GoalInTimeRecord > 0 ? finished : unfinished).Add(u);
        finished.Sort(static (a, b) => a.Driving.GoalInTimeRecord.CompareTo(b.Driving.GoalInTimeRecord));
        finished.AddRange(unfinished);
        return finished;
    }

    /// <summary>The end list of <paramref name="rankList"/> (see the class summary).</summary>
    public static List<GameEndData> Build(IReadOnlyList<ActorUser> rankList, bool teamRace, RacePointDataTable? pointRow)
    {
        var order = Order(rankList);
        var list = new List<GameEndData>(order.Count);
        int blue = 0, red = 0;
        TeamType firstTeam = TeamType.None;
        for (int p = 0; p < order.Count; p++)
        {
            var u = order[p];
            bool finished = u.Driving.GoalInTimeRecord > 0;
            var team = u.UserInfo.TeamType;
            byte points = teamRace && finished ? TeamPoints(p + 1, order.Count, pointRow) : (byte)0;
            if (team == TeamType.Blue) blue += points;
            else if (team == TeamType.Red) red += points;
            if (finished && firstTeam == TeamType.None) firstTeam = team;
            list.Add(new GameEndData
            {
                UserIndex = u.UserIndex, Rank = (byte)(p + 1), Team = team, IsFinished = finished, TeamPoint = points,
                Win = !teamRace && finished && p < 3,
                LapTime = finished ? u.Driving.GoalInTimeRecord : 0,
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
