using Engine;

namespace Game.Core;

/// <summary>
/// Calls one callback every period of scaled game time until disposed; the first call comes one period after creation.
/// A failing callback is swallowed and the calls go on. Disposing ends the loop at its next check, after the wait in
/// progress.
/// </summary>
public sealed class PeriodicScheduler : IDisposable
{
    private bool _isRunning;
    private readonly TimeSpan _period;
    private readonly Action? _subscriber;

    public PeriodicScheduler(TimeSpan period, Action? onSubscriber)
    {
        _period = period;
        _subscriber = onSubscriber;
        _isRunning = onSubscriber != null;
        Loop().Forget();
    }

    public static PeriodicScheduler Timer(TimeSpan period, Action? onSubscriber) => new(period, onSubscriber);

    public bool IsRunning => _isRunning;

    public void Dispose() => _isRunning = false;

    private async Task Loop()
    {
        while (_isRunning)
        {
            await Tasks.Delay((float)_period.TotalSeconds, realtime: false);
            if (!_isRunning) return;
            try
            {
                _subscriber!();
            }
            catch (Exception)
            {
                // swallowed: a failing subscriber does not stop the scheduler
            }
        }
    }
}
