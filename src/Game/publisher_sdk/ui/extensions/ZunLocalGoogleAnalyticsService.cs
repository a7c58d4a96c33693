namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The analytics library of a desktop build: the phone's library is not on this machine, so every call is kept in a
/// bounded local log (the newest <see cref="Capacity"/>) that a developer can read. Thread-safe.
/// </summary>
public sealed class ZunLocalGoogleAnalyticsService : IZunGoogleAnalyticsService
{
    public const int Capacity = 256;

    // The runtime's log of calls.
    private sealed class State
    {
        public readonly Queue<string> Log = new(Capacity);
    }

    private static Queue<string> Log => Engine.RuntimeServices.Of<State>().Log;

    /// <summary>The kept calls, oldest first ("sendEvent name {json}", "setUserId id", …).</summary>
    public static string[] Entries()
    {
        var log = Log;
        lock (log) return log.ToArray();
    }

    private static void Keep(string entry)
    {
        var log = Log;
        lock (log)
        {
            if (log.Count == Capacity) log.Dequeue();
            log.Enqueue(entry);
        }
    }

    public void Init() => Keep("init");

    public void SendEvent(string eventName, string payloadJson) => Keep("sendEvent " + eventName + " " + payloadJson);

    public void AddCommonEventParameter(string key, string value) => Keep("addCommonEventParameters " + key + " " + value);

    public void SetUserProperty(string key, string value) => Keep("setUserProperty " + key + " " + value);

    public void SetUserId(string userId) => Keep("setUserId " + userId);
}
