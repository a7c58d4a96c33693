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
/// websocket upgrades that find no place among the open sockets (<see cref="SocketPlace"/>: an open socket holds a
/// place of those, never one of the requests'). Before a connection reaches the HTTP server it takes a place by
/// <see cref="Connections"/> (<see cref="HttpPeerLimits.MaxConnections"/>, per address
/// <see cref="HttpPeerLimits.MaxConnectionsPerSource"/>, of which <see cref="HttpPeerLimits.MaxSilentPerSource"/> may
/// not have sent anything yet) and must send its first bytes within <see cref="HttpPeerLimits.FirstRequestTimeout"/>;
/// else it is closed. A new connection that finds no place free pushes out the oldest one that has sent nothing yet
/// (its address's own first), so connections that never send keep nobody out; it is refused only when every place it
/// may take is held by connections that have sent their requests.
/// </summary>
public sealed class LoopbackHttpHost : IAsyncDisposable
{
    private readonly int _maxInFlight;
    private readonly AddressShares<SocketPlace> _sockets;
    private readonly TimeSpan _firstRequestTimeout;
    private WebApplication? _app;
    private int _inFlight;
    private bool _webSockets;
    private int _disposed;
    private long _silentClosed;

    private LoopbackHttpHost(HttpPeerLimits limits)
    {
        _maxInFlight = limits.MaxRequestsInFlight;
        _sockets = new AddressShares<SocketPlace>(limits.MaxSockets, limits.MaxSocketsPerSource);
        _firstRequestTimeout = limits.FirstRequestTimeout;
        Connections = new HandshakeShares<ConnectionContext>(limits.MaxConnections, limits.MaxConnectionsPerSource, limits.MaxSilentPerSource);
    }

    /// <summary>
    /// The places of the open connections, per address: those that have sent nothing yet count as waiting for their
    /// handshake; refused and pushed-out ones are counted.
    /// </summary>
    public HandshakeShares<ConnectionContext> Connections { get; }

    /// <summary>Connections closed because they sent nothing within the first request's time.</summary>
    public long SilentClosed => Interlocked.Read(ref _silentClosed);

    /// <summary>The port the server listens on (the free one picked for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>Requests refused because too many were being served.</summary>
    public int Refused => Volatile.Read(ref _refused);

    private int _refused;

    /// <summary>Websockets open now (those that took a place and have not ended).</summary>
    public int OpenSockets => _sockets.Open;

    /// <summary>Websocket upgrades refused for want of a place (their address's share, or every place held).</summary>
    public long SocketsRefused => _sockets.Refused;

    /// <summary>Websockets closed to make room for one of another address.</summary>
    public long SocketsPushedOut => _sockets.PushedOut;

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
            // The connections' places are counted by the admission below, which can push out a silent one.
            o.Limits.MaxConcurrentConnections = null;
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
    /// A new connection: it takes a place (pushing out the oldest silent one when none is free) or is closed at once;
    /// it goes on to the HTTP server once its first bytes have come (they are left in place for it), and is closed when
    /// none come in time.
    /// </summary>
    private async Task AdmitAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var source = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.Loopback;
        switch (Connections.TryEnter(source, connection, out var pushedOut))
        {
            case Admission.Refused:
                connection.Abort(new ConnectionAbortedException("every place is held by connections that have sent their requests"));
                return;
            case Admission.TakenInPlaceOfAnother:
                pushedOut!.Abort(new ConnectionAbortedException("pushed out by a newer connection before it sent anything"));
                break;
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
                    if (ended || first.IsCanceled) return;
                }
                catch (OperationCanceledException) when (wait.IsCancellationRequested)
                {
                    Interlocked.Increment(ref _silentClosed);
                    connection.Abort(new ConnectionAbortedException("nothing was sent within the first request's time"));
                    return;
                }
                catch (Exception e) when (e is ConnectionAbortedException or ConnectionResetException or IOException or OperationCanceledException or InvalidOperationException)
                {
                    // Pushed out for a newer connection, or gone before it sent anything.
                    return;
                }
            }
            Connections.Completed(connection);
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Connections.Leave(connection);
        }
    }

    private async Task ServeAsync(HttpContext context, RequestDelegate handle)
    {
        // A websocket lives as long as its client keeps it: its endpoint takes a place of the sockets' (SocketPlace),
        // never a request's.
        if (_webSockets && context.WebSockets.IsWebSocketRequest)
        {
            var place = new SocketPlace(_sockets, context);
            context.Features.Set(place);
            try
            {
                await handle(context).ConfigureAwait(false);
            }
            finally
            {
                place.Release();
            }
            return;
        }
        if (Interlocked.Increment(ref _inFlight) > _maxInFlight)
        {
            Interlocked.Decrement(ref _inFlight);
            Interlocked.Increment(ref _refused);
            await SocketPlace.RefuseAsync(context).ConfigureAwait(false);
            return;
        }
        try
        {
            await handle(context).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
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
