using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// The projectiles flying at one racer that wait for the battle server's word on whether they hit: per item id, the
/// item and its callbacks, called first in, first out. Created with the racer; main thread.
/// </summary>
public sealed class TrackItemEventContainer
{
    public TrackItemEventContainer(ActorUser user)
    {
        User = user;
        // The entries of the projectiles waiting at once at a racer, made with the racer (their first flights made them mid-race).
        for (int i = 0; i < ReservedEntries; i++) _free.Push(new TriggerEventData(null!));
    }

    private const int ReservedEntries = 2;

    public delegate void WaitTriggerEvent(int trackItemId, bool isSuccess);

    public sealed class TriggerEventData(TrackItem trackItem)
    {
        public TrackItem TrackItem = trackItem;
        public readonly Queue<WaitTriggerEvent> CallbackQ = new(4);
    }

    private readonly Dictionary<int, TriggerEventData> _waitTriggerDatas = new(8);

    // Entries of answered items, kept for the next projectile (projectiles fly at a racer all race long).
    private readonly Stack<TriggerEventData> _free = new(8);

    private void Release(int trackItemId)
    {
        if (!_waitTriggerDatas.Remove(trackItemId, out var data)) return;
        data.CallbackQ.Clear();
        data.TrackItem = null!;
        _free.Push(data);
    }

    public ActorUser User { get; }

    public int Count => _waitTriggerDatas.Count;

    public void RegisterWaitTriggerEvent(TrackItem trackItem, WaitTriggerEvent callback)
    {
        if (!_waitTriggerDatas.TryGetValue(trackItem.Id, out var data))
        {
            if (_free.TryPop(out var kept)) kept.TrackItem = trackItem;
            _waitTriggerDatas[trackItem.Id] = data = kept ?? new TriggerEventData(trackItem);
        }
        data.CallbackQ.Enqueue(callback);
    }

    /// <summary>Calls the oldest waiting callback of the item; the entry goes with its last callback.</summary>
    public void CallWaitTriggerEvent(int trackItemId, bool isSuccess)
    {
        if (!_waitTriggerDatas.TryGetValue(trackItemId, out var data)) return;
        if (data.CallbackQ.Count > 0)
        {
            var cb = data.CallbackQ.Dequeue();
            if (data.CallbackQ.Count == 0) Release(trackItemId);
            cb(trackItemId, isSuccess);
            return;
        }

        Release(trackItemId);
    }

    public bool HasWaitTriggerEvent(int trackItemId) => _waitTriggerDatas.ContainsKey(trackItemId);

    public TrackItem? GetWatiTriggerEventItem(TrackItemType trackItemType)
    {
        // Over the pairs: the values' view is an object made at its first use.
        foreach (var (_, data) in _waitTriggerDatas)
            if (data.TrackItem.TrackItemType == trackItemType) return data.TrackItem;
        return null;
    }

    public TrackItem? GetWatiTriggerEventItem(int trackItemId) =>
        _waitTriggerDatas.TryGetValue(trackItemId, out var data) ? data.TrackItem : null;

    public void RemoveAllWaitTriggerEvent() => _waitTriggerDatas.Clear();
}
