using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

/// <summary>
/// The player's race pass: season and its rows, gold pass, tickets bought, the reward flags of both tracks and the
/// challenge groups. The race pass notice writes it (<see cref="SetData"/>); its seven requests register their own
/// answers, update the state on success and then call their caller back. Each request's failure reaches that
/// request's own callback. Main thread only.
/// </summary>
public sealed class UserRacePass
{
    private readonly Dictionary<MissionGroupType, RacepassChallengeGroup> _challengeGroups = new();
    private readonly List<RacepassRewardDataTable> _rewardList = [];
    private readonly Dictionary<int, double> _waiting = new();

    /// <summary>How long a request waits for its answer before another of the same answer code may go out (a lost answer).</summary>
    public const double AnswerWaitSeconds = 15d;

    public int SeasonID { get; private set; }

    public bool GoldpassActivation { get; private set; }

    public bool GoldPassActivation => GoldpassActivation;

    public byte TicketPurchaseCount { get; private set; }

    public List<bool> NormalRewards { get; private set; } = [];

    public List<bool> GoldRewards { get; private set; } = [];

    public RacepassDataTable? DataTable { get; private set; }

    public RacepassScheduleDataTable? Schedule { get; private set; }

    public IReadOnlyList<RacepassRewardDataTable> Rewards => _rewardList;

    public bool IsInitialized { get; private set; }

    /// <summary>The race pass notice: season, gold pass, tickets, reward flags, and the season's rows.</summary>
    public void SetData(NotifyRacepass notify)
    {
        ArgumentNullException.ThrowIfNull(notify);
        SeasonID = notify.SeasonID;
        GoldpassActivation = notify.GoldpassActivation;
        TicketPurchaseCount = notify.TicketPurchaseCount;
        NormalRewards = notify.NormalRewards;
        GoldRewards = notify.GoldRewards;
        Schedule = ClientTables.Row<RacepassScheduleDataTable>(SeasonID);
        DataTable = Schedule is null ? null : ClientTables.Row<RacepassDataTable>(Schedule.RacepassID);
        CreateRewardList();
        IsInitialized = true;
    }

    private void CreateRewardList()
    {
        _rewardList.Clear();
        if (DataTable is null || ClientTables.List<RacepassRewardDataTable_List, RacepassRewardDataTable>() is not { } rows) return;
        foreach (var row in rows.Rows)
        {
            if (row.GroupId == DataTable.RewordGroup) _rewardList.Add(row);
        }
    }

    /// <summary>The first reward row whose ticket count is above the player's tickets, else the last row.</summary>
    public RacepassRewardDataTable? GetCurrnetReward()
    {
        if (_rewardList.Count == 0) return null;
        var tickets = UserData.Instance.Currency.RacepassTicket;
        foreach (var row in _rewardList)
        {
            if (row.TicketCount > tickets) return row;
        }
        return _rewardList[^1];
    }

    public RacepassRewardDataTable? GetReward(int level) => _rewardList.Find(r => r.Level == level);

    /// <summary>
    /// Whether a level reward is pending: a level up to the current one whose free reward, or (with the gold pass) gold
    /// reward, is not taken. The flags the server sends may be shorter than the levels reached (untaken levels past
    /// the last taken one are not listed), so the levels are counted, not the flags.
    /// </summary>
    public bool HasRewrad()
    {
        if (GetCurrnetReward() is not { } current) return false;
        for (int level = 1; level <= current.Level; level++)
        {
            if (GetReward(level) is null) continue;
            if (!IsReceivedReward(level, false)) return true;
            if (GoldpassActivation && !IsReceivedReward(level, true)) return true;
        }
        return false;
    }

    public bool IsReceivedReward(int level, bool gold)
    {
        if (gold && !GoldpassActivation) return false;
        var list = gold ? GoldRewards : NormalRewards;
        return level >= 1 && level <= list.Count && list[level - 1];
    }

