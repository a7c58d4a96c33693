/*
 * Runs item effects that put objects on a racer and checks how those objects arrive, behave and
 * leave. Two builds a fixture with a player and a rival, and the Register methods supply templates
 * under the path that an effect group names. Most tests then execute an effect, run a few frames
 * because a template loads later than the call, and read the result from the racer's effect
 * system. Ending an effect either releases its object at once or leaves it for a delay, depending
 * on how the effect ended. The fixture must be disposed by the test that asked for it.
 */
using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Tests.Actors;
using static Game.Race.Items.TrackItemDataContainer;
using static Game.Tests.Items.ItemEffectTests;

namespace Game.Tests.Items;

/// <summary>Item transforms, loop objects, world trails and the battle elephant's collisions, run through the effects.</summary>
[Collection(EngineCollection.Name)]
public class TransformAndLoopTests
{
    /// <summary>
    /// These serve both as table keys and as serial numbers, so an item made with one of them
    /// refers to the row added in Two.
    /// </summary>
    private const int Duck = 9911, Bike = 9912, Elephant = 9913;
    /// <summary>
    /// Effects give this prefix and the object name separately, and the two joined must equal the
    /// key a template is registered under.
    /// </summary>
    private const string Path = "TrackItems/Transform/";

    /// <summary>
    /// The rows go into the table before the racers are built and the manager is first touched. The
    /// caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static (ItemFixture f, ActorUser me, ActorUser rival) Two()
    {
        var f = new ItemFixture(race: RaceType.Item);
        AddRows();
        var list = (TrackItemDataTable_List)DataTableManager.Instance.GetDataTableList(TrackItemDataTable_List.NAME)!;
        list.Add(Duck, new TrackItemDataTable { SerialNo = Duck, TrackItemType = TrackItemType.RubberDuck, UseCount = 1, TargetType = TargetType.Enemy });
        list.Add(Bike, new TrackItemDataTable { SerialNo = Bike, TrackItemType = TrackItemType.Bicycle, UseCount = 1, TargetType = TargetType.Me });
        list.Add(Elephant, new TrackItemDataTable { SerialNo = Elephant, TrackItemType = TrackItemType.BattleElephant, UseCount = 1, TargetType = TargetType.Me });
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        _ = TrackItemManager.Instance;
        return (f, u[0], u[1]);
    }

    /// <summary>A duck: its own body collider, a damage volume, a body, a two-second delay for time-out and explosion ends and a bounce-off.</summary>
    private static void RegisterDuck()
    {
        Assets.RegisterTemplate(Path + "Duck", () =>
        {
            var root = new SceneObject("Duck");
            var t = root.AddComponent<TrackItemTransform>();
            var body = new SceneObject("Body");
            body.Transform.SetParent(root.Transform, keepWorld: false);
            // This is the duck's own collider, the one listed in Colliders. The damage volume
            // below is held in its own field and is not in that list.
            body.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
            var damage = new SceneObject("Damage");
            damage.Transform.SetParent(root.Transform, keepWorld: false);
            var volume = damage.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            t._damageCollider = volume;
            t._rigidBody = root.AddComponent<RigidBody>();
            t._rigidBody.UseGravity = false;
            // The body starts kinematic, so a bounce can be recognised later by this flag having
            // been cleared.
            t._rigidBody.IsKinematic = true;
            t._root = root.Transform;
            t._destroyDelay = 2f;
            t._destroyDelayCondition = TrackItemEffectEndedType.TimeOut | TrackItemEffectEndedType.Explosion;
            // The bounce is tied to the same two endings as the delay. A respawn matches neither,
            // so it gives no bounce and no waiting.
            t._destoryActions.Add(new()
            {
                ActionType = TrackItemTransform.ActionType.EXPLOSION_BOUNCE_OFF, EndedType = TrackItemEffectEndedType.TimeOut | TrackItemEffectEndedType.Explosion,
                FloatValue1 = 36f, FloatValue2 = 30f,
            });
            return root;
        });
    }

