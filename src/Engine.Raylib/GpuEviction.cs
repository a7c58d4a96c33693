namespace Engine.Raylib;

/// <summary>The GPU caches' rule for copies nobody draws: those not used in the last frames are unloaded and forgotten.</summary>
internal static class GpuEviction
{
    public const int AfterFrames = 600;

    /// <summary>
    /// Unloads (<paramref name="unload"/>) and removes every entry of <paramref name="entries"/> whose last use
    /// (<paramref name="lastUsed"/>) is more than <see cref="AfterFrames"/> frames before <paramref name="frame"/>;
    /// <paramref name="scratch"/> is an empty list the call leaves empty. Answers how many it unloaded.
    /// </summary>
    public static int Evict<TKey, TEntry>(Dictionary<TKey, TEntry> entries, int frame, Func<TEntry, int> lastUsed, Action<TEntry> unload, List<TKey> scratch)
        where TKey : notnull
    {
        foreach (var (key, entry) in entries)
        {
            if (frame - lastUsed(entry) > AfterFrames) scratch.Add(key);
        }
        foreach (var key in scratch)
        {
            unload(entries[key]);
            entries.Remove(key);
        }
        int unloaded = scratch.Count;
        scratch.Clear();
        return unloaded;
    }
}
