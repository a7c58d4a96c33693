using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The answer of a browser login's authorisation step: a code, or the page to open.</summary>
[DataContract]
public sealed class AuthorizeResult
{
    [DataMember(Name = "code")] public string? Code;
    [DataMember(Name = "redirect_to")] public string? RedirectTo;
}