    public void ReceiveReward(int level, bool gold)
    {
        if (level < 1) return;
        var list = gold ? GoldRewards : NormalRewards;
        while (list.Count < level) list.Add(false);
        list[level - 1] = true;
    }

    public bool HasAdTicket() => DataTable is not null && TicketPurchaseCount < DataTable.TicketPurchaseAdCount;

    public RacepassChallengeGroup? GetChallengeGroup(MissionGroupType groupType) => _challengeGroups.GetValueOrDefault(groupType);

    public void SetChallengeGroups(IReadOnlyDictionary<MissionGroupType, RacepassChallengeGroup> groups)
    {
        _challengeGroups.Clear();
        foreach (var (type, group) in groups)
        {
            if (group is not null) _challengeGroups[type] = group;
        }
    }

    public static bool IsCompleted(RacepassChallenge? challenge) =>
        challenge is not null && !challenge.RewardTaken && ClientTables.Row<MissionPoolDataTable>(challenge.ChallengeSN) is { } row && challenge.Count >= row.MissionCount;

    public bool HasChallengeReward(MissionGroupType groupType) =>
        GetChallengeGroup(groupType) is { } group
        && (group.NormalChallenges.Exists(IsCompleted) || (GoldpassActivation && group.GoldChallenges.Exists(IsCompleted)));

    // ---- requests ------------------------------------------------------------------------------------------------

    /// <summary>The season's challenge groups; the callback runs on success only.</summary>
    public void RequestChallenges(Action? callback) =>
        Ask(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_CHALLENGES, new RequestRacepassChallenges { ChallengeGroupType = MissionGroupType.Season }, answer =>
        {
            if (answer is ResponseRacepassChallenges response) SetChallengeGroups(response.RacepassChallengeGroups);
            callback?.Invoke();
        }, null);

    public void RequestGoldpassActivate(Action<bool>? callback) =>
        Ask(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_GOLDPASS_ACTIVATE, new RequestRacepassGoldpassActivate { SeasonID = SeasonID }, _ =>
        {
            GoldpassActivation = true;
            callback?.Invoke(true);
        }, callback);

    public void RequestRewardTake(int level, bool gold, Action<bool>? callback)
    {
        if (level is < 1 or > byte.MaxValue)
        {
            Core.Debug.LogError($"[UserRacePass] a reward of level {level} cannot be asked for");
            callback?.Invoke(false);
            return;
        }
        Ask(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_REWARD_TAKE, new RequestRacepassRewardTake { SeasonID = SeasonID, IsGoldpassReward = gold, Level = (byte)level }, answer =>
        {
            if (answer is ResponseRacepassRewardTake response) ReceiveReward(response.Level, response.IsGoldpassReward);
            callback?.Invoke(true);
        }, callback);
    }

    public void RequestRewardTakeAll(Action<bool>? callback) =>
        Ask(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_REWARD_TAKE_ALL, new RequestRacepassRewardTakeAll { SeasonID = SeasonID }, answer =>
        {
            if (answer is ResponseRacepassRewardTakeAll response)
            {
                NormalRewards = response.NormalRewards;
                GoldRewards = response.GoldRewards;
            }
            callback?.Invoke(true);
        }, callback);

    /// <summary>Buys a ticket; the message carries the season in 16 bits, so a season that does not fit is refused here.</summary>
    public void RequestTicketPurchase(Action<bool>? callback)
    {
        if (SeasonID is < 0 or > ushort.MaxValue)
        {
            Core.Debug.LogError($"[UserRacePass] season {SeasonID} does not fit the ticket purchase; nothing was sent");
            callback?.Invoke(false);
            return;
        }
        Ask(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_TICKET_PURCHASE, new RequestRacepassTicketPurchase { SeasonID = (ushort)SeasonID }, answer =>
        {
            if (answer is ResponseRacepassTicketPurchase response) TicketPurchaseCount = response.TicketPurchaseCount;
            callback?.Invoke(true);
        }, callback);
    }

