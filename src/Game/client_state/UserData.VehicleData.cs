using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.ClientState;

public sealed partial class UserData
{
    /// <summary>
    /// The view of one vehicle of the catalogue: its item row, vehicle row, tuning rows, ability groups and the
    /// vehicle record (the account's very record when owned, a default one otherwise). The tuning pages change level
    /// and tuning here after the server confirmed them. Main thread only.
    /// </summary>
    public sealed class VehicleData
    {
        /// <summary>Whether the player holds the vehicle now.</summary>
        public enum State
        {
            None = 0,
            TimeLimit = 1,
            Unlimited = 2,
        }

        private static readonly VehicleStatTuningDataTable?[] NoTunings = new VehicleStatTuningDataTable?[5];

        private ItemDataTable? _itemDataTable;
        private VehicleDataTable? _vehicleDataTable;

        public VehicleData(int vehicleItemSN, Vehicle vehicleInfo, ItemDataTable? itemDataTable)
        {
            VehicleItemSN = vehicleItemSN;
            VehicleInfo = vehicleInfo;
            ItemDataTable = itemDataTable;
        }

        public int VehicleItemSN { get; private set; }

        public Vehicle VehicleInfo { get; private set; }

        /// <summary>Setting a row also sets the vehicle row it names; setting none clears only the item row.</summary>
        public ItemDataTable? ItemDataTable
        {
            get => _itemDataTable;
            set
            {
                _itemDataTable = value;
                if (value is not null) VehicleDataTable = ClientTables.Row<VehicleDataTable>(value.ItemTypeId);
            }
        }

        /// <summary>Setting a row also sets its tuning rows and ability groups; setting none keeps them.</summary>
        public VehicleDataTable? VehicleDataTable
        {
            get => _vehicleDataTable;
            set
            {
                _vehicleDataTable = value;
                if (value is null) return;
                VehicleStatTuningTables = TableQueries.Shared.GetVehicleStatTuningTables(value.StatTuningGroupID) ?? NoTunings;
                VehicleAbilityGroups = TableQueries.Shared.GetVehicleAbilityGroupDataTables(value.AbilityGroupID);
            }
        }

        public VehicleStatTuningDataTable?[] VehicleStatTuningTables { get; private set; } = NoTunings;

        public List<AbilityDataTable> VehicleAbilityGroups { get; private set; } = [];

        public bool Has() => Instance.UserInfo.Vehicles.ContainsKey(VehicleItemSN);

        /// <summary>Read against the server clock on every call, so an expiry that passes turns the vehicle to none.</summary>
        public State GetState() => GetState(NetworkManagerClock());

        public State GetState(DateTime serverUtcNow)
        {
            if (!Has()) return State.None;
            if (VehicleInfo.ExpireDate == DateTime.MaxValue) return State.Unlimited;
            return VehicleInfo.ExpireDate >= serverUtcNow ? State.TimeLimit : State.None;
        }

        public bool IsValid() => GetState() is State.TimeLimit or State.Unlimited;

        public bool CanDecorate() => true;

        /// <summary>Enough experience, money and material for the next level; false at the last level.</summary>
        public bool IsPossibleLevelUp()
        {
            if (_vehicleDataTable is null) return false;
            var row = TableQueries.Shared.GetVehicleLevelDataTable(_vehicleDataTable.LvGroupID, VehicleInfo.Level);
            if (row is null || VehicleInfo.Exp < row.TargetExp) return false;
            var user = Instance;
            return user.Currency.IsEnoughMoney(row.MoneyType, row.MoneyValue) && user.Inventory.IsEnoughItem(row.MatItemNo, row.MatItemValue);
        }

        public void AddExp(int exp) => VehicleInfo.Exp += exp;

        /// <summary>The new level and points; the abilities whose group unlocks at exactly that level start at 1.</summary>
        public void SetLevelUp(byte level, short tuningPoint)
        {
            VehicleInfo.Level = level;
            VehicleInfo.TuningPoint = tuningPoint;
            foreach (var tuning in VehicleInfo.AbilityTunings ?? [])
            {
                if (tuning is not null && FindGroup(tuning.AbilityGroupSN) is { } group && group.GroupTable.UnlockLv == level) tuning.Count = 1;
            }
        }

        /// <summary>The server's tuning points as the record holds them: above the 16-bit range they are clamped and logged.</summary>
        public static short ToTuningPoint(int tuningPoint)
        {
            if (tuningPoint is >= short.MinValue and <= short.MaxValue) return (short)tuningPoint;
            Core.Debug.LogError($"[VehicleData] tuning points {tuningPoint} are out of range and were clamped");
            return (short)Math.Clamp(tuningPoint, short.MinValue, short.MaxValue);
        }

