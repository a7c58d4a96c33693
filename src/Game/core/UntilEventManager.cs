using Engine;

namespace Game.Core;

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
