using System.Globalization;
using System.Text.Json;
using Engine;

namespace Desktop;

/// <summary>
/// The local servers of one account store, shared by the game clients that keep their accounts there (two players on
/// one machine): the first client starts them, the others join them, and they run until the last of them has quit.
/// Beside the store: "servers.json", what the running servers are (process, start time, ports, source tree, options);
/// "clients/", a mark per client playing on them (<see cref="ProcessMarks"/>; the servers watch it, <c>--clients</c>);
/// "servers.lock", held while a client decides to start, join, restart or stop them, so that two clients starting at
/// once start them once. Only servers of this program's own source tree are joined.
/// </summary>
public static class SharedLocalServers
{
    public const string RecordName = "servers.json";
    public const string LockName = "servers.lock";
    public const string ClientsName = "clients";

    /// <summary>How long a client waits for another that holds the lock (it may be starting the servers).</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(150);

    /// <summary>What the running servers of a store are.</summary>
    public sealed record ServerRecord(int Pid, long StartTicks, int Web, int Battle, int Voice, int Identity, string Root, string[] Arguments, string? Data);

    /// <summary>
    /// The servers of <paramref name="store"/>: those that run already (joined: this client's options for them are not
    /// theirs, which the log says when they differ), else new ones started with <paramref name="arguments"/> (which
    /// keep their accounts in the store) on free ports, or on <paramref name="ports"/> (a restart's).
    /// </summary>
    public static async Task<LocalServerProcess> StartOrJoinAsync(string store, IReadOnlyList<string> arguments, TimeSpan timeout, IReadOnlyList<string>? ports = null)
    {
        Directory.CreateDirectory(store);
        var clients = Path.Combine(store, ClientsName);
        using var held = await LockAsync(store).ConfigureAwait(false);
        var mark = ProcessMarks.Leave(clients);
        try
        {
            if (Running(store) is { } running)
            {
                if (!running.Arguments.SequenceEqual(arguments))
                    Log.Warning($"[LocalServer] the local servers of {store} run already (process {running.Pid}, started by another game): this run plays on them, "
                                + $"with their options, not its own ({string.Join(' ', arguments)})");
                var joined = LocalServerProcess.Join(running, mark);
                if (joined is not null)
                {
                    Log.Info($"local servers: joined those running for {store}: web port {running.Web}, battle port {running.Battle}, voice port {running.Voice}, "
                             + $"identity port {running.Identity} (process {running.Pid})");
                    return joined;
                }
            }
            var started = await LocalServerProcess.StartAsync([.. arguments, .. ports ?? []], timeout, mark).ConfigureAwait(false);
            Write(store, started, arguments);
            return started;
        }
        catch
        {
            ProcessMarks.Remove(mark);
            throw;
        }
    }

    /// <summary>
    /// This client quits the servers: its mark goes; the last client stops them (and their record goes), any other
    /// leaves them to those still playing. Servers that ended already are only let go of.
    /// </summary>
    public static void Leave(LocalServerProcess servers, string mark, Action stop)
    {
        var clients = Path.GetDirectoryName(mark)!;
        var store = Path.GetDirectoryName(clients)!;
        using var held = Lock(store, TimeSpan.FromSeconds(5));
        ProcessMarks.Remove(mark);
        // Servers that ended already (killed, then started again by a retry) go on for nobody: their record is
        // the new servers' now, or gone.
        if (servers.HasExited) return;
        if (ProcessMarks.AnyAlive(clients))
        {
            Log.Info($"[LocalServer] the local servers (process {servers.ProcessId}) go on for the other games playing on them");
            return;
        }
        stop();
        if (Read(store) is { } record && record.Pid == servers.ProcessId) Delete(Path.Combine(store, RecordName));
    }

    /// <summary>The record of servers of <paramref name="store"/> that run now, from this source tree; none otherwise.</summary>
    public static ServerRecord? Running(string store)
    {
        if (Read(store) is not { } record) return null;
        if (!ProcessMarks.IsRunning(record.Pid, record.StartTicks)) return null;
        return string.Equals(record.Root, LocalServerProcess.FindSourceRoot(AppContext.BaseDirectory), StringComparison.Ordinal) ? record : null;
    }

    private static ServerRecord? Read(string store)
    {
        try
        {
            var path = Path.Combine(store, RecordName);
            return File.Exists(path) ? JsonSerializer.Deserialize<ServerRecord>(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            // A damaged record names no servers: new ones are started and write it again.
            return null;
        }
    }

    private static void Write(string store, LocalServerProcess servers, IReadOnlyList<string> arguments)
    {
        var record = new ServerRecord(servers.ProcessId, ProcessMarks.StartTicksOf(servers.ProcessId) ?? 0, servers.WebPort, servers.BattlePort, servers.VoicePort,
            servers.IdentityPort, LocalServerProcess.FindSourceRoot(AppContext.BaseDirectory) ?? string.Empty, [.. arguments], servers.DataFolder);
        var path = Path.Combine(store, RecordName);
        var temporary = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(temporary, JsonSerializer.Serialize(record));
        File.Move(temporary, path, overwrite: true);
    }

    private static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Holds the store's lock, waiting for a client that holds it (off the main thread).</summary>
    private static async Task<FileStream> LockAsync(string store)
    {
        var until = DateTime.UtcNow + LockWait;
        while (true)
        {
            if (TryLock(store) is { } held) return held;
            if (DateTime.UtcNow > until) throw new TimeoutException($"another game held the lock of the local servers of {store} for {LockWait.TotalSeconds:0} s");
            await Task.Delay(100).ConfigureAwait(false);
        }
    }

    /// <summary>The store's lock, waited for at most <paramref name="wait"/>: a quit never waits long (none then; the servers' own watch stops them once the last mark is gone).</summary>
    private static FileStream? Lock(string store, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            if (TryLock(store) is { } held) return held;
            if (DateTime.UtcNow > until) return null;
            Thread.Sleep(50);
        }
    }

    private static FileStream? TryLock(string store)
    {
        try
        {
            return new FileStream(Path.Combine(store, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }
}
