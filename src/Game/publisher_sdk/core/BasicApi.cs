/*
 * Builds the HTTP requests of the basic service and hands each one, as a delegate, to the
 * inherited SendJson or SendPlain together with a flag and the caller's callback. Most methods
 * start from one of three private helpers, which fill the shared path parameters and headers; the
 * event-centre request is put together on its own because it is a POST with a hand-made body. The
 * flag is true for the requests that carry the session token and false for the maintenance
 * queries, which identify the client by its id in the path.
 */
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Core;

/// <summary>The basic service: the profile and its push flags, maintenance windows, account-deletion settings and event-centre links.</summary>
public sealed class BasicApi : ZunApi
{
    /// <summary>
    /// The names in braces must match the WithPathParam calls of the helper that uses the path;
    /// this one needs only {namespace}, which SessionGet and SessionPatch both fill.
    /// </summary>
    public const string BasicUserProfilePushEnableUrl = "/v1/public/namespaces/{namespace}/users/me/profiles/pushEnable";
    public const string BasicUserProfileNightPushEnableUrl = "/v1/public/namespaces/{namespace}/users/me/profiles/pushNightEnable";
    /// <summary>
    /// Both maintenance paths also hold {clientId}, so they have to go through ClientGet; the
    /// session helpers would leave that placeholder unfilled.
    /// </summary>
    public const string BasicGetMaintenanceUrl = "/v2/public/namespaces/{namespace}/clients/{clientId}/maintenance";
    public const string BasicGetGameServersMaintenanceUrl = "/v2/public/namespaces/{namespace}/clients/{clientId}/maintenance/game-servers";
    public const string BasicUserProfileUrl = "/v1/public/namespaces/{namespace}/users/me/profiles";
    public const string BasicDeletionInfo = "/v1/public/namespaces/{namespace}/features/accounts/deletion";
    public const string BasicGetEventCenterUrl = "/v1/namespaces/{namespace}/event-center/event-id/{eventId}/url";

    protected override string GetServiceName() => "basic";

    /// <summary>
    /// The lambda delays building: namespace and session token are read when the delegate runs, not
    /// when this method is called.
    /// </summary>
    public void GetPushStatus(ResultCallback<UserPushStatus>? callback) =>
        SendJson(() => SessionGet(BasicUserProfilePushEnableUrl), true, callback);

    public void GetNightPushStatus(ResultCallback<UserNightPushStatus>? callback) =>
        SendJson(() => SessionGet(BasicUserProfileNightPushEnableUrl), true, callback);

    /// <summary>
    /// The same type serves as request body and as reply, so the callback gets the status from the
    /// service's answer rather than an echo of isEnable.
    /// </summary>
    public void SetPushStatus(bool isEnable, ResultCallback<UserPushStatus>? callback) =>
        SendJson(() => SessionPatch(BasicUserProfilePushEnableUrl).WithJsonBody(new UserPushStatus { pushEnable = isEnable }), true, callback);

    public void SetNightPushStatus(bool status, ResultCallback<UserNightPushStatus>? callback) =>
        SendJson(() => SessionPatch(BasicUserProfileNightPushEnableUrl).WithJsonBody(new UserNightPushStatus { pushNightEnable = status }), true, callback);

    public void GetMaintenance(ResultCallback<Maintenance>? callback) => GetGameServerMaintenance(null, callback);

    /// <summary>The window of one game server; an empty id asks exactly what <see cref="GetMaintenance"/> asks.</summary>
    public void GetGameServerMaintenance(string? gameServerId, ResultCallback<Maintenance>? callback) =>
        SendJson(() => ClientGet(BasicGetMaintenanceUrl).WithQueryParam("gameServerId", gameServerId), false, callback);

    /// <summary>
    /// Takes no server id and has its own path and result type, unlike the single-window query
    /// above.
    /// </summary>
    public void GetGameServersMaintenance(ResultCallback<GameServerMaintenanceResult>? callback) =>
        SendJson(() => ClientGet(BasicGetGameServersMaintenanceUrl), false, callback);

    /// <summary>Tells the service the session's language and country (the common headers carry them); no body.</summary>
    public void UpdateUserProfile(ResultCallback? callback) => SendPlain(() => SessionPatch(BasicUserProfileUrl), true, callback);

    public void GetAccountDeletionConfig(ResultCallback<AccountDeletionConfig>? callback) =>
        SendJson(() => SessionGet(BasicDeletionInfo), true, callback);

    /// <summary>The address of an event-centre page; <paramref name="additionalData"/> travels as the body's data member (null when none).</summary>
    public void GetEventCenterUrl(string eventId, ResultCallback<EventCenterUrl>? callback, Dictionary<string, object?>? additionalData = null) =>
        SendJson(() => HttpRequestBuilder.CreatePost(ServiceUrl + BasicGetEventCenterUrl)
            .WithPathParam("namespace", Namespace)
            .WithPathParam("eventId", eventId)
            .WithBearerAuth(SessionToken)
            .WithContentType(MediaType.ApplicationJson)
            .WithBody("{ \"data\": " + JsonExtension.ToJsonString(additionalData) + " }"), true, callback);

    /// <summary>
    /// The token comes from SessionToken at build time, so callers pass true as the flag to
    /// SendJson.
    /// </summary>
    private HttpRequestBuilder SessionGet(string path) =>
        HttpRequestBuilder.CreateGet(ServiceUrl + path).WithPathParam("namespace", Namespace).WithBearerAuth(SessionToken).Accepts(MediaType.ApplicationJson);

    private HttpRequestBuilder SessionPatch(string path) =>
        HttpRequestBuilder.CreatePatch(ServiceUrl + path).WithPathParam("namespace", Namespace).WithBearerAuth(SessionToken).Accepts(MediaType.ApplicationJson);

    /// <summary>
    /// Adds no bearer token, which is why its callers pass false; the client id is read from the
    /// SDK configuration on each build.
    /// </summary>
    private HttpRequestBuilder ClientGet(string path) =>
        HttpRequestBuilder.CreateGet(ServiceUrl + path).WithPathParam("namespace", Namespace)
            .WithPathParam("clientId", ZunSDK.GetConfig().ClientId).Accepts(MediaType.ApplicationJson);
}
