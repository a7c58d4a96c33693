using Engine;

namespace Game.Core;

/// <summary>Calls one callback every period of scaled game time until disposed; the first call comes one period after creation.</summary>
public sealed class PeriodicScheduler : IDisposable
{
    private bool _isRunning;
    private readonly TimeSpan _period;
    private readonly Action? _subscriber;
    private readonly CancellationTokenSource _stop = new();

    public PeriodicScheduler(TimeSpan period, Action? onSubscriber)
    {
        _period = period;
        _subscriber = onSubscriber;
        _isRunning = onSubscriber != null;
        if (_isRunning) Loop().Forget();
    }

    public static PeriodicScheduler Timer(TimeSpan period, Action? onSubscriber) => new(period, onSubscriber);

    public bool IsRunning => _isRunning;

    public void Dispose()
    {
        if (!_isRunning) return;
        _isRunning = false;
        _stop.Cancel();
    }

    private async Task Loop()
    {
        // A zero or negative period still waits one frame between calls.
        float seconds = (float)Math.Max(0, _period.TotalSeconds);
        try
        {
            while (_isRunning)
            {
                if (seconds > 0) await Tasks.Delay(seconds, realtime: false, _stop.Token);
                else await Tasks.NextFrame(_stop.Token);
                if (!_isRunning) break;
                try { _subscriber!(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        catch (OperationCanceledException)
        {
            // disposed
        }
    }
}
