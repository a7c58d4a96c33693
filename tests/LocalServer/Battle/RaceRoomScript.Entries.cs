using LocalServer.Lobby.Account;
using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>The race entries' names and vehicles: a player's as the lobby keeps them, a rival's as its table row paints it.</summary>
public sealed partial class RaceRoomScript
{
    /// <summary>
    /// The record bytes of an account's vehicle as the lobby keeps it (paint, plate, decals, tuning); vehicle 0 asks
    /// for the selected one. Null when the account holds no such vehicle. Without it a vehicle goes out with its
    /// table colour, as a rival's does.
    /// </summary>
    public Func<long, int, byte[]?>? VehicleRecordOf { get; set; }

    /// <summary>An account's nickname as the lobby keeps it; without one (or for none) the entry is "Racer" and the account.</summary>
    public Func<long, string?>? NicknameOf { get; set; }

    /// <summary>The driver an account has selected in the lobby; none (or for none) the option's driver races.</summary>
    public Func<long, int?>? DriverOf { get; set; }

    /// <summary>An entry's driver: the one named, else a player's own selected one, else the option's.</summary>
    private int EntryDriver(long accountSN, int driverSN) =>
        driverSN != 0 ? driverSN : accountSN > 0 && DriverOf?.Invoke(accountSN) is > 0 and var own ? own : Options.DriverSN;

    private string EntryName(long accountSN) => NicknameOf?.Invoke(accountSN) is { Length: > 0 } name ? name : "Racer" + accountSN;

    /// <summary>The vehicle record of an entry: the account's own for a player, else the table's colour on the serial.</summary>
    private byte[] EntryVehicle(long accountSN, int vehicleSN)
    {
        if (accountSN > 0 && VehicleRecordOf?.Invoke(accountSN, vehicleSN) is { Length: > 0 } own) return own;
        var serial = vehicleSN != 0 ? vehicleSN : Options.VehicleSN;
        var paint = Tables?.Row("VehicleDataTable", "SerialNo", serial) is { } row ? AccountSeeder.TablePaint(row) : 0;
        return new RecordWriter(2).Int32(serial).Int32(paint).ToArray();
    }
}
