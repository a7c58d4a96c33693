using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>A racer's item aiming; stepped once per frame.</summary>
public sealed class TrackItemAimSystem(ActorUser user)
{
    public ActorUser User { get; } = user;

    public int FrameCount { get; private set; }

    public void OnUpdate() => FrameCount++;
}
