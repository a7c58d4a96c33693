using Game.Core;
using Game.DataTables;

namespace Game.Race.Presentation;

/// <summary>
/// The race effect table's rows as ready records keyed by serial number (one container per race and one for the
/// lobby world), and the preload of every effect they name into the effect pools while the race loads. A row whose
/// attach point names no <see cref="TransformContainer.PositionType"/> is logged and kept with no attach point; a
/// missing row answers none (logged) so its one handler or effect is skipped. Main thread.
/// </summary>
public sealed class VehicleFXContainer
{
    /// <summary>Serial numbers of the rows the vehicle effects refer to.</summary>
    public enum VehicleFxType
    {
        VehicleStartButton = 1,
        VehicleMuzzleIdle = 2,
        VehicleCollision = 3,
        VehicleLanding = 4,
        VehicleDrift = 5,
        VehicleDriftWheel = 6,
        VehicleJumpTrigger = 7,
        ExplosionVehicle = 8,
        StartBoost0_1 = 9, StartBoost0_2 = 10, StartBoost0_3 = 11,
        StartBoost1_1 = 12, StartBoost1_2 = 13, StartBoost1_3 = 14,
        StartBoost2_1 = 15, StartBoost2_2 = 16, StartBoost2_3 = 17,
        NitroBoost_1 = 18, NitroBoost_2 = 19, NitroBoost_3 = 20,
        TwinBoost_1 = 21, TwinBoost_2 = 22, TwinBoost_3 = 23,
        TurboBoost_1 = 24, TurboBoost_2 = 25, TurboBoost_3 = 26,
        TriggerBoost1_1 = 27, TriggerBoost1_2 = 28, TriggerBoost1_3 = 29,
        TriggerBoost2_1 = 30, TriggerBoost2_2 = 31, TriggerBoost2_3 = 32,
        TrackItemAcquisition = 33,
        TrackItemAcquisitionFinished = 34,
        VehicleSmoke = 35,
    }

    /// <summary>One row: asset folder and name, sound, attach point and level range.</summary>
    public sealed class VehicleFxData
    {
        private readonly RaceFXDataTable _table;
        private readonly TransformContainer.PositionType _fxPos;

        public VehicleFxData(RaceFXDataTable table)
        {
            _table = table;
            _fxPos = ParsePosition(table.FXPosition, table.SerialNo);
        }

        public RaceFXDataTable Table => _table;
        public string FXName => _table.FXName;
        public string FXPath => _table.FXPath;
        public string SoundName => _table.SoundName;
        public TransformContainer.PositionType FXPosition => _fxPos;
        public byte MinLevel => _table.FXMinLevel;
        public byte MaxLevel => _table.FXMaxLevel;
        public bool IsLeveling => MinLevel != MaxLevel;

        /// <summary>An attach-point member name; empty gives none, an unknown name is logged and gives none.</summary>
        public static TransformContainer.PositionType ParsePosition(string? text, int serialNo)
        {
            if (string.IsNullOrEmpty(text)) return TransformContainer.PositionType.NONE;
            if (Enum.TryParse<TransformContainer.PositionType>(text, ignoreCase: false, out var type) && Enum.IsDefined(type) && !char.IsDigit(text[0]))
                return type;
            Debug.LogError($"[VehicleFXContainer] RaceFXDataTable {serialNo}: FXPosition \"{text}\" is no attach point; the row has none");
            return TransformContainer.PositionType.NONE;
        }
    }

    private readonly Dictionary<int, VehicleFxData> _dicFxData = [];

    public IReadOnlyDictionary<int, VehicleFxData> DicFxData => _dicFxData;

    /// <summary>Files one record per row of the loaded race effect table (none without the table).</summary>
    public void Initialize(DataTableManager? tables = null)
    {
        _dicFxData.Clear();
        var list = (tables ?? DataTableManager.Instance).GetDataTableList(RaceFXDataTable_List.NAME);
        if (list is null)
        {
            Debug.LogError("[VehicleFXContainer] RaceFXDataTable is not loaded; vehicles show no table effects");
            return;
        }

        foreach (var row in list.DataList.Values)
            if (row is RaceFXDataTable fx) _dicFxData[fx.SerialNo] = new VehicleFxData(fx);
    }

    /// <summary>The record of a serial number; none (logged) when the table lacks it.</summary>
    public VehicleFxData? GetData(int serialNo)
    {
        if (_dicFxData.TryGetValue(serialNo, out var d)) return d;
        Debug.LogError($"[VehicleFXContainer] RaceFXDataTable has no row {serialNo}");
        return null;
    }

    public VehicleFxData? GetData(VehicleFxType type) => GetData((int)type);

    /// <summary>The most points of one position a vehicle has (its pair of exhausts or of rear wheels).</summary>
    public const int PointsPerVehicle = 2;

    /// <summary>
    /// Preloads <paramref name="capacity"/> (the racers) instances of every effect the rows name (each level of a
    /// levelled row) into the effect pools, one row after the other, reporting <paramref name="progress"/> ÷ rows per
    /// row to <paramref name="progressHandler"/>; empty and repeated names are skipped but still counted.
    /// </summary>
    public async Task PreloadRaceFXResource(int capacity, float progress, Action<float>? progressHandler, Action? endCallback)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        float step = _dicFxData.Count == 0 ? 0f : progress / _dicFxData.Count;
        foreach (var d in _dicFxData.Values)
        {
            if (string.IsNullOrEmpty(d.FXName) || !done.Add(d.FXName))
            {
                progressHandler?.Invoke(step);
                continue;
            }

            if (d.IsLeveling)
                for (int level = d.MinLevel; level <= d.MaxLevel; level++)
                    await EffectManager.Instance.PreviousLoad(d.FXPath, LevelName(d.FXName, level), capacity);
            else await EffectManager.Instance.PreviousLoad(d.FXPath, d.FXName, capacity);
            progressHandler?.Invoke(step);
        }

        done.Clear();
        endCallback?.Invoke();
    }

    private static readonly Dictionary<(string, int), string> _levelNames = [];

    /// <summary>A levelled effect name: the name followed by the level's digits (kept, so repeated shows allocate nothing).</summary>
    public static string LevelName(string name, int level)
    {
        if (_levelNames.TryGetValue((name, level), out var s)) return s;
        s = name + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _levelNames[(name, level)] = s;
        return s;
    }
}