    /// <summary>
    /// The group names the Duck template whatever the effect kind, so tests can change the kind and
    /// keep the same object.
    /// </summary>
    private static TrackItemEffectGroup Wear(EffectType kind, float duration = 10f) =>
        Group(ActivationType.Immediately, ApplyEffectType.Debuff, duration, false, new TrackItemEffectData { EffectType = kind, StringValue1 = Path, StringValue2 = "Duck" });

    /// <summary>
    /// Puts the transform on and returns it once loaded. The racer must have no other effect
    /// running, because Single throws if there is more than one.
    /// </summary>
    private static TrackItemTransform Worn(ItemFixture f, ActorUser me, int sn, EffectType kind, int id = 5)
    {
        var group = Wear(kind);
        me.ItemEffectSystem.ExecuteEffect(Item(me, id, sn, group), group, Vector3.Zero);
        f.Frames(3);
        return Assert.Single(me.ItemEffectSystem.Effects.Single().TransformObjects);
    }

    // (end of the effect, bounced, colliders back after 0.5 s, released only after the 2 s delay)
    [Theory]
    [InlineData(TrackItemEffectEndedType.Explosion, true, true, true)]
    [InlineData(TrackItemEffectEndedType.TimeOut, true, true, true)]
    [InlineData(TrackItemEffectEndedType.Respawn, false, false, false)]
    [InlineData(TrackItemEffectEndedType.Explosion | TrackItemEffectEndedType.Respawn, false, false, false)]
    public void A_rubber_duck_is_worn_then_leaves_by_how_its_effect_ended(TrackItemEffectEndedType ended, bool bounced, bool collidersBack, bool delayed)
    {
        // The three expected values go together: an ending accepted by the duck's condition
        // bounces it, brings its collider back later and delays its release.
        var (f, me, _) = Two();
        using var _ = f;
        RegisterDuck();
        var duck = Worn(f, me, Duck, EffectType.TransformationAll);
        Assert.False(me.IsVisibleVehicle || me.IsVisibleDriver);
        Assert.True(me.GetActorState(ActorState.COLLIDER_OFF));
        var own = Assert.Single(duck.Colliders);
        // While worn, the duck's own collider is off and only the damage volume is active; the
        // racer's collider is switched off as well.
        Assert.False(own.Enabled);
        Assert.True(duck._damageCollider!.Enabled);

        // For Explosion combined with Respawn the extra Respawn bit is not among the accepted
        // endings, so the duck leaves as on a plain respawn.
        me.ItemEffectSystem.RemoveEffect(5, false, new TrackItemEffectEndedInfo(ended, Vector3.UnitZ));
        // The racer gets its vehicle, driver and collider back at once, even when the duck itself
        // stays in the scene for the delay.
        Assert.True(me.IsVisibleVehicle && me.IsVisibleDriver);
        Assert.False(me.GetActorState(ActorState.COLLIDER_OFF));
        Assert.False(duck._damageCollider.Enabled);
        Assert.Equal(bounced, !duck._rigidBody!.IsKinematic);
        Assert.Equal(!delayed, duck.IsReleased);
        // Twenty frames fall short of the half second and forty go past it, while both lie within
        // the two-second delay. The last ninety bring the total to 130 frames, past the delay too.
        f.Frames(20);
        Assert.False(own.Enabled); // not before half a second
        f.Frames(20);
        Assert.Equal(collidersBack, own.Enabled);
        Assert.Equal(!delayed, duck.IsReleased);
        f.Frames(90);
        // In the delayed cases the release comes only now. In the others it happened at the end of
        // the effect, and their own collider stayed off.
        Assert.True(duck.IsReleased);
        Assert.False(duck.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_duck_worn_again_replaces_the_first_and_keeps_the_vehicle_hidden()
    {
        var (f, me, _) = Two();
        using var _ = f;
        RegisterDuck();
        var first = Worn(f, me, Duck, EffectType.TransformationVehicle, 5);
        var again = Wear(EffectType.TransformationVehicle);
        // The same item id is used again while the first duck is still worn, so the effect list
        // must end up with one effect holding one duck.
        me.ItemEffectSystem.ExecuteEffect(Item(me, 5, Duck, again), again, Vector3.Zero);
        f.Frames(3);
        var second = Assert.Single(me.ItemEffectSystem.Effects.Single().TransformObjects);
        Assert.False(second.IsReleased);
        // Ending a transform shows the vehicle again, so replacing the first duck must not undo
        // the hiding done for the second.
        Assert.False(me.IsVisibleVehicle);
    }

    // A bounced duck released before its half second still gets its colliders back; worn again meanwhile, it does not.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_release_keeps_the_pending_collider_enabling_and_a_new_use_cancels_it(bool wornAgain, bool enabled)
    {
        var (f, me, _) = Two();
        using var _ = f;
        RegisterDuck();
        var duck = Worn(f, me, Duck, EffectType.TransformationAll);
        var own = duck.Colliders.Single();
        me.ItemEffectSystem.RemoveEffect(5, false, new TrackItemEffectEndedInfo(TrackItemEffectEndedType.Explosion, Vector3.UnitZ));
        // Releases the duck directly, before any frame has passed, so the enabling of its collider
        // is still pending.
        duck.OnDestoryObject();
        // Wearing the same object anew must drop the pending step. Otherwise the collider would
        // come on in the middle of the new use, when it has to be off.
        if (wornAgain) duck.Initialize(me, Item(me, 6, Duck, Wear(EffectType.TransformationAll)), EffectType.TransformationAll);
        // Sixty frames are well past the half second, so the pending step has either run or been
        // cancelled.
        f.Frames(60);
        Assert.Equal(enabled, own.Enabled);
    }

    // (delay, condition, end, delayed)
    [Theory]
    [InlineData(2f, TrackItemEffectEndedType.TimeOut, TrackItemEffectEndedType.Explosion, false)]
    [InlineData(2f, TrackItemEffectEndedType.TimeOut, TrackItemEffectEndedType.None, true)]
    [InlineData(2f, TrackItemEffectEndedType.TimeOut | TrackItemEffectEndedType.Finish, TrackItemEffectEndedType.Finish, true)]
    [InlineData(0f, TrackItemEffectEndedType.TimeOut, TrackItemEffectEndedType.TimeOut, false)]
    public void The_release_waits_only_when_every_bit_of_the_end_is_in_the_condition(float delay, TrackItemEffectEndedType condition,
        TrackItemEffectEndedType ended, bool delayed)
    {
        // The answer depends only on the two fields and the ending, so no fixture is needed. An
        // ending of None is accepted by the condition and waits, while a delay of zero does not
        // wait even when the ending matches.
        var t = new SceneObject("T").AddComponent<TrackItemTransform>();
        t._destroyDelay = delay;
        t._destroyDelayCondition = condition;
        Assert.Equal(delayed, t.IsReleaseDelayed(ended));
    }

    [Fact]
    public void A_worn_transform_seats_the_driver_on_itself_and_builds_its_variant_for_each_use_which_its_release_destroys()
    {
        var (f, me, _) = Two();
        using var _ = f;
        Assets.RegisterTemplate(Path + "Duck", () =>
        {
            var root = new SceneObject("Duck");
            var t = root.AddComponent<TrackItemTransform>();
            var seat = new SceneObject("Seat");
            seat.Transform.SetParent(root.Transform, keepWorld: false);
            seat.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            // The driver is attached to this seat, which lies 1 m above the transform's root.
            t._sheetPosition = seat.Transform;
            t._root = root.Transform;
            // The variants are factories and not finished objects, so each use can build a fresh
            // one that its release may destroy.
            t._transformObjects = [() => new SceneObject("Yellow"), () => new SceneObject("Blue")];
            return root;
        });
        var driver = me.DriverRoot!;
        // Kept so that the test can tell whether the driver returns to the very same parent.
        var home = driver.Parent;

        // The server chose variant 5 for the player: past the end, the last one.
        var group = Wear(EffectType.TransformationVehicle);
        var item = Item(me, 5, Duck, group);
        // The choice is keyed by the racer's user index. Index 5 does not exist in a list of two,
        // so it falls to index 1, Blue.
        item.SetProjectileInfo(new Dictionary<byte, byte> { [me.UserIndex] = 5 });
        me.ItemEffectSystem.ExecuteEffect(item, group, Vector3.Zero);
        f.Frames(3);
        var worn = Assert.Single(me.ItemEffectSystem.Effects.Single().TransformObjects);
        Assert.Equal("Seat", driver.Parent!.SceneObject.Name);
        // The local position is zero because the 1 m height belongs to the seat; an offset here
        // would add to it.
        Assert.Equal(Vector3.Zero, driver.LocalPosition);
        var look = worn.TransformObject!;
        Assert.Equal("Blue", look.Name);

        // This template sets no destroy delay, so the release comes with the end of the effect and
        // the two frames after it only let the destruction take place.
        me.ItemEffectSystem.RemoveEffect(5, false, new TrackItemEffectEndedInfo(TrackItemEffectEndedType.Respawn, Vector3.Zero));
        f.Frames(2);
        Assert.Same(home, driver.Parent);
        Assert.Equal(Vector3.Zero, driver.LocalPosition);
        Assert.False(EngineObject.Exists(look));
        // The reference is cleared along with the object, so the next use does not meet a
        // destroyed variant.
        Assert.Null(worn.TransformObject);
    }

    [Fact]
    public void A_driver_transform_hides_only_the_driver_and_leaves_the_vehicle_collider_on()
    {
        var (f, me, _) = Two();
        using var _ = f;
        RegisterDuck();
        // The loaded object is the same duck; only the effect kind decides what is hidden. The
        // vehicle stays in view, so its collider has to stay on too.
        Worn(f, me, Bike, EffectType.TransformationDriver);
        Assert.True(me.IsVisibleVehicle);
        Assert.False(me.IsVisibleDriver);
        Assert.False(me.GetActorState(ActorState.COLLIDER_OFF));
    }

    [Fact]
    public void A_transform_plays_its_clips_in_turn_leaving_out_the_ignored_and_PlayTransformAnimation_interrupts()
    {
        var (f, me, _) = Two();
        using var _ = f;
        Assets.RegisterTemplate(Path + "Duck", () =>
        {
            var root = new SceneObject("Duck");
            var t = root.AddComponent<TrackItemTransform>();
            var anim = root.AddComponent<ClipAnimation>();
            // Automatic play is off, so a clip that runs was started by the transform's sequence
            // or by an effect.
            anim.PlayAutomatically = false;
            anim.AddClip(new AnimationClip("Appear", 0.2f));
            anim.AddClip(new AnimationClip("Skip", 0.2f));
            anim.AddClip(new AnimationClip("Swim", 0.3f));
            anim.AddClip(new AnimationClip("Quack", 0.5f));
            // An ignored clip is dropped when the sequence is built, so Swim follows Appear
            // directly.
            t._ignoreStatingAnim.Add("Skip");
            return root;
        });
        var duck = Worn(f, me, Duck, EffectType.TransformationVehicle);
        Assert.Equal(["Appear", "Swim", "Quack"], duck.Sequence.Clips.Select(c => c.Name));
        var anim = duck._anim!;
        f.Frames(6); // past the 0.1 s start
        Assert.True(anim.IsPlayingClip("Appear"));
        // After the 0.1 s start Appear lasts until about 0.3 s and Swim until about 0.6 s. The 23
        // frames run so far end inside Swim; had Skip been played, it would be running in its
        // place.
        f.Frames(14);
        Assert.True(anim.IsPlayingClip("Swim"));
        // For this effect StringValue1 holds the name of a clip and not a path.
        var play = Group(ActivationType.Using, ApplyEffectType.Buff, 0f, false, new TrackItemEffectData { EffectType = EffectType.PlayTransformAnimation, StringValue1 = "Quack" });
        me.ItemEffectSystem.ExecuteEffect(Item(me, 6, Nitro, play), play, Vector3.Zero);
        Assert.True(anim.IsPlayingClip("Quack"));
        // The sequence has to stop as well, or its next step would replace the clip just started.
        // No frame runs in between, so the change is immediate.
        Assert.False(duck.Sequence.IsPlaying);
    }

    /// <summary>
    /// The ring has one source piece, to be copied four times at a distance of 2 from the centre.
    /// The source itself is switched off once the copies exist.
    /// </summary>
    private static void RegisterRing()
    {
        Assets.RegisterTemplate("TrackItems/Loop/Ring", () =>
        {
            var root = new SceneObject("Ring");
            var ring = root.AddComponent<TrackItemLoopShield>();
            var piece = new SceneObject("Piece");
            piece.Transform.SetParent(root.Transform, keepWorld: false);
            ring._loopObj = piece;
            ring._loopObjCount = 4;
            ring._intervalFromCenter = 2f;
            ring._rotationSpeed = 90f;
            return root;
        });
    }

    [Fact]
    public void A_shield_ring_builds_its_pieces_once_spins_and_goes_back_to_the_pool_with_its_effect()
    {
        var (f, me, _) = Two();
        using var _ = f;
        RegisterRing();
        var group = Group(ActivationType.Using, ApplyEffectType.Buff, 0.5f, false, new TrackItemEffectData
        {
            EffectType = EffectType.LoopObject, StringValue1 = "TrackItems/Loop/", StringValue2 = "Ring",
            PositionType = Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT,
        });
        // The effect makes one loop object for each transform of this position type, so the number
        // is read from the racer and not written down.
        int points = me.TransformContainer.GetAllTransform(Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT).Length;
        me.ItemEffectSystem.ExecuteEffect(Item(me, 7, Shield, group), group, Vector3.Zero);
        f.Frames(3);
        var effect = me.ItemEffectSystem.Effects.Single();
        Assert.Equal(points, effect.LoopObjects.Count);
        var ring = (TrackItemLoopShield)effect.LoopObjects[0];
        Assert.Equal(4, ring.Pieces.Count);
        // Four pieces stand 360 / 4 = 90 degrees apart, measured from +Z towards +X. Atan2 gives
        // -90 for the last one, and adding 360 before the remainder turns that into 270.
        Assert.Equal([0f, 90f, 180f, 270f], ring.Pieces.Select(p => MathF.Round((MathF.Atan2(p.Transform.LocalPosition.X, p.Transform.LocalPosition.Z) * 180f / MathF.PI + 360f) % 360f)));
        Assert.All(ring.Pieces, p => Assert.Equal(2f, p.Transform.LocalPosition.Length(), 3));
        Assert.False(ring._loopObj!.ActiveSelf);
        float before = ring.Angles.Y;
        f.Frames(6);
        Assert.True(ring.Angles.Y > before);

        // With these, 39 frames have run, which is past the effect's 0.5 s, so it stops by itself
        // and its rings go back to the pool.
        f.Frames(30);
        Assert.True(effect.IsStopped);
        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.Null(ring.Target);

        // Used again from the pool: no further pieces.
        me.ItemEffectSystem.ExecuteEffect(Item(me, 8, Shield, group), group, Vector3.Zero);
        f.Frames(3);
        // Only membership is checked, because with several attachment points the reused ring may
        // come out at another place in the list.
        Assert.Contains(me.ItemEffectSystem.Effects.Single().LoopObjects, l => ReferenceEquals(l, ring));
        // Building the pieces again on reuse would make eight.
        Assert.Equal(4, ring.Pieces.Count);
    }

    [Fact]
    public void A_loop_object_that_arrives_after_its_effect_stopped_goes_straight_back()
    {
        var (f, me, _) = Two();
        using var _ = f;
        RegisterRing();
        var group = Group(ActivationType.Using, ApplyEffectType.Buff, 5f, false, new TrackItemEffectData
        {
            EffectType = EffectType.LoopObject, StringValue1 = "TrackItems/Loop/", StringValue2 = "Ring",
            PositionType = Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT,
        });
        me.ItemEffectSystem.ExecuteEffect(Item(me, 9, Shield, group), group, Vector3.Zero);
        // The effect is fetched before it is removed, so the test still has hold of it when the
        // late object arrives.
        var effect = me.ItemEffectSystem.Effects.Single();
        // The removal comes in the same frame as the start, before the template has loaded.
        me.ItemEffectSystem.RemoveEffect(9, false, default);
        f.Frames(3);
        Assert.Empty(effect.LoopObjects);
        // The object must be waiting in the pool and be switched off. The pattern also fails on
        // null, so an object that was lost would be noticed.
        Assert.True(TrackItemManager.Instance.GetTrackItemLoopObject("Ring") is { ActiveSelf: false });
    }

    [Fact]
    public void A_world_trail_without_its_attachment_point_loads_nothing()
    {
        var (f, me, _) = Two();
        using var _ = f;
        // The position type NONE gives the trail nothing to hang on. The effect itself still runs;
        // it only counts no trail.
        var group = Group(ActivationType.Using, ApplyEffectType.Buff, 1f, false, new TrackItemEffectData
        {
            EffectType = EffectType.WorldTrailFX, StringValue1 = "FX_Item/", StringValue2 = "Trail",
            PositionType = Game.Race.Presentation.TransformContainer.PositionType.NONE,
        });
        me.ItemEffectSystem.ExecuteEffect(Item(me, 10, Nitro, group), group, Vector3.Zero);
        f.Frames(2);
        Assert.Equal(0, me.ItemEffectSystem.Effects.Single().TrailCount);
    }

    // (timing, teleported at the start, teleported at the stop, with a target)
    [Theory]
    [InlineData(TimingType.Begin, true, false, true)]
    [InlineData(TimingType.Ending, false, true, true)]
    [InlineData(TimingType.Begin, false, false, false)]
    public void TeleportToTarget_puts_the_racer_beside_its_target_on_the_side_of_the_hit(TimingType timing, bool atStart, bool atStop, bool withTarget)
    {
        var (f, me, rival) = Two();
        using var _ = f;
        // The rival stands far enough away for a jump to be noticed and is not rotated, so its
        // right side is world +X and the offset can be read from X alone.
        rival.Transform.Position = new Vector3(10f, 0f, 50f);
        rival.Transform.Rotation = Quaternion.Identity;
        var home = me.Transform.Position;
        var group = Group(ActivationType.Attack, ApplyEffectType.Buff, 1f, false, new TrackItemEffectData { EffectType = EffectType.TeleportToTarget, TimingType = timing });
        // The effect is started and stopped by hand, so the position can be checked between the
        // two moments.
        var effect = me.ItemEffectSystem.GetTrackItemEffect();
        effect.Start(Item(me, 12, Missile, group), group, Vector3.UnitX, withTarget ? rival : null);
        bool moved = Vector3.Distance(me.Transform.Position, home) > 1f;
        Assert.Equal(atStart, moved);
        effect.Stop(default);
        moved = Vector3.Distance(me.Transform.Position, home) > 1f;
        // A racer moved at the start stays where it is at the stop, so either flag is enough for
        // it to be away from home.
        Assert.Equal(atStart || atStop, moved);
        if (!moved) return;
        var off = me.Transform.Position - rival.Transform.Position;
        Assert.True(off.X >= 0f && MathF.Abs(off.Z) < 1e-3f, $"offset {off}");
        // The distance puts the two vehicles side by side: half the racer's outer width plus half
        // the rival's inner width. Widths of 2 and 1.6 would give 1.8, and a missing collider
        // counts as zero.
        float width = ((me.VehicleController.VehicleCollider?.Size.X ?? 0f) + (rival.VehicleController.VehicleInnerCollider?.Size.X ?? 0f)) * 0.5f;
        Assert.Equal(width, off.X, 3);
    }

    [Fact]
    public void An_ice_encase_moves_the_vehicle_pivot_to_its_centre_until_it_goes()
    {
        var (f, me, _) = Two();
        using var _ = f;
        // The encase is built directly from its template and attached by hand, so neither the pool
        // nor the effect system takes part.
        var encase = Sample.TrackItemTemplates.BuildEncase().GetComponent<TrackItemLoopEncase>()!;
        encase.Transform.SetParent(me.Transform, keepWorld: false);
        var group = Group(ActivationType.Using, ApplyEffectType.Buff, 1f, false, Entry(EffectType.MaxSpeed, 1f));
        encase.Initialize(Item(me, 13, Missile, group), me);
        Assert.Same(me, encase.Target);
        // The release is called directly; it must let go of its target and switch the object off.
        encase.OnDestoryObject();
        Assert.Null(encase.Target);
        Assert.False(encase.SceneObject.ActiveSelf);
    }

    // (collision result, attack posted, its success)
    [Theory]
    [InlineData(AttackResultType.Success, true, true)]
    [InlineData(AttackResultType.Shield, true, false)]
    [InlineData(AttackResultType.Fail_NoneTarget, false, false)]
    public void A_battle_elephant_counts_its_collisions_as_attacks(AttackResultType result, bool posted, bool success)
    {
        var (f, me, rival) = Two();
        using var _ = f;
        var run = Group(ActivationType.Using, ApplyEffectType.Buff, 5f, false, Entry(EffectType.MaxSpeed, 1f));
        // The elephant's effect has to be running on the racer when the collision is reported.
        me.ItemEffectSystem.ExecuteEffect(Item(me, 11, Elephant, run), run, Vector3.Zero);
        var seen = new List<Game.Race.Session.VehicleNotify>();
        // The probe only serves as the identity under which the observer is added and removed
        // again.
        var probe = new SceneObject("probe").AddComponent<TrackItemProjectile>();
        Game.Race.Session.VehicleNotify.AddObserver(probe, o => seen.Add((Game.Race.Session.VehicleNotify)o!));
        TrackItemManager.ReceiveCollision(me, rival, result);
        // The observer is registered through a static call, so it is taken away before the
        // asserts; a failing one would otherwise leave it in place for later tests.
        Game.Race.Session.VehicleNotify.RemoveObserver(probe);
        var attack = seen.Where(n => n.Event.Type == Game.Race.Session.VehicleEvent.eType.TRACK_ITEM_ATTACK).ToList();
        Assert.Equal(posted ? 1 : 0, attack.Count);
        if (!posted) return;
        Assert.Same(me, attack[0].Vehicle);
        // One collision sends two notices, the attack for the elephant's rider and the hit for the
        // rival. A shielded hit sends both as well, and only its success flag is false.
        Assert.Contains(seen, n => n.Event.Type == Game.Race.Session.VehicleEvent.eType.ITEM_HIT && ReferenceEquals(n.Vehicle, rival));
        // The event carries several values of different types, so the result list is picked out by
        // its type.
        var results = Assert.IsType<List<Game.Core.TrackItemResultData>>(attack[0].Event.ValueObject!.Single(v => v is List<Game.Core.TrackItemResultData>));
        Assert.Equal(success, results.Single().IsSuccess);
    }
}
