namespace Game.Race.Actors.BehaviorTree;

/// <summary>
/// From the resume index on, returns the first child result that is not a failure (staying on that child); fails past
/// the last child. Without children it fails.
/// </summary>
public sealed class SelectorNode(string? debugLog = null) : BaseNode(debugLog)
{
    public override BTState Action()
    {
        for (; _childIndex < _children.Count; _childIndex++)
        {
            var state = _children[_childIndex].Action();
            if (state != BTState.Failure) return state;
        }

        return BTState.Failure;
    }
}
