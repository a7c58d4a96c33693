namespace LocalServer.Lobby.Account;

// Scripted progress for tests and window runs: a progress push without a race.
public sealed partial class AccountRules
{
    /// <summary>
    /// Moves every unfinished daily mission (3101), achievement line (3102) or race pass challenge (3103) of the
    /// account one count on, capped at the target, and answers the push that tells the client; none when nothing moved
    /// or the code is not a progress push.
    /// </summary>
    public WireRecord? ScriptedProgress(AccountState s, int code)
    {
        switch (code)
        {
            case 3101:
                var missions = new List<MissionState>();
                foreach (var m in s.Missions.Where(m => m.Group == 1 && !m.Taken))
                {
                    var target = SampleTables.Int(MissionRow(m.SerialNo), "MissionCount");
                    if (m.Count >= target) continue;
                    m.Count++;
                    missions.Add(m);
                }
                return missions.Count > 0 ? WireRecord.Of(3101).With(("Missions", MissionMap(missions))) : null;
            case 3102:
                foreach (var a in s.Achievements) a.Count = (int)Math.Min(int.MaxValue, (long)a.Count + 1);
                return s.Achievements.Count > 0 ? WireRecord.Of(3102).With(("Achievements", AchievementMap(s.Achievements))) : null;
            case 3103:
                var challenges = new List<ChallengeState>();
                foreach (var c in s.Challenges.Where(c => !c.Taken))
                {
                    var target = SampleTables.Int(MissionRow(c.SerialNo), "MissionCount");
                    if (c.Count >= target) continue;
                    c.Count++;
                    challenges.Add(c);
                }
                if (challenges.Count == 0) return null;
                return WireRecord.Of(3103).With(("Challenges", challenges.GroupBy(c => c.Group).ToDictionary(g => (object)(long)g.Key, g => (object?)g.GroupBy(c => c.Gold)
                    .ToDictionary(b => (object)b.Key, b => (object?)b.Select(c => (object?)ChallengeRecord(c)).ToList()))));
            default:
                return null;
        }
    }
}
