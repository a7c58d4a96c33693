using Engine;

namespace Game.Core;

/// <summary>
/// A wait-until event handed out by <see cref="UntilEventManager"/>: its condition is polled once per
/// frame and its callback runs the first time the condition holds. A condition that throws ends the wait
/// without the callback: the exception is logged once and kept in <see cref="Error"/>. The handle belongs to
/// one arming: once the event has finished or was stopped, the old handle does nothing.
/// </summary>
public sealed class UntilEvent
{
    private readonly UntilEventManager.Slot _slot;

    internal UntilEvent(UntilEventManager.Slot slot) => _slot = slot;

    private bool Live => _slot.Handle == this;

    public bool IsActive => Live && _slot.IsActive;

    /// <summary>The exception the condition threw, which ended the wait; null while waiting or after a normal end.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Seconds of real time since the pooled event last finished or was stopped.</summary>
    public float LastUsedTime => (float)(Time.RealtimeSinceStartupPrecise - _slot.LastUsedTime);

    /// <summary>Drops the callback and ends the wait.</summary>
    public void Stop()
    {
        if (Live) _slot.Stop();
    }
}

/// <summary>Polls pooled wait-until events once per frame; it sleeps after a frame without active events.</summary>
public sealed class UntilEventManager : MonoDontDestroySingleton<UntilEventManager>
{
    public const float LIFE_TIME = 60.0f;

    internal sealed class Slot
    {
        public UntilEvent? Handle;
        public bool IsActive;
        public Func<bool>? Condition;
        public Action? Callback;
        public double LastUsedTime;

        public void Initialize(UntilEvent handle, Func<bool> condition, Action? callback)
        {
            Handle = handle;
            IsActive = true;
            Condition = condition;
            Callback = callback;
        }

        public void Stop()
        {
            Callback = null;
            IsActive = false;
            Handle = null;
            LastUsedTime = Time.RealtimeSinceStartupPrecise;
        }

        public void Step()
        {
            bool done;
            try { done = Condition == null || Condition(); }
            catch (Exception e)
            {
                // A broken condition would throw again every frame: log it once and end the wait.
                var handle = Handle;
                Stop();
                if (handle != null) handle.Error = e;
                Log.Exception(e);
                return;
            }
            if (!done) return;
            var callback = Callback;
            IsActive = false;
            Callback = null;
            Handle = null;
            LastUsedTime = Time.RealtimeSinceStartupPrecise;
            try { callback?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private bool _isSleeping;
    private readonly List<Slot> _untilEventList = new();

    public bool IsSleeping => _isSleeping;

    public int PooledCount => _untilEventList.Count;

    public UntilEvent AddUntilEvent(Func<bool> del, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(del);
        _isSleeping = false;
        var slot = GetUntilEvent();
        var handle = new UntilEvent(slot);
        slot.Initialize(handle, del, callback);
        return handle;
    }

    /// <summary>The first idle pooled event, or a new one appended to the list.</summary>
    internal Slot GetUntilEvent()
    {
        foreach (var slot in _untilEventList)
            if (!slot.IsActive) return slot;
        var created = new Slot();
        _untilEventList.Add(created);
        return created;
    }

    public void StopAllUntilEvent()
    {
        foreach (var slot in _untilEventList)
            if (slot.IsActive) slot.Stop();
        _untilEventList.Clear();
    }

    public override void OnFrame()
    {
        if (_isSleeping) return;
        _isSleeping = true;
        for (int i = 0; i < _untilEventList.Count; i++)
        {
            var slot = _untilEventList[i];
            if (!slot.IsActive) continue;
            _isSleeping = false;
            slot.Step();
        }
    }
}

/// <summary>Shared wait instructions for timed routines, one object per distinct duration.</summary>
public static class YieldInstructionCache
{
    /// <summary>Equal when within a relative 1e-6 (at least 8 float epsilons); hashed by the exact bits.</summary>
    public sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) =>
            MathF.Abs(x - y) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(x), MathF.Abs(y)), float.Epsilon * 8f);

        public int GetHashCode(float obj) => obj.GetHashCode();
    }

    public static readonly WaitEndOfFrame WaitForEndOfFrame = WaitEndOfFrame.Instance;

    public static readonly WaitFixedStep WaitForFixedUpdate = WaitFixedStep.Instance;

    private static readonly Dictionary<float, WaitSeconds> _timeInterval = new(new FloatComparer());

    /// <summary>The cached wait of <paramref name="seconds"/> of scaled time (main thread only).</summary>
    public static WaitSeconds WaitForSeconds(float seconds)
    {
        if (!_timeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new WaitSeconds(seconds);
            _timeInterval.Add(seconds, wait);
        }
        return wait;
    }
}
