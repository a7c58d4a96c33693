using System.Collections;
using System.Xml;
using System.Xml.Serialization;
using Game.App;

namespace Game.Core;

/// <summary>
/// Keeps a dictionary in an XML file of key-value entries (root <c>ArrayOfEntry</c>, one <c>Entry</c> with a
/// typed <c>Key</c> and <c>Value</c> each). The game loads such files from its assets; authoring saves them.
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
        if (bytes != null)
        {
            try
            {
                map = Read<TKey, TValue>(bytes);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"XML dictionary {path}{fileName}.xml could not be read: {e.Message}");
                map = new Dictionary<TKey, TValue>();
            }
        }
        callback?.Invoke(map);
    }

    /// <summary>Reads the entries of a file's bytes into a typed map; throws on any fault of the file.</summary>
    public static Dictionary<TKey, TValue> Read<TKey, TValue>(byte[] bytes) where TKey : notnull
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = XmlReader.Create(stream, settings);
        var entries = (List<Entry>?)Serializer.Deserialize(reader) ?? new List<Entry>();
        var map = new Dictionary<TKey, TValue>(entries.Count);
        foreach (var entry in entries)
        {
            if (entry.Key is not TKey key) throw new InvalidCastException($"Key '{entry.Key}' is not {typeof(TKey).Name}.");
            if (entry.Value is not TValue value) throw new InvalidCastException($"Value of '{entry.Key}' is not {typeof(TValue).Name}.");
            map.Add(key, value);
        }
        return map;
    }

    /// <summary>Writes <paramref name="resource"/> to the app's data folder under "/AssetBundles/" + path + fileName + ".xml".</summary>
    public static void Save(string path, string fileName, IDictionary resource)
    {
        string file = ResourceConfig.AppDocumentPath + SaveFolder + path + fileName + ".xml";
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
