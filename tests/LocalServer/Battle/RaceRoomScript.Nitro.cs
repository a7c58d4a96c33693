using System.Text.Json;
using LocalServer.Lobby.Account;
using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>One step of a nitro gauge: how long it charges and the track item rows it grants, in table order.</summary>
public sealed record NitroStep(byte Step, TimeSpan ChargeTime, IReadOnlyList<int> ItemRows);

/// <summary>How the scripted rooms run the racers' nitro item gauges.</summary>
public sealed class NitroRules
{
    /// <summary>Gauges run in rooms of an item race mode (every mode when the script has no tables); off by default.</summary>
    public bool Enabled { get; set; }

    /// <summary>Every step charges this long instead of its design time (tests keep races short); design times when null.</summary>
    public TimeSpan? StepTime { get; set; }

    /// <summary>From a use to the next charge of step 0 instead of the first granted item's charge delay; that delay when null.</summary>
    public TimeSpan? ChargeDelay { get; set; }

    /// <summary>The steps of every racer instead of the vehicle's nitro group rows; the rows when null.</summary>
    public IReadOnlyList<NitroStep>? Steps { get; set; }

    /// <summary>How often the room looks for a full step.</summary>
    public TimeSpan Tick { get; set; } = TimeSpan.FromMilliseconds(20);
}

/// <summary>
/// The racers' nitro item gauges of a scripted room. From the race start every racer charges step 0 of its vehicle's
/// nitro group; each full step starts the next (2101) until the last, which stays full. A use (1101) of a gauge with a
/// complete step is answered to the requester (2103) and grants the items of the highest complete step, each
/// announced to the room (2104) with its targets by the item row's target type; the gauge then starts again from
/// step 0 after the first item's charge delay. A nitro charger brings the filled time of its targets' steps forward
/// by its ability value in milliseconds (2102). A use is taken only for the sender's racer or, from the master, a
/// rival; a use with nothing complete is refused with InvalidRequest. Finished racers' gauges stop.
/// </summary>
public sealed partial class RaceRoomScript
{
    public const short RequestNitroItemUse = 1101;
    public const short NotifyNitroChargeStart = 2101;
    public const short NotifyNitroChargeUpdate = 2102;
    public const short ResponseNitroItemUse = 2103;
    public const short NotifyNitroItemUse = 2104;

    private readonly Dictionary<RaceRoom, Dictionary<byte, NitroGauge>> _nitro = new();
    private readonly CancellationTokenSource _nitroStop = new();

    public NitroRules Nitro { get; } = new();

    /// <summary>The design rows the nitro gauges read (vehicles, nitro groups, track items, race modes); none: every racer the same built-in steps.</summary>
    public SampleTables? Tables { get; set; }

    /// <summary>The nitro messages sent, as (room id, code, user index, step or result code).</summary>
    public RingLog<(long RoomID, short Code, byte UserIndex, int Value)> NitroNotices { get; } = new();

    /// <summary>The steps of the sample nitro group, for a script without tables.</summary>
    public static readonly IReadOnlyList<NitroStep> DefaultSteps =
    [
        new(0, TimeSpan.FromSeconds(6), [103]),
        new(1, TimeSpan.FromSeconds(5), [103, 107]),
        new(2, TimeSpan.FromSeconds(4), [103, 104]),
    ];

    private sealed class NitroGauge(IReadOnlyList<NitroStep> steps)
    {
        public readonly IReadOnlyList<NitroStep> Steps = steps;
        /// <summary>The step charging or full; -1 while the gauge is empty after a use.</summary>
        public int Step = -1;
        public DateTime Start, Filled;
        public bool LastFull;
        public DateTime? RestartAt;

        public bool IsFull(DateTime now) => Step >= 0 && now >= Filled;

        /// <summary>The highest complete step at <paramref name="now"/>; -1 when none is.</summary>
        public int Complete(DateTime now) => Step < 0 ? -1 : IsFull(now) ? Step : Step - 1;
    }

    private DateTime ServerNow => new(_battle.Options.ServerTicks, DateTimeKind.Utc);

    /// <summary>Starts every racer's gauge at the race start, when the room runs gauges.</summary>
    private void StartNitroGauges(RaceRoom room)
    {
        if (!Nitro.Enabled || !IsItemMode() || _nitro.ContainsKey(room)) return;
        var start = new DateTime(room.StartTicks, DateTimeKind.Utc);
        var gauges = new Dictionary<byte, NitroGauge>();
        for (byte index = 0; index < RacerCount(room); index++)
        {
            var vehicle = index < room.Members.Count && room.Members[index].VehicleSN != 0 ? room.Members[index].VehicleSN : Options.VehicleSN;
            var steps = StepsOf(vehicle);
            if (steps.Count == 0) continue;
            var gauge = gauges[index] = new NitroGauge(steps);
            StartStep(room, index, gauge, 0, start);
        }
        _nitro[room] = gauges;
        _ = RunNitroGauges(room, _nitroStop.Token);
    }

