/*
 * Gives System.Text.Json a converter for each concrete key and value type of the dictionary. The
 * serializer asks CanConvert, then CreateConverter builds the matching nested converter by
 * reflection. Reading and writing both pass through a small record that holds just the entry list,
 * so the index never reaches the JSON and is rebuilt on the first lookup after a read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Core;

/// <summary>Writes a <see cref="SerializableDictionary{TKey,TValue}"/> as <c>{"list":[{"Key":…,"Value":…}]}</c>.</summary>
public sealed class SerializableDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>);

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var args = typeToConvert.GetGenericArguments();
        return (JsonConverter?)Activator.CreateInstance(typeof(Converter<,>).MakeGenericType(args));
    }

    private sealed class Converter<TKey, TValue> : JsonConverter<SerializableDictionary<TKey, TValue>> where TKey : notnull
    {
        private sealed class Stored
        {
            [JsonInclude, JsonPropertyName("list")]
            public List<SerializableDictionary<TKey, TValue>.SerializableKeyValuePair>? List;
        }

        public override SerializableDictionary<TKey, TValue>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var stored = JsonSerializer.Deserialize<Stored>(ref reader, options);
            if (stored == null) return null;
            var dictionary = new SerializableDictionary<TKey, TValue>();
            // An object without "list" leaves this null, which OnAfterDeserialize turns into an
            // empty dictionary.
            dictionary.OnAfterDeserialize(stored.List);
            return dictionary;
        }

        public override void Write(Utf8JsonWriter writer, SerializableDictionary<TKey, TValue> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new Stored { List = value.Entries }, options);
    }
}
