using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Surveys;

/// <summary>
/// The player's popup surveys as the social service's last survey answer listed them, the lookups by occasion ("LOGIN",
/// "GAME_EXIT") and the survey the last lookup found, whose link and ids the survey toast uses.
/// </summary>
public static class ZunSurveyDataManager
{
    public const string TYPE_LOGIN = "LOGIN";
    public const string TYPE_GAME_EXIT = "GAME_EXIT";
    public const string TOAST_POSITION_TOP = "TOP";
    public const string TOAST_POSITION_MIDDLE = "MIDDLE";
    public const string TOAST_POSITION_BOTTOM = "BOTTOM";

    private sealed class State
    {
        public List<PopupSurvey> PopupSurveys = [];
        public PopupSurvey? CurrentSurvey;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>The popup surveys in the service's order (empty at start).</summary>
    public static IReadOnlyList<PopupSurvey> PopupSurveys => S.PopupSurveys;

    public static PopupSurvey? CurrentSurvey => S.CurrentSurvey;

    /// <summary>Replaces the stored list (null stores an empty one).</summary>
    public static void Initialize(List<PopupSurvey>? popupSurveys) => S.PopupSurveys = popupSurveys ?? [];

    public static PopupSurvey? GetLoginSurvey() => S.CurrentSurvey = GetPopupSurveyBuType(TYPE_LOGIN);

    public static PopupSurvey? GetGameExitSurvey() => S.CurrentSurvey = GetPopupSurveyBuType(TYPE_GAME_EXIT);

    /// <summary>The first popup survey with a condition of exactly <paramref name="type"/>.</summary>
    public static PopupSurvey? GetPopupSurveyBuType(string type)
    {
        foreach (var survey in S.PopupSurveys)
            foreach (var condition in survey.PopupCondition?.Conditions ?? [])
                if (string.Equals(condition.Type, type, StringComparison.Ordinal)) return survey;
        return null;
    }

    /// <summary>The toast position of the survey: "TOP" 0, "MIDDLE" 1, "BOTTOM" 2, anything else 0.</summary>
    public static int GetToastPosition(PopupSurvey? survey) => survey?.PopupCondition?.Position switch
    {
        TOAST_POSITION_MIDDLE => 1,
        TOAST_POSITION_BOTTOM => 2,
        _ => 0,
    };

    public static string? GetSurveyLink() => S.CurrentSurvey?.Url;

    public static string? GetSurveyId() => S.CurrentSurvey?.Id;

    public static string? GetSurveyMonkeyId() => S.CurrentSurvey?.SurveyMonkeyId;
}
