using Game.Core;

namespace Game.Race.Session;

/// <summary>
/// A race event on the "RACE_NOTIFICATION" channel. The static operations build the event, post it synchronously
/// (every observer runs, in registration order, before the call returns) and manage observers. Main thread only.
/// </summary>
public sealed class RaceNotify
{
    public const string NOTIFICATION_NAME = "RACE_NOTIFICATION";

    public RaceEvent Event = null!;

    public static void SendNotify(RaceNotify notify) =>
        NotificationCenter.Instance.PostNotification(NOTIFICATION_NAME, notify);

    public static void SendNotify(RaceEvent.EventType eventType) => SendNotify(eventType, (object?[]?)null);

    public static void SendNotify(RaceEvent.EventType eventType, params object?[]? values)
    {
        var e = RaceEvent.Create(eventType);
        e.SetValue(values);
        SendNotify(new RaceNotify { Event = e });
    }

    public static void AddObserver(Engine.Component observerScript, NotificationCenter.NTCFunction function) =>
        NotificationCenter.Instance.AddObserver(observerScript, function, NOTIFICATION_NAME);

    /// <summary>Whether <paramref name="observerScript"/> is registered (a scene load forgets every observer).</summary>
    public static bool IsObserving(Engine.Component observerScript) =>
        NotificationCenter.Instance.IsObserving(observerScript, NOTIFICATION_NAME);

    public static void RemoveObserver(Engine.Component observerScript) =>
        NotificationCenter.Instance.RemoveObserver(observerScript, NOTIFICATION_NAME);
}
