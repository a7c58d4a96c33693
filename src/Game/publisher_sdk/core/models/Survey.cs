/*
 * Holds one survey with its address, period, reward and texts; it is left unsealed because
 * PopupSurvey derives from it and adds the popup condition.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>One survey the social service offers the player, with its texts per language.</summary>
[DataContract]
public class Survey
{
    [DataMember(Name = "id")] public string? Id;
    [DataMember(Name = "surveyMonkeyId")] public string? SurveyMonkeyId;
    [DataMember(Name = "url")] public string? Url;
    [DataMember(Name = "defaultLanguage")] public string? DefaultLanguage;
    /// <summary>
    /// Null when the answer has no texts, so check it before looking up a language.
    /// </summary>
    [DataMember(Name = "messages")] public Dictionary<string, LangInfo>? Messages;
    [DataMember(Name = "startDate")] public string? StartDate;
    [DataMember(Name = "endDate")] public string? EndDate;
    [DataMember(Name = "reward")] public SurveyReward? Reward;
}
