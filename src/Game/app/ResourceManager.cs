using Engine;

namespace Game.App;

/// <summary>
/// The one place the game asks for assets by folder and name: new objects from templates, batches of them, sprites out
/// of atlases or single images, popups, textures, videos, audio clips and assets of any type. A request goes to the
/// <see cref="AddressableAssetLoader"/> (built-in resources first, then content, one shared load per asset), except
/// that a sprite or asset asked for by an empty name is answered none at once and <see cref="LoadBuiltInText"/> reads the built-in resources
/// directly, and that a template's load takes a copy made ahead when one waits (<see cref="ReadyObjectCopies"/>). Beside
/// those copies, a test switch and the <see cref="Clearing"/> event it holds no state of its own.
/// <para>A name found neither built in nor in the registered content is answered none at once; only a trace line
/// (information level) names it, and the caller decides what a missing asset means.</para>
/// <para>Main thread only. A callback form answers once, at once or later, with the asset or none; an awaitable form
/// tests once per frame (the first test in the next frame) until its callback has run.</para>
/// </summary>
public static class ResourceManager
{
    public const int ATLAS_LOBBY_GAP = 20;

    /// <summary>The UI sprite atlases; an atlas is found by the value's name.</summary>
    public enum AtlasType : byte
    {
        None = 0,
        Common = 1,
        SceneLogin = 2,
        SceneLoading = 3,
        SceneLobby = 4,
        SceneIngame = 5,
        PageLobby = 10,
        PageDriver = 11,
        PageGarage = 12,
        PageMode = 13,
        PageWaitingRoom = 14,
        IconEtc = 50,
        IconDriver = 51,
        IconVehicleInfo = 52,
        IconMinimap = 53,
        IconPFP = 54,
        IconTrackItem = 55,
        IconWeather = 56,
        IconVehicleNumberPlate = 57,
        IconVehicleAccessory = 58,
        IconVehicleFlag = 59,
        IconAbility = 60,
        IconEmoticon = 61,
        IconLeague = 62,
        IconShopGoods = 63,
        PopupBattleResult = 200,
    }

    public const string ATLAS_FOLDER = "UI_Atlas/";
    public const string POPUP_ATLAS_FOLDER = "UI_Atlas/Popup/";
    public const string CELL_ATLAS_FOLDER = "UI_Atlas/Cell/";
    public const string POPUP_FOLDER = "UI_Popup";

    // The switch a runtime was given.
    private sealed class State
    {
        public bool? EnabledAddressableAssetOverride;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Test-only switch that turns the remote content step on; none keeps it off.</summary>
    internal static bool? EnabledAddressableAssetOverride { get => S.EnabledAddressableAssetOverride; set => S.EnabledAddressableAssetOverride = value; }

    /// <summary>False: the remote content step of start-up is switched off.</summary>
    public static bool EnabledAddressableAsset => EnabledAddressableAssetOverride ?? false;

    private static AddressableAssetLoader Loader => AddressableAssetLoader.Instance;

    // ---- objects -----------------------------------------------------------------------------------------------

    /// <summary>
    /// A new object of the template at <paramref name="path"/>/<paramref name="name"/> under <paramref name="parent"/>,
    /// named exactly <paramref name="name"/> and active as asked; none when there is no such template.
    /// </summary>
    public static void LoadObject(string path, string name, Action<SceneObject?> callback, Transform? parent = null,
        bool worldPositionStays = false, bool isActive = true)
    {
        if (ReadyObjectCopies.Take(path, name, parent, worldPositionStays, isActive) is { } ready)
        {
            callback?.Invoke(ready);
            return;
        }
        Loader.LoadAssetAsync(path, name, ResourceConfig.PREFAB_EXTENSION, parent, worldPositionStays, o =>
        {
            if (o is not null) o.Name = name;
            callback?.Invoke(o);
        }, isActive);
    }

    /// <summary>Awaitable <see cref="LoadObject(string,string,Action{SceneObject?},Transform?,bool,bool)"/>.</summary>
    public static Task<SceneObject?> LoadObject(string path, string name, Transform? parent = null, bool worldPositionStays = false,
        bool isActive = true) =>
        Await<SceneObject>(done => LoadObject(path, name, done, parent, worldPositionStays, isActive));

    /// <summary>
    /// <see cref="LoadObject(string,string,Action{SceneObject?},Transform?,bool,bool)"/> as a task that completes when the
    /// answer arrives (at once for built-in templates), without the awaitable form's frame test.
    /// </summary>
    public static Task<SceneObject?> LoadObjectWhenAnswered(string path, string name, Transform? parent = null,
        bool worldPositionStays = false, bool isActive = true)
        => WhenAnswered<SceneObject>(done => LoadObject(path, name, done, parent, worldPositionStays, isActive));

