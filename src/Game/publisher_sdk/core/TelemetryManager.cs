using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's telemetry queue, on the SDK host object: it sends an event at once or queues it, flushes the queue on a
/// period (at least 10 s) in batches of at most 1 MiB per stream, bounds the queue to 10 MiB and, at quit, writes what
/// is still queued to a backlog file that the next start queues again.
/// </summary>
/// <remarks>
/// <para>Nothing is lost for being early: entries of a flush that finds the player logged out, and authenticated
/// events sent at once while logged out, stay queued until a login. A failed immediate send is queued again, with its
/// callback, which hears the failure now and the later flush's outcome again; a failed batch tells its callbacks the
/// error and is not queued again. Dropped events (too large, queue full) never call back.</para>
/// <para>The bound keeps a running total of the queued sizes, which decides as the sum of all of them would.</para>
/// </remarks>
public sealed class TelemetryManager : Component
{
    public const int TELEMETRY_INTERVAL_DEFAULT_SECONDS = 60;
    public const int TELEMETRY_INTERVAL_MIN_SECONDS = 10;
    public const int MAX_TELEMETRY_SIZE = 1048576;
    public const int MAX_MEMORY_SIZE = 10485760;

    public const string BacklogSuffix = "-ev";
    public const string OversizedMessage = "Telemetry was ignored because its size exceeded 1MB.";
    public const string QueueFullMessage = "Telemetry was ignored because its size exceeded 10MB.";
    public const string StoredMessage = "ZunSDK have stored {0} telemetry data entries. They will be sent after the next login";
    public const string BacklogFailedMessage = "Failed to read cached telemetry logs: {0}";

    /// <summary>A flush's streams in their order: the no-auth ones, then (after the login check) the authenticated ones.</summary>
    private static TelemetryType StageStream(int stage) => stage switch
    {
        0 => TelemetryType.GameNoAuthTelemetry,
        1 => TelemetryType.KpiNoAuthTelemetry,
        2 => TelemetryType.GameTelemetry,
        _ => TelemetryType.KpiTelemetry,
    };

    /// <summary>The stage of a flush at which the login is checked (the first authenticated stream).</summary>
    private const int LoginStage = 2;

    /// <summary>Room of a kept flush's lists and of its batch (a larger batch grows them once).</summary>
    private const int KeptRoom = 32;

    private readonly ConcurrentQueue<Entry> _telemetryQueue = new();
    private bool _isTelemetryJobStarted;
    private string _telemetryPath = string.Empty;
    private int _telemetryIntervalSeconds;
    private long _queuedBytes;

    // The flushes under way (the periodic one's state is kept) and the events sent at once whose outcome is not known.
    private readonly List<FlushRun> _runs = new(4);
    private readonly FlushRun _periodic = new();
    private readonly List<Entry> _sentAtOnce = new(4);
    private TelemetryApi? _ownApi;

    /// <summary>The backlog file's path (empty when the configuration could not be read).</summary>
    public string TelemetryPath => _telemetryPath;

    public bool IsTelemetryJobStarted => _isTelemetryJobStarted;

    /// <summary>How many entries wait.</summary>
    public int QueuedCount => _telemetryQueue.Count;

    /// <summary>The running total of the queued records' sizes.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>The queued entries' types and records, in queue order (tests and the backlog).</summary>
    public IReadOnlyList<(TelemetryType Type, TelemetryBody Body)> Snapshot() => _telemetryQueue.Select(e => (e.Type, e.Body)).ToList();

    /// <summary>The facade's telemetry client; one of the manager's own before the facade has made its clients.</summary>
    private TelemetryApi Api => ZunSDK.GetTelemetryApi() ?? (_ownApi ??= new TelemetryApi());

    public override void OnCreate()
    {
        try
        {
            _telemetryPath = Path.Combine(Device.SystemInfo.PersistentDataPath, ZunSDK.GetConfig().ClientId + BacklogSuffix);
        }
        catch (InvalidOperationException e)
        {
            ZunLog.LogWarning("Telemetry has no backlog file: " + e.Message);
            return;
        }
        GetLoadTemFile();
    }

    public override void OnApplicationQuit() => SaveBacklog();

