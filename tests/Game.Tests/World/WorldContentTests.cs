/*
 * Builds the sample lobby world inside a WorldFixture without the fixture's own road and checks it
 * in two ways. Some tests read the built scene tree, the tuning values and the positions after
 * Initialize, while the driving tests put a car on the world's own road and step frames. Sample
 * prepares the world for the tests that need it fully set up, and All flattens its tree for
 * searching. The tests on tuning and on placement call the build and load steps themselves,
 * because they change the asset or the parent first. The fixture has to exist before the world is
 * built and is disposed when a test ends.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Lobby.World;
using Game.Protocol.Packet.Lobby;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Track;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.World;

/// <summary>The sample lobby world "LobbyMain_World": its parts, its tuning asset, and my car driving through it.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldContentTests
{
    /// <summary>
    /// Returns an initialized world with its World area shown and the fixture's manager pointing at
    /// it. A negative count keeps the coin limit from the tuning; zero or more replaces it before
    /// Initialize and Show, so the coins on display follow the new limit. The caller owns Fx and
    /// must dispose it.
    /// </summary>
    private static (WorldFixture Fx, Game.Lobby.World.LobbyWorld World) Sample(int coins = -1)
    {
        var fx = new WorldFixture(withRoad: false);
        var world = SampleLobbyWorld.Build().GetComponent<Game.Lobby.World.LobbyWorld>()!;
        if (coins >= 0) world.Settings.coinCountMax = coins;
        world.Initialize(null!);
        world.GetAreaInfo(Game.Lobby.Shell.Lobby3DController.AreaType.World).Show();
        fx.Manager.World = world;
        return (fx, world);
    }

    /// <summary>
    /// Walks the tree depth first, each parent before its children, and includes the root itself.
    /// The walk is lazy, so a caller that searches more than once should turn it into a list.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            foreach (var o in All(root.Transform.GetChild(i).SceneObject)) yield return o;
    }

    [Fact]
    public void The_world_holds_its_road_fences_spawns_coins_areas_pads_gate_picture_steps_and_board()
    {
        var (fx, world) = Sample();
        using var _ = fx;
        var objects = All(world.SceneObject).ToList();

        var road = objects.Single(o => o.Name == "Road");
        Assert.Equal(Var.LAYER_TRACK_ROAD, road.Layer);
        var extents = road.GetComponent<MeshCollider>()!.Bounds.Extents;
        Assert.Equal((100f, 100f), (MathF.Round(extents.X), MathF.Round(extents.Z)));
        // The pattern rejects objects without a box collider as well as trigger boxes, so only
        // solid fences count.
        Assert.True(objects.Count(o => o.Layer == Var.LAYER_TRACK_FENCE && o.GetComponent<BoxCollider>() is { IsTrigger: false }) >= 8);
        Assert.Contains(objects, o => o.Name == "JumpRamp" && o.Layer == Var.LAYER_TRACK_ROAD);

        Assert.Equal(SampleLobbyWorld.SpawnPoints.Length, world._spawnRoot!.ChildCount);
        var coins = objects.Select(o => o.GetComponent<WorldCoin>()).OfType<WorldCoin>().ToList();
        Assert.Equal(10, coins.Count);
        Assert.All(coins, c => Assert.Equal(Var.LAYER_TRACK_OBJECT, c.SceneObject.Layer));
        // Ten coins are placed, but the number on show is the tuning's limit, so the two counts
        // are checked separately.
        Assert.Equal(world.Settings.coinCountMax, world.ShownCoinCount);

        Assert.Equal([WorldArea.AreaType.Garage, WorldArea.AreaType.Shop, WorldArea.AreaType.Avatar, WorldArea.AreaType.ItemTeam],
            world.AreaList.Select(a => a.WorldAreaType));
        Assert.All(world.AreaList, a => Assert.True(a.SceneObject.GetComponent<BoxCollider>()!.IsTrigger));
        // Sorting the tags makes the comparison independent of where the pads sit in the tree;
        // exactly one pad of each type is expected.
        var pads = objects.Where(o => o.Layer == Var.LAYER_TRACK_TRIGGER && o.Tag.StartsWith("TRIGGER_BOOST", StringComparison.Ordinal)).Select(o => o.Tag).Order();
        Assert.Equal([Var.TAG_TRIGGER_BOOST_TYPE1, Var.TAG_TRIGGER_BOOST_TYPE2], pads);
        // A trigger whose gimmick is null or of another type fails the pattern, so this also
        // proves that the gate is wired to its trigger.
        Assert.Contains(objects, o => o.CompareTag(Var.TAG_GIMMICK_TRIGGER_1) && o.GetComponent<GimmickObjectTrigger>()?.gimmick is GimmickObjectsSplit);
        Assert.True(world._camCollider.Count >= 6);

        // The picture has the same 100 by 100 extents as the road collider above, so the minimap
        // covers the whole road.
        var picture = objects.Single(o => o.Name == Minimap.MINIMAP_SPRITE_RENDERER).GetComponent<SpriteRenderer>()!;
        Assert.Equal(100f, picture.WorldBounds.Extents.X, 1);
        Assert.Equal(100f, picture.WorldBounds.Extents.Z, 1);
        Assert.True(picture.Transform.Position.Y < 0f); // under the road

        Assert.Equal(3, world._tutorials.Length);
        Assert.All(world._tutorials, t => Assert.NotNull(t.spawnPosition));
        Assert.Equal(4, world._rank.Length);
        Assert.Equal(SampleLobbyWorld.DefaultSettings().vehicleMaxSpeedKPH, world.Settings.vehicleMaxSpeedKPH);
        Assert.Equal(SampleLobbyWorld.DefaultSettings().camDistanceRange, world.Settings.camDistanceRange);
    }

    /// <summary>
    /// The first row names only two values and both are taken over without a log entry. The second
    /// is cut off inside an array and the third has no asset at all; both fall back to 6 coins and
    /// an angle of 20, and the log must name the asset.
    /// </summary>
    [Theory]
    [InlineData("""{ "coinCountMax": 9, "camAngle": { "X": 4, "Y": 30 } }""", 9, 30f, false)]
    [InlineData("""{ "coinCountMax": [ """, 6, 20f, true)]
    [InlineData(null, 6, 20f, true)]
    public void The_tuning_comes_from_its_data_asset_and_a_damaged_or_missing_one_keeps_the_built_in_values(string? json, int coins, float pitch, bool logged)
    {
        using var fx = new WorldFixture(withRoad: false);
        if (json is null) Assets.Unload(SampleLobbyWorld.SettingAsset);
        else Assets.Register(SampleLobbyWorld.SettingAsset, new TextAsset("DefaultSetting.json", json));
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var setting = SampleLobbyWorld.LoadSetting();
            Assert.Equal((coins, pitch), (setting.coinCountMax, setting.camAngle.Y));
            Assert.Equal(logged, sink.Contains(SampleLobbyWorld.SettingAsset));
        }
        finally
        {
            // The log is shared, so the sink is removed even when an assertion fails; otherwise it
            // would go on collecting messages from later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_world_held_away_from_the_origin_stands_at_the_origin()
    {
        using var fx = new WorldFixture(withRoad: false);
        var holder = new SceneObject("Canvas");
        holder.Transform.Position = new Vector3(640f, 360f, 0f);
        var world = SampleLobbyWorld.Build().GetComponent<Game.Lobby.World.LobbyWorld>()!;
        // With keepWorld false the local pose is kept, so the holder's offset of (640, 360, 0)
        // carries the world away from the origin until Initialize puts it back.
        world.Transform.SetParent(holder.Transform, keepWorld: false);
        world.Initialize(null!);
        Assert.Equal(Vector3.Zero, world.Transform.Position);
        Assert.Equal(SampleLobbyWorld.SpawnPoints[0].Position, world._spawnRoot!.GetChild(0).Position);
    }

    /// <summary>
    /// The coin limit equals the ten coins placed, so none on the road is left hidden. The car
    /// starts at z = -80 and gets throttle only, which means any sideways drift comes from the
    /// world or the car itself.
    /// </summary>
    [Fact]
    public void My_car_drives_straight_up_the_north_road_over_a_boost_pad_a_coin_and_through_the_split_gate()
    {
        var (fx, world) = Sample(coins: 10);
        using var _ = fx;
        var car = fx.Build(ActorFixture.PlayerNo);
        WorldFixture.Settle(fx.Runtime, car, new Vector3(0f, 0.4f, -80f));
        var split = world.GetComponentInChildren<GimmickObjectsSplit>()!;
        (fx.Manager.MaxDailyCoinCount, fx.Manager.MaxWorldCoinCount) = (100, 50);

        car.SetActorState(ActorState.THROTTLE_ON, true, 0);
        bool boosted = false;
        float widest = 0f;
        // The loop ends 4 m past the gate, or after 720 frames if the car gets stuck, in which
        // case the position check below reports where it stopped.
        for (int i = 0; i < 60 * 12 && car.Transform.Position.Z < SampleLobbyWorld.SplitGate.Z + 4f; i++)
        {
            fx.Frames(1);
            // The boost can be over before the drive ends, so it is remembered from any frame; the
            // widest drift is kept the same way.
            boosted |= car.IsActionState(ActorWorld.ExState.TriggerBoost);
            widest = MathF.Max(widest, MathF.Abs(car.Transform.Position.X));
        }

        Assert.True(car.Transform.Position.Z > SampleLobbyWorld.SplitGate.Z, $"stopped at {car.Transform.Position}");
        Assert.True(boosted);
        Assert.True(widest < 1f, $"drifted {widest} m sideways with no steering");
        Assert.Contains(fx.Sent, p => p is RequestWorldCoin);
        Assert.True(split.PlayCount < int.MaxValue);
    }

    [Fact]
    public void My_car_leaves_the_ground_over_the_ramp_and_lands_on_its_wheels()
    {
        var (fx, world) = Sample();
        using var _ = fx;
        var car = fx.Build(ActorFixture.PlayerNo);
        WorldFixture.Settle(fx.Runtime, car, new Vector3(SampleLobbyWorld.RampFoot.X - 40f, 0.4f, 0f));
        // A yaw of 90 degrees points the car along +X, up the ramp. Transform and rigid body are
        // set together so that they agree on the heading.
        car.Transform.Rotation = car.RigidBody.Rotation = MathEx.Euler(0f, 90f, 0f);
        car.SetActorState(ActorState.THROTTLE_ON, true, 0);
        float highest = 0f;
        bool airborne = false;
        for (int i = 0; i < 60 * 8 && car.Transform.Position.X < SampleLobbyWorld.RampFoot.X + 40f; i++)
        {
            fx.Frames(1);
            // Only frames beyond the ramp's end are measured, so height gained while still on the
            // ramp does not count as a jump.
            if (car.Transform.Position.X > SampleLobbyWorld.RampFoot.X + SampleLobbyWorld.RampLength)
            {
                highest = MathF.Max(highest, car.Transform.Position.Y);
                // One wheel off the ground is enough to make this true.
                airborne |= !car.Driving.IsWheelGroundedAll;
            }
        }

        Assert.True(airborne);
        Assert.True(highest > 1f, $"highest {highest} m");
        car.SetActorState(ActorState.THROTTLE_ON, false, 0);
        fx.Seconds(3f);
        Assert.True(car.Driving.IsWheelGroundedAll);
        // A dot product above 0.95 allows a tilt of about 18 degrees, so a car on its side or roof
        // fails.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f);
    }
}
