using System.Runtime.ExceptionServices;

namespace Game.DataTables;

/// <summary>
/// The reading, checking, decrypting and parsing of a full load's tables ahead of their registration: a few worker
/// threads and the loading thread itself take the tables in load order, each into its own list, and the loading
/// thread collects each table's outcome in that order (<see cref="Outcome"/>), doing a table itself while the one it
/// waits for is not done. Nothing here registers, logs or deletes; the loader does that on its own thread.
/// </summary>
internal sealed class TableLoadWork : IDisposable
{
    /// <summary>Worker threads beside the loading one. Each table being read holds its pooled buffers, so every worker
    /// adds a set of them to what the load allocates; two more threads take most of the gain (docs/benchmarks.md).</summary>
    public const int MaxWorkers = 2;

    private readonly DataTableLoader _loader;
    private readonly string _folder;
    private readonly IReadOnlyList<DataTableSetEntry> _set;
    private readonly TableVersion? _version;
    private readonly DataTableLoader.TableOutcome[] _outcomes;
    private readonly ExceptionDispatchInfo?[] _thrown;
    private readonly bool[] _done;
    private readonly object _gate = new();
    private readonly Task[] _workers;
    private int _next = -1;
    private volatile bool _stopped;

    public TableLoadWork(DataTableLoader loader, string folder, IReadOnlyList<DataTableSetEntry> set, TableVersion? version, int workers = -1)
    {
        _loader = loader;
        _folder = folder;
        _set = set;
        _version = version;
        // Each table's own empty list, made here in load order (a table without a row class has none).
        Lists = new DataTableListBase?[set.Count];
        for (var i = 0; i < set.Count; i++) Lists[i] = set[i].Create?.Invoke();
        _outcomes = new DataTableLoader.TableOutcome[set.Count];
        _thrown = new ExceptionDispatchInfo?[set.Count];
        _done = new bool[set.Count];
        if (workers < 0) workers = Math.Min(Environment.ProcessorCount - 1, MaxWorkers);
        workers = Math.Clamp(Math.Min(workers, set.Count - 1), 0, MaxWorkers);
        _workers = new Task[workers];
        for (var w = 0; w < workers; w++) _workers[w] = Task.Run(Work);
    }

    /// <summary>The list each table is read into, by its place in the set; null for a table without a row class.</summary>
    public DataTableListBase?[] Lists { get; }

    /// <summary>
    /// What the table at <paramref name="index"/> came to, once it is done; an exception other than a fault of the file
    /// is thrown here, as the table's own load would have thrown it.
    /// </summary>
    public DataTableLoader.TableOutcome Outcome(int index)
    {
        while (!Volatile.Read(ref _done[index]))
        {
            if (Claim() is var j and >= 0)
            {
                Run(j);
                continue;
            }

            lock (_gate)
            {
                while (!_done[index]) Monitor.Wait(_gate);
            }
        }

        _thrown[index]?.Throw();
        return _outcomes[index];
    }

    /// <summary>Takes no further table and waits for the workers to finish the ones they hold.</summary>
    public void Stop()
    {
        _stopped = true;
        Task.WaitAll(_workers);
    }

    public void Dispose() => Stop();

    private void Work()
    {
        while (Claim() is var j and >= 0) Run(j);
    }

    /// <summary>The next table nobody has taken, or -1.</summary>
    private int Claim()
    {
        if (_stopped) return -1;
        var j = Interlocked.Increment(ref _next);
        return j < Lists.Length ? j : -1;
    }

    private void Run(int j)
    {
        try
        {
            if (Lists[j] is { } list) _outcomes[j] = _loader.Prepare(_folder, _set[j].FileName, list, _version);
        }
        catch (Exception e)
        {
            _thrown[j] = ExceptionDispatchInfo.Capture(e);
        }

        lock (_gate)
        {
            _done[j] = true;
            Monitor.PulseAll(_gate);
        }
    }
}
