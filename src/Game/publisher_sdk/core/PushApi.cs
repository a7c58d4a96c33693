/*
 * Builds the two push-token requests and hands each to SendPlain as a lambda, together with the
 * caller's optional callback. Both go through Post, which fills in the namespace and the session's
 * bearer token. Session, device and token values are read when the lambda runs, so they reflect
 * the state at that moment.
 */
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Core;

/// <summary>The push-notification service: this device's push token, registered after each login and removed at logout.</summary>
public sealed class PushApi : ZunApi
{
    public const string PushRegisterUrl = "/public/namespaces/{namespace}/registration-tokens";
    public const string PushDeleteUrl = "/public/namespaces/{namespace}/logout-device";

    /// <summary>The platform the registration names.</summary>
    public const string Platform = "android";

    protected override string GetServiceName() => "push-notification-service";

    /// <summary>
    /// Without a session, country and language are sent as empty strings.
    /// </summary>
    public void RegisterToken(string token, ResultCallback? callback = null) =>
        SendPlain(() => Post(PushRegisterUrl).WithJsonBody(new RegisterToken
        {
            Country = Session?.CountryCode ?? string.Empty,
            Language = Session?.LanguageCode ?? string.Empty,
            DeviceId = ZunDeviceProvider.GetZunDeviceId(),
            Platform = Platform,
            Token = token,
        }), true, callback);

    /// <summary>
    /// The body carries only the device id, so the caller need not keep the push token for logout.
    /// </summary>
    public void DeleteToken(ResultCallback? callback = null) =>
        SendPlain(() => Post(PushDeleteUrl).WithJsonBody(new DeleteToken { DeviceId = ZunDeviceProvider.GetZunDeviceId() }), true, callback);

    private HttpRequestBuilder Post(string path) =>
        HttpRequestBuilder.CreatePost(ServiceUrl + path).WithPathParam("namespace", Namespace).WithBearerAuth(SessionToken);
}
