namespace Game.PublisherSdk.Core;

/// <summary>An answer the SDK HTTP client received (or stands in for a transport failure).</summary>
public interface IHttpResponse
{
    string Url { get; }

    long Code { get; }

    byte[]? BodyBytes { get; set; }

    Dictionary<string, string>? Headers { get; set; }
}
