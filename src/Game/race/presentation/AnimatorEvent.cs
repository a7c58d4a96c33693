using Engine;
using Game.App;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Sound;

namespace Game.Race.Presentation;

/// <summary>
/// The driver controller's relay to game code: numbered events (each an authored list of calls from the fixed
/// operation list <see cref="Operation"/>, never resolved by name through reflection) queued during the frame and run
/// together after all frame steps; authored objects attached and removed; rig weight requests forwarded to the
/// figure's rig; sounds; and typed callbacks registered by game code (the held-item hand). Main thread.
/// </summary>
public sealed class AnimatorEvent : Component
{
    public enum EventType
    {
        UseItem_Enter = 0,
        UseItem_Exit = 1,
        ItemHand_Enter = 10,
        ItemHand_Exit = 11,
    }

    /// <summary>The operations an authored call list or a clip event may name.</summary>
    public enum Operation
    {
        CallEvent,
        InvokeCallback,
        AttachObject,
        RemoveObject,
        SetAllRigWeight,
        SetHipRigWeight,
        SetRightHandRigWeight,
        SetLeftHandRigWeight,
        SetRightFootRigWeight,
        SetLeftFootRigWeight,
        PlaySound,
    }

    /// <summary>One authored call: an operation and its argument.</summary>
    public readonly record struct Call(Operation Op, int Int = 0, float Float = 0f, string? Text = null);

    public sealed class EventElement
    {
        public string name = "";
        public int id;
        public List<Call> action = [];
    }

    public sealed class AttachObjectInfo
    {
        public string prefabPath = "";
        public string prefabName = "";
        public Transform? parent;
        public bool autoRemove;
    }

    public readonly List<AttachObjectInfo> attachObjects = [];
    private EventElement[] _events = [];
    private readonly List<EventElement> _queuedEvents = [];
    private readonly Dictionary<int, EventElement> _eventsById = [];
    private readonly List<(AttachObjectInfo Info, SceneObject Object)> _attachedObjects = [];
    private readonly Dictionary<int, Action> _dictCallback = [];
    private ActorRigController? _rigController;
    private ActorVehicle? _actor;
    private int _currStateHash;
    private bool _hasState;

    public bool IsEventsByIdReady { get; private set; }

    public int QueuedCount => _queuedEvents.Count;

    public IReadOnlyList<(AttachObjectInfo Info, SceneObject Object)> AttachedObjects => _attachedObjects;

    /// <summary>The authored events; indexes them by id (the first of a repeated id wins).</summary>
    public void SetEvents(IEnumerable<EventElement> events)
    {
        _events = [.. events];
        _eventsById.Clear();
        foreach (var e in _events) _eventsById.TryAdd(e.id, e);
        // Room for every authored event queued in one frame (a state's events all fire as it is entered).
        _queuedEvents.EnsureCapacity(_events.Length);
        IsEventsByIdReady = true;
    }

    public EventElement? GetEventById(int id)
    {
        foreach (var e in _events)
            if (e.id == id) return e;
        return null;
    }

    public void SetRig(ActorRigController? rig) => _rigController = rig;

    public void SetRigController(ActorRigController? rig) => _rigController = rig;

    public void SetActor(ActorVehicle? actor) => _actor = actor;

    public void SetCallback(EventType type, Action callback) => _dictCallback[(int)type] = callback;

    public bool HasCallback(EventType type) => _dictCallback.ContainsKey((int)type);

    public void CallEvent(int id)
    {
        if (_eventsById.TryGetValue(id, out var e)) _queuedEvents.Add(e);
        else Log.Error($"Event id [{id}] not found", this);
    }

    public void InvokeCallback(int type)
    {
        if (_dictCallback.TryGetValue(type, out var cb)) cb();
    }

    public void AttachObject(int index)
    {
        if ((uint)index >= (uint)attachObjects.Count) return;
        var info = attachObjects[index];
        ResourceManager.LoadObject(info.prefabPath, info.prefabName, o =>
        {
            if (o is null || !EngineObject.Exists(this)) return;
            if (info.parent is not null) o.Transform.SetParent(info.parent, keepWorld: false);
            _attachedObjects.Add((info, o));
        });
    }

