using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Tests.Actors;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class AssistantTests
{
    private static Vector3 Heading(float deg) => new(MathF.Sin(deg * MathF.PI / 180f), 0f, MathF.Cos(deg * MathF.PI / 180f));

    [Theory]
    [InlineData(0f, 0.75f)]    // from below: climbs to the target, then takes the limit at once
    [InlineData(1f, 0.75f)]    // from above: steps down to the limit
    public void Half_the_clamp_angle_on_the_centre_settles_at_one_and_a_half_times_the_target(float start, float settled)
    {
        var a = new ComponentAssistant.AutoState(new ComponentAssistant());
        a.Configure(30f, 0.6f, 1.2f, 0.15f, start);
        float steer = start;
        for (int i = 0; i < 120; i++) a.Steer(Vector3.UnitZ, Heading(15f), 0f, 1f, 1f / 60f, ref steer);
        Assert.Equal(settled, a.CachedSteer, 1e-4f);
        Assert.InRange(MathF.Abs(steer - settled), 0f, ComponentAssistant.SteerOverrideMargin); // small differences stay
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void Beyond_the_max_distance_it_steers_away_from_the_edge_whatever_the_heading(float sign, float steerSign)
    {
        var a = new ComponentAssistant.AutoState(new ComponentAssistant());
        a.Configure(30f, 0.6f, 1.2f, 0.15f, 0f);
        float steer = 0f;
        for (int i = 0; i < 120; i++) a.Steer(Vector3.UnitZ, Heading(-20f), 1.5f, sign, 1f / 60f, ref steer);
        Assert.Equal(steerSign, a.CachedSteer, 1e-4f);
    }

    [Fact]
    public void A_steering_value_within_0_15_of_the_assistants_is_left_alone()
    {
        var a = new ComponentAssistant.AutoState(new ComponentAssistant());
        a.Configure(30f, 0.6f, 1.2f, 0.15f, 0.1f);
        float steer = 0.2f;
        a.Steer(Vector3.UnitZ, Vector3.UnitZ, 0f, 1f, 0f, ref steer);
        Assert.Equal(0.2f, steer);
    }

    /// <summary>The player's car with both front wheels down on a known road width, and its assistant.</summary>
    private static (ActorUser car, ComponentAssistant assistant) Grounded(ActorFixture f)
    {
        var car = f.BuildPlayer();
        car.Driving.NumOfGroundedFront = 2;
        car.TrackData.RoadWidth = new Game.Race.Track.TrackManager.WaypointWidthData(5f, 5f, 2f, 2f);
        return (car, car.FindComponent<ComponentAssistant>()!);
    }

    [Fact]
    public void Nothing_runs_without_the_assistant_state_and_the_switching_step_does_not_steer()
    {
        using var f = new ActorFixture();
        var (car, c) = Grounded(f);
        c.OnFixedUpdate();
        Assert.Equal(ComponentAssistant.eUpdateType.None, c.CurrentType);
        car.SetActorState(ActorState.ASSISTANT_ON, true, 0);
        car.Driving.CurSteer = 0.5f;
        c.OnFixedUpdate();
        Assert.Equal(ComponentAssistant.eUpdateType.Auto, c.CurrentType);
        Assert.Equal(0.5f, car.Driving.CurSteer);
        Assert.Equal(0.5f, c.Auto.CachedSteer);
    }

    // The assistant answers only to ASSISTANT_ON: with the auto handling on as well it still eases the car while
    // neither the driver nor the auto handling holds a steering key, and stands by while a key is held.
    [Fact]
    public void The_assistant_runs_beside_the_auto_handling_while_no_steering_key_is_held()
    {
        using var f = new ActorFixture();
        var (car, c) = Grounded(f);
        car.SetActorState(ActorState.ASSISTANT_ON, true, 0);
        car.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        c.OnFixedUpdate();
        Assert.Equal(ComponentAssistant.eUpdateType.Auto, c.CurrentType);
        car.SetInputState(InputType.Left, true); // the auto handling's key
        c.OnFixedUpdate();
        Assert.Equal(ComponentAssistant.eUpdateType.None, c.CurrentType);
    }
}
