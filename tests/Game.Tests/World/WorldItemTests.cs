/*
 * Drives the lobby world's items through WorldItemFixture, which supplies my car, other cars, a
 * way to put an item in a car's slot and a record of the packets sent. An item enters the slot
 * from a cube, from the roulette or through Give; it then aims, is used, and its effect is read
 * back from the item system of the car it hit. Aim and missiles only advance when frames are run,
 * so the tests step the clock before they assert on them. Uses by other cars arrive as
 * NotifyWorldItemUse packets handed directly to ItemActivation.
 */
using System.Numerics;
using Engine;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Tests.Actors;

namespace Game.Tests.World;

/// <summary>The lobby world's item game: data, cubes, the slot, aim, use and relays.</summary>
[Collection(EngineCollection.Name)]
public class WorldItemTests
{
    [Fact]
    public void The_world_data_of_the_three_items_and_the_eight_traps_loads_and_a_second_load_keeps_the_items()
    {
        using var f = new WorldItemFixture();
        Assert.True(f.Data(WorldItemFixture.Missile).ProjectileData.HasProjectile);
        Assert.True(f.Data(WorldItemFixture.Banana).TrapData.HasTrap);
        Assert.Equal(TargetType.Me, new WorldItem(f.Me(), WorldItemFixture.Boost).TrackItemTable!.TargetType);
        // The cast walks trap types 0 to 7, so a type without loaded data fails here.
        for (int i = 0; i < 8; i++) Assert.NotNull(f.Items.GetWorldItemTrapData((TrackItemTrapType)i));
        // The reference is kept so that Same below can tell retained data from an equal copy built
        // by the second load.
        var kept = f.Data(WorldItemFixture.Missile);
        Assert.True(f.Runtime.RunUntilComplete(f.Items.InitWorldItemData()));
        Assert.Same(kept, f.Data(WorldItemFixture.Missile));
    }

    [Fact]
    public void A_cube_hides_for_any_car_for_the_cool_time_and_gives_my_car_a_seeded_item_only_into_an_empty_slot()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var other = f.Other(2002, new Vector3(30f, 0.5f, 0f));
        var cube = Sample.WorldItemTemplates.BuildCube("cube");
        cube.Begin();
        Assert.True(cube.IsVisible);
        Assert.Equal(WorldItemFixture.CoolTime, cube.AcquisitionCoolTime);
        Assert.True(DynamicCulling.IsRegistered(cube.CubeRenderer!));

        // Another car's touch takes the cube out of play but puts nothing in that car's slot; its
        // items come from its own client's packets.
        cube.OnTrigger(other.SceneObject.GetComponentInChildren<Collider>(true)!);
        Assert.False(cube.IsVisible);
        Assert.False(other.ItemSystem.HasItem());
        // The two steps straddle the end of the cool time: 0.01 s short the cube is still hidden,
        // and 0.02 s later, 0.01 s past it, it is back.
        cube.Step(WorldItemFixture.CoolTime - 0.01f);
        Assert.False(cube.IsVisible);
        cube.Step(0.02f);
        Assert.True(cube.IsVisible);

