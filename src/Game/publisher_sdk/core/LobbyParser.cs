using System.Globalization;
using System.Runtime.Serialization;
using System.Text;
using System.Text.Json;

namespace Game.PublisherSdk.Core;

/// <summary>
/// Writes and reads lobby notification frames: lines of a name, ": " and a value, separated by single line feeds; a
/// header (type, request id, result code) and then the fields of one payload record, whose contract members (fields
/// marked <see cref="DataMemberAttribute"/>) are the frame's fields in declaration order. String values are
/// percent-encoded on write and decoded on read, so any text survives the round trip; a value holding a line feed is
/// refused, since it would forge frame lines. Reading never throws: failures are <see cref="ErrorCode"/> values.
/// </summary>
public static class LobbyParser
{
    private const string TypePrefix = "type: ";
    private const string IdPrefix = "id: ";
    private const string CodePrefix = "code: ";

    private static readonly string[] TypeNames = Enum.GetNames<MessageType>();
    private static readonly MessageType[] TypeValues = Enum.GetValues<MessageType>();

    /// <summary>Writes the type line, the id line when <paramref name="id"/> is not -1, and the code line when given.</summary>
    public static void WriteHeader(StringBuilder writer, MessageType type, long id, ErrorCode? code = null)
    {
        writer.Append(TypePrefix).Append(type.ToString());
        if (id != -1)
            writer.Append('\n').Append(IdPrefix).Append(id.ToString(CultureInfo.InvariantCulture));
        if (code is { } value)
            writer.Append('\n').Append(CodePrefix).Append(((int)value).ToString("D", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Appends one line per contract member of the payload (each after a line feed).
    /// </summary>
    /// <exception cref="ArgumentException">A value holds a line feed.</exception>
    public static void WritePayload<T>(StringBuilder writer, T inputPayload)
    {
        ArgumentNullException.ThrowIfNull(inputPayload);
        foreach (var member in LobbyFrameLayout.Of(typeof(T)))
        {
            var value = member.Field.GetValue(inputPayload);
            string text;
            if (member.Kind == LobbyFrameLayout.Kind.Array)
            {
                var items = new StringBuilder("[");
                if (value is Array array)
                {
                    for (var i = 0; i < array.Length; i++)
                    {
                        if (i > 0) items.Append(',');
                        items.Append(FormatValue(member.Name, member.ElementKind, array.GetValue(i)));
                    }
                }
                text = items.Append(']').ToString();
            }
            else
            {
                text = FormatValue(member.Name, member.Kind, value);
            }
            writer.Append('\n').Append(member.Name).Append(": ").Append(text);
        }
    }

    /// <summary>
    /// Reads the header: the type, the id (-1 without an id line) and, as the result, the frame's code (0 without a
    /// code line) or the reading failure.
    /// </summary>
    public static ErrorCode ReadHeader(string? message, out MessageType type, out long id)
    {
        type = MessageType.unknown;
        id = -1;
        var lines = new Lines((message ?? string.Empty).AsSpan());
        lines.Next(out var first);
        if (first.IsEmpty || !first.StartsWith(TypePrefix, StringComparison.Ordinal))
            return ErrorCode.MessageFormatInvalid;
        if (!TryParseType(AfterSeparator(first), out type))
            return ErrorCode.MessageTypeNotSupported;

        if (!lines.Next(out var second) || second.IsEmpty || !second.StartsWith(IdPrefix, StringComparison.Ordinal))
            return ErrorCode.None;
        if (!long.TryParse(AfterSeparator(second), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id))
        {
            id = -1;
            return ErrorCode.MessageFieldConversionFailed;
        }

        if (!lines.Next(out var third) || !third.StartsWith(CodePrefix, StringComparison.Ordinal))
            return ErrorCode.None;
        if (!uint.TryParse(AfterSeparator(third), NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            return ErrorCode.MessageFieldConversionFailed;
        return (ErrorCode)unchecked((int)code);
    }

    /// <summary>Reads the frame's fields into a new <typeparamref name="T"/>; the payload is null for a malformed frame.</summary>
    public static ErrorCode ReadPayload<T>(string? message, out T? payload) where T : class, new()
    {
        payload = null;
        var fields = ParseFields(message);
        if (fields is null)
            return ErrorCode.MessageFormatInvalid;
        var result = MakePayloadFromFields<T>(fields, out var filled);
        payload = filled;
        return result;
    }

    /// <summary>
    /// The frame's lines as a map from name to value (both trimmed of spaces), header lines included; null when a line
    /// has no ": ", a name is empty or a name repeats. Trailing line feeds are ignored.
    /// </summary>
    public static Dictionary<string, string>? ParseFields(string? message)
    {
        if (message is null)
            return null;
        var lines = new Lines(message.AsSpan().TrimEnd('\n'));
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        while (lines.Next(out var line))
        {
            var separator = line.IndexOf(": ", StringComparison.Ordinal);
            if (separator < 0)
                return null;
            var name = line[..separator].Trim(' ');
            if (name.IsEmpty)
                return null;
            if (!fields.TryAdd(name.ToString(), line[(separator + 2)..].Trim(' ').ToString()))
                return null;
        }
        return fields;
    }

    /// <summary>
    /// Fills a new <typeparamref name="T"/> from the fields, looked up by each contract member's own field name; a
    /// missing field keeps its default. A value that does not convert stops the filling with
    /// <see cref="ErrorCode.MessageFieldConversionFailed"/> (the record is then unusable), a member type the format
    /// cannot read with <see cref="ErrorCode.MessageFieldTypeNotSupported"/>.
    /// </summary>
    public static ErrorCode MakePayloadFromFields<T>(IReadOnlyDictionary<string, string> fields, out T payload)
        where T : class, new()
    {
        payload = new T();
        foreach (var member in LobbyFrameLayout.Of(typeof(T)))
        {
            if (!fields.TryGetValue(member.Field.Name, out var text))
                continue;
            var result = member.Kind == LobbyFrameLayout.Kind.Array
                ? ReadArray(member, text, out var value)
                : ReadValue(member.Kind, member.Field.FieldType, text, out value);
            if (result != ErrorCode.None)
                return result;
            member.Field.SetValue(payload, value);
        }
        return ErrorCode.None;
    }

    /// <summary>
    /// The frame as logs may show it: the value of every line whose name holds "token", "secret", "password" or
    /// "authorization" (any letter case) is masked.
    /// </summary>
    public static string MaskSecrets(string? frame)
    {
        if (string.IsNullOrEmpty(frame))
            return frame ?? string.Empty;
        var lines = frame.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var separator = lines[i].IndexOf(':');
            if (separator > 0 && WebSocket.IsSecretName(lines[i][..separator]))
                lines[i] = lines[i][..separator] + ": ***";
        }
        return string.Join('\n', lines);
    }

    private static string FormatValue(string name, LobbyFrameLayout.Kind kind, object? value)
    {
        var text = kind switch
        {
            _ when value is null => string.Empty,
            LobbyFrameLayout.Kind.String => (string)value,
            LobbyFrameLayout.Kind.DateTime => value is DateTimeOffset offset
                ? offset.UtcDateTime.ToString("O", CultureInfo.InvariantCulture)
                : ((DateTime)value).ToUniversalTime().ToString("O", CultureInfo.InvariantCulture),
            LobbyFrameLayout.Kind.Primitive => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
            _ => string.Format(CultureInfo.InvariantCulture, "{0:G}", value),
        };
        if (text.Contains('\n'))
            throw new ArgumentException($"The lobby frame field \"{name}\" holds a line feed.", nameof(value));
        return kind == LobbyFrameLayout.Kind.String ? Uri.EscapeDataString(text) : text;
    }

    private static ErrorCode ReadArray(LobbyFrameLayout.Member member, string text, out object? value)
    {
        var elementType = member.Field.FieldType.GetElementType()!;
        var trimmed = text.Trim('[', ']', ',', ' ');
        var parts = trimmed.Length == 0 ? [] : trimmed.Split(',');
        var array = Array.CreateInstance(elementType, parts.Length);
        value = array;
        for (var i = 0; i < parts.Length; i++)
        {
            var result = ReadValue(member.ElementKind, elementType, parts[i].Trim(' '), out var element);
            if (result != ErrorCode.None)
                return result;
            array.SetValue(element, i);
        }
        return ErrorCode.None;
    }

    private static ErrorCode ReadValue(LobbyFrameLayout.Kind kind, Type type, string text, out object? value)
    {
        value = null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            switch (kind)
            {
                case LobbyFrameLayout.Kind.String:
                    value = Uri.UnescapeDataString(text);
                    return ErrorCode.None;
                case LobbyFrameLayout.Kind.Primitive:
                    value = Convert.ChangeType(text, target, CultureInfo.InvariantCulture);
                    return ErrorCode.None;
                case LobbyFrameLayout.Kind.DateTime:
                    var time = DateTime.Parse(text, CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                    value = target == typeof(DateTimeOffset) ? new DateTimeOffset(time) : (object)time;
                    return ErrorCode.None;
                case LobbyFrameLayout.Kind.Enum:
                    value = Enum.Parse(target, text, ignoreCase: false);
                    return ErrorCode.None;
                case LobbyFrameLayout.Kind.Map:
                    value = JsonSerializer.Deserialize(text, type);
                    return ErrorCode.None;
                default:
                    if (!text.StartsWith('{'))
                        return ErrorCode.MessageFieldTypeNotSupported;
                    value = JsonSerializer.Deserialize(text, type);
                    return ErrorCode.None;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException
                                      or JsonException or NotSupportedException)
        {
            return ErrorCode.MessageFieldConversionFailed;
        }
    }

    private static bool TryParseType(ReadOnlySpan<char> text, out MessageType type)
    {
        for (var i = 0; i < TypeNames.Length; i++)
        {
            if (text.SequenceEqual(TypeNames[i]))
            {
                type = TypeValues[i];
                return true;
            }
        }
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && Enum.IsDefined((MessageType)number))
        {
            type = (MessageType)number;
            return true;
        }
        type = MessageType.unknown;
        return false;
    }

    /// <summary>The text after the first ": " of a line (the line's prefix guarantees there is one).</summary>
    private static ReadOnlySpan<char> AfterSeparator(ReadOnlySpan<char> line) =>
        line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..];

    /// <summary>The lines of a frame, one at a time; a text ending in a line feed has an empty last line.</summary>
    private ref struct Lines(ReadOnlySpan<char> text)
    {
        private ReadOnlySpan<char> _rest = text;
        private bool _done;

        public bool Next(out ReadOnlySpan<char> line)
        {
            if (_done)
            {
                line = default;
                return false;
            }
            var end = _rest.IndexOf('\n');
            if (end < 0)
            {
                line = _rest;
                _done = true;
            }
            else
            {
                line = _rest[..end];
                _rest = _rest[(end + 1)..];
            }
            return true;
        }
    }
}
