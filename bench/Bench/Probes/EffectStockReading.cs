using Game.Race.Presentation;

namespace Bench.Probes;

/// <summary>
/// The effect manager's shows past their pools in a window, read from its stock before and after (effects made of each
/// name): a name whose count of made effects grew was created mid-window. The probes read; they set no watcher the
/// game does not.
/// </summary>
public static class EffectStockReading
{
    public static Dictionary<string, int> Take()
    {
        var stock = new Dictionary<string, int>(64);
        if (EffectManager.GetInstance is { } manager)
            foreach (var (name, made) in manager.Stock()) stock[name] = made;
        return stock;
    }

    /// <summary>Shows past the pool by name between the two readings (effects created).</summary>
    public static Dictionary<string, int> ShowsPastPool(Dictionary<string, int> before, Dictionary<string, int> after)
    {
        var shows = new Dictionary<string, int>();
        foreach (var (name, made) in after)
        {
            int count = made - before.GetValueOrDefault(name);
            if (count > 0) shows[name] = count;
        }
        return shows;
    }
}
