using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.UI;
using LocalServer;
using LocalServer.Web;

namespace Game.Tests.Net.Front;

/// <summary>The message popups open on the popup manager's stack; confirms nothing unless asked.</summary>
internal sealed class RecordingPopups
{
    public List<Game.Tests.Ui.ShownMessage> Shown => Game.Tests.Ui.OpenPopups.Messages;

    public IEnumerable<ClientErrorCode> Codes => Shown.Select(p => p.ErrorCode);
}

/// <summary>A transport whose connect fails with a chosen socket error.</summary>
internal sealed class FailingSession : IClientSession
{
    private readonly int _socketError;

    public FailingSession(int socketError) => _socketError = socketError;

    public event EventHandler? Connected { add { } remove { } }
    public event EventHandler? AsyncConnectCompletion;
    public event EventHandler<Exception>? Error;
    public event EventHandler? Closed { add { } remove { } }
    public event SessionDataHandler? DataReceived { add { } remove { } }

    public bool IsConnected => false;
    public Socket? Client => null;
    public EndPoint? LocalEndPoint { get; set; }
    public int ReceiveBufferSize { get; set; }
    public bool NoDelay { get; set; }
    public int SendTimeOut { get; set; }
    public int SendingQueueCapacity { get; set; }

    public void Connect(EndPoint remoteEndPoint)
    {
        Error?.Invoke(this, new SocketException(_socketError));
        AsyncConnectCompletion?.Invoke(this, EventArgs.Empty);
    }

    public bool TrySend(ArraySegment<byte> segment) => false;
    public bool TrySend(IList<ArraySegment<byte>> segments) => false;
    public void Send(ArraySegment<byte> segment) { }
    public void Close() { }
    public void SetBuffer(ArraySegment<byte> bufferSegment) { }
}

internal sealed class FailingSessionFactory(int socketError) : IClientSessionFactory
{
    public int Created { get; private set; }

    public IClientSession Create(QNSocketMode mode, SslClientAuthenticationOptions? security)
    {
        Created++;
        return new FailingSession(socketError);
    }
}

