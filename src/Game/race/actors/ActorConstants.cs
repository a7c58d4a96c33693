using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>
/// The tuning constants the actors read, by <see cref="ConstantType"/> id: from <see cref="Source"/> when one is
/// installed, else from the constant manager once it is initialised; before that (tools, tests without tables)
/// the built-in starting values below answer, and an id without one reads as −1 as a missing table key does.
/// </summary>
public static class ActorConstants
{
    static ActorConstants() => Engine.StaticServices.Register(() => Source = null);

    public static Func<ConstantType, double>? Source { get; set; }

    private static readonly Dictionary<ConstantType, double> BuiltIn = new()
    {
        [ConstantType.DropGravity] = -15,
        [ConstantType.RestartDelayTime] = 2,
        [ConstantType.VehicleInvincibility] = 2,
        [ConstantType.ExplosionResetTime] = 2,
        [ConstantType.VehicleCollisionDelayStart] = 3,
        [ConstantType.VehicleCollisionDelayReset] = 2,
    };

    public static double Get(ConstantType key)
    {
        var source = Source;
        if (source is not null)
        {
            try { return source(key); }
            catch (Exception e) { Engine.Log.Exception(e); }
        }

        var manager = Game.App.ConstantManager.Instance;
        if (manager.IsInitialized) return manager.GetConstant(key);
        return BuiltIn.TryGetValue(key, out double v) ? v : -1;
    }

    public static float GetFloat(ConstantType key) => (float)Get(key);
}
