/*
 * Wraps a survey list under the capitalised wire name "SurveyList", unlike PopupSurveyResult's
 * "surveys".
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>A plain survey list.</summary>
[DataContract]
public sealed class SurveyResult
{
    [DataMember(Name = "SurveyList")] public List<Survey>? SurveyList;
}