/// <summary>
/// A fresh headless runtime per test with the connection manager's process-wide state forgotten, a captured log,
/// recorded popups, and a frame pump that also gives real sockets real time.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class FrontTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected EngineRuntime Runtime { get; private set; }
    protected readonly MemoryLogSink LogSink = new();
    internal readonly RecordingPopups Popups = new();
    private readonly List<Action> _pumps = new();
    private readonly List<LocalServers> _servers = new();
    private NetworkManager? _network;

    protected FrontTest()
    {
        Runtime = EngineRuntime.CreateHeadless();
        Log.SetSinks(LogSink);
        // The game's templates, as the desktop's start-up registers them.
        Game.App.GameTemplates.RegisterAll();
    }

    /// <summary>A new run in the same test, as a restarted client: the runtime before it ends, and with it everything the client held.</summary>
    protected void StartAfresh()
    {
        Runtime = EngineRuntime.CreateHeadless();
        Game.App.GameTemplates.RegisterAll();
    }

    /// <summary>Starts the local servers; they stop with the test.</summary>
    protected LocalServers Servers(LocalServerOptions? options = null)
    {
        var servers = LocalServers.Start(options);
        _servers.Add(servers);
        return servers;
    }

    /// <summary>Makes the connection manager, lets <paramref name="configure"/> set it up, and runs its start.</summary>
    protected NetworkManager StartNetwork(Action<NetworkManager>? configure = null)
    {
        var network = NetworkManager.Instance!;
        configure?.Invoke(network);
        _network = network;
        Runtime.Step(Frame);
        Assert.Equal(2, network.Peers.Count);
        return network;
    }

    /// <summary>Runs this too on every pumped frame (the jobs of a client that no manager drains).</summary>
    protected void AlsoPump(Action pump) => _pumps.Add(pump);

    /// <summary>
    /// Runs frames, sleeping a little between them, until the condition holds or the time is up. The default time is
    /// generous: it only bounds a wait that fails, and a loaded machine may take seconds over a first login.
    /// </summary>
    protected bool PumpUntil(Func<bool> done, int timeoutMs = 30_000, float dt = Frame)
    {
        var deadline = Environment.TickCount64 + TestTime.Scaled(timeoutMs);
        while (Environment.TickCount64 < deadline)
        {
            Step(dt);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>
    /// Like <see cref="PumpUntil"/>, but each frame moves the game clock only as far as the real clock moved (at most
    /// a frame's length), so a game-time limit (the login's 10 s) measures the real delay of the local servers and
    /// not how fast this machine runs frames: for waits on a server's answer under such a limit.
    /// </summary>
    protected bool PumpUntilInRealTime(Func<bool> done, int timeoutMs = 30_000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        var bound = TestTime.Scaled(timeoutMs);
        while (clock.ElapsedMilliseconds < bound)
        {
            var now = clock.Elapsed;
            Step((float)Math.Min((now - last).TotalSeconds, Frame));
            last = now;
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>
    /// Logs the real client in as <paramref name="player"/> through the web peer of <paramref name="servers"/>; pumps
    /// until done and <paramref name="ready"/> (within <paramref name="timeoutMs"/>), the log in the failure message.
    /// </summary>
    protected void LogIn(LocalServers servers, string player, Func<bool>? ready = null, int timeoutMs = 30_000)
    {
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin(player, "proof-of-" + player);
        Assert.True(PumpUntil(() => login.IsCompleted && (ready is null || ready()), timeoutMs), AllLogText());
    }

    /// <summary>Logs in over the web peer, then moves to the battle server and waits for its answer.</summary>
    protected NetworkManager LoginToBattle(LocalServers servers, string login, Action<NetworkManager>? configure = null)
    {
        var network = StartNetwork(configure);
        int battleAnswers = 0;
        network.ResponseWrapper.AddCallback<ResponseBattleConnection>(2001, _ => battleAnswers++);
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var request = new LF_LoginState(api).RequestLogin(login, "proof-of-" + login);
        Assert.True(PumpUntil(() => request.IsCompleted));
        Assert.True(request.Result);
        var session = servers.Book.FindByToken(UserData.Instance.AuthToken)!;
        Assert.True(PumpUntil(() => UserData.Instance.AccountSN == session.AccountSN));
        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);
        Assert.True(PumpUntil(() => battleAnswers == 1));
        return network;
    }

    /// <summary>Logs in, joins room 7 (a room of one player) and runs it to the start.</summary>
    protected NetworkManager StartRace(LocalServers servers, string login, Action<NetworkManager>? configure = null)
    {
        var network = LoginToBattle(servers, login, configure);
        NotifyTrackInfo? track = null;
        NotifyRaceStartInfo? start = null;
        network.ResponseWrapper.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        network.ResponseWrapper.AddCallback<NotifyRaceStartInfo>(2033, s => start = s);
        Assert.True(network.Request(new RequestRoomJoin { RoomID = 7 }, false));
        Assert.True(PumpUntil(() => track is not null));
        Assert.True(network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = 1001 }, false));
        Assert.True(network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => start is not null));
        return network;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="dt"/>, each followed by a pause of at least 1 ms for
    /// the servers' threads: a check that nothing more happens gives the game that many frames and that much game time
    /// (and the servers that much wall time at least) however loaded the machine is.
    /// </summary>
    protected void PumpFrames(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
            Thread.Sleep(1);
        }
    }

    protected void Step(float dt)
    {
        Runtime.Step(dt);
        foreach (var pump in _pumps) pump();
    }

    /// <summary>Every captured log line, for secrecy checks.</summary>
    protected string AllLogText() => string.Join("\n", LogSink.Entries.Select(e => e.Text + "\n" + e.StackTrace));

    /// <summary>A loopback port with nothing listening on it.</summary>
    protected static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public virtual void Dispose()
    {
        _network?.Clear();
        foreach (var servers in _servers) servers.DisposeAsync().AsTask().Wait(PeerStopping.Limit);
        Runtime.Dispose();
        Log.SetSinks(new ConsoleLogSink());
        GC.SuppressFinalize(this);
    }
}
