using Game.Race.Presentation;

namespace Bench.Probes;

/// <summary>
/// The effect manager's shows past their pools in a window, read from its stock before and after (effects made of each
/// name, those made ahead still waiting): a name whose count of made effects grew was created mid-window, one whose
/// waiting count fell took effects made ahead. The probes read; they set no watcher the game does not.
/// </summary>
public static class EffectStockReading
{
    public static Dictionary<string, (int Made, int Ready)> Take()
    {
        var stock = new Dictionary<string, (int Made, int Ready)>(64);
        if (EffectManager.GetInstance is { } manager)
            foreach (var (name, made, ready) in manager.Stock()) stock[name] = (made, ready);
        return stock;
    }

    /// <summary>Shows past the pool by name between the two readings (created plus taken from those made ahead).</summary>
    public static Dictionary<string, int> ShowsPastPool(Dictionary<string, (int Made, int Ready)> before, Dictionary<string, (int Made, int Ready)> after)
    {
        var shows = new Dictionary<string, int>();
        foreach (var (name, (made, ready)) in after)
        {
            var (madeBefore, readyBefore) = before.GetValueOrDefault(name);
            int count = Math.Max(0, made - madeBefore) + Math.Max(0, readyBefore - ready);
            if (count > 0) shows[name] = count;
        }
        return shows;
    }
}
