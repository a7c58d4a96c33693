using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Race.Hud;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// Shown over the race scene during the race's preview, before the start countdown: the race mode, the match type,
/// the track and its weather, and a loading bar per racer (computer racers full, other players as their clients
/// report their loading). The race HUD opens it; the race's preview state starts it and closes it when its
/// player-focus shot ends or the countdown begins; the race's end or exception closes it too. The bars are built once per popup object. Main thread.
/// </summary>
public sealed partial class UIPopupTrackPreview : UIPopupBase
{
    public enum State { None = 0, Track = 1, Character = 2, TeamPreview = 3, Wait = 4 }

    internal TrackPreview _trackPreview = new();
    private readonly Queue<BaseState> _states = new();
    private bool _initialized;

    public TrackPreview Preview => _trackPreview;

    public BaseState? CurrentState => _states.Count > 0 ? _states.Peek() : null;

    /// <summary>Routes the race HUD's track preview show to this popup; other popups go on to the handler before.</summary>
    public static void RegisterTemplates()
    {
        var previous = RacePopupHooks.ShowHandler;
        if (previous?.Method.DeclaringType == typeof(UIPopupTrackPreview)) return;
        RacePopupHooks.ShowHandler = (popup, raceEvent) =>
        {
            if (popup == RacePopupHooks.TrackPreview) Open();
            else previous?.Invoke(popup, raceEvent);
        };
    }

    public static void Open()
    {
        if (UIPopupManager.Manager is null || UIPopupManager.IsPopupOpen<UIPopupTrackPreview>()) return;
        UIPopupManager.Show<UIPopupTrackPreview>();
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        // Every show: a scene load forgets every race observer, and a popup that no longer hears the start
        // countdown would stay with its racer bars over the race and its result boards.
        if (!RaceNotify.IsObserving(this)) RaceNotify.AddObserver(this, OnRaceEvent);
        if (_initialized) return;
        _initialized = true;
        _trackPreview.Initialize(this, null);
    }

    public override void OnDestroyed()
    {
        RaceNotify.RemoveObserver(this);
        base.OnDestroyed();
    }

    private void OnRaceEvent(object? obj)
    {
        if (obj is not RaceNotify { Event: { } e }) return;
        switch (e.Type)
        {
            case RaceEvent.EventType.START_COUNT or RaceEvent.EventType.EXCEPTION
                or RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING:
                if (IsShowingPopup) UIPopupManager.Hide(this);
                RacePopupHooks.Close(RacePopupHooks.TrackPreview);
                break;
        }
    }

    public void ShowPreviewPopup()
    {
        _states.Clear();
        _states.Enqueue(_trackPreview);
        _trackPreview.Enter();
    }

    public override void OnFrame()
    {
        if (_states.Count > 0) _states.Peek().Update();
    }

    public void ChangeNextState()
    {
        if (_states.Count > 0) _states.Dequeue().Exit();
        if (_states.Count > 0) _states.Peek().Enter();
    }

    /// <summary>A state of the popup: it controls one opacity group and runs while entered.</summary>
    public abstract class BaseState
    {
        protected CanvasGroup? _baseCanvasGroup;
        protected bool _inState;
        protected Action? _callback;
        protected UIPopupTrackPreview? _parent;

        public bool InState => _inState;

        public virtual void Initialize(UIPopupTrackPreview parent, Action? callback)
        {
            _parent = parent;
            _callback = callback;
        }

        public virtual void Enter()
        {
            _inState = true;
            if (_baseCanvasGroup is { } group) group.Alpha = 0f;
        }

        public virtual void Exit() => _inState = false;

        public virtual bool Update() => _inState;

        public abstract State GetState();
    }

    /// <summary>One racer's loading bar: a slider and a name under its root.</summary>
    public sealed class LoadingUserInfoItem
    {
        public const string SLIDER_PATH = "LoadingBar/Slider";
        public const string NICKNAME_PATH = "LoadingBar/Text_Name";

        public SceneObject? Root;
        public Slider? Slider;
        public Label? NickName;
        internal TrackPreview? _parent;

        public void LinkObject()
        {
            if (Root is null) return;
            Slider = Root.Transform.Find(SLIDER_PATH)?.SceneObject.GetComponent<Slider>();
            NickName = Root.Transform.Find(NICKNAME_PATH)?.SceneObject.GetComponent<Label>();
        }

        public void SetSliderValue(float value)
        {
            if (Slider is { } s && EngineObject.Exists(s)) s.Value = value;
        }

        public void SetNickName(string text)
        {
            if (NickName is { } n && EngineObject.Exists(n)) n.Text = text;
        }

        public LoadingUserInfoItem GetCopyObject()
        {
            var copy = new LoadingUserInfoItem { _parent = _parent };
            if (Root is not null)
            {
                copy.Root = _parent?._makeBar?.Invoke(Root.Transform.Parent) ?? ObjectCopy.Instantiate(Root, Root.Transform.Parent, keepWorld: false);
                copy.LinkObject();
            }
            return copy;
        }

        public void SetActive(bool active) => Root?.SetActive(active);

        public void UpdateNetworkLoadingProgress(float progress, int latency)
        {
            if (Root is null || !EngineObject.Exists(Root)) return;
            SetSliderValue(progress * 0.01f);
        }
    }
}
