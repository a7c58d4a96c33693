using Engine;

namespace Game.Core;

/// <summary>
/// The runtime's synchronous publish and subscribe by name. A post calls every observer registered under
/// the name, in registration order, before it returns; observers whose component has been destroyed are
/// skipped. Removals asked for during a post wait until the outermost post has finished.
/// </summary>
public sealed class NotificationCenter
{
    public delegate void NTCFunction(object? obj);

    /// <summary>One registration: an observing component and its callback.</summary>
    public sealed class Observer
    {
        private readonly Component? _observer;
        private readonly NTCFunction _function;

        public Observer(Component? observer, NTCFunction function)
        {
            _observer = observer;
            _function = function;
        }

        public Component? Component => _observer;

        public bool IsLive => EngineObject.Exists(_observer);

        /// <summary>Calls the callback when the component is live; does nothing otherwise.</summary>
        public void Execute(object? obj)
        {
            if (IsLive) _function(obj);
        }

        /// <summary>True when this entry's component is live and is <paramref name="component"/> itself.</summary>
        public bool Equals(Component? component) => component is not null && IsLive && ReferenceEquals(_observer, component);
    }

    /// <summary>A removal asked for while a post was running.</summary>
    public readonly record struct ReservationRemove(string Name, Component Observer);

    private int _sendCount;
    private readonly List<ReservationRemove> _removeObservers = new();
    private readonly Dictionary<string, List<Observer>> _notifications = new(StringComparer.Ordinal);

    /// <summary>The current runtime's centre, made on first use: a new runtime starts with no observers.</summary>
    public static NotificationCenter Instance => RuntimeServices.Of<NotificationCenter>();

    /// <summary>Number of posts currently running (nesting depth).</summary>
    public int SendCount => _sendCount;

    public int PendingRemovalCount => _removeObservers.Count;

    public int ObserverCount(string name) => _notifications.TryGetValue(name, out var list) ? list.Count : 0;

    /// <summary>Whether <paramref name="observerScript"/> (alive) is registered under <paramref name="name"/>.</summary>
    public bool IsObserving(Component observerScript, string name)
    {
        if (!_notifications.TryGetValue(name, out var list)) return false;
        foreach (var o in list)
            if (o.Equals(observerScript)) return true;
        return false;
    }

    /// <summary>Appends a registration under <paramref name="name"/>; the same pair registered twice is called twice.</summary>
    public void AddObserver(Component observerScript, NTCFunction function, string name)
    {
        ArgumentNullException.ThrowIfNull(function);
        ArgumentNullException.ThrowIfNull(name);
        var entry = new Observer(observerScript, function);
        if (_notifications.TryGetValue(name, out var list)) list.Add(entry);
        else _notifications[name] = [entry];
    }

    /// <summary>Removes every registration of <paramref name="observerScript"/> under <paramref name="name"/>.</summary>
    public void RemoveObserver(Component observerScript, string name)
    {
        if (observerScript is null || name is null) return;
        if (_sendCount > 0)
        {
            _removeObservers.Add(new ReservationRemove(name, observerScript));
            return;
        }
        if (!_notifications.TryGetValue(name, out var list)) return;
        // An entry whose component is already destroyed equals nothing: it stays, skipped by every post,
        // until ClearAll.
        list.RemoveAll(o => o.Equals(observerScript));
    }

    /// <summary>Calls the observers of <paramref name="notification"/> with <paramref name="obj"/>.</summary>
    public void PostNotification(string notification, object? obj)
    {
        _sendCount++;
        try
        {
            if (_notifications.TryGetValue(notification, out var list))
            {
                // The count is read before every step: entries added during the walk run in this post.
                for (int i = 0; i < list.Count; i++) list[i].Execute(obj);
            }
        }
        finally
        {
            _sendCount--;
            if (_sendCount == 0 && _removeObservers.Count > 0) ApplyDeferredRemovals();
        }
    }

    /// <summary>
    /// Forgets every observer of every name. The post count and the removals waiting for a post to end are
    /// left as they are: those are applied when the outermost post returns.
    /// </summary>
    public void ClearAll()
    {
        foreach (var list in _notifications.Values) list.Clear();
        _notifications.Clear();
    }

    private void ApplyDeferredRemovals()
    {
        // Copy first: a removal never posts, but stay safe against re-entry.
        var pending = _removeObservers.ToArray();
        _removeObservers.Clear();
        foreach (var removal in pending) RemoveObserver(removal.Observer, removal.Name);
    }
}
