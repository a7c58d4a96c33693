using System.Collections;
using Engine;
using Game.Core;

namespace Game.Race.Presentation;

public sealed partial class AnimEventController
{
    /// <summary>
    /// Starts an editing session on <paramref name="states"/>: takes <paramref name="objectName"/>, initialises, and
    /// adds a record for every engine event already on those clips (unless its clip and number exist), its frame the
    /// event time × frame rate rounded to even; <see cref="LastNumber"/> becomes one past the highest number seen.
    /// </summary>
    public void InitializeEditor(IEnumerable<AnimationState> states, string objectName)
    {
        ObjectName = objectName;
        Initialize();
        int highest = -1;
        foreach (var state in states)
        {
            var clip = state.Clip;
            foreach (var e in clip.Events)
            {
                highest = Math.Max(highest, e.IntParameter);
                var map = ClipMap(clip.Name);
                if (map.ContainsKey(e.IntParameter)) continue;
                map[e.IntParameter] = new EventParameter
                {
                    ClipName = clip.Name,
                    EventNum = e.IntParameter,
                    Frame = (int)Math.Round(e.Time * clip.FrameRate, MidpointRounding.ToEven),
                    EventType = GetEventType(e.FunctionName),
                };
            }
        }
        foreach (var map in EventParamDic.Values)
            foreach (var n in map.Keys) highest = Math.Max(highest, n);
        LastNumber = highest + 1;
    }

    /// <summary>The event kind of a clip function name; any other name is <see cref="eEventType.None"/>.</summary>
    public static eEventType GetEventType(string? functionName) => functionName switch
    {
        NAME_EFFECT_FUNCTION => eEventType.Effect,
        NAME_SOUND_FUNCTION => eEventType.Sound,
        NAME_CREATE_OBJ_FUNCTION => eEventType.CreateObject,
        NAME_REMOVE_OBJ_FUNCTION => eEventType.RemoveObject,
        _ => eEventType.None,
    };

    /// <summary>The clip function name of an event kind; any other kind is "LoadNone".</summary>
    public static string GetEventFunctionName(eEventType type) => type switch
    {
        eEventType.Effect => NAME_EFFECT_FUNCTION,
        eEventType.Sound => NAME_SOUND_FUNCTION,
        eEventType.CreateObject => NAME_CREATE_OBJ_FUNCTION,
        eEventType.RemoveObject => NAME_REMOVE_OBJ_FUNCTION,
        _ => NAME_NONE_FUNCTION,
    };

    /// <summary>The next free event number (then one more).</summary>
    public int GetEventNumber() => LastNumber++;

    /// <summary>Adds an event of no kind; false when the clip already has that number.</summary>
    public bool AddEvent(string clipName, int eventNum, int frame)
    {
        var map = ClipMap(clipName);
        return map.TryAdd(eventNum, new EventParameter { ClipName = clipName, EventNum = eventNum, Frame = frame });
    }

    /// <summary>Copies what <paramref name="source"/> plays into a new event at the clip, number and frame; false when it exists.</summary>
    public bool PasteEvent(EventParameter source, string clipName, int eventNum, int frame)
    {
        ArgumentNullException.ThrowIfNull(source);
        var map = ClipMap(clipName);
        return map.TryAdd(eventNum, new EventParameter
        {
            ClipName = clipName,
            EventNum = eventNum,
            Frame = frame,
            EventType = source.EventType,
            Parent = source.Parent,
            ResourceName = source.ResourceName,
            ResourcePath = source.ResourcePath,
            VehicleEvent = source.VehicleEvent,
            LifeType = source.LifeType,
            LifeTime = source.LifeTime,
        });
    }

    /// <summary>Removes an event, and the clip's map when it becomes empty; false when there was none.</summary>
    public bool RemoveEvent(string clipName, int eventNum)
    {
        if (!EventParamDic.TryGetValue(clipName, out var map) || !map.Remove(eventNum)) return false;
        if (map.Count == 0) EventParamDic.Remove(clipName);
        return true;
    }

    /// <summary>Sets an event's kind; false when there is no such event.</summary>
    public bool ChangeEventType(string clipName, int eventNum, eEventType type)
    {
        if (!EventParamDic.TryGetValue(clipName, out var map) || !map.TryGetValue(eventNum, out var p)) return false;
        p.EventType = type;
        return true;
    }

    /// <summary>Writes both tables into the app's data folder.</summary>
    public void Save()
    {
        XmlDictionaryHelper.Save(EVENTS_FOLDER, string.Format(NAME_EVENTS_FILE_FORMAT, ObjectName), EventTable());
        XmlDictionaryHelper.Save(BLENDS_FOLDER, string.Format(NAME_BLAND_FILE_FORMAT, ObjectName), BlendTable());
    }

    /// <summary>The event table as saved: clip name → JSON text of its record map.</summary>
    public Dictionary<string, string> EventTable()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (clip, map) in EventParamDic) table[clip] = JsonUtility.ToJson(new Serialization<int, EventParameter>(map));
        return table;
    }

    /// <summary>The blend table as saved.</summary>
    public IDictionary BlendTable() => new Dictionary<string, float>(_blendDic, StringComparer.Ordinal);

    private Dictionary<int, EventParameter> ClipMap(string clipName)
    {
        if (!EventParamDic.TryGetValue(clipName, out var map)) EventParamDic[clipName] = map = new Dictionary<int, EventParameter>();
        return map;
    }
}
