/*
 * Pairs the new counts in a server push with the counts still stored in UserData, so that a notice
 * can show progress from an old value to a new one. The push supplies the final value, UserData
 * the starting value, and the client tables the text, target and reward. Nothing here writes to
 * UserData, so a call has to come before the push is stored there; afterwards both values would be
 * equal and the progress would be lost. Missions and race pass challenges share one filling step
 * because both use mission pool rows, while achievements first have to choose a tier.
 */
using Game.App;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.ClientState;

/// <summary>
/// Turns the progress pushes of missions, achievements and race pass challenges into notice records. Each overload
/// sets the list to null first, answers false for a push without groups, and otherwise whether the new list holds a
/// notice. Missing rows and lists are logged and skip their one entry. Main thread only.
/// </summary>
public static class ProgressNotice
{
    public static bool TryGetProgressNoticeDatas(NotifyMissionUpdate? packet, out List<ProgressNoticeData>? list)
    {
        list = null;
        if (packet is null || packet.Missions.Count == 0) return false;
        // From here on a false result comes with an empty list instead of null, so the return
        // value is the test for notices, not the list.
        list = [];
        foreach (var (group, missions) in packet.Missions)
        {
            if (missions is not { Count: > 0 }) continue;
            // Without the player's stored list there are no starting counts, so the whole group is
            // passed over and the other groups still run.
            var current = UserData.Instance.Mission.GetMissionList(group);
            if (current is not { Count: > 0 })
            {
                Core.Debug.LogError($"Can not Find MissionList... [{group}]");
                continue;
            }
            foreach (var mission in missions)
            {
                if (mission is null) continue;
                // A mission the stored list does not hold starts from 0, so a pushed count of 3
                // gives a notice running from 0 to 3.
                var origin = current.Find(m => m.MissionSN == mission.MissionSN)?.Count ?? 0;
                if (ClientTables.Row<MissionPoolDataTable>(mission.MissionSN) is not { } row)
                {
                    Core.Debug.LogError($"Can not Find missionPoolDataTable... [{mission.MissionSN}]");
                    continue;
                }
                // The subclass carries the pushed mission because SerialNo reads MissionSN from
                // it; the base class would answer 0.
                list.Add(FromPoolRow(new MissionProgressNoticeData { MissionData = mission }, NoticeType.Mission, row, group, origin, mission.Count));
            }
        }
        return list.Count > 0;
    }

    /// <summary>The tier of an achievement is the first whose target reaches the player's count, or the last tier beyond them all.</summary>
    public static bool TryGetProgressNoticeDatas(NotifyAchievementUpdate? packet, out List<ProgressNoticeData>? list)
    {
        list = null;
        if (packet is null || packet.Achievements.Count == 0) return false;
        // Every entry needs this table to find its tiers, so without it the whole push is dropped
        // while the list is still null.
        if (ClientTables.List<AchievementDataTable_List, AchievementDataTable>() is not { } table)
        {
            Core.Debug.LogError("Can not Find AchievementDataTable_List...");
            return false;
        }
        list = [];
        foreach (var (category, achievements) in packet.Achievements)
        {
            if (achievements is not { Count: > 0 }) continue;
            foreach (var achievement in achievements)
            {
                if (achievement is null) continue;
                // Rows that agree in category, type and condition value are the tiers of one
                // achievement and differ in target and reward.
                var tiers = table.FindAll<AchievementDataTable>(r => r.Category == achievement.Category && r.AchievementType == achievement.AchievementType && r.ConditionValue == achievement.ConditionValue);
                if (tiers.Count == 0)
                {
                    Core.Debug.LogError($"Can not Find AchievementData in table... [Category: {achievement.Category}] [AchievementType: {achievement.AchievementType}] [ConditionValue : {achievement.ConditionValue}]");
                    continue;
                }
                // Ascending targets are what make the first match below the nearest tier and the
                // last element the highest one.
                tiers.Sort(static (a, b) => a.AchievementCount.CompareTo(b.AchievementCount));
                var origin = UserData.Instance.Mission.GetAchievementCount(tiers[0]);
                // The stored count chooses the tier, not the pushed one. With targets 10, 50 and
                // 100, a move from 8 to 12 keeps tier 10, so the final value passes MaxValue and
                // ComplateValues counts the notice as completed. A stored 120 matches no tier and
                // falls back to 100.
                var chosen = tiers.Find(t => t.AchievementCount >= origin) ?? tiers[^1];
                // The text comes from the lowest tier, whereas target, reward and SerialNo follow
                // the chosen one.
                list.Add(new AchievementProgressNoticeData
                {
                    AchievementData = achievement,
                    AchievementDataTable = chosen,
                    AchievementDataTables = tiers,
                    ContentsText = Localization.Text(tiers[0].AchievementText),
                    NoticeType = NoticeType.Achievement,
                    SubType = (int)category,
                    ProgressOriginValue = origin,
                    ProgressFinalValue = achievement.Count,
                    MaxValue = chosen.AchievementCount,
                    RewardDataTable = ClientTables.Row<ItemDataTable>(chosen.RewardItemID),
                    RewardCount = chosen.RewardCount,
                });
            }
        }
        return list.Count > 0;
    }

    public static bool TryGetProgressNoticeDatas(NotifyRacepassUpdate? packet, out List<ProgressNoticeData>? list)
    {
        list = null;
        if (packet is null || packet.Challenges.Count == 0) return false;
        list = [];
        foreach (var (group, byGold) in packet.Challenges)
        {
            if (byGold is not { Count: > 0 }) continue;
            // A group absent from the player's race pass data is skipped without a log entry.
            if (UserData.Instance.RacePass.GetChallengeGroup(group) is not { } current) continue;
            foreach (var (gold, challenges) in byGold)
            {
                foreach (var challenge in challenges ?? [])
                {
                    if (challenge is null) continue;
                    // The flag that keys the pushed lists also selects the stored list, so gold
                    // challenges are compared only with gold ones; a serial not found there starts
                    // from 0.
                    var origin = (gold ? current.GoldChallenges : current.NormalChallenges).Find(c => c.ChallengeSN == challenge.ChallengeSN)?.Count ?? 0;
                    if (ClientTables.Row<MissionPoolDataTable>(challenge.ChallengeSN) is not { } row)
                    {
                        Core.Debug.LogError($"Can not Find MissionPoolDataTable... [{challenge.ChallengeSN}]");
                        continue;
                    }
                    // The plain base class leaves SerialNo at 0 for challenges.
                    list.Add(FromPoolRow(new ProgressNoticeData(), NoticeType.RacePass, row, group, origin, challenge.Count));
                }
            }
        }
        return list.Count > 0;
    }

    /// <summary>Fills a mission or challenge notice from its mission pool row: text, target and reward.</summary>
    private static ProgressNoticeData FromPoolRow(ProgressNoticeData notice, NoticeType type, MissionPoolDataTable row, MissionGroupType group, int origin, int final)
    {
        notice.ContentsText = Localization.Text(row.MissionText);
        notice.NoticeType = type;
        notice.SubType = (int)group;
        notice.ProgressOriginValue = origin;
        notice.ProgressFinalValue = final;
        notice.MaxValue = row.MissionCount;
        // An item row that is not found leaves the reward null, and the notice is still returned,
        // so readers must allow for that.
        notice.RewardDataTable = ClientTables.Row<ItemDataTable>(row.RewardItemID);
        notice.RewardCount = row.RewardCount;
        return notice;
    }
}
