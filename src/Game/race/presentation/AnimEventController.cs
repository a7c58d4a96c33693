using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Sound;

namespace Game.Race.Presentation;

/// <summary>
/// The clip-timed effects, sounds and spawned objects of an object animated with legacy clips, and the cross-fade
/// time of each clip, from the object's two tables "AnimationEvents/{ObjectName}Events.xml" and
/// "AnimationBlends/{ObjectName}Blend.xml". Initialised once (at start or on the first query): the tables load in the
/// background; when both have answered, the event records become engine clip events on the clips of the object's
/// clip player, and every clip without a blend entry gets the default 0.2 s. Until then every blend is 0 and the clips
/// carry none of these events.
/// </summary>
/// <remarks>
/// Clip events reach the controller only under the five fixed names (<see cref="NAME_EFFECT_FUNCTION"/> and the
/// others), each dispatched by a switch; nothing is called by a name from the tables. A looping effect or sound, and
/// an object that lives until its clip ends, is registered with the clip's <see cref="AnimationEnableChecker"/>: a
/// later pass of the clip does not start it again, and it is hidden, stopped or destroyed when the clip stops playing
/// or the component is disabled. Resource paths from the tables are content keys: backslashes become slashes, and a
/// path that leaves the content root is refused. Main thread.
/// </remarks>
public sealed partial class AnimEventController : Component
{
    public const string NAME_EVENTS_FILE_FORMAT = "{0}Events";
    public const string NAME_BLAND_FILE_FORMAT = "{0}Blend";
    public const string NAME_NONE_FUNCTION = "LoadNone";
    public const string NAME_EFFECT_FUNCTION = "LoadEffect";
    public const string NAME_SOUND_FUNCTION = "LoadSound";
    public const string NAME_CREATE_OBJ_FUNCTION = "LoadObject";
    public const string NAME_REMOVE_OBJ_FUNCTION = "RemoveObject";
    public const string EVENTS_FOLDER = "AnimationEvents/";
    public const string BLENDS_FOLDER = "AnimationBlends/";
    public const float DefaultBlend = 0.2f;

    private static readonly string[] FunctionNames =
        [NAME_EFFECT_FUNCTION, NAME_SOUND_FUNCTION, NAME_CREATE_OBJ_FUNCTION, NAME_REMOVE_OBJ_FUNCTION, NAME_NONE_FUNCTION];

    /// <summary>Base name of the object's two tables (authored); empty loads nothing.</summary>
    public string ObjectName { get; set; } = "";

    /// <summary>The next free event number (authoring).</summary>
    public int LastNumber;

    /// <summary>Clip name → event number → record.</summary>
    public readonly Dictionary<string, Dictionary<int, EventParameter>> EventParamDic = new(StringComparer.Ordinal);

    private readonly Dictionary<string, float> _blendDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _objectNameDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationEnableChecker> _animCheckerDic = new(StringComparer.Ordinal);
    private bool _isInit;
    private ActorUser? _actor;
    private float _defaultBlend = DefaultBlend;
    private ClipAnimation? _anim;
    private bool _routed;

    /// <summary>Both tables have answered and the clips carry their events.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Clip name → blend seconds.</summary>
    public IReadOnlyDictionary<string, float> BlendDic => _blendDic;

    /// <summary>The checkers by clip name (a test and inspection probe).</summary>
    public IReadOnlyDictionary<string, AnimationEnableChecker> Checkers => _animCheckerDic;

    /// <summary>The spawned objects that live until a remove event, by resource name (a probe).</summary>
    public IReadOnlyDictionary<string, List<SceneObject>> SpawnedObjects => _objectNameDic;

    public override void OnStart() => Initialize();

    /// <summary>Once only: finds the racer and the clip player, then loads the tables (none for an empty name).</summary>
    public void Initialize()
    {
        if (_isInit) return;
        _isInit = true;
        _actor = SceneObject.GetComponentInParent<ActorUser>(true);
        _anim = SceneObject.GetComponent<ClipAnimation>();
        RouteClipEvents();
        if (string.IsNullOrEmpty(ObjectName)) return;
        LoadTables().Forget();
    }

    private async Task LoadTables()
    {
        Dictionary<string, string>? events = null;
        Dictionary<string, float>? blends = null;
        await LoadTable<string>(EVENTS_FOLDER, string.Format(NAME_EVENTS_FILE_FORMAT, ObjectName), m => events = m);
        await LoadTable<float>(BLENDS_FOLDER, string.Format(NAME_BLAND_FILE_FORMAT, ObjectName), m => blends = m);
        if (!EngineObject.Exists(this)) return;
        CompleteLoad(events, blends);
    }

    /// <summary>One table; a file that cannot be read is logged and counts as absent, so it loses only itself.</summary>
    private static async Task LoadTable<TValue>(string folder, string name, Action<Dictionary<string, TValue>> take)
    {
        try
        {
            await XmlDictionaryHelper.Load(folder, name, take);
        }
        catch (Exception e) when (e is System.Xml.XmlException or InvalidDataException or InvalidCastException or FormatException or OverflowException)
        {
            Engine.Log.Error($"XML dictionary {folder}{name}.xml could not be read: {e.Message}");
        }
    }

