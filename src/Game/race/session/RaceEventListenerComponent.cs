using System.Globalization;
using Engine;

namespace Game.Race.Session;

/// <summary>
/// Switches scene objects on or off when race or vehicle events come, by entries authored with the scene. The entries
/// are read once, before the object's first frame; an empty list disables the component. Each entry acts only when its
/// event type matches, its function is <see cref="FunctionType.Activate"/> and its condition holds on the event's first
/// value of the declared kind; a condition text that does not read as that kind never holds. Main thread only.
/// </summary>
public sealed class RaceEventListenerComponent : Component
{
    public enum FunctionType
    {
        None = 0,
        Activate = 1,
    }

    public enum ConditionParamType
    {
        None = 0,
        Bool = 1,
        Int = 2,
        Float = 3,
        String = 4,
    }

    /// <summary>One authored entry.</summary>
    public sealed class BaseEventData
    {
        /// <summary>The object to switch; the component's own object when left empty.</summary>
        public SceneObject? Target;
        public FunctionType FunctionType;
        public RaceEvent.EventType RaceEventType;
        public VehicleEvent.eType VehicleEventType;
        public ConditionParamType ConditionParamType;
        public string ConditionParam = string.Empty;
        public int IntParam;
        public float FloatParam;
        public string StringParam = string.Empty;

        /// <summary>The active state to give <see cref="Target"/>.</summary>
        public bool BoolParam;
    }

    public List<BaseEventData>? _eventList = [];

    private readonly Dictionary<RaceEvent.EventType, List<BaseEventData>> _raceEventDic = [];
    private readonly Dictionary<VehicleEvent.eType, List<BaseEventData>> _vehicleEventTypeDic = [];
    private bool _registered;

    public override void OnStart()
    {
        if (_eventList is null || _eventList.Count == 0)
        {
            Enabled = false;
            return;
        }

        RaceNotify.AddObserver(this, reciveRaceEvent);
        VehicleNotify.AddObserver(this, reciveVehicleEvent);
        _registered = true;
        foreach (var entry in _eventList)
        {
            if (entry is null) continue;
            if (entry.RaceEventType != RaceEvent.EventType.NONE) Append(_raceEventDic, entry.RaceEventType, entry);
            if (entry.VehicleEventType != VehicleEvent.eType.NONE) Append(_vehicleEventTypeDic, entry.VehicleEventType, entry);
            if (!Exists(entry.Target)) entry.Target = SceneObject;
        }
    }

    public override void OnDestroyed()
    {
        if (!_registered) return;
        RaceNotify.RemoveObserver(this);
        VehicleNotify.RemoveObserver(this);
    }

    private static void Append<TKey>(Dictionary<TKey, List<BaseEventData>> map, TKey key, BaseEventData entry) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        list.Add(entry);
    }

    private void reciveRaceEvent(object? obj)
    {
        if (obj is not RaceNotify { Event: { } e }) return;
        if (!_raceEventDic.TryGetValue(e.Type, out var list)) return;
        foreach (var entry in list)
            if (entry.RaceEventType == e.Type && entry.FunctionType == FunctionType.Activate && CheckCondition(entry, e, 0))
                ActivateEvent(entry);
    }

    private void reciveVehicleEvent(object? obj)
    {
        if (obj is not VehicleNotify { Event: { } e }) return;
        if (!_vehicleEventTypeDic.TryGetValue(e.Type, out var list)) return;
        foreach (var entry in list)
            if (entry.VehicleEventType == e.Type && entry.FunctionType == FunctionType.Activate && CheckCondition(entry, e, 0))
                ActivateEvent(entry);
    }

    private static void ActivateEvent(BaseEventData entry)
    {
        var target = entry.Target;
        if (!Exists(target) || target!.ActiveSelf == entry.BoolParam) return;
        target.SetActive(entry.BoolParam);
    }

    /// <summary>Whether an entry's condition holds on value <paramref name="index"/> of the event's declared kind.</summary>
    public static bool CheckCondition(BaseEventData entry, BaseEvent e, int index)
    {
        var text = entry.ConditionParam ?? string.Empty;
        var inv = CultureInfo.InvariantCulture;
        return entry.ConditionParamType switch
        {
            ConditionParamType.None => true,
            ConditionParamType.Bool => bool.TryParse(text.Trim(), out var b) && b == e.GetBoolValue(index),
            ConditionParamType.Int => int.TryParse(text, NumberStyles.Integer, inv, out var i) && i == e.GetIntValue(index),
            ConditionParamType.Float => float.TryParse(text, NumberStyles.Float, inv, out var f) && f == e.GetFloatValue(index),
            ConditionParamType.String => string.Equals(text, e.GetStringValue(index), StringComparison.OrdinalIgnoreCase),
            _ => false,
        };
    }
}
