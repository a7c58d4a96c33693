/*
 * Runs a ready, push and restore cycle in which a trigger hands over to a solid collider partway
 * through the push. Entering the action state arms the trigger, and the cut swaps it for the solid
 * side. Both touch handlers drive the racer away from the gimmick, the second with its own force
 * and reaction animations.
 */
using Engine;
using Game.Race.Actors;

namespace Game.Race.Track;

/// <summary>
/// A pusher that strikes sideways on the race clock: its trigger is on from the start of the push to 40 % of it,
/// then its solid side until the next ready, push or finish-wait. Pushes only the local player.
/// </summary>
public sealed class GimmickSidePush : GimmickCycle
{
    public static readonly string ANI_NAME_READY = "ready_loop";
    public static readonly string[] ANI_NAME_PUSH = ["start", "start03"];
    public static readonly string[] ANI_NAME_RESTORE = ["restoration", "restoration03"];

    public SceneObject? objTrigger;
    public CapsuleCollider? sideCollider;
    public int pushLength = 1;
    public float secondForce = 7f;
    public string? secondDriverAni;
    public string? secondVehicleAni;

    protected override string? ReadyAnimation => ANI_NAME_READY;
    /// <summary>
    /// The length is held to 1 or 2 before it becomes an index, so 0 picks "start" and 5 picks
    /// "start03".
    /// </summary>
    protected override string? ActionAnimation => ANI_NAME_PUSH[Math.Clamp(pushLength, 1, 2) - 1];
    protected override string? RestoreAnimation => ANI_NAME_RESTORE[Math.Clamp(pushLength, 1, 2) - 1];
    protected override float TriggerCut => 0.4f;

    public override void OnStart()
    {
        GimmickType = GIMMICK_TYPE.SidePush;
        base.OnStart();
        ChangeState(CycleState.Ready);
    }

    protected override void OnTriggerCut()
    {
        // An inactive trigger means the swap is already done, so a repeated call changes nothing.
        // Without a trigger object the side is not made solid here.
        if (objTrigger is null || !objTrigger.ActiveSelf) return;
        objTrigger.SetActive(false);
        if (sideCollider is not null) sideCollider.Enabled = true;
    }

    protected override void OnStateEntered(CycleState state)
    {
        if (state == CycleState.Action) objTrigger?.SetActive(true);
        // Restore is left out so that a side made solid at the cut stays solid while the pusher
        // draws back.
        if (state != CycleState.Restore && sideCollider is not null) sideCollider.Enabled = false;
    }

    public override void Execute(ActorUser target)
    {
        if (CheckTargetState(target) && target.IsLocalSimulation && target.IsMe) ApplyImpulse(target, AwayFromGimmick(target), force, force);
    }

    public override void ExecuteSe(ActorUser target)
    {
        if (!CheckTargetState(target) || !target.IsLocalSimulation || !target.IsMe) return;
        target.Driving.StartMoveWithImpulse(AwayFromGimmick(target), secondForce, secondForce);
        React(target, secondDriverAni, secondVehicleAni);
    }
}
