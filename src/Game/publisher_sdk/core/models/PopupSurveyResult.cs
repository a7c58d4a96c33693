using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The player's surveys as the social service answers them: the plain list and the popup ones.</summary>
[DataContract]
public sealed class PopupSurveyResult
{
    [DataMember(Name = "surveys")] public List<Survey>? Surveys;
    [DataMember(Name = "popupSurveys")] public List<PopupSurvey>? PopupSurveys;
}
