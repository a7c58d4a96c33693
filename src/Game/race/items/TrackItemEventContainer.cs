using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// The projectiles flying at one racer that wait for the battle server's word on whether they hit: per item id, the
/// item and its callbacks, called first in, first out. Created with the racer; main thread.
/// </summary>
public sealed class TrackItemEventContainer
{
    public TrackItemEventContainer(ActorUser user) => User = user;

    public delegate void WaitTriggerEvent(int trackItemId, bool isSuccess);

    public sealed class TriggerEventData(TrackItem trackItem)
    {
        public TrackItem TrackItem = trackItem;
        public readonly Queue<WaitTriggerEvent> CallbackQ = new(4);
    }

    private readonly Dictionary<int, TriggerEventData> _waitTriggerDatas = new(8);

    public ActorUser User { get; }

    public int Count => _waitTriggerDatas.Count;

    public void RegisterWaitTriggerEvent(TrackItem trackItem, WaitTriggerEvent callback)
    {
        if (!_waitTriggerDatas.TryGetValue(trackItem.Id, out var data)) _waitTriggerDatas[trackItem.Id] = data = new TriggerEventData(trackItem);
        data.CallbackQ.Enqueue(callback);
    }

    /// <summary>Calls the oldest waiting callback of the item; the entry goes with its last callback.</summary>
    public void CallWaitTriggerEvent(int trackItemId, bool isSuccess)
    {
        if (!_waitTriggerDatas.TryGetValue(trackItemId, out var data)) return;
        if (data.CallbackQ.TryDequeue(out var cb)) cb(trackItemId, isSuccess);
        if (data.CallbackQ.Count == 0 && _waitTriggerDatas.TryGetValue(trackItemId, out var now) && ReferenceEquals(now, data)) _waitTriggerDatas.Remove(trackItemId);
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

    public void RemoveAllWaitTriggerEvent()
    {
        foreach (var (_, data) in _waitTriggerDatas) data.CallbackQ.Clear();
        _waitTriggerDatas.Clear();
    }
}
