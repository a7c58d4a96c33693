namespace Game.PublisherSdk.Core;

/// <summary>
/// General SDK utilities (stand-in: the address helpers and platform texts the transport and the logger use; the
/// utilities issue adds the rest).
/// </summary>
public static class ZunUtil
{
    /// <summary><paramref name="url"/> with a trailing "/" ensured; an empty address fails.</summary>
    public static string EnsureTrailingSlash(string? url)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentException("URL must not be null or empty.", nameof(url));
        return url.EndsWith('/') ? url : url + "/";
    }

    /// <summary>
    /// The websocket form of a service address: https becomes wss, http becomes ws (loopback hosts only; another http
    /// host gives the empty text, as does any other scheme or a malformed address); host, port and path are kept, and
    /// the path ends with exactly one "/" so that "lobby/" can be appended.
    /// </summary>
    public static string ConvertUrlToWebSocketUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return string.Empty;
        string scheme;
        if (uri.Scheme == Uri.UriSchemeHttps) scheme = "wss";
        else if (uri.Scheme == Uri.UriSchemeHttp && ZunHttpClient.IsAllowedAddress(uri)) scheme = "ws";
        else return string.Empty;
        var builder = new UriBuilder(uri) { Scheme = scheme, Port = uri.IsDefaultPort ? -1 : uri.Port, Query = string.Empty, Fragment = string.Empty };
        var path = builder.Path.TrimEnd('/') + "/";
        builder.Path = path;
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>The operating system name of the SDK's records.</summary>
    public static string GetOperationSystem() => "Android";

    /// <summary>The device class of the SDK's records.</summary>
    public static string GetDevice() => "MOBILE";

    /// <summary>The operating system detail (the runtime's description on the desktop).</summary>
    public static string GetOSDetail()
    {
        try
        {
            return System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        }
        catch (PlatformNotSupportedException)
        {
            return string.Empty;
        }
    }
}
