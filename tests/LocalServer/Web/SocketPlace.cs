using System.Net;
using LocalServer.Wire;
using Microsoft.AspNetCore.Http;

namespace LocalServer.Web;

/// <summary>
/// The place a websocket upgrade request may take among its peer's open sockets (<see cref="HttpPeerLimits.MaxSockets"/>,
/// shared out by address: <see cref="HttpPeerLimits.MaxSocketsPerSource"/>, <see cref="AddressShares{T}"/>). The
/// endpoint takes it with <see cref="TryTake"/> once it has checked what the upgrade presents (its token, its
/// session), so a refused upgrade never holds or pushes out a place; the place goes back when the request ends. A
/// socket pushed out for a newer one of another address is closed at once.
/// </summary>
public sealed class SocketPlace
{
    private readonly AddressShares<SocketPlace> _shares;
    private readonly HttpContext _context;
    private readonly IPAddress _source;

    internal SocketPlace(AddressShares<SocketPlace> shares, HttpContext context)
    {
        _shares = shares;
        _context = context;
        _source = context.Connection.RemoteIpAddress ?? IPAddress.Loopback;
    }

    /// <summary>
    /// Takes a place for the upgrade of <paramref name="context"/>: false when its address holds its share or every
    /// place is held by addresses holding no more than its own (the caller then answers with <see cref="RefuseAsync"/>);
    /// true when the peer counts no sockets.
    /// </summary>
    public static bool TryTake(HttpContext context) => context.Features.Get<SocketPlace>() is not { } place || place.Take();

    /// <summary>The answer to a request the peer has no room for now: 503 with a time to come back.</summary>
    public static Task RefuseAsync(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        context.Response.Headers.RetryAfter = "1";
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync("503", context.RequestAborted);
    }

    private bool Take()
    {
        var admission = _shares.TryEnter(_source, this, out var pushedOut);
        pushedOut?._context.Abort();
        return admission != Admission.Refused;
    }

    /// <summary>The upgrade request ended: its place, if it took one, goes back.</summary>
    internal void Release() => _shares.Leave(this);
}
