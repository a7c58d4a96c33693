/*
 * Polls the arrow keys and left shift each frame and writes their held state to the assigned car,
 * so a released arrow clears its own input without key-up handling.
 */
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Desktop;

/// <summary>The keyboard twin of the race controls for one car.</summary>
public sealed class KeyboardDriving : Component
{
    /// <summary>Channel on which the throttle key holds the throttle.</summary>
    public const byte THROTTLE_CHANNEL = 1;

    public ActorUser? Car { get; set; }

    public override void OnFrame()
    {
        var car = Car;
        // Without a live car the frame is skipped, so Car may be assigned late or outlive its
        // object.
        if (car is null || !EngineObject.Exists(car)) return;
        bool left = Input.GetKey(Key.Left), right = Input.GetKey(Key.Right);
        car.SetActorState(ActorState.THROTTLE_ON, Input.GetKey(Key.Up), THROTTLE_CHANNEL);
        car.SetInputState(InputType.Down, Input.GetKey(Key.Down));
        car.SetInputState(InputType.Left, left);
        car.SetInputState(InputType.Right, right);
        // With shift held and both or neither arrow down, no branch runs and the last drift state
        // stays: shift+left, then left released, remains DRIFT_LEFT until shift is released.
        if (Input.GetKey(Key.LeftShift) && left != right) car.SetDriftAction(left ? DriftKeyState.DRIFT_LEFT : DriftKeyState.DRIFT_RIGHT);
        else if (!Input.GetKey(Key.LeftShift)) car.SetDriftAction(DriftKeyState.NONE);
    }
}
