using Engine;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Steers the local player's car when auto handling is on and the player has not pressed left or right for more
/// than <see cref="_noTouchTime"/> seconds; any press hands the inputs back in the same step. In curves it aims at the
/// line itself (see <see cref="ComponentAutoHandleBase._aimLineInCurves"/>), and it evades rivals only as far as the
/// road reaches (see <see cref="ComponentAutoHandleBase._keepAimOnRoad"/>). It holds the brake button while the curve
/// ahead turns faster than the car can steer at its speed (see <see cref="NeedsBrake"/>): the catch-up bonus behind the
/// leader or a boost carries a car beyond the speed its handling takes a tight curve at, and it then ran wide into the
/// fence at the curve's exit. It keys from where a slide carries the car (see <see cref="ComponentAutoHandleBase._aimFromSlide"/>)
/// and holds the brake too while the aim lies wide of the nose (see <see cref="WideAimAngle"/>): a car bounced by a rival in
/// a bend, or come out of one on the outside, cannot turn back onto its line at speed.
/// </summary>
public class ComponentAutoHendlePlayer : ComponentAutoHandleBase
{
    /// <summary>The key hold of the player's auto steering, seconds.</summary>
    public const float PlayerPushTime = 0.03f;

    private ComponentSteering? _steering;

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
        HoldBrake(false);
        if (_player is null || !held) return;
        _player.SetInputState(Game.Protocol.Enums.InputType.Left, _player.IsInputLeft);
        _player.SetInputState(Game.Protocol.Enums.InputType.Right, _player.IsInputRight);
    }

    /// <summary>
    /// Whether the curve ahead turns faster than the car can at its speed: the turn the line makes between the car and
    /// the look-ahead point, flown at the car's speed, against the yaw rate of full steering at that speed.
    /// </summary>
    public bool NeedsBrake(float speedMps, float fullSteerYawRate)
    {
        if (!_roadData.IsLeftCurve && !_roadData.IsRightCurve || !(_targetRoadDistance > 0f)) return false;
        float wanted = MathF.Abs(_roadData.CurveAngle) * MathF.PI / 180f / _targetRoadDistance * MathF.Abs(speedMps);
        return wanted > MathF.Abs(fullSteerYawRate) * CurveYawShare;
    }

    /// <summary>
    /// The share of the full steering's yaw rate a curve may ask for before the brake is held: the turn measured over
    /// the look-ahead is the curve's mean, and its tightest part asks for more.
    /// </summary>
    public const float CurveYawShare = 0.8f;

    /// <summary>A released brake is left as the player holds it.</summary>
    protected override bool BrakeDownByHand => _player?.IsInputDown ?? false;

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
        if (user.GetActorState(ActorState.AUTO_FORCED_ON) || _elapsedTime > _noTouchTime)
        {
            _handleRoot?.Action();
            _steering ??= user.FindComponent<ComponentSteering>();
            var d = user.Driving;
            HoldBrake(NeedsBrake(d.CurSpeedMPS, _steering?.FullSteerYawRate() ?? 0f) || NeedsBrakeForAim(d.CurSpeedKPH));
        }
        else Reset();
    }
}
