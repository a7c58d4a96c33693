using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>
/// The local lobby, battle, web and voice peers as their own process (the LocalServer program of the source tree, run from
/// its build output, else through <c>dotnet run</c>): started with free ports, its addresses read from the lines it
/// prints, stopped with the window. Off the main thread only while it starts.
/// </summary>
public sealed class LocalServerProcess : IDisposable
{
    /// <summary>The project folder of the local servers, from the source tree's root.</summary>
    public const string ProjectFolder = "tests/LocalServer";

    private readonly Process _process;
    private readonly string[] _arguments;

    /// <summary>The account store is a throwaway one that a restart took over (the killed servers could not remove it): removed once these stop.</summary>
    private bool _removesDataFolder;

    private LocalServerProcess(Process process, string[] arguments, int webPort, int battlePort, int voicePort)
    {
        _process = process;
        _arguments = arguments;
        WebPort = webPort;
        BattlePort = battlePort;
        VoicePort = voicePort;
    }

    public int WebPort { get; }

    public int BattlePort { get; }

    /// <summary>The voice and text chat peer's port; 0 when the servers named none.</summary>
    public int VoicePort { get; }

    /// <summary>The publisher SDK's identity service port; 0 when the servers run without it.</summary>
    public int IdentityPort { get; private init; }

    public bool HasExited => _process.HasExited;

    /// <summary>The servers' process id (as the log names it).</summary>
    public int ProcessId => _process.Id;

    /// <summary>
    /// The configuration the game was built in: the servers of the same one are built with it (a build of the other
    /// may be older than the game, and not speak its options).
    /// </summary>
#if DEBUG
    public const string BuildConfiguration = "Debug";
#else
    public const string BuildConfiguration = "Release";
#endif

    /// <summary>The folder under the user's data folder in which the local servers keep their accounts between runs.</summary>
    public const string DataFolderName = "local-servers";

    /// <summary>The account folder the servers reported at start (their data line).</summary>
    public string? DataFolder { get; private init; }

    /// <summary>
    /// This client's mark among the clients of servers shared through their account store (<see cref="SharedLocalServers"/>);
    /// none for servers of this run alone (they stop with it).
    /// </summary>
    public string? ClientMark { get; private set; }

    /// <summary>Another game started these servers and this one joined them (it has no output of theirs to read).</summary>
    public bool IsJoined { get; private init; }

