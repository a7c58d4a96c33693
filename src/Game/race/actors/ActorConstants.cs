using Game.App;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>
/// The tuning constants the actors read, by <see cref="ConstantType"/> id: from the stand-in of <see cref="Source"/>
/// when a test or a tool set one on its runtime, else from the constant manager once it has loaded the constant
/// table; without a table (tools, tests, the drive scene before any download) the built-in starting values below
/// answer, and an id without one reads as −1 as a missing table key does.
/// </summary>
public static class ActorConstants
{
    /// <summary>Stands in for the constant manager's table (and the built-in values) as the actors' tuning constants.</summary>
    internal static readonly Engine.RuntimeSeam<Func<ConstantType, double>> Source = new("the actors' tuning constants");

    private static readonly Dictionary<ConstantType, double> BuiltIn = new()
    {
        [ConstantType.DropGravity] = -15,
        [ConstantType.RestartDelayTime] = 2,
        [ConstantType.VehicleInvincibility] = 2,
        [ConstantType.ExplosionResetTime] = 2,
        [ConstantType.VehicleCollisionDelayStart] = 3,
        [ConstantType.VehicleCollisionDelayReset] = 2,
        [ConstantType.DecreasingAccelOnHill] = 50,
        [ConstantType.SteerToMaxTime] = 0.25,
        [ConstantType.SteerToZeroTime] = 0.15,
        [ConstantType.SteerToOverTime] = 0.8,
        [ConstantType.SteerToOverMaxAngle] = 5,
        [ConstantType.SteerToOverMaxTime] = 0.5,
        [ConstantType.SteerToOverMaxReturnTime] = 0.3,
        [ConstantType.InverseSteerStart] = 0.3,
        // Full steering sheds up to a fifth of the speed limit over a second: a car carried by the catch-up bonus or a
        // boost beyond the speed its steering takes a bend at slows to it there (the sample table set's value too).
        [ConstantType.SpeedDecreaseRatioBySteer] = 0.2,
        [ConstantType.AccelDecreaseByOverSpeed] = 20,
        [ConstantType.MinRotationAngle] = 40,
        [ConstantType.MinRotationAngleClamp] = 30,
        [ConstantType.MaxRotationAngle] = 90,
        [ConstantType.SuspentionActionDegreeMax] = 4,
        [ConstantType.SuspentionActionDegreeDriftMax] = 6,
        [ConstantType.SuspentionActionDegreeLandingMax] = 5,
        [ConstantType.SuspentionVelocityScaleFactor] = 3,
        [ConstantType.SteerSensitivityByFly] = 0.5,
        [ConstantType.BikeSteerToOverMaxAngle] = 20,
        [ConstantType.BikeSteerToOverDriftMaxAngle] = 30,
        [ConstantType.BikeSteerToOverMaxTime] = 0.5,
        [ConstantType.BikeSteerToOverMaxReturnTime] = 0.3,
        [ConstantType.BreakSpeedPercent] = 60,
        [ConstantType.BreakMaxTime] = 1,
        [ConstantType.ReverseMoveResetSec] = 3,
        [ConstantType.NitroAirTimeMinTime] = 0.5,
        [ConstantType.ExaggeratedImpulseAngleUpMinTime] = 0.1,
        [ConstantType.ExaggeratedImpulseBoostAngleUpMaxTime] = 0.6,
        [ConstantType.ExaggeratedImpulseCollisionAngleUpMaxTime] = 0.6,
        [ConstantType.ExaggeratedImpulseAngleDownMinTime] = 0.05,
        [ConstantType.ExaggeratedImpulseAngleDownMaxTime] = 0.2,
        [ConstantType.ExaggeratedImpulseLerpAngle] = 10,
        [ConstantType.ElasticityBounceMinHeightWhenLanding] = 1.5,
        [ConstantType.SideRoadShakingAngle] = 3,
        [ConstantType.SideRoadShakingSpeed] = 40,
    };

    public static double Get(ConstantType key)
    {
        var source = Source.Current;
        if (source is not null)
        {
            try { return source(key); }
            catch (Exception e) { Engine.Log.Exception(e); }
        }

        var manager = ConstantManager.Instance;
        if (manager.HasTable) return manager.GetConstant(key);
        return BuiltIn.TryGetValue(key, out double v) ? v : -1;
    }

    /// <summary>A constant table answers (an installed source or the constant manager's loaded table).</summary>
    public static bool HasTable => Source.IsSet || ConstantManager.Instance.HasTable;

    /// <summary>The built-in starting value of <paramref name="key"/>, used while no table is loaded; false when it has none.</summary>
    public static bool TryGetBuiltIn(ConstantType key, out double value) => BuiltIn.TryGetValue(key, out value);

    /// <summary>The ids that have a built-in starting value.</summary>
    public static IEnumerable<ConstantType> BuiltInKeys => BuiltIn.Keys;

    public static float GetFloat(ConstantType key) => (float)Get(key);
}
