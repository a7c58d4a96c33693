/*
 * Checks that two frequent racer events do their work without allocating once they have run
 * before. Each test takes a racer from RespawnTests.Started, triggers the event once outside the
 * measurement, and then passes a small action to SteadyState.AllocatedBytes, expecting zero. The
 * checks after the measurement rely on the state its last run left behind.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Rivals;

/// <summary>What a racer's everyday events cost once the race runs: a state notice, a hit that leaves HP, a push.</summary>
[Collection(EngineCollection.Name)]
public class RacerEventAllocationTests
{
    /// <summary>
    /// Has no behaviour; it only gives the observer a component to be registered and removed under.
    /// </summary>
    private sealed class Listener : Component
    {
    }

    [Fact]
    public void A_value_less_notice_reaches_observers_with_its_kind_and_racer_and_allocates_nothing_once_sent()
    {
        var (f, car) = RespawnTests.Started();
        using var owned = f;
        var listener = new SceneObject("listener").AddComponent<Listener>();
        // Room for 16 entries keeps the list from growing, so its own allocations cannot show up
        // in the measured window.
        var seen = new List<(VehicleEvent.eType Kind, ActorVehicle? Vehicle, int Values)>(16);
        VehicleNotify.AddObserver(listener, o =>
        {
            var n = (VehicleNotify)o!;
            // The values are copied out at once, because a notice that is not newly allocated for
            // each send may carry another event by the time the list is read.
            seen.Add((n.Event.Type, n.Vehicle, n.Event.ValueObject?.Count ?? 0));
        });
        VehicleNotify.SendNotify(VehicleEvent.eType.DRIFT_LOCK_ON, car);
        VehicleNotify.SendNotify(VehicleEvent.eType.DRIFT_LOCK_OFF, car);

        Assert.Equal([(VehicleEvent.eType.DRIFT_LOCK_ON, car, 0), (VehicleEvent.eType.DRIFT_LOCK_OFF, car, 0)], seen);
        Action window = () =>
        {
            // Clear keeps the capacity and leaves just the last run's three notices, which is why
            // the later check expects those three plus one.
            seen.Clear();
            VehicleNotify.SendNotify(VehicleEvent.eType.DRIFT_LOCK_ON, car);
            VehicleNotify.SendNotify(VehicleEvent.eType.DRIFT_LOCK_OFF, car);
            VehicleNotify.SendNotify(VehicleEvent.eType.ITEM_LOCK_ON, car);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));

        VehicleNotify.SendNotify(VehicleEvent.eType.ITEM_LOCK_OFF, null);
        Assert.Equal(
        [
            (VehicleEvent.eType.DRIFT_LOCK_ON, car, 0), (VehicleEvent.eType.DRIFT_LOCK_OFF, car, 0),
            (VehicleEvent.eType.ITEM_LOCK_ON, car, 0), (VehicleEvent.eType.ITEM_LOCK_OFF, null, 0),
        ], seen);
        VehicleNotify.RemoveObserver(listener);
    }

    [Fact]
    public void A_hit_that_leaves_hit_points_enters_the_damage_state_without_allocating_and_an_explosion_keeps_its_own_record()
    {
        var (f, car) = RespawnTests.Started();
        using var owned = f;
        int hp = car.Driving.CurHP;
        // The last argument is the HP left after the hit, not the amount taken away. This first
        // hit also warms up the path before it is measured.
        car.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Collision, Vector3.UnitX, hp - 1);

        Action window = () =>
        {
            car.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Collision, Vector3.UnitX, hp - 2);
            car.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Collision, Vector3.UnitX, hp - 3);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.Equal(hp - 3, car.Driving.CurHP);
        Assert.False(car.IsActionState(ActionState.Explosion));

        // Leaving 0 HP makes the car explode. The recorded damage is what was lost, from hp - 3
        // down to 0, hence hp - 3.
        car.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Item, -Vector3.UnitZ, 0);
        var explosion = (ExplosionState)car.GetActionState(ActionState.Explosion)!;
        var record = explosion.DamageInfo!;
        Assert.Equal((hp - 3, DamageType.Item, -Vector3.UnitZ), (record.Damage, record.DamageType, record.DamageDir));
        car.HPController.ApplyHeal(hp);
        // A later hit that leaves HP must neither replace the explosion's record nor write into
        // it, so both the reference and the values are compared.
        car.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Collision, Vector3.UnitX, hp - 1);
        Assert.Same(record, explosion.DamageInfo);
        Assert.Equal((hp - 3, DamageType.Item), (record.Damage, record.DamageType));
    }
}
