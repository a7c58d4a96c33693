/*
 * Turns race events into the start countdown's clip, sounds and grade display. START_COUNT carries
 * a number: 4 starts the clip, -1 enters the Count state, which shows the group, and other values
 * go to SetCountdown. START passes 0 to SetCountdown and enters the Start state, which shows the
 * grade. SetState runs Enter on the matching entry of _states, so Initialize must have built that
 * array first. OnFrame only times out grade objects that have no clip, and ENDING hides the group.
 */
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Engine;

namespace Game.Race.Hud;

/// <summary>
/// The start countdown (3, 2, 1, start) with its sounds and, at the start, the followed driver's start-boost grade.
/// Hidden until the countdown begins, hidden again at the end. Main thread only.
/// </summary>
public sealed class HUDRaceCountDown : HudGroupBase, IReceiveRaceEventInHud
{
    public enum eState
    {
        Count = 0,
        Start = 1,
        /// <summary>
        /// The resting value set by Initialize. It has no entry in _states, so SetState refuses it.
        /// </summary>
        End = 2,
    }

    private BaseState[]? _states;
    private eState _curState = eState.End;
    private int _lastCountdown;

    /// <summary>The countdown clip; its numbers sit at <see cref="CountdownInterval"/> apart.</summary>
    public HudClip? CountDownAnim { get; set; }
    public SceneObject? StartGood { get; set; }
    public HudClip? StartGoodAnim { get; set; }
    public SceneObject? StartPerfect { get; set; }
    public HudClip? StartPerfectAnim { get; set; }

    public ActorUser? TargetUser { get; private set; }

    public eState CurState => _curState;

    public static float CountdownInterval => RaceConstants.Current.CountdownInterval;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        // Without a local player the camera's target supplies the grade; ReceiveSpectatorEvent
        // replaces it when the observed player changes.
        TargetUser = (ActorUser?)RaceStorage.Me ?? RaceStorage.CameraTargetVehicle;
        // The order must match eState, because SetState uses the enum value as the index.
        _states = [new CountState(this), new StartState(this)];
        ShowHud(HUDShowType.Race, false);
        _curState = eState.End;
        return true;
    }

    public override void Reservation()
    {
        HudSound.LoadUISound(HudUISound.Count_1);
        HudSound.LoadUISound(HudUISound.Count_2);
        HudSound.LoadUISound(HudUISound.Count_3);
        HudSound.LoadUISound(HudUISound.Count_Start);
    }

    public void SetState(eState state)
    {
        // The cast to uint turns a negative value into a huge one, so one comparison rejects both
        // that and End (2 against a length of 2). A repeated state is dropped too, so Enter does
        // not run twice in a row.
        if (state == _curState || _states is null || (uint)state >= (uint)_states.Length) return;
        _curState = state;
        _states[(int)state].Enter();
    }

    /// <summary>Shows a count once: a countdown joined late starts its clip at the count's place.</summary>
    public void SetCountdown(int count)
    {
        if (count == _lastCountdown) return;
        _lastCountdown = count;
        if (CountDownAnim is { IsPlaying: false } anim)
        {
            anim.Play();
            // Count 3 lies one interval into the clip, count 1 three intervals and the start (0)
            // four. A clip that is already playing is not moved.
            anim.Seek((4 - count) * CountdownInterval);
        }

        HudSound.PlayUISound(count switch
        {
            3 => HudUISound.Count_3,
            2 => HudUISound.Count_2,
            1 => HudUISound.Count_1,
            _ => HudUISound.Count_Start,
        });
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.START_COUNT:
                int v = raceNotify.Event.GetIntValue(0);
                if (v == 4) CountDownAnim?.Play();
                else if (v == -1) SetState(eState.Count);
                else SetCountdown(v);
                break;
            case RaceEvent.EventType.START:
                SetCountdown(0);
                SetState(eState.Start);
                break;
            case RaceEvent.EventType.ENDING:
                HideHud();
                break;
        }
    }

    public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        base.ReceiveSpectatorEvent(spectatorNotify);
        if (spectatorNotify.Event.Type == SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER && spectatorNotify.Vehicle is { } user)
            TargetUser = user;
    }

    /// <summary>Seconds a start grade's text shows when no clip of its own plays it out.</summary>
    public float StartGradeShowTime { get; set; } = 2f;

    private float _gradeLeft;

    /// <summary>
    /// The subtraction happens inside the test, so time runs only while some is left. Once it
    /// reaches 0 or less, later frames return at the first comparison and the hiding runs once per
    /// grade.
    /// </summary>
    public override void OnFrame()
    {
        // A grade text without a clip to end it goes after its show time (it must not stay into the race).
        if (_gradeLeft <= 0f || (_gradeLeft -= Time.DeltaTime) > 0f) return;
        if (StartGoodAnim is null) StartGood?.SetActive(false);
        if (StartPerfectAnim is null) StartPerfect?.SetActive(false);
    }

    public abstract class BaseState(HUDRaceCountDown parent)
    {
        protected readonly HUDRaceCountDown _parent = parent;

        public abstract void Enter();
    }

    private sealed class CountState(HUDRaceCountDown parent) : BaseState(parent)
    {
        public override void Enter()
        {
            _parent.StartGood?.SetActive(false);
            _parent.StartPerfect?.SetActive(false);
            _parent.ShowHud();
        }
    }

    private sealed class StartState(HUDRaceCountDown parent) : BaseState(parent)
    {
        public override void Enter()
        {
            // A missing or destroyed target counts as grade 0, which shows neither text.
            byte grade = _parent.TargetUser is { } t && EngineObject.Exists(t) ? t.Driving.StartBoostType : (byte)0;
            _parent.StartGood?.SetActive(grade == 2);
            _parent.StartPerfect?.SetActive(grade == 3);
            if (grade == 2) _parent.StartGoodAnim?.Play();
            if (grade == 3) _parent.StartPerfectAnim?.Play();
            // Grades other than 2 and 3 set the timer to 0, leaving OnFrame nothing to hide.
            _parent._gradeLeft = grade is 2 or 3 ? _parent.StartGradeShowTime : 0f;
        }
    }
}
