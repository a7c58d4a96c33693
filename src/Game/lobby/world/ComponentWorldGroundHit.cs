using Game.Race.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Lobby.World;

/// <summary>
/// The lobby car's ground contact: the race's grounded-wheel count, side friction, air timer and extra gravity, with
/// the jump entered and left on the lobby car and no nitro charge for air time.
/// </summary>
public sealed class ComponentWorldGroundHit : ComponentGroundHit
{
    private ActorWorld? _actorWorld;

    public override void Init()
    {
        base.Init();
        _actorWorld = _owner as ActorWorld;
    }

    public override void OnFixedUpdate()
    {
        if (_actorWorld is { } a && a.GetActorState(ActorState.GROUND_HIT_ON)) FixedUpdateGroundHit();
    }

    public override void CheckFlying()
    {
        var a = _actorWorld;
        if (a is null) return;
        bool airborne = _accFromNonGroundedTime > ConstConsiderFlyStateTime;
        if (a.GetActorState(ActorState.FLY_ON) == airborne) return;
        if (airborne)
        {
            a.EnterActionState(ActionState.Jump, (int)JumpTypeOf(a.Driving));
            return;
        }

        a.Driving.TriggerObject = null;
        a.ExitActionState(ActionState.Jump);
    }
}
