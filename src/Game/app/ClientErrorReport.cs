using System.Globalization;
using System.Text;
using Engine;
using Game.Core;

namespace Game.App;

/// <summary>
/// Forwards the client's exceptions to the developers' team chat: for each logged exception (at most one every 10 s,
/// none whose message contains "Too Many Requests") a short text with the player, the device, the local time and the
/// exception is posted as a form. Off unless its deployment settings enable it.
/// <para>Threads: the log hook may run on any thread; entries from other threads are handed to the main thread, where
/// the report is composed and the post started. The throttle runs on a monotonic clock.</para>
/// </summary>
public sealed class ClientErrorReport : NormalSingleton<ClientErrorReport>, IDisposable
{
    private static readonly long waitTime = 10;

    private string nickName = string.Empty;
    private string accountSN = string.Empty;
    private string deviceInfo = string.Empty;
    private long lastTimeChecked;
    private bool _hasReported;
    private readonly StringBuilder _sb = new();

    private bool _initialized;
    private ClientErrorReportSettings _settings = ClientErrorReportSettings.Off;
    private MainThreadContext? _main;

    /// <summary>The clock of the throttle (its timestamps) and of the report's date.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Handler for the posts (tests); a fresh client per post otherwise.</summary>
    public HttpMessageHandler? HttpHandler { get; set; }

    /// <summary>Posts started so far (completed or not).</summary>
    public int PostsStarted { get; private set; }

    /// <summary>The running posts (tests await them).</summary>
    public Task LastUpload { get; private set; } = Task.CompletedTask;

    public bool IsEnabled => _initialized && _settings.PostAddress() is not null;

    /// <summary>
    /// Once: forgets an earlier report's identity and throttle, builds the device description and listens to the engine log and to unhandled
    /// exceptions. Call on the main thread; a second call does nothing.
    /// </summary>
    public void Initialize(ClientErrorReportSettings? settings = null)
    {
        if (_initialized) return;
        _initialized = true;
        _settings = settings ?? ClientErrorReportSettings.FromEnvironment();
        _main = EngineRuntime.HasCurrent ? MainThread.Context : null;
        ResetShared();
        deviceInfo = DescribeDevice();
        Engine.Log.LogReceived += HandleLog;
        AppDomain.CurrentDomain.UnhandledException += CurrentDomain_UnhandledException;
    }

    /// <summary>The runtime's end: the report stops listening to the log and to the process's unhandled exceptions.</summary>
    public void Dispose() => Shutdown();

    /// <summary>Stops listening (tests and shut-down).</summary>
    public void Shutdown()
    {
        if (!_initialized) return;
        Engine.Log.LogReceived -= HandleLog;
        AppDomain.CurrentDomain.UnhandledException -= CurrentDomain_UnhandledException;
        _initialized = false;
    }

    /// <summary>
    /// Takes the player's identity (nickname and account) from the client user data, which calls it whenever the
    /// lobby login applies the user information. Before a login (account 0) the report keeps no identity line.
    /// </summary>
    public void SetUserData()
    {
        var user = Game.ClientState.UserData.Instance;
        if (user.AccountSN == 0)
        {
            nickName = accountSN = string.Empty;
            return;
        }
        SetUserData(user.NickName, user.AccountSN);
    }

    /// <summary>Takes the player's identity (called once the lobby login has filled it).</summary>
    public void SetUserData(string nick, long account)
    {
        nickName = nick ?? string.Empty;
        accountSN = account.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Log hook: exceptions only; other threads' entries go to the main thread first.</summary>
    public void HandleLog(LogType type, string logString, string stackTrace)
    {
        if (type != LogType.Exception || !_initialized) return;
        var main = _main;
        if (main is not null && Environment.CurrentManagedThreadId != main.ThreadId)
        {
            main.Post(_ => HandleLog(type, logString, stackTrace), null);
            return;
        }
        long now = Clock.GetTimestamp();
        bool open = !_hasReported || (long)Clock.GetElapsedTime(lastTimeChecked, now).TotalSeconds >= waitTime;
        if (open && !logString.Contains("Too Many Requests", StringComparison.Ordinal))
            SaveCrashReport("Exception: " + logString + "\nStack Trace: " + stackTrace);
    }

    private void CurrentDomain_UnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception ex) Engine.Log.Exception(ex);
    }

    /// <summary>Composes the report and starts its post without waiting.</summary>
    public void SaveCrashReport(string report)
    {
        _sb.Clear();
        if (nickName.Length > 0) _sb.Append("NickName : ").Append(nickName).Append(" (").Append(accountSN).Append(')').Append('\n');
        if (deviceInfo.Length > 0) _sb.Append(deviceInfo).Append('\n');
        _sb.Append(GetCurrentDate()).Append(" : ").Append(report);
        lastTimeChecked = Clock.GetTimestamp();
        _hasReported = true;
        LastUpload = Upload(_sb.ToString());
    }

    /// <summary>Local time as "yyyy-MM-dd HH:mm:ss tt".</summary>
    public string GetCurrentDate() => Clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss tt", CultureInfo.InvariantCulture);

    /// <summary>Posts the report as a form (token, channel, text); the answer is not examined and nothing is retried.</summary>
    public async Task Upload(string report)
    {
        var address = _settings.PostAddress();
        if (address is null) return;
        PostsStarted++;
        using var client = HttpHandler is { } h ? new HttpClient(h, disposeHandler: false) : new HttpClient();
        using var form = new FormUrlEncodedContent(
        [
            new("token", _settings.Token),
            new("channel", _settings.Channel),
            new("text", report),
        ]);
        try
        {
            // Nothing after the post needs the main thread, so its end does not wait for a frame: a report sent
            // while the game stops (or one frame loop gives way to another) still finishes.
            using var _ = await client.PostAsync(address, form).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            // A failed report is lost.
        }
    }

    /// <summary>Device, processor, graphics device and memory, four lines.</summary>
    public static string DescribeDevice()
    {
        var info = Device.SystemInfo;
        var sb = new StringBuilder();
        sb.Append("Device - ").Append(info.DeviceModel).Append(" (").Append(info.OperatingSystem).Append(")\n");
        sb.Append("  CPU : ").Append(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture)
            .Append(" (core=").Append(info.ProcessorCount).Append(", clock=").Append(ProcessorMHz()).Append(")\n");
        sb.Append("  GPU : ").Append(GraphicsSettings.GraphicsDeviceName).Append(" (mem=").Append(GraphicsSettings.GraphicsMemoryMB).Append(")\n");
        sb.Append("  RAM : ").Append(info.SystemMemoryMB).Append('\n');
        return sb.ToString();
    }

    private static int ProcessorMHz()
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo")) return 0;
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("cpu MHz", StringComparison.Ordinal) && line.IndexOf(':') is int c and > 0
                    && double.TryParse(line[(c + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz))
                    return (int)mhz;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return 0;
    }

    private void ResetShared()
    {
        nickName = string.Empty;
        accountSN = string.Empty;
        deviceInfo = string.Empty;
        lastTimeChecked = 0;
        _hasReported = false;
        _sb.Clear();
    }
}