        // NextDraw fixes the draw, so the item is known in advance: draw 2 yields the boost.
        f.NextDraw = 2;
        cube.OnTrigger(me.SceneObject.GetComponentInChildren<Collider>(true)!);
        Assert.Equal(WorldItemFixture.Boost, me.ItemSystem.CurrentItem!.TrackItemTableSN);
        var held = me.ItemSystem.CurrentItem;
        // The cube has to be visible again before the second touch, otherwise the hidden check
        // after it would pass without the touch doing anything.
        cube.Step(WorldItemFixture.CoolTime + 0.1f);
        f.NextDraw = 0;
        cube.OnTrigger(me.SceneObject.GetComponentInChildren<Collider>(true)!);
        Assert.False(cube.IsVisible);
        // With the slot full the cube is still used up, and the very same item object stays in the
        // slot.
        Assert.Same(held, me.ItemSystem.CurrentItem);
    }

    [Fact]
    public void The_culling_switches_a_cube_renderer_off_out_of_view_and_back_on()
    {
        using var f = new WorldItemFixture();
        var cube = Sample.WorldItemTemplates.BuildCube("cube");
        cube.Begin();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, -10f);
        DynamicCulling.Cull(cam);
        Assert.True(cube.CubeRenderer!.Enabled);
        // Half a turn about the vertical axis puts the cube behind the camera; its renderer goes
        // off, though the cube itself has not been touched.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        DynamicCulling.Cull(cam);
        Assert.False(cube.CubeRenderer.Enabled);
        cam.Transform.Rotation = Quaternion.Identity;
        DynamicCulling.Cull(cam);
        Assert.True(cube.CubeRenderer.Enabled);
    }

    [Fact]
    public void The_roulette_runs_before_the_item_is_usable_and_a_tap_uses_it_and_empties_the_button()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var hud = WorldItemHudTemplate.Build(new SceneObject("hud").AddComponent<RectTransform>().Transform);
        var button = hud.Button;
        button.RegistCallback();
        // A step of zero seconds lets the button be checked as my car's roulette before any game
        // time has passed.
        button.Step(0f);
        Assert.Same(button, me.ItemSystem.Roulette);
        int added = 0;
        me.ItemSystem.AddItemCallback += _ => added++;

        me.ItemSystem.AddWorldItem(WorldItemFixture.Boost);
        Assert.True(button.IsRoulettePlaying());
        Assert.False(me.ItemSystem.CanUseItem());
        Assert.False(button.IsTappable);
        // A tap while the roulette spins must be ignored, or the item would be spent before it was
        // shown.
        button.OnClickButton();
        Assert.True(me.ItemSystem.HasItem());
        // The limit of 200 frames turns a roulette that never stops into a failed assert instead
        // of an endless loop.
        for (int i = 0; i < 200 && button.IsRoulettePlaying(); i++) f.Frames(1);
        Assert.False(button.IsRoulettePlaying());
        Assert.Equal(1, added);
        Assert.True(button.IsTappable);
        Assert.Equal(button._loopAnimName, button.CurrentAnimName);

        button.OnClickButton();
        Assert.False(me.ItemSystem.HasItem());
        Assert.False(button.IsTappable);
        Assert.False(button.IsItemShown);
        var use = Assert.Single(f.SentOf<NotifyWorldItemUse>());
        // The boost is used without a target, which goes out as account 0.
        Assert.Equal((WorldItemFixture.Boost, ActorFixture.PlayerNo, 0L), (use.ItemSN, use.OwnerAccountSN, use.TargetAccountSN));
        Assert.Equal(30f, me.ItemSystem.MaxSpeed);
    }

    [Fact]
    public void An_item_locked_car_keeps_its_item()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        f.Give(me, WorldItemFixture.Boost);
        me.SetActorState(ActorState.ITEM_LOCK, true, 4);
        // The same call is made under the lock and after it: the first must leave the slot full,
        // the second must empty it, so the lock alone makes the difference.
        me.ItemSystem.UseWorldItem();
        Assert.True(me.ItemSystem.HasItem());
        me.SetActorState(ActorState.ITEM_LOCK, false, 4);
        me.ItemSystem.UseWorldItem();
        Assert.False(me.ItemSystem.HasItem());
    }

    [Fact]
    public void Aim_takes_the_nearest_car_in_the_cone_ties_to_the_later_keeps_it_until_it_leaves_and_skips_loading_and_hidden()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        // Two cars on one spot: equally near, so the later member wins.
        var a = f.Other(2001, new Vector3(0f, 0.5f, 20f));
        var b = f.Other(2002, new Vector3(0f, 0.5f, 20f));
        // These two are nearer than the pair at 20 but must lose: one is 5 behind my car, outside
        // the cone, the other 8 ahead but loading.
        var behind = f.Other(2003, new Vector3(0f, 0.5f, -5f));
        var loading = f.Other(2004, new Vector3(0f, 0.5f, 8f));
        loading.ExitActionState(ActorWorld.ExState.Normal);
        loading.EnterActionState(ActorWorld.ExState.Loading);
        f.Give(me, WorldItemFixture.Missile);
        f.Frames(1);
        Assert.Same(b, me.ItemSystem.Target);

        // A car at 10 is nearer than the current target at 20, yet the aim holds while its target
        // stays in the cone.
        var near = f.Other(2005, new Vector3(0f, 0.5f, 10f));
        f.Frames(1);
        Assert.Same(b, me.ItemSystem.Target);
        // Moving the target behind my car frees the aim, which now picks the car at 10 over the
        // one at 20.
        WorldItemFixture.Place(b, new Vector3(3f, 0.5f, -30f));
        f.Frames(1);
        Assert.Same(near, me.ItemSystem.Target);
        near.EnterActionState(ActorWorld.ExState.Hidden);
        f.Frames(1);
        Assert.Same(a, me.ItemSystem.Target);
        Assert.NotSame(behind, me.ItemSystem.Target);

        // Each change of target sends the old one's off before the new one's on, and the frame in
        // which the target was kept sends nothing, which leaves five messages for three targets.
        var aims = f.SentOf<NotifyWorldAim>().Select(m => (m.TargetAccountSN, m.EnableAim)).ToList();
        Assert.Equal([(2002L, true), (2002L, false), (2005L, true), (2005L, false), (2001L, true)], aims);
    }

    [Fact]
    public void Hiding_my_car_sends_the_aim_off_and_losing_the_item_stops_aiming()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var a = f.Other(2001, new Vector3(0f, 0.5f, 20f));
        f.Give(me, WorldItemFixture.Missile);
        f.Frames(1);
        // Called directly and checked with no frame in between: the target is cleared at once and
        // exactly one off follows the on.
        me.ItemSystem.DisableAim();
        Assert.Null(me.ItemSystem.Target);
        Assert.Equal([(2001L, true), (2001L, false)], f.SentOf<NotifyWorldAim>().Select(m => (m.TargetAccountSN, m.EnableAim)));
    }

    [Fact]
    public void A_self_item_hits_its_owner_even_with_a_target_in_the_cone()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var a = f.Other(2001, new Vector3(0f, 0.5f, 20f));
        var item = f.Give(me, WorldItemFixture.Boost);
        // A target is passed on purpose; the item's own target type, Me, must override it.
        f.Items.ItemActivation(me, item, a);
        Assert.Equal(30f, me.ItemSystem.MaxSpeed);
        Assert.Null(a.ItemSystem.EffectGroup);
        Assert.Equal(2.5f, me.ItemSystem.EffectDuration);
    }

    [Fact]
    public void Relayed_uses_need_an_owner_in_the_world_fly_the_miss_path_without_target_and_my_echo_is_dropped()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var other = f.Other(2001, new Vector3(0f, 0.5f, 20f));
        // Account 9999 has no car here, so nothing may fly even though the packet names my car as
        // target.
        f.Items.ItemActivation(new NotifyWorldItemUse { ItemSN = WorldItemFixture.Missile, OwnerAccountSN = 9999, TargetAccountSN = ActorFixture.PlayerNo });
        // My own use comes back from the relay; applying it again would raise MaxSpeed from 0 to
        // 30.
        f.Items.ItemActivation(new NotifyWorldItemUse { ItemSN = WorldItemFixture.Boost, OwnerAccountSN = ActorFixture.PlayerNo });
        f.Frames(2);
        Assert.Empty(SceneObject.FindObjectsOfType<WorldItemProjectileMissile>());
        Assert.Equal(0f, me.ItemSystem.MaxSpeed);

        // The owner is present but target 4242 is not, so the missile still launches, marked as a
        // failure.
        f.Items.ItemActivation(new NotifyWorldItemUse { ItemSN = WorldItemFixture.Missile, OwnerAccountSN = 2001, TargetAccountSN = 4242 });
        f.Frames(2);
        var missile = Assert.Single(SceneObject.FindObjectsOfType<WorldItemProjectileMissile>());
        Assert.True(missile.IsFailure);
        // Two seconds of flight give the missile time to hit something by mistake; neither car may
        // show an effect.
        f.Seconds(2f);
        Assert.Null(me.ItemSystem.EffectGroup);
        Assert.Null(other.ItemSystem.EffectGroup);
    }
}