        /// <summary><see cref="SetLevelUp(byte, short)"/> with the server's points, clamped to the record's range.</summary>
        public void SetLevelUp(byte level, int tuningPoint) => SetLevelUp(level, ToTuningPoint(tuningPoint));

        /// <summary><see cref="ResetTuning(short)"/> with the server's points, clamped to the record's range.</summary>
        public void ResetTuning(int tuningPoint) => ResetTuning(ToTuningPoint(tuningPoint));

        /// <summary>One stat's count; a type outside the record's stats is ignored and logged.</summary>
        public void SetStatTuning(StatTuningType type, byte count, short remainTuningPoint)
        {
            VehicleInfo.TuningPoint = remainTuningPoint;
            var index = (int)type;
            if (VehicleInfo.StatTunings is not { } stats || index < 0 || index >= stats.Length)
            {
                Core.Debug.LogError($"[VehicleData] stat tuning of unknown type {index} on vehicle {VehicleItemSN} was ignored");
                return;
            }
            stats[index] = count;
        }

        public void SetAbilityTuning(int abilityGroupSN, byte count, short remainTuningPoint)
        {
            VehicleInfo.TuningPoint = remainTuningPoint;
            if (GetAbilityTuningData(abilityGroupSN) is { } tuning) tuning.Count = count;
        }

        public AbilityTuningData? GetAbilityTuningData(int abilityGroupSN) =>
            Array.Find(VehicleInfo.AbilityTunings ?? [], t => t?.AbilityGroupSN == abilityGroupSN);

        /// <summary>Every stat back to 0; each ability to 1 when the vehicle's level has unlocked it, else 0.</summary>
        public void ResetTuning(short tuningPoint)
        {
            VehicleInfo.TuningPoint = tuningPoint;
            if (VehicleInfo.StatTunings is { } stats) Array.Clear(stats);
            foreach (var tuning in VehicleInfo.AbilityTunings ?? [])
            {
                if (tuning is not null && FindGroup(tuning.AbilityGroupSN) is { } group)
                    tuning.Count = (byte)(VehicleInfo.Level >= group.GroupTable.UnlockLv ? 1 : 0);
            }
        }

        /// <summary>Makes this view a deep copy of <paramref name="source"/>; nothing is shared.</summary>
        public void CopyTo(VehicleData source)
        {
            VehicleItemSN = source.VehicleItemSN;
            CopyTo(source.VehicleInfo);
            ItemDataTable = source.ItemDataTable;
        }

        /// <summary>Holds <paramref name="vehicle"/> itself as the record (an owned vehicle's account record).</summary>
        internal void Adopt(Vehicle vehicle) => VehicleInfo = vehicle;

        /// <summary>Replaces the record with a deep copy of <paramref name="source"/>.</summary>
        public void CopyTo(Vehicle source) => VehicleInfo = DeepCopy(source);

        public static Vehicle DeepCopy(Vehicle source)
        {
            var copy = new Vehicle
            {
                SerialNo = source.SerialNo,
                Paint = source.Paint,
                NumberPlate = source.NumberPlate,
                Wrapping = source.Wrapping,
                Flag = source.Flag,
                Accessories = source.Accessories is null ? null : (int[])source.Accessories.Clone(),
                Exp = source.Exp,
                Level = source.Level,
                TuningPoint = source.TuningPoint,
                StatTunings = source.StatTunings is null ? null : (byte[])source.StatTunings.Clone(),
                ExpireDate = source.ExpireDate,
            };
            foreach (var decal in source.Decals)
            {
                if (decal is null) continue;
                var t = decal.Transform;
                copy.Decals.Add(new VehicleDecal
                {
                    SerialNo = decal.SerialNo,
                    Transform = new OrvanTransform { Angle = t.Angle, Position = t.Position, Reverse = t.Reverse, Rotation = t.Rotation, Scale = t.Scale },
                });
            }
            if (source.AbilityTunings is { } tunings)
            {
                copy.AbilityTunings = new AbilityTuningData[tunings.Length];
                for (var i = 0; i < tunings.Length; i++)
                {
                    if (tunings[i] is { } t) copy.AbilityTunings[i] = new AbilityTuningData { AbilityGroupSN = t.AbilityGroupSN, Count = t.Count };
                }
            }
            return copy;
        }

        private AbilityDataTable? FindGroup(int groupSN) => VehicleAbilityGroups.Find(g => g.GroupSN == groupSN);

        private static DateTime NetworkManagerClock() => Net.NetworkManager.GetInstance?.GetServerUtcNow() ?? DateTime.UtcNow;
    }
}
