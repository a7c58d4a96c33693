using Engine;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Steers the local player's car when auto handling is on and the player has not pressed left or right for more
/// than <see cref="_noTouchTime"/> seconds; any press hands the inputs back in the same step. It presses only left and
/// right: the throttle and the brake stay the player's.
/// </summary>
public class ComponentAutoHendlePlayer : ComponentAutoHandleBase
{
    /// <summary>The key hold of the player's auto steering, seconds.</summary>
    public const float PlayerPushTime = 0.03f;

    protected ActorPlayer? _player;
    protected float _noTouchTime = 1f;
    protected float _elapsedTime;

    public override void Init()
    {
        base.Init();
        _player = _owner as ActorPlayer;
        _handleRoot = BuildSteeringTree(PlayerPushTime);
    }

    /// <summary>
    /// Releases the auto key and gives the inputs back to what the player presses (the shared steps release both
    /// inputs each step while no auto key is held).
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        if (_player is null) return;
        _player.SetInputState(Game.Protocol.Enums.InputType.Left, _player.IsInputLeft);
        _player.SetInputState(Game.Protocol.Enums.InputType.Right, _player.IsInputRight);
    }

    public override void OnFixedUpdate()
    {
        var user = _user;
        if (user is null || (!RaceManager.IsGameStarting && !TutorialManager.IsRunningStart)) return;
        if (IsHandlingBlocked(user))
        {
            Reset();
            return;
        }

        RunSteps();
        bool touching = _player is not null && (_player.IsInputLeft || _player.IsInputRight);
        _elapsedTime = touching ? 0f : _elapsedTime + Time.FixedDeltaTime;
        if (user.GetActorState(ActorState.AUTO_FORCED_ON) || _elapsedTime > _noTouchTime) _handleRoot?.Action();
        else Reset();
    }
}
