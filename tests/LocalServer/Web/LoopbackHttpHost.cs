using System.Net;
using System.Net.Sockets;
using LocalServer.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;

namespace LocalServer.Web;

/// <summary>
/// The web server of a local HTTP peer: Kestrel on 127.0.0.1 with the peer's <see cref="HttpPeerLimits"/>, handing
/// every request to one handler. It reads no configuration, watches no files and logs nothing of its own; requests
/// beyond <see cref="HttpPeerLimits.MaxRequestsInFlight"/> are answered 503 with a Retry-After at once, and so are
/// websocket upgrades beyond <see cref="HttpPeerLimits.MaxSockets"/> (an open socket holds a place of those, never
/// one of the requests'). Before a
/// connection reaches the HTTP server it must find a place among its address's
/// (<see cref="HttpPeerLimits.MaxConnectionsPerSource"/>) and send its first bytes within
/// <see cref="HttpPeerLimits.FirstRequestTimeout"/>; else it is closed.
/// </summary>
public sealed class LoopbackHttpHost : IAsyncDisposable
{
    private readonly int _maxInFlight;
    private readonly int _maxSockets;
    private readonly TimeSpan _firstRequestTimeout;
    private WebApplication? _app;
    private int _inFlight;
    private int _sockets;
    private bool _webSockets;
    private int _disposed;
    private long _silentClosed;

    private LoopbackHttpHost(HttpPeerLimits limits)
    {
        _maxInFlight = limits.MaxRequestsInFlight;
        _maxSockets = limits.MaxSockets;
        _firstRequestTimeout = limits.FirstRequestTimeout;
        Sources = new SourceCounter(limits.MaxConnectionsPerSource);
    }

    /// <summary>The open connections per client address (and those refused for their address).</summary>
    public SourceCounter Sources { get; }

    /// <summary>Connections closed because they sent nothing within the first request's time.</summary>
    public long SilentClosed => Interlocked.Read(ref _silentClosed);

    /// <summary>The port the server listens on (the free one picked for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>Requests refused because too many were being served.</summary>
    public int Refused => Volatile.Read(ref _refused);

    private int _refused;

    /// <summary>Websockets open now (their upgrade requests under way included).</summary>
    public int OpenSockets => Volatile.Read(ref _sockets);

    /// <summary>
    /// Starts a server on 127.0.0.1:<paramref name="port"/> (0: a free one) that hands each request to
    /// <paramref name="handle"/>; with <paramref name="webSockets"/> it also accepts websocket upgrades. A taken port
    /// throws the <see cref="SocketException"/> of the bind.
    /// </summary>
    public static LoopbackHttpHost Start(int port, HttpPeerLimits limits, RequestDelegate handle, bool webSockets = false)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var host = new LoopbackHttpHost(limits) { _webSockets = webSockets };
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o =>
        {
            o.Listen(IPAddress.Loopback, port, listen => listen.Use(next => connection => host.AdmitAsync(connection, next)));
            o.AddServerHeader = false;
            o.Limits.MaxConcurrentConnections = limits.MaxConnections;
            o.Limits.MaxConcurrentUpgradedConnections = limits.MaxConnections;
            o.Limits.RequestHeadersTimeout = limits.RequestHeadersTimeout;
            o.Limits.KeepAliveTimeout = limits.KeepAliveTimeout;
            o.Limits.MaxRequestHeadersTotalSize = limits.MaxRequestHeadBytes;
            o.Limits.MaxRequestLineSize = Math.Min(limits.MaxRequestHeadBytes, 8 * 1024);
            o.Limits.MaxRequestBodySize = limits.MaxRequestBodyBytes;
            o.Limits.MinRequestBodyDataRate = new MinDataRate(limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(5));
        });
        var app = host._app = builder.Build();
        if (webSockets) app.UseWebSockets();
        app.Run(context => host.ServeAsync(context, handle));
        // Started and, on a failed bind, disposed on the thread pool: a caller may block here on a thread with a
        // synchronization context of its own (a game's main-thread context that runs only between frames), where a
        // continuation posted back to it would never run.
        try
        {
            Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        }
        catch (IOException e) when (BindFailure(e) is { } bind)
        {
            Task.Run(() => app.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            throw bind;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.Port = new Uri(address).Port;
        return host;
    }

    private static SocketException? BindFailure(Exception e)
    {
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
            if (inner is SocketException socket) return socket;
        return null;
    }

    /// <summary>
    /// A new connection: past its address's cap it is closed at once; otherwise it goes on to the HTTP server once its
    /// first bytes have come (they are left in place for it), and is closed when none come in time.
    /// </summary>
    private async Task AdmitAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if ((connection.RemoteEndPoint as IPEndPoint)?.Address is not { } source)
        {
            await next(connection).ConfigureAwait(false);
            return;
        }
        if (!Sources.TryEnter(source))
        {
            connection.Abort(new ConnectionAbortedException("too many connections from this address"));
            return;
        }
        try
        {
            var input = connection.Transport.Input;
            using (var wait = new CancellationTokenSource(_firstRequestTimeout))
            {
                try
                {
                    var first = await input.ReadAsync(wait.Token).ConfigureAwait(false);
                    var ended = first.IsCompleted && first.Buffer.IsEmpty;
                    input.AdvanceTo(first.Buffer.Start);
                    if (ended) return;
                }
                catch (OperationCanceledException)
                {
                    Interlocked.Increment(ref _silentClosed);
                    connection.Abort(new ConnectionAbortedException("nothing was sent within the first request's time"));
                    return;
                }
            }
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Sources.Leave(source);
        }
    }

    private async Task ServeAsync(HttpContext context, RequestDelegate handle)
    {
        // A websocket lives as long as its client keeps it: it takes a place of the sockets', not a request's.
        var socket = _webSockets && context.WebSockets.IsWebSocketRequest;
        if (!TryTakePlace(socket))
        {
            Interlocked.Increment(ref _refused);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "1";
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("503", context.RequestAborted).ConfigureAwait(false);
            return;
        }
        try
        {
            await handle(context).ConfigureAwait(false);
        }
        finally
        {
            if (socket) Interlocked.Decrement(ref _sockets);
            else Interlocked.Decrement(ref _inFlight);
        }
    }

    private bool TryTakePlace(bool socket)
    {
        ref var count = ref socket ? ref _sockets : ref _inFlight;
        if (Interlocked.Increment(ref count) <= (socket ? _maxSockets : _maxInFlight)) return true;
        Interlocked.Decrement(ref count);
        return false;
    }

    /// <summary>Stops the server: requests under way get a moment to finish, then their connections are closed.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            try
            {
                await _app!.StopAsync(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        await _app!.DisposeAsync().ConfigureAwait(false);
    }
}
