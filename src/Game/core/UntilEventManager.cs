using Engine;

namespace Game.Core;

/// <summary>Polls pooled wait-until events once per frame; it sleeps after a frame without active events.</summary>
public sealed class UntilEventManager : MonoDontDestroySingleton<UntilEventManager>
{
    public const float LIFE_TIME = 60.0f;

    private bool _isSleeping;
    private readonly List<UntilEvent> _untilEventList = new();

    public bool IsSleeping => _isSleeping;

    public int PooledCount => _untilEventList.Count;

    /// <summary>Wakes the manager and arms an idle (or new) event with the condition and callback.</summary>
    public UntilEvent AddUntilEvent(Func<bool> del, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(del);
        _isSleeping = false;
        var untilEvent = GetUntilEvent();
        untilEvent.Initialize(del, callback);
        return untilEvent;
    }

    /// <summary>The first idle event of the list, or a new one appended to it.</summary>
    public UntilEvent GetUntilEvent()
    {
        foreach (var untilEvent in _untilEventList)
            if (!untilEvent.IsActive) return untilEvent;
        var created = new UntilEvent();
        _untilEventList.Add(created);
        return created;
    }

    /// <summary>Stops every active event, then empties the list.</summary>
    public void StopAllUntilEvent()
    {
        foreach (var untilEvent in _untilEventList)
            if (untilEvent.IsActive) untilEvent.Stop();
        _untilEventList.Clear();
    }

    public override void OnFrame()
    {
        if (_isSleeping) return;
        _isSleeping = true;
        for (int i = 0; i < _untilEventList.Count; i++)
        {
            var untilEvent = _untilEventList[i];
            if (!untilEvent.IsActive) continue;
            _isSleeping = false;
            untilEvent.Step();
        }
    }
}