    private bool IsItemMode() =>
        Tables?.Row("RaceModeDataTable", "SerialNo", Options.RaceModeSN) is not { } mode || SampleTables.Text(mode, "RaceType") == "Item";

    private IReadOnlyList<NitroStep> StepsOf(int vehicleSN)
    {
        var steps = Nitro.Steps ?? (Tables is { } tables ? TableSteps(tables, vehicleSN) : DefaultSteps);
        return Nitro.StepTime is { } time ? steps.Select(s => s with { ChargeTime = time }).ToArray() : steps;
    }

    /// <summary>
    /// The nitro group rows of the vehicle item (its item row names the vehicle row) by step, in table order; a step
    /// charges as long as its first row says. A vehicle the tables do not know charges the built-in steps.
    /// </summary>
    private static IReadOnlyList<NitroStep> TableSteps(SampleTables tables, int vehicleItemSN)
    {
        var serial = tables.Row("ItemDataTable", "SerialNo", vehicleItemSN) is { } item ? SampleTables.Int(item, "ItemTypeId") : vehicleItemSN;
        if (tables.Row("VehicleDataTable", "SerialNo", serial) is not { } vehicle) return DefaultSteps;
        var group = SampleTables.Int(vehicle, "NitroGroupID");
        return tables.Where("NitroGroupDataTable", r => SampleTables.Int(r, "GroupID") == group)
            .GroupBy(r => (byte)SampleTables.Int(r, "Step"))
            .OrderBy(g => g.Key)
            .Select(g => new NitroStep(g.Key, TimeSpan.FromSeconds(Number(g.First(), "ItemNitroTime")), g.Select(r => (int)SampleTables.Int(r, "TrackItemSN")).ToArray()))
            .ToArray();
    }

    private static double Number(JsonElement row, string field) =>
        row.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetDouble() : 0;

    private void StartStep(RaceRoom room, byte index, NitroGauge gauge, int step, DateTime start)
    {
        gauge.Step = step;
        gauge.Start = start;
        gauge.Filled = start + gauge.Steps[step].ChargeTime;
        gauge.LastFull = false;
        gauge.RestartAt = null;
        var notice = new RecordWriter(4).DateTimeUtc(gauge.Start).DateTimeUtc(gauge.Filled).Byte(index).Byte((byte)step);
        Broadcast(room, NotifyNitroChargeStart, notice.ToArray(), GameEventChannel);
        NitroNotices.Enqueue((room.RoomID, NotifyNitroChargeStart, index, step));
    }

