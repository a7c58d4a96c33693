/*
 * Models the racers this client does not drive, with one class serving both remote players and
 * computer rivals. SetActorType picks the role, and the start, goal and ending states installed by
 * InitializeActionState read that role each time they are entered. Each runs the shared state's
 * entry first and then adjusts auto driving for a computer rival only.
 */
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>Every other racer: a remote player or a computer rival.</summary>
public class ActorOther : ActorUser
{
    private ActorType _actorType = ActorType.OTHER;

    public override ActorType Type => _actorType;

    public override void Initialize(BattleVehicleInfo objectInfo, BattleUserInfo info) => base.Initialize(objectInfo, info);

    /// <summary>Sets who drives the racer; the participant record follows (AI or player).</summary>
    public void SetActorType(ActorType type)
    {
        // The record follows only for AI and OTHER; passing NONE or ME changes Type alone and
        // leaves PlayerType as it was.
        _actorType = type;
        if (type == ActorType.AI) UserInfo.PlayerType = PlayerType.AI;
        else if (type == ActorType.OTHER) UserInfo.PlayerType = PlayerType.Player;
    }

    public void SetTestUser() => IsTestUser = true;

    public override void InitializeActionState()
    {
        base.InitializeActionState();
        ReplaceActionState(ActionState.Start, new AIStartState(this));
        ReplaceActionState(ActionState.Goal, new AIGoalState(this));
        ReplaceActionState(ActionState.Ending, new AIEndingState(this));
    }

    /// <summary>The start; a computer rival's auto driving comes on at once.</summary>
    public sealed class AIStartState(ActorUser user) : StartState(user)
    {
        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            // The base entry may only have queued the start until the grade arrives.
            // ActionStartState later writes this flag just for the local player, so it stays on
            // here.
            if (_user.Type == ActorType.AI) On(ActorState.AUTO_HANDLE_ON);
        }
    }

    public sealed class AIGoalState(ActorUser user) : GoalState(user)
    {
        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            if (_user.Type == ActorType.AI) On(ActorState.AUTO_HANDLE_ON);
        }
    }

    public sealed class AIEndingState(ActorUser user) : EndingState(user)
    {
        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            if (_user.Type == ActorType.AI) Off(ActorState.AUTO_HANDLE_ON);
        }
    }
}
