namespace Game.Race.Actors.BehaviorTree;

/// <summary>Counts the step time of each tick; runs while the wait is longer than the count, then succeeds and starts over.</summary>
public sealed class WaitTimeNode(float waitTime, string? debugLog = null, Func<float>? delta = null) : BaseNode(debugLog)
{
    private readonly float _waitTime = waitTime;
    private float _curTime;
    private readonly Func<float> _delta = delta ?? BTClock.StepDelta;

    public override BTState Action()
    {
        _curTime += _delta();
        if (_waitTime > _curTime) return BTState.Running;
        _curTime = 0f;
        return BTState.Success;
    }

    public override void Reset()
    {
        base.Reset();
        _curTime = 0f;
    }
}
