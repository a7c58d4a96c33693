using Engine;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Steers the local player's car when auto handling is on and the player has not pressed left or right for more
/// than <see cref="_noTouchTime"/> seconds; any press hands the inputs back in the same step. In curves it aims at the
/// line itself (see <see cref="ComponentAutoHandleBase._aimLineInCurves"/>), and it evades rivals only as far as the
/// road reaches (see <see cref="ComponentAutoHandleBase._keepAimOnRoad"/>). It keys from where a slide carries the car
/// (see <see cref="ComponentAutoHandleBase._aimFromSlide"/>) and looks further ahead the faster it goes (see
/// <see cref="ComponentAutoHandleBase.LookAheadSeconds"/>), so the catch-up bonus behind the leader or a boost does not
/// carry the car wide of a bend. It presses only left and right: the throttle and the brake stay the player's.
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
        _aimLineInCurves = true;
        _keepAimOnRoad = true;
        _aimFromSlide = true;
    }

    /// <summary>
    /// Releases the auto key and, when it held one, gives the inputs back to what the player presses (without a held
    /// key the inputs already are the player's).
    /// </summary>
    public override void Reset()
    {
        bool held = _keyData.Key != DirectionType.NONE;
        base.Reset();
        if (_player is null || !held) return;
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
