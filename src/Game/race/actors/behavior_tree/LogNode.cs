namespace Game.Race.Actors.BehaviorTree;

/// <summary>Succeeds; its message is kept for reading in a debugger and not output.</summary>
public sealed class LogNode(string message, string? debugLog = null) : BaseNode(debugLog)
{
    public string Message { get; } = message;

    public override BTState Action() => BTState.Success;
}
