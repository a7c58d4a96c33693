using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// The live driving state of one vehicle, shared by all its components and the HUD. Speeds are m/s (and km/h
/// beside them), angles degrees, except <see cref="CurRot"/>, a yaw rate in radians per second.
/// </summary>
public sealed class DrivingData
{
    private InputType _inputState;

    public float CurThrottle;
    public int PreHP, CurHP;
    public float CurRot, CurRotRadius, CurSteer, SaveSteer, SteerElapsedTime;

    /// <summary>Signed forward speed: positive forwards, negative when reversing.</summary>
    public float CurSpeedMPS, CurSpeedKPH;

    public float CurMaxSpeedMPS, CurMaxSpeedKPH, CurAccelMPS, CurForwardAngle;

    /// <summary>The forward axis and the velocity at the end of the previous physics step.</summary>
    public Vector3 PreForward, PreVelocity;

    public Vector3 CurRotPosition, CurRotAxis;
    public DirectionType SteerDirection = DirectionType.NONE;
    public int CurLatency;
    public bool IsNearFence;

    /// <summary>The start-boost grade: 255 while still open, 0 for none, else the grade.</summary>
    public byte StartBoostType = 255;

    public int CurRank = -1;
    public int PlayingRank;
    public int PlayingRankInTeam = -1;
    public byte PlayingFrontEnemyIndex = 255;
    public int CurLaps;

    /// <summary>The total race time at the goal in 100 ns ticks; 0 = not finished. Held in 64 bits so long races fit.</summary>
    public long GoalInTimeRecord;

    public TimeSpan TotalLapTime;

    /// <summary>Extra vertical force applied through the actor's constant force.</summary>
    public float AddGravity;

    public float DistanceFromFirst, DistanceToGoal, RoadWidthRatio, RoadWidthSign, DistanceFromCenter, DistanceFromFenceL,
        DistanceFromFenceR, TotalDriftDistance, TotalRaceDistance, TotalSideDistance;

    public int NumOfTotalWheel, NumOfGroundedFront, NumOfGroundedRear;
    public bool IsLoadMissing;
    public SceneObject? GroundObject;

    /// <summary>Mean wheel position of each axle in the actor's local axes.</summary>
    public Vector3 FrontWheelLocalPos, RearWheelLocalPos;

    public RaycastHit GroundRayData;
    public SceneObject? TriggerObject;
    public Vector3 TriggerDirection;
    public bool IsOverSteering, IsDriftForceFinish;
    public float DriftProgress, DriftDirectionSign;
    public DriftState DriftState;
    public DriftKeyState DriftKeyState;
    public ExaggeratedType ExaggeratedImpulseType;
    public bool ExaggeratedImpulseForceStop;
    public Vector3 ExaggeratedImpulseAngle, ExaggeratedShakingAngle;
    public ImpulseAction? MoveWithImpulse, RotateWithImpulse, RotateLockImpulse;
    // Built with the racer: a push or spin started mid-race only restarts one.
    private readonly MoveWithImpulse _spareMove = new(Vector3.UnitZ, 0f, 0f);
    private readonly RotateWithImpulse _spareSpin = new(true, Vector3.UnitY, 0f, 0f);

    /// <summary>
    /// Starts a push as <see cref="MoveWithImpulse"/>, replacing the one running. The racer keeps one push object and
    /// restarts it, so a collision or gimmick push allocates nothing.
    /// </summary>
    public MoveWithImpulse StartMoveWithImpulse(Vector3 direction, float velocity, float distance)
    {
        var push = _spareMove.Restart(direction, velocity, distance);
        MoveWithImpulse = push;
        return push;
    }

    /// <summary>Starts a spin as <see cref="RotateWithImpulse"/>, replacing the one running (one reused spin object, as for the push).</summary>
    public RotateWithImpulse StartRotateWithImpulse(bool clockWise, Vector3 axis, float velocity, float angleDegree, Vector3 maintainingSpeed = default)
    {
        var spin = _spareSpin.Restart(clockWise, axis, velocity, angleDegree, maintainingSpeed);
        RotateWithImpulse = spin;
        return spin;
    }
    public float DecelerationRatioOfArea;
    public float FlightSpeedMPS;

