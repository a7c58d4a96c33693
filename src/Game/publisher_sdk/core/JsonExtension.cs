using System.Reflection;
using System.Runtime.Serialization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The JSON conversions of every SDK exchange: a data-contract type gives only its data members (under their declared
/// names), other types all public fields and properties; nulls are written; enumerations as numbers unless a member
/// names a converter; reading ignores letter case (except for a <see cref="JsonExactNamesAttribute"/> record) and
/// unknown members. A data-contract type's inherited members come before its own.
/// </summary>
public static class JsonExtension
{
    /// <summary>The compact options every SDK conversion uses.</summary>
    public static readonly JsonSerializerOptions Options = Create(indented: false);

    private static readonly JsonSerializerOptions PrettyOptions = Create(indented: true);

    public static string ToJsonString<T>(T obj) => JsonSerializer.Serialize(obj, Options);

    /// <summary>Indented JSON (two blanks per level) for debug logs.</summary>
    public static string ToPrettyJsonString<T>(T obj) => JsonSerializer.Serialize(obj, PrettyOptions);

    public static byte[] ToUtf8Json<T>(T obj) => JsonSerializer.SerializeToUtf8Bytes(obj, Options);

    /// <summary>The default of T for null or empty bytes; otherwise the UTF-8 JSON read into T.</summary>
    public static T? ToObject<T>(byte[]? bytes) =>
        bytes is null || bytes.Length == 0 ? default : JsonSerializer.Deserialize<T>(bytes, Options);

    public static T? ToObject<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>The empty text for null or empty bytes; otherwise the bytes as UTF-8.</summary>
    public static string ToDataString(byte[]? bytes) => bytes is null || bytes.Length == 0 ? string.Empty : Encoding.UTF8.GetString(bytes);

    private static JsonSerializerOptions Create(bool indented)
    {
        var exact = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ApplyDataContract } },
        };
        exact.MakeReadOnly(populateMissingResolver: true);
        var options = new JsonSerializerOptions(exact) { PropertyNameCaseInsensitive = true };
        options.Converters.Add(new ExactNamesConverterFactory(exact));
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    // Records marked with exact names are read and written through the case-sensitive options.
    private sealed class ExactNamesConverterFactory(JsonSerializerOptions exact) : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.GetCustomAttribute<JsonExactNamesAttribute>() is not null;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(ExactNamesConverter<>).MakeGenericType(typeToConvert), exact)!;
    }

    private sealed class ExactNamesConverter<T>(JsonSerializerOptions exact) : JsonConverter<T>
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            JsonSerializer.Deserialize<T>(ref reader, exact);

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, exact);
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType) depth++;
        return depth;
    }

    // A [DataContract] type contributes only its [DataMember] members, under the names they declare.
    private static void ApplyDataContract(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.GetCustomAttribute<DataContractAttribute>() is null) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            var member = property.AttributeProvider as MemberInfo;
            var dataMember = member?.GetCustomAttribute<DataMemberAttribute>();
            if (dataMember is null)
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            if (!string.IsNullOrEmpty(dataMember.Name)) property.Name = dataMember.Name;
            property.Order = Depth(member!.DeclaringType);
        }
    }
}
