using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Race.Session;

namespace Game.Race.Sound;

/// <summary>
/// The sound service of the client: one music slot and a pool of effect slots that only grows, sound keys resolved
/// through the rows of the sound option table, a clip cache, and the play, stop and release operations for the whole
/// client. Volumes, mute states and ducking are in the other part of this class.
/// <para>
/// Contracts: main thread only. A callback receives the audio source that plays, or none; a request answers its
/// callback once when its clip arrives or the request fails, so callers treat none as failure. A request made in
/// music-only mode without forcing is dropped without an answer, and so is one whose sound type has no option
/// template: callers that wait for the source (the narrator, the engine sound, the attached player) live with that. A
/// clip that fails to load is not remembered: the next request of it loads it again. Delays and the end of sounds run
/// on scaled frame time (the engine's audio time); the slots' set-up times come from a monotonic clock
/// (<see cref="Clock"/>). "Is this sound playing" compares the given name with the playing clip's own name, exactly.
/// Resource names from the table must be plain file names inside their sound folder. Start-up creates the service
/// (<see cref="MonoDontDestroySingleton{T}.Instance"/>); the sound components reach it through <see cref="MonoDontDestroySingleton{T}.GetInstance"/> and stay silent without it.
/// </para>
/// </summary>
public sealed partial class SoundManager : MonoDontDestroySingleton<SoundManager>
{
    public const string LAYER_BGM = "BGMLayer";
    public const string LAYER_SOUND = "SoundLayer";
    public const string SOUND_OPTION_NAME = "SoundOption";
    public const string SOUND_OPTION_PATH = "Common/";
    public const string SOUND_EXT = ".ogg";
    public const int BGM_INDEX = 1000;
    public const int START_AUDIO_COUNT = 20;

    private static readonly string[] _soundPath =
        ["Sounds/Master/", "Sounds/BGM/", "Sounds/Effect/", "Sounds/Ambient/", "Sounds/Voice/", "Sounds/UI/", "Sounds/Narrator/"];

    private int audioCount = START_AUDIO_COUNT;
    private readonly AudioSource?[] _soundOption = new AudioSource?[(int)SOUND_TYPE.MAX];
    private readonly Dictionary<string, SoundOptionDataTable> _dicSoundOption = new(StringComparer.OrdinalIgnoreCase);
    private List<SoundRes> _soundList = [];
    private SceneObject? _bgmLayer;
    private SceneObject? _soundLayer;
    private SceneObject? _optionTemplate;
    private SoundDataContainer? _soundDataContainer;
    private Task? _dataLoad;
    private readonly Dictionary<string, AudioClip> _loadedClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _keyResnameLinkedDatas = new(StringComparer.Ordinal);

    // The sound rows the last table initialisation read: a key the link map misses is searched there.
    private SoundOptionDataTable_List? _soundRows;

    /// <summary>The sound folder of a sound type ("Sounds/Effect/"); empty outside Master..Narrator.</summary>
    public static string SoundPath(SOUND_TYPE type) => (uint)type < (uint)_soundPath.Length ? _soundPath[(int)type] : string.Empty;

    /// <summary>Where clips come from; replace before playing (tests, tools).</summary>
    public SoundClipLoader ClipLoader { get; set; } = new();

    /// <summary>The monotonic clock of the slots' set-up times, in seconds (default: the engine's real time since start).</summary>
    public Func<double> Clock { get; set; } = static () => Time.RealtimeSinceStartupPrecise;

    internal double Now => Clock();

    /// <summary>Number of pool slots (20 at creation; grows by one whenever every slot plays).</summary>
    public int AudioCount => audioCount;

    /// <summary>The effect pool in search order.</summary>
    public IReadOnlyList<SoundRes> SoundList => _soundList;

    /// <summary>The music slot (index 1000).</summary>
    public SoundRes? BGMRes { get; private set; }

    public SceneObject? BGMLayer => _bgmLayer;

    public SceneObject? SoundLayer => _soundLayer;

    /// <summary>Music-only mode: requests that are not forced are dropped, without calling their callback.</summary>
    public bool IsBgmOnly { get; private set; }

