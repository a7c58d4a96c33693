namespace Game.ClientState;

/// <summary>
/// A fixed list of typed listeners (code, callback) that a system adds to a <see cref="ResponseWrapper"/> together and
/// takes off together. <see cref="Register"/> first takes off what it would add, so registering twice never doubles a
/// listener. Built once at start-up; main thread.
/// </summary>
public sealed class ResponseCallbackSet
{
    private readonly List<(Action<ResponseWrapper> Add, Action<ResponseWrapper> Remove)> _entries = [];

    /// <summary>Adds <paramref name="callback"/> for <paramref name="code"/> to the set; returns the set for chaining.</summary>
    public ResponseCallbackSet On<T>(int code, Action<T> callback)
        where T : class, Game.Protocol.IPacket
    {
        ArgumentNullException.ThrowIfNull(callback);
        _entries.Add((w => w.AddCallback(code, callback), w => w.RemoveCallback(code, callback)));
        return this;
    }

    public void Register(ResponseWrapper wrapper)
    {
        Unregister(wrapper);
        foreach (var (add, _) in _entries) add(wrapper);
    }

    public void Unregister(ResponseWrapper wrapper)
    {
        foreach (var (_, remove) in _entries) remove(wrapper);
    }
}
