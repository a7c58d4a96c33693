using Engine;
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

/// <summary>A headless engine, a clean facade and an SDK log folder of its own, for one test.</summary>
public sealed class SdkFixture : IDisposable
{
    public SdkFixture(bool debugLog = false, string baseUrl = "http://127.0.0.1:7060")
    {
        Runtime = EngineRuntime.CreateHeadless();
        // A profile an earlier test fixed (a desktop run) would change every header and screen of this one.
        Device.SystemInfo = SystemInfo;
        Log.SetSinks(Sink);
        // The SDK's screens and their controller pictures, as the start-up registers them.
        Game.PublisherSdk.UI.Screens.ZunScreenTemplates.RegisterTemplates();
        Game.PublisherSdk.UI.Screens.ZunConsoleIconSprites.RegisterSprites();
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = "valto-client", BaseUrl = baseUrl, EnableDebugLog = debugLog });
        ZunSDK.SetZunOptions(new ZunOptions { AppVersion = "1.2.3", Store = StoreType.GooglePlayStore });
        ZunLog.RemoteSender = Sender;
        Client = ZunSDK.GetHttpClient();
        Client.Sender = Sender;
        Client.RandomFactory = () => new Random(7);
    }

    public EngineRuntime Runtime { get; }

    public FakeSystemInfo SystemInfo { get; } = new();

    public MemoryLogSink Sink { get; } = new();

    public ScriptedSender Sender { get; } = new();

    public ZunHttpClient Client { get; }

    /// <summary>Runs a request routine to its end (frames of 50 ms on the manual clock); the callback's arguments.</summary>
    public (IHttpResponse? Response, Error? Error) Run(IHttpRequest request, int maxFrames = 10_000)
    {
        var done = Start(request);
        Assert.True(Runtime.RunUntil(() => done.Task.IsCompleted, 0.05f, maxFrames), "the request never ended");
        return done.Task.Result;
    }

    /// <summary>Starts a request routine; the task completes with the callback's arguments.</summary>
    public TaskCompletionSource<(IHttpResponse?, Error?)> Start(IHttpRequest request)
    {
        var done = new TaskCompletionSource<(IHttpResponse?, Error?)>();
        Runtime.StartRoutine(Client.SendRequest(request, (r, e) => Assert.True(done.TrySetResult((r, e)), "a second callback")));
        return done;
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        Runtime.Dispose();
        try { Directory.Delete(SystemInfo.PersistentDataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A web request facility that answers from a script and records every exchange with its engine time.</summary>
public sealed class ScriptedSender : IWebRequestSender
{
    private readonly object _gate = new();
    private readonly List<(WebRequestData Request, double At)> _sent = new();

    /// <summary>The answer to each exchange (default: 200 with no body).</summary>
    public Func<WebRequestData, Task<WebRequestResult>> Answer { get; set; } = _ => Task.FromResult(Ok());

    public IReadOnlyList<(WebRequestData Request, double At)> Sent
    {
        get { lock (_gate) return _sent.ToArray(); }
    }

    public int ClearedCookies { get; private set; }

    /// <summary>The time limit each exchange was sent with, in sending order.</summary>
    public IReadOnlyList<TimeSpan> Timeouts
    {
        get { lock (_gate) return _timeouts.ToArray(); }
    }

    private readonly List<TimeSpan> _timeouts = new();

    public static WebRequestResult Ok(int code = 200, string? body = null) =>
        new(code, body is null ? null : System.Text.Encoding.UTF8.GetBytes(body), new Dictionary<string, string>(), null);

    public Task<WebRequestResult> SendAsync(WebRequestData request, TimeSpan timeout)
    {
        lock (_gate)
        {
            _sent.Add((request, Time.RealtimeSinceStartupPrecise));
            _timeouts.Add(timeout);
        }
        return Answer(request);
    }

    public void ClearCookies(Uri address) => ClearedCookies++;

    public static string? Header(WebRequestData request, string name) =>
        request.Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
}
