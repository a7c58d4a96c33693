namespace Engine;

/// <summary>
/// Calls an action every <see cref="Seconds"/> of scaled game time, in the task phase of the frame in which a
/// <see cref="Tasks.Delay"/> of that length would complete, until stopped: the loop of "await a delay, act" without a
/// task, continuation or cancellation registration a round (one record is made at each <see cref="Start"/>). A stop
/// takes effect at once and the waiting round never acts; a runtime that ends drops the waiting round as it drops a
/// delay. An action that throws ends the loop (the exception is logged by the frame timers). Main thread only.
/// </summary>
public sealed class RepeatingTimer
{
    private readonly Action _tick;
    private Round? _round;

    public RepeatingTimer(float seconds, Action tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        Seconds = seconds;
        _tick = tick;
    }

    /// <summary>The scaled seconds between two calls.</summary>
    public float Seconds { get; }

    /// <summary>Whether a call is waiting.</summary>
    public bool IsRunning => _round is not null;

    /// <summary>(Re)starts the loop: the first call comes <see cref="Seconds"/> from now. A running loop is stopped first. Nothing without a runtime.</summary>
    public void Start()
    {
        Stop();
        if (!EngineRuntime.HasCurrent) return;
        var round = new Round(this);
        _round = round;
        round.Arm();
    }

    /// <summary>Stops the loop; the waiting call is dropped.</summary>
    public void Stop() => _round = null;

    // One record per start, so that a round left waiting by a stop and a new start cannot act twice.
    private sealed class Round(RepeatingTimer owner)
    {
        private static readonly Action<object?> Fire = static state => ((Round)state!).Run();

        public void Arm() => Tasks.After(owner.Seconds, Fire, this);

        private void Run()
        {
            if (!ReferenceEquals(owner._round, this)) return;
            try
            {
                owner._tick();
            }
            catch
            {
                if (ReferenceEquals(owner._round, this)) owner._round = null;
                throw;
            }

            if (ReferenceEquals(owner._round, this)) Arm();
        }
    }
}