    /// <summary>Takes the blend table alone (no clip events), as when the event table is empty.</summary>
    public void CompleteLoad(IReadOnlyDictionary<string, float>? blends) => CompleteLoad(null, blends);

    /// <summary>
    /// Takes both loaded tables: the blends, every clip's event records (a clip whose text cannot be read is logged
    /// and skipped; the others load), the engine clip events written onto the clips, and the default blend for every
    /// other clip of the clip player.
    /// </summary>
    public void CompleteLoad(IReadOnlyDictionary<string, string>? events, IReadOnlyDictionary<string, float>? blends)
    {
        _isInit = true;
        _anim ??= SceneObject.GetComponent<ClipAnimation>();
        RouteClipEvents();
        _blendDic.Clear();
        if (blends is not null)
            foreach (var (k, v) in blends) _blendDic[k] = v;

        EventParamDic.Clear();
        if (events is not null)
            foreach (var (clip, text) in events)
                if (ParseClipEvents(clip, text) is { } map) EventParamDic[clip] = map;

        if (_anim is not null)
        {
            foreach (var state in _anim.States)
            {
                if (state.IsQueuedClone) continue;
                if (EventParamDic.TryGetValue(state.Clip.Name, out var map) && map.Count > 0) WriteClipEvents(state.Clip, map);
            }
            foreach (var state in _anim.States)
                if (!state.IsQueuedClone) _blendDic.TryAdd(state.Clip.Name, _defaultBlend);
        }
        IsLoaded = true;
    }

