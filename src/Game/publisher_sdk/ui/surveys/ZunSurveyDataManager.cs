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

    private static List<PopupSurvey> _popupSurveys = [];
    private static PopupSurvey? _currentSurvey;

    static ZunSurveyDataManager() => Engine.StaticServices.Register(() =>
    {
        _popupSurveys = [];
        _currentSurvey = null;
    });

    /// <summary>The popup surveys in the service's order (empty at start).</summary>
    public static IReadOnlyList<PopupSurvey> PopupSurveys => _popupSurveys;

    public static PopupSurvey? CurrentSurvey => _currentSurvey;

    /// <summary>Replaces the stored list (null stores an empty one).</summary>
    public static void Initialize(List<PopupSurvey>? popupSurveys) => _popupSurveys = popupSurveys ?? [];

    public static PopupSurvey? GetLoginSurvey() => _currentSurvey = GetPopupSurveyBuType(TYPE_LOGIN);

    public static PopupSurvey? GetGameExitSurvey() => _currentSurvey = GetPopupSurveyBuType(TYPE_GAME_EXIT);

    /// <summary>The first popup survey with a condition of exactly <paramref name="type"/>.</summary>
    public static PopupSurvey? GetPopupSurveyBuType(string type)
    {
        foreach (var survey in _popupSurveys)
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

    public static string? GetSurveyLink() => _currentSurvey?.Url;

    public static string? GetSurveyId() => _currentSurvey?.Id;

    public static string? GetSurveyMonkeyId() => _currentSurvey?.SurveyMonkeyId;
}
