/*
 * Maps the animator's parameter names to integer hashes through enumerations, so that game code
 * passes a typed member instead of a string. InitParamDictionary fills one table per parameter
 * kind, indexed by member value, and the ToParameterHash overloads read them. Before that call, or
 * for a value outside the range, the overloads hash the member's name on the spot, so the order of
 * calls affects cost and not the result. The state enumerations only list names and take no part
 * in the hashing.
 */
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The driver animation controller's vocabulary: parameter enumerations whose member names are the controller's
/// parameter names (with their hashes, computed once per process), and the state names of the car, bike, lobby and
/// podium poses.
/// </summary>
public static class DriverAnimatorData
{
    /// <summary>
    /// Member names are hashed as they stand, so renaming one cuts its link to the controller.
    /// Values must run without gaps up to MAX, which is both the table size and the exclusive upper
    /// bound; a new member goes before MAX and raises it.
    /// </summary>
    public enum AnimatorTriggerParameter
    {
        None = 0, ChangeAnimationType = 1, UseItemTrigger = 2, GoalInTrigger = 3, RetireTrigger = 4, ItemSuccess = 5,
        ChangeDriver = 6, NanoSuitTrigger = 7, ForceChangeLobbyIdle = 8, CheckTrigger = 9, ItemFail = 10, DriftTrigger = 11, MAX = 12,
    }

    public enum AnimatorBoolParameter
    {
        None = 0, IsBike = 1, IsCar = 2, D_Left = 3, D_Right = 4, UsingItem = 5, FlyOn = 6, IsFinished = 7, IsHitItem = 8,
        IsDirection = 9, IsSpinVehicle = 10, IsOnBoost = 11, HasItem = 12, MAX = 13,
    }

    public enum AnimatorIntParameter
    {
        None = 0, AnimationType = 1, SelectedLobbyIdleNo = 2, TrackItemAnimationType = 3, DirectionType = 4, DirectionParameter = 5,
        BikeIKType = 6, JumpAnimNo = 7, CheckEnemyType = 8, BoostType = 9, DriftType = 10, MAX = 11,
    }

    /// <summary>
    /// Has no usable member between None and MAX, which is why there is no float table.
    /// </summary>
    public enum AnimatorFloatParameter
    {
        None = 0, MAX = 1,
    }

    public enum LobbyAnimationState
    {
        None = 0, Idle_00 = 1, Idle_01 = 2, Idle_02 = 3, S_Select = 4,
    }

    public enum CarAnimationState
    {
        None = 0, D_Idle, D_Idle_1, D_Idle_2, D_Rotation_0_L, D_Rotation_1_L, D_Rotation_0_R, D_Rotation_1_R, D_Drift_0_L, D_Drift_0_R,
        D_Check_0_L, D_Check_1_L, D_Check_2_L, D_Check_0_R, D_Check_1_R, D_Check_2_R, D_Collision_Front, D_Collision_Back,
        D_Collision_Side_L, D_Collision_Side_R, D_Jump_Trigger_0, D_Jump_Trigger_1, D_Jump_Trigger_2, D_Landing, D_Nitro_0, D_Nitro_1,
        D_Nitro_2, D_Final_Goal, D_Final_Retire, D_Item_IceCube_Hit_1, D_Rolling_Air_1, D_Rolling_AfterReaction_1, D_Item_Cycle_Riding_1,
        D_Item_Thunderbolt_Hit_1, D_Item_BattleElephant_Riding_1, D_Item_Use, D_Item_Success_1, D_Item_Fail_1,
    }

    /// <summary>
    /// Runs parallel to CarAnimationState: the same number names the same pose in both, for example
    /// 23 for D_Landing and B_Landing. Insert a pose in both lists at the same place to keep this.
    /// </summary>
    public enum BikeAnimationState
    {
        None = 0, B_Idle, B_Idle_1, B_Idle_2, B_Rotation_0_L, B_Rotation_1_L, B_Rotation_0_R, B_Rotation_1_R, B_Drift_0_L, B_Drift_0_R,
        B_Check_0_L, B_Check_1_L, B_Check_2_L, B_Check_0_R, B_Check_1_R, B_Check_2_R, B_Collision_Front, B_Collision_Back,
        B_Collision_Side_L, B_Collision_Side_R, B_Jump_Trigger_0, B_Jump_Trigger_1, B_Jump_Trigger_2, B_Landing, B_Nitro_0, B_Nitro_1,
        B_Nitro_2, B_Final_Goal, B_Final_Retire, B_Item_IceCube_Hit_1, B_Rolling_Air_1, B_Rolling_AfterReaction_1, B_Item_Cycle_Riding_1,
        B_Item_Thunderbolt_Hit_1, B_Item_BattleElephant_Riding_1, B_Item_Use, B_Item_Success_1, B_Item_Fail_1,
    }

