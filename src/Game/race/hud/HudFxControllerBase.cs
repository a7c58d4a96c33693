using Engine;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// What the two full-screen effect controllers share: on their first frame they subscribe to the race and vehicle
/// buses and build their element list; when destroyed they unsubscribe; every frame, only while the race is in game,
/// each playing element runs its update. Not HUD groups: the HUD root never registers them. Main thread only.
/// </summary>
public abstract class HudFxControllerBase<TElement> : Component where TElement : HudFxElementBase
{
    private readonly List<TElement> _hudFxDic = [];
    private bool _subscribed;

    /// <summary>The elements that initialised, in list order.</summary>
    public IReadOnlyList<TElement> Elements => _hudFxDic;

    public override void OnStart()
    {
        RaceNotify.AddObserver(this, reciveRaceEvent);
        VehicleNotify.AddObserver(this, reciveVehicleEvent);
        _subscribed = true;
        _hudFxDic.Clear();
        BuildElements();
    }

    /// <summary>Offers each element in list order (<see cref="Add"/>).</summary>
    protected abstract void BuildElements();

    /// <summary>Keeps <paramref name="element"/> when it initialises, with <paramref name="onEnd"/> as its end callback.</summary>
    protected void Add(TElement element, Action onEnd)
    {
        if (!element.Initialize()) return;
        element.RegisterEventCallBack(CallbackEventType.End, onEnd);
        _hudFxDic.Add(element);
    }

    public override void OnDestroyed()
    {
        if (!_subscribed) return;
        _subscribed = false;
        RaceNotify.RemoveObserver(this);
        VehicleNotify.RemoveObserver(this);
    }

    public override void OnFrame()
    {
        if (!RaceManager.IsIngame) return;
        for (int i = 0; i < _hudFxDic.Count; i++)
            if (_hudFxDic[i].IsPlaying) _hudFxDic[i].Update();
    }

    /// <summary>Race notifications change nothing here.</summary>
    public void reciveRaceEvent(object? notification) { }

    public abstract void reciveVehicleEvent(object? notification);
}
