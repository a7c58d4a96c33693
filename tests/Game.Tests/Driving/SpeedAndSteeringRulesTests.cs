using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Race.Actors;

namespace Game.Tests.Driving;

public class ThrottleRulesTests
{
    [Theory]
    // speed (m/s), limit (m/s), acceleration in, acceleration out
    [InlineData(54f, 60f, 2f, 1.41421f)] // ratio 0.9: cos(π/4)
    [InlineData(60f, 60f, 2f, 0f)]
    [InlineData(61f, 60f, 2f, -2f)]
    [InlineData(61f, 60f, -2f, -2f)]
    [InlineData(30f, 60f, 2f, 2f)]
    [InlineData(48f, 60f, 2f, 2f)] // exactly 0.8: no fade yet
    [InlineData(0f, 60f, 2f, 20f)] // launch from standstill
    [InlineData(0.5f, 60f, 2f, 20f)]
    [InlineData(0.6f, 60f, 2f, 2f)] // ratio 0.01: no launch
    [InlineData(0f, 60f, -2f, -2f)] // the launch multiplies only positive accelerations
    [InlineData(0f, 0f, 2f, 2f)] // a limit of 0 at a standstill: the share is no number, the acceleration stays
    [InlineData(1f, 0f, 2f, -2f)] // above a limit of 0
    [InlineData(5f, -3f, 2f, 2f)] // a negative share falls in no band
    public void Acceleration_fades_to_zero_at_the_limit_and_launches_from_standstill(float speed, float limit, float accel, float expected)
    {
        Assert.Equal(expected, ThrottleRules.Fade(accel, speed * 3.6f, limit * 3.6f), 1e-4f);
    }

    [Theory]
    // km/h, limit km/h, drifting, expected (first 5, second 3, drift -2, over-speed 6)
    [InlineData(50f, 100f, false, 5f)]
    [InlineData(70f, 100f, false, 3f)]
    [InlineData(61f, 100f, false, 3f)]
    [InlineData(50f, 100f, true, -2f)]
    [InlineData(101f, 100f, false, 6f)]
    [InlineData(101f, 100f, true, 6f)]
    public void The_base_acceleration_switches_phase_at_the_switch_ratio(float kph, float maxKph, bool drifting, float expected)
    {
        Assert.Equal(expected, ThrottleRules.BaseAccel(kph, maxKph, 0.6f, drifting, 5f, 3f, -2f, 6f));
        Assert.Equal(8f, ThrottleRules.BaseAccel(101f, 100f, 0.6f, false, 5f, 3f, -8f, 6f));
    }

    [Theory]
    // forward angle, km/h, torque stat, expected help (g = -9.81, no extra gravity, hill share 0.5)
    [InlineData(15f, 0f, 0f, 2.53901f)] // the torque stat has not phased in yet: the full slope term
    [InlineData(15f, 20f, 0f, 1.26951f)] // torque 0 from 20 km/h on: reduced by the hill share
    [InlineData(15f, 10f, 0f, 1.90426f)]
    [InlineData(15f, 40f, 1f, 2.53901f)]
    [InlineData(0f, 40f, 1f, 0f)]
    [InlineData(-10f, 40f, 1f, 0f)]
    public void Climbing_gets_the_slope_part_of_gravity_less_the_hill_share(float angle, float kph, float torqueStat, float expected)
    {
        float torque = ThrottleRules.Torque(torqueStat, kph);
        Assert.Equal(expected, ThrottleRules.HillTerm(angle, -9.81f, 0f, 0.5f, torque), 1e-4f);
    }

    [Fact]
    public void Extra_gravity_adds_to_the_hill_term()
    {
        Assert.Equal(MathF.Sin(MathF.PI / 6f) * 24.81f, ThrottleRules.HillTerm(30f, -9.81f, -15f, 0f, 1f), 1e-4f);
    }

