using System.Collections;
using System.Xml;
using System.Xml.Serialization;
using Game.App;

namespace Game.Core;

/// <summary>
/// Keeps a dictionary in an XML file of key-value entries (root <c>ArrayOfEntry</c>, one <c>Entry</c> with a
/// typed <c>Key</c> and <c>Value</c> each), in the default layout of the XML object serializer, which reads and
/// writes the files.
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
    /// Loads <c>path + fileName + ".xml"</c> from the assets and calls <paramref name="callback"/> once with the map; a
    /// missing asset gives an empty map. A file that cannot be read (malformed, a value of another type than asked for,
    /// a repeated key) faults the returned task with its error, and the callback is not called.
    /// </summary>
    public static async Task Load<TKey, TValue>(string path, string fileName, Action<Dictionary<TKey, TValue>>? callback)
        where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>();
        var bytes = await ResourceManager.LoadWhenAnswered<byte[]>(path, fileName, ".xml");
        if (bytes != null) map = Read<TKey, TValue>(bytes);
        callback?.Invoke(map);
    }

    /// <summary>
    /// Reads a file's entries with the XML object serializer into a typed map, in document order; a value of another
    /// type than asked for is an invalid cast and a repeated key a duplicate-key error. The reader takes no document
    /// type definition (the files are content from outside).
    /// </summary>
    public static Dictionary<TKey, TValue> Read<TKey, TValue>(byte[] bytes) where TKey : notnull
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = XmlReader.Create(stream, settings);
        List<Entry> entries;
        try
        {
            entries = (List<Entry>?)Serializer.Deserialize(reader) ?? [];
        }
        catch (InvalidOperationException e) when (e.InnerException is { } cause)
        {
            // The serializer wraps what went wrong in the document (a malformed tag, a number that is none): that is the error.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(cause);
            throw;
        }
        var map = new Dictionary<TKey, TValue>();
        foreach (var entry in entries) map.Add(As<TKey>(entry.Key), As<TValue>(entry.Value));
        return map;
    }

    /// <summary>A read value as the type asked for; any other value (none included) is an invalid cast.</summary>
    private static T As<T>(object? value)
    {
        if (value is T typed) return typed;
        throw new InvalidCastException($"'{value}' is not {typeof(T).Name}.");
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
