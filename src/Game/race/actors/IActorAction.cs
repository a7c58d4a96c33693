namespace Game.Race.Actors;

/// <summary>
/// An actor with action states that other systems enter, leave and ask about by their race number (a race user, a
/// lobby-world car). Main thread.
/// </summary>
public interface IActorAction
{
    void EnterActionState(ActorUser.ActionState state, params object[]? objects);

    void ExitActionState(ActorUser.ActionState state, params object[]? objects);

    bool IsActionState(ActorUser.ActionState state);
}