    /// <summary>One clip's record map from its JSON text; none (logged) when the text is not a record map.</summary>
    public static Dictionary<int, EventParameter>? ParseClipEvents(string clipName, string? text)
    {
        try
        {
            var record = JsonUtility.FromJson<Serialization<int, EventParameter>>(text ?? "")
                         ?? throw new InvalidDataException("the text holds no record");
            var map = record.ToDictionary();
            foreach (var p in map.Values)
                if (p is null) throw new InvalidDataException("a record is empty");
            return map;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[AnimEventController] the events of clip '{clipName}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Replaces the clip's events by one engine event per record, in the map's order; fixes backslashed paths.</summary>
    private static void WriteClipEvents(AnimationClip clip, Dictionary<int, EventParameter> map)
    {
        var list = new List<AnimationEvent>(map.Count);
        float rate = clip.FrameRate > 0f ? clip.FrameRate : 30f;
        foreach (var p in map.Values)
        {
            p.ResourcePath = FixPath(p.ResourcePath);
            list.Add(new AnimationEvent(p.Frame / rate, GetEventFunctionName(p.EventType), p.ClipName, 0f, p.EventNum));
        }
        clip.SetEvents(list);
    }

    /// <summary>A table path with every backslash turned into a forward slash.</summary>
    public static string FixPath(string? path) => string.IsNullOrEmpty(path) ? "" : path.Replace('\\', '/');

    private void RouteClipEvents()
    {
        if (_routed) return;
        _routed = true;
        var router = ClipEventRouter.Of(SceneObject);
        Action<AnimationEvent> handler = OnClipEvent;
        foreach (var name in FunctionNames) router.Register(name, handler);
    }

    /// <summary>The engine's clip event: the fixed function names only, each by a switch.</summary>
    private void OnClipEvent(AnimationEvent e)
    {
        switch (e.FunctionName)
        {
            case NAME_EFFECT_FUNCTION: LoadEffect(e.StringParameter, e.IntParameter); break;
            case NAME_SOUND_FUNCTION: LoadSound(e.StringParameter, e.IntParameter); break;
            case NAME_CREATE_OBJ_FUNCTION: LoadObject(e.StringParameter, e.IntParameter); break;
            case NAME_REMOVE_OBJ_FUNCTION: RemoveObject(e.StringParameter, e.IntParameter); break;
            case NAME_NONE_FUNCTION: LoadNone(e.StringParameter, e.IntParameter); break;
        }
    }

    public EventParameter? GetParameter(string clipName, int eventNum)
    {
        Initialize();
        return EventParamDic.TryGetValue(clipName, out var map) && map.TryGetValue(eventNum, out var p) ? p : null;
    }

    /// <summary>Blend seconds of a clip; 0 for an empty name, a clip without an entry, or before the tables arrived.</summary>
    public float GetBlend(string? clipName)
    {
        Initialize();
        return !string.IsNullOrEmpty(clipName) && _blendDic.TryGetValue(clipName, out var b) ? b : 0f;
    }

    public void SetBlend(string clipName, float seconds) => _blendDic[clipName] = seconds;

    // ---- clip events ----

    // The common start: the record, and for what may loop, the guard against an earlier pass still registered.
    private EventParameter? Begin(string clipName, int eventNum, bool guard)
    {
        var p = GetParameter(clipName, eventNum);
        if (p is null)
        {
            Log.Error(string.Format("Clip Name : {0} : {1}, Missing Parameter", clipName, eventNum), this);
            return null;
        }
        if (guard && _animCheckerDic.TryGetValue(clipName, out var checker) && checker.Contains(eventNum)) return null;
        return p;
    }

    private bool HasActor => _actor is not null && EngineObject.Exists(_actor);

    public void LoadEffect(string clipName, int eventNum)
    {
        if (Begin(clipName, eventNum, guard: true) is not { } p) return;
        void Loaded(EffectBase? effect)
        {
            if (effect is not null && EngineObject.Exists(effect) && effect.IsLoop) Register(clipName, eventNum, effect.Hide);
        }

        var effects = EffectManager.Instance;
        if (p.IsActor && HasActor && _actor!.TransformContainer is { } points)
        {
            bool focused = _actor.IsFocused;
            foreach (var t in points.GetAllTransform(p.Parent)) effects.Load(p.ResourcePath, p.ResourceName, t, focused, Loaded);
        }
        else effects.Load(p.ResourcePath, p.ResourceName, Transform, false, Loaded);
    }

    public void LoadSound(string clipName, int eventNum)
    {
        if (Begin(clipName, eventNum, guard: true) is not { } p) return;
        var sound = SoundManager.GetInstance;
        if (sound is null) return;
        Transform? parent = Transform;
        ISoundActor? actor = null;
        if (p.IsActor && HasActor)
        {
            actor = new ActorSoundLink(_actor!);
            parent = _actor!.TransformContainer?.GetTransform(p.Parent);
        }
        sound.PlayActorSound(p.ResourceName, SoundManager.SOUND_EXT, actor, parent, 0f, false, source =>
        {
            if (source is null || !source.Loop) return;
            string? clip = source.Clip?.Name;
            Register(clipName, eventNum, () =>
            {
                if (EngineObject.Exists(source) && source.IsPlaying && source.Clip?.Name == clip) OrvanUtility.StopAudioSource(source);
            });
        }, false);
    }

    public void LoadObject(string clipName, int eventNum)
    {
        if (Begin(clipName, eventNum, guard: true) is not { } p) return;
        if (string.IsNullOrEmpty(p.ResourceName)) return;
        string path = FixPath(p.ResourcePath);
        if (!ContentCatalog.IsSafeRelativePath(AddressableAssetLoader.CombinePath(path, p.ResourceName)))
        {
            Log.Error($"[AnimEventController] refused the object path '{path}{p.ResourceName}' of clip '{clipName}'.", this);
            return;
        }

        if (p.IsActor && HasActor && _actor!.TransformContainer is { } points)
        {
            bool focused = _actor.IsFocused;
            foreach (var t in points.GetAllTransform(p.Parent))
                ResourceManager.LoadObject(path, p.ResourceName, o => Spawned(o, p, clipName, eventNum, focused), t, false, true);
        }
        else ResourceManager.LoadObject(path, p.ResourceName, o => Spawned(o, p, clipName, eventNum, false), Transform, false, true);
    }

    private void Spawned(SceneObject? o, EventParameter p, string clipName, int eventNum, bool isMe)
    {
        if (o is null) return;
        if (!EngineObject.Exists(this))
        {
            EngineObject.Destroy(o);
            return;
        }
        var destroyer = o.AddComponent<ObjectDestroyController>();
        destroyer.Initialize(isMe);
        switch (p.LifeType)
        {
            case eLifeType.None:
                if (!_objectNameDic.TryGetValue(p.ResourceName, out var list)) _objectNameDic[p.ResourceName] = list = new List<SceneObject>();
                list.Add(o);
                Register(clipName, eventNum, null);
                break;
            case eLifeType.Timer:
                destroyer.StartTimer(p.LifeTime);
                break;
            case eLifeType.AnimationEnd:
                Register(clipName, eventNum, () => { if (EngineObject.Exists(o)) EngineObject.Destroy(o); });
                break;
        }
    }

    /// <summary>Destroys every object recorded under the event's resource name (no guard against earlier passes).</summary>
    public void RemoveObject(string clipName, int eventNum)
    {
        if (Begin(clipName, eventNum, guard: false) is not { } p) return;
        if (!_objectNameDic.TryGetValue(p.ResourceName, out var list)) return;
        foreach (var o in list)
            if (EngineObject.Exists(o)) EngineObject.Destroy(o);
        list.Clear();
    }

    /// <summary>An event of no kind: checks that its record exists.</summary>
    public void LoadNone(string clipName, int eventNum) => Begin(clipName, eventNum, guard: false);

    // ---- checkers ----

    private void Register(string clipName, int eventNum, Action? callback)
    {
        if (!_animCheckerDic.TryGetValue(clipName, out var checker))
            _animCheckerDic[clipName] = checker = new AnimationEnableChecker(_anim, clipName);
        checker.Register(eventNum, callback);
    }

    public override void OnFrame()
    {
        foreach (var checker in _animCheckerDic.Values) checker.Check();
    }

    public override void OnDisable() => OnHide();

    /// <summary>Finishes every checker (hides, stops and destroys what they hold) and forgets them.</summary>
    public void OnHide()
    {
        foreach (var checker in _animCheckerDic.Values) checker.Finish();
        _animCheckerDic.Clear();
    }
}