    /// <summary>
    /// <paramref name="capacity"/> inactive objects of one template, each answered to <paramref name="callback"/> with its
    /// index in completion order; completes when all have answered (at its first test when the capacity is 0).
    /// </summary>
    public static async Task LoadObjectBundle(string path, string name, int capacity, Action<int, SceneObject?>? callback)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        int answered = 0;
        for (int i = 0; i < capacity; i++)
        {
            int index = i;
            LoadObject(path, name, o =>
            {
                answered++;
                callback?.Invoke(index, o);
            }, null, false, false);
        }
        do await Tasks.NextFrame();
        while (answered < capacity);
    }

    /// <summary>
    /// Makes <paramref name="count"/> copies of the built-in template <paramref name="path"/>/<paramref name="name"/> ahead
    /// (<see cref="ReadyObjectCopies"/>): its loads take them until they are gone; how many wait.
    /// </summary>
    public static int PrepareObjectCopies(string path, string name, int count) => ReadyObjectCopies.Prepare(path, name, count);

    /// <summary>A copy made ahead of the template, as its load would answer it at once; none when none waits (then load it).</summary>
    public static SceneObject? TakeObjectCopy(string path, string name, Transform? parent = null, bool worldPositionStays = false, bool isActive = true) =>
        ReadyObjectCopies.Take(path, name, parent, worldPositionStays, isActive);

    /// <summary>Whether a copy of the template made ahead waits.</summary>
    public static bool HasObjectCopy(string path, string name) => ReadyObjectCopies.Count(path, name) > 0;

    /// <summary>Destroys the copies of the template made ahead that still wait.</summary>
    public static void ReleaseObjectCopies(string path, string name) => ReadyObjectCopies.Release(path, name);

    /// <summary>A popup object from "UI_Popup" under <paramref name="parent"/>, always inactive (the popup manager shows it).</summary>
    public static void LoadPopup(string name, Transform? parent, Action<SceneObject?> callback) =>
        LoadObject(POPUP_FOLDER, name, callback, parent, false, false);

    public static Task<SceneObject?> LoadPopup(string name, Transform? parent) => Await<SceneObject>(done => LoadPopup(name, parent, done));

    // ---- sprites and textures ----------------------------------------------------------------------------------

    // The atlas types' names, read once: the runtime keeps its own table of enum names only until a collection finds it
    // unused, and a sprite asked for in a frame would then build it again.
    private static readonly string?[] AtlasNames = ReadAtlasNames();

    private static string?[] ReadAtlasNames()
    {
        var names = new string?[byte.MaxValue + 1];
        foreach (var type in Enum.GetValues<AtlasType>()) names[(byte)type] = type.ToString();
        return names;
    }

    /// <summary>The atlas type's name, under which its atlas is addressed (a value without a name: its number).</summary>
    public static string AtlasName(AtlasType type) => AtlasNames[(byte)type] ?? type.ToString();

    /// <summary>The sprite <paramref name="name"/> of the atlas named after <paramref name="type"/>; a missing atlas logs, a missing sprite answers none quietly.</summary>
    public static void LoadSprite(AtlasType type, string name, Action<Sprite?> callback)
    {
        var atlasName = AtlasName(type);
        if (string.IsNullOrEmpty(name))
        {
            Engine.Log.Error($"Not found sprite. (Atlas:{atlasName}, name:{name})");
            callback?.Invoke(null);
            return;
        }
        Loader.LoadAssetAsync<SpriteAtlas>(ATLAS_FOLDER, atlasName, ResourceConfig.ATLAS_EXTENSION, null, atlas =>
        {
            if (atlas is null)
            {
                Engine.Log.Error($"Not found sprite. (Atlas:{atlasName}, name:{name})");
                callback?.Invoke(null);
                return;
            }
            callback?.Invoke(atlas.GetSprite(name));
        });
    }

    /// <summary>The sprite <paramref name="name"/> inside the image <paramref name="path"/>/<paramref name="name"/>.png.</summary>
    public static void LoadSprite(string path, string name, Action<Sprite?> callback) =>
        Load(path, name, ResourceConfig.PNG_EXTENSION, callback, "[" + name + "]");

    public static Task<Sprite?> LoadSprite(string path, string name) => Await<Sprite>(done => LoadSprite(path, name, done));

    public static void LoadTexture(string path, string name, Action<Texture?> callback) =>
        Load(path, name, ResourceConfig.PNG_EXTENSION, callback, null);

