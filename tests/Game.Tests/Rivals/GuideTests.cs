/*
 * Attaches ComponentGuide to a car by hand, since the factory gives it to no racer, and inspects
 * the mesh and renderer it produces. The first two tests call the late update or the mesh rebuild
 * directly; the last lets the runtime run frames. The ribbon's shape comes from the vehicle's
 * velocity and its visibility from the race state and the finish flag.
 */
using System.Numerics;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class GuideTests
{
    [Fact]
    public void A_standing_vehicle_collapses_the_ribbon_and_it_shows_only_in_game_before_the_finish()
    {
        using var f = new ActorFixture();
        var car = f.BuildPlayer();
        var g = new ComponentGuide();
        g.SetOwner(car, -1, -1);
        g.OnLateUpdate();
        Assert.Equal(6 * 9, g.GuideMesh.Triangles.Length); // ten points, two triangles between each pair
        Assert.False(g.Renderer!.Enabled);
        var v = g.GuideMesh.Vertices;
        Assert.Equal(20, v.Length);
        Assert.All(v, p => Assert.Equal(v[0].Y, p.Y, 1e-5f));
        // Without speed the points have nowhere to spread, so the vertices share x = 0, z = 0 and
        // one height.
        Assert.All(v, p => Assert.Equal(Vector3.Zero with { Y = v[0].Y }, p));
        RaceManager.ChangeState(RaceManager.RaceState.START);
        g.OnLateUpdate();
        Assert.True(g.Renderer.Enabled);
        car.SetActorState(ActorState.FINISH, true, 0);
        g.OnLateUpdate();
        Assert.False(g.Renderer.Enabled);
    }

    [Fact]
    public void A_moving_vehicle_over_nothing_drops_the_points_along_a_parabola()
    {
        using var f = new ActorFixture();
        var car = f.BuildPlayer();
        var g = new ComponentGuide();
        g.SetOwner(car, -1, -1);
        // Lifted first so that the body is free to carry the velocity set next.
        car.SetActorStateOff(ActorState.KINEMATIC_ON);
        car.RigidBody.Velocity = new Vector3(0f, 0f, 30f);
        g.LateUpdateMesh();
        var v = g.GuideMesh.Vertices;
        // Vertices come in pairs, so 2 * i is the first vertex of point i. The check starts with
        // the drop from point 1 to point 2.
        for (int i = 2; i < 10; i++) Assert.True(v[2 * i].Y < v[2 * (i - 1)].Y, $"point {i} should fall");
        Assert.True(v[18].Z > v[0].Z);
    }

    [Fact]
    public void No_racer_is_given_the_ribbon_and_a_ribbon_given_to_a_car_is_drawn_with_the_road_guide_material()
    {
        Sample.GuideRibbonLook.Register();
        using var f = new ActorFixture();
        // Both participants are registered up front because the two racers are then built one at a
        // time.
        RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1)]);
        var car = f.BuildPlayer();
        var rival = f.Build(ActorFixture.Participant(-1, 1));
        Assert.Null(rival.FindComponent<ComponentGuide>());
        Assert.Null(car.FindComponent<ComponentGuide>());
        var guide = new ComponentGuide();
        guide.SetOwner(car, -1, -1);
        f.Runtime.RunFrames(2, 1f / 60f);
        var r = guide.Renderer!;
        Assert.Equal(ComponentGuide.GuideMeshMatName, r.SharedMaterial?.Name);
        Assert.Same(car.Transform, r.Transform.Parent);
        Assert.False(r.CastShadows || r.ReceiveShadows);
        Assert.False(r.Enabled); // not before the start
    }
}
