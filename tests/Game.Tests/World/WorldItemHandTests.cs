/*
 * Gives my car a missile, checks that its holding object hangs under the car, and then that using
 * the item returns that object to the manager's pool.
 */
using Engine;
using Game.Lobby.World;

namespace Game.Tests.World;

/// <summary>The object in my lobby driver's hand while a world item is held.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldItemHandTests
{
    [Fact]
    public void A_held_world_item_puts_its_holding_object_in_the_hand_and_using_it_gives_the_object_back_to_the_pool()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        f.Give(me, WorldItemFixture.Missile);
        f.Seconds(0.3f);
        var held = me.ItemHand.HandObject;
        Assert.NotNull(held);
        Assert.Equal("Hold_SharkMissile", held!.Name);
        Assert.True(held.Transform.IsChildOf(me.Transform));

        me.ItemSystem.UseWorldItem();
        f.Seconds(0.3f);
        Assert.Null(me.ItemHand.HandObject);
        Assert.False(held.ActiveSelf);
        // Getting the same instance proves the reuse; a new object could carry the same name.
        Assert.Same(held, f.Items.GetObject("Hold_SharkMissile"));
    }
}
