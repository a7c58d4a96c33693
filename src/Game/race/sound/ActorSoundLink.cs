/*
 * Reads the actor afresh on each access; the members guarded by EngineObject.Exists answer false,
 * null or 0 once it is gone, so EngineSoundController then sees a standing vehicle with the
 * throttle off.
 */
using Engine;
using Game.Race.Actors;
using Game.Race.Presentation;

namespace Game.Race.Sound;

/// <summary>A vehicle actor as the sound code reads it. Holds the actor; create one per bound vehicle.</summary>
public sealed class ActorSoundLink(ActorVehicle actor) : IEngineSoundActor
{
    public ActorVehicle Actor { get; } = actor ?? throw new ArgumentNullException(nameof(actor));

    public bool IsFocused => EngineObject.Exists(Actor) && Actor.IsFocused;

    /// <summary>
    /// Falls back to the actor's own transform when the container or its pivot is missing.
    /// </summary>
    public Transform? PivotTransform =>
        EngineObject.Exists(Actor) ? Actor.TransformContainer?.GetTransform(TransformContainer.PositionType.VEHICLE_PIVOT) ?? Actor.Transform : null;

    public Transform? Transform => EngineObject.Exists(Actor) ? Actor.Transform : null;

    public bool IsMe => EngineObject.Exists(Actor) && Actor.IsMe;

    public float SpeedKPH => EngineObject.Exists(Actor) ? Actor.Driving.CurSpeedKPH : 0f;

    public bool IsThrottleOn => EngineObject.Exists(Actor) && Actor.GetActorState(ActorState.THROTTLE_ON);

    /// <summary>
    /// Only an ActorUser can be inaudible, when neither in Invincibility nor visible;
    /// SetAudioVolume then holds its gears at 0.
    /// </summary>
    public bool IsAudible => Actor is not ActorUser user || user.IsActionState(ActorUser.ActionState.Invincibility) || user.IsVisibleVehicle;

    public string IdleSoundKey => Actor.VehicleTable?.ReadyEngineSound ?? string.Empty;
}
