using Game.Protocol.Packet;

namespace Game.Race.Session;

/// <summary>A flying racer's sync callback: (isShortcut, startWaypoint, moveDist, time).</summary>
public delegate void RaceSyncFlightDelegate(bool isShortcut, int startWaypoint, float moveDist, float time);

/// <summary>
/// The flight synchronisation of jumping vehicles: one callback per flying racer; the first registration of a user
/// index stays. Owned by the race manager; main thread.
/// </summary>
public sealed class RaceSyncFlight
{
    /// <summary>Racers a race's flight table has room for when it is made (a full field flying at once).</summary>
    private const int FieldRoom = 32;

    private readonly Dictionary<byte, RaceSyncFlightDelegate> _dicSyncObject = new(FieldRoom);

    public int Count => _dicSyncObject.Count;

    public void Register(byte userIndex, RaceSyncFlightDelegate callback) => _dicSyncObject.TryAdd(userIndex, callback);

    public void Unregister(byte userIndex) => _dicSyncObject.Remove(userIndex);

    public void Clear() => _dicSyncObject.Clear();

    /// <summary>Sends a flying racer's progress (online, outside a tutorial).</summary>
    public void SendFlightPosition(byte userIndex, bool isShortcut, int startWaypoint, float moveDist, float time)
    {
        if (!RaceBattleLink.CanSend) return;
        var report = RaceBattleLink.Message<NotifyFlightPosition>();
        report.UserIndex = userIndex;
        report.StartWayPoint = startWaypoint;
        report.IsShortcut = isShortcut;
        report.MoveDistance = moveDist;
        report.Time = time;
        RaceBattleLink.Send(report, false);
    }

    /// <summary>A received flight progress goes to the callback of that racer, when it flies.</summary>
    public void ReceiveFlightPosition(byte userIndex, bool isShortcut, int startWaypoint, float moveDist, float time)
    {
        if (_dicSyncObject.TryGetValue(userIndex, out var callback)) callback(isShortcut, startWaypoint, moveDist, time);
    }
}
