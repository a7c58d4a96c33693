using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>A racer's item events.</summary>
public sealed class TrackItemEventContainer(ActorUser user)
{
    public ActorUser User { get; } = user;
}
