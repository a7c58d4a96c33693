using System.Net;
using System.Net.Http;

namespace Engine;

/// <summary>
/// The addressable content system: catalogues of assets by address (a JSON catalogue and its hash file), label
/// queries, load handles, the update check against the remote root, download sizes, label downloads into a bundle
/// cache and cache clearing.
/// <para>Content comes from two places. <see cref="PackagedRoot"/> is the content folder shipped with the app; its
/// catalogue lists every entry, and entries labelled <see cref="LocalLabel"/> are always read from it. Other entries
/// come from the remote root given to <see cref="Initialize"/>: a folder (read in place) or an http(s) address, whose
/// bundles are downloaded into <see cref="CacheRoot"/> and kept only when their size and hash match the catalogue.
/// Plain http is accepted only to loopback hosts.</para>
/// <para>Main thread only: operations start on the main thread and finish there (file and network waits continue
/// through the frame loop's context).</para>
/// </summary>
public static class ContentSystem
{
    /// <summary>The label whose entries always come from the packaged folder.</summary>
    public const string LocalLabel = "Local";

    // The runtime's catalogues, loads and settings: a new runtime starts uninitialised with the defaults; its download
    // client goes with it.
    private sealed class State : IDisposable
    {
        public readonly List<ContentLocator> Locators = [];
        public readonly Dictionary<object, int> Holders = new(ReferenceEqualityComparer.Instance);
        public HttpClient? Http;
        public string? PendingCatalogHash;
        public string CatalogName = "catalog";
        public string PackagedRoot = Path.Combine(AppContext.BaseDirectory, "AssetBundles");
        public string CacheRoot = Path.Combine(Path.GetTempPath(), "content-cache");
        public string RemoteRoot = string.Empty;
        public bool IsInitialized;
        public HttpMessageHandler? HttpHandler;
        public TimeSpan DownloadTimeout = TimeSpan.FromSeconds(30);
        public Func<bool> CacheReadyCheck = () => true;
        public int AssetLoadCount;

        public void Dispose() => Http?.Dispose();
    }

    private static State S => RuntimeServices.Of<State>();

    private static List<ContentLocator> Locators => S.Locators;
    private static Dictionary<object, int> Holders => S.Holders;

    /// <summary>Name of the catalogue files: name + ".json" and name + ".hash".</summary>
    public static string CatalogName { get => S.CatalogName; set => S.CatalogName = value; }

    /// <summary>The packaged content folder.</summary>
    public static string PackagedRoot { get => S.PackagedRoot; set => S.PackagedRoot = value; }

    /// <summary>The downloaded bundle cache.</summary>
    public static string CacheRoot { get => S.CacheRoot; set => S.CacheRoot = value; }

    /// <summary>The remote root set by <see cref="Initialize"/> (no trailing slash).</summary>
    public static string RemoteRoot { get => S.RemoteRoot; private set => S.RemoteRoot = value; }

    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    /// <summary>Handler for downloads (tests); a fresh default one when null.</summary>
    public static HttpMessageHandler? HttpHandler { get => S.HttpHandler; set => S.HttpHandler = value; }

    /// <summary>Longest wait for one download.</summary>
    public static TimeSpan DownloadTimeout { get => S.DownloadTimeout; set => S.DownloadTimeout = value; }

    /// <summary>Whether the bundle cache is ready for changes (always on the desktop; tests may hold it back).</summary>
    public static Func<bool> CacheReadyCheck { get => S.CacheReadyCheck; set => S.CacheReadyCheck = value; }

    public static bool CacheReady => CacheReadyCheck();

    /// <summary>Underlying asset loads started so far (a measure for shared loads).</summary>
    public static int AssetLoadCount { get => S.AssetLoadCount; private set => S.AssetLoadCount = value; }

    /// <summary>The registered catalogues, the downloaded one first.</summary>
    public static IReadOnlyList<ContentLocator> ResourceLocators => Locators;

    /// <summary>Forgets every catalogue and setting (tests).</summary>
    public static void Reset()
    {
        var s = S;
        s.Dispose();
        RuntimeServices.Current.Set(new State());
    }

