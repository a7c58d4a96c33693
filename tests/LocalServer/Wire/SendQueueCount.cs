namespace LocalServer.Wire;

/// <summary>The count of the bytes a connection has waiting to be written, kept within its send queue's size.</summary>
internal static class SendQueueCount
{
    /// <summary>Counts <paramref name="length"/> more bytes waiting; false, and nothing counted, when that would pass <paramref name="limit"/>.</summary>
    public static bool TryAdd(ref long queued, int length, int limit)
    {
        if (Interlocked.Add(ref queued, length) <= limit) return true;
        Interlocked.Add(ref queued, -length);
        return false;
    }
}
