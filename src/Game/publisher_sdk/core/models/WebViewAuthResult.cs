using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>What a login redirect address's query carried: a code, or an error with its description.</summary>
[DataContract]
public sealed class WebViewAuthResult
{
    [DataMember(Name = "code")] public string Code = string.Empty;
    [DataMember(Name = "error")] public string Error = string.Empty;
    [DataMember(Name = "errorDescription")] public string ErrorDescription = string.Empty;

    /// <summary>The deep link's "state": the authorize request it answers.</summary>
    [IgnoreDataMember] public string State = string.Empty;

    public bool IsError => !string.IsNullOrEmpty(Error);
}
