using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>Developer test-race switches; all off outside a test race.</summary>
public sealed class RaceTestInfo
{
    public bool IsTest;
    public bool IsTestSkillOn;
    public bool IsTestItemOn;
    public int TestItemNo;
    public RaceType RaceType;
    public RaceMatchType MatchType;
}
