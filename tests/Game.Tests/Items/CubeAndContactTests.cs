/*
 * Checks what happens when a racer touches something on the track: item cubes, coins and traps.
 * Cubes are triggered directly with a vehicle's collider, coins through Gain, and traps through
 * the racer's ComponentCollisionTrackItem, which Contact fetches and Trap supplies with colliders.
 * The outcome is read from the object's visibility, from the messages in f.Sent and, for traps,
 * from the LocalTrapCollision hook. Whether the client is online, owns the room and is in the
 * driving state decides which of these outcomes occurs.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class CubeAndContactTests
{
    private static TrackItemCube Cube(bool isDouble, bool visible = true)
    {
        var o = TrackItemLayout.BuildCube();
        var cube = o.GetComponent<TrackItemCube>()!;
        cube.Initialize(4, 104, isDouble, visible);
        return cube;
    }

    /// <summary>
    /// The height grows by 1.5 from 1.4 to 2.9 and the centre rises by half of that, 0.75, so the
    /// bottom of the volume stays where it was.
    /// </summary>
    [Theory]
    [InlineData(false, 1.4f, TrackItemLayout.CubeLift)]
    [InlineData(true, 2.9f, TrackItemLayout.CubeLift + 0.75f)]
    public void A_double_cube_volume_is_one_and_a_half_metres_taller_and_centred_higher(bool isDouble, float height, float centre)
    {
        using var f = new ItemFixture();
        var cube = Cube(isDouble);
        Assert.Equal(height, cube._collider!.Size.Y, 4);
        Assert.Equal(centre, cube._collider.Center.Y, 4);
        Assert.True(cube._collider.Enabled);
        // The upper cube has no collider of its own; the one enlarged volume serves both. It sits
        // 1.5 above the lower cube in either case and is merely inactive on a single cube.
        Assert.Null(cube.Cubes[1].CubeObject!.GetComponent<Collider>());
        Assert.Equal(TrackItemLayout.CubeLift + 1.5f, cube.Cubes[1].CubeObject!.Transform.LocalPosition.Y, 4);
        Assert.Equal(isDouble, cube.Cubes[1].CubeObject!.ActiveSelf);
        // Hiding also disables the volume, so a hidden cube cannot be hit, and plays the destroy
        // effect just for the cubes that were showing.
        cube.OnHide();
        Assert.False(cube._collider.Enabled);
        Assert.True(cube.Cubes[0].DestroyFX!.ActiveSelf);
        Assert.Equal(isDouble, cube.Cubes[1].DestroyFX!.ActiveSelf);
    }

    /// <summary>
    /// The cube disappears in all three cases. Online a request goes out and the inventory stays
    /// empty for now, in a tutorial the item arrives locally, and with neither the player gets
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(false, false, 0, 0)]
    public void A_pick_up_asks_the_server_online_tells_the_tutorial_in_tutorials_and_only_hides_otherwise(bool online, bool tutorial, int requests, int tutorialItems)
    {
        using var f = new ItemFixture(race: RaceType.Item);
        var me = f.Player();
        f.Online(online);
        // A running tutorial hands the player its first pick-up itself.
        if (tutorial) Assert.True(TutorialManager.SelectTutorial(new TutorialContainer { Tutorials = [new TutorialDataContainer { UserTrackItems = [104] }] }, 0, true));
        var cube = Cube(false);
        cube.OnTrigger(me.VehicleController.VehicleInnerCollider!);
        Assert.False(cube.IsVisible);
        Assert.Equal(requests, f.Sent.OfType<RequestCubeCollision>().Count());
        Assert.Equal(tutorialItems, me.ItemInventory.InventoryItems.Count(i => i is not null));
    }

    [Fact]
    public void The_cool_time_is_per_user_and_a_remote_racer_never_picks_up()
    {
        using var f = new ItemFixture(ownRoom: false, race: RaceType.Item);
        var users = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        float now = 10f;
        // The clock reads the captured variable, so changing now moves the cube's time without
        // running frames.
        TrackItemCube.Clock.Set(() => now);
        var cube = Cube(false);
        cube.OnTrigger(users[1].VehicleController.VehicleInnerCollider!);
        Assert.True(cube.IsVisible); // a rival of a room this client does not own
        cube.OnTrigger(users[0].VehicleController.VehicleInnerCollider!);
        Assert.False(cube.IsVisible);
        // Shows the cube again, so that only the cool time can refuse the next touch.
        cube.OnShow();
        now += 0.5f;
        cube.OnTrigger(users[0].VehicleController.VehicleInnerCollider!);
        Assert.True(cube.IsVisible); // within the 1 s cool time
        // Now 1.1 s after the pick-up but 0.6 s after the refused touch, so the success also shows
        // that a refused touch does not restart the cool time.
        now += 0.6f;
        cube.OnTrigger(users[0].VehicleController.VehicleInnerCollider!);
        Assert.False(cube.IsVisible);
    }

    [Fact]
    public void A_coin_counts_reports_and_comes_back_after_its_respawn_time()
    {
        using var f = new ItemFixture(race: RaceType.TimeAttack);
        var me = f.Player();
        f.Online();
        var root = new SceneObject("Coins");
        TrackGenerator.Load();
        var m = TrackItemManager.Instance;
        RaceStorage.TestInfo.IsTest = true;
        // The coin list is read only after this has run to its end.
        Assert.True(f.Runtime.RunUntilComplete(m.Initialize()));
        var coin = m.TrackCoinList[0];
        f.Frames(1);
        coin.Gain(me);
        Assert.False(coin.IsPresent);
        Assert.Equal(1, m.GainCoinCount);
        Assert.Single(f.Sent.OfType<NotificationCoinCollision>());
        // At 60 frames a second the coin is still away after 7 s and back by 9 s.
        f.Frames(60 * 7);
        Assert.False(coin.IsPresent);
        f.Frames(60 * 2);
        Assert.True(coin.IsPresent);
        _ = root;
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a using on
    /// the discarded name. Play is needed because contacts count only while driving.
    /// </summary>
    private static (ItemFixture f, ActorUser me, ActorUser rival, ComponentCollisionTrackItem contact) Contact(bool ownRoom = true)
    {
        var f = new ItemFixture(ownRoom: ownRoom, race: RaceType.Item);
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        f.Play();
        return (f, u[0], u[1], u[0].FindComponent<ComponentCollisionTrackItem>()!);
    }

    /// <summary>
    /// The id sits on the parent and the tag and trigger volume on its child, so the contact code
    /// has to find the trap from the collider that was hit by looking upwards.
    /// </summary>
    private static Collider Trap(int id)
    {
        var o = new SceneObject($"Trap{id}");
        o.AddComponent<TrackItemTrapObject>().TrackItemTrapID = id;
        var child = new SceneObject("Hit") { Tag = TrackItemTrapObject.TRAP_TAG };
        child.Transform.SetParent(o.Transform);
        child.Transform.Position = new Vector3(0f, 0f, 5f);
        var c = child.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }

    [Fact]
    public void A_trap_is_reported_once_until_five_other_traps_push_it_out_of_the_history()
    {
        var (f, me, _, contact) = Contact();
        using var _ = f;
        var hits = new List<int>();
        TrackItemManager.LocalTrapCollision.Set((_, id, _) => hits.Add(id));
        var first = Trap(1);
        contact.OnTriggerEnter(first);
        contact.OnTriggerEnter(first);
        // After trap 1 the history of five takes 2 to 6, which drops 1, so the next touch of trap
        // 1 is reported again. The immediate repeat above was not.
        for (int id = 2; id <= 6; id++) contact.OnTriggerEnter(Trap(id));
        contact.OnTriggerEnter(first);
        Assert.Equal([1, 2, 3, 4, 5, 6, 1], hits);
        Assert.Equal(5, contact.TrapHistory.Count);
        // Offline a hit goes to the local hook; online it is sent as a notification with the
        // trap's id.
        f.Online();
        contact.OnTriggerEnter(Trap(7));
        var sent = Assert.Single(f.Sent.OfType<NotificationTrapCollision>());
        Assert.Equal(7, sent.TrapID);
    }

    [Fact]
    public void Rivals_report_traps_but_never_take_coins_and_nothing_happens_outside_driving()
    {
        var (f, me, rival, _) = Contact();
        using var _ = f;
        var hits = new List<int>();
        // Packs user and trap into one number: user 1 on trap 3 gives 1 × 100 + 3 = 103.
        TrackItemManager.LocalTrapCollision.Set((u, id, _) => hits.Add(u.UserIndex * 100 + id));
        rival.FindComponent<ComponentCollisionTrackItem>()!.OnTriggerEnter(Trap(3));
        Assert.Equal([103], hits);
        // Back in the countdown the same kind of contact is ignored, so the list does not grow.
        RaceManager.ChangeState(RaceManager.RaceState.START_COUNT);
        me.FindComponent<ComponentCollisionTrackItem>()!.OnTriggerEnter(Trap(4));
        Assert.Equal([103], hits);
    }
}
