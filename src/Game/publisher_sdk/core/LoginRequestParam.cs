using Game.PublisherSdk.Auth;

namespace Game.PublisherSdk.Core;

/// <summary>One login request of the facade.</summary>
public sealed class LoginRequestParam
{
    public ResultCallback<ZunUser>? callback;
    public PlatformType platformType;

    /// <summary>Log in without the SDK's screens (copied to the session).</summary>
    public bool isHeadless;

    /// <summary>Allows the request while a user is logged in.</summary>
    public bool tryLink;

    public CustomProviderIdParam? customProviderIdParam;
}
