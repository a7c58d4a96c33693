using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;
using Game.PublisherSdk.UI.Surveys;

namespace Game.PublisherSdk.Auth;

public static partial class ZunAuth
{
    public const string NoLanguageMessage = "There are no language sets matching the survey.";

    /// <summary>
    /// The last step of a completed login: fetches the player's surveys (the social client keeps the popup ones) and
    /// offers the login survey. A failed fetch, or none without a start or a login, is logged and offers nothing.
    /// </summary>
    public static void RequestSurveys() => ZunSDK.GetSurveys(result =>
    {
        if (result.IsError)
        {
            ZunLog.Log("GetSurveys failed. error: " + result.Error);
            return;
        }
        CheckLoginSurvey();
    });

    /// <summary>Offers the stored login survey as its toast, in the session's language, else in the survey's default one.</summary>
    public static void CheckLoginSurvey()
    {
        var survey = ZunSurveyDataManager.GetLoginSurvey();
        if (survey is null) return;
        var messages = survey.Messages;
        var language = ZunSDK.GetLanguageCode();
        if (messages is null || !messages.TryGetValue(language, out var texts) && (survey.DefaultLanguage is not { } fallback || !messages.TryGetValue(fallback, out texts)))
        {
            ZunLog.Log(NoLanguageMessage);
            return;
        }
        ZunUI.ShowSurvey(texts.Title, texts.Description, (ZunToastPosition)ZunSurveyDataManager.GetToastPosition(survey), survey.PopupCondition?.Duration ?? 0);
    }
}