    /// <summary>Steps the room's gauges until the room goes, its result is out or the script stops.</summary>
    private async Task RunNitroGauges(RaceRoom room, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            lock (_gate)
            {
                if (!_nitro.TryGetValue(room, out var gauges) || !_rooms.ContainsValue(room) || _finishes.GetValueOrDefault(room)?.ResultSent == true)
                {
                    _nitro.Remove(room);
                    return;
                }
                var now = ServerNow;
                var finished = _finishes.GetValueOrDefault(room)?.Order;
                foreach (var (index, gauge) in gauges)
                {
                    if (finished?.Contains(index) == true) continue;
                    if (gauge.RestartAt is { } restart)
                    {
                        if (now >= restart) StartStep(room, index, gauge, 0, now);
                    }
                    else if (gauge.Step >= 0 && !gauge.LastFull && now >= gauge.Filled)
                    {
                        if (gauge.Step + 1 < gauge.Steps.Count) StartStep(room, index, gauge, gauge.Step + 1, gauge.Filled);
                        else gauge.LastFull = true;
                    }
                }
            }
            try
            {
                await Task.Delay(Nitro.Tick, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>A use of a racer's gauge: refused without a complete step, else answered and its items granted and announced.</summary>
    private void OnNitroUse(RaceRoom room, RoomMember member, byte[] record)
    {
        byte index = new RecordReader(record).Byte();
        if (!MaySpeakFor(room, member, index))
        {
            Refusals.Enqueue($"a nitro use of user {index} from user {member.UserIndex}");
            return;
        }
        var now = ServerNow;
        var gauge = _nitro.GetValueOrDefault(room)?.GetValueOrDefault(index);
        int used = gauge?.Complete(now) ?? -1;
        if (gauge is null || used < 0 || _finishes.GetValueOrDefault(room)?.Order.Contains(index) == true)
        {
            member.Peer.Send(ResponseNitroItemUse, new RecordWriter(2).Int32(InvalidRequest).Byte(index).ToArray(), GameEventChannel);
            NitroNotices.Enqueue((room.RoomID, ResponseNitroItemUse, index, InvalidRequest));
            return;
        }
        member.Peer.Send(ResponseNitroItemUse, new RecordWriter(2).Int32(0).Byte(index).ToArray(), GameEventChannel);
        NitroNotices.Enqueue((room.RoomID, ResponseNitroItemUse, index, 0));
        var rows = gauge.Steps[used].ItemRows;
        gauge.Step = -1;
        gauge.RestartAt = now + (Nitro.ChargeDelay ?? TimeSpan.FromSeconds(rows.Count > 0 ? ItemNumber(rows[0], "NitroChargeDelay") : 0));
        foreach (var row in rows) AnnounceNitroItem(room, index, row);
    }

    /// <summary>One granted item: a fresh room item id, its targets as a cube item's (<see cref="Reach"/>), then the nitro charger's move.</summary>
    private void AnnounceNitroItem(RaceRoom room, byte owner, int row)
    {
        int itemId = ItemsOf(room).NextItemId++;
        var use = UseOf(room);
        var results = Reach(room, use, owner, itemId, row);
        var notice = new RecordWriter(4).Int32(results.Count);
        foreach (var (code, target, hp) in results) notice.Record(new RecordWriter(3).Byte(code).Byte(target).Int32(hp));
        notice.Int32(0).Record(new RecordWriter(2).Int32(itemId).Int32(row)).Byte(owner);
        Broadcast(room, NotifyNitroItemUse, notice.ToArray(), GameEventChannel);
        NitroNotices.Enqueue((room.RoomID, NotifyNitroItemUse, owner, row));
        if (ItemText(row, "TrackItemType") != "NitroCharger") return;
        var forward = TimeSpan.FromMilliseconds(ItemNumber(row, "AbilityValue"));
        foreach (var (code, target, _) in results)
            if (code == 0) MoveNitroFilledTime(room, target, forward);
    }

    /// <summary>A test script's nitro charge: the racer's charging step is full <paramref name="earlier"/> sooner (2102); nothing when it is not charging.</summary>
    public void MoveNitroFilledTime(long roomID, byte userIndex, TimeSpan earlier)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(roomID, out var room)) MoveNitroFilledTime(room, userIndex, earlier);
        }
    }

    private void MoveNitroFilledTime(RaceRoom room, byte index, TimeSpan earlier)
    {
        if (_nitro.GetValueOrDefault(room)?.GetValueOrDefault(index) is not { Step: >= 0 } gauge || gauge.IsFull(ServerNow)) return;
        gauge.Filled -= earlier;
        var notice = new RecordWriter(3).DateTimeUtc(gauge.Filled).Byte(index).Byte((byte)gauge.Step);
        Broadcast(room, NotifyNitroChargeUpdate, notice.ToArray(), GameEventChannel);
        NitroNotices.Enqueue((room.RoomID, NotifyNitroChargeUpdate, index, gauge.Step));
    }

    private static readonly DateTime NoTime = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);

    /// <summary>
    /// The racer's gauge as a snapshot carries it: the charging step with its start and filled times; past the last step
    /// when the last is full; step 0 with both times at the largest date-time (what a client reads as an empty gauge)
    /// while it is empty after a use, and when the room runs no gauge for the racer.
    /// </summary>
    private RecordWriter NitroGaugeSnapshot(RaceRoom room, byte index)
    {
        var record = new RecordWriter(3);
        if (_nitro.GetValueOrDefault(room)?.GetValueOrDefault(index) is not { Step: >= 0 } gauge)
            return record.DateTimeUtc(NoTime).DateTimeUtc(NoTime).Byte(0);
        bool allFull = gauge.Step == gauge.Steps.Count - 1 && gauge.IsFull(ServerNow);
        return record.DateTimeUtc(gauge.Start).DateTimeUtc(gauge.Filled).Byte((byte)(allFull ? gauge.Steps.Count : gauge.Step));
    }

    private string ItemText(int row, string field) =>
        Tables?.Row("TrackItemDataTable", "SerialNo", row) is { } item ? SampleTables.Text(item, field) : "";

    private double ItemNumber(int row, string field) =>
        Tables?.Row("TrackItemDataTable", "SerialNo", row) is { } item ? Number(item, field) : 0;
}
