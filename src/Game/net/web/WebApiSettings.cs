using System.Net;
using Game.Core;

namespace Game.Net;

/// <summary>
/// Where the game's web API is: scheme, host and port, read from the settings store. Plain HTTP carries the login's
/// access token and private key in the clear, so calls that carry secrets go over plain HTTP only to a loopback
/// host, unless <see cref="AllowPlainHttpToRemoteHosts"/> is set on purpose.
/// </summary>
public sealed record WebApiSettings
{
    public const string SchemeKey = "net.web.scheme";
    public const string HostKey = "net.web.host";
    public const string PortKey = "net.web.port";
    public const string AllowPlainHttpKey = "net.web.allow_plain_http_remote";

    public const string DefaultScheme = "http";
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 7050;

    public string Scheme { get; init; } = DefaultScheme;

    public string Host { get; init; } = DefaultHost;

    public int Port { get; init; } = DefaultPort;

    /// <summary>Lets secrets travel over plain HTTP to a host that is not loopback. Off unless set explicitly.</summary>
    public bool AllowPlainHttpToRemoteHosts { get; init; }

    /// <summary>
    /// Reads the settings; a value that is missing keeps its default and a value that cannot be used is replaced by
    /// its default with a warning naming the setting.
    /// </summary>
    public static WebApiSettings Load()
    {
        var scheme = Engine.Settings.GetString(SchemeKey, DefaultScheme).Trim().ToLowerInvariant();
        if (scheme is not ("http" or "https"))
        {
            Debug.LogWarning($"[WebApi] Setting {SchemeKey} must be http or https; using {DefaultScheme}.");
            scheme = DefaultScheme;
        }
        var host = Engine.Settings.GetString(HostKey, DefaultHost).Trim();
        if (!IsUsableHost(host))
        {
            Debug.LogWarning($"[WebApi] Setting {HostKey} is not a host name or address; using {DefaultHost}.");
            host = DefaultHost;
        }
        var port = Engine.Settings.GetInt(PortKey, DefaultPort);
        if (port is < 1 or > 65535)
        {
            Debug.LogWarning($"[WebApi] Setting {PortKey} must lie between 1 and 65535; using {DefaultPort}.");
            port = DefaultPort;
        }
        return new WebApiSettings
        {
            Scheme = scheme,
            Host = host,
            Port = port,
            AllowPlainHttpToRemoteHosts = Engine.Settings.GetInt(AllowPlainHttpKey, 0) != 0,
        };
    }

    public bool IsPlainHttp => string.Equals(Scheme, "http", StringComparison.OrdinalIgnoreCase);

    /// <summary>True for "localhost" and for loopback addresses (127.0.0.0/8, ::1).</summary>
    public bool IsLoopbackHost => IsLoopback(Host);

    /// <summary>Whether a call carrying a secret (login, voice token) may go to this address.</summary>
    public bool MayCarrySecrets => !IsPlainHttp || IsLoopbackHost || AllowPlainHttpToRemoteHosts;

    /// <summary>The address the API paths are relative to, ending in "/"; null when scheme, host or port cannot form one.</summary>
    public Uri? BaseAddress
    {
        get
        {
            if (Scheme is not ("http" or "https") || !IsUsableHost(Host) || Port is < 1 or > 65535) return null;
            try
            {
                return new UriBuilder(Scheme, Host, Port, "/").Uri;
            }
            catch (UriFormatException)
            {
                return null;
            }
        }
    }

    public static bool IsLoopback(string? host)
    {
        if (string.IsNullOrWhiteSpace(host)) return false;
        var trimmed = host.Trim().TrimStart('[').TrimEnd(']');
        if (string.Equals(trimmed, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(trimmed, out var address) && IPAddress.IsLoopback(address);
    }

    private static bool IsUsableHost(string? host)
    {
        if (string.IsNullOrWhiteSpace(host)) return false;
        var trimmed = host.Trim();
        if (IPAddress.TryParse(trimmed.TrimStart('[').TrimEnd(']'), out _)) return true;
        return Uri.CheckHostName(trimmed) == UriHostNameType.Dns;
    }
}
