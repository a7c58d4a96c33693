using System.Text;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Surveys;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The social service: the player's surveys, the survey of a game event, the completed count and the
/// do-not-show-again flag. A user id left null is the session's. No answer at all is reported as
/// <see cref="ErrorCode.NetworkError"/> without a message.
/// </summary>
public sealed class SocialApi : ZunApi
{
    public const string SocialSurveyUrl = "/v2/public/namespaces/{namespace}/users/{userId}/surveys";
    public const string SocialSurveyEventUrl = "/v1/public/namespaces/{namespace}/users/{userId}/eventSurvey";
    public const string SocialSurveyCompletedCountUrl = "/v1/public/namespaces/{namespace}/users/{userId}/surveys/completed-count";
    public const string SocialSurveyDoNotShowAgainUrl = "/v1/public/namespaces/{namespace}/users/{userId}/surveys/{surveyId}/do-not-show-again";

    public const string EmptySurveyKeyMessage = "EventKey must not be null or empty.";

    protected override string GetServiceName() => "social";

    /// <summary>
    /// The player's surveys. On success the answer's popup surveys replace the stored ones (also with an empty list),
    /// and the caller gets the plain list as its members of the survey record read it.
    /// </summary>
    public void GetSurveysByUser(ResultCallback<List<Survey>>? callback, string? userId = null) =>
        Send(() => Get(SocialSurveyUrl, userId), true, response =>
        {
            if (response is null)
            {
                callback.TryError(new Error(ErrorCode.NetworkError));
                return;
            }
            var answer = HttpErrorParser.TryParseJson<PopupSurveyResult>(response);
            if (answer.IsError)
            {
                callback.TryError(answer.Error!);
                return;
            }
            ZunSurveyDataManager.Initialize(answer.Value?.PopupSurveys);
            response.BodyBytes = Encoding.UTF8.GetBytes(JsonExtension.ToJsonString(answer.Value?.Surveys));
            callback.Try(HttpErrorParser.TryParseJson<List<Survey>>(response));
        }, error => callback.TryError(error));

    /// <summary>The survey of one game event; an empty key sends nothing and answers <see cref="ErrorCode.EmptySurveyKey"/>.</summary>
    public void GetSurveysByEventName(string? eventKey, ResultCallback<SurveyEventResult>? callback)
    {
        if (string.IsNullOrEmpty(eventKey))
        {
            callback.TryError(ErrorCode.EmptySurveyKey, EmptySurveyKeyMessage);
            return;
        }
        SendSocialJson(() => Get(SocialSurveyEventUrl, null).WithQueryParam("eventKey", eventKey), callback);
    }

    public void GetSurveysCompletedCount(ResultCallback<SurveyCompletedCount>? callback, string? userId = null) =>
        SendSocialJson(() => Get(SocialSurveyCompletedCountUrl, userId), callback);

    public void SurveyDoNotShowAgain(ResultCallback? callback, string surveyId, string? userId = null) =>
        Send(() => Json(HttpRequestBuilder.CreatePost(ServiceUrl + SocialSurveyDoNotShowAgainUrl), userId).WithPathParam("surveyId", surveyId), true,
            response => callback.Try(response is null ? Result.CreateError(new Error(ErrorCode.NetworkError)) : HttpErrorParser.TryParse(response)),
            error => callback.TryError(error));

    private void SendSocialJson<T>(Func<HttpRequestBuilder> build, ResultCallback<T>? callback) =>
        Send(build, true,
            response => callback.Try(response is null ? Result<T>.CreateError(new Error(ErrorCode.NetworkError)) : HttpErrorParser.TryParseJson<T>(response)),
            error => callback.TryError(error));

    private HttpRequestBuilder Get(string path, string? userId) => Json(HttpRequestBuilder.CreateGet(ServiceUrl + path), userId);

    private HttpRequestBuilder Json(HttpRequestBuilder builder, string? userId) =>
        builder.WithPathParam("namespace", Namespace)
            .WithPathParam("userId", userId ?? SessionUserId)
            .WithBearerAuth(SessionToken)
            .Accepts(MediaType.ApplicationJson)
            .WithContentType(MediaType.ApplicationJson);
}
