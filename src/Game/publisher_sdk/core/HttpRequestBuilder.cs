/*
 * Collects the pieces of one HTTP request through chained calls and hands over a finished
 * HttpRequestPrototype. A Create method fixes the verb and stamps the common headers straight
 * away; header and body calls then write directly into the prototype, while URL, query and form
 * text gather in three separate builders. GetResult joins those builders last, which lets path,
 * query and form calls come in any order relative to each other. An API class such as HcnApi
 * creates the builder inside the delegate it passes on to be sent.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// Assembles one SDK service request: the common "x-zun-*" headers, path, query and form parameters, authorisation,
/// content type and body. Used once: created, configured, finished with <see cref="GetResult"/>.
/// </summary>
public sealed class HttpRequestBuilder
{
    private readonly HttpRequestPrototype result;
    private readonly StringBuilder urlBuilder = new(256);
    private readonly StringBuilder queryBuilder = new(256);
    private readonly StringBuilder formBuilder = new(1024);
    /// <summary>
    /// Stays -1 unless SetRedirect is called; GetResult passes the value on as it is.
    /// </summary>
    private int redirectCount = -1;
    private bool ignoreRedirectError;

    private HttpRequestBuilder(string method, string url)
    {
        // Session, options and configuration are read here, at creation, so a later change of
        // language or country doesn't reach the headers of this request.
        result = CreatePrototype(method);
        urlBuilder.Append(url);
    }

    public static HttpRequestBuilder CreateGet(string url) => new("GET", url);

    public static HttpRequestBuilder CreatePost(string url) => new("POST", url);

    public static HttpRequestBuilder CreatePut(string url) => new("PUT", url);

    public static HttpRequestBuilder CreatePatch(string url) => new("PATCH", url);

    public static HttpRequestBuilder CreateDelete(string url) => new("DELETE", url);

    public HttpRequestBuilder WithPathParam(string key, string value)
    {
        // An empty value would leave a hole in the path, such as "/users//me", so it fails while
        // the request is still being built.
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(value)) throw new ArgumentException("Path parameter with key=" + key + " is null or empty.");
        // Replaces each occurrence of the placeholder; a key the URL doesn't contain changes
        // nothing and raises no error. Escaping keeps the value within one path segment, so "a/b"
        // becomes "a%2Fb".
        urlBuilder.Replace("{" + key + "}", Uri.EscapeDataString(value));
        return this;
    }

    public HttpRequestBuilder WithPathParams(IEnumerable<KeyValuePair<string, string>> map)
    {
        foreach (var (key, value) in map) WithPathParam(key, value);
        return this;
    }

    public HttpRequestBuilder WithQueryParam(string key, string? value)
    {
        Append(queryBuilder, key, value);
        return this;
    }

    public HttpRequestBuilder WithQueryParam(string key, IEnumerable<string?> values)
    {
        foreach (var value in values) WithQueryParam(key, value);
        return this;
    }

    public HttpRequestBuilder WithQueries(IEnumerable<KeyValuePair<string, string?>> map)
    {
        foreach (var (key, value) in map) WithQueryParam(key, value);
        return this;
    }

    public HttpRequestBuilder WithQueries<T>(T obj)
    {
        // ToForm returns pairs already escaped, so they are joined on as they are: "a=1" followed
        // by an object with b = 2 gives "a=1&b=2".
        if (queryBuilder.Length > 0) queryBuilder.Append('&');
        queryBuilder.Append(FormEncoding.ToForm(obj));
        return this;
    }

    public HttpRequestBuilder WithFormParam(string key, string? value)
    {
        Append(formBuilder, key, value);
        return this;
    }

    /// <summary>Basic authorisation with the client's own id (the client adds the header).</summary>
    public HttpRequestBuilder WithBasicAuth()
    {
        result.AuthType = HttpAuth.Basic;
        return this;
    }

    public HttpRequestBuilder WithBasicAuth(string username, string password)
    {
        if (string.IsNullOrEmpty(username) || string.IsNullOrEmpty(password))
            throw new ArgumentException("username and password for Basic Authorization shouldn't be empty or null");
        // The padding of the Base64 text stays here, unlike in the overload for an id alone.
        result.Headers["Authorization"] = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(username + ":" + password));
        result.AuthType = HttpAuth.Basic;
        return this;
    }

    /// <summary>Basic authorisation with an id alone (one trailing "=" of its Base64 form is dropped, as the services expect).</summary>
    public HttpRequestBuilder WithBasicAuth(string clientID)
    {
        if (string.IsNullOrEmpty(clientID)) throw new ArgumentException("ClientID for Basic Authorization shouldn't be empty or null");
        var encoded = Convert.ToBase64String(Encoding.UTF8.GetBytes(clientID));
        // The text may end in one "=", two or none: "ab" encodes to "YWI=" and goes out as "YWI",
        // "a" to "YQ==" and goes out as "YQ=", while "abc" gives "YWJj" and stays whole.
        if (encoded.EndsWith('=')) encoded = encoded[..^1];
        result.Headers["Authorization"] = "Basic " + encoded;
        result.AuthType = HttpAuth.Basic;
        return this;
    }

    /// <summary>Bearer authorisation with the client's current token (the client adds the header).</summary>
    public HttpRequestBuilder WithBearerAuth()
    {
        result.AuthType = HttpAuth.Bearer;
        return this;
    }

    public HttpRequestBuilder WithBearerAuth(string token)
    {
        if (string.IsNullOrEmpty(token)) throw new ArgumentException("token for Bearer Authorization shouldn't be empty or null");
        result.Headers["Authorization"] = "Bearer " + token;
        result.AuthType = HttpAuth.Bearer;
        return this;
    }

    public HttpRequestBuilder WithContentType(MediaType mediaType) => WithContentType(mediaType.ToString());

    public HttpRequestBuilder WithContentType(string mediaType)
    {
        // Assigning replaces an earlier type, and WithBody leaves a present one alone, so a type
        // given here holds against the body helpers whether they are called before or after.
        result.Headers["Content-Type"] = mediaType;
        return this;
    }

    public HttpRequestBuilder Accepts(MediaType mediaType)
    {
        result.Headers["Accept"] = mediaType.ToString();
        return this;
    }

    public HttpRequestBuilder WithBody(string body) => WithBody(MediaType.TextPlain.ToString(), Encoding.UTF8.GetBytes(body));

    public HttpRequestBuilder WithBody(byte[] body) => WithBody(MediaType.ApplicationOctetStream.ToString(), body);

    /// <summary>
    /// Get closes the multipart body, so its parts must be complete by now.
    /// </summary>
    public HttpRequestBuilder WithBody(FormDataContent body) => WithBody(body.GetMediaType(), body.Get());

    public HttpRequestBuilder WithJsonBody<T>(T obj) => WithBody(MediaType.ApplicationJson.ToString(), JsonExtension.ToUtf8Json(obj));

    public HttpRequestBuilder WithFormBody<T>(T obj) => WithBody(MediaType.ApplicationForm.ToString(), Encoding.UTF8.GetBytes(FormEncoding.ToForm(obj)));

    public HttpRequestBuilder SetCookieHeader(string key, string value)
    {
        var cookie = key + "=" + value;
        // Cookies share one header: "a=1" followed by "b=2" gives "a=1;b=2". Key and value go in
        // unescaped.
        result.Headers["Cookie"] = result.Headers.TryGetValue("Cookie", out var existing) ? existing + ";" + cookie : cookie;
        return this;
    }

    /// <summary>Adds a header; a name already present fails.</summary>
    public HttpRequestBuilder SetCustomHeader(string key, string value)
    {
        result.Headers.Add(key, value);
        return this;
    }

    public HttpRequestBuilder SetRedirect(int numberOfRedirects)
    {
        redirectCount = numberOfRedirects;
        return this;
    }

    public HttpRequestBuilder SetIgnoreRedirectError(bool ignore)
    {
        ignoreRedirectError = ignore;
        return this;
    }

    /// <summary>
    /// Finishes the request: the query after "?", a non-empty form as the body with the form content type (over any
    /// earlier type). Every call returns the same request, and a second one appends the query again.
    /// </summary>
    public HttpRequestPrototype GetResult()
    {
        if (queryBuilder.Length > 0) urlBuilder.Append('?').Append(queryBuilder);
        // Form parameters win over a body set through WithBody, whose bytes are replaced.
        if (formBuilder.Length > 0)
        {
            result.Headers["Content-Type"] = MediaType.ApplicationForm.ToString();
            result.BodyBytes = Encoding.UTF8.GetBytes(formBuilder.ToString());
        }
        result.Url = urlBuilder.ToString();
        result.RedirectCount = redirectCount;
        result.IgnoreRedirectError = ignoreRedirectError;
        return result;
    }

    private HttpRequestBuilder WithBody(string contentType, byte[] body)
    {
        // TryAdd keeps a Content-Type that is already there, which is how SetCreatorCode can name
        // the type before WithJsonBody. The bytes, by contrast, are replaced, so the last body
        // stands.
        result.Headers.TryAdd("Content-Type", contentType);
        result.BodyBytes = body;
        return this;
    }

    private static void Append(StringBuilder into, string key, string? value)
    {
        // Null and empty values drop the whole pair, so callers can pass optional values
        // unchecked, as ExternalLinkApi does with an absent language. FormEncoding differs: it
        // writes an empty string as "name=".
        if (string.IsNullOrEmpty(value)) return;
        if (into.Length > 0) into.Append('&');
        into.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
    }

    /// <summary>A new request carrying the SDK's common identification headers, in their order.</summary>
    private static HttpRequestPrototype CreatePrototype(string method)
    {
        // The fallbacks below allow for each of these three being null, so a request can be built
        // without them.
        var config = ZunSDK.GetConfig();
        var options = ZunSDK.GetOptions();
        var session = ZunSDK.GetSession();
        var language = session?.LanguageCode ?? string.Empty;
        var country = session?.CountryCode ?? string.Empty;
        var model = Device.SystemInfo.DeviceModel;
        var prototype = new HttpRequestPrototype { Method = method };
        var h = prototype.Headers;
        h["x-zun-app-id"] = (config?.Namespace ?? string.Empty) + ";" + (options?.AppVersion ?? string.Empty);
        h["x-zun-platform"] = "AOS";
        h["x-zun-sdk-version"] = ZunSDK.SdkVersion;
        h["x-zun-country"] = country;
        // Empty fields keep their semicolons so that the positions hold: without a session the
        // text begins with the SDK version, then ";;;orvan;".
        h["x-zun-ua"] = ZunSDK.SdkVersion + ";" + language + ";" + country + ";orvan;" + ZunUtil.GetDevice() + ";" + ZunUtil.GetOperationSystem() + ";"
            + ZunUtil.GetOSDetail() + ";" + model;
        h["x-zun-device-id"] = ZunDeviceProvider.GetZunDeviceId();
        h["x-zun-analytics-id"] = session?.AnalyticsId ?? string.Empty;
        h["x-zun-store"] = (options?.Store ?? StoreType.GooglePlayStore).ToString();
        h["x-zun-model"] = model;
        h["x-zun-lang-code-device"] = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        // Differs from x-zun-country: this one asks the session for the system's country and reads
        // "Unknown", not empty, when there is none.
        h["x-zun-country-code-device"] = session?.GetSystemCountry() ?? "Unknown";
        // Milliseconds since 1970 in UTC, taken at creation, so two requests built within the same
        // millisecond share this value.
        h["x-zun-request-id"] = Time.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        return prototype;
    }
}