    /// <summary>True when <paramref name="root"/> is an http or https address.</summary>
    public static bool IsRemoteAddress(string root) =>
        root.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || root.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    // ---- set-up ------------------------------------------------------------------------------------------------

    /// <summary>Points the system at <paramref name="remoteRoot"/> and registers the packaged and the cached catalogues.</summary>
    public static ContentHandle Initialize(string remoteRoot)
    {
        var handle = new ContentHandle();
        RemoteRoot = remoteRoot ?? string.Empty;
        Locators.Clear();
        if (IsRemoteAddress(RemoteRoot) && !IsAllowedAddress(RemoteRoot))
        {
            handle.Fail($"plain http is refused for '{RemoteRoot}'");
            return handle;
        }
        var cached = ReadCatalog(CacheRoot, "cached");
        if (cached is not null && IsRemoteAddress(RemoteRoot)) Locators.Add(cached);
        var packaged = ReadCatalog(PackagedRoot, "packaged", packaged: true);
        if (packaged is not null) Locators.Add(packaged);
        IsInitialized = true;
        if (Locators.Count == 0) handle.Fail($"no catalogue under {PackagedRoot}");
        else handle.Succeed();
        return handle;
    }

    /// <summary>Removes every registered catalogue.</summary>
    public static void ClearResourceLocators() => Locators.Clear();