    [Theory]
    [InlineData(false, 0.02f, 0.98f)]
    [InlineData(true, 0.02f, 0.99f)]
    [InlineData(false, 2f, 0f)]
    public void Coasting_slows_the_horizontal_velocity_and_keeps_the_vertical(bool freezing, float dt, float share)
    {
        var v = ThrottleRules.CoastDown(new Vector3(10, -3, 20), dt, freezing);
        Assert.Equal(new Vector3(10 * share, -3, 20 * share), v, new VectorComparer(1e-5f));
    }

    [Fact]
    public void The_side_road_loss_builds_up_over_half_a_second_and_drops_at_once()
    {
        float target = 0.3f * (1f - 0.5f); // outside deceleration 0.3, torque 0.5
        float loss = 0f;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            loss = ThrottleRules.RoadLoss(loss, target, 0.05f);
            seen.Add(loss);
        }

        Assert.Equal(0.015f, seen[0], 1e-6f);
        Assert.Equal(0.075f, seen[4], 1e-6f);
        Assert.Equal(0.15f, seen[9], 1e-6f);
        Assert.Equal(0.15f, ThrottleRules.RoadLoss(loss, target, 0.05f), 1e-6f);
        Assert.Equal(0f, ThrottleRules.RoadLoss(loss, 0f, 0.05f)); // nitro on the side road: no loss at once
    }

    [Theory]
    // steering, previous loss, step, expected loss (ratio 0.1)
    [InlineData(0.1f, 0.03f, 0.02f, 0f)]
    [InlineData(-0.05f, 0.03f, 0.02f, 0f)]
    [InlineData(0.5f, 0f, 0.1f, 0.005f)]
    [InlineData(-0.5f, 0.045f, 0.2f, 0.05f)]
    [InlineData(1f, 0.2f, 0.02f, 0.1f)] // a smaller target clamps the carried loss
    public void Steering_costs_speed_beyond_a_dead_zone(float steer, float previous, float dt, float expected)
    {
        Assert.Equal(expected, ThrottleRules.SteerLoss(previous, steer, 0.1f, dt), 1e-6f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.8f)]
    [InlineData(1f, 0.6f)]
    [InlineData(3f, 0.6f)]
    public void Holding_the_brake_brings_the_limit_to_its_share_over_the_brake_time(float held, float factor)
    {
        Assert.Equal(factor, ThrottleRules.BrakeFactor(held, 0.6f, 1f), 1e-6f);
    }

    [Theory]
    [InlineData(70f, 0f, 0f, 70f)]
    [InlineData(70f, 20f, 0f, 20f)]
    [InlineData(70f, 20f, 30f, 20f)]
    [InlineData(70f, 20f, 10f, 10f)]
    [InlineData(70f, 0f, 30f, 30f)]
    [InlineData(20f, 0f, 30f, 20f)]
    [InlineData(20f, 90f, 0f, 90f)]
    public void An_item_lock_sets_the_limit_and_a_gimmick_lock_only_lowers_it(float speed, float item, float gimmick, float expected)
    {
        Assert.Equal(expected, ThrottleRules.ProcessFix(speed, item, gimmick));
    }

    [Fact]
    public void A_tutorial_rival_runs_at_its_cap_for_its_share_of_the_race()
    {
        var caps = new List<EnemyMaxSpeedLimit> { new(0f, 90f), new(50f, 80f) };
        Assert.Equal(36f, ThrottleRules.TutorialTopSpeed(caps, 40f, 30f), 1e-4f);
        Assert.Equal(36f, ThrottleRules.TutorialTopSpeed(caps, 40f, 50f), 1e-4f); // not yet past the second start
        Assert.Equal(32f, ThrottleRules.TutorialTopSpeed(caps, 40f, 50.5f), 1e-4f);
        Assert.Single(caps);
        Assert.Equal(32f, ThrottleRules.TutorialTopSpeed(caps, 40f, 99f), 1e-4f);

        var late = new List<EnemyMaxSpeedLimit> { new(20f, 50f) };
        Assert.Equal(40f, ThrottleRules.TutorialTopSpeed(late, 40f, 10f));
        Assert.Equal(40f, ThrottleRules.TutorialTopSpeed([], 40f, 10f));
    }

    [Theory]
    // distance from the leader, bonus length, expected speed bonus (velocity 2 per length, cap 5)
    [InlineData(100f, 100f, 2f)]
    [InlineData(1000f, 100f, 5f)]
    [InlineData(0f, 0f, 0f)] // the leader with no bonus length: 0 ÷ 0 counts as no bonus
    [InlineData(10f, 0f, 5f)] // behind with no bonus length: capped
    public void The_catch_up_bonus_grows_with_the_gap_and_is_capped(float gap, float length, float expected)
    {
        static RaceTrackDataTable Row(float length) =>
            new() { BonusLength = (ushort)length, BonusVelocity = 2, BonusAcceleration = 2, MaxBonusVelocity = 5, MaxBonusAcceleration = 5 };
        Assert.Equal((expected, expected), TableRules.CatchUpBonus(Row(length), gap, 1));
        Assert.Equal(0f, TableRules.CatchUpBonus(Row(100f), -50f, 1).Acceleration);
        Assert.Equal(-1f, TableRules.CatchUpBonus(Row(100f), -50f, 1).MaxSpeed);
    }
}

