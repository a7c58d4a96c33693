using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The answer of the identity service's external-link request: the page to open.</summary>
[DataContract]
public sealed class ExternalLink
{
    [DataMember(Name = "redirectTo")] public string? RedirectTo;
}
