/*
 * Holds a survey's title and description with an order number; an omitted order reads as 0.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>A survey's texts in one language.</summary>
[DataContract]
public sealed class LangInfo
{
    [DataMember(Name = "title")] public string? Title;
    [DataMember(Name = "description")] public string? Description;
    [DataMember(Name = "order")] public int Order;
}
