using Game.Protocol.Enums;

namespace Game.Race.Hud;

/// <summary>A layout preset's data for one race type: the chosen control layout and one entry per element.</summary>
public sealed class HUDCustomizingDataSet
{
    private readonly Dictionary<int, IHUDCustomizingData> _entries = [];

    public RaceType RaceType { get; init; }

    /// <summary>The control-pad template index this layout uses.</summary>
    public int ContorllerType { get; set; }

    public IEnumerable<IHUDCustomizingData> Entries => _entries.Values;

    /// <summary>Adds or replaces the entry of its serial number.</summary>
    public void Set(IHUDCustomizingData entry) => _entries[entry.SerialNo] = entry;

    public bool TryGetValue(int serialNo, out IHUDCustomizingData? entry) => _entries.TryGetValue(serialNo, out entry);
}
