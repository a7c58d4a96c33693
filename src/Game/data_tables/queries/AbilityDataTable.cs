using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>
/// One ability slot of a vehicle: its <see cref="VehicleAbilityGroupDataTable"/> row joined with the ability row that
/// the slot's category and <c>AbilitySN</c> point to. Not a table row.
/// </summary>
public sealed class AbilityDataTable
{
    private readonly DataTableBase? _abilityTable;

    /// <summary>The view of a group row, with the ability row taken from <see cref="DataTableManager.Instance"/>.</summary>
    public AbilityDataTable(VehicleAbilityGroupDataTable groupTable)
        : this(groupTable, DataTableManager.Instance)
    {
    }

    public AbilityDataTable(VehicleAbilityGroupDataTable groupTable, DataTableManager tables)
    {
        GroupTable = groupTable;
        var tableName = AbilityTableName(groupTable.AbilityCategory);
        if (tableName == null) return;
        var row = tables.GetDataTable(tableName, groupTable.AbilitySN);
        _abilityTable = row?.GetType().Name == tableName ? row : null;
        switch (_abilityTable)
        {
            case AbilityStatDataTable s: (AbilitySN, AbilityType) = (s.SerialNo, s.AbilityType); break;
            case AbilityActiveDataTable a: (AbilitySN, AbilityType) = (a.SerialNo, a.AbilityType); break;
            case AbilityItemDataDataTable i: (AbilitySN, AbilityType) = (i.SerialNo, i.AbilityType); break;
            case AbilityItemRateDataTable r: (AbilitySN, AbilityType) = (r.SerialNo, r.AbilityType); break;
        }
    }

    /// <summary>The table an ability category points into, or null for a category that names none.</summary>
    public static string? AbilityTableName(AbilityCategory category) => category switch
    {
        AbilityCategory.Stat => AbilityStatDataTable_List.NAME,
        AbilityCategory.Active => AbilityActiveDataTable_List.NAME,
        AbilityCategory.TrackItem => AbilityItemDataDataTable_List.NAME,
        AbilityCategory.TrackItemDropRate => AbilityItemRateDataTable_List.NAME,
        _ => null,
    };

    public VehicleAbilityGroupDataTable GroupTable { get; }

    /// <summary>The ability row's serial number; 0 without one.</summary>
    public int AbilitySN { get; }

    /// <summary>The ability row's type; 0 without one.</summary>
    public AbilityType AbilityType { get; }

    /// <summary>The group row's serial number: the ability's identity in vehicle records and battle messages.</summary>
    public int GroupSN => GroupTable.SerialNo;

    public string Icon => GroupTable.Icon ?? string.Empty;

    public string Name => GroupTable.Name ?? string.Empty;

    public string Desc => GroupTable.Desc ?? string.Empty;

    public AbilityActiveDataTable? ActiveTable => _abilityTable as AbilityActiveDataTable;

    public AbilityStatDataTable? StatTable => _abilityTable as AbilityStatDataTable;

    public AbilityItemDataDataTable? ItemDataTable => _abilityTable as AbilityItemDataDataTable;

    public AbilityItemRateDataTable? ItemRateTable => _abilityTable as AbilityItemRateDataTable;
}
