namespace Game.Race.Actors.BehaviorTree;

/// <summary>Succeeds when the predicate exists and holds, otherwise keeps running.</summary>
public sealed class WaitIfNode(Func<bool>? delIf, string? debugLog = null) : BaseNode(debugLog)
{
    private readonly Func<bool>? _delIf = delIf;

    public override BTState Action() => _delIf is not null && _delIf() ? BTState.Success : BTState.Running;
}
