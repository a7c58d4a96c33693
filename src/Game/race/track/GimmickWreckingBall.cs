/*
 * Plays a swinging loop timed by the repeat period and pushes the local player horizontally away
 * from the ball when touched.
 */
using Engine;
using Game.Race.Actors;

namespace Game.Race.Track;

/// <summary>A wrecking ball swinging once per <see cref="repeatSec"/>; a touch pushes the local player away from the ball.</summary>
public sealed class GimmickWreckingBall : GimmickLoop
{
    public static readonly string ANI_NAME = "WreckingBall_Line_Loop";

    public Transform? ballCenter;
    public float repeatSec = 3f;

    protected override string LoopAnimation => ANI_NAME;

    public override void OnStart()
    {
        GimmickType = GIMMICK_TYPE.WreckingBall;
        base.OnStart();
        // The clip runs at speed 1 for a 3 s period, so 6 s gives 0.5.
        SetLoopSpeed(3f / repeatSec);
    }

    public override float NormalTimeAt(float runningTime) => runningTime % repeatSec / repeatSec;

    public override void Execute(ActorUser target)
    {
        if (!CheckTargetState(target) || !target.IsLocalSimulation || !target.IsMe) return;
        // The push is measured from the ball itself when its centre is set, otherwise from this
        // object's position.
        var from = ballCenter?.Position ?? Transform.Position;
        ApplyImpulse(target, Horizontal(target.Transform.Position - from), force, force);
    }

    public override void Disapply(ActorUser target) => target.ExitActionState(ActorUser.ActionState.GimmickTrigger);

    public override void CopyPropertiesTo(SceneObject other)
    {
        base.CopyPropertiesTo(other);
        // A target without this component receives only what the base copies.
        if (other.GetComponent<GimmickWreckingBall>() is not { } ball) return;
        ball.repeatSec = repeatSec;
        ball.force = force;
    }
}
