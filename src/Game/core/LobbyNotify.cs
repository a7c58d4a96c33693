/*
 * Wraps lobby events and posts them through the shared NotificationCenter under a single name.
 * Since all event types share that name, an observer has to look at Event.Type to pick out the
 * ones it handles.
 */
using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>The object posted on the lobby event bus; it carries one <see cref="LobbyEvent"/>.</summary>
public sealed class LobbyNotify
{
    public const string LOBBY_NOTY_NAME = "LOBBY_NOTIFICATION";

    public LobbyEvent Event;

    public LobbyNotify(LobbyEvent @event) => Event = @event;

    public static void SendNotify(LobbyEvent.EventType type, params object?[]? values)
    {
        var lobbyEvent = new LobbyEvent(type);
        lobbyEvent.SetValue(values);
        SendNotify(new LobbyNotify(lobbyEvent));
    }

    /// <summary>
    /// Chosen over the params overload when no values are given, so the event's Values stays null
    /// rather than becoming an empty array.
    /// </summary>
    public static void SendNotify(LobbyEvent.EventType type) => SendNotify(new LobbyNotify(new LobbyEvent(type)));

    public static void SendNotify(LobbyNotify notification) =>
        NotificationCenter.Instance.PostNotification(LOBBY_NOTY_NAME, notification);

    public static void AddObserver(Component observerScript, NotificationCenter.NTCFunction function) =>
        NotificationCenter.Instance.AddObserver(observerScript, function, LOBBY_NOTY_NAME);

    /// <summary>
    /// Pass the same component that was given to AddObserver, since no function is named here.
    /// </summary>
    public static void RemoveObserver(Component observerScript) =>
        NotificationCenter.Instance.RemoveObserver(observerScript, LOBBY_NOTY_NAME);
}