    /// <summary>The one entry point of new events: too large ones are dropped, the others sent at once or queued.</summary>
    public void Send(TelemetryType type, TelemetryBody? body, ResultCallback? callback, bool isImmediately)
    {
        if (body is null) return;
        if (IsTelemetrySizeOverLimit(body))
        {
            ZunLog.Log(OversizedMessage);
            return;
        }
        if (isImmediately) ImmediatelySend(type, body, callback);
        else ScheduleSend(type, body, callback);
    }

    /// <summary>
    /// Sends one event now, through the telemetry client's post routine. An authenticated one while logged out is
    /// queued instead (with its callback). A failed send queues the event for the next flush with its callback, which
    /// hears the failure now and the flush's outcome later.
    /// </summary>
    public void ImmediatelySend(TelemetryType type, TelemetryBody body, ResultCallback? callback)
    {
        var session = ZunSDK.GetSession();
        var entry = new Entry(type, body, callback);
        switch (type)
        {
            case TelemetryType.GameTelemetry when body is GameTelemetryBody game:
                if (!ZunSDK.IsLoggedIn)
                {
                    ScheduleSend(type, body, callback);
                    return;
                }
                if (string.IsNullOrEmpty(game.AccountId)) game.AccountId = session?.UserId;
                if (string.IsNullOrEmpty(game.HalvaneId)) game.HalvaneId = session?.HalvaneId;
                break;
            case TelemetryType.GameNoAuthTelemetry when body is GameTelemetryBody:
                break;
            case TelemetryType.KpiTelemetry when body is KpiTelemetryBody kpi:
                if (!ZunSDK.IsLoggedIn)
                {
                    ScheduleSend(type, body, callback);
                    return;
                }
                if (string.IsNullOrEmpty(kpi.NetworkOperator)) kpi.NetworkOperator = null;
                if (string.IsNullOrEmpty(kpi.AccountId)) kpi.AccountId = session?.UserId;
                break;
            case TelemetryType.KpiNoAuthTelemetry when body is KpiTelemetryBody kpi:
                if (string.IsNullOrEmpty(kpi.NetworkOperator)) kpi.NetworkOperator = null;
                break;
            default:
                ZunLog.LogWarning("Telemetry of type " + type + " was ignored: its record is a " + (body.GetType().Name) + ".");
                return;
        }
        _sentAtOnce.Add(entry);
        ResultCallback completion = result => ImmediateDone(entry, result);
        var api = Api;
        switch (type)
        {
            case TelemetryType.GameTelemetry:
                api.SendGameTelemetry(body, completion);
                break;
            case TelemetryType.GameNoAuthTelemetry:
                api.SendGameNoAuthTelemetry(body, completion);
                break;
            case TelemetryType.KpiTelemetry:
                api.SendKpiTelemetry(body, completion);
                break;
            default:
                api.SendKpiNoAuthTelemetry(body, completion);
                break;
        }
    }

    /// <summary>Queues one event (starting the periodic flush); dropped when the queue already holds more than 10 MiB.</summary>
    public void ScheduleSend(TelemetryType type, TelemetryBody body, ResultCallback? callback)
    {
        if (!_isTelemetryJobStarted) StartTelemetryScheduler();
        if (IsMemorySizeOverLimit())
        {
            ZunLog.Log(QueueFullMessage);
            return;
        }
        Enqueue(new Entry(type, body, callback));
    }

    /// <summary>Starts the periodic flush once; later calls do nothing.</summary>
    public void StartTelemetryScheduler()
    {
        if (_isTelemetryJobStarted) return;
        _isTelemetryJobStarted = true;
        StartRoutine(RunPeriodicTelemetry());
    }

    /// <summary>Starts a flush of everything queued as a routine of its own and returns.</summary>
    public void Flush() => StartRoutine(FlushAllTelemetry());

    /// <summary>The periodic routine: every period, a flush when anything is queued, waited for to its end.</summary>
    public IEnumerator RunPeriodicTelemetry()
    {
        // One wait for the whole run: the period is read once.
        var period = new WaitSeconds(GetTelemetryIntervalSeconds());
        while (true)
        {
            yield return period;
            if (!_telemetryQueue.IsEmpty) yield return FlushAllTelemetry(_periodic);
        }
    }

    /// <summary>The flush period: the configuration's, read once, at least 10 s.</summary>
    public int GetTelemetryIntervalSeconds()
    {
        if (_telemetryIntervalSeconds == 0)
        {
            var configured = ZunSDK.PeekConfig()?.TelemetryIntervalSeconds ?? TELEMETRY_INTERVAL_DEFAULT_SECONDS;
            _telemetryIntervalSeconds = Math.Max(configured, TELEMETRY_INTERVAL_MIN_SECONDS);
        }
        return _telemetryIntervalSeconds;
    }

