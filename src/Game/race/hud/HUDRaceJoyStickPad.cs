using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The joystick pad: a horizontal slider (0 full left, 1 full right) that steers outside a dead zone around the
/// centre. A free slider springs back to 0.5, releasing both directions. Nothing without a local player. Main thread
/// only.
/// </summary>
public sealed class HUDRaceJoyStickPad : Component
{
    private bool _isPressed;
    private float _preValue = 0.5f;

    public UISliderWrapper? Slider { get; set; }

    /// <summary>The dead zone as a fraction of the half-range on either side of the centre.</summary>
    public float IgnoreRange { get; set; } = 0.2f;

    public bool IsPressed => _isPressed;

    private static ActorPlayer? Player => RaceStorage.Me is { } me && EngineObject.Exists(me) ? me : null;

    public override void OnStart() => Initialize();

    public void Initialize()
    {
        _preValue = 0.5f;
        if (Slider is null) return;
        Slider.Slider.SetValueWithoutNotify(0.5f);
        Slider.OnValueChanged.AddListener(ChangedSliderValue);
    }

    /// <summary>Presses left or right outside the dead zone (its edge counts as outside); both are sent every change.</summary>
    public void ChangedSliderValue(float value)
    {
        if (Player is not { } p || value == _preValue) return;
        float a = (value - 0.5f) * 2f;
        bool outside = MathF.Abs(a) >= IgnoreRange - 1e-6f;
        p.OnPressedLeft(outside && a < 0f, ButtonSourcesType.DirectionPad);
        p.OnPressedRight(outside && a > 0f, ButtonSourcesType.DirectionPad);
        _preValue = value;
    }

    public void OnPress() => _isPressed = true;

    public void OnRelease()
    {
        if (!_isPressed) return;
        _isPressed = false;
        if (Slider is not null) Slider.Value = 0.5f;
    }

    public override void OnFrame()
    {
        if (Player is not { } p) return;
        UpdatePressed();
        UpdateIsApplicationFocused(p);
    }

    public void UpdatePressed()
    {
        if (Slider is null) return;
        if (Slider.SelectionState != SelectionState.Pressed) OnRelease();
        else _isPressed = true;
    }

    public void UpdateIsApplicationFocused(ActorPlayer p)
    {
        if (Input.HasFocus || p.GetActorState(ActorState.AUTO_HANDLE_ON)) return;
        _isPressed = false;
        Slider?.Slider.SetValueWithoutNotify(0.5f);
        _preValue = 0.5f;
        p.OnPressedLeft(false, ButtonSourcesType.DirectionPad);
        p.OnPressedRight(false, ButtonSourcesType.DirectionPad);
    }
}
