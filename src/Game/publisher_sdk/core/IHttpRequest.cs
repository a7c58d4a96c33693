namespace Game.PublisherSdk.Core;

/// <summary>A request the SDK HTTP client sends.</summary>
public interface IHttpRequest
{
    string Method { get; }

    string Url { get; set; }

    HttpAuth AuthType { get; }

    Dictionary<string, string> Headers { get; }

    byte[]? BodyBytes { get; }
}