    public enum DirectionAnimationState
    {
        None = 0, Direction_Idle_00 = 1, S_Ceremony_1 = 2, S_Ceremony_2 = 3, S_Ceremony_3 = 4,
    }

    /// <summary>
    /// Slot 0 belongs to None and is never filled; the range check in ToParameterHash keeps it from
    /// being read.
    /// </summary>
    private static readonly int[] _dictTrigger = new int[(int)AnimatorTriggerParameter.MAX];
    private static readonly int[] _dictBool = new int[(int)AnimatorBoolParameter.MAX];
    private static readonly int[] _dictInt = new int[(int)AnimatorIntParameter.MAX];
    private static bool _isInitialized;
    private static readonly object Gate = new();

    /// <summary>Hashes every parameter name once per process; later calls return at once.</summary>
    public static void InitParamDictionary()
    {
        if (_isInitialized) return;
        lock (Gate)
        {
            // Checked again under the lock, because another thread may have filled the tables
            // while this one waited.
            if (_isInitialized) return;
            for (int i = 1; i < (int)AnimatorTriggerParameter.MAX; i++) _dictTrigger[i] = Animator.StringToHash(((AnimatorTriggerParameter)i).ToString());
            for (int i = 1; i < (int)AnimatorBoolParameter.MAX; i++) _dictBool[i] = Animator.StringToHash(((AnimatorBoolParameter)i).ToString());
            for (int i = 1; i < (int)AnimatorIntParameter.MAX; i++) _dictInt[i] = Animator.StringToHash(((AnimatorIntParameter)i).ToString());
            // Set last: raised any earlier, it would let ToParameterHash return 0 from a slot not
            // yet filled.
            _isInitialized = true;
        }
    }

    /// <summary>
    /// The argument's enumeration type selects the table, so equal numbers do not clash: 3 is
    /// GoalInTrigger here and D_Left in the bool overload.
    /// </summary>
    public static int ToParameterHash(AnimatorTriggerParameter p) =>
        _isInitialized && p > 0 && p < AnimatorTriggerParameter.MAX ? _dictTrigger[(int)p] : Animator.StringToHash(p.ToString());

    public static int ToParameterHash(AnimatorBoolParameter p) =>
        _isInitialized && p > 0 && p < AnimatorBoolParameter.MAX ? _dictBool[(int)p] : Animator.StringToHash(p.ToString());

    public static int ToParameterHash(AnimatorIntParameter p) =>
        _isInitialized && p > 0 && p < AnimatorIntParameter.MAX ? _dictInt[(int)p] : Animator.StringToHash(p.ToString());

    /// <summary>
    /// Makes and hashes the name on each call, as no table backs it.
    /// </summary>
    public static int ToParameterHash(AnimatorFloatParameter p) => Animator.StringToHash(p.ToString());

    public static int GetParameterHash(string name) => Animator.StringToHash(name);

    /// <summary>"D_" + name for a car (0), "B_" + name for a bike (1), the name alone otherwise.</summary>
    public static string GetVehicleAnimationState(int vehicleType, string stateName) => vehicleType switch
    {
        0 => "D_" + stateName,
        1 => "B_" + stateName,
        _ => stateName,
    };

    /// <summary>The parameter list of the controller, in vocabulary order (triggers, bools, ints).</summary>
    public static IEnumerable<(string Name, AnimatorParameterType Type)> Parameters()
    {
        // Starts at 1 and stops before MAX, so the two markers are left out: 11 triggers, 12 bools
        // and 10 ints, 33 entries in all. The names are made lazily, anew for each enumeration.
        for (int i = 1; i < (int)AnimatorTriggerParameter.MAX; i++) yield return (((AnimatorTriggerParameter)i).ToString(), AnimatorParameterType.Trigger);
        for (int i = 1; i < (int)AnimatorBoolParameter.MAX; i++) yield return (((AnimatorBoolParameter)i).ToString(), AnimatorParameterType.Bool);
        for (int i = 1; i < (int)AnimatorIntParameter.MAX; i++) yield return (((AnimatorIntParameter)i).ToString(), AnimatorParameterType.Int);
    }
}
