/*
 * Builds one vehicle's stats in layers: a base row from the data tables, then tuning steps, then
 * ability bonuses. ApplyVehicleStat chooses the player or the rival path; both take the HP from
 * the user record, load the base through Copy and add tunings through AddTunings. Copy overwrites
 * while AddTunings and ApplyAbilityStat add, so the base must be loaded before any bonus. Speeds
 * and accelerations are kept in their KPH form and converted whenever an MPS property is read.
 */
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Items;

namespace Game.Race.Actors;

/// <summary>A vehicle's performance stats, fixed when the racer is built.</summary>
public sealed class StatData
{
    private int _hp;
    /// <summary>
    /// These starting values stay in use when the table row is missing, so speeds, handling and
    /// mass are not zero then.
    /// </summary>
    private float _firstAccelKPH = 20f;
    private float _secondAccelKPH = 20f;
    private float _driftAccelKPH = -3f;
    private float _accelSwitchRatio = 30f;
    private float _maxSpeedKPH = 70f;
    private float _handling = 1f;
    private float _power;
    private byte _mass = 100;
    private float _torque;
    private int _nitroTank;
    private byte _nitroCount;

    public int HP => _hp;
    public float FirstAccelMPS => RacingMath.ToMPS(_firstAccelKPH);
    public float SecondAccelMPS => RacingMath.ToMPS(_secondAccelKPH);
    public float DriftAccelMPS => RacingMath.ToMPS(_driftAccelKPH);
    public float MaxSpeedMPS => RacingMath.ToMPS(_maxSpeedKPH);
    public float FirstAccelKPH => _firstAccelKPH;
    public float SecondAccelKPH => _secondAccelKPH;
    public float DriftAccelKPH => _driftAccelKPH;
    public float MaxSpeedKPH => _maxSpeedKPH;
    public float AccelSwitchRatio => _accelSwitchRatio;
    public float Handling => _handling;
    public float Power => _power;
    public float Mass => _mass;

    /// <summary>The torque stat; the tables hold it in hundredths.</summary>
    public float Torque => _torque * 0.01f;

    public int NitroTank => _nitroTank;
    public byte NitroCount => _nitroCount;

    /// <summary>Computer rivals (negative account numbers) take the AI stat row, players their vehicle row.</summary>
    public void ApplyVehicleStat(int vehicleNo, BattleUserInfo userInfo)
    {
        if (userInfo.No < 0) ApplyAIVehicleStat(vehicleNo, userInfo);
        else ApplyUserVehicleStat(vehicleNo, userInfo);
    }

    public void ApplyUserVehicleStat(int vehicleNo, BattleUserInfo userInfo)
    {
        var row = TableLookups.Row<VehicleDataTable>(vehicleNo);
        // Set before the row check, so a racer without a vehicle row still gets its HP.
        _hp = userInfo.MaxHP;
        if (row is null)
        {
            Engine.Log.Error($"[StatData] no vehicle row {vehicleNo}; the built-in stats stay");
            return;
        }

        Copy(row.Acceleration, row.SecondAcceleration, row.DriftAcceleration, row.AccelSwitchRatio, row.MaxVelocity,
            row.AngleVelocity, row.Power, row.Torque, row.Mass, row.NitroTank, row.NitroCount);
        var counts = userInfo.VehicleInfo.StatTunings;
        // Needs exactly StatTuningType.Max counts; a null record or another length leaves the
        // row's values untuned.
        if (counts is { Length: (int)StatTuningType.Max }) AddTunings(row.StatTuningGroupID, counts);
    }

    public void ApplyAIVehicleStat(int vehicleNo, BattleUserInfo userInfo)
    {
        _hp = userInfo.MaxHP;
        var ai = TableLookups.Row<AIStatDataTable>(userInfo.AIStatSN);
        if (ai is null) Engine.Log.Error($"[StatData] no AI stat row {userInfo.AIStatSN}; the built-in stats stay");
        else
            Copy(ai.Acceleration, ai.SecondAcceleration, ai.DriftAcceleration, ai.AccelSwitchRatio, ai.MaxVelocity,
                ai.AngleVelocity, ai.Power, ai.Torque, ai.Mass, ai.NitroTank, ai.NitroCount);

        // Rivals' records are expected to carry all five counts; shorter records add what they carry.
        var row = TableLookups.Row<VehicleDataTable>(vehicleNo);
        var counts = userInfo.VehicleInfo.StatTunings;
        // The tuning group comes from the vehicle row, not the AI row, so with no AI row the
        // tunings go on top of the values already held.
        if (row is not null && counts is { Length: > 0 }) AddTunings(row.StatTuningGroupID, counts);
    }

    /// <summary>The tutorial's rivals: a fixed top speed and first acceleration.</summary>
    public void ApplyTutorialAIVehicleStat(float maxSpeedKPH, float acceleration)
    {
        // Replaces just these two values; loading a table row afterwards overwrites both.
        _maxSpeedKPH = maxSpeedKPH;
        _firstAccelKPH = acceleration;
    }

    /// <summary>Adds the vehicle abilities' bonuses; the second acceleration has none.</summary>
    public void ApplyAbilityStat(AbilityStat abilityStat)
    {
        // Each call adds again, so a second call without a new base counts the bonuses twice.
        _firstAccelKPH += abilityStat.Accel;
        // The stored value can be negative: from the starting -3, a bonus of 1 gives -2.
        _driftAccelKPH += abilityStat.DriftDeceleration;
        _maxSpeedKPH += abilityStat.MaxSpeed;
        _handling += abilityStat.Handling;
        _power += abilityStat.Power;
        // Added to the raw value, so the bonus is in hundredths too: 50 raises Torque by 0.5.
        _torque += abilityStat.Torque;
    }

    /// <summary>
    /// Replaces every stat except HP, which drops tunings and bonuses added earlier.
    /// </summary>
    private void Copy(float accel, float second, float drift, float switchRatio, float maxVelocity, float angleVelocity,
        float power, float torque, byte mass, int nitroTank, byte nitroCount)
    {
        _firstAccelKPH = accel;
        _secondAccelKPH = second;
        _driftAccelKPH = drift;
        _accelSwitchRatio = switchRatio;
        _maxSpeedKPH = maxVelocity;
        _handling = angleVelocity;
        _power = power;
        _torque = torque;
        _mass = mass;
        _nitroTank = nitroTank;
        _nitroCount = nitroCount;
    }

    private void AddTunings(int groupNo, byte[] counts)
    {
        var rows = TableLookups.GetVehicleStatTuningTables(groupNo);
        float Add(StatTuningType type)
        {
            int i = (int)type;
            // The length check runs first, so a short record ends here with 0 instead of an index
            // error; a null row also adds 0. An AddValue of 0.5 with a count of 4 adds 2.
            return i < counts.Length && rows[i] is { } r ? r.AddValue * counts[i] : 0f;
        }

        _firstAccelKPH += Add(StatTuningType.Acceleration);
        _maxSpeedKPH += Add(StatTuningType.MaxVelocity);
        _handling += Add(StatTuningType.AngleVelocity);
        _power += Add(StatTuningType.Power);
    }
}
