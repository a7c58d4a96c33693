namespace Game.Race.Actors.BehaviorTree;

/// <summary>
/// Ticks every child in order and resets at once each child that finished (succeeded or failed), so its next tick
/// starts from its first node; a running child keeps its place. Always succeeds.
/// </summary>
public sealed class RootNode(string? debugLog = null) : BaseNode(debugLog)
{
    public override void Add(BaseNode node) => base.Add(node);

    public override BTState Action()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.Action() != BTState.Running) child.Reset();
        }

        return BTState.Success;
    }
}
