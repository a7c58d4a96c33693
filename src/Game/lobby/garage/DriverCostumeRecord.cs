using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>
/// The costumes the server accepted for each driver during this session, by costume type, and the hair colour preset.
/// The driver record the lobby sends carries no costumes, so this is what the lobby's driver model is dressed from
/// after an apply and what it returns to when unapplied picks are dropped. Main thread.
/// </summary>
public static class DriverCostumeRecord
{
    private static readonly Dictionary<int, (Dictionary<CostumeType, int> Costumes, int HairPreset)> _byDriver = [];

    static DriverCostumeRecord() => StaticServices.Register(static () => _byDriver.Clear());

    /// <summary>Records an accepted change: each serial replaces its type's; a preset above 0 replaces the hair colour.</summary>
    public static void Store(int driverSN, IEnumerable<int> costumeSNs, int hairPreset)
    {
        if (!_byDriver.TryGetValue(driverSN, out var entry)) entry = ([], 0);
        foreach (var serial in costumeSNs)
            if (DataTableManager.Instance.GetDataTableOrNull<DriverCostumeDataTable>(serial) is { } row) entry.Costumes[row.CostumeType] = serial;
        if (hairPreset > 0) entry.HairPreset = hairPreset;
        _byDriver[driverSN] = entry;
    }

    /// <summary>The recorded costume serials of a driver (none recorded: empty).</summary>
    public static IReadOnlyDictionary<CostumeType, int> Costumes(int driverSN) =>
        _byDriver.TryGetValue(driverSN, out var entry) ? entry.Costumes : new Dictionary<CostumeType, int>();

    /// <summary>The recorded hair colour preset of a driver; 0 when none.</summary>
    public static int HairPreset(int driverSN) => _byDriver.TryGetValue(driverSN, out var entry) ? entry.HairPreset : 0;
}
