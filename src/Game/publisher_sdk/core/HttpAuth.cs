namespace Game.PublisherSdk.Core;

/// <summary>How a request is authorised: not at all, with the client's Basic credentials, or with the bearer token.</summary>
public enum HttpAuth
{
    None = 0,
    Basic = 1,
    Bearer = 2,
}
