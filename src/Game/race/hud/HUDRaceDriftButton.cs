/*
 * Turns taps or holds on the drift widgets into SetDriftAction calls on the local player, with a
 * press effect beside them. SetUp reads the option once and wires either the buttons (toggle) or
 * the touch areas (hold). Taps pass through OnClickDrift, which flips the drift and starts a timed
 * effect that OnFrame ends. Holds pass through OnTouchDrift, which keeps drift and effect on until
 * release. Both paths check _isLock before starting a drift, and the player is looked up anew on
 * each call because it may be gone.
 */
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The drift control of a control pad: one button that drifts toward the steering side, or left and right pads that
/// each steer and drift to their side; tap to toggle (option DriftType 0) or hold to drift. Inert in item races.
/// <see cref="SetActiveLock"/> (by the pad root) locks it. Set up in <see cref="OnStart"/>, once the template has
/// wired its widgets. Main thread only.
/// </summary>
public sealed class HUDRaceDriftButton : HudGroupBase
{
    public enum DriftButtonType
    {
        OneSide = 0,
        BothSides = 1,
    }

    public enum ButtonSensingType
    {
        PUSH = 0,
        TOGGLE = 1,
    }

    private bool _isSetUp;
    private bool _isLock;
    /// <summary>
    /// Slot 1 times the effect of the single button or the left pad, slot 2 that of the right pad.
    /// Only taps start them; a held effect has no timer.
    /// </summary>
    private bool _isPushAct1, _isPushAct2;
    private float _elapsedActTime1, _elapsedActTime2;
    private ButtonSensingType _sensingType = ButtonSensingType.TOGGLE;

    public SceneObject? Root { get; set; }
    public List<SceneObject> DriftLockList { get; } = [];
    public DriftButtonType ButtonType { get; set; }
    public UIButton? Button { get; set; }
    public UITouch? Touch { get; set; }
    public SceneObject? PushObj { get; set; }
    public UIButton? LeftButton { get; set; }
    public UITouch? LeftTouch { get; set; }
    public SceneObject? PushObjLeft { get; set; }
    public UIButton? RightButton { get; set; }
    public UITouch? RightTouch { get; set; }
    public SceneObject? PushObjRight { get; set; }

    /// <summary>How long a tap's press effect stays, in seconds.</summary>
    public float PushActTime { get; set; } = 0.5f;

    public bool IsLock => _isLock;

    public ButtonSensingType SensingType => _sensingType;

    private bool IsDriftOneSide => ButtonType == DriftButtonType.OneSide;

    private static ActorPlayer? Player => RaceStorage.Me is { } me && EngineObject.Exists(me) ? me : null;

    public override void OnStart() => SetUp();

    /// <summary>Registers the handlers for the race's drift mode; nothing in an item race. Runs once.</summary>
    public void SetUp()
    {
        if (_isSetUp) return;
        // Set before the item race check, so a later call cannot wire the handlers either.
        _isSetUp = true;
        if (RaceStorage.RaceType == RaceType.Item) return;
        _isLock = false;
        _sensingType = GameOptionController.GetIntValue(GameOptionController.OptionType.DriftType) == 0 ? ButtonSensingType.TOGGLE : ButtonSensingType.PUSH;
        bool toggle = _sensingType == ButtonSensingType.TOGGLE;
        if (ButtonType == DriftButtonType.BothSides)
        {
            // Only one kind of widget stays enabled per mode, so a single press cannot act both as
            // a tap and as a hold.
            SetEnabled(LeftButton, toggle); SetEnabled(RightButton, toggle);
            SetEnabled(LeftTouch, !toggle); SetEnabled(RightTouch, !toggle);
            if (toggle)
            {
                if (LeftButton is not null) LeftButton.ButtonUpHandler += OnClickLeft;
                if (RightButton is not null) RightButton.ButtonUpHandler += OnClickRight;
            }
            else
            {
                // Down and held share one handler. A press that could not act at first, for
                // example while locked, is tried again on the next held callback, and the
                // handler's own state checks keep repeats from restarting the drift.
                if (LeftTouch is not null) { LeftTouch.TouchHeldHandler += UpdateDownLeftButton; LeftTouch.TouchDownHandler += UpdateDownLeftButton; LeftTouch.TouchUpHandler += OnUpLeftButton; }
                if (RightTouch is not null) { RightTouch.TouchHeldHandler += UpdateDownRightButton; RightTouch.TouchDownHandler += UpdateDownRightButton; RightTouch.TouchUpHandler += OnUpRightButton; }
            }
        }
        else
        {
            SetEnabled(Button, toggle);
            SetEnabled(Touch, !toggle);
            // Held callbacks matter here too: a press made while driving straight starts the drift
            // once the player steers.
            if (toggle) { if (Button is not null) Button.ButtonUpHandler += OnClickButton; }
            else if (Touch is not null) { Touch.TouchHeldHandler += UpdateButtonDown; Touch.TouchDownHandler += UpdateButtonDown; Touch.TouchUpHandler += OnUpButton; }
        }

        PushObj?.SetActive(false);
        PushObjLeft?.SetActive(false);
        PushObjRight?.SetActive(false);
    }

