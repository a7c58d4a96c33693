using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>A survey the SDK offers as a toast when its condition is met.</summary>
[DataContract]
public sealed class PopupSurvey : Survey
{
    [DataMember(Name = "popupCondition")] public PopupCondition? PopupCondition;
}
