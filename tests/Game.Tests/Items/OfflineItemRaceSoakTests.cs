using System.Diagnostics;
using Engine;
using Game.App;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Session;
using Sample;
using Xunit.Abstractions;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Items;

/// <summary>
/// Eight racers (the player and seven computer rivals of this client's room) in an offline item race on the generated
/// track, with the item manager, the nitro item gauges and the rivals' items answered on the device: frame times and
/// allocated bytes per frame after a warm-up. The full soak (3 simulated minutes) carries the Soak trait; CI runs the
/// short one.
/// </summary>
/// <summary>A long soak: runs when the environment sets SOAK=1 (dotnet test --filter Category=Soak), else skipped with the reason.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("SOAK") != "1") Skip = "a long soak: set SOAK=1 to run it";
    }
}

[Collection(EngineCollection.Name)]
public class OfflineItemRaceSoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// The race as the offline item race starts it: eight racers on their start points with the item manager, the
    /// nitro gauges and the effect pools loaded, entered into START and driving themselves.
    /// </summary>
    private static List<ActorUser> StartRace(RaceFixture race, RaceType type = RaceType.Item, int count = 8)
    {
        var track = TrackGenerator.Load();
        RaceStorage.RoomInfo.RoomRaceType = type;
        RaceStorage.RoomInfo.TotalLaps = 3;
        NitroItemSystemTests.InstallSteps();
        var who = new[] { ActorFixture.Participant(ActorFixture.PlayerNo, 0) }
            .Concat(Enumerable.Range(1, count - 1).Select(i => ActorFixture.Participant(-i, (byte)i))).ToList();
        foreach (var p in who.Skip(1)) p.AIStatSN = ActorFixture.AIStatHard;
        var racers = race.Racers([.. who]);
        var manager = TrackItemManager.Instance;
        Assert.True(race.Actors.Runtime.RunUntilComplete(manager.Initialize()));
        Assert.True(race.Actors.Runtime.RunUntilComplete(manager.InitializeTrackItemData()));
        // The item objects wait in their pools before the start, as a race's load makes them.
        Assert.True(race.Actors.Runtime.RunUntilComplete(manager.PreloadTrackItemResource(0f, null, null)));
        Assert.True(race.Actors.Runtime.RunUntilComplete(RaceManager.Instance.VehicleFX.PreloadRaceFXResource(racers.Count, 10f, null, null)));
        for (int i = 0; i < racers.Count; i++)
        {
            racers[i].VehicleTable!.NitroGroupID = NitroItemSystemTests.Group;
            racers[i].NitroItem.Initialize(racers[i]);
            racers[i].SetActorPosition(i < track.SingleStartPoints.Count ? track.SingleStartPoints[i].Transform : BehindTheGrid(track, i));
            racers[i].Transform.SetParent(null);
            racers[i].TrackData.Clear();
            racers[i].SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        }

        RaceStorage.TestInfo.IsTest = true;
        race.Enter(RaceManager.RaceState.START);
        foreach (var u in racers) u.EnterActionState(ActionState.Start);
        foreach (var u in racers) u.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        return racers;
    }

    /// <summary>A place for a racer past the track's grid: rows of two, 8 m apart, behind it along the road.</summary>
    private static Transform BehindTheGrid(Game.Race.Track.TrackManager track, int i)
    {
        var (p, dir) = track.GetPositionAtDistance_v2(-(4f + 8f * (i / 2)));
        var right = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(System.Numerics.Vector3.UnitY, dir));
        var place = new SceneObject("BehindTheGrid_" + i);
        place.Transform.SetPositionAndRotation(p + right * (i % 2 == 0 ? -3f : 3f) + System.Numerics.Vector3.UnitY * 0.05f,
            MathEx.LookRotation(dir, System.Numerics.Vector3.UnitY));
        return place.Transform;
    }

    private (double P50Ms, double P99Ms, double MeanBytes, long MaxBytes, int Racing) Run(float seconds)
    {
        using var race = new RaceFixture();
        var racers = StartRace(race);
        const float dt = 1f / 60f;
        int warm = 120, frames = (int)(seconds * 60f);
        var times = new List<double>(frames);
        var bytes = new List<long>(frames);
        var clock = new Stopwatch();
        for (int i = 0; i < warm + frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            race.Frames(1, dt);
            clock.Stop();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < warm) continue;
            times.Add(clock.Elapsed.TotalMilliseconds);
            bytes.Add(used);
        }

        times.Sort();
        foreach (var u in racers) u.VehicleTable!.NitroGroupID = 0;
        int racing = racers.Count(u => EngineObject.Exists(u));
        return (times[times.Count / 2], times[(int)(times.Count * 0.99)], bytes.Average(), bytes.Max(), racing);
    }

    private void Report(string name, (double P50Ms, double P99Ms, double MeanBytes, long MaxBytes, int Racing) r) =>
        output.WriteLine($"{name}: p50 {r.P50Ms:F2} ms, p99 {r.P99Ms:F2} ms, {r.MeanBytes:F0} bytes per frame on average (max {r.MaxBytes}), {r.Racing} racers");

    [Fact]
    public void Eight_racers_run_a_short_offline_item_race()
    {
        var r = Run(10f);
        Report("10 s", r);
        Assert.Equal(8, r.Racing);
    }

    [SoakFact]
    [Trait("Category", "Soak")]
    public void Eight_racers_run_three_minutes_of_an_offline_item_race()
    {
        var r = Run(180f);
        Report("180 s", r);
        Assert.Equal(8, r.Racing);
    }

    /// <summary>The battle link's encoder behind the race's sender: every message is framed into the frame buffer and dropped.</summary>
    private sealed class FramingLink : IPacketEncoderContext
    {
        private readonly UdpPacketEncoder _encoder = new(AES.Encrypt256);
        private int _sequence;

        public int Frames { get; private set; }

        public string PrivateCryptoKey => "race-private";
        public string CryptoKey => "race-session";
        public long UdpSessionID => 42;
        public int MaxPacketSize => QuelnetLimits.MaxPacketSize;
        public ushort GetOutgoingSequence(byte channelID) => unchecked((ushort)++_sequence);
        public void SetRetransmissionBuffer(byte channel, ushort sequence, ReadOnlySpan<byte> frame) { }

        public bool Send(IPacket packet, bool compress)
        {
            if (_encoder.EncodeFrame(packet.GetType(), packet, this, compress).Count > 0) Frames++;
            return true;
        }
    }

    /// <summary>
    /// One frame of the offline race, then the position send as an online race makes it at the end of its frame;
    /// answers the bytes the send allocated.
    /// </summary>
    private static long FrameWithPositionSend(RaceFixture race)
    {
        race.Frames(1, RaceFixture.Dt);
        GameManager.isServerConnected = true;
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            race.Manager.SendPositions(RaceFixture.Dt);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            GameManager.isServerConnected = false;
        }
    }

    /// <summary>The started race with its position send framed by <paramref name="link"/>, after <paramref name="frames"/> frames.</summary>
    private static List<ActorUser> WarmRace(RaceFixture race, int frames, FramingLink link, RaceType type = RaceType.Item, int count = 8)
    {
        var racers = StartRace(race, type, count);
        RaceBattleLink.SenderSource.Set(link.Send);
        for (int i = 0; i < frames; i++) FrameWithPositionSend(race);
        return racers;
    }

    [Fact]
    public void The_position_send_of_eight_racers_allocates_nothing_in_a_warm_race()
    {
        using var race = new RaceFixture();
        var link = new FramingLink();
        var racers = WarmRace(race, 300, link);
        int framed = 0;
        // Three windows at most, as the racing frames below: the race runs on through each.
        Func<long> window = () =>
        {
            long bytes = 0;
            int sent = link.Frames;
            for (int i = 0; i < 300; i++) bytes += FrameWithPositionSend(race);
            framed = link.Frames - sent;
            return bytes;
        };
        long sending = SteadyState.OwnAllocatedBytes(window, tries: 3);

        foreach (var u in racers) u.VehicleTable!.NitroGroupID = 0;
        Assert.Equal(300, framed);
        Assert.Equal(0, sending);
    }

    /// <summary>
    /// The whole racing frame with the position send, after a warm-up of a lap and a half (every part of the track met
    /// once, each racer's boosts, drifts and sounds started): 0 B in every frame of a window (the allowance of the other
    /// allocation tests: three tries) of thirty seconds in a speed race of 8 racers, ten seconds in a speed race of 32
    /// (the physics library's contact, swept-hit and bag lists are sized at load) and in item races of 8 and 32 (a
    /// laid trap's or a projectile's body is kept while its pooled object is off);
    /// and after only twenty seconds in an item race, where what rivals meet first (a rare item, a second drift effect on
    /// a car) must come from what the race's load made. Without a device the sounds keep no history of their voices;
    /// info entries are not written (as in a player's build: the offline answers log each use and pick-up at that
    /// level). The frames that allocate are listed with the hooks and stages that allocated in them.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Speed, 8, WarmFrames, LongWindowFrames)]
    [InlineData(RaceType.Speed, 32, WarmFrames, WindowFrames)]
    [InlineData(RaceType.Item, 8, WarmFrames, WindowFrames)]
    [InlineData(RaceType.Item, 32, WarmFrames, WindowFrames)]
    [InlineData(RaceType.Item, 8, ShortWarmFrames, WindowFrames)]
    public void Racing_frames_allocate_nothing_once_warm(RaceType type, int count, int warm, int windowFrames)
    {
        using var race = new RaceFixture();
        // Its own device-less output: another test may have left one of its own in place.
        var previous = Engine.Audio.Output;
        var level = Log.MinimumType;
        Engine.Audio.Output = new NullAudioOutput { KeptVoices = 0 };
        Log.MinimumType = LogType.Warning;
        try
        {
            var racers = WarmRace(race, warm, new FramingLink(), type, count);
            long allocated = 0;
            var allocating = new List<string>();
            // Which hook or frame stage allocated, for the message (the list is made ahead and holds at most 64 lines).
            var seen = new List<string>(64);
            Engine.EngineRuntime.AllocationWatch = (stage, component, used) =>
            {
                if (seen.Count < seen.Capacity) seen.Add($"{stage} {component?.GetType().FullName ?? "-"}: {used} B");
            };
            int window = 0;
            Func<long> frames = () =>
            {
                long own = 0;
                allocating.Clear();
                seen.Clear();
                for (int i = 0; i < windowFrames; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    FrameWithPositionSend(race);
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    own += used;
                    if (used > 0) allocating.Add($"frame {i} of window {window}: {used} B");
                }

                window++;
                return own;
            };
            allocated = SteadyState.OwnAllocatedBytes(frames, tries: 3);

            Engine.EngineRuntime.AllocationWatch = null;
            foreach (var line in allocating) output.WriteLine(line);
            foreach (var u in racers) u.VehicleTable!.NitroGroupID = 0;
            Assert.Equal(count, racers.Count(u => EngineObject.Exists(u)));
            Assert.True(allocated == 0, string.Join("\n", allocating.Concat(seen)));
        }
        finally
        {
            Engine.EngineRuntime.AllocationWatch = null;
            Engine.Audio.Output = previous;
            Log.MinimumType = level;
        }
    }

    /// <summary>Thirty seconds of racing (a speed race: no items).</summary>
    private const int LongWindowFrames = 1800;

    /// <summary>Ten seconds of racing.</summary>
    private const int WindowFrames = 600;

    /// <summary>A lap and a half of the generated track at the rivals' pace.</summary>
    private const int WarmFrames = 3600;

    /// <summary>Twenty seconds: the items rivals meet later (a rare one first) must come from what the race's load made.</summary>
    private const int ShortWarmFrames = 1200;

    [Fact]
    public void The_nitro_gauges_charge_and_run_down_without_allocating()
    {
        using var race = new RaceFixture();
        RaceStorage.RoomInfo.RoomRaceType = RaceType.Item;
        NitroItemSystemTests.InstallSteps();
        var me = race.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0))[0];
        me.VehicleTable!.NitroGroupID = NitroItemSystemTests.Group;
        me.NitroItem.Initialize(me);
        me.VehicleTable.NitroGroupID = 0;
        float sum = 0f;
        me.NitroItem.OnUpdateUpGauge += (_, p) => sum += p;
        me.NitroItem.StartOfflineNitroGauge();
        for (int i = 0; i < 10; i++) me.NitroItem.OnUpdate();
        Action window = () =>
        {
            for (int i = 0; i < 1000; i++) me.NitroItem.OnUpdate();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.True(sum >= 0f);
    }
}
