using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// A vehicle's abilities, built once from its ability group rows and its tunings: stat sums (added to the stats by the
/// owner right after), active abilities the battle server switches, item abilities and drop-rate abilities. Every race
/// racer and every lobby-world vehicle has one, for its life. Main thread.
/// </summary>
public sealed class AbilitySystem
{
    private readonly ActorVehicle _vehicle;
    private List<AbilityDataTable> _abilityTables = [];
    private AbilityTuningData[] _abilityTunings = [];
    private readonly Dictionary<int, AbilityDataBundle> _abilities = [];

    public AbilitySystem(ActorVehicle vehicle)
    {
        _vehicle = vehicle;
        Initialize();
    }

    public ActorVehicle Vehicle => _vehicle;

    /// <summary>The owner as a race user; none for a lobby-world vehicle.</summary>
    public ActorUser? User => _vehicle as ActorUser;

    public AbilityStat Stat { get; private set; } = new();

    /// <summary>The stat sums (the name the actor set-up uses).</summary>
    public AbilityStat stat => Stat;

    public AbilityActive Active { get; private set; } = new();

    public AbilityItemData ItemData { get; private set; } = new();

    public AbilityItemRate ItemRate { get; private set; } = new();

    public IReadOnlyDictionary<int, AbilityDataBundle> Abilities => _abilities;

    /// <summary>Top speed of the abilities acting now, m/s.</summary>
    public float ActiveMaxSpeed => Active.MaxSpeed;

    /// <summary>Acceleration of the abilities acting now, m/s.</summary>
    public float ActiveAccel => Active.Accel;

    public float ActivePower => Active.Power;

    public Vector3 LastDirection { get; set; }

    /// <summary>A durability ability acts: the activator's index and the racer's new HP (the active part's handler).</summary>
    public event Action<byte, int>? ChangeDurabilityHandler
    {
        add => Active.ChangeDurabilityHandler += value;
        remove => Active.ChangeDurabilityHandler -= value;
    }

    public void RaiseChangeDurability(byte attackerIdx, int hp) => Active.ChangeDurabilityHandler?.Invoke(attackerIdx, hp);

    private void Initialize()
    {
        var group = _vehicle.VehicleTable?.AbilityGroupID ?? 0;
        _abilityTables = group == 0 ? [] : TableQueries.Shared.GetVehicleAbilityGroupDataTables(group);
        _abilityTunings = _vehicle.UserInfo.VehicleInfo.AbilityTunings ?? [];
        Active.AppiedCallback += AppiedAbilityCallback;
        foreach (var tuning in _abilityTunings) Add(tuning);
    }

    /// <summary>Takes one tuning; a group without an ability row is skipped with an error.</summary>
    public void Add(AbilityTuningData tuning)
    {
        if (tuning is null) return;
        AbilityDataTable? row = null;
        foreach (var t in _abilityTables)
            if (t.GroupSN == tuning.AbilityGroupSN) { row = t; break; }
        if (row is null)
        {
            Log.Error($"Do not found ability. {tuning.AbilityGroupSN}");
            return;
        }

        AddWithRow(tuning, row);
    }

    /// <summary>Takes one tuning with its row (tests and tools give rows directly).</summary>
    public void AddWithRow(AbilityTuningData tuning, AbilityDataTable row)
    {
        switch (row.GroupTable.AbilityCategory)
        {
            case AbilityCategory.Stat: Stat.Add(tuning, row); break;
            case AbilityCategory.Active: Active.Add(tuning, row); break;
            case AbilityCategory.TrackItem: ItemData.Add(tuning, row); break;
            case AbilityCategory.TrackItemDropRate: ItemRate.Add(tuning, row); break;
        }

        _abilities[row.GroupSN] = new AbilityDataBundle(tuning, row);
    }

    /// <summary>An ability now acts on this vehicle: its effects from the ability effect asset under the vehicle's attach
    /// point (played at once for the focused vehicle), its sound at the pivot for the player.</summary>
    private void AppiedAbilityCallback(AbilityDataTable abilityTable)
    {
        if (RaceStorage.AbilityData is not AbilityDataContainer data) return;
        if (!data.AbilityDataDic.TryGetValue(abilityTable.AbilityType, out var entries)) return;
        foreach (var e in entries)
        {
            if (!string.IsNullOrEmpty(e.FxName))
                Presentation.EffectManager.Instance.Load(e.FxPath, e.FxName, _vehicle.TransformContainer?.GetTransform(e.FxPosition), _vehicle.IsFocused, null);
            if (_vehicle.IsMe && !string.IsNullOrEmpty(e.SfxName))
                Sound.SoundManager.GetInstance?.PlaySound(e.SfxName, Sound.SoundManager.SOUND_EXT,
                    _vehicle.TransformContainer?.GetTransform(Presentation.TransformContainer.PositionType.VEHICLE_PIVOT));
        }
    }
}
