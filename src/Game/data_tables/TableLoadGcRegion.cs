using System.Runtime;

namespace Game.DataTables;

/// <summary>
/// Holds the garbage collector off while a full table load runs. Nearly everything a load allocates is the rows it
/// keeps, so a collection in the middle of it only copies live rows from one generation to the next (about 45 ms of
/// a 0.3 s load of 72 big tables). The region is asked for the bytes the load is expected to allocate; when the
/// runtime refuses (too large, another region open) or the load outgrows it, the load simply runs with collections
/// as before.
/// </summary>
public readonly struct TableLoadGcRegion : IDisposable
{
    /// <summary>Bytes allocated for each stored byte of a table file: unpacked bodies are a few times the stored
    /// bytes and the rows about twice their bodies.</summary>
    public const int AllocationPerStoredByte = 8;

    /// <summary>Below this a load fits the collector's first generation anyway.</summary>
    public const long SmallestRegion = 16L * 1024 * 1024;

    /// <summary>The most a region asks for; the collector commits it up front.</summary>
    public const long LargestRegion = 192L * 1024 * 1024;

    private readonly bool _started;

    private TableLoadGcRegion(bool started) => _started = started;

    /// <summary>Whether the collector is held off by this region.</summary>
    public bool Started => _started;

    /// <summary>A region for a load of files of <paramref name="storedBytes"/> bytes in all; none for a small load.</summary>
    public static TableLoadGcRegion Begin(long storedBytes)
    {
        var size = storedBytes * AllocationPerStoredByte;
        if (size < SmallestRegion || size > LargestRegion) return default;
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return default;
        try
        {
            return new TableLoadGcRegion(GC.TryStartNoGCRegion(size));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // Too large for this runtime's heap layout, or another region opened meanwhile: load with collections.
            return default;
        }
    }

    /// <summary>The stored bytes of the files of <paramref name="fileNames"/> in <paramref name="folder"/> that exist.</summary>
    public static long StoredBytes(string folder, IEnumerable<string> fileNames)
    {
        long total = 0;
        foreach (var name in fileNames)
        {
            if (!TableVersion.IsValidFileName(name)) continue;
            try
            {
                var file = new FileInfo(TableVersion.PathInFolder(folder, name));
                if (file.Exists) total += file.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or TableFormatException)
            {
                // The load itself reports the file.
            }
        }

        return total;
    }

    public void Dispose()
    {
        if (!_started || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The load outgrew the region and a collection already ended it.
        }
    }
}
