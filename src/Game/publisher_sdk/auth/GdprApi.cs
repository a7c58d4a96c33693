using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.Auth;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The data-protection service's client: the account deletion request, for a user id or with a platform credential.
/// A successful request disconnects the SDK's lobby channel before the callback; the session is the caller's to clear.
/// </summary>
public sealed class GdprApi : ZunApi
{
    public const string GdprHalvaneDeleteAccountUrl = "/public/PELKGA/namespace/{namespace}/user/{userId}/deletion";

    protected override string GetServiceName() => "gdpr";

    public void DeleteAccount(string userID, ResultCallback? callback) =>
        Send(() => Request(userID), true, response => Answer(response, callback), callback.TryError);

    public void DeleteAccount(PlatformType platformType, string platformToken, ResultCallback? callback) =>
        Send(() => Request(SessionUserId)
            .WithFormParam("platformId", platformType.ToString().ToLowerInvariant())
            .WithFormParam("platformToken", platformToken), true, response => Answer(response, callback), callback.TryError);

    private HttpRequestBuilder Request(string userId) =>
        HttpRequestBuilder.CreatePost(ServiceUrl + GdprHalvaneDeleteAccountUrl)
            .WithPathParam("namespace", Namespace)
            .WithPathParam("userId", userId)
            .WithBearerAuth(SessionToken)
            .WithContentType(MediaType.ApplicationForm)
            .Accepts(MediaType.ApplicationJson);

    private static void Answer(IHttpResponse? response, ResultCallback? callback)
    {
        if (response is null)
        {
            callback.TryError(new Error(ErrorCode.NetworkError));
            return;
        }
        var result = HttpErrorParser.TryParse(response);
        if (!result.IsError) ZunSDK.DisconnectLobby();
        callback.Try(result);
    }
}
