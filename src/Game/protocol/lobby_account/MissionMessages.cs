/*
 * Carries the mission and achievement traffic between the game client and the lobby: full lists,
 * progress updates and reward claims. A client asks for the complete lists, then claims one reward
 * or all of them, and each claim has its own response type that names what was taken. The two
 * update packets hold just the entries that changed, in the same dictionary shape as the full
 * responses, and go over the Reliable channel. Each response puts its ResponseCode at member 0,
 * ahead of the payload. The classes hold data only; their one piece of logic is creating
 * collections on first read.
 */
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>Missions whose progress changed, by group.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_MISSION_UPDATE, Channel = UserDataChannel.Reliable)]
public sealed class NotifyMissionUpdate : PacketBase<NotifyMissionUpdate>
{
    /// <summary>
    /// Null until Missions is first read or assigned; the getter stores the dictionary it creates,
    /// so entries added through the property are kept.
    /// </summary>
    private Dictionary<MissionGroupType, List<Mission>>? _missions;

    /// <summary>
    /// Reading gives an empty dictionary instead of null, even after null was assigned. Only the
    /// outer dictionary is created: a group's list must be added by whoever fills it, and indexing
    /// an absent group throws.
    /// </summary>
    [Member(0)] public Dictionary<MissionGroupType, List<Mission>> Missions { get => _missions ??= new(); set => _missions = value; }
}

/// <summary>Achievement lines whose progress changed, by category.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_ACHIEVEMENT_UPDATE, Channel = UserDataChannel.Reliable)]
public sealed class NotifyAchievementUpdate : PacketBase<NotifyAchievementUpdate>
{
    private Dictionary<AchievementCategory, List<Achievement>>? _achievements;

    /// <summary>
    /// Holds changed lines only, so a category missing here means no change, not that its lines are
    /// gone.
    /// </summary>
    [Member(0)] public Dictionary<AchievementCategory, List<Achievement>> Achievements { get => _achievements ??= new(); set => _achievements = value; }
}

/// <summary>Asks for every mission.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MISSIONS)]
public sealed class RequestMissions : PacketBase<RequestMissions>
{
}

/// <summary>Takes the reward of one complete mission.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MISSION_TAKE)]
public sealed class RequestMissionTake : PacketBase<RequestMissionTake>
{
    [Member(0)] public MissionGroupType MissionGroupType { get; set; }
    /// <summary>
    /// Sent together with the group; the answer returns the pair as MissionGroupType and
    /// TakenMissionSN.
    /// </summary>
    [Member(1)] public int MissionSN { get; set; }
}

/// <summary>Takes the rewards of every complete mission of a group.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MISSION_TAKE_ALL)]
public sealed class RequestMissionTakeAll : PacketBase<RequestMissionTakeAll>
{
    [Member(0)] public MissionGroupType MissionGroupType { get; set; }
}

/// <summary>Asks for every achievement line.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_ACHIEVEMENTS)]
public sealed class RequestAchievements : PacketBase<RequestAchievements>
{
}

/// <summary>Takes the next claimable step of the achievement line named.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_ACHIEVEMENT_TAKE)]
public sealed class RequestAchievementTake : PacketBase<RequestAchievementTake>
{
    [Member(0)] public AchievementCategory Category { get; set; }
    [Member(1)] public PlayType AchievementType { get; set; }
    /// <summary>
    /// Completes the three-part name of the line. No step is sent, so the answer's
    /// TakenAchievementSN tells which one was taken.
    /// </summary>
    [Member(2)] public int ConditionValue { get; set; }
}

/// <summary>Takes every claimable step of every line.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_ACHIEVEMENT_TAKE_ALL)]
public sealed class RequestAchievementTakeAll : PacketBase<RequestAchievementTakeAll>
{
}

/// <summary>Every mission of the player, by group.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MISSIONS)]
public sealed class ResponseMissions : PacketBase<ResponseMissions>
{
    private Dictionary<MissionGroupType, List<Mission>>? _missions;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public Dictionary<MissionGroupType, List<Mission>> Missions { get => _missions ??= new(); set => _missions = value; }
}

/// <summary>The mission taken and the group's completed count.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MISSION_TAKE)]
public sealed class ResponseMissionTake : PacketBase<ResponseMissionTake>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public MissionGroupType MissionGroupType { get; set; }
    [Member(2)] public int TakenMissionSN { get; set; }
    /// <summary>
    /// Counts for the whole group, not for the mission taken.
    /// </summary>
    [Member(3)] public int CompleteCount { get; set; }
}

/// <summary>The missions taken and the group's completed count.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MISSION_TAKE_ALL)]
public sealed class ResponseMissionTakeAll : PacketBase<ResponseMissionTakeAll>
{
    private List<int>? _takenMissionSNs;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public MissionGroupType MissionGroupType { get; set; }
    /// <summary>
    /// Member 2 here but member 3 in ResponseMissionTake, where the taken serial comes first; the
    /// two layouts are not interchangeable.
    /// </summary>
    [Member(2)] public int CompleteCount { get; set; }
    [Member(3)] public List<int> TakenMissionSNs { get => _takenMissionSNs ??= new(); set => _takenMissionSNs = value; }
}

/// <summary>Every achievement line of the player, by category.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_ACHIEVEMENTS)]
public sealed class ResponseAchievements : PacketBase<ResponseAchievements>
{
    private Dictionary<AchievementCategory, List<Achievement>>? _achievements;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public Dictionary<AchievementCategory, List<Achievement>> Achievements { get => _achievements ??= new(); set => _achievements = value; }
}

/// <summary>The step taken (16 bits).</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_ACHIEVEMENT_TAKE)]
public sealed class ResponseAchievementTake : PacketBase<ResponseAchievementTake>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    /// <summary>
    /// Holds 0 to 65535, while mission serials are int; an unchecked cast of 70000 would wrap to
    /// 4464.
    /// </summary>
    [Member(1)] public ushort TakenAchievementSN { get; set; }
}

/// <summary>The steps taken (16 bits each).</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_ACHIEVEMENT_TAKE_ALL)]
public sealed class ResponseAchievementTakeAll : PacketBase<ResponseAchievementTakeAll>
{
    private List<ushort>? _takenAchievementSNs;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    /// <summary>
    /// A flat list without categories, unlike the dictionary in ResponseAchievements, so a step has
    /// to be found by its serial alone.
    /// </summary>
    [Member(1)] public List<ushort> TakenAchievementSNs { get => _takenAchievementSNs ??= new(); set => _takenAchievementSNs = value; }
}
