using System.Globalization;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.App;

/// <summary>
/// The tuning constants of <see cref="ConstantDataTable"/>, read once into an array indexed by <see cref="ConstantType"/>.
/// Main thread only. The runtime's <see cref="Instance"/> also answers the core services' constant reads once it is
/// initialised; other instances (tests, tools) read their own table set and touch nothing global.
/// </summary>
public sealed class ConstantManager
{
    /// <summary>Slots of the constant array: one per <see cref="ConstantType"/> value below <c>Max</c> (slot 0 holds none).</summary>
    public const int CONSTANT_COUNT = (int)ConstantType.Max;

    private static readonly Dictionary<string, ConstantType> Members = BuildMembers();

    private readonly Func<DataTableManager> _tables;
    private double[]? _constantArr;

    /// <summary>A manager over the tables of <see cref="DataTableManager.Instance"/>.</summary>
    public ConstantManager()
        : this(() => DataTableManager.Instance)
    {
    }

    public ConstantManager(DataTableManager tables)
        : this(() => tables)
    {
    }

    private ConstantManager(Func<DataTableManager> tables) => _tables = tables;

    /// <summary>The runtime's manager, made on first use.</summary>
    public static ConstantManager Instance => Engine.RuntimeServices.Of<ConstantManager>();

    /// <summary>True once <see cref="Initialize"/> has built the array.</summary>
    public bool IsInitialized => _constantArr != null;

    /// <summary>True once <see cref="Initialize"/> has read the constant table (not when the table was missing).</summary>
    public bool HasTable { get; private set; }

    /// <summary>
    /// Builds the array from the constant table: per row in table order whose key is exactly the name of a constant,
    /// the slot takes the row's value while it still holds 0. Rows naming no constant are skipped (a row naming
    /// <c>Max</c> or another value outside the array with an error); without the table every constant reads 0.
    /// </summary>
    public void Initialize()
    {
        var values = new double[CONSTANT_COUNT];
        var list = _tables().GetDataTableList(ConstantDataTable_List.NAME) as ConstantDataTable_List;
        HasTable = list is not null;
        if (list is not null)
        {
            foreach (var row in list.Rows)
            {
                if (row.Key == null || !Members.TryGetValue(row.Key, out var key)) continue;
                var slot = (int)key;
                if (slot <= 0 || slot >= CONSTANT_COUNT)
                {
                    Debug.LogError($"[ConstantManager] row {row.SerialNo} names {row.Key}, which is no constant; skipped");
                    continue;
                }

                if (values[slot] == 0) values[slot] = row.Value;
            }
        }
        _constantArr = values;
        if (ReferenceEquals(this, Engine.RuntimeServices.Current.Find<ConstantManager>())) GameConstants.Source = ByName;
    }

    /// <summary>
    /// The constant's value; 0 when the table has no row for it (or before <see cref="Initialize"/>);
    /// -1 with the error "Not has constant key: {0}" for a key outside the array, such as <c>Max</c>.
    /// </summary>
    public double GetConstant(ConstantType key)
    {
        var slot = (int)key;
        if (slot < 0 || slot >= CONSTANT_COUNT)
        {
            Debug.LogError($"Not has constant key: {key}");
            return -1;
        }

        var values = _constantArr;
        return values == null ? 0 : values[slot];
    }

    /// <summary>
    /// The constant converted to <typeparamref name="T"/>: for an enumeration the value truncated to an integer when that
    /// is a member, otherwise the member named "Max" (the default value when there is none); for a number type the
    /// standard conversion (halves to even for integers). A value that does not fit the type is reported and gives the default.
    /// </summary>
    public T GetConstant<T>(ConstantType key) where T : struct
    {
        var value = GetConstant(key);
        if (typeof(T).IsEnum) return EnumOf<T>(value);
        try
        {
            return (T)Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            Debug.LogError($"[ConstantManager] {key} = {value} cannot be read as {typeof(T).Name}");
            return default;
        }
    }

    private static T EnumOf<T>(double value) where T : struct
    {
        var type = typeof(T);
        if (!double.IsNaN(value) && value > long.MinValue && value < long.MaxValue)
        {
            var candidate = (T)Enum.ToObject(type, (long)Math.Truncate(value));
            if (Enum.IsDefined(type, candidate) && Convert.ToInt64(candidate, CultureInfo.InvariantCulture) == (long)Math.Truncate(value))
                return candidate;
        }

        return Enum.TryParse(type, "Max", ignoreCase: false, out var max) ? (T)max! : default;
    }

    /// <summary>The core services' reader: a constant by its exact member name; an unknown name reads 0.</summary>
    private double ByName(string name) => Members.TryGetValue(name, out var key) ? GetConstant(key) : 0;

    private static Dictionary<string, ConstantType> BuildMembers()
    {
        var map = new Dictionary<string, ConstantType>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames<ConstantType>()) map[name] = Enum.Parse<ConstantType>(name);
        return map;
    }
}