    /// <summary>Clips held in the cache.</summary>
    public int LoadedClipCount => _loadedClips.Count;

    /// <summary>Sound option rows read by <see cref="InitTable"/>; 0 before the tables were read.</summary>
    public int SoundOptionCount => _dicSoundOption.Count;

    protected override void OnSingletonCreate()
    {
        onAwake_Options();
        IsBgmOnly = false;
        CreateLayer();
    }

    public override void OnFrame()
    {
        // End-of-sound watch: one poll per frame over the pool, nothing allocated.
        for (var i = 0; i < _soundList.Count; i++)
        {
            var slot = _soundList[i];
            if (slot.Watching && !slot.IsPlaying) slot.CallbackStop();
        }
        if (curVolumeState is { } state) state.Poll();
    }

    // ---- layers -------------------------------------------------------------------------------------------------

    /// <summary>Builds the option template, the music slot, the pool and the volume states (once when the manager wakes).</summary>
    public void CreateLayer()
    {
        Array.Clear(_soundOption);
        ClearSoundLayer();
        LoadOptionTemplate();

        _bgmLayer = FindChild(LAYER_BGM);
        if (_bgmLayer is null)
        {
            _bgmLayer = new SceneObject(LAYER_BGM);
            _bgmLayer.Transform.SetParent(Transform, keepWorld: false);
        }
        if (BGMRes is null)
            BGMRes = new SoundRes(BGM_INDEX, _bgmLayer.Transform, this);
        else if (_bgmLayer.GetComponentInChildren<AudioSource>(includeInactive: true) is { } found)
            BGMRes.Audio = found;
        if (BGMRes.HasSource) BGMRes.Audio!.Mute = false;

        _soundLayer = FindChild(LAYER_SOUND);
        if (_soundLayer is null)
        {
            _soundLayer = new SceneObject(LAYER_SOUND);
            _soundLayer.Transform.SetParent(Transform, keepWorld: false);
        }

        _soundList = new List<SoundRes>(audioCount);
        for (var i = 0; i < audioCount; i++) _soundList.Add(NewSlot(i));
        CreateVolumeStates();
        SetVolumeState(BaseVolumeState.eVolumeState.Default, null);
    }

    private void ClearSoundLayer()
    {
        foreach (var slot in _soundList) slot.Destroy();
        _soundList.Clear();
    }

    // The callback form answers a built-in template at once, so the option slots exist before the first request of
    // the frame that made the manager; a content template answers when it has loaded. The template is kept under the
    // manager: as a root object of the scene it loaded in, the first scene change would destroy it and every later
    // request would find no template.
    private void LoadOptionTemplate() =>
        ResourceManager.LoadObject(SOUND_OPTION_PATH, SOUND_OPTION_NAME, TakeOptionTemplate, Transform, isActive: true);

    private void TakeOptionTemplate(SceneObject? template)
    {
        if (template is null) return;
        if (EngineObject.Exists(_optionTemplate)) Destroy(_optionTemplate);
        _optionTemplate = template;
        var sources = template.GetComponentsInChildren<AudioSource>(includeInactive: true);
        foreach (var source in sources)
        {
            var name = source.SceneObject.Name;
            var type = SOUND_TYPE.Master;
            if (!TryParseSoundType(name, out type)) Debug.LogError(name);
            _soundOption[(int)type] = source;
        }
    }

    private static bool TryParseSoundType(string name, out SOUND_TYPE type)
    {
        for (var t = SOUND_TYPE.Master; t < SOUND_TYPE.MAX; t++)
        {
            if (!string.Equals(t.ToString(), name, StringComparison.Ordinal)) continue;
            type = t;
            return true;
        }
        type = SOUND_TYPE.Master;
        return false;
    }

