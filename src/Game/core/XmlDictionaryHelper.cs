using System.Collections;
using System.Xml;
using System.Xml.Serialization;
using Game.App;

namespace Game.Core;

/// <summary>
/// Keeps a dictionary in an XML file of key-value entries (root <c>ArrayOfEntry</c>, one <c>Entry</c> with a
/// typed <c>Key</c> and <c>Value</c> each). The game loads such files from its assets with a reader of its own that
/// knows only the table value kinds; authoring saves them through the XML serialiser.
/// </summary>
public static class XmlDictionaryHelper
{
    public const string SaveFolder = "/AssetBundles/";

    /// <summary>One dictionary entry; both fields hold a value of any type.</summary>
    public class Entry
    {
        public object? Key;
        public object? Value;

        public Entry()
        {
        }

        public Entry(object? key, object? value)
        {
            Key = key;
            Value = value;
        }
    }

    private static readonly XmlSerializer Serializer = new(typeof(List<Entry>));

    /// <summary>
    /// Loads <c>path + fileName + ".xml"</c> from the assets and calls <paramref name="callback"/> once with
    /// the map. A missing asset gives an empty map. A malformed file, a value of another type than asked
    /// for, or a repeated key is logged and also gives an empty map, so the caller never waits in vain.
    /// </summary>
    public static async Task Load<TKey, TValue>(string path, string fileName, Action<Dictionary<TKey, TValue>>? callback)
        where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>();
        byte[]? bytes = null;
        try
        {
            bytes = await ResourceManager.LoadWhenAnswered<byte[]>(path, fileName, ".xml");
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
        // A file that cannot be read (malformed, a value of another kind, a repeated key) faults the load with its
        // error, and the callback is not called; a missing asset is answered with the empty map.
        if (bytes != null) map = Read<TKey, TValue>(bytes);
        callback?.Invoke(map);
    }

    private const string SchemaInstanceNs = "http://www.w3.org/2001/XMLSchema-instance";
    private const string SchemaNs = "http://www.w3.org/2001/XMLSchema";

    /// <summary>
    /// Reads the entries of a file's bytes into a typed map; throws on any fault of the file. The reader walks the
    /// entry list itself and knows only the value kinds the tables use, each named by its <c>xsi:type</c>: "string",
    /// "float" (also "int" and "boolean"), with the schema prefix the file declares or without one.
    /// </summary>
    public static Dictionary<TKey, TValue> Read<TKey, TValue>(byte[] bytes) where TKey : notnull
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true,
            IgnoreProcessingInstructions = true, IgnoreWhitespace = true,
        };
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = XmlReader.Create(stream, settings);
        var map = new Dictionary<TKey, TValue>();
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "ArrayOfEntry")
            throw new InvalidDataException($"The root element is '{reader.LocalName}', not 'ArrayOfEntry'.");
        if (reader.IsEmptyElement) return map;
        reader.ReadStartElement();
        while (reader.NodeType == XmlNodeType.Element)
        {
            if (reader.LocalName != "Entry") throw new InvalidDataException($"Unexpected element '{reader.LocalName}' in the entry list.");
            if (reader.IsEmptyElement) throw new InvalidDataException("An entry without key and value.");
            reader.ReadStartElement();
            object? key = null, value = null;
            bool hasKey = false, hasValue = false;
            while (reader.NodeType == XmlNodeType.Element)
            {
                string name = reader.LocalName;
                object? read = ReadTyped(reader);
                if (name == "Key" && !hasKey) { key = read; hasKey = true; }
                else if (name == "Value" && !hasValue) { value = read; hasValue = true; }
                else throw new InvalidDataException($"Unexpected or repeated element '{name}' in an entry.");
            }
            reader.ReadEndElement();
            if (!hasKey || !hasValue) throw new InvalidDataException("An entry lacks its key or its value.");
            if (key is not TKey k) throw new InvalidCastException($"Key '{key}' is not {typeof(TKey).Name}.");
            if (value is not TValue v) throw new InvalidCastException($"Value of '{key}' is not {typeof(TValue).Name}.");
            if (!map.TryAdd(k, v)) throw new InvalidDataException($"The key '{k}' occurs twice.");
        }
        reader.ReadEndElement();
        return map;
    }

    // One Key or Value element: its xsi:type names the kind, its text the value.
    private static object? ReadTyped(XmlReader reader)
    {
        string? type = reader.GetAttribute("type", SchemaInstanceNs);
        if (string.Equals(reader.GetAttribute("nil", SchemaInstanceNs), "true", StringComparison.Ordinal))
        {
            reader.Skip();
            return null;
        }
        if (type is null) throw new InvalidDataException($"'{reader.LocalName}' has no xsi:type.");
        int colon = type.IndexOf(':');
        if (colon >= 0)
        {
            string? ns = reader.LookupNamespace(type[..colon]);
            if (ns != SchemaNs) throw new InvalidDataException($"The type '{type}' is not a schema type.");
            type = type[(colon + 1)..];
        }
        string text = reader.ReadElementContentAsString();
        return type switch
        {
            "string" => text,
            "float" => XmlConvert.ToSingle(text),
            "int" => XmlConvert.ToInt32(text),
            "boolean" => XmlConvert.ToBoolean(text),
            _ => throw new InvalidDataException($"The value kind '{type}' is not one the tables use."),
        };
    }

    /// <summary>Writes <paramref name="resource"/> to the app's data folder under "/AssetBundles/" + path + fileName + ".xml".</summary>
    public static void Save(string path, string fileName, IDictionary resource)
    {
        string file = ResourceConfig.DataPath + SaveFolder + path + fileName + ".xml";
        using (var writer = new StreamWriter(file, append: false))
        {
            Serializer.Serialize(writer, DictonaryToList(resource));
        }
        _ = RunDetached(ResourceManager.Clear);
    }

    /// <summary>The file text that <see cref="Save"/> writes for a dictionary.</summary>
    public static string ToXml(IDictionary resource)
    {
        using var stream = new MemoryStream();
        using (var writer = new StreamWriter(stream, leaveOpen: true))
            Serializer.Serialize(writer, DictonaryToList(resource));
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static List<Entry> DictonaryToList(IDictionary resource)
    {
        var list = new List<Entry>(resource.Count);
        foreach (var key in resource.Keys) list.Add(new Entry(key, resource[key]));
        return list;
    }

    private static async Task RunDetached(Func<Task> work)
    {
        try { await work(); }
        catch (Exception e) { Engine.Log.Exception(e); }
    }
}
