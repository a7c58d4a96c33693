using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// Relays the numbered signals of a timeline object's director to listeners by event kind. Each kind has at most one
/// callback (adding replaces). The component hooks the director of its own object when created. Main thread only.
/// </summary>
public sealed class PlayableDirectorListener : Component
{
    public List<SignalReactionData> SignalReactionDataList = [];

    private PlayableDirector? _director;
    private readonly Dictionary<TimeLinePlayEventType, Action<SignalReactionData>> _callbackTimeLinePlayEvent = [];
    private readonly Dictionary<TimeLineObjectEventType, Action<SignalReactionData>> _callbackTimeLineObjectEvent = [];
    private readonly Dictionary<UIEventType, Action<SignalReactionData>> _callbackUIEvent = [];

    public override void OnCreate()
    {
        _director = SceneObject.GetComponent<PlayableDirector>();
        if (_director is not null) _director.Signal += OnSignal;
    }

    public override void OnDestroyed()
    {
        if (_director is not null) _director.Signal -= OnSignal;
        ClearListener();
    }

    private void OnSignal(PlayableDirector _, int number) => CallBackFromTimeLine(number);

    public void AddListener(TimeLinePlayEventType key, Action<SignalReactionData> callback) => _callbackTimeLinePlayEvent[key] = callback;

    public void AddListener(TimeLineObjectEventType key, Action<SignalReactionData> callback) => _callbackTimeLineObjectEvent[key] = callback;

    public void AddListener(UIEventType key, Action<SignalReactionData> callback) => _callbackUIEvent[key] = callback;

    public void RemoveListener(TimeLinePlayEventType key) => _callbackTimeLinePlayEvent.Remove(key);

    public void RemoveListener(TimeLineObjectEventType key) => _callbackTimeLineObjectEvent.Remove(key);

    public void RemoveListener(UIEventType key) => _callbackUIEvent.Remove(key);

    /// <summary>Empties the play-event table.</summary>
    public void ClearListener() => _callbackTimeLinePlayEvent.Clear();

    /// <summary>Dispatches the first reaction entry numbered <paramref name="index"/> to the callback of its kind.</summary>
    public void CallBackFromTimeLine(int index)
    {
        SignalReactionData? data = null;
        foreach (var d in SignalReactionDataList)
        {
            if (d is not null && d.index == index) { data = d; break; }
        }
        if (data is null) return;
        Action<SignalReactionData>? callback = null;
        switch (data.SignalReceiverEventType)
        {
            case SignalReceiverEventType.UIEvent: _callbackUIEvent.TryGetValue(data.UIEventType, out callback); break;
            case SignalReceiverEventType.TimeLineObjectEvent: _callbackTimeLineObjectEvent.TryGetValue(data.TimeLineObjectEventType, out callback); break;
            case SignalReceiverEventType.TimeLinePlayEvent: _callbackTimeLinePlayEvent.TryGetValue(data.TimeLinePlayEventType, out callback); break;
        }
        callback?.Invoke(data);
    }
}
