using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.ClientState;

/// <summary>
/// The player's race pass: season, gold pass, tickets bought, the reward flags of both tracks and the challenge
/// groups. The race pass notice writes it (<see cref="SetData"/>); the challenge list answer fills the groups.
/// Main thread only.
/// </summary>
public sealed class UserRacePass
{
    private readonly Dictionary<MissionGroupType, RacepassChallengeGroup> _challengeGroups = new();

    public int SeasonID { get; private set; }

    public bool GoldpassActivation { get; private set; }

    public byte TicketPurchaseCount { get; private set; }

    public List<bool> NormalRewards { get; private set; } = [];

    public List<bool> GoldRewards { get; private set; } = [];

    public void SetData(NotifyRacepass notify)
    {
        SeasonID = notify.SeasonID;
        GoldpassActivation = notify.GoldpassActivation;
        TicketPurchaseCount = notify.TicketPurchaseCount;
        NormalRewards = [.. notify.NormalRewards];
        GoldRewards = [.. notify.GoldRewards];
    }

    public RacepassChallengeGroup? GetChallengeGroup(MissionGroupType groupType) => _challengeGroups.GetValueOrDefault(groupType);

    public void SetChallengeGroups(IReadOnlyDictionary<MissionGroupType, RacepassChallengeGroup> groups)
    {
        _challengeGroups.Clear();
        foreach (var (type, group) in groups) _challengeGroups[type] = group;
    }

    internal void Reset()
    {
        _challengeGroups.Clear();
        SeasonID = 0;
        GoldpassActivation = false;
        TicketPurchaseCount = 0;
        NormalRewards = [];
        GoldRewards = [];
    }
}
