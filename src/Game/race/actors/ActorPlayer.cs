using Engine;
using Game.App;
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

    /// <summary>
    /// The racer's race-state actions, then the loading of the skid-mark look (an instance made and left, not awaited)
    /// and, at the finish, the driver's goal-in state after the retirement.
    /// </summary>
    public override void InitializeRaceState()
    {
        base.InitializeRaceState();
        AddRaceStateAction(RaceManager.RaceState.LOADING, () => ResourceManager.LoadObject(Var.SKID_MARK, Var.SKID_MARK_DRIFT_NAME, static _ => { }, null, false, true));
        AddRaceStateAction(RaceManager.RaceState.FINISH, () => DriverController.Execute(DriverController.DriverState.GoalIn, false));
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
