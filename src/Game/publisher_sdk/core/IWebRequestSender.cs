namespace Game.PublisherSdk.Core;

/// <summary>One exchange for the web request facility: method, absolute address, headers (in order), body, redirect limit.</summary>
public sealed record WebRequestData(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[]? Body, int RedirectLimit);

/// <summary>
/// What one exchange ended with: an HTTP status with body and headers, or a connection failure (<see cref="TransportError"/>
/// set, the status 0).
/// </summary>
public sealed record WebRequestResult(long Code, byte[]? Body, Dictionary<string, string>? Headers, string? TransportError);

/// <summary>
/// The web request facility the SDK sends through (the desktop one is <see cref="HttpWebRequestSender"/>; tests script
/// their own). A time-out is a connection failure whose text holds "timeout"; the task never faults.
/// </summary>
public interface IWebRequestSender
{
    Task<WebRequestResult> SendAsync(WebRequestData request, TimeSpan timeout);

    /// <summary>Forgets the cookies kept for an address.</summary>
    void ClearCookies(Uri address);
}
