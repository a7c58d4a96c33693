using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Tests.Actors;

/// <summary>Stat formulas of the player, rival, tutorial and ability paths, and the drift tuning lookup.</summary>
[Collection(EngineCollection.Name)]
public class VehicleDataTests
{
    // A fresh stat block reads 20, 20, -3 km/h/s, 70 km/h, handling 1, power 0, torque 0.
    [Theory]
    // player, five counts: row + AddValue (1, 2, 0.05, 10, 1) × count; the HP tuning is not a stat
    [InlineData("user", new byte[] { 2, 3, 4, 5, 6 }, 42f, 15f, -5f, 156f, 1.2f, 16f, 1.5f)]
    // rival, five counts: the AI row (30, 10, -6, 120, 0.8, power 5, torque 20) + the vehicle row's tunings
    [InlineData("ai", new byte[] { 2, 3, 4, 5, 6 }, 32f, 10f, -6f, 126f, 1.0f, 11f, 0.2f)]
    // rival, four counts: adds the ones it carries (the power count is missing)
    [InlineData("ai", new byte[] { 1, 1, 1, 1 }, 31f, 10f, -6f, 122f, 0.85f, 5f, 0.2f)]
    [InlineData("ai", new byte[0], 30f, 10f, -6f, 120f, 0.8f, 5f, 0.2f)]
    // tutorial rival: top speed and first acceleration only
    [InlineData("tutorial", new byte[0], 12f, 20f, -3f, 90f, 1f, 0f, 0f)]
    // abilities: accel, drift deceleration, top speed, handling, power and torque; the second acceleration has none
    [InlineData("ability", new byte[0], 23f, 20f, -2.5f, 75f, 1.25f, 4f, 0.3f)]
    public void Stats_follow_their_formula(string path, byte[] counts, float first, float second, float drift, float maxKph,
        float handling, float power, float torque)
    {
        using var f = new ActorFixture();
        var stat = new StatData();
        switch (path)
        {
            case "user":
                stat.ApplyVehicleStat(ActorFixture.CarItem, ActorFixture.Participant(ActorFixture.PlayerNo, 0, tunings: counts));
                break;
            case "ai":
                stat.ApplyVehicleStat(ActorFixture.CarItem, ActorFixture.Participant(-5, 1, tunings: counts));
                break;
            case "tutorial":
                stat.ApplyTutorialAIVehicleStat(90f, 12f);
                break;
            case "ability":
                stat.ApplyAbilityStat(new AbilityStat { Accel = 3f, DriftDeceleration = 0.5f, MaxSpeed = 5f, Handling = 0.25f, Power = 4f, Torque = 30f });
                break;
        }

        Assert.Equal(first, stat.FirstAccelKPH, 1e-4f);
        Assert.Equal(second, stat.SecondAccelKPH, 1e-4f);
        Assert.Equal(drift, stat.DriftAccelKPH, 1e-4f);
        Assert.Equal(maxKph, stat.MaxSpeedKPH, 1e-4f);
        Assert.Equal(maxKph / 3.6f, stat.MaxSpeedMPS, 1e-4f);
        Assert.Equal(handling, stat.Handling, 1e-4f);
        Assert.Equal(power, stat.Power, 1e-4f);
        Assert.Equal(torque, stat.Torque, 1e-5f);
    }

    // ---- drift tuning lookup ----

    /// <summary>Entries as "Type:serial:tag".</summary>
    private static DriftSettngDatas? Asset(string? entries) => entries is null
        ? new DriftSettngDatas(null)
        : new DriftSettngDatas(entries.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e =>
        {
            var p = e.Split(':');
            return new DriftData { VehicleType = Enum.Parse<VehicleType>(p[0]), DataSerialNo = int.Parse(p[1]), DriftMaxAngle = p[2][0] };
        }));

    [Theory]
    [InlineData("Car:0:A Bike:0:B Car:10002:C", VehicleType.Car, 10002, 'C')] // its own entry
    [InlineData("Car:0:A Bike:0:B Car:10002:C", VehicleType.Car, 10001, 'A')] // the type's default
    [InlineData("Car:0:A Bike:0:B Car:10002:C", VehicleType.Bike, 10003, 'B')]
    [InlineData("Car:0:A Bike:0:B Car:10002:C", VehicleType.Car, 0, 'A')]
    [InlineData("Car:0:A Bike:0:B Car:10002:C", VehicleType.Car, -5, 'A')] // below 1 reads as the default
    [InlineData("Car:10002:C Car:0:A", VehicleType.Bike, 10003, 'C')] // no bike default: the list's first, whatever its type
    [InlineData("Bike:10004:X Car:0:A", VehicleType.Bike, 10003, 'X')]
    [InlineData("", VehicleType.Car, 10001, null)] // empty: none, the users keep their own values
    [InlineData(null, VehicleType.Car, 10001, null)]
    public void Drift_tuning_is_looked_up_by_serial_then_type_default_then_first(string? entries, VehicleType type, int serial, char? tag)
    {
        var asset = Asset(entries)!;
        var found = asset.GetData(type, serial);
        Assert.Equal(tag, found is null ? null : (char)found.DriftMaxAngle);
        Assert.Null(asset.GetData(-1));
        Assert.Null(asset.GetData(asset.DataCount));
    }
}
