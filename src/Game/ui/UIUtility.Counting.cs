using Engine;
using Game.Core;

namespace Game.UI;

public static partial class UIUtility
{
    /// <summary>
    /// Counts <paramref name="targetText"/> from <paramref name="sourceValue"/> to <paramref name="destValue"/> over
    /// <paramref name="animTime"/> seconds of game time (delays in milliseconds), ends on the exact destination and
    /// then calls back once; equal values call back at once. A destroyed text is skipped; an error ends the count
    /// without the callback. Counts run in the frame step of one shared driver, so a running count allocates
    /// nothing per frame once its numbers' texts are known.
    /// </summary>
    public static Task PlayCountingText(Label? targetText, long sourceValue, long destValue, float animTime, string? format = null,
        int startDelay = 0, int endDelay = 0, Action? callback = null)
    {
        if (targetText is null) return Task.CompletedTask;
        targetText.Text = GetString(sourceValue, format);
        if (destValue == sourceValue)
        {
            callback?.Invoke();
            return Task.CompletedTask;
        }
        return UICountingTextDriver.Instance?.Start(targetText, sourceValue, destValue, animTime, format, startDelay, endDelay, callback) ?? Task.CompletedTask;
    }

    /// <summary><see cref="PlayCountingText"/> with the delays in seconds, started without waiting.</summary>
    public static void PlayCountingTextASync(Label? targetText, long sourceValue, long destValue, float animTime, string? format = null,
        float startDelay = 0f, float endDelay = 0f, Action? callback = null) =>
        PlayCountingText(targetText, sourceValue, destValue, animTime, format, (int)(startDelay * 1000f), (int)(endDelay * 1000f), callback).Forget();
}

/// <summary>
/// Runs the counting texts of <see cref="UIUtility.PlayCountingText"/>: each frame, in order, every running count
/// waits its start delay, shows its current value, or ends on its destination, waits its end delay and calls back.
/// Runs are pooled. Main thread only.
/// </summary>
public sealed class UICountingTextDriver : MonoDontDestroySingleton<UICountingTextDriver>
{
    private enum Phase { StartDelay, Counting, EndDelay }

    private sealed class Run
    {
        public Label? Text;
        public long Source, Dest;
        public float AnimTime;
        public string? Format;
        public Phase Phase;
        public double Until, Start;
        public int EndDelayMs;
        public Action? Callback;
        public TaskCompletionSource? Done;
    }

    private readonly List<Run> _runs = new();
    private readonly Stack<Run> _pool = new();

    /// <summary>Counts running now.</summary>
    public int RunningCount => _runs.Count;

    internal Task Start(Label text, long source, long dest, float animTime, string? format, int startDelayMs, int endDelayMs, Action? callback)
    {
        var run = _pool.Count > 0 ? _pool.Pop() : new Run();
        run.Text = text;
        run.Source = source;
        run.Dest = dest;
        run.AnimTime = animTime;
        run.Format = format;
        run.EndDelayMs = endDelayMs;
        run.Callback = callback;
        run.Done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        double now = Time.TimeSinceStartPrecise;
        if (startDelayMs >= 1)
        {
            run.Phase = Phase.StartDelay;
            run.Until = now + startDelayMs / 1000.0;
        }
        else
        {
            run.Phase = Phase.Counting;
            run.Start = now;
        }
        _runs.Add(run);
        var task = run.Done.Task;
        Step(run, now);
        return task;
    }

    public override void OnFrame()
    {
        double now = Time.TimeSinceStartPrecise;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            bool ended;
            try { ended = Step(run, now); }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
                run.Callback = null;
                run.Done?.TrySetException(ex);
                ended = true;
            }
            if (!ended) continue;
            _runs.RemoveAt(i);
            i--;
            var done = run.Done;
            var callback = run.Callback;
            run.Text = null;
            run.Callback = null;
            run.Done = null;
            _pool.Push(run);
            if (done is { Task.IsCompleted: true }) continue;
            try { callback?.Invoke(); }
            finally { done?.TrySetResult(); }
        }
    }

    /// <summary>Advances one run; true when it has ended (its callback is due).</summary>
    private static bool Step(Run run, double now)
    {
        switch (run.Phase)
        {
            case Phase.StartDelay:
                if (now < run.Until) return false;
                run.Phase = Phase.Counting;
                run.Start = now;
                goto case Phase.Counting;
            case Phase.Counting:
                double elapsed = now - run.Start;
                if (elapsed < run.AnimTime)
                {
                    long v = (long)(elapsed / run.AnimTime * (run.Dest - run.Source) + run.Source);
                    if (EngineObject.Exists(run.Text)) run.Text!.Text = UIUtility.GetString(v, run.Format);
                    return false;
                }
                if (EngineObject.Exists(run.Text)) run.Text!.Text = UIUtility.GetString(run.Dest, run.Format);
                if (run.EndDelayMs < 1) return true;
                run.Phase = Phase.EndDelay;
                run.Until = now + run.EndDelayMs / 1000.0;
                return false;
            default:
                return now >= run.Until;
        }
    }
}
