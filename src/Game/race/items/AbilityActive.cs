using Engine;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Race.Items;

/// <summary>
/// The active abilities of a racer: its own ones (switched on and off by the battle server's notices, never by the
/// client) and the sums of those now acting on it, whoever owns them. Acceleration and top speed are kept in km/h and
/// read in m/s; power is set, not added. Durability and nitro-gauge abilities act once through their handlers and are
/// never recorded as acting. Main thread (the notices arrive in the physics step).
/// </summary>
public sealed class AbilityActive : AbilityBase
{
    public enum AbilityActiveType
    {
        None = 0,
        Acceleration = 1,
        MaxSpeed = 2,
        Durability = 3,
        NitroGauge = 4,
        Power = 5,
    }

    /// <summary>One active ability of a vehicle and the value of its last application.</summary>
    public sealed class AbilityActiveItem(AbilityActiveType type, AbilityTuningData data, AbilityDataTable table)
    {
        public AbilityActiveType Type { get; } = type;
        public AbilityTuningData Data { get; } = data;
        public AbilityDataTable Table { get; } = table;
        public float AppliedValue { get; set; }
        public int GroupSN => Table.GroupSN;
    }

    private float _accel;
    private float _maxSpeed;
    private float _power;
    private readonly Dictionary<int, AbilityActiveItem> _activeItems = [];
    private readonly Dictionary<int, AbilityActiveItem> _appliedItems = [];

    /// <summary>A durability ability acts: the activator's user index and the HP it sets.</summary>
    public Action<byte, int>? ChangeDurabilityHandler;

    /// <summary>A nitro-gauge ability acts: the fraction of a tank it adds.</summary>
    public Action<float>? ChangeNitroGaugeHandler;

    /// <summary>An ability started acting on this racer (its effects and the HUD notice).</summary>
    public Action<AbilityDataTable>? AppiedCallback;

    /// <summary>An ability stopped acting on this racer.</summary>
    public Action? ReleasedCallback;

    /// <summary>Extra acceleration, m/s.</summary>
    public float Accel => _accel / 3.6f;

    /// <summary>Extra top speed, m/s.</summary>
    public float MaxSpeed => _maxSpeed / 3.6f;

    /// <summary>Extra collision power (a factor added to the power stat).</summary>
    public float Power => _power;

    public IReadOnlyDictionary<int, AbilityActiveItem> AppliedItems => _appliedItems;

    public static AbilityActiveType TypeOf(AbilityType type) => type switch
    {
        AbilityType.PerfectStarter or AbilityType.InitiativeDomination => AbilityActiveType.Acceleration,
        AbilityType.Gallop or AbilityType.PrecisionControl or AbilityType.ReflexMaximization => AbilityActiveType.MaxSpeed,
        AbilityType.NitroRecycling => AbilityActiveType.Durability,
        _ => AbilityActiveType.None,
    };

    public override void Add(AbilityTuningData abilityData, AbilityDataTable abilityTable)
    {
        var type = abilityTable.ActiveTable is { } row ? TypeOf(row.AbilityType) : AbilityActiveType.None;
        _activeItems[abilityTable.GroupSN] = new AbilityActiveItem(type, abilityData, abilityTable);
    }

    /// <summary>Stores an item built elsewhere (the lobby world and tests name the type directly).</summary>
    public void AddActiveItem(AbilityActiveItem item) => _activeItems[item.GroupSN] = item;

    public AbilityActiveItem? GetActiveItem(int groupSN) => _activeItems.GetValueOrDefault(groupSN);

    /// <summary>Starts an ability's effect on this racer; a second start of a group still acting is ignored.</summary>
    public void ApplyActiveItem(byte attacker, AbilityActiveItem? activeItem, float applyValue)
    {
        if (activeItem is null) return;
        if (_appliedItems.ContainsKey(activeItem.GroupSN))
        {
            Log.Error($"Aleady applied ability effects. {activeItem.GroupSN}");
            return;
        }

        activeItem.AppliedValue = applyValue;
        switch (activeItem.Type)
        {
            case AbilityActiveType.Acceleration:
                _accel += applyValue;
                _appliedItems[activeItem.GroupSN] = activeItem;
                break;
            case AbilityActiveType.MaxSpeed:
                _maxSpeed += applyValue;
                _appliedItems[activeItem.GroupSN] = activeItem;
                break;
            case AbilityActiveType.Power:
                _power = applyValue;
                _appliedItems[activeItem.GroupSN] = activeItem;
                break;
            case AbilityActiveType.Durability:
                ChangeDurabilityHandler?.Invoke(attacker, (int)applyValue);
                break;
            case AbilityActiveType.NitroGauge:
                ChangeNitroGaugeHandler?.Invoke(applyValue);
                break;
        }

        AppiedCallback?.Invoke(activeItem.Table);
    }

    /// <summary>Ends the effect of a group acting on this racer; nothing for a group not acting.</summary>
    public void ReleaseActiveItem(int groupSN)
    {
        if (!_appliedItems.Remove(groupSN, out var item)) return;
        switch (item.Type)
        {
            case AbilityActiveType.Power: _power -= item.AppliedValue; break;
            case AbilityActiveType.MaxSpeed: _maxSpeed -= item.AppliedValue; break;
            case AbilityActiveType.Acceleration: _accel -= item.AppliedValue; break;
        }

        ReleasedCallback?.Invoke();
    }
}
