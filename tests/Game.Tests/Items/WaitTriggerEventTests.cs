using Game.Protocol.Enums;
using Game.Race.Items;
using static Game.Tests.Items.ItemEffectTests;

namespace Game.Tests.Items;

/// <summary>The projectiles waiting at a racer for the server's word: order of the answers and what a racer's first ones cost.</summary>
[Collection(EngineCollection.Name)]
public class WaitTriggerEventTests
{
    [Fact]
    public void A_racers_first_projectiles_wait_and_are_answered_in_order_without_allocating()
    {
        using var f = new ItemFixture();
        AddRows();
        var missile = new TrackItem(null, 41, Missile);
        var second = new TrackItem(null, 42, Missile);
        var answers = new List<(int id, bool hit)>();
        TrackItemEventContainer.WaitTriggerEvent seen = (id, hit) => answers.Add((id, hit));

        // The answers go first in, first out per item; an item's entry goes with its last answer.
        var racer = new TrackItemEventContainer(null!);
        racer.RegisterWaitTriggerEvent(missile, seen);
        racer.RegisterWaitTriggerEvent(missile, seen);
        racer.RegisterWaitTriggerEvent(second, seen);
        Assert.Same(missile, racer.GetWatiTriggerEventItem(TrackItemType.SharkMissile));
        racer.CallWaitTriggerEvent(41, true);
        racer.CallWaitTriggerEvent(42, false);
        Assert.True(racer.HasWaitTriggerEvent(41));
        Assert.False(racer.HasWaitTriggerEvent(42));
        racer.CallWaitTriggerEvent(41, false);
        Assert.Equal([(41, true), (42, false), (41, false)], answers);
        Assert.Equal(0, racer.Count);
        answers.EnsureCapacity(4096);

        // Each window takes fresh racers (made ahead, as the race's load makes them): their first two projectiles.
        var racers = new TrackItemEventContainer[12 * 4];
        for (int i = 0; i < racers.Length; i++) racers[i] = new TrackItemEventContainer(null!);
        int next = 0;
        Action window = () =>
        {
            for (int i = 0; i < 4; i++)
            {
                var r = racers[next++];
                r.RegisterWaitTriggerEvent(missile, seen);
                r.RegisterWaitTriggerEvent(second, seen);
                _ = r.GetWatiTriggerEventItem(TrackItemType.SharkMissile);
                r.CallWaitTriggerEvent(41, true);
                r.CallWaitTriggerEvent(42, true);
            }
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}