    public static Task<Texture?> LoadTexture(string path, string name) => Await<Texture>(done => LoadTexture(path, name, done));

    /// <summary>The sprite <paramref name="spriteName"/> of the atlas "UI_Atlas/" + <paramref name="AtlasName"/>; none (no log) without the atlas.</summary>
    public static void GetSprite(string AtlasName, string spriteName, Action<Sprite?> callback) => AtlasSprite(ATLAS_FOLDER, AtlasName, spriteName, callback);

    public static void GetPopupSprite(string popupName, string spriteName, Action<Sprite?> callback) => AtlasSprite(POPUP_ATLAS_FOLDER, popupName, spriteName, callback);

    public static void GetCellSprite(string cellName, string spriteName, Action<Sprite?> callback) => AtlasSprite(CELL_ATLAS_FOLDER, cellName, spriteName, callback);

    private static void AtlasSprite(string folder, string atlas, string sprite, Action<Sprite?> callback) =>
        Loader.LoadAssetAsync<SpriteAtlas>(folder, atlas, ResourceConfig.ATLAS_EXTENSION, null, a => callback?.Invoke(a?.GetSprite(sprite)));

    // ---- video, audio and any type -----------------------------------------------------------------------------

    /// <summary>The video <paramref name="path"/>/<paramref name="name"/>.mp4 (its description; the player plays it by address).</summary>
    public static void LoadVideo(string path, string name, Action<VideoInfo?> callback) =>
        Load(path, name, ResourceConfig.MP4_EXTENSION, callback, null);

    /// <summary>The audio clip <paramref name="path"/>/<paramref name="name"/> + <paramref name="extension"/>, named <paramref name="name"/>.</summary>
    public static void LoadAudioClip(string path, string name, string extension, Action<AudioClip?> callback) =>
        Loader.LoadAssetAsync(path, name, extension, clip =>
        {
            if (clip is not null) clip.Name = name;
            callback?.Invoke(clip);
        });

    /// <summary>Any asset type; <paramref name="suffix"/> (may be none) selects a sub-asset; the answer is passed on unchanged.</summary>
    public static void Load<T>(string path, string name, string extension, Action<T?> callback, string? suffix = null) where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            Engine.Log.Error("[ResourceManager] name is empty!");
            callback?.Invoke(null);
            return;
        }
        Loader.LoadAssetAsync(path, name, extension, suffix, callback);
    }

    public static Task<T?> Load<T>(string path, string name, string extension, string? suffix = null) where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            Engine.Log.Error("[ResourceManager] name is empty!");
            return Task.FromResult<T?>(null);
        }
        return Await<T>(done => Load(path, name, extension, done, suffix));
    }

    // ---- release -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Releases the cached textures, sprites, atlases and materials whatever their counts, runs
    /// a full collection, waits a frame and drops assets nothing references. Objects and audio clips from content go
    /// when their counts reach zero.
    /// </summary>
    public static async Task Clear()
    {
        Clearing.Raise();
        Loader.UnloadAllAssetBundle();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        await Tasks.NextFrame();
        Assets.Clear();
    }

    /// <summary>
    /// <see cref="Load{T}(string,string,string,Action{T},string)"/> as a task that completes when the answer arrives (at once
    /// for built-in assets), without the awaitable forms' frame test.
    /// </summary>
    public static Task<T?> LoadWhenAnswered<T>(string path, string name, string extension, string? suffix = null) where T : class
        => WhenAnswered<T>(done => Load(path, name, extension, done, suffix));

    /// <summary>The text of the built-in resource at <paramref name="address"/> (read at once); none when there is none.</summary>
    public static string? LoadBuiltInText(string address) =>
        !string.IsNullOrEmpty(address) && Assets.Exists<TextAsset>(address) ? Assets.Load<TextAsset>(address)?.Text : null;

    /// <summary>Reported when <see cref="Clear"/> starts.</summary>
    public static readonly Engine.RuntimeReport Clearing = new("the resource caches released");

    // The task of a callback-form load that completes with its answer, at once where the answer is at once.
    private static Task<T?> WhenAnswered<T>(Action<Action<T?>> start) where T : class
    {
        var answer = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(value => answer.TrySetResult(value));
        return answer.Task;
    }

    private static async Task<T?> Await<T>(Action<Action<T?>> start) where T : class
    {
        bool done = false;
        T? answer = null;
        start(value =>
        {
            answer = value;
            done = true;
        });
        do await Tasks.NextFrame();
        while (!done);
        return answer;
    }
}
