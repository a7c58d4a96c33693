/*
 * Feeds hand-built server packets straight into CollisionResponseHandlers and reads the outcome
 * off one started car, with no network in between. Handlers find their racer by UserIndex, and the
 * car under test answers to 1. HP, position and action states are checked right after the call, so
 * an answer has to take effect synchronously. Tests share the engine's static state through the
 * collection.
 */
using System.Numerics;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Rivals;

/// <summary>The race's handling of the battle server's hit and respawn answers.</summary>
[Collection(EngineCollection.Name)]
public class CollisionResponseTests
{
    /// <summary>
    /// Borrows the race setup of RespawnTests. The caller owns the returned fixture and must
    /// dispose it, hence the "using var owned = f" in the tests.
    /// </summary>
    private static (ActorFixture f, ActorUser car) Started() => RespawnTests.Started();

    [Theory]
    [InlineData(ResponseCode.Success, 60, 60)]
    [InlineData(ResponseCode.Error, 60, 100)] // an error answer applies nothing
    [InlineData(ResponseCode.Success, -5, 100)] // below 0 is taken as 0: the explosion (the HP comes back with the respawn)
    public void The_requesters_answer_sets_the_HP_it_names(ResponseCode code, int remaining, int expected)
    {
        var (f, car) = Started();
        using var owned = f;
        CollisionResponseHandlers.OnResponseCollision(new ResponseCollision
        {
            ResponseCode = code, RemainingHP = remaining, TargetUserIndex = 1, AttackerUserIndex = VehicleHPController.NoAttacker,
        });
        if (remaining < 0) Assert.True(car.IsActionState(ActionState.Explosion));
        else Assert.Equal(expected, car.Driving.CurHP);
    }

    [Fact]
    public void Notices_for_unknown_racers_or_non_finite_positions_are_dropped_and_the_others_apply()
    {
        var (f, car) = Started();
        using var owned = f;
        // No racer has index 9, so the handler has to return without throwing.
        CollisionResponseHandlers.OnNotifyCollision(new NotifyCollision { RemainingHP = 10, TargetUserIndex = 9 });
        // Only the target must be known: attacker 9 does not exist either, yet the HP still
        // becomes 70.
        CollisionResponseHandlers.OnNotifyCollision(new NotifyCollision { RemainingHP = 70, TargetUserIndex = 1, AttackerUserIndex = 9 });
        Assert.Equal(70, car.Driving.CurHP);

        var before = car.Transform.Position;
        // A single NaN component is enough to refuse the whole reset, and the car stays where it
        // was.
        CollisionResponseHandlers.OnWayPointReset(new NotifyWayPointReset { Position = new Vector3(float.NaN, 0, 0), HP = 100, UserIndex = 1 });
        Assert.Equal(before, car.Transform.Position);
        // The finite reset moves the car, refills the HP from 70 to 100 and starts the
        // invincibility that the immune-end notice below needs.
        CollisionResponseHandlers.OnWayPointReset(new NotifyWayPointReset { Position = new Vector3(3, 0, 40), HP = 100, UserIndex = 1 });
        Assert.Equal(new Vector3(3, 0, 40), car.Transform.Position);
        Assert.Equal(100, car.Driving.CurHP);
        Assert.True(car.GetActorState(ActorState.INVINCIBILITY));
        CollisionResponseHandlers.OnImmuneEnd(new NotifyImmuneEnd { UserIndex = 1 });
        Assert.False(car.IsActionState(ActionState.Invincibility));
    }

    [Fact]
    public void The_explosion_ends_on_the_servers_notice()
    {
        var (f, car) = Started();
        using var owned = f;
        // Damage with an HP argument of 0 starts the explosion locally, giving the notice
        // something to end.
        car.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Item, 0, AttackResultType.Success);
        Assert.True(car.IsActionState(ActionState.Explosion));
        CollisionResponseHandlers.OnExplosionEnd(new NotifyExplosionEnd { UserIndex = 1 });
        Assert.False(car.IsActionState(ActionState.Explosion));
    }
}
