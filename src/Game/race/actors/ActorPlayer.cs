using Engine;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>The racer this client's player drives.</summary>
public class ActorPlayer : ActorUser
{
    private ButtonSourcesType _isInputLeft;
    private ButtonSourcesType _isInputRight;
    private bool _isInputDown;

    public override ActorType Type => ActorType.ME;

    public bool IsInputLeft => _isInputLeft != ButtonSourcesType.None;

    public bool IsInputRight => _isInputRight != ButtonSourcesType.None;

    public bool IsInputDown => _isInputDown;

    public override void Initialize(BattleVehicleInfo objectInfo, BattleUserInfo info) => base.Initialize(objectInfo, info);

    public override void InitializeRaceState()
    {
        base.InitializeRaceState();
        AddRaceStateAction(RaceManager.RaceState.LOADING, PreloadSkidMark);
        // The offline race builds its actors after its loading state: its preview loads the look (a second call finds it loaded).
        AddRaceStateAction(RaceManager.RaceState.PREVIEW, PreloadSkidMark);
        // The player's own goal is the celebration; the race closing on a player still racing is the retirement.
        AddRaceStateAction(RaceManager.RaceState.GOAL_IN, () => DriverController.Execute(DriverController.DriverState.GoalIn, true));
        AddRaceStateAction(RaceManager.RaceState.FINISH, () => DriverController.Execute(DriverController.DriverState.GoalIn, false));
    }

    /// <summary>
    /// Loads the drift and over-steer skid-mark look into the painter while the race loads (both reasons installed and
    /// removed at once), so that the first skid of the race finds its look and its buffers ready.
    /// </summary>
    public void PreloadSkidMark()
    {
        if (SkidMarkPainter is not { } painter) return;
        painter.Install(VehicleSkidMarkPainter.SkidMarkType.Drift, SKID_MARK_NAME, SKID_MARK_WIDTH);
        painter.Install(VehicleSkidMarkPainter.SkidMarkType.OverSteering, SKID_MARK_NAME, SKID_MARK_WIDTH);
        painter.Uninstall(VehicleSkidMarkPainter.SkidMarkType.OverSteering);
        painter.Uninstall(VehicleSkidMarkPainter.SkidMarkType.Drift);
    }

    private bool InputAccepted => GetActorState(ActorState.INPUT_ON) && !GetActorState(ActorState.INPUT_LOCK);

    /// <summary>A control presses or releases left; left stays held while any control holds it.</summary>
    public void OnPressedLeft(bool isPressed, ButtonSourcesType sourcesType)
    {
        _isInputLeft = !InputAccepted ? ButtonSourcesType.None : isPressed ? _isInputLeft | sourcesType : _isInputLeft & ~sourcesType;
        ApplyDirections();
    }

    public void OnPressedRight(bool isPressed, ButtonSourcesType sourcesType)
    {
        _isInputRight = !InputAccepted ? ButtonSourcesType.None : isPressed ? _isInputRight | sourcesType : _isInputRight & ~sourcesType;
        ApplyDirections();
    }

    public void OnPressedDown(bool isPressed)
    {
        _isInputDown = isPressed && InputAccepted;
        SetInputState(InputType.Down, _isInputDown);
    }

    private void ApplyDirections()
    {
        SetInputState(InputType.Left, IsInputLeft);
        SetInputState(InputType.Right, IsInputRight);
    }

    /// <summary>The local player's own result arrives through the race result board.</summary>
    public void SetResultInfo()
    {
    }
}
