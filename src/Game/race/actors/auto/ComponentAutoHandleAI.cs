using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors.BehaviorTree;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// The computer rival's steering and drift keys (on every <see cref="ActorOther"/>; acts only where this client
/// simulates the vehicle). Steering starts 1 s after each activation, respawn or reset; it never drifts in an item
/// race or below <see cref="_driftMinSpeed"/> km/h.
/// </summary>
public class ComponentAutoHandleAI : ComponentAutoHandleBase
{
    /// <summary>The hold of a drift key before it is released, seconds.</summary>
    public const float DriftHoldTime = 0.5f;

    /// <summary>Drifting stops only near the middle of the road (|width ratio| below this).</summary>
    public const float DriftReleaseWidthRatio = 0.7f;

    protected float _driftMinSpeed = 90f;
    protected RootNode? _driftRoot;

    public override void Init()
    {
        base.Init();
        var user = _user;
        if (user is null) return;
        _handleRoot = BuildSteeringTree(user.AITable?.ControlPushTime ?? 0.1f);
        var d = user.Driving;
        _driftRoot = new BehaviorTreeBuilder()
            .AddComposite(new SelectorNode())
                .AddComposite(new SequenceNode())
                    .AddDecorator(new IfNode(() => d.CurSpeedKPH >= _driftMinSpeed))
                    .AddDecorator(new IfNode(() => d.DriftState == DriftState.NONE))
                    .AddComposite(new SelectorNode())
                        .AddComposite(new SequenceNode())
                            .AddDecorator(new IfNode(() => _roadData.IsLeftCurve))
                            .AddDecorator(new DriftNode(user, true, DirectionType.LEFT))
                            .AddDecorator(new WaitTimeNode(DriftHoldTime))
                        .End()
                        .AddComposite(new SequenceNode())
                            .AddDecorator(new IfNode(() => _roadData.IsRightCurve))
                            .AddDecorator(new DriftNode(user, true, DirectionType.RIGHT))
                            .AddDecorator(new WaitTimeNode(DriftHoldTime))
                        .End()
                    .End()
                .End()
                .AddComposite(new SequenceNode())
                    .AddDecorator(new IfNode(() => d.DriftState == DriftState.DRIFT_IN))
                    .AddDecorator(new IfNode(() => !_roadData.IsLeftCurve && !_roadData.IsRightCurve))
                    .AddDecorator(new IfNode(IsDriftMismatch))
                    .AddDecorator(new IfNode(() => Math.Abs(user.TrackData.PosWidthRatio) < DriftReleaseWidthRatio))
                    .AddDecorator(new WaitTimeNode(DriftHoldTime))
                    .AddDecorator(new DriftNode(user, false, DirectionType.NONE))
                .End()
            .End()
            .Root;
    }

    /// <summary>The drift key does not match the curve (always true without a curve).</summary>
    private bool IsDriftMismatch()
    {
        var key = _user!.Driving.DriftKeyState;
        if (_roadData.IsLeftCurve) return key == DriftKeyState.DRIFT_RIGHT;
        if (_roadData.IsRightCurve) return key == DriftKeyState.DRIFT_LEFT;
        return true;
    }

    public RootNode? DriftRoot => _driftRoot;

    public override void OnFixedUpdate()
    {
        var user = _user;
        if (user is null || (!user.IsLocalSimulation && user.IsRemoteSimulation) || !RaceManager.IsGameStarting) return;
        if (IsHandlingBlocked(user))
        {
            Reset();
            return;
        }

        if (_startDelayElapsedTime < _startDelay)
        {
            _startDelayElapsedTime += Time.FixedDeltaTime;
            if (_startDelayElapsedTime < _startDelay) return;
        }

        RunSteps();
        _handleRoot?.Action();
        if (user.GetActorState(ActorState.AUTO_FORCED_ON)) return;
        if (RaceManager.IsIngame && RaceStorage.RaceType != RaceType.Item) _driftRoot?.Action();
    }
}
