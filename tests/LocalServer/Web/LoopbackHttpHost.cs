using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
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
/// beyond <see cref="HttpPeerLimits.MaxRequestsInFlight"/> are answered 503 with a Retry-After at once.
/// </summary>
public sealed class LoopbackHttpHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly int _maxInFlight;
    private int _inFlight;
    private int _disposed;

    private LoopbackHttpHost(WebApplication app, int maxInFlight)
    {
        _app = app;
        _maxInFlight = maxInFlight;
    }

    /// <summary>The port the server listens on (the free one picked for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>Requests refused because too many were being served.</summary>
    public int Refused => Volatile.Read(ref _refused);

    private int _refused;

    /// <summary>
    /// Starts a server on 127.0.0.1:<paramref name="port"/> (0: a free one) that hands each request to
    /// <paramref name="handle"/>; with <paramref name="webSockets"/> it also accepts websocket upgrades. A taken port
    /// throws the <see cref="SocketException"/> of the bind.
    /// </summary>
    public static LoopbackHttpHost Start(int port, HttpPeerLimits limits, RequestDelegate handle, bool webSockets = false)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o =>
        {
            o.Listen(IPAddress.Loopback, port);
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
        var app = builder.Build();
        var host = new LoopbackHttpHost(app, limits.MaxRequestsInFlight);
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

    private async Task ServeAsync(HttpContext context, RequestDelegate handle)
    {
        if (Interlocked.Increment(ref _inFlight) > _maxInFlight)
        {
            Interlocked.Decrement(ref _inFlight);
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
                await _app.StopAsync(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
