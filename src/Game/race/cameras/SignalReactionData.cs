using Engine;

namespace Game.Race.Cameras;

/// <summary>What one numbered timeline signal means: its table, its kind and parameters.</summary>
public sealed class SignalReactionData
{
    public int index;
    public SignalReceiverEventType SignalReceiverEventType;
    public TimeLinePlayEventType TimeLinePlayEventType;
    public TimeLineObjectEventType TimeLineObjectEventType;
    public UIEventType UIEventType;
    public EngineObject? ObjectParam;
    public int IntParam;
    public float FloatParam;
    public bool BoolParam;
    public string? StringParam;

    /// <summary>The name of the entry's event kind for signal types 1 to 3 (true); "None" and false otherwise.</summary>
    public bool TryGetEventTypeToString(out string typeName)
    {
        switch (SignalReceiverEventType)
        {
            case SignalReceiverEventType.TimeLinePlayEvent: typeName = TimeLinePlayEventType.ToString(); return true;
            case SignalReceiverEventType.TimeLineObjectEvent: typeName = TimeLineObjectEventType.ToString(); return true;
            case SignalReceiverEventType.UIEvent: typeName = UIEventType.ToString(); return true;
            default: typeName = "None"; return false;
        }
    }
}
