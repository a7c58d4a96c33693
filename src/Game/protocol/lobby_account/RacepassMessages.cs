using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>Challenges whose progress changed, by group and then by list (true: gold).</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_RACEPASS_UPDATE, Channel = UserDataChannel.Reliable)]
public sealed class NotifyRacepassUpdate : PacketBase<NotifyRacepassUpdate>
{
    private Dictionary<MissionGroupType, Dictionary<bool, List<RacepassChallenge>>>? _challenges;

    [Member(0)] public Dictionary<MissionGroupType, Dictionary<bool, List<RacepassChallenge>>> Challenges { get => _challenges ??= new(); set => _challenges = value; }
}

/// <summary>Asks for the season's challenges; the client always sends Season.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_RACEPASS_CHALLENGES)]
public sealed class RequestRacepassChallenges : PacketBase<RequestRacepassChallenges>
{
    [Member(0)] public MissionGroupType ChallengeGroupType { get; set; }
}

/// <summary>Takes the reward of one complete challenge.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_RACEPASS_CHALLENGE_TAKE)]
public sealed class RequestRacepassChallengeTake : PacketBase<RequestRacepassChallengeTake>
{
    [Member(0)] public int SeasonID { get; set; }
    [Member(1)] public MissionGroupType RacepassGroupType { get; set; }
    [Member(2)] public bool IsGoldpass { get; set; }
    [Member(3)] public int ChallengeSN { get; set; }
}

/// <summary>Takes the rewards of every complete challenge of a group.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_RACEPASS_CHALLENGE_TAKE_ALL)]
public sealed class RequestRacepassChallengeTakeAll : PacketBase<RequestRacepassChallengeTakeAll>
{
    [Member(0)] public int SeasonID { get; set; }
    [Member(1)] public MissionGroupType ChallengeGroupType { get; set; }
}

/// <summary>Takes the normal or gold reward of a level (from 1).</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_RACEPASS_REWARD_TAKE)]
public sealed class RequestRacepassRewardTake : PacketBase<RequestRacepassRewardTake>
{
    [Member(0)] public int SeasonID { get; set; }
    [Member(1)] public bool IsGoldpassReward { get; set; }
    [Member(2)] public byte Level { get; set; }
}

/// <summary>Takes every reward that can be taken.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_RACEPASS_REWARD_TAKE_ALL)]
public sealed class RequestRacepassRewardTakeAll : PacketBase<RequestRacepassRewardTakeAll>
{
    [Member(0)] public int SeasonID { get; set; }
}

/// <summary>Buys the gold pass of the season.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_RACEPASS_GOLDPASS_ACTIVATE)]
public sealed class RequestRacepassGoldpassActivate : PacketBase<RequestRacepassGoldpassActivate>
{
    [Member(0)] public int SeasonID { get; set; }
}

/// <summary>Buys race pass tickets; the season id travels in 16 bits here.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_RACEPASS_TICKET_PURCHASE)]
public sealed class RequestRacepassTicketPurchase : PacketBase<RequestRacepassTicketPurchase>
{
    [Member(0)] public ushort SeasonID { get; set; }
}

/// <summary>The player's race pass ticket count.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_RACEPASS_TICKET)]
public sealed class NotifyRacepassTicket : PacketBase<NotifyRacepassTicket>
{
    [Member(0)] public int Amount { get; set; }
}

/// <summary>The whole season state; season 0 means none runs.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_RACEPASS)]
public sealed class NotifyRacepass : PacketBase<NotifyRacepass>
{
    private List<bool>? _normalRewards;
    private List<bool>? _goldRewards;

    [Member(0)] public int SeasonID { get; set; }
    [Member(1)] public bool GoldpassActivation { get; set; }
    [Member(2)] public byte TicketPurchaseCount { get; set; }
    [Member(3)] public int TicketAmount { get; set; }
    [Member(4)] public List<bool> NormalRewards { get => _normalRewards ??= new(); set => _normalRewards = value; }
    [Member(5)] public List<bool> GoldRewards { get => _goldRewards ??= new(); set => _goldRewards = value; }
}

/// <summary>Every challenge group of the season.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_CHALLENGES)]
public sealed class ResponseRacepassChallenges : PacketBase<ResponseRacepassChallenges>
{
    private Dictionary<MissionGroupType, RacepassChallengeGroup>? _racepassChallengeGroups;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int SeasonID { get; set; }
    [Member(2)] public Dictionary<MissionGroupType, RacepassChallengeGroup> RacepassChallengeGroups { get => _racepassChallengeGroups ??= new(); set => _racepassChallengeGroups = value; }
}

/// <summary>The challenge taken.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_CHALLENGE_TAKE)]
public sealed class ResponseRacepassChallengeTake : PacketBase<ResponseRacepassChallengeTake>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public bool IsGoldpass { get; set; }
    [Member(2)] public int ChallengeSN { get; set; }
}

/// <summary>The challenges taken, under false the normal list and under true the gold list.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_CHALLENGE_TAKE_ALL)]
public sealed class ResponseRacepassChallengeTakeAll : PacketBase<ResponseRacepassChallengeTakeAll>
{
    private Dictionary<bool, List<int>>? _takenSNs;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public MissionGroupType ChallengeGroupType { get; set; }
    [Member(2)] public Dictionary<bool, List<int>> TakenSNs { get => _takenSNs ??= new(); set => _takenSNs = value; }
}

/// <summary>The level reward taken.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_REWARD_TAKE)]
public sealed class ResponseRacepassRewardTake : PacketBase<ResponseRacepassRewardTake>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public bool IsGoldpassReward { get; set; }
    [Member(2)] public byte Level { get; set; }
}

/// <summary>The complete taken flags after the claim.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_REWARD_TAKE_ALL)]
public sealed class ResponseRacepassRewardTakeAll : PacketBase<ResponseRacepassRewardTakeAll>
{
    private List<bool>? _normalRewards;
    private List<bool>? _goldRewards;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public List<bool> NormalRewards { get => _normalRewards ??= new(); set => _normalRewards = value; }
    [Member(2)] public List<bool> GoldRewards { get => _goldRewards ??= new(); set => _goldRewards = value; }
}

/// <summary>The answer to the gold pass purchase.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_GOLDPASS_ACTIVATE)]
public sealed class ResponseRacepassGoldpassActivate : PacketBase<ResponseRacepassGoldpassActivate>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The season's ticket purchases after this one.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_TICKET_PURCHASE)]
public sealed class ResponseRacepassTicketPurchase : PacketBase<ResponseRacepassTicketPurchase>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public byte TicketPurchaseCount { get; set; }
}
