/*
 * Checks how data is stored as JSON and read back: a dictionary kept as an ordered list, wrappers
 * for plain lists and maps, and a converter that writes enums as numbers. It also checks the
 * number bands of the option types. The expected JSON is compared as whole text, so a renamed
 * member or a changed order fails here.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Core;
using static Game.App.GameOptionController;

namespace Game.Tests.Core;

public class SerializationTests
{
    /// <summary>
    /// Uses the same options as the writing test, so both directions go through the same settings.
    /// The inputs are objects and not the JSON null, hence the null-forgiving mark.
    /// </summary>
    private static SerializableDictionary<string, int> Read(string json) =>
        JsonSerializer.Deserialize<SerializableDictionary<string, int>>(json, JsonUtility.Options)!;

    [Fact]
    public void Dictionary_is_stored_as_its_list_and_reads_back()
    {
        var d = new SerializableDictionary<string, int> { { "a", 1 }, { "b", 2 } };
        string json = JsonSerializer.Serialize(d, JsonUtility.Options);
        Assert.Equal("""{"list":[{"Key":"a","Value":1},{"Key":"b","Value":2}]}""", json);
        var back = Read(json);
        Assert.Equal(2, back.Count);
        Assert.Equal(2, back["b"]);
    }

    [Fact]
    public void A_key_stored_twice_answers_the_later_entry_and_counts_both()
    {
        // Repeated keys can come in through JSON although Add refuses them. The list keeps all
        // three entries, so Count is 3, while the lookup of k answers 9.
        var d = Read("""{"list":[{"Key":"k","Value":1},{"Key":"x","Value":5},{"Key":"k","Value":9}]}""");
        Assert.Equal(9, d["k"]);
        Assert.Equal(3, d.Count);
    }

    [Fact]
    public void Indexer_write_replaces_in_place_and_appends_new_keys()
    {
        var d = new SerializableDictionary<string, int> { { "a", 1 }, { "b", 2 } };
        // Writing to an existing key keeps its place, so a stays ahead of b; an unknown key goes
        // to the end.
        d["a"] = 10;
        Assert.Equal(10, d["a"]);
        Assert.Equal(["a", "b"], d.Keys);
        d["c"] = 3;
        Assert.Equal(["a", "b", "c"], d.Keys);
        Assert.Equal([10, 2, 3], d.Values);
    }

    [Fact]
    public void Remove_reindexes_the_later_entries()
    {
        var d = new SerializableDictionary<string, int> { { "a", 1 }, { "b", 2 }, { "c", 3 } };
        // Taking out a moves b and c one place forward. Lookups must follow that move, or b would
        // answer with the value of c.
        Assert.True(d.Remove("a"));
        Assert.False(d.Remove("a"));
        Assert.Equal(2, d["b"]);
        Assert.Equal(3, d["c"]);
        Assert.Equal(["b", "c"], d.Keys);
        Assert.True(d.Remove(new KeyValuePair<string, int>("c", 999))); // the value is not compared
        Assert.Equal(["b"], d.Keys);
    }

    [Fact]
    public void Errors_and_lookups_follow_the_dictionary_contract()
    {
        var d = new SerializableDictionary<string, int> { { "a", 1 } };
        var dup = Assert.Throws<ArgumentException>(() => d.Add("a", 2));
        Assert.Equal("An element with the same key already exists in the dictionary.", dup.Message);
        Assert.Throws<KeyNotFoundException>(() => d["zz"]);
        // A failed TryGetValue gives the default value 0, where the indexer throws.
        Assert.False(d.TryGetValue("zz", out int missing));
        Assert.Equal(0, missing);
        // The pair is matched by key alone: 12345 differs from the stored 1 and the answer is
        // still true.
        bool hasKey = d.Contains(new KeyValuePair<string, int>("a", 12345));
        Assert.True(hasKey);
        Assert.False(d.IsReadOnly);
        Assert.Equal(1, d["a"]);
    }

    [Fact]
    public void Clear_forgets_keys_and_allows_adding_them_again()
    {
        var d = new SerializableDictionary<string, int> { { "a", 1 } };
        // Clearing must empty the key lookup as well as the list; otherwise the later Add would
        // refuse a as a duplicate.
        d.Clear();
        Assert.False(d.ContainsKey("a"));
        Assert.Empty(d);
        d.Add("a", 2);
        Assert.Equal(2, d["a"]);
    }

    [Fact]
    public void Keys_is_a_snapshot()
    {
        var d = new SerializableDictionary<string, int> { { "a", 1 } };
        var keys = d.Keys;
        d.Add("b", 2);
        Assert.Equal(["a"], keys);
    }

    [Fact]
    public void CopyTo_checks_room_and_copies_in_order()
    {
        var d = new SerializableDictionary<string, int> { { "a", 1 }, { "b", 2 } };
        var array = new KeyValuePair<string, int>[3];
        // Two entries copied from index 1 fill slots 1 and 2 of three. An array of two has one
        // slot left there, so that copy is refused.
        d.CopyTo(array, 1);
        Assert.Equal(new KeyValuePair<string, int>("a", 1), array[1]);
        Assert.Equal(new KeyValuePair<string, int>("b", 2), array[2]);
        var e = Assert.Throws<ArgumentException>(() => d.CopyTo(new KeyValuePair<string, int>[2], 1));
        Assert.Equal("arrayIndex", e.Message);
        Assert.Equal([new("a", 1), new("b", 2)], d.ToArray());
    }

    [Fact]
    public void List_wrapper_reads_target()
    {
        // The list sits under target, which makes the root of the JSON an object.
        var wrapped = new Serialization<int>(new List<int> { 3, 1 });
        Assert.Equal("""{"target":[3,1]}""", JsonUtility.ToJson(wrapped));
        Assert.Equal([3, 1], JsonUtility.FromJson<Serialization<int>>("""{"target":[3,1]}""")!.ToList());
    }

    [Fact]
    public void Map_wrapper_writes_parallel_arrays_and_pairs_up_to_the_shorter()
    {
        var wrapped = new Serialization<int, string>(new Dictionary<int, string> { [1] = "a", [2] = "b" });
        Assert.Equal("""{"keys":[1,2],"values":["a","b"]}""", JsonUtility.ToJson(wrapped));
        // The third key has no partner among the values, so pairing stops after two.
        var read = JsonUtility.FromJson<Serialization<int, string>>("""{"keys":[1,2,3],"values":["a","b"]}""")!;
        Assert.Equal(new Dictionary<int, string> { [1] = "a", [2] = "b" }, read.ToDictionary());
        // The repeated key already fails inside FromJson, before ToDictionary is called, so the
        // map is built while reading.
        Assert.ThrowsAny<ArgumentException>(() => JsonUtility.FromJson<Serialization<int, string>>("""{"keys":[1,1],"values":["a","b"]}"""));
    }

    public enum Gear
    {
        Low = 1,
        High = 2,
    }

    /// <summary>
    /// The converter is attached to the property, so the serialiser calls below use it without
    /// being given options.
    /// </summary>
    private sealed class Shift
    {
        [JsonConverter(typeof(JsonIntEnumConverter))]
        public Gear Gear { get; set; }
    }

    [Fact]
    public void Int_enum_converter_writes_numbers_and_reads_unnamed_values()
    {
        Assert.Equal("""{"Gear":2}""", JsonSerializer.Serialize(new Shift { Gear = Gear.High }));
        // No member of Gear has the value 7. It is kept as a bare number, so unknown values
        // survive reading.
        Assert.Equal((Gear)7, JsonSerializer.Deserialize<Shift>("""{"Gear":7}""")!.Gear);

        // It accepts every type but serves int32 enumerations: an int32 is written as its number, a text fails.
        var converter = new JsonIntEnumConverter();
        Assert.True(converter.CanConvert(typeof(string)));
        var options = new JsonSerializerOptions { Converters = { converter } };
        Assert.Equal("3", JsonSerializer.Serialize(3, options));
        Assert.ThrowsAny<Exception>(() => JsonSerializer.Serialize("three", options));
    }

    /// <summary>
    /// The values sit on both sides of each border: up to 99, negatives included, is int, 100 to
    /// 199 is float, and 200 and above is string. Exactly one of the three answers is true in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(-5, true, false, false)]
    [InlineData(99, true, false, false)]
    [InlineData(100, false, true, false)]
    [InlineData(199, false, true, false)]
    [InlineData(200, false, false, true)]
    [InlineData(201, false, false, true)]
    public void Option_types_are_banded_by_number(int value, bool isInt, bool isFloat, bool isString)
    {
        var type = (OptionType)value;
        Assert.Equal(isInt, type.IntType());
        Assert.Equal(isFloat, type.FloatType());
        Assert.Equal(isString, type.StringType());
    }
}
