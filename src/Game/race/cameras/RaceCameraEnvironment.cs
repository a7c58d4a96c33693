using System.Text.Json;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.Race.Cameras;

/// <summary>
/// The race camera's environment asset: a list of tuning records, looked up by the pair (vehicle type, serial
/// number) with the type's default record and then the first record as fallbacks. Built with <see cref="Initialize"/>
/// after reading; main thread.
/// </summary>
public sealed class RaceCameraEnvironment
{
    public const string DATA_NAME = "RaceCameraEnvironment";
    public const string DATA_PATH = "ScriptableObjectDatas/";
    public const string DATA_EXTENSION = ".asset";

    public List<RaceCameraEnvironmentData> RaceCameraEnvironments { get; set; } = [];

    private readonly Dictionary<int, RaceCameraEnvironmentData> _raceCameraEnvironmentDic = new();
    private RaceCameraEnvironmentData? _first;

    public int Count => _raceCameraEnvironmentDic.Count;

    /// <summary>
    /// Rebuilds the lookup from the list. A record whose key was already taken is reported and skipped, so the first
    /// of two equal records wins.
    /// </summary>
    public void Initialize()
    {
        if (RaceCameraEnvironments is not { Count: > 0 }) return;
        _raceCameraEnvironmentDic.Clear();
        _first = null;
        foreach (var record in RaceCameraEnvironments)
        {
            if (record is null) continue;
            if (!_raceCameraEnvironmentDic.TryAdd(GetMakeKey(record.VehicleType, record.DataSerialNo), record))
            {
                Log.Error($"[RaceCameraEnvironment] two records for ({record.VehicleType}, {record.DataSerialNo}); the later one is skipped");
                continue;
            }
            _first ??= record;
        }
    }

    /// <summary>The key of a record: the serial number plus the vehicle type × 10000.</summary>
    public static int GetMakeKey(VehicleType vehicleType, int serialNo) => serialNo + (int)vehicleType * 10000;

    /// <summary>
    /// The record of the key (vehicle type × 10000 + serial number); else the type's default record (serial 0); else
    /// the first record; null when there are none. A negative serial number asks for the default record.
    /// </summary>
    public RaceCameraEnvironmentData? GetData(VehicleType vehicleType, int serialNo)
    {
        if (_raceCameraEnvironmentDic.Count == 0) return null;
        if (_raceCameraEnvironmentDic.TryGetValue(GetMakeKey(vehicleType, Math.Max(serialNo, 0)), out var own)) return own;
        if (_raceCameraEnvironmentDic.TryGetValue(GetMakeKey(vehicleType, 0), out var typeDefault)) return typeDefault;
        return _first;
    }

    /// <summary>Reads an asset's JSON; null (with the reason logged) when it is not a readable environment.</summary>
    public static RaceCameraEnvironment? Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var env = JsonSerializer.Deserialize<RaceCameraEnvironment>(json, JsonUtility.Options);
            if (env is null)
            {
                Log.Error("[RaceCameraEnvironment] the asset is empty");
                return null;
            }
            env.RaceCameraEnvironments ??= [];
            env.Initialize();
            return env;
        }
        catch (JsonException e)
        {
            Log.Error($"[RaceCameraEnvironment] the asset could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads "ScriptableObjectDatas/RaceCameraEnvironment"; null when it is missing or unreadable.</summary>
    public static async Task<RaceCameraEnvironment?> LoadAsync()
    {
        byte[]? bytes;
        try
        {
            bytes = await ResourceManager.LoadWhenAnswered<byte[]>(DATA_PATH, DATA_NAME, DATA_EXTENSION);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        if (bytes is null)
        {
            Log.Error($"[RaceCameraEnvironment] {DATA_PATH}{DATA_NAME}{DATA_EXTENSION} was not found");
            return null;
        }
        return Parse(bytes);
    }
}
