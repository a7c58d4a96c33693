using Game.Protocol.Enums;

namespace Game.Race.Hud;

/// <summary>
/// The player's three HUD layout presets, each with one data set per race type. Stand-in for the options service's
/// preset store: presets live in memory; <see cref="PresetKey"/> names the stored setting of a preset. Main thread only.
/// </summary>
public static class HudCustomizingDataManager
{
    /// <summary>The settings key of preset {0}.</summary>
    public const string PresetKey = "Hud_Customizing_Preset_{0}";

    public const int PresetCount = 3;

    private static readonly Dictionary<(int preset, RaceType raceType), HUDCustomizingDataSet> Sets = [];

    static HudCustomizingDataManager() => Engine.StaticServices.Register(Sets.Clear);

    /// <summary>Stores a data set in a preset; a preset number outside 0 to 2 is refused.</summary>
    public static bool SetValue(int presetNo, HUDCustomizingDataSet set)
    {
        if ((uint)presetNo >= PresetCount) return false;
        Sets[(presetNo, set.RaceType)] = set;
        return true;
    }

    public static bool TryGetValue(int presetNo, RaceType raceType, out HUDCustomizingDataSet? set) =>
        Sets.TryGetValue((presetNo, raceType), out set);

    public static void Clear() => Sets.Clear();
}
