using Engine;
using Game.Race.Actors;

namespace Game.Race.Track;

/// <summary>
/// A spring that opens on the race clock: its first trigger is on from the start of the opening to 70 % of it, the
/// second from there to the end of the restore. Its launch comes from the gimmick effect on the same object; touching
/// the spring itself does nothing.
/// </summary>
public sealed class GimmickSpring : GimmickCycle
{
    public const string SECOND_TRIGGER_NAME = "collider_Dummy004";
    public static readonly string ANI_NAME_READY = "ready_loop";
    public static readonly string ANI_NAME_OPEN = "start";
    public static readonly string ANI_NAME_RESTORE = "restoration";

    public SceneObject? objTrigger;
    public SceneObject? objTrigger2;

    public GimmickSpring()
    {
        restoreSec = 3f;
        force = 20f;
    }

    protected override string? ReadyAnimation => ANI_NAME_READY;
    protected override string? ActionAnimation => ANI_NAME_OPEN;
    protected override string? RestoreAnimation => ANI_NAME_RESTORE;
    protected override float TriggerCut => 0.7f;

    public override void OnStart()
    {
        GimmickType = GIMMICK_TYPE.Spring;
        base.OnStart();
        if (objTrigger2 is null)
        {
            objTrigger2 = TrackManager.FindDescendant(SceneObject, SECOND_TRIGGER_NAME);
            var box = objTrigger2?.GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = true;
        }

        ChangeState(CycleState.Ready);
    }

    protected override void OnTriggerCut()
    {
        if (objTrigger is null || !objTrigger.ActiveSelf) return;
        objTrigger.SetActive(false);
        objTrigger2?.SetActive(true);
    }

    protected override void OnRestored() => objTrigger2?.SetActive(false);

    protected override void OnStateEntered(CycleState state)
    {
        if (state != CycleState.Action) return;
        objTrigger?.SetActive(true);
        objTrigger2?.SetActive(false);
    }

    public override void Execute(ActorUser target)
    {
        // The launch is the gimmick effect's; the spring's own touch does nothing.
    }

    public override void ApplyImpulse(ActorUser target, System.Numerics.Vector3 direction, float force, float distance)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        target.Driving.StartMoveWithImpulse(direction, force, distance);
        React(target, driverAnimation, vehicleAnimation);
    }

    public override void ExecuteSe(ActorUser target)
    {
        if (!CheckTargetState(target) || target.IsActionState(ActorUser.ActionState.Invincibility)) return;
        if (!target.IsLocalSimulation || !target.IsMe) return;
        target.Driving.StartMoveWithImpulse(AwayFromGimmick(target), force, force);
        React(target, driverAnimation, vehicleAnimation);
    }
}
