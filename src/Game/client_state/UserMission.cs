using Engine;
using Game.App;
using Game.DataTables;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

/// <summary>
/// The player's missions, achievements, daily attendance and connect-time reward. It sends the mission and
/// achievement requests itself, registering the answer's callbacks right before sending, and applies their answers;
/// the lobby handlers store the mission list, attendance and connect reward state. Main thread only.
/// </summary>
public sealed class UserMission
{
    private int _connectRewardAdsCount;
    private DateTime _nextConnectRewardTime;
    private DateTime _nextAdResetTime;
    private int _connectRewardPoolSN;
    private int _totalConnectSec;
    private int _elapsedConnectSec;
    private readonly List<Action> _connectRewardResetCallback = [];
    private Dictionary<MissionGroupType, List<Mission>> _dictMissions = new();
    private Dictionary<AchievementCategory, List<Achievement>> _dictAchievement = new();

    public int ConnectRewardAdsCount => _connectRewardAdsCount;

    public int ConnectRewardPoonSN => _connectRewardPoolSN;

    /// <summary>The attendance of the account; the lobby connection and the attendance answer write it.</summary>
    public AttendanceInfo? Attendance { get; set; }

    public (int Total, int Elapsed) GetConnectRewardSec() => (_totalConnectSec, _elapsedConnectSec);

    public bool HasConnectReward() => _elapsedConnectSec > _totalConnectSec;

    /// <summary>Counts connected seconds; the frame-driven connect counter calls it once per second of game time.</summary>
    public void AddConnectSeconds(int seconds) => _elapsedConnectSec += seconds;

    private RepeatingTimer? _connectCounter;

    /// <summary>Whether connected seconds are being counted.</summary>
    public bool IsCountingConnectTime => _connectCounter is { IsRunning: true };

    /// <summary>
    /// Starts counting connected seconds, one per second of game time, until <see cref="StopConnectCounter"/>; a
    /// running count goes on as it is. The lobby connection starts it; the return to the login scene stops it.
    /// </summary>
    public void StartConnectCounter()
    {
        if (IsCountingConnectTime) return;
        // A frame timer, not a task delay: the count runs all game long and allocates nothing a second.
        _connectCounter ??= new RepeatingTimer(1f, () => AddConnectSeconds(1));
        _connectCounter.Start();
    }

    public void StopConnectCounter() => _connectCounter?.Stop();

    public List<Mission>? GetMissionList(MissionGroupType groupType) => _dictMissions.GetValueOrDefault(groupType);

    public bool HasCompletedMission()
    {
        foreach (var group in _dictMissions.Keys)
        {
            if (HasCompletedMission(group)) return true;
        }
        return false;
    }

    public bool HasCompletedMission(MissionGroupType groupType)
    {
        if (!_dictMissions.TryGetValue(groupType, out var missions)) return false;
        foreach (var mission in missions)
        {
            if (mission.RewardTaken) continue;
            if (ClientTables.Row<MissionPoolDataTable>(mission.MissionSN) is { } row && mission.Count >= row.MissionCount) return true;
        }
        return false;
    }

    /// <summary>Whether the server clock has passed the daily reset that follows the last attendance reward.</summary>
    public bool HasAttendanceReward() => HasAttendanceReward(ServerUtcNow());

    public bool HasAttendanceReward(DateTime serverUtcNow)
    {
        if (Attendance is not { } attendance) return false;
        var hour = Lobby.Progression.MissionResetTime.ResetHour();
        var taken = attendance.RewardTime;
        var reset = new DateTime(taken.Year, taken.Month, taken.Day, 0, 0, 0, taken.Kind).AddHours(hour);
        if (reset < taken) reset = reset.AddDays(1);
        return serverUtcNow > reset;
    }

    public bool TryGetAchievementByTable(AchievementDataTable row, out Achievement? achievement)
    {
        achievement = _dictAchievement.TryGetValue(row.Category, out var list)
            ? list.Find(a => a.AchievementType == row.AchievementType && a.ConditionValue == row.ConditionValue)
            : null;
        return achievement is not null;
    }

