using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Tests.Items.ItemEffectTests;

namespace Game.Tests.Items;

/// <summary>The player's hand in a race: what a pick-up puts there and what changing it costs.</summary>
[Collection(EngineCollection.Name)]
public class ItemHandTests
{
    [Fact]
    public void A_race_item_without_a_holding_object_takes_the_hand_and_changing_it_allocates_nothing()
    {
        using var f = new ItemFixture(race: RaceType.Item);
        AddRows();
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        var me = u[0];
        Assert.True(me.IsMe);
        var item = ItemLifeCycleTests.Give(me, 90, Missile);
        // The player's pick-up shows its acquisition first; after it the item is the usable one.
        item.InventoryState = TrackItemInventoryState.Enable;
        var hand = me.ItemHand;

        hand.LoadTrackItemObject(item);
        Assert.Same(item, hand.CurrTrackItem);
        Assert.Null(hand.HandObject);
        hand.LoadTrackItemObject(null);
        Assert.Null(hand.CurrTrackItem);

        // A race item made the lobby world item's delivery closure too (in an optimised build, 32 B a change).
        Action window = () =>
        {
            for (int i = 0; i < 8; i++)
            {
                hand.LoadTrackItemObject(item);
                hand.LoadTrackItemObject(null);
            }
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}