    public void RemoveObject(int index)
    {
        if ((uint)index >= (uint)attachObjects.Count) return;
        var info = attachObjects[index];
        for (int i = _attachedObjects.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_attachedObjects[i].Info, info)) continue;
            EngineObject.Destroy(_attachedObjects[i].Object);
            _attachedObjects.RemoveAt(i);
        }
    }

    /// <summary>A new state (by full-path hash) removes the attached objects marked auto-remove.</summary>
    public void SetStateInfo(int fullPathHash)
    {
        if (!_hasState || fullPathHash != _currStateHash)
        {
            for (int i = _attachedObjects.Count - 1; i >= 0; i--)
            {
                if (!_attachedObjects[i].Info.autoRemove) continue;
                EngineObject.Destroy(_attachedObjects[i].Object);
                _attachedObjects.RemoveAt(i);
            }
        }
        _currStateHash = fullPathHash;
        _hasState = true;
    }

    public void SetAllRigWeight(float w) => _rigController?.SetAllWeight(w);
    public void SetHipRigWeight(float w) => _rigController?.SetWeight(ActorRigController.ERigPosition.Hip, w);
    public void SetRightHandRigWeight(float w) => _rigController?.SetWeight(ActorRigController.ERigPosition.RightHand, w);
    public void SetLeftHandRigWeight(float w) => _rigController?.SetWeight(ActorRigController.ERigPosition.LeftHand, w);
    public void SetRightFootRigWeight(float w) => _rigController?.SetWeight(ActorRigController.ERigPosition.RightFoot, w);
    public void SetLeftFootRigWeight(float w) => _rigController?.SetWeight(ActorRigController.ERigPosition.LeftFoot, w);

    public void PlaySound(string name)
    {
        var sound = SoundManager.GetInstance;
        if (sound is null || string.IsNullOrEmpty(name)) return;
        if (_actor is not null) sound.PlayActorSound(name, SoundManager.SOUND_EXT, _actor as ISoundActor, _actor.Transform);
        else if (SceneManager.CurrentSceneType != SceneType.Game) sound.PlaySound(name, SoundManager.SOUND_EXT);
    }

    /// <summary>Runs one call of the fixed operation list.</summary>
    public void Invoke(in Call call)
    {
        switch (call.Op)
        {
            case Operation.CallEvent: CallEvent(call.Int); break;
            case Operation.InvokeCallback: InvokeCallback(call.Int); break;
            case Operation.AttachObject: AttachObject(call.Int); break;
            case Operation.RemoveObject: RemoveObject(call.Int); break;
            case Operation.SetAllRigWeight: SetAllRigWeight(call.Float); break;
            case Operation.SetHipRigWeight: SetHipRigWeight(call.Float); break;
            case Operation.SetRightHandRigWeight: SetRightHandRigWeight(call.Float); break;
            case Operation.SetLeftHandRigWeight: SetLeftHandRigWeight(call.Float); break;
            case Operation.SetRightFootRigWeight: SetRightFootRigWeight(call.Float); break;
            case Operation.SetLeftFootRigWeight: SetLeftFootRigWeight(call.Float); break;
            case Operation.PlaySound: PlaySound(call.Text ?? ""); break;
        }
    }

    /// <summary>Parses an operation named in data; false for any name outside the fixed list.</summary>
    public static bool TryParseOperation(string? name, out Operation op) =>
        Enum.TryParse(name, ignoreCase: false, out op) && Enum.IsDefined(op) && !int.TryParse(name, out _);

    public override void OnLateFrame() => RunQueued();

    /// <summary>Runs every queued event in order (events queued meanwhile run in the same pass), then clears the queue.</summary>
    public void RunQueued()
    {
        for (int i = 0; i < _queuedEvents.Count; i++)
        {
            var list = _queuedEvents[i].action;
            for (int j = 0; j < list.Count; j++) Invoke(list[j]);
        }
        _queuedEvents.Clear();
    }
}
