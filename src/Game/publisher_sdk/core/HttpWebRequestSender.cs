/*
 * Sends one web request and returns whatever came back as a plain result, an HTTP answer or a
 * connection failure. SendAsync loops: Build makes a message for the current method, address,
 * headers and body, and a redirect that may be followed changes those values and goes round again.
 * The first answer not followed is read and its headers flattened by Collect. The cookie store is
 * shared between the HTTP handler, which fills and sends it, and ClearCookies.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The desktop web request facility over the runtime's HTTP client: one cookie store, redirects followed here up to the
/// request's limit (a redirect to another origin drops the Authorization and Cookie headers; one to plain http off
/// loopback is not followed), a time limit per exchange.
/// </summary>
public sealed class HttpWebRequestSender : IWebRequestSender
{
    /// <summary>Redirects followed when a request sets no limit.</summary>
    public const int DefaultRedirectLimit = 10;

    private readonly CookieContainer _cookies = new();
    private readonly HttpClient _http;

    public HttpWebRequestSender()
    {
        // Automatic redirects are off so that SendAsync sees each 3xx answer and can apply its own
        // limit, address and credential rules.
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, CookieContainer = _cookies, UseCookies = true };
        // The client's own time limit is disabled, leaving the token made in SendAsync to set the
        // limit for each call.
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The runtime's sender (its cookie store goes with the runtime), made on first use.</summary>
    public static HttpWebRequestSender Shared => Engine.RuntimeServices.Of<HttpWebRequestSender>();

    public void ClearCookies(Uri address)
    {
        // The collection holds the store's own Cookie objects, so expiring them here keeps them
        // from being sent again.
        foreach (Cookie cookie in _cookies.GetCookies(address)) cookie.Expired = true;
    }

    public async Task<WebRequestResult> SendAsync(WebRequestData request, TimeSpan timeout)
    {
        // Made once before the loop, so all redirects and the body read share one time budget.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var url = new Uri(request.Url);
            var method = new HttpMethod(request.Method);
            var body = request.Body;
            var headers = request.Headers;
            // A negative limit selects the default; 0 follows nothing and hands the 3xx answer
            // itself to the caller. With 2, two redirects are followed and a third is returned as
            // the result.
            var limit = request.RedirectLimit < 0 ? DefaultRedirectLimit : request.RedirectLimit;
            for (var redirects = 0; ; redirects++)
            {
                // A request message cannot be sent twice, so each hop builds a new one.
                using var message = Build(method, url, headers, body);
                using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                var next = IsRedirect(code) && response.Headers.Location is { } location && redirects < limit
                    ? (location.IsAbsoluteUri ? location : new Uri(url, location))
                    : null;
                if (next is not null && ZunHttpClient.IsAllowedAddress(next)) // a redirect to plain http off loopback is not followed
                {
                    // 303 turns any method into a GET without body, 301 and 302 only a POST; 307
                    // and 308 repeat method and body.
                    if (code == 303 || ((code == 301 || code == 302) && method == HttpMethod.Post))
                    {
                        method = HttpMethod.Get;
                        body = null;
                    }
                    // Must run before url is replaced. Dropped headers stay dropped on later hops,
                    // even back to the first origin.
                    if (!SameOrigin(url, next)) headers = headers.Where(h => !IsCredential(h.Key)).ToList();
                    url = next;
                    continue;
                }
                var bytes = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                return new WebRequestResult(code, bytes, Collect(response), null);
            }
        }
        catch (OperationCanceledException)
        {
            return new WebRequestResult(0, null, null, "Request timeout");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UriFormatException or InvalidOperationException or ArgumentException)
        {
            return new WebRequestResult(0, null, null, ex.Message);
        }
    }

    private static HttpRequestMessage Build(HttpMethod method, Uri url, IReadOnlyList<KeyValuePair<string, string>> headers, byte[]? body)
    {
        var message = new HttpRequestMessage(method, url);
        if (body is not null) message.Content = new ByteArrayContent(body);
        foreach (var (name, value) in headers)
        {
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                // Content headers can only sit on a content object, so a request without a body
                // gets an empty one.
                message.Content ??= new ByteArrayContent([]);
                // Removing first makes a repeated content header keep its last value instead of
                // adding up.
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private static Dictionary<string, string> Collect(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>();
        Add(headers, response.Headers);
        Add(headers, response.Content.Headers);
        return headers;
    }

    private static void Add(Dictionary<string, string> into, HttpHeaders headers)
    {
        // Repeated values become one comma-separated text.
        foreach (var (name, values) in headers) into[name] = string.Join(", ", values);
    }

    private static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    private static bool IsCredential(string header) =>
        header.Equals("Authorization", StringComparison.OrdinalIgnoreCase) || header.Equals("Cookie", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Port is the scheme's default when the address names none, so https with no port matches
    /// https with 443.
    /// </summary>
    internal static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;
}