    /// <summary>Routine: a flush of everything queued, with a state of its own.</summary>
    public IEnumerator FlushAllTelemetry() => FlushAllTelemetry(new FlushRun());

    /// <summary>
    /// Routine: takes the whole queue and posts one batch per stream, the no-auth streams first, one post after the
    /// other; logged out (when the no-auth posts have ended), the authenticated entries go back to the queue unsent.
    /// </summary>
    private IEnumerator FlushAllTelemetry(FlushRun run)
    {
        _runs.Add(run);
        while (_telemetryQueue.TryDequeue(out var entry))
        {
            Interlocked.Add(ref _queuedBytes, -entry.Size);
            run.Lists[(int)entry.Type].Add(entry);
        }
        for (var stage = 0; stage < FlushRun.Stages; stage++)
        {
            if (stage == LoginStage && !ZunSDK.IsLoggedIn)
            {
                foreach (var entry in run.Lists[(int)TelemetryType.GameTelemetry]) Enqueue(entry);
                foreach (var entry in run.Lists[(int)TelemetryType.KpiTelemetry]) Enqueue(entry);
                break;
            }
            var type = StageStream(stage);
            if (run.Lists[(int)type].Count > 0) yield return SendTelemetry(type, run);
        }
        foreach (var list in run.Lists) list.Clear();
        // By reference: the list's default comparer would be made at the first flush's end.
        for (var i = 0; i < _runs.Count; i++)
        {
            if (!ReferenceEquals(_runs[i], run)) continue;
            _runs.RemoveAt(i);
            break;
        }
    }