    private static void SetEnabled(Component? c, bool on)
    {
        if (c is not null) c.Enabled = on;
    }

    public override void OnEnable()
    {
        // Takes the lock from the player's current state instead of waiting for the next
        // SetActiveLock call.
        if (Player is { } p) SetActiveLock(p.GetActorState(ActorState.DRIFT_LOCK));
    }

    public void SetVisible(bool isVisible) => Root?.SetActive(isVisible);

    /// <summary>Locks or frees the button: lock marks follow; in hold mode the areas in use are blocked, ending a held drift.</summary>
    public void SetActiveLock(bool isLocked)
    {
        _isLock = isLocked;
        foreach (var mark in DriftLockList) mark.SetActive(isLocked);
        // In toggle mode the click handlers test _isLock themselves, so no area needs blocking.
        if (_sensingType != ButtonSensingType.PUSH) return;
        if (IsDriftOneSide) Touch?.SetBlock(isLocked);
        else
        {
            LeftTouch?.SetBlock(isLocked);
            RightTouch?.SetBlock(isLocked);
        }
    }

    public void OnClickButton()
    {
        if (_isLock || Player is not { } p) return;
        // With no steering the key is NONE: a running drift still ends, but none begins. The press
        // effect shows in either case.
        OnClickDrift(p.Driving.SteerDirection switch
        {
            DirectionType.LEFT => DriftKeyState.DRIFT_LEFT,
            DirectionType.RIGHT => DriftKeyState.DRIFT_RIGHT,
            _ => DriftKeyState.NONE,
        });
    }

    public void OnClickLeft()
    {
        if (!_isLock) OnClickDrift(DriftKeyState.DRIFT_LEFT);
    }

    public void OnClickRight()
    {
        if (!_isLock) OnClickDrift(DriftKeyState.DRIFT_RIGHT);
    }

    private void OnClickDrift(DriftKeyState k)
    {
        if (Player is not { } p) return;
        // A tap during any drift only ends it. Tapping right while drifting left therefore stops
        // the drift, and a second tap is needed to drift right.
        p.SetDriftAction(p.Driving.DriftKeyState != DriftKeyState.NONE ? DriftKeyState.NONE : k);
        StartFX(k);
    }

    public void UpdateButtonDown()
    {
        if (Player is not { } p || _isLock) return;
        // Waits until the previous drift is over, so held callbacks neither restart it nor change
        // its side.
        if (p.Driving.DriftState != DriftState.NONE) return;
        var dir = p.Driving.SteerDirection;
        if (dir == DirectionType.LEFT) OnTouchDrift(DriftKeyState.DRIFT_LEFT, true);
        else if (dir == DirectionType.RIGHT) OnTouchDrift(DriftKeyState.DRIFT_RIGHT, true);
    }

