/*
 * Shows whom the spectator is watching, and records the race phase in a small state machine. A
 * target arrives at Initialize, through a spectator event, or as a fallback on a race event while
 * none is set; each way ends in SetFocusUser, which moves the rank subscription to the new racer
 * and fills in the texts. Later rank changes come back through UpdateRankCallback. Initialize must
 * run before EnterState has any effect, since it builds the state list. The HUD buttons only post
 * SHOW_HUD notifications.
 */
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The spectator's watching panel: rank and nickname of the racer being watched, the HUD-off button and the
/// random-racer root. It follows the spectator camera's target announcements and the race phases. Exists only for
/// spectators; main thread only.
/// </summary>
public sealed class HUDSpectator : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    /// <summary>
    /// The values double as indexes into _stateArr, so a new state needs the next number and a
    /// matching Add in Initialize.
    /// </summary>
    public enum State { None = 0, Practice = 1, Driving = 2 }

    /// <summary>A phase of the race as the spectator panel records it; entering and leaving change nothing.</summary>
    public abstract class BaseState(HUDSpectator parent, State state)
    {
        protected readonly HUDSpectator _parent = parent;

        public State UIState { get; } = state;

        /// <summary>
        /// For Driving, param is false at START_COUNT and true at START; None gets null.
        /// </summary>
        public abstract void Enter(object? param);

        public virtual void Exit() { }
    }

    public sealed class NoneState(HUDSpectator parent) : BaseState(parent, State.None)
    {
        public override void Enter(object? param) { }
    }

    public sealed class PracticeState(HUDSpectator parent) : BaseState(parent, State.Practice)
    {
        public override void Enter(object? param) { }
    }

    public sealed class DrivingState(HUDSpectator parent) : BaseState(parent, State.Driving)
    {
        public override void Enter(object? param) { }
    }

    public const string AppearClip = "Spectator_Appear";
    public const string DisAppearClip = "Spectator_DisAppear";

    private readonly List<BaseState> _stateArr = [];
    private BaseState? _currentState;
    /// <summary>
    /// Zero-based rank; the label shows it plus one.
    /// </summary>
    private int _currentShowRanker;
    private ActorUser? _currentActor;
    /// <summary>
    /// Created on the first target and then reused, so switching racers adds and removes the same
    /// delegate.
    /// </summary>
    private Action<int>? _rankCallback;
    private string? _rootAppearAnim, _rootDisAppearAnim;

    public ClipAnimation? RootAnim { get; set; }
    public UIButton? SpectatorUIOffButton { get; set; }
    public SceneObject? TargetRandomRoot { get; set; }
    public UIButton? TargetUserRandomButton { get; set; }
    public UIButton? TargetUserRandomOffButton { get; set; }
    public SceneObject? SpectatorWatchingGroup { get; set; }
    public Label? WatchingUserRankText { get; set; }
    public Label? WatchingUserNameText { get; set; }
    public UIButton? RandomCameraModeBtn { get; set; }
    public List<UIButton> CameraModeBtnList { get; } = [];

    public State? CurrStateValue => _currentState?.UIState;
    public int CurrentShowRanker => _currentShowRanker;
    public ActorUser? CurrentActor => _currentActor;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        // Clearing first keeps a repeated Initialize from appending a second set and lets the
        // indexes keep matching State.
        _stateArr.Clear();
        _stateArr.Add(new NoneState(this));
        _stateArr.Add(new PracticeState(this));
        _stateArr.Add(new DrivingState(this));
        EnterState(State.None, null);
        _rootAppearAnim = _rootDisAppearAnim = null;
        if (RootAnim is not null)
        {
            foreach (var s in RootAnim.States)
            {
                // "DisAppear" must be tested first because such a name also ends with "Appear": in
                // the other order Spectator_DisAppear would be taken for the appear clip.
                if (s.Name.EndsWith("DisAppear", StringComparison.Ordinal)) _rootDisAppearAnim = s.Name;
                else if (s.Name.EndsWith("Appear", StringComparison.Ordinal)) _rootAppearAnim = s.Name;
            }
        }
        if (SpectatorUIOffButton is not null) SpectatorUIOffButton.ButtonUpHandler += OnClickHideHudUI;
        // The focused user may still be null here; ReceiveRaceEvent then tries again.
        SetFocusUser(RaceStorage.FocusedUser);
        return true;
    }

    public void EnterState(State state, object? param)
    {
        // Before Initialize the list is empty, so the call does nothing; afterwards its three
        // entries admit None to Driving (0 to 2).
        if ((int)state >= _stateArr.Count) return;
        // Entering the current state again is not skipped: START after START_COUNT exits Driving
        // and enters it anew with true.
        _currentState?.Exit();
        _currentState = _stateArr[(int)state];
        _currentState.Enter(param);
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        // Event types not listed leave the state alone but still reach the target check below.
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.PREVIEW: EnterState(State.None, null); break;
            case RaceEvent.EventType.START_COUNT: EnterState(State.Driving, false); break;
            case RaceEvent.EventType.START: EnterState(State.Driving, true); break;
        }
        // The first target is chosen by the race states without an announcement: show it once it is there.
        if (_currentActor is null && RaceStorage.FocusedUser is { } focused) SetFocusUser(focused);
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify) { }

    public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        base.ReceiveSpectatorEvent(spectatorNotify);
        switch (spectatorNotify.Event.Type)
        {
            case SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER:
                SetFocusUser(spectatorNotify.Vehicle);
                break;
            case SpectatorEvent.eType.FORCING_SPECTATOR_MODE:
                // The event's value 0 tells the direction: true watches the announced vehicle,
                // false hides the panel's parts.
                if (spectatorNotify.Event.GetBoolValue(0)) SetFocusUser(spectatorNotify.Vehicle);
                else SetUIActive(false);
                break;
        }
    }

    /// <summary>Watches another racer: its rank callback replaces the previous one's, rank and nickname are shown.</summary>
    public void SetFocusUser(ActorUser? target)
    {
        if (target is null)
        {
            // A null target only forgets the racer. The rank and name texts keep their last
            // content, and the next race event can pick up the focused user.
            _currentActor = null;
            return;
        }
        _rankCallback ??= UpdateRankCallback;
        // Removing before adding leaves one subscription even when the same racer is announced
        // twice; otherwise a former target would go on changing the shown rank.
        if (_currentActor is not null) _currentActor.UpdateRankCallback -= _rankCallback;
        target.UpdateRankCallback += _rankCallback;
        _currentActor = target;
        // Fills in the rank right away instead of waiting for the racer's next rank callback.
        UpdateRankCallback(HUDRaceRank.RankIndexOf(target.UserIndex));
        if (WatchingUserNameText is not null) WatchingUserNameText.Text = target.UserInfo.NickName ?? string.Empty;
    }

    public void UpdateRankCallback(int currentRank)
    {
        _currentShowRanker = currentRank;
        // Rank index 0 is passed on as place 1.
        if (WatchingUserRankText is not null) WatchingUserRankText.Text = HUDRaceRank.PlaceText(currentRank + 1);
    }

    public void SetUIActive(bool active)
    {
        SpectatorUIOffButton?.SceneObject.SetActive(active);
        TargetRandomRoot?.SetActive(active);
        SpectatorWatchingGroup?.SetActive(active);
    }

    /// <summary>Posts SHOW_HUD: hide when shown, show when hidden.</summary>
    public void ToggleShowAndHideHud() => SpectatorNotify.SendNotify(SpectatorEvent.eType.SHOW_HUD, _currentActor, !IsShow);

    /// <summary>
    /// Hiding is requested by notification and not done here; unlike the toggle it sends false
    /// whatever IsShow says.
    /// </summary>
    public void OnClickHideHudUI() => SpectatorNotify.SendNotify(SpectatorEvent.eType.SHOW_HUD, _currentActor, false);

    public void ForcingSpectatorModeEnable(ActorUser? target) => SetFocusUser(target);

    public void ForcingSpectatorModeDisable() => SetUIActive(false);

    /// <summary>Only when active: the disappear clip, and the base close once it has run its length (at once without it).</summary>
    public override void Close()
    {
        if (!IsActive) return;
        // Any missing link (no player, no disappear clip found by Initialize, or no clip under
        // that name) closes at once, as there is no length to wait for.
        if (RootAnim is null || _rootDisAppearAnim is null || RootAnim.GetClip(_rootDisAppearAnim) is not { } clip)
        {
            base.Close();
            return;
        }
        RootAnim.CrossFade(_rootDisAppearAnim);
        // The base close waits for the clip's length because deactivating the object earlier would
        // cut the animation off.
        var timer = Game.Core.TimeWatchManager.Instance?.AddWatchTimer(clip.Length, false, true, () =>
        {
            // The panel may have been destroyed while the clip ran, so its existence is checked
            // again before closing.
            if (Exists(this)) base.Close();
        });
        // With no timer manager the callback would never run, so the panel closes immediately.
        if (timer is null) base.Close();
    }
}
