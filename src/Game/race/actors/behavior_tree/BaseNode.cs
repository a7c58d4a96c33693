namespace Game.Race.Actors.BehaviorTree;

/// <summary>
/// A node of a behaviour tree. Trees are built once by <see cref="BehaviorTreeBuilder"/> and ticked from their root at
/// most once per physics step on the main thread; node state (the resume index, timers) changes only in
/// <see cref="Action"/> and <see cref="Reset"/>. The plain node fails.
/// </summary>
public class BaseNode(string? debugLog = null)
{
    private BaseNode? _parent;
    protected readonly List<BaseNode> _children = [];

    /// <summary>The child at which a composite resumes.</summary>
    protected int _childIndex;

    /// <summary>An optional label; nothing reads it.</summary>
    protected readonly string? _debugLog = debugLog;

    public BaseNode? Parent => _parent;

    public IReadOnlyList<BaseNode> Children => _children;

    public void SetParent(BaseNode? parent) => _parent = parent;

    /// <summary>Makes <paramref name="node"/> the last child of this node.</summary>
    public virtual void Add(BaseNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.SetParent(this);
        _children.Add(node);
    }

    public virtual BTState Action() => BTState.Failure;

    /// <summary>Back to the first child, through the whole subtree.</summary>
    public virtual void Reset()
    {
        _childIndex = 0;
        for (int i = 0; i < _children.Count; i++) _children[i].Reset();
    }
}
