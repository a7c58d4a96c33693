/*
 * Answers one driving constant per call, choosing between a built-in dictionary and ActorConstants
 * by whether ActorConstants.Source is null at that moment. Nothing is cached here, so a later call
 * follows a table installed in between. Callers that copy a value during their own Init keep the
 * old number until they read it again.
 */
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>
/// The driving model's tuning constants by id. With a constant table installed its values answer; without one
/// (offline tools, tests, the desktop demo) the starting values below do, so a vehicle drives sensibly before any
/// table is downloaded.
/// </summary>
public static class DrivingTuning
{
    /// <summary>
    /// Read only while no table is installed. The index form lets a repeated key overwrite the
    /// earlier entry silently, where Add would throw.
    /// </summary>
    private static readonly Dictionary<ConstantType, float> Defaults = new()
    {
        [ConstantType.DecreasingAccelOnHill] = 50f,
        [ConstantType.DropGravity] = -15f,
        [ConstantType.SteerToMaxTime] = 0.25f,
        [ConstantType.SteerToZeroTime] = 0.15f,
        [ConstantType.SteerToOverTime] = 0.8f,
        [ConstantType.SteerToOverMaxAngle] = 5f,
        [ConstantType.SteerToOverMaxTime] = 0.5f,
        [ConstantType.SteerToOverMaxReturnTime] = 0.3f,
        [ConstantType.InverseSteerStart] = 0.3f,
        [ConstantType.SpeedDecreaseRatioBySteer] = 0.1f,
        [ConstantType.AccelDecreaseByOverSpeed] = 20f,
        [ConstantType.MinRotationAngle] = 40f,
        [ConstantType.MinRotationAngleClamp] = 30f,
        [ConstantType.MaxRotationAngle] = 90f,
        [ConstantType.SuspentionActionDegreeMax] = 4f,
        [ConstantType.SuspentionActionDegreeDriftMax] = 6f,
        [ConstantType.SuspentionActionDegreeLandingMax] = 5f,
        [ConstantType.SuspentionVelocityScaleFactor] = 3f,
        [ConstantType.SteerSensitivityByFly] = 0.5f,
        [ConstantType.BikeSteerToOverMaxAngle] = 20f,
        [ConstantType.BikeSteerToOverDriftMaxAngle] = 30f,
        [ConstantType.BikeSteerToOverMaxTime] = 0.5f,
        [ConstantType.BikeSteerToOverMaxReturnTime] = 0.3f,
        [ConstantType.BreakSpeedPercent] = 60f,
        [ConstantType.BreakMaxTime] = 1f,
        [ConstantType.ReverseMoveResetSec] = 3f,
        [ConstantType.NitroAirTimeMinTime] = 0.5f,
        [ConstantType.ExaggeratedImpulseAngleUpMinTime] = 0.1f,
        [ConstantType.ExaggeratedImpulseBoostAngleUpMaxTime] = 0.6f,
        [ConstantType.ExaggeratedImpulseCollisionAngleUpMaxTime] = 0.6f,
        [ConstantType.ExaggeratedImpulseAngleDownMinTime] = 0.05f,
        [ConstantType.ExaggeratedImpulseAngleDownMaxTime] = 0.2f,
        [ConstantType.ExaggeratedImpulseLerpAngle] = 10f,
        [ConstantType.ElasticityBounceMinHeightWhenLanding] = 1.5f,
        [ConstantType.SideRoadShakingAngle] = 3f,
        [ConstantType.SideRoadShakingSpeed] = 40f,
    };

    public static float Get(ConstantType key)
    {
        // An installed table switches this dictionary off for every key, so a table value of 0
        // stays 0. Without a table, SteerToOverMaxAngle gives 5, and a key with no entry here
        // falls through to ActorConstants.
        if (ActorConstants.Source is null && Defaults.TryGetValue(key, out float v)) return v;
        float value = ActorConstants.GetFloat(key);
        // NaN or an infinity would spread through every angle and timer computed from it, so it
        // becomes 0.
        return float.IsFinite(value) ? value : 0f;
    }
}
