using Game.Core;
using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>
/// A spectator event and the racer it concerns, on the "SPECTATOR_NOTIFICATION" channel. The static operations build
/// the event, post it synchronously and manage observers. Main thread only.
/// </summary>
public sealed class SpectatorNotify
{
    public static readonly string NOTIFICATION_NAME = "SPECTATOR_NOTIFICATION";

    public ActorUser? Vehicle;

    public SpectatorEvent Event = null!;

    public static void SendNotify(SpectatorNotify notify) =>
        NotificationCenter.Instance.PostNotification(NOTIFICATION_NAME, notify);

    public static void SendNotify(SpectatorEvent.eType type) => SendNotify(type, null, null, null);

    public static void SendNotify(SpectatorEvent.eType type, ActorUser? vehicle) => SendNotify(type, vehicle, null, null);

    public static void SendNotify(SpectatorEvent.eType type, ActorUser? vehicle, params object?[]? values) =>
        SendNotify(type, vehicle, null, values);

    /// <summary>A spectator event that names its posting script.</summary>
    public static void SendNotify(SpectatorEvent.eType type, ActorUser? vehicle, object? script, object?[]? values)
    {
        var e = SpectatorEvent.Create(type);
        e.Script = script;
        e.SetValue(values);
        SendNotify(new SpectatorNotify { Vehicle = vehicle, Event = e });
    }

    public static void SendNotify_ForcingSpectatorMode(bool enable, ActorUser? vehicle) =>
        SendNotify(SpectatorEvent.eType.FORCING_SPECTATOR_MODE, vehicle, null, [enable]);

    public static void AddObserver(Engine.Component observerScript, NotificationCenter.NTCFunction function) =>
        NotificationCenter.Instance.AddObserver(observerScript, function, NOTIFICATION_NAME);

    public static void RemoveObserver(Engine.Component observerScript) =>
        NotificationCenter.Instance.RemoveObserver(observerScript, NOTIFICATION_NAME);
}
