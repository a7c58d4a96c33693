/*
 * Carries one HTTP answer as plain data: the constructor stores its arguments unchecked and
 * uncopied. Address and status stay fixed, while body and headers may be null and can be replaced
 * later.
 */
namespace Game.PublisherSdk.Core;

/// <summary>The HTTP client's answer record: address, status, body and headers.</summary>
public sealed class OrvanHttpResponseAdapter : IHttpResponse
{
    public OrvanHttpResponseAdapter(string url, long code, byte[]? bodyBytes = null, Dictionary<string, string>? headers = null)
    {
        Url = url;
        Code = code;
        BodyBytes = bodyBytes;
        Headers = headers;
    }

    public string Url { get; }

    public long Code { get; }

    public byte[]? BodyBytes { get; set; }

    public Dictionary<string, string>? Headers { get; set; }
}
