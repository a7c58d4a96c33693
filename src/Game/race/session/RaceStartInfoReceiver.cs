using Game.Protocol.Packet;

namespace Game.Race.Session;

/// <summary>
/// Hands the battle server's race start information (2033) to the preview state that waits for it. The response
/// dispatcher calls <see cref="Receive"/> on the main thread. Stand-in for the dispatcher's callback list of that code.
/// </summary>
public static class RaceStartInfoReceiver
{
    // The callbacks of this runtime's waiting states.
    private sealed class State
    {
        public readonly List<Action<NotifyRaceStartInfo>> Callbacks = [];
    }

    private static List<Action<NotifyRaceStartInfo>> Callbacks => Engine.RuntimeServices.Of<State>().Callbacks;

    public static void Add(Action<NotifyRaceStartInfo> callback) => Callbacks.Add(callback);

    public static void Remove(Action<NotifyRaceStartInfo> callback) => Callbacks.Remove(callback);

    public static int Count => Callbacks.Count;

    public static void Receive(NotifyRaceStartInfo info)
    {
        foreach (var callback in Callbacks.ToArray()) callback(info);
    }
}
