using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.UI.Surveys;

/// <summary>The two steps after a completed login: fetch the player's surveys, and offer the login survey as a toast.</summary>
public static class ZunSurveyProcess
{
    public const string NoLanguageMessage = "There are no language sets matching the survey.";

    public static void RequestSurveys() => ZunSDK.GetSurveys(result =>
    {
        if (result.IsError)
        {
            ZunLog.Log("GetSurveys failed. error: " + result.Error);
            return;
        }
        CheckLoginSurvey();
    });

    /// <summary>The login survey's toast in the session's language, else in the survey's default one.</summary>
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