    private SceneObject? FindChild(string name)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.Name == name) return child;
        }
        return null;
    }

    // ---- tables -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Builds the key maps from the sound option rows (first row of a key wins) and loads the sound data asset once.
    /// Run after the asset patch and again after the table patch.
    /// </summary>
    public Task InitTable(DataTableManager? tables = null)
    {
        _dicSoundOption.Clear();
        _keyResnameLinkedDatas.Clear();
        _soundRows = (tables ?? DataTableManager.Instance).GetDataTableList(SoundOptionDataTable_List.NAME) as SoundOptionDataTable_List;
        if (_soundRows is { } list)
        {
            foreach (var (_, r) in list.DataList)
            {
                if (r is not SoundOptionDataTable row) continue;
                _keyResnameLinkedDatas.TryAdd(row.Key, row.ResName);
                if (!_dicSoundOption.TryAdd(row.Key, row)) Debug.LogError("table same key : " + row.Key);
            }
        }
        return _soundDataContainer is not null ? Task.CompletedTask : _dataLoad ??= LoadSoundData();
    }

    private async Task LoadSoundData()
    {
        var data = await Assets.LoadAsync<SoundDataContainer>(Var.SOUND_PATH + SoundDataContainer.DATA_NAME);
        _soundDataContainer ??= data;
        _dataLoad = null;
    }

    /// <summary>Sets the sound data asset directly (tools and tests).</summary>
    public void SetSoundDataContainer(SoundDataContainer? data) => _soundDataContainer = data;

    public SoundDataContainer? GetSoundDataContainer() => _soundDataContainer;

    /// <summary>The row of a sound key (ignoring case), or none.</summary>
    public SoundOptionDataTable? GetSoundOptionData(string? name) =>
        !string.IsNullOrEmpty(name) && _dicSoundOption.TryGetValue(name, out var row) ? row : null;

    // ---- clips --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads the clip of a sound key into the cache and hands it (or none) to <paramref name="callback"/>. An empty
    /// <paramref name="path"/> means the folder of <paramref name="type"/>.
    /// </summary>
    public void LoadSound(string? key, string soundExt, SOUND_TYPE type, string? path, Action<AudioClip?>? callback)
    {
        if (string.IsNullOrEmpty(key))
        {
            callback?.Invoke(null);
            return;
        }
        var folder = string.IsNullOrEmpty(path) ? SoundPath(type) : path;
        if (!_keyResnameLinkedDatas.TryGetValue(key, out var resName))
        {
            var row = _soundRows is { } rows ? ExtensionFunctions.GetSoundOptionTableDataByKey(rows, key) : null;
            if (row is null)
            {
                Debug.LogError("can not find key  : " + key);
                callback?.Invoke(null);
                return;
            }
            resName = row.ResName;
            _keyResnameLinkedDatas[key] = resName;
        }
        if (!SoundClipLoader.IsSafeResourceName(resName))
        {
            Debug.LogError($"sound resource name is not a plain file name : {key} -> {resName}");
            callback?.Invoke(null);
            return;
        }
        var cacheKey = folder + resName;
        if (_loadedClips.TryGetValue(cacheKey, out var cached))
        {
            callback?.Invoke(cached);
            return;
        }
        ClipLoader.Load(folder, resName, soundExt, clip =>
        {
            if (clip is not null) _loadedClips[cacheKey] = clip;
            callback?.Invoke(clip);
        });
    }

    /// <summary>Preloads the clip of an interface sound; an empty name does nothing.</summary>
    public void LoadUISound(UIType type)
    {
        var name = _soundDataContainer?.GetUISoundName(type);
        if (string.IsNullOrEmpty(name)) return;
        var row = GetSoundOptionData(name);
        LoadSound(name, SOUND_EXT, row is null ? SOUND_TYPE.UI : (SOUND_TYPE)row.SoundType, null, null);
    }

    // ---- playing ------------------------------------------------------------------------------------------------

    /// <summary>Plays a sound by key. <paramref name="parent"/> is what a positioned sound follows (none = scene root).</summary>
    public void PlaySound(string? name, string soundExt = SOUND_EXT, Transform? parent = null, float delay = 0f, bool isOtherMute = false,
        Action<AudioSource?>? callback = null, bool forcePlay = false) =>
        playSoundImpl(null, name, soundExt, parent, delay, isOtherMute, callback, forcePlay);

    /// <summary><see cref="PlaySound(string?, string, Transform?, float, bool, Action{AudioSource?}?, bool)"/> from an explicit folder.</summary>
    public void PlaySound(string? path, string? name, string soundExt, Transform? parent, float delay, bool isOtherMute,
        Action<AudioSource?>? callback, bool forcePlay) =>
        playSoundImpl(path, name, soundExt, parent, delay, isOtherMute, callback, forcePlay);

    /// <summary>
    /// Plays a sound that belongs to a vehicle: a row with <c>OnlyMine</c> 1 answers none for a vehicle that is not
    /// focused; a positioned row follows the vehicle's pivot when no parent is given.
    /// </summary>
    public void PlayActorSound(string? name, string soundExt, ISoundActor? vehicle, Transform? parent = null, float delay = 0f,
        bool isOtherMute = false, Action<AudioSource?>? callback = null, bool forcePlay = false) =>
        PlayActorSound(null, name, soundExt, vehicle, parent, delay, isOtherMute, callback, forcePlay);

    public void PlayActorSound(string? path, string? name, string soundExt, ISoundActor? vehicle, Transform? parent, float delay,
        bool isOtherMute, Action<AudioSource?>? callback, bool forcePlay)
    {
        if (string.IsNullOrEmpty(name))
        {
            callback?.Invoke(null);
            return;
        }
        if (GetSoundOptionData(name) is { } row && vehicle is not null)
        {
            if (row.OnlyMine == 1 && !vehicle.IsFocused)
            {
                callback?.Invoke(null);
                return;
            }
            if (row.PlayType == 1 && parent is null) parent = vehicle.PivotTransform;
        }
        playSoundImpl(path, name, soundExt, parent, delay, isOtherMute, callback, forcePlay);
    }

    /// <summary>Plays the interface sound of <paramref name="type"/> (flat, no delay, no muting of others).</summary>
    public void PlayUISound(UIType type, Action<AudioSource?>? callback = null, bool forcePlay = false) =>
        playSoundImpl(null, _soundDataContainer?.GetUISoundName(type), SOUND_EXT, null, 0f, false, callback, forcePlay);

    private void playSoundImpl(string? path, string? name, string soundExt, Transform? parent, float delay, bool isOtherMute,
        Action<AudioSource?>? callback, bool forcePlay)
    {
        // Music-only mode drops the request without an answer: a caller waiting for its source keeps waiting.
        if (IsBgmOnly && !forcePlay) return;
        if (string.IsNullOrEmpty(name))
        {
            callback?.Invoke(null);
            return;
        }
        var row = GetSoundOptionData(name);
        if (row is null)
        {
            Debug.LogError("Not found sound data table : " + name);
            callback?.Invoke(null);
            return;
        }
        var type = (SOUND_TYPE)row.SoundType;
        // A clip already in the cache starts at once, without a closure: engine shifts and pops play this way.
        if (TryGetCachedClip(name, type, path, out var cached))
        {
            StartSound(cached, type, name, parent, delay, isOtherMute, callback);
            return;
        }
        LoadAndStart(path, name, soundExt, type, parent, delay, isOtherMute, callback);
    }

    // Apart from the request itself, so the closure is made only when a clip has to be loaded.
    private void LoadAndStart(string? path, string name, string soundExt, SOUND_TYPE type, Transform? parent, float delay, bool isOtherMute,
        Action<AudioSource?>? callback) =>
        LoadSound(name, soundExt, type, path, clip => StartSound(clip, type, name, parent, delay, isOtherMute, callback));

    /// <summary>Whether the clip of a sound key is in the cache (a play of it starts at once).</summary>
    public bool IsClipLoaded(string? name, string? path = null) =>
        !string.IsNullOrEmpty(name) && GetSoundOptionData(name) is { } row && TryGetCachedClip(name, (SOUND_TYPE)row.SoundType, path, out _);

    private bool TryGetCachedClip(string key, SOUND_TYPE type, string? path, out AudioClip clip)
    {
        clip = null!;
        if (!_keyResnameLinkedDatas.TryGetValue(key, out var resName)) return false;
        var folder = string.IsNullOrEmpty(path) ? SoundPath(type) : path;
        var lookup = _loadedClips.GetAlternateLookup<ReadOnlySpan<char>>();
        Span<char> buffer = stackalloc char[256];
        if (folder.Length + resName.Length > buffer.Length) return false;
        folder.AsSpan().CopyTo(buffer);
        resName.AsSpan().CopyTo(buffer[folder.Length..]);
        return lookup.TryGetValue(buffer[..(folder.Length + resName.Length)], out clip!);
    }

    private void StartSound(AudioClip? clip, SOUND_TYPE type, string name, Transform? parent, float delay, bool isOtherMute,
        Action<AudioSource?>? callback)
    {
        if (clip is null)
        {
            callback?.Invoke(null);
            return;
        }
        var slot = FindFreeSlot();
        // A sound type without a template cannot be set up: the request ends here, unplayed and unanswered.
        if (!ApplyOption(slot, type, name)) return;
        var audio = slot.Audio!;
        if (audio.SpatialBlend != 0f) audio.Transform.SetParent(EngineObject.Exists(parent) ? parent : null, keepWorld: true);
        else audio.Transform.SetParent(slot.Root.Transform, keepWorld: true);
        audio.Transform.LocalPosition = System.Numerics.Vector3.Zero;

        audio.Enabled = true;
        audio.Clip = clip;
        audio.Volume = GetSoundVolume(slot);
        if (delay > 0f) audio.PlayDelayed(delay);
        else audio.Play();
        audio.Mute = false;
        slot.CheckPlaying();
        if (isOtherMute) SetVolumeState(BaseVolumeState.eVolumeState.OtherMute, slot);
        RegisterInfluence(slot);
        callback?.Invoke(audio);
    }

    /// <summary>The first slot that is not playing (destroyed sources rebuilt on the way), else a new slot.</summary>
    private SoundRes FindFreeSlot()
    {
        for (var i = 0; i < _soundList.Count; i++)
        {
            var slot = _soundList[i];
            if (!slot.HasSource) slot.Refresh();
            if (slot.IsPlaying) continue;
            // A sound that ended this frame, before the watch saw it, is wound up before the slot is reused.
            if (slot.Watching) slot.CallbackStop();
            return slot;
        }
        var created = NewSlot(audioCount++);
        _soundList.Add(created);
        return created;
    }

    /// <summary>A new slot with its ducking records, one per influenced sub-type (made with the slot rather than at its first ducking sound).</summary>
    private SoundRes NewSlot(int index)
    {
        var created = new SoundRes(index, _soundLayer?.Transform ?? Transform, this);
        created.Influences = new DynamicSoundData?[_dynamicVolums.Length];
        for (int i = 0; i < created.Influences.Length; i++) created.Influences[i] = new DynamicSoundData();
        return created;
    }

    /// <summary>
    /// Loads the clip of every interface sound with a row (the first final lap or attack warning then plays from the
    /// cache) and of every other sound a race plays (<see cref="LoadRaceSounds"/>); the race's load runs it.
    /// </summary>
    public void PreloadRaceSounds()
    {
        LoadUISounds();
        LoadRaceSounds();
    }

    /// <summary>
    /// Loads the clip of every sound row but the music (effects, ambience, voices, the narrator) into the cache from its
    /// type's folder: a race's first hit, pop or item sound then starts from the cache instead of reading its file and
    /// making its cache key and closures mid-race. The music loads when it is chosen.
    /// </summary>
    public void LoadRaceSounds()
    {
        foreach (var (key, row) in _dicSoundOption)
        {
            var type = (SOUND_TYPE)row.SoundType;
            if (type != SOUND_TYPE.BGM && !TryGetCachedClip(key, type, null, out _)) LoadSound(key, SOUND_EXT, type, null, null);
        }
    }

    /// <summary>Loads the clip of every interface sound with a row into the cache (the race's load does it, and the HUD's once the sound data is in).</summary>
    public void LoadUISounds()
    {
        if (_soundDataContainer is null) return;
        foreach (var type in Enum.GetValues<UIType>())
            if (_soundDataContainer.GetUISoundName(type) is { Length: > 0 } name && GetSoundOptionData(name) is not null) LoadUISound(type);
    }

    private AudioSource? TemplateOf(SOUND_TYPE type) =>
        (uint)type < (uint)_soundOption.Length && EngineObject.Exists(_soundOption[(int)type]) ? _soundOption[(int)type] : null;

    /// <summary>Takes a slot for <paramref name="type"/> (first free one, else a new one) and applies that type's template to it.</summary>
    public SoundRes GetSoundRes(SOUND_TYPE type)
    {
        var slot = FindFreeSlot();
        ApplyOption(slot, type, string.Empty);
        return slot;
    }

    /// <summary>The pool slot whose source is <paramref name="audio"/> and plays, or none.</summary>
    public SoundRes? GetSoundRes(AudioSource? audio)
    {
        if (audio is null) return null;
        foreach (var slot in _soundList)
            if (ReferenceEquals(slot.Audio, audio) && slot.IsPlaying) return slot;
        return null;
    }

    /// <summary>
    /// Configures a slot from the row of <paramref name="name"/> and the template of its sound type (of
    /// <paramref name="type"/> without a row). False, with an error logged, when that type has no template.
    /// </summary>
    public bool ApplyOption(SoundRes src, SOUND_TYPE type, string? name)
    {
        ArgumentNullException.ThrowIfNull(src);
        var row = GetSoundOptionData(name);
        src.Setup(row, type);
        var templateType = row is null ? type : (SOUND_TYPE)row.SoundType;
        var template = TemplateOf(templateType);
        if (template is null)
        {
            Debug.LogError($"no sound option template for {templateType} : {name}");
            return false;
        }
        var audio = src.Audio!;
        audio.PlayOnEnable = template.PlayOnEnable;
        audio.Priority = template.Priority;
        var vol = row?.Volume ?? template.Volume;
        audio.Volume = vol;
        src.volume = vol;
        audio.MinDistance = row?.MinDistance ?? template.MinDistance;
        audio.MaxDistance = row?.MaxDistance ?? template.MaxDistance;
        audio.Pitch = template.Pitch;
        audio.PanStereo = template.PanStereo;
        audio.ReverbZoneMix = template.ReverbZoneMix;
        audio.DopplerLevel = template.DopplerLevel;
        audio.Spread = template.Spread;
        audio.SpatialBlend = row?.PlayType ?? template.SpatialBlend;
        audio.RolloffMode = template.RolloffMode;
        audio.Loop = type == SOUND_TYPE.BGM ? row is null || row.Loop == 1 : row is not null ? row.Loop == 1 : template.Loop;
        audio.CustomRolloff = template.CustomRolloff;
        return true;
    }

    /// <summary>A fresh copy of an option template source's settings.</summary>
    public AudioSourceSettings? ApplyOption(AudioSource? option) => option?.Settings;

    // ---- music --------------------------------------------------------------------------------------------------

    /// <summary>Plays music on the music slot; the music already playing under that key is not restarted.</summary>
    public void PlayBGM(string? name, string soundExt = SOUND_EXT)
    {
        if (string.IsNullOrEmpty(name) || BGMRes is null) return;
        if (BGMRes.IsPlaying && IsSoundOf(BGMRes, name)) return;
        // A clip in the cache starts at once, as the load's answer would start it.
        if (TryGetCachedClip(name, SOUND_TYPE.BGM, null, out var cached))
        {
            StartBGM(cached, name);
            return;
        }
        LoadBGM(name, soundExt);
    }

    // Apart from PlayBGM: the answer's closure over the name is made where it is declared, at each call of the method.
    private void LoadBGM(string name, string soundExt) =>
        LoadSound(name, soundExt, SOUND_TYPE.BGM, SoundPath(SOUND_TYPE.BGM), clip => StartBGM(clip, name));

    private void StartBGM(AudioClip? clip, string name)
    {
        if (clip is null || BGMRes is null || !ApplyOption(BGMRes, SOUND_TYPE.BGM, name)) return;
        var audio = BGMRes.Audio!;
        audio.Enabled = true;
        audio.Clip = clip;
        audio.Volume = BGMRes.volume * BackgroundVolume * MasterVolume;
        audio.Play();
    }

    /// <summary>Loads the clip of music <paramref name="name"/> into the cache (one with a sound row), so that playing it later reads no file.</summary>
    public void LoadMusic(string? name)
    {
        if (string.IsNullOrEmpty(name) || GetSoundOptionData(name) is null || TryGetCachedClip(name, SOUND_TYPE.BGM, null, out _)) return;
        LoadSound(name, SOUND_EXT, SOUND_TYPE.BGM, null, null);
    }

    /// <summary>Plays the music named for <paramref name="type"/>.</summary>
    public void PlayBGM(BGMType type) => PlayBGM(_soundDataContainer?.GetBgmName(type), SOUND_EXT);

    /// <summary>Stops the music: any music without a name, else only a clip of exactly that name. The clip stays.</summary>
    public void StopBGM(string? bgmName = null)
    {
        if (BGMRes is not { HasSource: true } || BGMRes.Audio!.Clip is null) return;
        if (string.IsNullOrEmpty(bgmName) || IsSoundOf(BGMRes, bgmName)) BGMRes.Audio.Stop();
    }

    public void ChangeBGMPitch(float value)
    {
        if (BGMRes is { HasSource: true }) BGMRes.Audio!.Pitch = value;
    }

    public void RePlayBGM()
    {
        if (BGMRes is { HasSource: true }) BGMRes.Audio!.Mute = false;
    }

    // ---- stopping -----------------------------------------------------------------------------------------------

    /// <summary>Stops every pool slot whose clip is named <paramref name="name"/>; the clips stay.</summary>
    public void StopSound(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var n = Math.Min(audioCount, _soundList.Count);
        for (var i = 0; i < n; i++)
        {
            var slot = _soundList[i];
            if (slot.HasSource && slot.Audio!.Clip is not null && IsSoundOf(slot, name)) slot.Audio.Stop();
        }
    }

    /// <summary>Stops the first pool slot whose source is <paramref name="src"/>.</summary>
    public void StopSound(AudioSource? src)
    {
        if (src is null) return;
        foreach (var slot in _soundList)
        {
            if (!ReferenceEquals(slot.Audio, src)) continue;
            if (slot.HasSource) src.Stop();
            return;
        }
    }

    public void StopUISound(UIType type) => StopSound(_soundDataContainer?.GetUISoundName(type));

    public void StopAllUISound()
    {
        for (var t = (UIType)0; t < UIType.MAX; t++) StopUISound(t);
    }

    /// <summary>Releases the player's own engine sound (the engine sound under <see cref="RaceStorage.Me"/>).</summary>
    public void StopEngineSound()
    {
        if (!EngineObject.Exists(RaceStorage.Me)) return;
        RaceStorage.Me!.SceneObject.GetComponentInChildren<EngineSoundController>(includeInactive: true)?.ReleaseAllAudio();
    }

    /// <summary>True when the slot's source holds a clip whose own name is exactly <paramref name="name"/> (case counts).</summary>
    public static bool IsSoundOf(SoundRes slot, string name) =>
        slot.HasSource && slot.Audio!.Clip is { } clip && string.Equals(clip.Name, name, StringComparison.Ordinal);

    // ---- modes and scenes ---------------------------------------------------------------------------------------

    /// <summary>Music-only mode on stops every pool slot; off only clears the flag.</summary>
    public void BgmOnly(bool isBgmOnly)
    {
        IsBgmOnly = isBgmOnly;
        if (!isBgmOnly) return;
        foreach (var slot in _soundList)
            if (slot.HasSource) slot.Audio!.Stop();
    }

    /// <summary>Empties the effect pool and the clip cache (scene changes); the music, the key maps and the pool size stay.</summary>
    public void RefreshSoundLayer()
    {
        foreach (var slot in _soundList)
        {
            if (!slot.HasSource)
            {
                slot.Refresh();
                continue;
            }
            slot.Audio!.Stop();
            slot.Audio.Clip = null;
        }
        foreach (var clip in _loadedClips.Values)
        {
            // The music's clip stays in use on its slot; it is loaded again only if the music changes.
            ClipLoader.Release(clip.Name);
        }
        _loadedClips.Clear();
    }

    /// <summary>Has no effect.</summary>
    public void ResetAudioMode()
    {
    }

    /// <summary>The platform SDK level; 0 on the desktop.</summary>
    public static int AndroidVersion() => 0;

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        ClearSoundLayer();
    }
}
