/*
 * Checks the collision components by calling their calculations and handlers directly with made-up
 * contacts, so no physics step has to produce a hit. The static helpers for weight, exchange and
 * bounce are tested with plain numbers. The pair and fence tests build real racers and read HP,
 * position and the pending impulse from Driving. An impulse stays on Driving until it is cleared,
 * so tests that reuse a car set it to null between hits.
 */
using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class CollisionTests
{
    /// <summary>
    /// The mass is 100 throughout. A lead of 50 gives a factor of 1.25, a lead of 140 reaches the
    /// ceiling of 1.5, and an equal or slower vehicle keeps its plain mass of 1.
    /// </summary>
    [Theory]
    [InlineData(60f, 10f, 1.25f)]
    [InlineData(150f, 10f, 1.5f)]
    [InlineData(10f, 60f, 1f)]
    [InlineData(10f, 10f, 1f)]
    public void The_faster_vehicle_weighs_up_to_one_and_a_half_times_its_mass(float own, float other, float factor) =>
        Assert.Equal(100f * factor, ComponentCollisionPlayerToPlayer.Weight(100f, own, other), 1e-4f);

    [Fact]
    public void Equal_weights_exchange_their_velocities()
    {
        // With no relative velocity there is nothing to exchange, so the velocity stays and the
        // impulse is zero.
        ComponentCollisionPlayerToPlayer.Exchange(new Vector3(0, 0, 10), 100f, new Vector3(0, 0, 10), 100f, 0.002f, out var after, out var impulse);
        Assert.Equal(new Vector3(0, 0, 10), after);
        Assert.Equal(Vector3.Zero, impulse);
        // Head-on at 5 against -5 with equal weights swaps the velocities. The impulse is weight
        // times velocity change: 100 × (-5 - 5) = -1000.
        ComponentCollisionPlayerToPlayer.Exchange(new Vector3(5, 0, 0), 100f, new Vector3(-5, 0, 0), 100f, 1f, out after, out impulse);
        Assert.Equal(new Vector3(-5, 0, 0), after);
        Assert.Equal(new Vector3(-1000, 0, 0), impulse);
    }

    /// <summary>
    /// The power of 3 is the upper bound: 0.5 is raised to 2, 2.5 passes unchanged and 10 is cut to
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(10f, 3f)]
    public void The_bounce_is_at_least_2_m_and_at_most_the_power(float impulse, float distance) =>
        Assert.Equal(distance, ComponentCollisionPlayerToPlayer.BounceDistance(impulse, 3f));

    /// <summary>
    /// Builds the player at index 0 and a rival at index 1 in a running race. With team set, the
    /// room's match type is switched before the build and both racers are Red. The caller disposes
    /// the fixture.
    /// </summary>
    private static (ActorFixture f, ActorUser player, ActorUser rival) Pair(bool team = false)
    {
        var f = new ActorFixture();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        if (team) RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        var all = f.BuildAll([
            ActorFixture.Participant(ActorFixture.PlayerNo, 0, team: team ? TeamType.Red : TeamType.None),
            ActorFixture.Participant(-1, 1, team: team ? TeamType.Red : TeamType.None)]);
        return (f, all[0], all[1]);
    }

    /// <summary>
    /// A fresh contact on each access. The normal and distance ask for a 1 m push along +X, and the
    /// impulse of 1 lies below the 2 m bounce minimum, so the minimum decides the bounce.
    /// </summary>
    private static ComponentCollisionPlayerToPlayer.CollisionInfo Hit => new()
    {
        Normal = Vector3.UnitX, Distance = 1f, Impulse = new Vector3(1f, 0f, 0f), AfterVelocity = new Vector3(0f, 0f, 5f),
        Point = new Vector3(-1f, 0f, 0f),
    };

    [Fact]
    public void A_pair_takes_damage_at_most_once_a_second_but_is_pushed_apart_every_step_and_bounces_at_least_2_m()
    {
        var (f, player, rival) = Pair();
        using var _ = f;
        var c = rival.FindComponent<ComponentCollisionPlayerToPlayer>()!;
        float x0 = rival.Transform.Position.X;
        c.ProcessCollision(player, Hit, false);
        int hp = rival.Driving.CurHP;
        Assert.True(hp < 100);
        var move = Assert.IsType<MoveWithImpulse>(rival.Driving.MoveWithImpulse);
        Assert.Equal((2f, 6f), (move.Distance, move.Velocity));
        // No time passes between the two calls, so the second falls within the same second and
        // must leave the HP alone.
        c.ProcessCollision(player, Hit, false);
        Assert.Equal(hp, rival.Driving.CurHP);
        // Over both calls the rival has moved by one contact distance, 1 m, not two.
        Assert.Equal(x0 + 1f, rival.Transform.Position.X, 1e-4f);

        // a collider that must not be pushed out damages at once and never pushes
        Assert.True(c.ProcessDamageOnly(player, Hit, true));
        Assert.True(rival.Driving.CurHP < hp);
        Assert.Equal(x0 + 1f, rival.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void Teammates_report_nothing()
    {
        var (f, player, rival) = Pair(team: true);
        using var _ = f;
        var c = rival.FindComponent<ComponentCollisionPlayerToPlayer>()!;
        // False means no damage was reported, although the same contact hurts a rival who is not a
        // teammate.
        Assert.False(c.CalculationDamage(player, Hit, DamageType.Collision));
        Assert.Equal(100, rival.Driving.CurHP);
    }

    [Fact]
    public void A_hard_backward_fence_hit_moves_2_5_m_at_half_the_speed_and_a_glancing_one_only_turns()
    {
        using var f = new ActorFixture();
        var car = f.BuildPlayer();
        var fence = car.FindComponent<ComponentCollisionFence>()!;
        // Fixes the road direction to +Z, so the angles below are measured against a known axis
        // without a track.
        fence.RoadDirectionOverride = Vector3.UnitZ;
        var d = car.Driving;
        float s = 60f / 3.6f;
        // The normal points straight against the travel direction. At 60 km/h, 16.67 m/s, the car
        // is thrown back 2.5 m at 8.33 m/s.
        fence.ImplCollisionImpuse(new ComponentCollisionFenceBase.CollisionInfo { Normal = -Vector3.UnitZ, RelativeVelocity = new Vector3(0, 0, s) });
        var move = Assert.IsType<MoveWithImpulse>(d.MoveWithImpulse);
        Assert.Equal(2.5f, move.Distance, 1e-4f);
        Assert.Equal(s / 2f, move.Velocity, 1e-4f);

        // Cleared so that the glancing hit can be shown to set no move of its own.
        d.MoveWithImpulse = null;
        // A normal 105° from the travel direction is 15° past perpendicular, and those 15° are the
        // base of the expected turn angle.
        float a = 105f * MathF.PI / 180f;
        var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        fence.ImplCollisionImpuse(new ComponentCollisionFenceBase.CollisionInfo { Normal = n, RelativeVelocity = new Vector3(0, 0, s) });
        var turn = Assert.IsType<RotateWithImpulse>(d.RotateWithImpulse);
        Assert.Equal(0.65f * fence.ForwardRotationSpeed, turn.Velocity, 1e-3f);
        Assert.Equal(15f + fence.ForwardAddAngle, turn.Angle, 1e-3f);
        Assert.Null(d.MoveWithImpulse);

        d.RotateWithImpulse = null;
        // With the bottom-hit flag set, the same head-on contact that moved the car above sets
        // neither a move nor a turn.
        d.IsVehicleBottomHit = true;
        fence.ImplCollisionImpuse(new ComponentCollisionFenceBase.CollisionInfo { Normal = -Vector3.UnitZ, RelativeVelocity = new Vector3(0, 0, s) });
        Assert.Null(d.RotateWithImpulse);
        Assert.Null(d.MoveWithImpulse);
    }
}
