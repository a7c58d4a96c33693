using Game.Protocol.Enums;
using Game.Race.Items;
using static Game.Tests.Items.ItemEffectTests;

namespace Game.Tests.Items;

/// <summary>The projectiles waiting at a racer for the server's word: the order of the answers and when an item's entry goes.</summary>
[Collection(EngineCollection.Name)]
public class WaitTriggerEventTests
{
    [Fact]
    public void A_racers_projectiles_wait_and_are_answered_in_order_and_an_item_leaves_with_its_last_answer()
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

        // The entry goes only once its queue is empty after the call: a callback that sends another projectile of the
        // same item at the racer keeps it waiting.
        TrackItemEventContainer.WaitTriggerEvent again = null!;
        again = (id, hit) =>
        {
            answers.Add((id, hit));
            if (answers.Count < 5) racer.RegisterWaitTriggerEvent(missile, again);
        };
        racer.RegisterWaitTriggerEvent(missile, again);
        racer.CallWaitTriggerEvent(41, true);
        Assert.True(racer.HasWaitTriggerEvent(41));
        racer.CallWaitTriggerEvent(41, false);
        Assert.False(racer.HasWaitTriggerEvent(41));
        Assert.Equal([(41, true), (41, false)], answers[3..]);
    }
}