public class SteeringRulesTests
{
    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(-0.25f, -0.5f)]
    [InlineData(0f, 0f)]
    public void Steering_is_shaped_by_its_square_root(float steer, float s) => Assert.Equal(s, SteeringRules.Shape(steer), 1e-6f);

    [Theory]
    // speed share of top speed (top 50 m/s), steering shape, handling, boost×item handling, expected degrees per second
    [InlineData(0.5f, 1f, 1f, 1f, 65f)]
    [InlineData(0f, 1f, 1f, 1f, 0f)] // standstill: faded out
    [InlineData(1.5f, 1f, 1f, 1f, 30f)] // the lerp gives 15: the floor of 30 per unit of handling applies
    [InlineData(1.5f, 1f, 2f, 2f, 60f)]
    [InlineData(0.5f, -1f, 1f, 1f, -65f)]
    [InlineData(-0.5f, 1f, 1f, 1f, -65f)] // reversing turns the other way
    [InlineData(0.5f, 0.5f, 1f, 1.5f, 48.75f)]
    public void The_yaw_rate_falls_with_speed_between_two_angles(float share, float s, float handling, float percent, float degrees)
    {
        float rate = SteeringRules.YawRate(s, share * 50f, 50f, 90f, 40f, 30f, handling, handling * percent / handling);
        Assert.Equal(degrees, rate * 180f / MathF.PI, 1e-3f);
    }

    [Fact]
    public void The_yaw_rate_fades_in_over_the_first_20_kmh()
    {
        float at10 = SteeringRules.YawRate(1f, 10f / 3.6f, 50f, 90f, 90f, 0f, 1f, 1f);
        float at20 = SteeringRules.YawRate(1f, 20f / 3.6f, 50f, 90f, 90f, 0f, 1f, 1f);
        float at40 = SteeringRules.YawRate(1f, 40f / 3.6f, 50f, 90f, 90f, 0f, 1f, 1f);
        Assert.Equal(at20 / 2f, at10, 1e-5f);
        Assert.Equal(at20, at40, 1e-5f);
    }

    [Theory]
    [InlineData(1f, 3.4641f)]
    [InlineData(-0.5f, -1.5529f)]
    [InlineData(0f, 0f)]
    public void The_pivot_lies_beside_the_rear_axle_and_widens_with_the_steering(float s, float radius)
    {
        Assert.Equal(radius, SteeringRules.PivotRadius(s), 1e-4f);
    }

    [Fact]
    public void The_pivot_takes_its_height_from_the_actor_not_the_axle()
    {
        var p = SteeringRules.PivotPosition(new Vector3(1, 5, -1.3f), new Vector3(1, 2, 0), Vector3.UnitX, 3.4641f);
        Assert.Equal(new Vector3(4.4641f, 2, -1.3f), p, new VectorComparer(1e-5f));
    }
}

internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}
