using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>The item in the driver's hand.</summary>
public sealed class TrackItemHandController(IActorItemHandProvider provider)
{
    public IActorItemHandProvider Provider { get; } = provider;
}
