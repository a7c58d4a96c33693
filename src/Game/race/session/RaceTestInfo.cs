namespace Game.Race.Session;

/// <summary>Developer test-race switches.</summary>
public sealed class RaceTestInfo
{
    public bool IsTest;
}
