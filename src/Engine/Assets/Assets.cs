using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Resources by address. An address is a relative path under <see cref="Root"/> without extension ("Data/Vibration");
/// assets registered in code answer first. What can be loaded:
/// <list type="bullet">
/// <item>templates: object trees built by code registered with <see cref="RegisterTemplate"/>, made with <see cref="Instantiate"/>;</item>
/// <item><see cref="TextAsset"/> (and <c>string</c>, <c>byte[]</c>): a file with one of <see cref="TextExtensions"/>;</item>
/// <item>types with a registered loader (<see cref="RegisterLoader{T}"/>: textures, clips ... by the backend);</item>
/// <item>any other class: a JSON data asset (address + ".json"), public fields and properties.</item>
/// </list>
/// A missing or unreadable address answers null and is logged once; nothing throws into the caller's frame.
/// Addresses cannot leave the assets folder.
/// </summary>
public static class Assets
{
    private static readonly object Gate = new();

    // What code registered (templates, assets, loaders), the folder named and what was read: the runtime's own, so what
    // one run put in place (a whole sample content, an asset standing in for a file) is never found by the next.
    private sealed class State
    {
        public readonly Dictionary<string, Func<SceneObject>> Templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
        public readonly Dictionary<(string, Type), object> Cache = new();
        public readonly Dictionary<Type, (string[] Extensions, Func<string, object?> Load)> Loaders = new();
        public readonly ConcurrentDictionary<string, byte> Reported = new(StringComparer.Ordinal);
        public string Root = DefaultRoot;
    }

    private static State S => RuntimeServices.Of<State>();

    private static Dictionary<string, Func<SceneObject>> Templates => S.Templates;
    private static Dictionary<string, object> Registered => S.Registered;
    private static Dictionary<(string, Type), object> Cache => S.Cache;
    private static Dictionary<Type, (string[] Extensions, Func<string, object?> Load)> Loaders => S.Loaders;
    private static ConcurrentDictionary<string, byte> Reported => S.Reported;

    private static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Extensions tried, in order, for text and binary assets.</summary>
    public static readonly string[] TextExtensions = [".txt", ".json", ".xml", ".bytes", ".csv", ".bin", ".asset"];

