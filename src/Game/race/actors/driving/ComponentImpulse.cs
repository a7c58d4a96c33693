/*
 * Advances the move, spin and heading-hold effects in that order on each physics step, and empties
 * an effect's slot in the driving data once its Update returns true.
 */
namespace Game.Race.Actors;

/// <summary>Carries out the scripted pushes, spins and heading holds stored in the driving data.</summary>
public class ComponentImpulse : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() => FixedImpulseTransform();

    public void FixedImpulseTransform()
    {
        var vehicle = _vehicle;
        if (vehicle is null) return;
        var d = vehicle.Driving;
        if (d.MoveWithImpulse is MoveWithImpulse move && move.Update(vehicle)) d.MoveWithImpulse = null;
        if (d.RotateWithImpulse is RotateWithImpulse spin)
        {
            // Steering is zeroed while the spin goes on, but not on the step that ends it.
            if (spin.Update(vehicle)) d.RotateWithImpulse = null;
            else d.CurSteer = 0f;
        }

        if (d.RotateLockImpulse is RotateLockImpulse hold)
        {
            if (hold.Update(vehicle, vehicle.RigidBody.Velocity)) d.RotateLockImpulse = null;
            else d.CurSteer = 0f;
        }
    }
}