    /// <summary>
    /// Routine: posts the longest head of the run's list of <paramref name="telemetryType"/> whose sizes add up to at
    /// most 1 MiB (one record at least) and waits for its end; then the entries outside the batch go back to the
    /// queue and the batch's callbacks hear the result.
    /// </summary>
    private IEnumerator SendTelemetry(TelemetryType telemetryType, FlushRun run)
    {
        var entries = run.Lists[(int)telemetryType];
        long total = entries[0].Size;
        var count = 1;
        while (count < entries.Count && total + entries[count].Size <= MAX_TELEMETRY_SIZE) total += entries[count++].Size;
        var batch = run.Batch;
        batch.Clear();
        for (var i = 0; i < count; i++) batch.Add(entries[i].Body);
        run.Result = null;
        yield return RequestTelemetry(telemetryType, batch, run.Answer);
        var result = run.Result!;
        if (result.IsError) ZunLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} :: telemetryBodies count :: {1}", telemetryType, entries.Count));
        BatchDone(entries, result, count, this);
        entries.Clear();
        batch.Clear();
    }

    /// <summary>Routine: the telemetry client's post routine of the stream, finished when the post has finished.</summary>
    private IEnumerator RequestTelemetry(TelemetryType type, List<TelemetryBody> bodies, ResultCallback callback)
    {
        var api = Api;
        return type switch
        {
            TelemetryType.GameTelemetry => api.RequestPostGameLog(bodies, callback),
            TelemetryType.GameNoAuthTelemetry => api.RequestPostGameNoAuthLog(bodies, callback),
            TelemetryType.KpiTelemetry => api.RequestPostKpiLog(bodies, callback),
            _ => api.RequestPostKpiNoAuthLog(bodies, callback),
        };
    }

    public int GetSize(TelemetryBody body) => body.GetRecordSize();

    public bool IsTelemetrySizeOverLimit(TelemetryBody body) => GetSize(body) > MAX_TELEMETRY_SIZE;

    /// <summary>True when the queued records' sizes add up to more than 10 MiB.</summary>
    public bool IsMemorySizeOverLimit() => QueuedBytes > MAX_MEMORY_SIZE;

    /// <summary>The sum of the queued records' sizes, measured anew (what the running total stands for).</summary>
    public long SumQueuedSizes() => _telemetryQueue.Sum(e => (long)GetSize(e.Body));

    /// <summary>
    /// A stream's batch ended: the entries outside the batch go back to the queue, in order; the batch's callbacks hear
    /// the result (a failed batch is not queued again).
    /// </summary>
    private static void BatchDone(List<Entry> entries, Result result, int sendCount, TelemetryManager manager)
    {
        for (var i = sendCount; i < entries.Count; i++) manager.Enqueue(entries[i]);
        for (var i = 0; i < sendCount; i++) entries[i].Callback.Try(result);
    }

    /// <summary>An event sent at once: a failure queues it again with its callback (no bound, no periodic start); the callback hears the result.</summary>
    private void ImmediateDone(Entry entry, Result result)
    {
        for (var i = 0; i < _sentAtOnce.Count; i++)
        {
            if (!ReferenceEquals(_sentAtOnce[i], entry)) continue;
            _sentAtOnce.RemoveAt(i);
            break;
        }
        if (result.IsError) Enqueue(entry);
        entry.Callback.Try(result);
    }

    private void Enqueue(Entry entry)
    {
        entry.Size = GetSize(entry.Body);
        Interlocked.Add(ref _queuedBytes, entry.Size);
        _telemetryQueue.Enqueue(entry);
    }

    /// <summary>Reads the backlog file on a worker and queues its entries on the main thread (the file is deleted first).</summary>
    public void GetLoadTemFile()
    {
        if (_telemetryPath.Length == 0 || !File.Exists(_telemetryPath)) return;
        ResUtil.ReadAllText(_telemetryPath, LoadBacklog);
    }

    private void LoadBacklog(string text)
    {
        try
        {
            File.Delete(_telemetryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZunLog.LogWarning("The telemetry backlog could not be deleted: " + e.Message);
        }
        if (string.IsNullOrEmpty(text)) return;
        List<(TelemetryType Type, TelemetryBody Body)> entries;
        try
        {
            entries = TelemetryBacklog.Read(text);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            ZunLog.LogWarning(string.Format(CultureInfo.InvariantCulture, BacklogFailedMessage, e.Message));
            return;
        }
        foreach (var (type, body) in entries)
        {
            if (IsTelemetrySizeOverLimit(body))
            {
                ZunLog.Log(OversizedMessage);
                continue;
            }
            if (IsMemorySizeOverLimit())
            {
                ZunLog.Log(QueueFullMessage);
                break;
            }
            Enqueue(new Entry(type, body, null));
        }
    }

    /// <summary>Writes what is queued to the backlog file (replacing it); an empty queue leaves the file alone.</summary>
    public void SaveBacklog()
    {
        var entries = BacklogEntries();
        if (entries.Count == 0 || _telemetryPath.Length == 0) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_telemetryPath)!);
            var temporary = _telemetryPath + ".tmp";
            File.WriteAllText(temporary, TelemetryBacklog.Write(entries));
            File.Move(temporary, _telemetryPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZunLog.LogWarning("The telemetry backlog could not be written: " + e.Message);
            return;
        }
        ZunLog.Log(string.Format(CultureInfo.InvariantCulture, StoredMessage, entries.Count));
    }

    /// <summary>
    /// What the backlog keeps: the entries of the flushes under way (the batch being posted included: its outcome is
    /// not known) and the events sent at once whose outcome is not known, then the queue, in queue order.
    /// </summary>
    public List<(TelemetryType Type, TelemetryBody Body)> BacklogEntries()
    {
        var entries = new List<(TelemetryType, TelemetryBody)>();
        foreach (var run in _runs)
        {
            foreach (var list in run.Lists)
            {
                foreach (var e in list) entries.Add((e.Type, e.Body));
            }
        }
        foreach (var e in _sentAtOnce) entries.Add((e.Type, e.Body));
        entries.AddRange(Snapshot());
        return entries;
    }

    /// <summary>The state of one flush: its entries by stream, the batch being posted and the post's outcome.</summary>
    private sealed class FlushRun
    {
        /// <summary>The two no-auth streams, the login check, the two authenticated streams.</summary>
        public const int Stages = 4;

        public readonly List<Entry>[] Lists = [new(KeptRoom), new(KeptRoom), new(KeptRoom), new(KeptRoom)];
        public readonly List<TelemetryBody> Batch = new(KeptRoom);
        public readonly ResultCallback Answer;
        public Result? Result;

        public FlushRun() => Answer = result => Result = result;
    }

    /// <summary>A queued event: its stream, record and callback, and the record's size.</summary>
    private sealed class Entry(TelemetryType type, TelemetryBody body, ResultCallback? callback)
    {
        public readonly TelemetryType Type = type;
        public readonly TelemetryBody Body = body;
        public readonly ResultCallback? Callback = callback;
        public int Size;
    }
}
