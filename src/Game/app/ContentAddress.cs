using System.Globalization;
using System.Net;
using Game.Net;

namespace Game.App;

/// <summary>
/// The table folder address built from the table-info answer's parts, each kept in its place: the content endpoint
/// must be a bare host with an optional port; the data path a relative folder without "..", backslashes, a scheme, a
/// query or a fragment. The scheme is https, or http to a loopback host (the local content peer serves plain http).
/// </summary>
public static class ContentAddress
{
    /// <summary>The folder address "scheme://endpoint/path/"; null with the reason when the answer cannot be used.</summary>
    public static string? TryBuild(string? endpoint, string? dataPath, out string problem)
    {
        problem = string.Empty;
        endpoint = endpoint?.Trim() ?? string.Empty;
        if (!TrySplitEndpoint(endpoint, out var host, out var port))
        {
            problem = "the content endpoint is not a host with an optional port";
            return null;
        }
        var path = (dataPath ?? string.Empty).Trim().Trim('/');
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || path.IndexOfAny(['\\', '?', '#', ':', '%', '@']) >= 0
            || path.Split('/').Any(s => s.Length == 0 || s == "."))
        {
            problem = "the data path is not a plain relative folder";
            return null;
        }
        var scheme = WebApiSettings.IsLoopback(host) ? "http" : "https";
        var hostText = host.Contains(':') ? "[" + host + "]" : host;
        return port is { } p
            ? string.Format(CultureInfo.InvariantCulture, "{0}://{1}:{2}/{3}/", scheme, hostText, p, path)
            : string.Format(CultureInfo.InvariantCulture, "{0}://{1}/{2}/", scheme, hostText, path);
    }

    private static bool TrySplitEndpoint(string endpoint, out string host, out int? port)
    {
        host = string.Empty;
        port = null;
        if (endpoint.Length == 0 || endpoint.IndexOfAny(['/', '\\', '?', '#', '@', ' ']) >= 0) return false;
        string portText = string.Empty;
        if (endpoint.StartsWith('['))
        {
            var close = endpoint.IndexOf(']');
            if (close < 0) return false;
            host = endpoint[1..close];
            var rest = endpoint[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return false;
                portText = rest[1..];
            }
        }
        else
        {
            var colon = endpoint.IndexOf(':');
            if (colon >= 0 && endpoint.IndexOf(':', colon + 1) >= 0) return false;
            host = colon < 0 ? endpoint : endpoint[..colon];
            portText = colon < 0 ? string.Empty : endpoint[(colon + 1)..];
            if (colon >= 0 && portText.Length == 0) return false;
        }
        if (portText.Length > 0)
        {
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p is < 1 or > 65535) return false;
            port = p;
        }
        if (host.Length == 0) return false;
        return IPAddress.TryParse(host, out _) || Uri.CheckHostName(host) == UriHostNameType.Dns;
    }
}
