namespace Game.Race.Actors.BehaviorTree;

/// <summary>The result of one tick of a node.</summary>
public enum BTState
{
    Success = 0,
    Failure = 1,
    Running = 2,
}
