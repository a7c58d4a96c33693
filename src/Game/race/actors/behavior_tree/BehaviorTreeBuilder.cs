namespace Game.Race.Actors.BehaviorTree;

/// <summary>
/// Builds a tree under a fresh <see cref="RootNode"/>: composites open a level, <see cref="End"/> closes it, leaves
/// are added with <see cref="AddDecorator"/>. Callers close exactly the composites they open.
/// </summary>
public sealed class BehaviorTreeBuilder
{
    private readonly RootNode _root = new();
    private BaseNode _parent;

    public BehaviorTreeBuilder() => _parent = _root;

    /// <summary>The finished tree; its owner ticks it with <see cref="BaseNode.Action"/>.</summary>
    public RootNode Root => _root;

    public BehaviorTreeBuilder AddComposite(BaseNode node)
    {
        _parent.Add(node);
        _parent = node;
        return this;
    }

    public BehaviorTreeBuilder AddDecorator(BaseNode node)
    {
        _parent.Add(node);
        return this;
    }

    /// <summary>Closes the current composite; at the root's level it stays at the root.</summary>
    public BehaviorTreeBuilder End()
    {
        _parent = _parent.Parent ?? _root;
        return this;
    }
}