    /// <summary>Runs after every change of the input set.</summary>
    public Action? ChangeKeyCallback;

    public byte EnemyExplosionCount;

    /// <summary>The body bottom touched the ground this frame; cleared every frame.</summary>
    public bool IsVehicleBottomHit;

    public Vector3 FenceContectPoint, FenceContectNormal;

    public InputType InputState => _inputState;
    public bool IsPressedLeft => (_inputState & InputType.Left) != 0;
    public bool IsPressedRight => (_inputState & InputType.Right) != 0;
    public bool IsPressedDown => (_inputState & InputType.Down) != 0;
    public bool IsPressedDirection => (_inputState & (InputType.Left | InputType.Right)) != 0;
    public bool IsDriftRight => (_inputState & InputType.DriftRight) != 0;
    public bool IsDriftLeft => (_inputState & InputType.DriftLeft) != 0;
    public bool IsDriftInAction => (_inputState & (InputType.DriftRight | InputType.DriftLeft)) != 0;
    public int CurWheelGroundedCount => NumOfGroundedFront + NumOfGroundedRear;
    public bool IsWheelGroundedAll => CurWheelGroundedCount == NumOfTotalWheel;
    public bool IsWheelGroundedAny => CurWheelGroundedCount > 0;

    /// <summary>The racer did not finish, in a race of more than one racer.</summary>
    public bool IsRetire => GoalInTimeRecord < 1 && RaceStorage.UserCount != 1;

    /// <summary>Replaces the whole input set.</summary>
    public void SetInputState(InputType input)
    {
        _inputState = input;
        ChangeKeyCallback?.Invoke();
    }

    /// <summary>Sets or clears the given input bits.</summary>
    public void SetInputState(InputType input, bool isEnabled)
    {
        if (isEnabled) _inputState |= input;
        else _inputState &= ~input;
        ChangeKeyCallback?.Invoke();
    }

    /// <summary>A drift in progress must end at once; nothing when no drift runs.</summary>
    public void SetDriftCancelation()
    {
        if (DriftState == DriftState.DRIFT_IN) IsDriftForceFinish = true;
    }

    /// <summary>At actor set-up: HP from the stats, extra gravity from the constant table.</summary>
    public void ApplyVehicleStat(StatData stat)
    {
        CurHP = PreHP = stat.HP;
        AddGravity = ActorConstants.GetFloat(ConstantType.DropGravity);
    }

    /// <summary>Back to the grid (Ready): the live values cleared, HP from the stats, the start grade open.</summary>
    public void Reset(StatData stat)
    {
        _inputState = InputType.None;
        CurHP = PreHP = stat.HP;
        CurRot = CurSteer = SaveSteer = SteerElapsedTime = 0f;
        CurSpeedMPS = CurSpeedKPH = CurMaxSpeedMPS = CurMaxSpeedKPH = CurAccelMPS = CurForwardAngle = 0f;
        PreForward = PreVelocity = CurRotPosition = CurRotAxis = Vector3.Zero;
        SteerDirection = DirectionType.NONE;
        CurLatency = 0;
        StartBoostType = 255;
        CurRank = 0;
        CurLaps = 0;
        GoalInTimeRecord = 0;
        TotalLapTime = TimeSpan.Zero;
        DistanceFromFirst = DistanceToGoal = RoadWidthRatio = RoadWidthSign = DistanceFromCenter = 0f;
        DistanceFromFenceL = DistanceFromFenceR = TotalDriftDistance = TotalRaceDistance = TotalSideDistance = 0f;
        IsDriftForceFinish = false;
        DriftProgress = DriftDirectionSign = 0f;
        DriftState = DriftState.NONE;
        DriftKeyState = DriftKeyState.NONE;
        ExaggeratedImpulseType = ExaggeratedType.None;
        ExaggeratedImpulseAngle = ExaggeratedShakingAngle = Vector3.Zero;
        MoveWithImpulse = RotateWithImpulse = RotateLockImpulse = null;
        EnemyExplosionCount = 0;
    }
}
