using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Surveys;

/// <summary>
/// The store of the player's popup surveys (stand-in: the list the social service's survey request replaces; the SDK
/// screens issue adds the lookups by occasion, the current survey and the survey toasts).
/// </summary>
public static class ZunSurveyDataManager
{
    private static List<PopupSurvey> _popupSurveys = [];

    static ZunSurveyDataManager() => Engine.StaticServices.Register(() => _popupSurveys = []);

    /// <summary>The popup surveys in the service's order (empty at start).</summary>
    public static IReadOnlyList<PopupSurvey> PopupSurveys => _popupSurveys;

    /// <summary>Replaces the stored list (null stores an empty one).</summary>
    public static void Initialize(List<PopupSurvey>? popupSurveys) => _popupSurveys = popupSurveys ?? [];
}
