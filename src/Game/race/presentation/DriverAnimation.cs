using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// A driver figure animated with legacy clips rather than an animator: nine clip executors by driver moment
/// (<see cref="eType"/>) and seven loop conditions that choose the clip the driver loops while racing. Every clip name
/// is prefixed by the ride: "Bike_" for a vehicle that uses the arm IK, "Vehicle_" otherwise. The race's drivers use
/// their animator (<see cref="DriverAnimatorCtrl"/>); this is the family's member for figures that carry only clips.
/// Main thread.
/// </summary>
public sealed partial class DriverAnimation : BaseAnimation
{
    public enum eType
    {
        Ready = 0,
        Race = 1,
        Landing = 2,
        Collision = 3,
        AccessEnemy = 4,
        Reset = 5,
        GimmickTrigger = 6,
        OneShot = 7,
        GoalIn = 8,
        End = 9,
    }

    public enum eLoopState
    {
        Ready = 0,
        Goal = 1,
        Drift = 2,
        JumpTrigger = 3,
        Jump = 4,
        Boost = 5,
        Steer = 6,
        End = 7,
    }

    public const string N_IDLE = "Idle_00";
    public const string N_ROTATION_0_L = "Idle_00";
    public const string N_ROTATION_0_R = "Idle_00";
    public const string N_ROTATION_1_L = "  ";
    public const string N_ROTATION_1_R = "Idle_00";
    public const string N_LANDING = "Idle_00";
    public const string N_COLLISION_SIDE_L = "Idle_00";
    public const string N_COLLISION_SIDE_R = "Idle_00";
    public const string N_COLLISION_FRONT = "Idle_00";
    public const string N_COLLISION_BACK = "Idle_00";
    public const string N_CHECK = "N_Check_{0}_";
    public const string N_DRIFT_0_L = "Idle_00";
    public const string N_DRIFT_0_R = "Idle_00";
    public const string BOOSTER_ITEM_START_1 = "Idle_00";
    public const string BOOSTER_ITEM_START_2 = "Idle_00";
    public const string BOOSTER_ITEM_START_3 = "Idle_00";
    public const string ITEM_HAND_IDLE_1 = "Idle_00";
    public const string FINAL_GOAL = "Idle_00";
    public const string FINAL_GOAL_ME = "Idle_00";
    public const string FINAL_RETIRE = "Idle_00";
    public const string ITEM_HIT_SUCCESS = "Idle_00";
    public const string ITEM_HIT_FAIL = "Idle_00";
    public const string SKILL_READY = "Idle_00";
    public const string SKILL_USE = "Idle_00";
    public const string SKILL_End = "Idle_00";
    public const string PREFIX_BIKE = "Bike_";
    public const string PREFIX_VEHICLE = "Vehicle_";

    /// <summary>The clip looped while boosting (set with the model).</summary>
    public string? BoostAniName;

    /// <summary>The clips of a jump trigger; one is chosen at random each time.</summary>
    public string[] JumpTriggerAnim = ["Booster_Item_Start_3", "N_Jump_Trigger_1", "N_Jump_Trigger_2"];

    private readonly BaseAnim[] _animExecutor = new BaseAnim[(int)eType.End];

    public override string IDLE_ANIM => N_IDLE;

    /// <summary>Picks an index 0..count − 1 (replace for tests).</summary>
    public Func<int, int> RandomIndex { get; set; } = static count => Random.Shared.Next(count);

    /// <summary>The executor of a driver moment.</summary>
    public BaseAnim this[eType type] => _animExecutor[(int)type];

    /// <summary>The figure's clips below the user's driver root, their event tables, the executors and the loop conditions.</summary>
    public override void Initialize(ActorUser? user)
    {
        base.Initialize(user);
        var anim = user?.DriverRoot?.SceneObject.GetComponentInChildren<ClipAnimation>(true);
        SetAnimation(anim, anim?.SceneObject.GetComponent<AnimEventController>());
        _animExecutor[(int)eType.Ready] = new ReadyAnim(this);
        _animExecutor[(int)eType.Race] = new RaceAnim(this);
        _animExecutor[(int)eType.Landing] = new LandingAnim(this);
        _animExecutor[(int)eType.Collision] = new CollisionAnim(this);
        _animExecutor[(int)eType.AccessEnemy] = new AccessEnemyAnim(this);
        _animExecutor[(int)eType.Reset] = new ResetAnim(this);
        _animExecutor[(int)eType.GimmickTrigger] = new GimmickTriggerAnim(this);
        _animExecutor[(int)eType.OneShot] = new OneShotAnim(this);
        _animExecutor[(int)eType.GoalIn] = new GoalInAnim(this);
        _loopConditions =
        [
            new LoopConditionReady(this),
            new LoopConditionGoal(this),
            new LoopConditionDrift(this),
            new LoopConditionJumpTrigger(this),
            new LoopConditionJump(this),
            new LoopConditionBoost(this),
            new LoopConditionSteer(this),
        ];
    }

    /// <summary>Runs the executor of <paramref name="type"/> (nothing before <see cref="Initialize(ActorUser?)"/>).</summary>
    public void Execute(eType type, Action? callback, params object?[] payload)
    {
        if ((uint)type < (uint)eType.End && _animExecutor[(int)type] is { } executor) executor.Execute(callback, payload);
    }

    /// <summary><paramref name="name"/> with the ride's prefix: "Bike_" when the vehicle uses the arm IK, else "Vehicle_".</summary>
    public string GetBikeAnimationName(string name) => (Actor is { IsUsedIK: true } ? PREFIX_BIKE : PREFIX_VEHICLE) + name;

    /// <summary>Switches the clip player on or off when it is not so already.</summary>
    public void SetEnable(bool on)
    {
        if (_anim is not null && _anim.Enabled != on) _anim.Enabled = on;
    }

    /// <summary>The clip of the first loop condition that holds, else the idle clip (unprefixed).</summary>
    public string GetLoopAnimationName()
    {
        foreach (var condition in _loopConditions)
            if (condition.IsCondition()) return condition.GetAnimationName();
        return N_IDLE;
    }
}
