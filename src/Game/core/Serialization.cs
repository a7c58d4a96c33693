using System.Text.Json;
using System.Text.Json.Serialization;
using Game.App;

namespace Game.Core;

/// <summary>Carries a list through JSON as <c>{"target":[…]}</c>.</summary>
public sealed class Serialization<T>
{
    [JsonInclude, JsonPropertyName("target")]
    public List<T> target;

    public Serialization() => target = new();

    public Serialization(List<T> target) => this.target = target;

    public List<T> ToList() => target;
}

/// <summary>
/// Carries a dictionary through JSON as two parallel arrays <c>{"keys":[…],"values":[…]}</c>. Reading pairs
/// the entries up to the shorter array; a key that occurs twice fails the read.
/// </summary>
public sealed class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    [JsonInclude, JsonPropertyName("keys")]
    public List<TKey> keys = new();

    [JsonInclude, JsonPropertyName("values")]
    public List<TValue> values = new();

    [JsonIgnore]
    public Dictionary<TKey, TValue> target;

    public Serialization() => target = new();

    public Serialization(Dictionary<TKey, TValue> target) => this.target = target;

    public Dictionary<TKey, TValue> ToDictionary() => target;

    void IJsonOnSerializing.OnSerializing()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        int n = Math.Min(keys.Count, values.Count);
        target = new Dictionary<TKey, TValue>(n);
        for (int i = 0; i < n; i++) target.Add(keys[i], values[i]);
    }
}

/// <summary>The JSON form of the engine's serialisable records: public fields included.</summary>
public static class JsonUtility
{
    // The resolver is set from the start, so a reader may be prepared (GetTypeInfo) before the first (de)serialisation.
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true, TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}

/// <summary>
/// Writes enumeration values as their int32 number and reads numbers back without a member check. It accepts every
/// type but serves enumerations stored as int32: an int32 of another kind is written as a number, and any other value
/// fails.
/// </summary>
public sealed class JsonIntEnumConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => true;

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter?)Activator.CreateInstance(typeToConvert.IsEnum
            ? typeof(Converter<>).MakeGenericType(typeToConvert)
            : typeof(OtherConverter<>).MakeGenericType(typeToConvert));

    /// <summary>A type that is no enumeration: reading makes an enumeration value of it (which fails), writing takes it as an int32.</summary>
    private sealed class OtherConverter<T> : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            (T)Enum.ToObject(typeof(T), reader.GetInt32());

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue((int)(object)value!);
    }

    private sealed class Converter<T> : JsonConverter<T> where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            (T)Enum.ToObject(typeof(T), reader.GetInt32());

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(Convert.ToInt32(value));
    }
}

/// <summary>The value kind of a game option type, by its number band.</summary>
public static class OptionExtentions
{
    public static bool IntType(this GameOptionController.OptionType type) => (int)type < 100;

    public static bool FloatType(this GameOptionController.OptionType type) => (int)type is >= 100 and <= 199;

    public static bool StringType(this GameOptionController.OptionType type) => (int)type > 199;
}
