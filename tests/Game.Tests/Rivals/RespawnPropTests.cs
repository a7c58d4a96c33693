/*
 * Tests the pool of props played at a respawn: how many are preloaded, how further ones are loaded
 * on demand, how they return after their clip, and how they are placed. StartPool sets up the pool
 * with preloads that finish at once, while each later load leaves a callback in a list. A test
 * completes such a load by calling its callback with a prop, or with null for a failure.
 * RespawnTests uses StartPool as well.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class RespawnPropTests
{
    /// <summary>The race's prop pool with two code-built props preloaded; further loads wait in <paramref name="loads"/>.</summary>
    internal static RespawnObjectManager StartPool(out List<Action<RespawnObject?>> loads, bool failing = false)
    {
        // A lambda or captured delegate cannot use an out parameter freely, so the list lives in a
        // local that both the caller and the pool's loader share.
        var pending = new List<Action<RespawnObject?>>();
        loads = pending;
        // The first delegate serves the preload and returns finished tasks, so Initialize
        // completes synchronously and the pool can be read right away. The failing flag affects
        // only these preloads, not the loads on demand.
        var init = InGameMiscellaneousManager.Instance.Initialize(
            () => Task.FromResult(failing ? null : Factory.CreateRestartDirectionImpl(RaceModelTemplates.BuildRespawnProp())),
            pending.Add);
        Assert.True(init.IsCompletedSuccessfully);
        return InGameMiscellaneousManager.Instance.Respawns!;
    }

    private static RespawnObject Prop() => Factory.CreateRestartDirectionImpl(RaceModelTemplates.BuildRespawnProp());

    private static void Run(ActorFixture f, float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 30f) f.Runtime.Step(1f / 30f);
    }

    // The race camera leaves out the default layer: a prop there was never drawn, so the respawn shot showed an empty
    // road where the helicopter lowers the car's crate.
    [Fact]
    public void The_sample_respawn_prop_is_drawn_by_the_race_camera()
    {
        using var f = new ActorFixture();
        var prop = Prop();
        // Passing true includes inactive children, so a part that is switched off at first is
        // checked too.
        var renderers = prop.Root.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(renderers);
        // A layer is drawn when its bit, 1 shifted left by the layer number, is set in the
        // camera's culling mask.
        Assert.All(renderers, r => Assert.True((Game.Race.Cameras.RaceCamera.RaceCullingMask & (1 << r.SceneObject.Layer)) != 0,
            $"{r.SceneObject.Name} on layer {r.SceneObject.Layer}"));
    }

    [Fact]
    public void The_pool_preloads_two_props_and_a_third_respawn_together_loads_one_more_that_stays_pooled()
    {
        using var f = new ActorFixture();
        var cars = f.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2)]);
        var pool = StartPool(out var loads);
        Assert.Equal((2, 2), (pool.PoolCount, pool.Created)); // two, whatever the grid
        Assert.All(cars, c => pool.SpawnObjectRestartDir(c, c.Transform.Position, Vector3.UnitZ, 2f));
        // PoolCount counts idle props and Created those made so far. Three requests against two
        // props leave both active, none idle and one load pending.
        Assert.Equal((2, 0), (pool.Active.Count, pool.PoolCount)); // the third waits for its load
        var load = Assert.Single(loads);
        // Completing the load puts the prop straight to work for the waiting respawn, so it
        // becomes active without passing through a new request.
        load(Prop());
        Assert.Equal((3, 3), (pool.Active.Count, pool.Created));

        Run(f, 1f);
        Assert.Equal(3, pool.Active.Count); // still playing: a further respawn would take another
        Run(f, RaceModelTemplates.RespawnClipLength);
        Assert.Equal((0, 3), (pool.Active.Count, pool.PoolCount));
        // A fourth respawn takes one of the three idle props: the list still holds only the
        // earlier load and Created stays at 3.
        pool.SpawnObjectRestartDir(cars[0], Vector3.Zero, Vector3.UnitZ, 2f);
        Assert.Single(loads);
        Assert.Equal(3, pool.Created);
    }

    [Fact]
    public void Only_the_local_players_prop_shows_the_helicopter_and_props_face_against_the_road()
    {
        using var f = new ActorFixture();
        var cars = f.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1)]);
        Assert.True(cars[0].IsMe);
        var pool = StartPool(out _);
        // A diagonal heading makes the facing check below notice a swapped axis or a wrong sign.
        var forward = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        // The rival is spawned first because Active is read by position below.
        pool.SpawnObjectRestartDir(cars[1], new Vector3(5f, 0f, 5f), forward, 2f);
        pool.SpawnObjectRestartDir(cars[0], new Vector3(9f, 0f, 9f), forward, 2f);
        var (remote, mine) = (pool.Active[0], pool.Active[1]);
        Assert.False(remote.helicopter!.ActiveSelf);
        Assert.True(mine.helicopter!.ActiveSelf);
        Assert.All(pool.Active, o =>
        {
            Assert.True(o.Root.ActiveSelf && o.isPlaying && o.Animation!.IsPlaying && o.CameraAnimation!.IsPlaying);
            Assert.True(Vector3.Distance(-forward, o.Root.Transform.Forward) < 1e-4f);
        });
        Assert.Equal(new Vector3(5f, 0f, 5f), remote.Root.Transform.Position);
        Assert.Null(RaceStorage.MainCamera); // no race camera: the local respawn runs no camera effect and nothing fails
    }

    [Fact]
    public void A_prop_that_fails_to_load_is_skipped_and_the_respawn_goes_on_without_it()
    {
        using var f = new ActorFixture();
        var car = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var pool = StartPool(out var loads, failing: true);
        Assert.Equal((0, 0), (pool.PoolCount, pool.Created));
        pool.SpawnObjectRestartDir(car, Vector3.Zero, Vector3.UnitZ, 2f);
        // Answering the load with null stands for the failure; the request is then dropped without
        // an active prop.
        Assert.Single(loads)(null);
        Assert.Empty(pool.Active);
    }

    [Fact]
    public void A_prop_without_an_animation_stays_active()
    {
        using var f = new ActorFixture();
        var car = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var pending = new List<Action<RespawnObject?>>();
        // Built directly with no preload, so the first request must go through the loader and the
        // test can supply a bare object.
        var pool = new RespawnObjectManager(new SceneObject("Props").Transform, () => Task.FromResult<RespawnObject?>(null), pending.Add);
        pool.SpawnObjectRestartDir(car, Vector3.Zero, Vector3.UnitZ, 2f);
        pending[0](new RespawnObject(new SceneObject("Bare")));
        // With no clip whose end could be noticed, Update must leave the prop active instead of
        // returning it to the pool.
        pool.Update();
        Assert.Single(pool.Active);
    }
}