    public int GetAchievementCount(AchievementDataTable row) => TryGetAchievementByTable(row, out var a) ? a!.Count : 0;

    public bool IsAchievementTaken(AchievementDataTable row) => TryGetAchievementByTable(row, out var a) && a!.TakenAchievementSN >= row.SerialNo;

    public bool IsAchievementComplete(AchievementDataTable row) =>
        TryGetAchievementByTable(row, out var a) && a!.TakenAchievementSN < row.SerialNo && a.Count >= row.AchievementCount;

    /// <summary>Whether some achievement tier of any category can be claimed.</summary>
    public bool HasAchievementReward()
    {
        foreach (AchievementCategory category in Enum.GetValues<AchievementCategory>())
        {
            if (HasAchievementReward(category)) return true;
        }
        return false;
    }

    /// <summary>Whether some achievement tier of <paramref name="category"/> can be claimed.</summary>
    public bool HasAchievementReward(AchievementCategory category)
    {
        if (ClientTables.List<AchievementDataTable_List, AchievementDataTable>() is not { } table) return false;
        foreach (var row in table.Rows)
        {
            if (row.Category == category && IsAchievementComplete(row)) return true;
        }
        return false;
    }

    /// <summary>The share (0 to 1) of the category's achievement tiers whose reward the player has taken; 0 without tiers.</summary>
    public float GetAchievementRatio(AchievementCategory category)
    {
        if (ClientTables.List<AchievementDataTable_List, AchievementDataTable>() is not { } table) return 0f;
        int all = 0, taken = 0;
        foreach (var row in table.Rows)
        {
            if (row.Category != category) continue;
            all++;
            if (IsAchievementTaken(row)) taken++;
        }
        return all == 0 ? 0f : (float)taken / all;
    }

    // ---- setters -------------------------------------------------------------------------------------------------

    public void SetTimeRewardInfo(NotifyConnectRewardInfo info)
    {
        _connectRewardAdsCount = info.AdCount;
        _nextConnectRewardTime = info.NextRewardTime;
        _nextAdResetTime = info.NextAdResetTime;
        _connectRewardPoolSN = info.ConnectRewardPoolSN;
        ResetElapsedConnectSec();
    }

    public void ResetElapsedConnectSec()
    {
        _totalConnectSec = (int)(_nextConnectRewardTime - ServerUtcNow()).TotalSeconds;
        _elapsedConnectSec = 0;
        foreach (var listener in _connectRewardResetCallback.ToArray()) listener();
    }

    public void RegistConnectRewardResetCallback(Action listener) => _connectRewardResetCallback.Add(listener);

    public void UnregistConnectRewardResetCallback(Action listener) => _connectRewardResetCallback.Remove(listener);

    public void CheckConnectAdReset()
    {
        if (ServerUtcNow() > _nextAdResetTime) _connectRewardAdsCount = 0;
    }

    public void SetAttendanceInfo(AttendanceInfo? info) => Attendance = info;

    public void UpdateMissionData(ResponseMissions response) => _dictMissions = new Dictionary<MissionGroupType, List<Mission>>(response.Missions);

    // ---- requests ------------------------------------------------------------------------------------------------

