/*
 * Checks the two-slot item inventory from pick-up through use, swap and snapshot, and the using
 * effect shown with an item. Most tests build a player and a rival in an item race, because the
 * two differ: the player's items wait for an acquisition animation, while the rival's are usable
 * on arrival. Server answers are passed to the response handlers or the inventory by hand, and
 * requests going out are counted in the fixture's Sent list. Connection and tutorial state are
 * switched per test, as they decide whether an action happens at once or waits for an answer.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class InventoryTests
{
    /// <summary>
    /// Returns the player with user index 0 and the rival with index 1, in the order they were
    /// given to BuildAll. The caller owns the fixture and has to dispose of it, which the tests do
    /// through a using variable.
    /// </summary>
    private static (ItemFixture f, ActorUser me, ActorUser rival) Two(bool ownRoom = true)
    {
        var f = new ItemFixture(ownRoom: ownRoom, race: RaceType.Item);
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        return (f, u[0], u[1]);
    }

    [Fact]
    public void A_third_item_is_refused_and_a_repeated_id_adds_nothing()
    {
        var (f, _, rival) = Two();
        using var _ = f;
        // The rival's inventory is used because its first item is enabled on arrival, with no
        // acquisition animation to finish first.
        var inv = rival.ItemInventory;
        int added = 0;
        inv.AddInventoryCallback += _ => added++;
        inv.AddTrackItem(1, 104);
        inv.AddTrackItem(1, 104);
        inv.AddTrackItem(2, 107);
        inv.AddTrackItem(3, 110);
        // Four calls raise two callbacks: the second id 1 is a repeat, and id 3 finds both slots
        // taken.
        Assert.Equal(2, added);
        Assert.Equal([1, 2], inv.InventoryItems.Select(i => i!.Id));
        Assert.Equal(TrackItemInventoryState.Enable, inv.InventoryItems[0]!.InventoryState);
        Assert.Equal(TrackItemInventoryState.Disable, inv.InventoryItems[1]!.InventoryState);
        // Using the front item moves item 2 forward and enables it; the slot behind it stays in
        // the list as null.
        inv.UseTrackItem(1);
        Assert.Equal(2, inv.CurrentTrackItem!.Id);
        Assert.Equal(TrackItemInventoryState.Enable, inv.CurrentTrackItem.InventoryState);
        Assert.Null(inv.InventoryItems[1]);
        inv.AddTrackItem(1, 104); // used up earlier: still known
        // Had id 1 been taken in again, it would have filled the second slot beside item 2 and the
        // inventory would be full.
        Assert.False(inv.IsFull);
    }

    [Fact]
    public void Every_item_received_stays_known_by_its_id_for_the_whole_race()
    {
        var (f, me, rival) = Two();
        using var _ = f;
        var inv = rival.ItemInventory;
        var first = inv.ForceAddTrackItem(1, 104);
        inv.UseTrackItem(1);
        var run = ItemEffectTests.Group(TrackItemDataContainer.ActivationType.Immediately, TrackItemDataContainer.ApplyEffectType.Buff, 1f, false,
            ItemEffectTests.Entry(TrackItemDataContainer.EffectType.MaxSpeed, 1f));
        // The rival's item runs an effect on the player, so the item object is also in use outside
        // its own inventory for a while.
        me.ItemEffectSystem.ExecuteEffect(first, run, Vector3.Zero);

        // A minute later, after dozens of other items came and went, the first is still itself.
        f.Frames(60 * 60);
        var later = new List<TrackItem>();
        // The loop brings in one and a half times ReservedItems, so a store that reused its
        // objects after that many would show up here. Each item is used at once, which keeps the
        // slots free for the next.
        for (int id = 2; id < 2 + 3 * TrackItemInventory.ReservedItems / 2; id++)
        {
            later.Add(inv.ForceAddTrackItem(id, 107));
            inv.UseTrackItem(id);
        }

        Assert.Same(first, inv.GetTrackItem(1));
        Assert.Equal((1, 104), (first.Id, first.TableSN));
        Assert.DoesNotContain(later, i => ReferenceEquals(i, first));
        // No two ids share an object, and the next check finds each object again under its own id.
        Assert.Equal(later.Count, later.Distinct().Count());
        Assert.All(later, i => Assert.Same(i, inv.GetTrackItem(i.Id)));
        inv.AddTrackItem(1, 104); // a repeated notice of a spent item adds nothing
        Assert.Null(inv.CurrentTrackItem);
        // The second call names table row 110, yet the object made for row 104 comes back: the id
        // decides, not the row.
        Assert.Same(first, inv.ForceAddTrackItem(1, 110)); // the known object, not a new one
    }

    [Fact]
    public void The_players_pick_up_waits_for_its_animation_and_the_hand_shows_only_a_usable_item()
    {
        var (f, me, _) = Two();
        using var _ = f;
        var inv = me.ItemInventory;
        inv.AddTrackItem(5, 104);
        Assert.Equal(TrackItemInventoryState.AcquisitionAction, inv.CurrentTrackItemState);
        Assert.False(inv.IsAvailable);
        // Until the animation is finished the item is in its slot but not in the hand; finishing
        // it with the item's id makes both agree.
        Assert.Null(me.ItemHand.CurrTrackItem);
        inv.FinishTrackItemAcquisitionAction(5);
        Assert.True(inv.IsAvailable);
        Assert.Same(inv.CurrentTrackItem, me.ItemHand.CurrTrackItem);
    }

    [Theory]
    [InlineData(false, true, 1, 0)]
    [InlineData(true, false, 0, 1)]
    public void Offline_the_use_is_spent_at_once_online_it_waits_for_the_validation(bool online, bool usedAtOnce, int usedBeforeAnswer, int requests)
    {
        var (f, me, _) = Two();
        using var _ = f;
        f.Online(online);
        var inv = me.ItemInventory;
        int used = 0;
        // The callback counts spent items, so it tells a use that has happened from one that has
        // only been asked for.
        inv.UsedCallback += () => used++;
        inv.AddTrackItem(5, 104);
        inv.FinishTrackItemAcquisitionAction(5);
        inv.RequestUseTrackItem(5);
        Assert.Equal(usedBeforeAnswer, used);
        Assert.Equal(usedAtOnce, inv.CurrentTrackItem is null);
        Assert.Equal(requests, f.Sent.OfType<RequestItemValidation>().Count());
        if (!online) return;
        // The second request is swallowed while the first is unanswered, so the count of
        // validations stays at one.
        inv.RequestUseTrackItem(5); // pending
        Assert.Single(f.Sent.OfType<RequestItemValidation>());
        // The success answer does what the offline path did at once: it spends the item and raises
        // the callback. It also sends the activation request checked below.
        TrackItemResponseHandlers.OnResponseItemValidation(new ResponseItemValidation { ItemID = 5, UserIndex = 0, ResponseCode = ResponseCode.Success });
        Assert.Equal(1, used);
        Assert.Null(inv.CurrentTrackItem);
        Assert.Single(f.Sent.OfType<RequestItemActivation>());
    }

    // Connected (in a tutorial race too) a swap needs a slot-change item; offline it does not.
    [Theory]
    [InlineData(true, false, 0, false, false)]
    [InlineData(true, true, 99, true, false)]
    [InlineData(false, false, 0, true, false)]
    [InlineData(true, false, 0, false, true)]
    public void Swaps_need_a_slot_change_item_whenever_connected(bool online, bool testRace, int stock, bool swaps, bool tutorial)
    {
        var (f, me, _) = Two();
        using var _ = f;
        using var __ = new TutorialSwitch(tutorial);
        RaceStorage.TestInfo.IsTest = testRace;
        // This is a separate inventory for the same racer, built after the test-race flag is set;
        // the checks below read this one and not the racer's own.
        var inv = new TrackItemInventory(me);
        f.Online(online);
        // The test race's stock of 99 is not compared here; it shows in the last check, where one
        // swap leaves 98.
        if (!testRace) Assert.Equal(stock, inv.SlotChangeItemCount);
        inv.AddTrackItem(1, 104);
        inv.AddTrackItem(2, 107);
        inv.FinishTrackItemAcquisitionAction(1);
        inv.FinishTrackItemAcquisitionAction(2);
        inv.RequestSwapItem();
        // Connected, RequestSwapItem only sends the request, and the slots change when the answer
        // arrives. Offline the swap has already happened by this point.
        if (online && swaps && !tutorial)
        {
            Assert.Single(f.Sent.OfType<RequestItemSlotChange>());
            inv.ReceiveSwapItem(ResponseCode.Success);
        }

        Assert.Equal(swaps ? 2 : 1, inv.CurrentTrackItem!.Id);
        if (swaps)
        {
            // A swapped item is not usable until its swapping animation is finished, much like a
            // fresh pick-up.
            Assert.Equal(TrackItemInventoryState.SwappingAction, inv.CurrentTrackItemState);
            inv.FinishTrackItemSwappingAction();
            Assert.True(inv.IsAvailable);
        }

        if (online && swaps) Assert.Equal(98, inv.SlotChangeItemCount);
    }

    /// <summary>Runs a test with the tutorial switch set, and clears it after.</summary>
    private sealed class TutorialSwitch : IDisposable
    {
        /// <summary>
        /// The switch is static and would carry over into later tests, so Dispose turns it off
        /// whatever value the test had set.
        /// </summary>
        public TutorialSwitch(bool on) => TutorialManager.IsTutorialActive = on;

        public void Dispose() => TutorialManager.IsTutorialActive = false;
    }

    [Fact]
    public void A_snapshot_rebuilds_another_racers_slots_but_leaves_the_players()
    {
        var (f, me, rival) = Two();
        using var _ = f;
        me.ItemInventory.AddTrackItem(9, 104);
        // A pending request is set up by hand to show that the snapshot clears it even though it
        // leaves the player's slots alone.
        me.ItemInventory.IsRequestPending = true;
        List<Item> items = [new() { RoomItemID = 1, TrackItemSN = 104 }, new() { RoomItemID = 2, TrackItemSN = 107 }, new() { RoomItemID = 3, TrackItemSN = 110 }];
        me.ItemInventory.SetTrackItemSnapshot(items);
        rival.ItemInventory.SetTrackItemSnapshot(items);
        Assert.False(me.ItemInventory.IsRequestPending);
        Assert.Equal(9, me.ItemInventory.CurrentTrackItem!.Id);
        // The snapshot lists three items, but the rival has two slots, so the third is left out.
        // The first becomes usable and the second stays disabled.
        Assert.Equal([1, 2], rival.ItemInventory.InventoryItems.Select(i => i!.Id));
        Assert.Equal(TrackItemInventoryState.Disable, rival.ItemInventory.InventoryItems[1]!.InventoryState);
    }

    [Fact]
    public void A_cube_grant_fills_both_slots_of_the_picker()
    {
        var (f, _, rival) = Two();
        using var _ = f;
        // The notice finds its racer by UserIndex, here the rival with index 1, and one notice can
        // bring in several items.
        TrackItemResponseHandlers.OnNotifyCubeCollision(new NotifyCubeCollision { UserIndex = 1, CubeIndex = 255, ItemInfo = [new() { RoomItemID = 1, TrackItemSN = 104 }, new() { RoomItemID = 2, TrackItemSN = 107 }] });
        Assert.True(rival.ItemInventory.IsFull);
        Assert.True(rival.ItemInventory.IsEnabledSwap);
        // No racer has index 9; the call passes if it returns without throwing.
        TrackItemResponseHandlers.OnNotifyCubeCollision(new NotifyCubeCollision { UserIndex = 9, ItemInfo = [new() { RoomItemID = 3 }] });
    }

    [Fact]
    public void A_using_effect_of_duration_zero_stops_in_its_first_frame_and_shows_me_or_other()
    {
        using var f = new ItemFixture();
        var me = f.Player();
        var o = new SceneObject("Use_Common");
        var meChild = new SceneObject(TrackItemUsingEffect.ME_NAME);
        var otherChild = new SceneObject(TrackItemUsingEffect.OTHER_NAME);
        meChild.Transform.SetParent(o.Transform);
        // The second child sits below the first and not beside it, so both have to be found by
        // name at different depths.
        otherChild.Transform.SetParent(meChild.Transform);
        var effect = o.AddComponent<TrackItemUsingEffect>();
        effect.Initialize();
        string? stopped = null;
        effect.OnPlay(me, me.Transform, (name, _) => stopped = name);
        Assert.True(meChild.ActiveSelf);
        Assert.False(otherChild.ActiveSelf);
        // With no duration set, a single frame is enough to raise the stop callback with the
        // object's name and to switch the object off.
        f.Frames(1);
        Assert.Equal("Use_Common", stopped);
        Assert.False(o.ActiveSelf);
    }
}