    public void RequestChallengeTake(MissionGroupType groupType, int challengeSN, bool gold, Action<bool>? callback) =>
        Ask(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_CHALLENGE_TAKE,
            new RequestRacepassChallengeTake { SeasonID = SeasonID, RacepassGroupType = groupType, IsGoldpass = gold, ChallengeSN = challengeSN }, answer =>
            {
                if (answer is ResponseRacepassChallengeTake response && GetChallengeGroup(groupType) is { } group)
                {
                    var list = response.IsGoldpass ? group.GoldChallenges : group.NormalChallenges;
                    if (list.Find(c => c?.ChallengeSN == response.ChallengeSN) is { } challenge) challenge.RewardTaken = true;
                }
                callback?.Invoke(true);
            }, callback);

    public void RequestChallengeTakeAll(MissionGroupType groupType, Action<bool>? callback) =>
        Ask(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_CHALLENGE_TAKE_ALL, new RequestRacepassChallengeTakeAll { SeasonID = SeasonID, ChallengeGroupType = groupType }, answer =>
        {
            if (answer is ResponseRacepassChallengeTakeAll response && GetChallengeGroup(response.ChallengeGroupType) is { } group)
            {
                Take(group.NormalChallenges, response.TakenSNs.GetValueOrDefault(false));
                Take(group.GoldChallenges, response.TakenSNs.GetValueOrDefault(true));
            }
            callback?.Invoke(true);
        }, callback);

    private static void Take(List<RacepassChallenge> challenges, List<int>? taken)
    {
        if (taken is null) return;
        foreach (var challenge in challenges)
        {
            if (challenge is not null && taken.Contains(challenge.ChallengeSN)) challenge.RewardTaken = true;
        }
    }

    /// <summary>
    /// Registers the answer's pair and sends. The failure side shows the code's name and answers this request's own
    /// callback with false (each request keeps its callback in its own closure).
    /// </summary>
    private void Ask<T>(int answerCode, T request, OnResponseParamCall success, Action<bool>? callback)
        where T : class, IPacket
    {
        // The dispatcher keeps one callback pair per answer code: a second request before the first's answer would
        // take the first's callback away, so it is not sent and its caller hears false at once.
        double now = Engine.Time.RealtimeSinceStartupPrecise;
        if (_waiting.TryGetValue(answerCode, out var since) && now - since < AnswerWaitSeconds)
        {
            Core.Debug.LogWarning($"[UserRacePass] {typeof(T).Name} waits for an earlier answer {answerCode}; nothing was sent");
            callback?.Invoke(false);
            return;
        }
        _waiting[answerCode] = now;
        ClientRequest.Wrapper?.RegisterResponseCallBack(answerCode, answer =>
        {
            _waiting.Remove(answerCode);
            success(answer);
        }, failure =>
        {
            _waiting.Remove(answerCode);
            RequestFailed(failure, callback);
        });
        if (ClientRequest.Send(request, false)) return;
        _waiting.Remove(answerCode);
        ClientRequest.Wrapper?.UnRegisterResponseCallBack(answerCode);
        callback?.Invoke(false);
    }

    /// <summary>Whether a request answered by <paramref name="answerCode"/> is out.</summary>
    public bool IsWaiting(int answerCode) =>
        _waiting.TryGetValue(answerCode, out var since) && Engine.Time.RealtimeSinceStartupPrecise - since < AnswerWaitSeconds;

    /// <summary>The shared failure handling: the code's name in a one-button popup, then false to the caller.</summary>
    public static void RequestFailed(object? failure, Action<bool>? callback)
    {
        var text = failure is ResponseCode code ? code.ToString() : failure?.ToString() ?? string.Empty;
        UIPopupWrapper.ShowMessagePopup(text, null);
        callback?.Invoke(false);
    }

    internal void Reset()
    {
        _challengeGroups.Clear();
        _rewardList.Clear();
        _waiting.Clear();
        SeasonID = 0;
        GoldpassActivation = false;
        TicketPurchaseCount = 0;
        NormalRewards = [];
        GoldRewards = [];
        DataTable = null;
        Schedule = null;
        IsInitialized = false;
    }
}
