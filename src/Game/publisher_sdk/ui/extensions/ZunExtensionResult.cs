using System.Globalization;
using System.Runtime.Serialization;

namespace Game.PublisherSdk.UI.Extensions;

/// <summary>The answer envelope of a platform module: a code (0 is success), a message and a payload.</summary>
[DataContract]
public class ZunExtensionResult
{
    [DataMember(Name = "responseCode")] public int Code;
    [DataMember(Name = "responseMessage")] public string? Message;
    [DataMember(Name = "responseObject")] public object? Value;

    public bool IsError => Code != 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", Code, Message);
}

/// <summary>The envelope with a typed payload, kept in the same place as <see cref="ZunExtensionResult.Value"/>.</summary>
[DataContract]
public class ZunExtensionResult<T> : ZunExtensionResult
{
    public T? Payload
    {
        get => Value is T t ? t : default;
        set => Value = value;
    }
}
