using Game.DataTables;
using Game.Protocol.Data;

namespace Game.Race.Items;

/// <summary>One of the four parts of a vehicle's abilities; each takes the tunings of its category.</summary>
public abstract class AbilityBase
{
    /// <summary>Takes one tuning with its ability row; nothing in the base.</summary>
    public virtual void Add(AbilityTuningData abilityData, AbilityDataTable abilityTable) { }
}

/// <summary>A vehicle's tuning of one ability group with the group's ability row.</summary>
public sealed class AbilityDataBundle(AbilityTuningData abilityData, AbilityDataTable abilityTable)
{
    public AbilityTuningData AbilityData { get; } = abilityData;

    public AbilityDataTable AbilityTable { get; } = abilityTable;

    /// <summary>The player bought at least one step.</summary>
    public bool IsActive => AbilityData.Count != 0;
}

/// <summary>The drop-rate abilities: only their bundles exist on the device.</summary>
public sealed class AbilityItemRate : AbilityBase;

/// <summary>The abilities tied to a track item, by the item's table serial number.</summary>
public sealed class AbilityItemData : AbilityBase
{
    private readonly Dictionary<int, AbilityDataBundle> _abilities = [];

    /// <summary>An item ability of the player's vehicle was used (the race HUD's notice).</summary>
    public Action<AbilityDataTable>? UsedCallback;

    public override void Add(AbilityTuningData abilityData, AbilityDataTable abilityTable)
    {
        if (abilityTable.ItemDataTable is not { } row) return;
        _abilities[row.TrackItemSN] = new AbilityDataBundle(abilityData, abilityTable);
    }

    /// <summary>The vehicle has a bought ability for that item.</summary>
    public bool HasAbilityTrackItem(int trackItemSN) => _abilities.TryGetValue(trackItemSN, out var b) && b.AbilityData.Count != 0;

    /// <summary>An item of that serial was used: the notice of its ability, when bought; nothing else happens here.</summary>
    public void UseAbilityTrackItem(int trackItemSN)
    {
        if (_abilities.TryGetValue(trackItemSN, out var b) && b.AbilityData.Count != 0) UsedCallback?.Invoke(b.AbilityTable);
    }
}