    private static ContentLocator? ReadCatalog(string folder, string id, bool packaged = false)
    {
        var path = Path.Combine(folder, CatalogName + ".json");
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Content] Catalogue {path} is unreadable: {ex.Message}");
            return null;
        }
        var catalog = ContentCatalog.Parse(bytes, path);
        return catalog is null ? null : new ContentLocator(id, catalog, ContentCatalog.HashOf(bytes), packaged);
    }

    // ---- locations ---------------------------------------------------------------------------------------------

    /// <summary>Every location listed under <paramref name="label"/>, catalogues in order; fails before <see cref="Initialize"/>.</summary>
    public static ContentHandle<IList<ContentLocation>> LoadResourceLocations(string label)
    {
        var handle = new ContentHandle<IList<ContentLocation>>();
        if (!IsInitialized)
        {
            handle.Fail("content is not initialised");
            return handle;
        }
        var list = new List<ContentLocation>();
        foreach (var locator in Locators)
            foreach (var e in locator.Catalog.Entries)
                if (Array.IndexOf(e.Labels, label) >= 0) list.Add(new ContentLocation(e, locator));
        handle.Succeed(list);
        return handle;
    }

    // ---- loads -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads the asset at <paramref name="location"/> as a <typeparamref name="T"/>; <paramref name="subAsset"/> (may be
    /// none) names a part, such as the sprite "[name]" of an image. Fails when the bundle is missing or does not match.
    /// </summary>
    public static ContentHandle<T> LoadAsset<T>(ContentLocation location, string? subAsset = null) where T : class
    {
        var handle = new ContentHandle<T>(OnAssetReleased);
        AssetLoadCount++;
        LoadAssetAsync(location, subAsset, handle).Forget();
        return handle;
    }

    private static async Task LoadAssetAsync<T>(ContentLocation location, string? subAsset, ContentHandle<T> handle) where T : class
    {
        try
        {
            await Tasks.NextFrame();
            var file = await ResolveBundleAsync(location);
            if (file is null)
            {
                handle.Fail($"bundle of {location.PrimaryAddress} is not available");
                return;
            }
            var asset = Decode<T>(file, subAsset);
            if (asset is null)
            {
                handle.Fail($"{location.PrimaryAddress} is not a {typeof(T).Name}");
                return;
            }
            if (!handle.IsValid)
            {
                ReleaseAsset(asset);
                return;
            }
            Holders[asset] = Holders.GetValueOrDefault(asset) + 1;
            handle.Succeed(asset);
        }
        catch (Exception ex)
        {
            handle.Fail(ex.Message);
        }
    }

    private static T? Decode<T>(string file, string? subAsset) where T : class
    {
        if (typeof(T) == typeof(Sprite))
        {
            var texture = Assets.LoadFile<Texture>(file);
            if (texture is null) return null;
            var name = subAsset is { Length: > 2 } s && s[0] == '[' && s[^1] == ']' ? s[1..^1] : texture.Name;
            return Sprite.FromTexture(texture, name) as T;
        }
        if (typeof(T) == typeof(SpriteAtlas))
        {
            var text = Assets.LoadFile<TextAsset>(file);
            var index = text is null ? null : SpriteAtlas.ParseIndex(text.Text, file);
            if (index is null) return null;
            var folder = Path.GetDirectoryName(file)!;
            return SpriteAtlas.FromIndex(index, page =>
                ContentCatalog.IsSafeRelativePath(page + ".png") ? Assets.LoadFile<Texture>(Path.Combine(folder, page + ".png")) : null) as T;
        }
        if (typeof(T) == typeof(AudioClip)) return AudioClip.Load(file) as T;
        if (typeof(T) == typeof(ObjectTemplate))
        {
            var template = Assets.LoadFile<ObjectTemplate>(file);
            return template is { IsAvailable: true } ? template as T : null;
        }
        return Assets.LoadFile<T>(file);
    }

    private static void OnAssetReleased(ContentHandle handle)
    {
        var asset = handle.UntypedResult;
        if (asset is null || !Holders.TryGetValue(asset, out int count)) return;
        if (count > 1)
        {
            Holders[asset] = count - 1;
            return;
        }
        Holders.Remove(asset);
        ReleaseAsset(asset);
    }

    /// <summary>Lets an asset go: textures it owns draw nothing from now on.</summary>
    private static void ReleaseAsset(object asset)
    {
        switch (asset)
        {
            case Texture t: t.Release(); break;
            case Sprite { Texture: Texture t }: t.Release(); break;
            case SpriteAtlas a:
                foreach (var page in a.Pages) page.Release();
                break;
        }
    }

    /// <summary>The local file of a location's bundle: packaged, in the remote folder, or in the cache (downloaded when needed).</summary>
    private static async Task<string?> ResolveBundleAsync(ContentLocation location)
    {
        var e = location.Entry;
        if (Array.IndexOf(e.Labels, LocalLabel) >= 0 || !IsRemoteAddress(RemoteRoot))
        {
            var root = Array.IndexOf(e.Labels, LocalLabel) >= 0 || RemoteRoot.Length == 0 ? PackagedRoot : RemoteRoot;
            var path = SafeJoin(root, e.File);
            return path is not null && File.Exists(path) ? path : null;
        }
        var cached = CachedFile(e);
        if (cached is not null && IsCachedCurrent(e)) return cached;
        return await DownloadEntryAsync(e, null, 0, 0) ? CachedFile(e) : null;
    }

    // ---- updates and downloads ---------------------------------------------------------------------------------

    /// <summary>Names of the catalogues whose remote hash differs from the one in use (empty when none).</summary>
    public static ContentHandle<List<string>> CheckForCatalogUpdates()
    {
        var handle = new ContentHandle<List<string>>();
        CheckAsync(handle).Forget();
        return handle;
    }

    private static async Task CheckAsync(ContentHandle<List<string>> handle)
    {
        try
        {
            var remote = await ReadRemoteAsync(CatalogName + ".hash");
            if (remote is null)
            {
                handle.Fail("catalogue hash is not available");
                return;
            }
            var hash = System.Text.Encoding.UTF8.GetString(remote).Trim().ToLowerInvariant();
            var current = Locators.Count > 0 ? Locators[0].CatalogHash : string.Empty;
            S.PendingCatalogHash = hash;
            handle.Succeed(hash == current ? [] : [CatalogName]);
        }
        catch (Exception ex)
        {
            handle.Fail(ex.Message);
        }
    }

    /// <summary>
    /// Fetches the named catalogues from the remote root, checks each against its hash file, stores it in the cache and
    /// uses it from now on; <paramref name="cleanCache"/> deletes cached bundles the new catalogue no longer names.
    /// </summary>
    public static ContentHandle UpdateCatalogs(IEnumerable<string> catalogs, bool cleanCache)
    {
        var handle = new ContentHandle();
        UpdateAsync(catalogs.ToList(), cleanCache, handle).Forget();
        return handle;
    }

    private static async Task UpdateAsync(List<string> catalogs, bool cleanCache, ContentHandle handle)
    {
        try
        {
            if (!catalogs.Contains(CatalogName))
            {
                handle.Succeed();
                return;
            }
            var hashBytes = await ReadRemoteAsync(CatalogName + ".hash");
            var bytes = await ReadRemoteAsync(CatalogName + ".json");
            if (hashBytes is null || bytes is null)
            {
                handle.Fail("catalogue is not available");
                return;
            }
            var hash = System.Text.Encoding.UTF8.GetString(hashBytes).Trim().ToLowerInvariant();
            if (ContentCatalog.HashOf(bytes) != hash)
            {
                handle.Fail("catalogue does not match its hash");
                return;
            }
            var catalog = ContentCatalog.Parse(bytes, RemoteRoot);
            if (catalog is null)
            {
                handle.Fail("catalogue is malformed");
                return;
            }
            if (IsRemoteAddress(RemoteRoot))
            {
                Directory.CreateDirectory(CacheRoot);
                await File.WriteAllBytesAsync(Path.Combine(CacheRoot, CatalogName + ".json"), bytes);
                await File.WriteAllTextAsync(Path.Combine(CacheRoot, CatalogName + ".hash"), hash);
            }
            Locators.RemoveAll(l => !l.IsPackaged);
            Locators.Insert(0, new ContentLocator("cached", catalog, hash, packaged: false));
            if (cleanCache) CleanCache(catalog);
            S.PendingCatalogHash = null;
            handle.Succeed();
        }
        catch (Exception ex)
        {
            handle.Fail(ex.Message);
        }
    }

    /// <summary>Bytes still to download for the entries under any of <paramref name="labels"/>.</summary>
    public static ContentHandle<long> GetDownloadSize(IEnumerable<string> labels)
    {
        var handle = new ContentHandle<long>();
        try
        {
            long size = 0;
            foreach (var e in PendingDownloads(labels)) size += e.Size;
            handle.Succeed(size);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            handle.Fail(ex.Message);
        }
        return handle;
    }

    /// <summary>Downloads every bundle the labels need (their union) into the cache; the handle's fraction follows the bytes.</summary>
    public static ContentHandle DownloadDependencies(IEnumerable<string> labels)
    {
        var handle = new ContentHandle();
        DownloadAsync(PendingDownloads(labels), handle).Forget();
        return handle;
    }

    private static async Task DownloadAsync(List<ContentEntry> entries, ContentHandle handle)
    {
        try
        {
            await Tasks.NextFrame();
            long total = 0, done = 0;
            foreach (var e in entries) total += e.Size;
            foreach (var e in entries)
            {
                if (!await DownloadEntryAsync(e, handle, done, total))
                {
                    handle.Fail($"download of {e.Address} failed");
                    return;
                }
                done += e.Size;
                handle.PercentComplete = total > 0 ? (float)done / total : 1f;
            }
            handle.Succeed();
        }
        catch (Exception ex)
        {
            handle.Fail(ex.Message);
        }
    }

    /// <summary>Deletes the cached bundles of the entries under <paramref name="keys"/> (labels or addresses).</summary>
    public static ContentHandle ClearDependencyCache(IEnumerable<string> keys)
    {
        var handle = new ContentHandle();
        var set = keys.ToHashSet(StringComparer.Ordinal);
        try
        {
            foreach (var locator in Locators)
                foreach (var e in locator.Catalog.Entries)
                    if (set.Contains(e.Address) || e.Labels.Any(set.Contains))
                        if (CachedFile(e) is { } f && File.Exists(f)) File.Delete(f);
            handle.Succeed();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            handle.Fail(ex.Message);
        }
        return handle;
    }

    /// <summary>Deletes the whole bundle cache (the cached catalogue included).</summary>
    public static bool ClearCache()
    {
        try
        {
            if (Directory.Exists(CacheRoot)) Directory.Delete(CacheRoot, recursive: true);
            Locators.RemoveAll(l => !l.IsPackaged);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Content] Cache could not be cleared: {ex.Message}");
            return false;
        }
    }

    private static List<ContentEntry> PendingDownloads(IEnumerable<string> labels)
    {
        var result = new List<ContentEntry>();
        if (!IsRemoteAddress(RemoteRoot)) return result;
        var wanted = labels.ToHashSet(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var locator in Locators)
            foreach (var e in locator.Catalog.Entries)
            {
                if (Array.IndexOf(e.Labels, LocalLabel) >= 0 || !e.Labels.Any(wanted.Contains) || !seen.Add(e.File)) continue;
                if (!IsCachedCurrent(e)) result.Add(e);
            }
        return result;
    }

    private static bool IsCachedCurrent(ContentEntry e)
    {
        var file = CachedFile(e);
        if (file is null || !File.Exists(file)) return false;
        var info = new FileInfo(file);
        if (info.Length != e.Size) return false;
        return ContentCatalog.HashOf(File.ReadAllBytes(file)) == e.Hash;
    }

    private static string? CachedFile(ContentEntry e) => SafeJoin(CacheRoot, e.File);

    /// <summary>Downloads one bundle; it is written to the cache only when size and hash match the catalogue.</summary>
    private static async Task<bool> DownloadEntryAsync(ContentEntry e, ContentHandle? progress, long doneBefore, long total)
    {
        var target = CachedFile(e);
        if (target is null) return false;
        var bytes = await ReadRemoteAsync(e.File);
        if (bytes is null) return false;
        if (bytes.Length != e.Size || ContentCatalog.HashOf(bytes) != e.Hash)
        {
            Log.Error($"[Content] Bundle {e.File} does not match the catalogue; not kept.");
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temp = target + ".part";
        await File.WriteAllBytesAsync(temp, bytes);
        File.Move(temp, target, overwrite: true);
        if (progress is not null && total > 0) progress.PercentComplete = (float)(doneBefore + bytes.Length) / total;
        return true;
    }

    private static void CleanCache(ContentCatalog catalog)
    {
        if (!Directory.Exists(CacheRoot)) return;
        var keep = new HashSet<string>(StringComparer.Ordinal)
        {
            Path.GetFullPath(Path.Combine(CacheRoot, CatalogName + ".json")),
            Path.GetFullPath(Path.Combine(CacheRoot, CatalogName + ".hash")),
        };
        foreach (var e in catalog.Entries)
            if (SafeJoin(CacheRoot, e.File) is { } f) keep.Add(Path.GetFullPath(f));
        foreach (var file in Directory.EnumerateFiles(CacheRoot, "*", SearchOption.AllDirectories))
            if (!keep.Contains(Path.GetFullPath(file))) File.Delete(file);
    }

    /// <summary>Reads <paramref name="relative"/> under the remote root: a file of the folder or a GET of the address.</summary>
    private static async Task<byte[]?> ReadRemoteAsync(string relative)
    {
        if (!ContentCatalog.IsSafeRelativePath(relative)) return null;
        if (!IsRemoteAddress(RemoteRoot))
        {
            var path = SafeJoin(RemoteRoot.Length == 0 ? PackagedRoot : RemoteRoot, relative);
            return path is not null && File.Exists(path) ? await File.ReadAllBytesAsync(path) : null;
        }
        if (!IsAllowedAddress(RemoteRoot)) return null;
        var url = RemoteRoot.TrimEnd('/') + "/" + string.Join('/', relative.Split('/').Select(Uri.EscapeDataString));
        try
        {
            using var cts = new CancellationTokenSource(DownloadTimeout);
            using var response = await Http.GetAsync(url, cts.Token);
            if (!response.IsSuccessStatusCode)
            {
                Log.Warning($"[Content] {url} answered {(int)response.StatusCode}.");
                return null;
            }
            return await response.Content.ReadAsByteArrayAsync(cts.Token);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            Log.Warning($"[Content] {url} failed: {ex.Message}");
            return null;
        }
    }

    private static HttpClient Http
    {
        get
        {
            var s = S;
            return s.Http ??= s.HttpHandler is { } h ? new HttpClient(h, disposeHandler: false) : new HttpClient();
        }
    }

    /// <summary>https anywhere; plain http only to loopback hosts.</summary>
    public static bool IsAllowedAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));
    }

    /// <summary>Full path of a catalogue's relative file under <paramref name="root"/>; null when it would leave it.</summary>
    public static string? SafeJoin(string root, string relative)
    {
        if (!ContentCatalog.IsSafeRelativePath(relative)) return null;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
