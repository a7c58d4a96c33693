using System.Text;
using Engine;
using Game.Core;

using Game.App.Torvic;

namespace Game.App;

/// <summary>
/// The loader under the resource facade: registers content locations by label, and serves object, audio and typed
/// loads, each looked up first among the built-in resources and then in the registered content. Loads of one asset
/// share one underlying load through the <see cref="HandleController"/>. Object requests made before
/// <see cref="InitializeLocal"/> are held and replayed, in order, once it has run.
/// <para>Main thread only: requests, answers and the per-frame waits all run in the frame loop.</para>
/// </summary>
public sealed class AddressableAssetLoader : NormalSingleton<AddressableAssetLoader>
{
    /// <summary>Longest wait, in scaled game seconds, for a load another request started.</summary>
    public const float SharedLoadLimitSeconds = 10f;

    /// <summary>Locations registered between two one-frame pauses, minus one.</summary>
    public const int LocationsPerFrameLimit = 10;

    [ThreadStatic] private static StringBuilder? sb;

    private bool _isReadied;
    private readonly Dictionary<string, ContentLocation> _dicLocations = new(StringComparer.Ordinal);
    private readonly AddressableReservation _reservationSystem = new();
    private readonly AddressableHandleController _handleController = new();

    public bool IsReadied => _isReadied;

    public AddressableHandleController HandleController => _handleController;

    /// <summary>Registered locations (tests and diagnostics).</summary>
    public int LocationCount => _dicLocations.Count;

    /// <summary>Object requests held until the local content is registered (tests and diagnostics).</summary>
    public int ReservationCount => _reservationSystem.Count;

    public bool TryGetLocation(string address, out ContentLocation location) => _dicLocations.TryGetValue(address, out location!);

    // ---- set-up ------------------------------------------------------------------------------------------------

    public Task InitializeRemotePath(string remoteLoadPath) => AddressablePatch.InitializeAddressableDownloadPath(remoteLoadPath);

    /// <summary>Registers the label <c>Local</c>, marks the loader ready and replays the held requests.</summary>
    public async Task InitializeLocal()
    {
        await LoadResourceLocationsAsync(AddressableLabel.Local);
        _isReadied = true;
        _reservationSystem.LoadReservation(this);
    }

    /// <summary>Updates and downloads the label <c>Remote</c>, then registers it.</summary>
    public async Task InitializeRemote()
    {
        await AddressablePatch.CheckForUpdatesAndDownload(AddressableLabel.Remote);
        await LoadResourceLocationsAsync(AddressableLabel.Remote);
    }

    /// <summary>
    /// Adds the label's locations to the map (an address already there keeps its first location), pausing one frame
    /// after every eleventh. A registration that does not succeed adds nothing.
    /// </summary>
    public async Task LoadResourceLocationsAsync(AddressableLabel key)
    {
        var handle = ContentSystem.LoadResourceLocations(key.ToString());
        await handle.Task;
        if (handle.Status != ContentStatus.Succeeded || handle.Result is not { } locations) return;
        int counter = 0;
        foreach (var location in locations)
        {
            _dicLocations.TryAdd(location.PrimaryAddress, location);
            if (counter >= LocationsPerFrameLimit)
            {
                counter = 0;
                await Tasks.NextFrame();
            }
            else counter++;
        }
    }

    // ---- object loads ------------------------------------------------------------------------------------------

    /// <summary>
    /// A new object of the template at <paramref name="path"/>/<paramref name="name"/>: built-in templates at once, content
    /// ones once loaded; the answer is set active as <paramref name="isActive"/>, none when there is no such template.
    /// </summary>
    public void LoadAssetAsync(string path, string name, string extension, Transform? parent, bool worldPositionStays,
        Action<SceneObject?> callback, bool isActive)
    {
        var builtIn = CombinePath(path, name);
        if (Assets.HasTemplate(builtIn))
        {
            var o = Assets.Instantiate(builtIn, null, isActive);
            if (o is not null && parent is not null) o.Transform.SetParent(parent, keepWorld: worldPositionStays);
            callback(o);
            return;
        }
        LoadAddressableAssetAsync(CombineString(builtIn, extension), name, parent, worldPositionStays, o =>
        {
            if (o is not null) o.SetActive(isActive);
            callback(o);
        }).Forget();
    }

