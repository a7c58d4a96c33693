/*
 * Tests how XmlDictionaryHelper writes a dictionary as an XML entry list and reads it back into
 * typed keys and values. Save writes a file below the data folder, which the constructor points at
 * a temporary one, while Load reads assets registered with Engine.Assets. The two do not meet by
 * themselves, so the round-trip test registers the saved bytes before loading. Read parses bytes
 * directly, without either store. Dispose clears the registered assets and deletes the folder
 * after each case.
 */
using System.Text;
using Game.App;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>Uses the process-wide asset seams, so it runs in the serial collection.</summary>
[Collection(EngineCollection.Name)]
public sealed class XmlDictionaryHelperTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so deleting it cannot disturb
    /// another one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "xmldict-" + Guid.NewGuid().ToString("N"));
    private readonly AssetsOf _assets = new();

    public XmlDictionaryHelperTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "AssetBundles", "AnimationBlends"));
        ResourceConfig.DataPathOverride = _folder;
    }

    public void Dispose()
    {
        Engine.Assets.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Built-in assets by "folder/name.xml": each one is registered under its address without the extension.</summary>
    private sealed class AssetsOf
    {
        public byte[] this[string file]
        {
            // "AnimationBlends/CarBlend.xml" is registered as "AnimationBlends/CarBlend", which is
            // the path and name given to Load, joined. A name without the ending is registered
            // unchanged.
            set => Engine.Assets.Register(file.EndsWith(".xml", StringComparison.Ordinal) ? file[..^4] : file, value);
        }
    }

    /// <summary>
    /// Other tests derive their inputs from this text with Replace. If a fragment such as
    /// "&gt;0.25&lt;" or "xsd:float" changes here, those replacements silently do nothing and the
    /// faulty rows become valid files.
    /// </summary>
    private const string Layout =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" +
        "<ArrayOfEntry xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        "  <Entry>\n" +
        "    <Key xsi:type=\"xsd:string\">Idle</Key>\n" +
        "    <Value xsi:type=\"xsd:float\">0.25</Value>\n" +
        "  </Entry>\n" +
        "  <Entry>\n" +
        "    <Key xsi:type=\"xsd:string\">Run</Key>\n" +
        "    <Value xsi:type=\"xsd:float\">1.5</Value>\n" +
        "  </Entry>\n" +
        "</ArrayOfEntry>";

    /// <summary>
    /// Counts the calls as well as keeping the map, so a test can tell one call with an empty map
    /// from no call at all.
    /// </summary>
    private static async Task<(int calls, Dictionary<TKey, TValue>? map)> LoadAsync<TKey, TValue>(string path, string name) where TKey : notnull
    {
        int calls = 0;
        Dictionary<TKey, TValue>? result = null;
        await XmlDictionaryHelper.Load<TKey, TValue>(path, name, m => { calls++; result = m; });
        return (calls, result);
    }

    [Fact]
    public void Save_writes_the_entry_list_layout_byte_for_byte()
    {
        var map = new Dictionary<string, float> { ["Idle"] = 0.25f, ["Run"] = 1.5f };
        bool cleared = false;
        // Listening starts before Save, because the flag has to catch the signal raised during
        // that call.
        ResourceManager.Clearing.Listen(() => cleared = true);
        XmlDictionaryHelper.Save("AnimationBlends/", "CarBlend", map);
        byte[] bytes = File.ReadAllBytes(Path.Combine(_folder, "AssetBundles", "AnimationBlends", "CarBlend.xml"));
        Assert.Equal(Layout.Replace("\n", Environment.NewLine), Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of the UTF-8 mark; without the mark the file starts with the "<"
        // of its declaration.
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.True(cleared);
    }

    [Fact]
    public async Task Save_then_load_keeps_pairs_and_order()
    {
        // The values hold quotes and markup characters, which must be escaped on writing and
        // restored on reading. The key "z" before "a" would expose any sorting.
        var map = new Dictionary<string, string> { ["z"] = "{\"keys\":[1]}", ["a"] = "<&>" };
        XmlDictionaryHelper.Save("AnimationBlends/", "RoundTrip", map);
        _assets["AnimationBlends/RoundTrip.xml"] = File.ReadAllBytes(Path.Combine(_folder, "AssetBundles", "AnimationBlends", "RoundTrip.xml"));
        var (calls, loaded) = await LoadAsync<string, string>("AnimationBlends/", "RoundTrip");
        Assert.Equal(1, calls);
        // Compared as lists, because comparing two dictionaries would not notice a changed order.
        Assert.Equal(map.ToList(), loaded!.ToList());
    }

    [Fact]
    public async Task Reads_the_shipped_layout_into_a_typed_map()
    {
        _assets["AnimationBlends/CarBlend.xml"] = Encoding.UTF8.GetBytes(Layout);
        var (calls, map) = await LoadAsync<string, float>("AnimationBlends/", "CarBlend");
        Assert.Equal(1, calls);
        Assert.Equal(new Dictionary<string, float> { ["Idle"] = 0.25f, ["Run"] = 1.5f }, map);
    }

    [Theory]
    [InlineData("xsd:string", "xsd:float")]
    [InlineData("s:string", "s:float")]
    public void A_type_read_under_any_prefix_bound_to_the_schema_namespace(string keyType, string valueType)
    {
        // The added declaration binds the prefix s to the same namespace as xsd, so the second row
        // means the same types under another name.
        string text = Layout.Replace("xsd:string", keyType).Replace("xsd:float", valueType)
            .Replace("xmlns:xsd=", "xmlns:s=\"http://www.w3.org/2001/XMLSchema\" xmlns:xsd=");
        var map = XmlDictionaryHelper.Read<string, float>(Encoding.UTF8.GetBytes(text));
        Assert.Equal(new Dictionary<string, float> { ["Idle"] = 0.25f, ["Run"] = 1.5f }, map);
    }

    /// <summary>
    /// Most rows make one change to the valid layout, so the failure can only come from that
    /// change. In the first row the prefix is declared, but bound to the instance namespace rather
    /// than the schema one.
    /// </summary>
    public static TheoryData<string, string> FaultyFiles => new()
    {
        { "type of another namespace", Layout.Replace("xsd:float", "xsi:float") },
        { "unknown value kind", Layout.Replace("xsd:float", "xsd:dateTime") },
        { "another root", "<Dictionary><Entry/></Dictionary>" },
        { "entry without value", "<ArrayOfEntry xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"><Entry><Key xsi:type=\"string\">a</Key></Entry></ArrayOfEntry>" },
        { "not a number", Layout.Replace(">0.25<", ">fast<") },
        { "wrong value type", Layout.Replace("xsd:float", "xsd:string") },
        { "no type attribute", "<ArrayOfEntry><Entry><Key>a</Key><Value>1</Value></Entry></ArrayOfEntry>" },
        { "duplicate key", Layout.Replace(">Run<", ">Idle<") },
        { "malformed", "<ArrayOfEntry><Entry>" },
        { "document type", "<?xml version=\"1.0\"?><!DOCTYPE a [<!ENTITY x \"y\">]><ArrayOfEntry/>" },
    };

    [Theory]
    [MemberData(nameof(FaultyFiles))]
    public async Task A_faulty_file_faults_the_load_and_calls_no_callback(string why, string text)
    {
        // The reason only labels the case in the test output; the discard marks it as used.
        _ = why;
        _assets["AnimationBlends/Bad.xml"] = Encoding.UTF8.GetBytes(text);
        int calls = 0;
        // Accepts any exception type, since the rows break at different stages, from malformed XML
        // to a number that cannot be parsed.
        await Assert.ThrowsAnyAsync<Exception>(() => XmlDictionaryHelper.Load<string, float>("AnimationBlends/", "Bad", _ => calls++));
        // No partial map may reach the caller: with a duplicate key the first entry is readable
        // and the fault shows only at the second.
        Assert.Equal(0, calls);
    }

    [Fact]
    public async Task An_entry_list_without_entries_calls_back_with_an_empty_map()
    {
        _assets["AnimationBlends/Empty.xml"] = Encoding.UTF8.GetBytes(
            "<?xml version=\"1.0\"?><ArrayOfEntry xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\" />");
        var (calls, map) = await LoadAsync<string, float>("AnimationBlends/", "Empty");
        Assert.Equal(1, calls);
        Assert.Empty(map!);
    }

    [Fact]
    public async Task A_missing_asset_calls_back_with_an_empty_map()
    {
        // Nothing is registered under this address. Unlike a faulty file, a missing one does not
        // fault the load, and the caller gets an empty map rather than null.
        var (calls, map) = await LoadAsync<string, string>("AnimationEvents/", "NobodyEvents");
        Assert.Equal(1, calls);
        Assert.Empty(map!);
    }
}
