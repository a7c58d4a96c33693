using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>Developer test-race switches.</summary>
public sealed class RaceTestInfo
{
    public bool IsTest;
}
