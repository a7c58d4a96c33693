using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>Writes an <see cref="ErrorCode"/> as "401 (Unauthorized)" (empty parentheses for an unnamed value); reading is not supported.</summary>
public sealed class ErrorCodeConverter : JsonConverter<ErrorCode>
{
    public static string Format(ErrorCode code) =>
        string.Format(CultureInfo.InvariantCulture, "{0} ({1})", (int)code, Enum.IsDefined(code) ? code.ToString() : string.Empty);

    /// <summary>The code's member name, or its decimal number when it has none (the funnel's "error_code").</summary>
    public static string Name(ErrorCode code) =>
        Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(CultureInfo.InvariantCulture);

    public override ErrorCode Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotImplementedException();

    public override void Write(Utf8JsonWriter writer, ErrorCode value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Format(value));
}
