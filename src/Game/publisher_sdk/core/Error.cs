using System.Text;
using System.Text.Json;

namespace Game.PublisherSdk.Core;

/// <summary>
/// An SDK error: the code, a message (the code's default when none is given) and the optional fields the servers send
/// with some errors. <see cref="ToString"/> gives the indented JSON form, with secrets masked.
/// </summary>
public class Error
{
    public ErrorCode Code;

    public string Message;

    /// <summary>Extra data: the required policies, a server's message variables, or the HTTP response itself.</summary>
    public object? MessageVariables;

    public Error? InnerError;

    public string? RedirectUri;

    public string? Country;

    public string? WsUri;

    /// <summary>Validity of the fields above, in seconds; 600 when built with 0.</summary>
    public int ExpiresIn;

    /// <summary>A value attached by the generic error factory; never written to the JSON form.</summary>
    public object? value;

    public Error(
        ErrorCode code,
        string? message = null,
        object? messageVariables = null,
        string? redirectUri = null,
        string? country = null,
        string? wsUri = null,
        Error? innerError = null,
        int expires_in = 0)
    {
        Code = code;
        Message = string.IsNullOrEmpty(message) ? ErrorCodeMessages.For(code) : message;
        MessageVariables = messageVariables;
        InnerError = innerError;
        RedirectUri = redirectUri;
        Country = country;
        WsUri = wsUri;
        ExpiresIn = expires_in == 0 ? 600 : expires_in;
    }

    /// <summary>
    /// Indented JSON (two blanks per level), members in field order, null members left out, the code as
    /// "7000 (NetworkError)"; credentials, cookies and token-like fields of the message variables are masked.
    /// </summary>
    public override string ToString()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = SecretMask.Encoder }))
            Write(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString(nameof(Code), ErrorCodeConverter.Format(Code));
        writer.WriteString(nameof(Message), Message);
        if (MessageVariables is not null)
        {
            writer.WritePropertyName(nameof(MessageVariables));
            SecretMask.ToMaskedNode(MessageVariables).WriteTo(writer);
        }
        if (InnerError is not null)
        {
            writer.WritePropertyName(nameof(InnerError));
            InnerError.Write(writer);
        }
        if (RedirectUri is not null) writer.WriteString(nameof(RedirectUri), RedirectUri);
        if (Country is not null) writer.WriteString(nameof(Country), Country);
        if (WsUri is not null) writer.WriteString(nameof(WsUri), WsUri);
        writer.WriteNumber(nameof(ExpiresIn), ExpiresIn);
        writer.WriteEndObject();
    }
}