    /// <summary>Options used for JSON data assets (fields included, names case-insensitive, comments allowed).</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The assets folder (default: "Assets" beside the executable).</summary>
    public static string Root
    {
        get
        {
            var s = S;
            lock (Gate) return s.Root;
        }
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            var s = S;
            lock (Gate)
            {
                s.Root = Path.GetFullPath(value);
                s.Cache.Clear();
            }
            s.Reported.Clear();
        }
    }

    // ---- templates ---------------------------------------------------------------------------------------------

    /// <summary>Registers (or replaces) the code that builds template <paramref name="address"/>.</summary>
    public static void RegisterTemplate(string address, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(build);
        lock (Gate) Templates[Normalize(address)] = build;
    }

    /// <summary>The addresses of the templates registered in <paramref name="folder"/> and below it, sorted.</summary>
    public static List<string> TemplatesIn(string folder)
    {
        var normalized = Normalize(folder) + "/";
        lock (Gate)
        {
            var found = Templates.Keys.Where(k => k.StartsWith(normalized, StringComparison.Ordinal)).ToList();
            found.Sort(StringComparer.Ordinal);
            return found;
        }
    }

    /// <summary>True when a template is registered under <paramref name="address"/>.</summary>
    public static bool HasTemplate(string address)
    {
        lock (Gate) return address is not null && Templates.ContainsKey(Normalize(address));
    }

    /// <summary>
    /// Builds template <paramref name="address"/>, names the instance after the template (the last part of the
    /// address), puts it under <paramref name="parent"/> (local pose as built) and sets it active or not. Null (logged
    /// once) when no template is registered or the builder fails.
    /// </summary>
    public static SceneObject? Instantiate(string address, Transform? parent = null, bool active = true)
    {
        Func<SceneObject>? build;
        lock (Gate) Templates.TryGetValue(Normalize(address ?? string.Empty), out build);
        if (build is null)
        {
            ReportMissing(address, "template");
            return null;
        }
        SceneObject? o;
        try { o = build(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return null;
        }
        if (!EngineObject.Exists(o)) return null;
        o!.Name = TemplateName(address!);
        if (parent is not null) o.Transform.SetParent(parent, keepWorld: false);
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>Awaitable <see cref="Instantiate"/>: builds in the task phase of the next frame.</summary>
    public static async Task<SceneObject?> InstantiateAsync(string address, Transform? parent = null, bool active = true)
    {
        await Tasks.NextFrame();
        return Instantiate(address, parent, active);
    }

    // ---- assets ------------------------------------------------------------------------------------------------

    /// <summary>Registers an asset object under <paramref name="address"/> (answers before any file).</summary>
    public static void Register(string address, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(asset);
        lock (Gate) Registered[Normalize(address)] = asset;
    }

    /// <summary>Registers how to read assets of type <typeparamref name="T"/> from files with <paramref name="extensions"/>.</summary>
    public static void RegisterLoader<T>(string[] extensions, Func<string, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(load);
        lock (Gate) Loaders[typeof(T)] = (extensions.ToArray(), path => load(path));
    }

    /// <summary>Loads <paramref name="address"/> as a <typeparamref name="T"/>; null (logged once) when absent or unreadable. Results are cached.</summary>
    public static T? Load<T>(string address) where T : class
    {
        if (!TryPrepare<T>(address, out var key, out var ready, out var path, out var kind)) return ready;
        if (path is null)
        {
            ReportMissing(address, typeof(T).Name);
            return null;
        }
        byte[] bytes;
        try { bytes = kind == LoadKind.Loader ? [] : File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportUnreadable(address, ex.Message);
            return null;
        }
        return Finish<T>(key, address, path, bytes, kind);
    }

    /// <summary>Awaitable <see cref="Load{T}"/>: the file is read without blocking the frame; the result is made on the main thread.</summary>
    /// <remarks>
    /// The result is made on the main thread of the runtime that was current when the load began. When that runtime
    /// ends before the file has been read, the load never completes (its continuation is dropped) rather than finishing
    /// inside a later runtime.
    /// </remarks>
    public static async Task<T?> LoadAsync<T>(string address, CancellationToken cancellationToken = default) where T : class
    {
        var home = MainThread.Context;
        if (!TryPrepare<T>(address, out var key, out var ready, out var path, out var kind)) return ready;
        if (path is null)
        {
            ReportMissing(address, typeof(T).Name);
            return null;
        }
        byte[] bytes;
        try { bytes = kind == LoadKind.Loader ? [] : await File.ReadAllBytesAsync(path, cancellationToken).ConfigureAwait(false); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportUnreadable(address, ex.Message);
            return null;
        }
        // The answer always comes with a frame, also when the read was done before it was awaited.
        await home.Queue();
        return Finish<T>(key, address, path, bytes, kind);
    }

    /// <summary>
    /// Reads the file at <paramref name="fullPath"/> (outside the assets folder too, such as a content bundle) as a
    /// <typeparamref name="T"/> by the same rules as <see cref="Load{T}"/>; nothing is cached. Null (logged once) when it
    /// is missing or unreadable.
    /// </summary>
    public static T? LoadFile<T>(string fullPath) where T : class
    {
        if (string.IsNullOrEmpty(fullPath) || !File.Exists(fullPath))
        {
            ReportMissing(fullPath, typeof(T).Name);
            return null;
        }
        LoadKind kind;
        lock (Gate)
            kind = Loaders.ContainsKey(typeof(T)) ? LoadKind.Loader
                : typeof(T) == typeof(TextAsset) || typeof(T) == typeof(string) || typeof(T) == typeof(byte[]) ? LoadKind.Text
                : LoadKind.Json;
        byte[] bytes;
        try { bytes = kind == LoadKind.Loader ? [] : File.ReadAllBytes(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportUnreadable(fullPath, ex.Message);
            return null;
        }
        return Decode<T>(fullPath, fullPath, bytes, kind);
    }

    /// <summary>True when <paramref name="address"/> can be loaded as a <typeparamref name="T"/> (registered, cached or a file exists).</summary>
    public static bool Exists<T>(string address) where T : class =>
        TryPrepare<T>(address, out _, out var ready, out var path, out _, report: false) ? path is not null : ready is not null;

    /// <summary>Drops a cached asset.</summary>
    public static void Unload(string address)
    {
        var a = Normalize(address ?? string.Empty);
        lock (Gate)
        {
            foreach (var k in Cache.Keys.Where(k => k.Item1 == a).ToList()) Cache.Remove(k);
        }
    }

    /// <summary>Drops every cached asset and runs a full collection (registrations stay).</summary>
    public static void Clear()
    {
        lock (Gate) Cache.Clear();
        Reported.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>Forgets templates, registrations, loaders and caches (tests).</summary>
    public static void Reset()
    {
        var s = S;
        lock (Gate)
        {
            s.Templates.Clear();
            s.Registered.Clear();
            s.Cache.Clear();
            s.Loaders.Clear();
        }
        s.Reported.Clear();
    }

    /// <summary>
    /// Full path of <paramref name="relativePath"/> under <see cref="Root"/>, or null when it would leave the folder
    /// (absolute paths, "..", drive or device names).
    /// </summary>
    public static string? ResolvePath(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || relativePath.Contains('\0')) return null;
        if (Path.IsPathRooted(relativePath)) return null;
        string root = Root;
        string full;
        try { full = Path.GetFullPath(Path.Combine(root, relativePath)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    // ---- internals ---------------------------------------------------------------------------------------------

    private enum LoadKind { Text, Json, Loader }

    /// <summary>False when the answer is already known (<paramref name="ready"/>); else the file to read.</summary>
    private static bool TryPrepare<T>(string address, out (string, Type) key, out T? ready, out string? path, out LoadKind kind, bool report = true) where T : class
    {
        ready = null;
        path = null;
        kind = LoadKind.Json;
        var a = Normalize(address ?? string.Empty);
        key = (a, typeof(T));
        if (a.Length == 0)
        {
            if (report) ReportMissing(address, typeof(T).Name);
            return false;
        }
        string[] extensions;
        lock (Gate)
        {
            if (Registered.TryGetValue(a, out var reg))
            {
                ready = reg as T;
                if (ready is null && report) ReportOnce($"{a}|type", $"Asset '{a}' is a {reg.GetType().Name}, not a {typeof(T).Name}.");
                return false;
            }
            if (Cache.TryGetValue(key, out var cached))
            {
                ready = (T)cached;
                return false;
            }
            if (Loaders.TryGetValue(typeof(T), out var loader)) { kind = LoadKind.Loader; extensions = loader.Extensions; }
            else if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(string) || typeof(T) == typeof(byte[])) { kind = LoadKind.Text; extensions = TextExtensions; }
            else extensions = [".json"];
        }
        foreach (var ext in extensions)
        {
            var candidate = ResolvePath(a + ext);
            if (candidate is not null && File.Exists(candidate)) { path = candidate; break; }
        }
        return true;
    }

    private static T? Finish<T>((string, Type) key, string address, string path, byte[] bytes, LoadKind kind) where T : class
    {
        var typed = Decode<T>(address, path, bytes, kind);
        if (typed is null) return null;
        lock (Gate) Cache[key] = typed;
        return typed;
    }

    private static T? Decode<T>(string address, string path, byte[] bytes, LoadKind kind) where T : class
    {
        object? result;
        try
        {
            switch (kind)
            {
                case LoadKind.Loader:
                    Func<string, object?> load;
                    lock (Gate) load = Loaders[typeof(T)].Load;
                    result = load(path);
                    break;
                case LoadKind.Text:
                    var asset = new TextAsset(Path.GetFileNameWithoutExtension(path), bytes);
                    result = typeof(T) == typeof(string) ? asset.Text : typeof(T) == typeof(byte[]) ? asset.Bytes : asset;
                    break;
                default:
                    result = JsonSerializer.Deserialize<T>(bytes, JsonOptions);
                    break;
            }
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or IOException or InvalidDataException or FormatException or ArgumentException or InvalidOperationException)
        {
            ReportUnreadable(address, ex.Message);
            return null;
        }
        if (result is not T typed)
        {
            ReportUnreadable(address, "no data");
            return null;
        }
        return typed;
    }

    private static string Normalize(string address) => address.Replace('\\', '/').Trim().Trim('/');

    /// <summary>The name an instance of template <paramref name="address"/> bears: the address's last part.</summary>
    public static string TemplateName(string address)
    {
        var a = Normalize(address);
        int slash = a.LastIndexOf('/');
        return slash < 0 ? a : a[(slash + 1)..];
    }

    private static void ReportMissing(string? address, string what) =>
        ReportOnce($"{address}|{what}", $"Asset '{address}' ({what}) was not found.");

    private static void ReportUnreadable(string? address, string why) =>
        ReportOnce($"{address}|unreadable", $"Asset '{address}' could not be read: {why}");

    private static void ReportOnce(string key, string text)
    {
        if (Reported.TryAdd(key, 0)) Log.Warning(text);
    }
}
