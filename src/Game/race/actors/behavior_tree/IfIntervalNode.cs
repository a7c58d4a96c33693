namespace Game.Race.Actors.BehaviorTree;

/// <summary>
/// Succeeds at most once per interval of real time (the first tick succeeds), failing in between; a reset keeps the
/// next due time.
/// </summary>
public sealed class IfIntervalNode(float interval, string? debugLog = null, Func<double>? clock = null) : BaseNode(debugLog)
{
    private double _nextTime;
    private readonly float _interval = interval;
    private readonly Func<double> _clock = clock ?? BTClock.Realtime;

    public override BTState Action()
    {
        double now = _clock();
        if (!(_nextTime < now)) return BTState.Failure;
        _nextTime = now + _interval;
        return BTState.Success;
    }
}
