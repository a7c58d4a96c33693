namespace Game.PublisherSdk.Core;

/// <summary>The request builder's product, sent by <see cref="ZunHttpClient.SendRequest"/>.</summary>
public sealed class HttpRequestPrototype : IHttpRequest
{
    public string Method { get; set; } = "GET";

    public string Url { get; set; } = string.Empty;

    public HttpAuth AuthType { get; set; } = HttpAuth.None;

    public Dictionary<string, string> Headers { get; } = new();

    public byte[]? BodyBytes { get; set; }

    /// <summary>Redirects followed (-1: the facility's own limit).</summary>
    public int RedirectCount { get; set; } = -1;

    /// <summary>Recorded for the caller; the client does not act on it.</summary>
    public bool IgnoreRedirectError { get; set; }
}
