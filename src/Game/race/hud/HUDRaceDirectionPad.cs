using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The direction pad: touch areas for left, right and brake that press the local player's buttons (source
/// DirectionPad). The areas are blocked while the player's input is off or locked; losing the application focus
/// releases every direction unless automatic handling is on. Nothing without a local player. Main thread only.
/// </summary>
public sealed class HUDRaceDirectionPad : Component
{
    private bool _preInput;

    public UITouch? LeftArrow { get; set; }
    public UITouch? RightArrow { get; set; }
    public UITouch? DownArrow { get; set; }

    private static ActorPlayer? Player => RaceStorage.Me is { } me && EngineObject.Exists(me) ? me : null;

    public override void OnStart() => Initialize();

    public void Initialize()
    {
        if (LeftArrow is not null) { LeftArrow.TouchDownHandler = OnDownLeft; LeftArrow.TouchUpHandler = OnUpLeft; }
        if (RightArrow is not null) { RightArrow.TouchDownHandler = OnDownRight; RightArrow.TouchUpHandler = OnUpRight; }
        if (DownArrow is not null) { DownArrow.TouchDownHandler = OnDownDown; DownArrow.TouchUpHandler = OnUpDown; }
    }

    public void OnDownLeft() { if (Player is { IsFinish: false } p) p.OnPressedLeft(true, ButtonSourcesType.DirectionPad); }
    public void OnUpLeft() => Player?.OnPressedLeft(false, ButtonSourcesType.DirectionPad);
    public void OnDownRight() { if (Player is { IsFinish: false } p) p.OnPressedRight(true, ButtonSourcesType.DirectionPad); }
    public void OnUpRight() => Player?.OnPressedRight(false, ButtonSourcesType.DirectionPad);
    public void OnDownDown() => Player?.OnPressedDown(true);
    public void OnUpDown() => Player?.OnPressedDown(false);

    public override void OnFrame()
    {
        if (Player is not { } p) return;
        UpdateResetInput(p);
        UpdateIsApplicationFocused(p);
    }

    /// <summary>Blocks the areas exactly while input is not allowed; the blocks change only when that changes.</summary>
    public void UpdateResetInput(ActorPlayer p)
    {
        bool allowed = p.GetActorState(ActorState.INPUT_ON) && !p.GetActorState(ActorState.INPUT_LOCK);
        if (allowed == _preInput) return;
        LeftArrow?.SetBlock(!allowed);
        RightArrow?.SetBlock(!allowed);
        DownArrow?.SetBlock(!allowed);
        _preInput = allowed;
    }

    public void UpdateIsApplicationFocused(ActorPlayer p)
    {
        if (Input.HasFocus || p.GetActorState(ActorState.AUTO_HANDLE_ON)) return;
        p.OnPressedLeft(false, ButtonSourcesType.DirectionPad);
        p.OnPressedRight(false, ButtonSourcesType.DirectionPad);
        p.OnPressedDown(false);
    }
}
