using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Race.Items;

/// <summary>
/// The stat sums of a vehicle's stat abilities, fixed when the ability system is built. The first six go into the
/// vehicle's stats at set-up (<c>StatData.ApplyAbilityStat</c>); the rest tune the drift, nitro and twin boosts. No
/// ability type adds to acceleration, top speed, handling or power: those stay 0 unless set directly.
/// </summary>
public sealed class AbilityStat : AbilityBase
{
    public float Accel;
    public float DriftDeceleration;
    public float MaxSpeed;
    public float Handling;
    public float Power;
    public float Torque;
    public float DriftBoostDuration;
    public float NitroProtect;
    public float NitroTank;
    public int NitroCount;
    public float TwinDecreaseRate;
    public float TwinNitroRange;

    /// <summary>Count × Value, plus FinalValue once the count reaches the group's MaxCount.</summary>
    public static float GetValue(AbilityTuningData abilityData, AbilityDataTable abilityTable)
    {
        if (abilityTable.StatTable is not { } row) return 0f;
        return TableRules.StatAbilityBonus(row, abilityData.Count, abilityTable.GroupTable.MaxCount);
    }

    public override void Add(AbilityTuningData abilityData, AbilityDataTable abilityTable)
    {
        float value = GetValue(abilityData, abilityTable);
        switch (abilityTable.StatTable?.AbilityType)
        {
            case AbilityType.Torque: Torque += value; break;
            case AbilityType.DriftAcceleration: DriftDeceleration += value; break;
            case AbilityType.DriftNitro: DriftBoostDuration += value; break;
            case AbilityType.NitroProtect: NitroProtect += value; break;
            case AbilityType.NitroTank: NitroTank += value; break;
            case AbilityType.NitroBonus: NitroCount += (int)value; break;
            case AbilityType.TwinNitroUp: TwinDecreaseRate += value; break;
            case AbilityType.TwinNitroTank: TwinNitroRange += value; break;
        }
    }
}