    /// <summary>The content part of an object load; see <see cref="LoadAssetAsync(string,string,string,Transform?,bool,Action{SceneObject?},bool)"/>.</summary>
    public async Task LoadAddressableAssetAsync(string fullPath, string name, Transform? parent, bool worldPositionStays, Action<SceneObject?> callback)
    {
        if (!_isReadied)
        {
            _reservationSystem.AddReservation(fullPath, name, parent, worldPositionStays, callback);
            return;
        }
        if (!_dicLocations.TryGetValue(fullPath, out var location))
        {
            callback(null);
            return;
        }
        int hash = location.LocationHash;
        var template = await LoadShared(fullPath, name,
            _handleController.GetGameObjectHandler(hash),
            () => _handleController.AddGameObjectHandler(hash),
            () => ContentSystem.LoadAsset<ObjectTemplate>(location),
            () => _handleController.ReleaseGameObjectHandler(hash)) as ObjectTemplate;
        if (template is null)
        {
            callback(null);
            return;
        }
        SceneObject? made;
        try
        {
            made = template.Instantiate(parent, worldPositionStays) ?? throw new InvalidOperationException($"template '{template.Template}' is not registered");
            made.AddComponent<AutoReleaseOnDestroy>().RegisterHandle(name, hash, _handleController);
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"[ADDRESSABLE] Load Asset exception : {fullPath}, ex={ex}");
            _handleController.ReleaseGameObjectHandler(hash);
            made = null;
        }
        callback(made);
    }

    // ---- audio loads -------------------------------------------------------------------------------------------

    /// <summary>
    /// The audio clip at <paramref name="path"/>/<paramref name="name"/>: built-in first, else content, shared per clip
    /// name (two clips of one name in two folders share the entry of the first loaded). The holder gives its reference
    /// back by clip name with <see cref="AddressableHandleController.ReleaseAudioClipHandler"/>.
    /// </summary>
    public void LoadAssetAsync(string path, string name, string extension, Action<AudioClip?> callback)
    {
        var builtIn = CombinePath(path, name);
        var clip = BuiltInClip(builtIn, extension);
        if (clip is not null)
        {
            callback(clip);
            return;
        }
        LoadAddressableAssetAsync(CombineString(builtIn, extension), name, callback).Forget();
    }

    public async Task LoadAddressableAssetAsync(string fullPath, string name, Action<AudioClip?> callback)
    {
        if (!_dicLocations.TryGetValue(fullPath, out var location))
        {
            callback(null);
            return;
        }
        callback(await LoadShared(fullPath, name,
            _handleController.GetAudioClipHandler(name),
            () => _handleController.AddAudioClipHandler(name),
            () => ContentSystem.LoadAsset<AudioClip>(location),
            () => _handleController.ReleaseAudioClipHandler(name)) as AudioClip);
    }

    // ---- typed loads -------------------------------------------------------------------------------------------

    /// <summary>
    /// The asset at <paramref name="path"/>/<paramref name="name"/> as a <typeparamref name="T"/>: built-in first, else
    /// content, one shared entry per type and location; <paramref name="suffix"/> (may be none) names a sub-asset.
    /// </summary>
    public void LoadAssetAsync<T>(string path, string name, string extension, string? suffix, Action<T?> callback) where T : class
    {
        var builtIn = CombinePath(path, name);
        var asset = BuiltInAsset<T>(builtIn, suffix);
        if (asset is not null)
        {
            callback(asset);
            return;
        }
        LoadAddressableAssetAsync(CombineString(builtIn, extension), name, suffix, callback).Forget();
    }

    public async Task LoadAddressableAssetAsync<T>(string fullPath, string name, string? prefix, Action<T?> callback) where T : class
    {
        if (!_dicLocations.TryGetValue(fullPath, out var location))
        {
            callback(null);
            return;
        }
        int hash = location.LocationHash;
        var asset = await LoadShared(fullPath, name,
            _handleController.GetHandler<T>(hash),
            () => _handleController.AddHandler<T>(hash),
            () => ContentSystem.LoadAsset<T>(location, string.IsNullOrEmpty(prefix) ? null : prefix),
            () => _handleController.ReleaseHandler<T>(hash));
        callback(asset as T);
    }

    /// <summary>
    /// The shared part of every content load: takes a reference on the entry (an existing one is waited for, at most
    /// 10 s of scaled game time; a missing one is made and its load started), and answers the loaded asset. When the
    /// load did not succeed, or the wait ended in an error (logged), the reference goes back and the answer is none.
    /// </summary>
    private static async Task<object?> LoadShared(string fullPath, string name, AddressableHandlerBase? existing,
        Func<AddressableHandlerBase> take, Func<ContentHandle> start, Action giveBack)
    {
        bool holding = false;
        try
        {
            AddressableHandlerBase entry;
            if (existing is not null)
            {
                entry = take();
                holding = true;
                await WaitDone(entry, fullPath);
            }
            else
            {
                var handle = start();
                entry = take();
                holding = true;
                await handle.Task;
                entry.Fill(handle, name);
            }
            if (entry.IsSucceeded && entry.UntypedResource is { } resource) return resource;
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"[ADDRESSABLE] Load Asset exception : {fullPath}, ex={ex}");
        }
        if (holding) giveBack();
        return null;
    }

    /// <summary>Releases every finished texture, sprite, atlas and material entry.</summary>
    public void UnloadAllAssetBundle()
    {
        _handleController.ReleaseHandlers(AddressableHandleController.ResourceType.Texture);
        _handleController.ReleaseHandlers(AddressableHandleController.ResourceType.Sprite);
        _handleController.ReleaseHandlers(AddressableHandleController.ResourceType.Atlas);
        _handleController.ReleaseHandlers(AddressableHandleController.ResourceType.Material);
    }

    // ---- addresses ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The parts joined with "/", then each "//" replaced by "/" in one left-to-right pass (three slashes give two; an
    /// empty first part gives a leading slash).
    /// </summary>
    public static string CombinePath(params string?[] strings)
    {
        var b = sb ??= new StringBuilder(128);
        b.Clear();
        for (int i = 0; i < strings.Length; i++)
        {
            if (i > 0) b.Append('/');
            b.Append(strings[i]);
        }
        b.Replace("//", "/");
        return b.ToString();
    }

    /// <summary>The parts concatenated.</summary>
    public static string CombineString(params string?[] strings) => string.Concat(strings);

    /// <summary><paramref name="bundlePath"/> without its first ".asset"; empty when it has none.</summary>
    public static string GetBundleNameWithoutExtension(string bundlePath)
    {
        int at = bundlePath.IndexOf(ResourceConfig.ASSETBUNDLE_EXTENSION, StringComparison.Ordinal);
        return at < 0 ? string.Empty : bundlePath.Remove(at, ResourceConfig.ASSETBUNDLE_EXTENSION.Length);
    }

    // ---- packaged bundle copy ----------------------------------------------------------------------------------

    /// <summary>Refreshes the persistent copy of the packaged bundles when the packaged catalogue hash differs from the copy's.</summary>
    public async Task CopyStreamingAssetsIfNeeded()
    {
        var persistent = Path.Combine(ResourceConfig.GetLoadPath(), TorvicConfig.ASSET_ROOT_NAME);
        const string hashName = TorvicConfig.ASSET_CARALOG_NAME + ".hash";
        var packagedHash = await GetHashFromStreamingAssets(hashName);
        var existingHash = LoadExistingHash(persistent, hashName);
        if (packagedHash != existingHash)
        {
            try
            {
                if (Directory.Exists(persistent)) Directory.Delete(persistent, recursive: true);
                var packaged = ResourceConfig.StreamingAssetBundlePath;
                if (Directory.Exists(packaged))
                {
                    Directory.CreateDirectory(persistent);
                    foreach (var file in Directory.GetFiles(packaged, "*.*"))
                    {
                        await File.WriteAllBytesAsync(Path.Combine(persistent, Path.GetFileName(file)), await File.ReadAllBytesAsync(file));
                        await Tasks.NextFrame();
                    }
                }
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex);
            }
        }
        await Tasks.NextFrame();
    }

    /// <summary>The packaged hash text, or empty when it is missing or unreadable (logged).</summary>
    public async Task<string> GetHashFromStreamingAssets(string catalogFileName)
    {
        var file = Path.Combine(ResourceConfig.StreamingAssetBundlePath, catalogFileName);
        if (!File.Exists(file)) return string.Empty;
        try
        {
            return await File.ReadAllTextAsync(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("[Addressable] ❌ 해시 파일 로드 실패: " + ex.Message);
            return string.Empty;
        }
    }

    /// <summary>The persistent hash text, or empty when absent.</summary>
    public string LoadExistingHash(string persistentPath, string catalogFileName)
    {
        var file = Path.Combine(persistentPath, catalogFileName);
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }

    // ---- helpers -----------------------------------------------------------------------------------------------

    /// <summary>Waits, testing once per frame, until the shared entry is done; at most 10 s of summed scaled frame time.</summary>
    private static async Task WaitDone(AddressableHandlerBase entry, string fullPath)
    {
        float waited = 0f;
        while (!entry.IsDone)
        {
            if (waited >= SharedLoadLimitSeconds) throw new TimeoutException($"the shared load of {fullPath} took longer than {SharedLoadLimitSeconds} s");
            await Tasks.NextFrame();
            waited += Time.DeltaTime;
        }
    }

    private static AudioClip? BuiltInClip(string builtIn, string extension)
    {
        if (Assets.Exists<AudioClip>(builtIn)) return Assets.Load<AudioClip>(builtIn);
        if (!string.IsNullOrEmpty(extension) && Assets.ResolvePath(builtIn + extension) is { } file && File.Exists(file)) return AudioClip.Load(builtIn + extension);
        return null;
    }

    private static T? BuiltInAsset<T>(string builtIn, string? suffix) where T : class
    {
        if (typeof(T) == typeof(Sprite))
        {
            var texture = Assets.Exists<Texture>(builtIn) ? Assets.Load<Texture>(builtIn) : null;
            if (texture is null) return null;
            var name = suffix is { Length: > 2 } s && s[0] == '[' && s[^1] == ']' ? s[1..^1] : texture.Name;
            return Sprite.FromTexture(texture, name) as T;
        }
        if (typeof(T) == typeof(SpriteAtlas))
        {
            var atlasName = builtIn.StartsWith(SpriteAtlases.Folder, StringComparison.Ordinal) ? builtIn[SpriteAtlases.Folder.Length..] : builtIn;
            return (SpriteAtlases.Get(atlasName) ?? (Assets.Exists<TextAsset>(builtIn) ? SpriteAtlas.Load(builtIn) : null)) as T;
        }
        if (typeof(T) == typeof(AudioClip)) return BuiltInClip(builtIn, string.Empty) as T;
        return Assets.Exists<T>(builtIn) ? Assets.Load<T>(builtIn) : null;
    }

    /// <summary>Object requests held until the local content is registered, replayed in arrival order.</summary>
    public sealed class AddressableReservation
    {
        /// <summary>One held request.</summary>
        public readonly record struct AddressableInfo<T>(string FullPath, string Name, Transform? Parent, bool WorldPositionStays, Action<T?> Callback);

        private readonly Queue<AddressableInfo<SceneObject>> _gameObjectQ = new();

        /// <summary>Requests still held.</summary>
        public int Count => _gameObjectQ.Count;

        public void AddReservation(string fullPath, string name, Transform? parent, bool worldPositionStays, Action<SceneObject?> callback) =>
            _gameObjectQ.Enqueue(new AddressableInfo<SceneObject>(fullPath, name, parent, worldPositionStays, callback));

        /// <summary>Starts every held request in arrival order, waiting for none.</summary>
        public void LoadReservation(AddressableAssetLoader loader)
        {
            while (_gameObjectQ.TryDequeue(out var info))
                loader.LoadAddressableAssetAsync(info.FullPath, info.Name, info.Parent, info.WorldPositionStays, info.Callback).Forget();
        }
    }
}
