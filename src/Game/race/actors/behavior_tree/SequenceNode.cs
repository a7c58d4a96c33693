namespace Game.Race.Actors.BehaviorTree;

/// <summary>
/// From the resume index on, returns the first child result that is not a success (staying on that child); succeeds
/// past the last child. Without children it succeeds.
/// </summary>
public sealed class SequenceNode(string? debugLog = null) : BaseNode(debugLog)
{
    public override BTState Action()
    {
        for (; _childIndex < _children.Count; _childIndex++)
        {
            var state = _children[_childIndex].Action();
            if (state != BTState.Success) return state;
        }

        return BTState.Success;
    }
}