    public void RequestMissionInfo(Action? callback)
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_MISSIONS, _ => callback?.Invoke(), null);
        ClientRequest.Send(new RequestMissions(), false);
    }

    public void RequestAchievementInfo(Action? callback)
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_ACHIEVEMENTS, param =>
        {
            if (param is ResponseAchievements answer) _dictAchievement = new Dictionary<AchievementCategory, List<Achievement>>(answer.Achievements);
            callback?.Invoke();
        }, null);
        ClientRequest.Send(new RequestAchievements(), false);
    }

    /// <summary>Claims one mission; <paramref name="failed"/> runs after a refusal was shown.</summary>
    public void TakeMission(MissionGroupType groupType, int sn, Action? callback, Action? failed = null)
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_MISSION_TAKE, param =>
        {
            if (param is ResponseMissionTake answer)
            {
                GetMissionList(groupType)?.Find(m => m.MissionSN == answer.TakenMissionSN)?.RewardTaken = true;
                UpdateMissionGroupCompleteCount(groupType, answer.CompleteCount);
            }
            callback?.Invoke();
        }, param =>
        {
            TakeFailed(param);
            failed?.Invoke();
        });
        ClientRequest.Send(new RequestMissionTake { MissionGroupType = groupType, MissionSN = sn }, false);
    }

    public void ReceiveAll(MissionGroupType groupType, Action? callback)
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_MISSION_TAKE_ALL, param =>
        {
            if (param is ResponseMissionTakeAll answer)
            {
                foreach (var mission in GetMissionList(groupType) ?? [])
                {
                    if (answer.TakenMissionSNs.Contains(mission.MissionSN)) mission.RewardTaken = true;
                }
                UpdateMissionGroupCompleteCount(groupType, answer.CompleteCount);
            }
            callback?.Invoke();
        }, TakeFailed);
        ClientRequest.Send(new RequestMissionTakeAll { MissionGroupType = groupType }, false);
    }

    /// <summary>Claims one achievement tier; <paramref name="failed"/> runs after a refusal was shown.</summary>
    public void TakeAchievement(AchievementDataTable row, Action? callback, Action? failed = null)
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_ACHIEVEMENT_TAKE, param =>
        {
            if (param is ResponseAchievementTake answer && TryGetAchievementByTable(row, out var achievement))
                achievement!.TakenAchievementSN = answer.TakenAchievementSN;
            callback?.Invoke();
        }, param =>
        {
            TakeFailed(param);
            failed?.Invoke();
        });
        ClientRequest.Send(new RequestAchievementTake { Category = row.Category, AchievementType = row.AchievementType, ConditionValue = row.ConditionValue }, false);
    }

    public void TakeAllAchievement(Action? callback)
    {
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_ACHIEVEMENT_TAKE_ALL, param =>
        {
            if (param is ResponseAchievementTakeAll answer) ApplyTakenAchievements(answer.TakenAchievementSNs);
            callback?.Invoke();
        }, TakeFailed);
        ClientRequest.Send(new RequestAchievementTakeAll(), false);
    }

    /// <summary>Marks the taken rows in the answer's order: of several rows of one chain the one listed last stands.</summary>
    public void ApplyTakenAchievements(IEnumerable<ushort> serials)
    {
        foreach (var serial in serials)
        {
            if (ClientTables.Row<AchievementDataTable>(serial) is { } row && TryGetAchievementByTable(row, out var achievement))
                achievement!.TakenAchievementSN = serial;
        }
    }

    /// <summary>Replaces the achievement lists (the answer to the achievement request).</summary>
    public void SetAchievements(Dictionary<AchievementCategory, List<Achievement>> achievements) =>
        _dictAchievement = new Dictionary<AchievementCategory, List<Achievement>>(achievements);

    private void UpdateMissionGroupCompleteCount(MissionGroupType groupType, int completeCount)
    {
        var counting = groupType switch
        {
            MissionGroupType.Weekly => PlayType.WeeklyMission,
            MissionGroupType.Daily => PlayType.DailyMission,
            _ => (PlayType?)null,
        };
        if (counting is null) return;
        foreach (var mission in GetMissionList(groupType) ?? [])
        {
            if (ClientTables.Row<MissionPoolDataTable>(mission.MissionSN)?.MissionType == counting) mission.Count = completeCount;
        }
    }

    private static void TakeFailed(object? param)
    {
        if (param is ResponseCode code) UIPopupWrapper.ShowMessagePopup(Localization.Text(ResponseWrapper.CodeName(code)), null);
    }

    private static DateTime ServerUtcNow() => ClientClock.ServerUtcNow;

    /// <summary>Forgets the account's lists (another account is coming); listeners stay.</summary>
    internal void Reset()
    {
        StopConnectCounter();
        _dictMissions = new();
        _dictAchievement = new();
        Attendance = null;
        _connectRewardAdsCount = _connectRewardPoolSN = _totalConnectSec = _elapsedConnectSec = 0;
        _nextConnectRewardTime = _nextAdResetTime = default;
    }
}
