namespace Game.Race.Actors.BehaviorTree;

/// <summary>Draws a whole number r from 0 to 99 and succeeds when the rate (percent) is above it.</summary>
public sealed class IfRandom100Node(float rate, string? debugLog = null, Func<int, int, int>? roll = null) : BaseNode(debugLog)
{
    private readonly float _rate = rate;
    private readonly Func<int, int, int> _roll = roll ?? BTClock.Roll;

    public override BTState Action() => _rate > _roll(0, 100) ? BTState.Success : BTState.Failure;
}