    /// <summary>
    /// Release ignores the lock, so a drift begun before locking can still be ended. NONE is enough
    /// here, because the single button has one effect object whatever the key.
    /// </summary>
    public void OnUpButton()
    {
        if (Player is not null) OnTouchDrift(DriftKeyState.NONE, false);
    }

    public void UpdateDownLeftButton()
    {
        if (Player is not { } p || _isLock) return;
        // Steering is pressed before the drift is requested, and only when left is not already
        // pressed, so held callbacks do not repeat it.
        if (!p.Driving.IsPressedLeft) p.OnPressedLeft(true, ButtonSourcesType.DriftPad);
        // Compares with this side rather than with NONE, so pressing left during a right drift
        // switches sides, unlike a tap.
        if (p.Driving.DriftKeyState != DriftKeyState.DRIFT_LEFT) OnTouchDrift(DriftKeyState.DRIFT_LEFT, true);
    }

    public void OnUpLeftButton()
    {
        if (Player is not { } p) return;
        // Releases only the press made under the DriftPad source, the same one used on the way
        // down.
        p.OnPressedLeft(false, ButtonSourcesType.DriftPad);
        OnTouchDrift(DriftKeyState.DRIFT_LEFT, false);
    }

    public void UpdateDownRightButton()
    {
        if (Player is not { } p || _isLock) return;
        if (!p.Driving.IsPressedRight) p.OnPressedRight(true, ButtonSourcesType.DriftPad);
        if (p.Driving.DriftKeyState != DriftKeyState.DRIFT_RIGHT) OnTouchDrift(DriftKeyState.DRIFT_RIGHT, true);
    }

    public void OnUpRightButton()
    {
        if (Player is not { } p) return;
        p.OnPressedRight(false, ButtonSourcesType.DriftPad);
        OnTouchDrift(DriftKeyState.DRIFT_RIGHT, false);
    }

    /// <summary>
    /// On release k only picks the effect to hide; the drift action becomes NONE whichever side was
    /// drifting.
    /// </summary>
    private void OnTouchDrift(DriftKeyState k, bool isPressed)
    {
        if (Player is not { } p) return;
        ActiveFX(isPressed, k);
        p.SetDriftAction(isPressed ? k : DriftKeyState.NONE);
    }

    /// <summary>Whether the press effect of a side is showing.</summary>
    public bool IsFXShown(DriftKeyState k) => FxObject(k) is { ActiveSelf: true };

    /// <summary>
    /// With two pads, every key except DRIFT_LEFT maps to the right object, NONE included.
    /// </summary>
    private SceneObject? FxObject(DriftKeyState k) =>
        IsDriftOneSide ? PushObj : k == DriftKeyState.DRIFT_LEFT ? PushObjLeft : PushObjRight;

    private void ActiveFX(bool isActive, DriftKeyState k) => FxObject(k)?.SetActive(isActive);

    /// <summary>
    /// A new tap restarts its slot's time. With 0.5 s, taps at 0 and 0.3 s keep the effect until
    /// about 0.8 s.
    /// </summary>
    private void StartFX(DriftKeyState k)
    {
        if (!IsDriftOneSide && k != DriftKeyState.DRIFT_LEFT) { _isPushAct2 = true; _elapsedActTime2 = 0f; }
        else { _isPushAct1 = true; _elapsedActTime1 = 0f; }
        ActiveFX(true, k);
    }

    public override void OnFrame()
    {
        if (Player is null) return;
        float dt = Engine.Time.DeltaTime;
        // The time is added only while the slot is active, because the second operand is skipped
        // otherwise.
        if (_isPushAct1 && (_elapsedActTime1 += dt) >= PushActTime)
        {
            _isPushAct1 = false;
            // Slot 1 serves both layouts, so both of its possible objects are hidden.
            PushObj?.SetActive(false);
            PushObjLeft?.SetActive(false);
        }

        if (_isPushAct2 && (_elapsedActTime2 += dt) >= PushActTime)
        {
            _isPushAct2 = false;
            PushObjRight?.SetActive(false);
        }
    }
}