    /// <summary>
    /// Where the local servers keep the accounts by default: the user's data folder (XDG data home on Linux, the local
    /// application data elsewhere) under the program's name; none when the platform names no such folder.
    /// </summary>
    public static string? DefaultDataFolder(string applicationName)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, applicationName, DataFolderName);
    }

    /// <summary>
    /// Where the local servers of a run keep the accounts: the folder the run names (<c>--accounts</c>), else under the
    /// run's own data folder (<c>--data-folder</c>) when it has one, else the user's (<see cref="DefaultDataFolder"/>).
    /// Clients whose accounts are kept in one folder play on one set of local servers (<see cref="SharedLocalServers"/>).
    /// </summary>
    public static string? AccountFolder(string? runDataFolder, string applicationName, string? accounts = null) =>
        accounts is not null ? Path.GetFullPath(accounts)
        : runDataFolder is null ? DefaultDataFolder(applicationName)
        : Path.Combine(Path.GetFullPath(runDataFolder), DataFolderName);

    /// <summary>
    /// The servers' arguments that keep the accounts in <paramref name="folder"/>: none for a throwaway run (not
    /// <paramref name="keep"/>), and none, with <paramref name="problem"/> saying why, when no folder is known or it
    /// cannot be made and written (the servers then run with a throwaway store).
    /// </summary>
    public static string[] AccountArguments(bool keep, string? folder, out string? problem)
    {
        problem = null;
        if (!keep) return [];
        if (folder is null) problem = "no user data folder is known (HOME and XDG_DATA_HOME are unset)";
        else if (!StartNotices.CanWrite(folder)) problem = $"the folder {folder} cannot be written";
        return problem is null ? ["--data", folder!] : [];
    }

    /// <summary>The source tree's root (the folder holding Racing.slnx) above <paramref name="start"/>; null outside one.</summary>
    public static string? FindSourceRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Racing.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// Starts the servers with <paramref name="arguments"/> (ports are always free ones) and waits up to
    /// <paramref name="timeout"/> for their addresses; the process is stopped again when they do not come. They stop
    /// when this program ends, or, given this client's <paramref name="clientMark"/> among the clients of shared
    /// servers, when the last of those clients has ended.
    /// </summary>
    public static async Task<LocalServerProcess> StartAsync(IReadOnlyList<string> arguments, TimeSpan timeout, string? clientMark = null)
    {
        var root = FindSourceRoot(AppContext.BaseDirectory) ?? FindSourceRoot(Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("the local servers' source tree was not found (no Racing.slnx above the program)");
        var built = Path.Combine(root, ProjectFolder, "bin", BuildConfiguration, "net10.0", "LocalServer.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        if (File.Exists(built))
        {
            info.ArgumentList.Add(built);
        }
        else
        {
            foreach (var a in new[] { "run", "--project", Path.Combine(root, ProjectFolder), "--" }) info.ArgumentList.Add(a);
        }

        info.ArgumentList.Add("--web-port");
        info.ArgumentList.Add("0");
        info.ArgumentList.Add("--identity-port");
        info.ArgumentList.Add("0");
        // Ports no other program's connection takes while the servers are down: a restart finds them free.
        info.ArgumentList.Add("--steady-ports");
        if (clientMark is null)
        {
            info.ArgumentList.Add("--parent");
            info.ArgumentList.Add(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            info.ArgumentList.Add("--clients");
            info.ArgumentList.Add(Path.GetDirectoryName(clientMark)!);
        }
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the local servers did not start");
        int web = 0, battle = 0, voice = 0, identity = 0;
        string? data = null;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            if (line.StartsWith("web ", StringComparison.Ordinal)) web = PortOf(line);
            else if (line.StartsWith("battle ", StringComparison.Ordinal)) battle = PortOf(line);
            else if (line.StartsWith("voice ", StringComparison.Ordinal)) voice = PortOf(line);
            else if (line.StartsWith("identity ", StringComparison.Ordinal)) identity = PortOf(line);
            else if (line.StartsWith("data ", StringComparison.Ordinal)) data = line["data ".Length..].Trim();
            // Every run prints its data line after all its addresses.
            if (web > 0 && battle > 0 && data is not null) ready.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) Log.Warning($"[LocalServer] {line}"); };
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => ready.TrySetException(new StoppedException(process.ExitCode));
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var finished = await Task.WhenAny(ready.Task, Task.Delay(timeout)).ConfigureAwait(false);
        if (finished != ready.Task || ready.Task.IsFaulted)
        {
            Stop(process);
            throw ready.Task.Exception?.InnerException ?? new TimeoutException("the local servers did not report their addresses in time");
        }

        Log.Info($"local servers: web port {web}, battle port {battle}, voice port {voice}, identity port {identity} (process {process.Id}); "
                 + $"accounts in {data}");
        return new LocalServerProcess(process, [.. arguments], web, battle, voice) { IdentityPort = identity, DataFolder = data, ClientMark = clientMark };
    }

    /// <summary>
    /// The running servers of <paramref name="record"/>, which another game started, as this client's (with its
    /// <paramref name="clientMark"/> among theirs); none when their process is gone.
    /// </summary>
    public static LocalServerProcess? Join(SharedLocalServers.ServerRecord record, string clientMark)
    {
        Process process;
        try
        {
            process = Process.GetProcessById(record.Pid);
        }
        catch (ArgumentException)
        {
            return null;
        }
        return new LocalServerProcess(process, record.Arguments, record.Web, record.Battle, record.Voice)
        {
            IdentityPort = record.Identity,
            DataFolder = record.Data,
            ClientMark = clientMark,
            IsJoined = true,
        };
    }

    /// <summary>The servers' exit code when one of their ports was taken.</summary>
    public const int PortTakenExitCode = 3;

    /// <summary>How long a restart waits before it tries ports that were taken once more.</summary>
    public static readonly TimeSpan PortRetryPause = TimeSpan.FromMilliseconds(500);

    /// <summary>The servers ended before they reported their addresses.</summary>
    public sealed class StoppedException(int exitCode) : InvalidOperationException($"the local servers stopped (exit code {exitCode})")
    {
        public int ExitCode { get; } = exitCode;
    }

    /// <summary>
    /// Starts the servers again, once these have stopped, with the same arguments and on the ports they had, so a game
    /// that talks to them (web API, identity service, voice peer, battle server) finds them where it left them, and
    /// with the same accounts: those of the kept store, or of a throwaway store that outlived its killed servers (the
    /// new servers then keep it, and it is removed when they stop). The ports were picked where no other program's
    /// connection takes them; one that something holds all the same (a socket still closing) is tried again every
    /// <see cref="PortRetryPause"/> within <paramref name="timeout"/>. Fails like <see cref="StartAsync"/>, also when a
    /// port stays taken. This object stays the stopped servers' (dispose it once the new ones run).
    /// </summary>
    public async Task<LocalServerProcess> RestartAsync(TimeSpan timeout)
    {
        if (!HasExited) throw new InvalidOperationException("the local servers are still running");
        List<string> arguments = [.. _arguments, "--web-port", Port(WebPort), "--battle-port", Port(BattlePort)];
        if (IdentityPort > 0) arguments.AddRange(["--identity-port", Port(IdentityPort)]);
        if (VoicePort > 0) arguments.AddRange(["--voice-port", Port(VoicePort)]);
        bool takeOver = ClientMark is null && !_removesDataFolder && !_arguments.Contains("--data") && DataFolder is { } left && Directory.Exists(left);
        if (takeOver) arguments.AddRange(["--data", DataFolder!]);
        var until = DateTime.UtcNow + timeout;
        LocalServerProcess started;
        while (true)
        {
            try
            {
                // Shared servers that another of their clients started again meanwhile are joined instead.
                started = ClientMark is { } mark
                    ? await SharedLocalServers.StartOrJoinAsync(Path.GetDirectoryName(Path.GetDirectoryName(mark)!)!, _arguments, Max(until - DateTime.UtcNow, PortRetryPause),
                        arguments.Skip(_arguments.Length).ToArray()).ConfigureAwait(false)
                    : await StartAsync(arguments, Max(until - DateTime.UtcNow, PortRetryPause)).ConfigureAwait(false);
                break;
            }
            catch (StoppedException e) when (e.ExitCode == PortTakenExitCode && DateTime.UtcNow + PortRetryPause < until)
            {
                Log.Warning("[LocalServer] a port of the stopped servers is still taken; trying again");
                await Task.Delay(PortRetryPause).ConfigureAwait(false);
            }
        }
        // The store is the new servers' now: only they remove it.
        started._removesDataFolder = _removesDataFolder || takeOver;
        _removesDataFolder = false;
        return started;
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);

    /// <summary>The port of a printed address ("web http://127.0.0.1:7050/", "battle udp 127.0.0.1:5000").</summary>
    public static int PortOf(string line)
    {
        var text = line.TrimEnd('/');
        int colon = text.LastIndexOf(':');
        return colon >= 0 && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
            ? port
            : 0;
    }

    /// <summary>How long the servers are given to stop by themselves (and remove a throwaway store) before they are killed.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    private static void Stop(Process process)
    {
        try
        {
            if (process.HasExited) return;
            // Asked to end first, the servers close their stores and remove a throwaway one; killed only if they do not.
            if (!OperatingSystem.IsWindows() && SendTerminate(process.Id) == 0 && process.WaitForExit(StopGrace)) return;
            process.Kill(entireProcessTree: true);
            // Gone before the caller goes on (it may remove the store the servers were still writing).
            process.WaitForExit(StopGrace);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static int SendTerminate(int pid)
    {
        const int SIGTERM = 15;
        try
        {
            return SendSignal(pid, SIGTERM);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        if (ClientMark is { } mark) SharedLocalServers.Leave(this, mark, () => Stop(_process));
        else Stop(_process);
        _process.Dispose();
        if (!_removesDataFolder || DataFolder is not { } folder) return;
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the local servers' throwaway account store {folder} could not be removed: {e.Message}");
        }
    }
}
