using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The start-boost button of the countdown: it shows with the countdown and pulses in step with it (a HUD that starts
/// late joins the pulse at the right step), becomes pressable when the countdown opens the start-boost window, and
/// hands each press to the countdown state, which grades it; a perfect grade plays an extra effect. A spectator sees
/// the pulse but cannot press. No button in a tutorial race with a running start. Main thread only.
/// </summary>
public sealed class HUDRaceStartButton : HudGroupBase, IReceiveRaceEventInHud
{
    /// <summary>The start-boost grade of a perfect start.</summary>
    public const byte PerfectGrade = 3;

    private ActorUser? _targetUser;
    private float _focusSpeed = 1f;
    private readonly List<ParticleSystem> _focusParticles = [];

    public UIButton? BoostBtn { get; set; }

    /// <summary>The pulse that marks the countdown: one effect second per countdown step.</summary>
    public SceneObject? BoostFocusFx { get; set; }

    public SceneObject? BoostClickFx { get; set; }
    public SceneObject? BoostClickPerfectFx { get; set; }

    /// <summary>Shown when the button becomes pressable.</summary>
    public List<SceneObject> BtnOnObjects { get; } = [];

    /// <summary>Draws the pulse at an effect time (the code-built look; none in assets with particle pulses).</summary>
    public Action<float>? FocusPulse { get; set; }

    /// <summary>How long the press effects stay, in seconds.</summary>
    public float ClickFxTime { get; set; } = 0.4f;

    public ActorUser? TargetUser => _targetUser;

    /// <summary>The pulse's effect time in seconds (one per countdown step).</summary>
    public float FocusTime { get; private set; }

    public bool IsFocusShown => BoostFocusFx is { ActiveInHierarchy: true };
    public bool IsButtonShown => BoostBtn is { SceneObject.ActiveSelf: true };
    public bool IsInteractable => BoostBtn is { } b && b.Interactable;
    public bool IsPerfectShown => BoostClickPerfectFx is { ActiveSelf: true };
    public int PressCount { get; private set; }

    private float _clickFxLeft, _perfectFxLeft;

    private static bool IsRunningStartTutorial => TutorialManager.IsTutorialActive && TutorialManager.IsRunningStart;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        ShowHud(HUDShowType.Race, false);
        if (IsRunningStartTutorial)
        {
            SceneObject.SetActive(false);
            return true;
        }

        BoostFocusFx?.SetActive(false);
        BoostClickFx?.SetActive(false);
        BoostClickPerfectFx?.SetActive(false);
        if (BoostBtn is { } button)
        {
            button.Interactable = false;
            button.SceneObject.SetActive(true);
            button.ButtonUpHandler += OnClickBoost;
        }

        foreach (var o in BtnOnObjects) o.SetActive(false);
        _focusSpeed = 1f / RaceConstants.Current.CountdownInterval;
        _focusParticles.Clear();
        if (BoostFocusFx is { } fx) fx.GetComponentsInChildren(true, _focusParticles);
        foreach (var p in _focusParticles) p.SimulationSpeed = _focusSpeed;
        _targetUser = RaceStorage.Me ?? RaceStorage.CameraTargetVehicle;
        return true;
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        if (IsRunningStartTutorial) return;
        var e = raceNotify.Event;
        switch (e.Type)
        {
            case RaceEvent.EventType.START_COUNT:
                int count = e.GetIntValue(0);
                if (count is >= 1 and <= 3)
                {
                    if (IsShow) return;
                    ShowHud();
                    ShowFocus(4 - count);
                }
                else if (count == 4)
                {
                    ShowHud();
                    ShowFocus(0f);
                }

                break;
            case RaceEvent.EventType.START_BUTTON_ON:
                StartBoostOn();
                break;
            case RaceEvent.EventType.START_BUTTON_OFF:
                StartBoostOff();
                break;
        }
    }

    private void ShowFocus(float time)
    {
        BoostFocusFx?.SetActive(true);
        FocusTime = time;
        foreach (var p in _focusParticles) p.Time = time;
        FocusPulse?.Invoke(time);
    }

    public void StartBoostOn()
    {
        if (BoostBtn is { } button) button.Interactable = true;
        foreach (var o in BtnOnObjects) o.SetActive(true);
    }

    public void StartBoostOff()
    {
        BoostBtn?.SceneObject.SetActive(false);
        BoostFocusFx?.SetActive(false);
    }

    /// <summary>The button's release: the press effect, and the countdown grades the first press inside its window.</summary>
    public void OnClickBoost()
    {
        if (RaceStorage.Me is not { } me || !EngineObject.Exists(me) || IsRunningStartTutorial) return;
        PressCount++;
        BoostClickFx?.SetActive(true);
        _clickFxLeft = ClickFxTime;
        HudVibration.Play(VibrationPatternType.TouchEffect);
        if (RaceManager.GetInstance?.State is RaceCountState count && count.RequestStartingBoost() && BoostBtn is { } button)
            button.Interactable = false;
        me.EnterActionState(ActorUser.ActionState.StartButton);
        if (_targetUser is { } target && EngineObject.Exists(target) && target.Driving.StartBoostType == PerfectGrade)
        {
            BoostClickPerfectFx?.SetActive(true);
            _perfectFxLeft = ClickFxTime * 2f;
        }
    }

    public override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (IsFocusShown)
        {
            FocusTime += dt * _focusSpeed;
            FocusPulse?.Invoke(FocusTime);
        }

        if (_clickFxLeft > 0f && (_clickFxLeft -= dt) <= 0f) BoostClickFx?.SetActive(false);
        if (_perfectFxLeft > 0f && (_perfectFxLeft -= dt) <= 0f) BoostClickPerfectFx?.SetActive(false);
    }
}
