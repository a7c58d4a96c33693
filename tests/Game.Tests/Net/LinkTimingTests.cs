using Game.Net.Quelnet;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net;

/// <summary>
/// Round trip, latency burst and server time, measured by a client whose answers a test writes as frames and whose
/// clock it moves: every request's tick is read from the frame the client sent, every answer goes in through the
/// receive path.
/// </summary>
public sealed class LinkTimingTests
{
    private static readonly TimeSpan Offset = TimeSpan.FromSeconds(5);
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero));
    private readonly RecordingSessionFactory _sessions = new();

    private QNClient Handshaken(bool burst)
    {
        var client = NetKit.TcpClient(_time);
        client.SessionFactory = _sessions;
        client.EnableSyncServerTime = burst;
        Assert.True(client.ConnectAsync(NetKit.Loopback(9), 1000).GetAwaiter().GetResult());
        client.UpdateJob();
        var answer = PeerDirectory.AnswerBody(new PeerRecord { PeerId = 7, InstantKey = "ik", SessionKey = "sk", SessionId = "s" }, false, client.ClientCryptoKey);
        Deliver(PrivateIds.PeerCreateAck, BodyCodec.Encrypt(NetKit.PrivateKey, answer), FrameFlags.Aes);
        client.UpdateJob();
        Assert.Equal("sk", client.CryptoKey);
        return client;
    }

    private void Deliver(short id, byte[] body, byte flags = 0) => _sessions.Last.Receive(new TcpFrame(id, flags, body).ToBytes());

    private List<long> SentTicks(short id) => _sessions.Last.Sent
        .Where(f => BitConverter.ToInt16(f) == id)
        .Select(f => PrivateBodies.TickOf(f[TcpFrame.HeaderSize..]))
        .ToList();

    /// <summary>Lets one round trip of <paramref name="roundTripTicks"/> pass and answers the latest latency request.</summary>
    private void AnswerLatency(long roundTripTicks)
    {
        var tick = SentTicks(PrivateIds.LatencyReq)[^1];
        _time.Advance(TimeSpan.FromTicks(roundTripTicks));
        Deliver(PrivateIds.LatencyAck, PrivateBodies.TickPair(tick, tick + roundTripTicks / 2 + Offset.Ticks));
    }

    private const long Ms = TimeSpan.TicksPerMillisecond;

    public static TheoryData<string, long[], int, long, double, bool> Bursts => new()
    {
        // name, round trips in ticks, samples kept, mean one-way latency, standard deviation (ticks), sync timer started
        { "one-way 10 to 110 ms: the oldest goes, mean 65 ms", Enumerable.Range(1, 11).Select(i => 2 * i * 10 * Ms).ToArray(), 10, 65 * Ms, Math.Sqrt(825.0) * Ms, true },
        { "3999999 ticks is still a sample", Enumerable.Repeat(3_999_999L, 11).ToArray(), 10, 1_999_999, 0, true },
        { "4000000 ticks is none, and the burst goes on", Enumerable.Repeat(4_000_000L, 11).ToArray(), 0, 0, 0, false },
        { "a slow round among fast ones is skipped", Enumerable.Repeat(2 * Ms, 5).Append(4_000_000L).Concat(Enumerable.Repeat(2 * Ms, 6)).ToArray(), 10, 1 * Ms, 0, true },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Latency_burst_keeps_ten_samples_below_the_limit_then_starts_the_sync_timer(string name, long[] roundTrips, int samples, long mean, double deviation, bool started)
    {
        var client = Handshaken(burst: true);
        Assert.Single(SentTicks(PrivateIds.LatencyReq));
        foreach (var roundTrip in roundTrips)
        {
            AnswerLatency(roundTrip);
            // Every answer moves the offset and the round trip, sample or not.
            Assert.Equal(Offset.Ticks, client.IntervalTicks);
            Assert.Equal((short)(roundTrip / Ms), client.Ping);
        }
        Assert.Equal(samples, client.SamplesCount);
        Assert.Equal(mean, client.LatencyAverage);
        Assert.Equal(deviation, client.StandardDeviation, 3);
        Assert.Equal(started, client.IsSyncTimerRunning);
        // One request per answer while the burst runs, none once it has ended.
        Assert.True(SentTicks(PrivateIds.LatencyReq).Count == roundTrips.Length + (started ? 0 : 1), name);
        Assert.Equal(_time.GetUtcNow().UtcDateTime + Offset, client.ServerTime);
        client.Close();
    }

    [Fact]
    public void A_burst_whose_answer_is_lost_asks_nothing_again_and_leaves_the_sync_timer_stopped()
    {
        var client = Handshaken(burst: true);
        var first = Assert.Single(SentTicks(PrivateIds.LatencyReq));
        AnswerLatency(20 * Ms);
        Assert.Equal(2, SentTicks(PrivateIds.LatencyReq).Count);

        // The second request's answer never comes: a minute later nothing was asked again, and no sync runs.
        _time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(2, SentTicks(PrivateIds.LatencyReq).Count);
        Assert.False(client.IsSyncTimerRunning);
        Assert.Empty(SentTicks(PrivateIds.ServerTimeReq));
        Assert.Equal(new[] { 10 * Ms }, client.LatencyTickSamples);
        Assert.Equal(0, client.LatencyAverage);
        Assert.NotEqual(0, first);
        client.Close();
    }

    [Theory]
    [InlineData(93, true)]   // 28 ms above the 65 ms mean: within one deviation (28.7 ms)
    [InlineData(94, false)]  // 29 ms above: beyond it, nothing changes
    [InlineData(65, true)]
    [InlineData(1, true)]    // at or below the mean is always taken
    public void Server_time_sample_is_taken_unless_its_latency_exceeds_the_mean_by_more_than_one_deviation(int oneWayMs, bool taken)
    {
        var client = Handshaken(burst: true);
        for (var i = 1; i <= 11; i++) AnswerLatency(2 * i * 10 * Ms);
        Assert.True(client.IsSyncTimerRunning);
        _time.Advance(TimeSpan.FromSeconds(1));
        var tick = Assert.Single(SentTicks(PrivateIds.ServerTimeReq));
        _time.Advance(TimeSpan.FromTicks(2 * oneWayMs * Ms));
        var newOffset = TimeSpan.FromSeconds(7).Ticks;
        Deliver(PrivateIds.ServerTimeAck, PrivateBodies.TickPair(tick, tick + oneWayMs * Ms + newOffset));
        Assert.Equal(taken ? newOffset : Offset.Ticks, client.IntervalTicks);
        Assert.Equal(taken ? 11 : 10, client.SamplesCount);
        Assert.Equal(taken ? 650 * Ms + oneWayMs * Ms : 650 * Ms, client.SamplesSum);
        client.Close();
    }

    /// <summary>
    /// A connection left for another server (a race): its close is announced through the job queue, which nobody
    /// drains while the other server's peer is current. Its ping and time sync still stop with the close, so the next
    /// connection to the same server sends nothing of the library's before its own handshake (the server refuses a
    /// peer that speaks before its handshake and closes it).
    /// </summary>
    [Fact]
    public void A_closed_connections_ping_and_time_sync_stop_with_the_close_and_say_nothing_on_the_next_connection_before_its_handshake()
    {
        var client = Handshaken(burst: true);
        for (var i = 1; i <= 11; i++) AnswerLatency(2 * i * 10 * Ms);
        client.StartPingTimer();
        Assert.True(client.IsPingTimerRunning && client.IsSyncTimerRunning);
        client.Close();
        Assert.False(client.IsPingTimerRunning, "the ping outlived its connection");
        Assert.False(client.IsSyncTimerRunning, "the time sync outlived its connection");

        // Back to the same server with the close still queued: the new connection is up, its handshake not yet sent.
        Assert.True(client.ConnectAsync(NetKit.Loopback(9), 1000).GetAwaiter().GetResult());
        _time.Advance(TimeSpan.FromSeconds(25));
        Assert.Empty(_sessions.Last.Sent);

        // The drain sends the handshake first.
        client.UpdateJob();
        Assert.Equal(PrivateIds.PeerCreateReq, BitConverter.ToInt16(Assert.Single(_sessions.Last.Sent)));
        client.Close();
    }

    [Theory]
    [InlineData(12_345_678L, 1234)]
    [InlineData(9_999L, 0)]
    [InlineData(327_679_999L, 32767)]
    [InlineData(400_000_000L, 32767)]  // 40000 ms: held at the largest value instead of wrapping negative
    [InlineData(-50_000L, 0)]          // an echoed tick from the future does not make a negative round trip
    public void Pong_sets_the_round_trip_in_whole_milliseconds_held_to_sixteen_bits(long roundTripTicks, short ping)
    {
        var client = Handshaken(burst: false);
        var sentAt = _time.GetUtcNow().UtcTicks;
        if (roundTripTicks > 0) _time.Advance(TimeSpan.FromTicks(roundTripTicks));
        else sentAt -= roundTripTicks;
        Deliver(PrivateIds.Pong, PrivateBodies.Pong(sentAt));
        Assert.Equal(ping, client.Ping);
        // The next ping reports it.
        client.StartPingTimer();
        _time.Advance(TimeSpan.FromSeconds(10));
        var frame = _sessions.Last.Sent.Last(f => BitConverter.ToInt16(f) == PrivateIds.Ping);
        var request = new RecordReader(frame[TcpFrame.HeaderSize..]);
        Assert.Equal((_time.GetUtcNow().UtcTicks, ping), (request.Int64(), request.Int16()));
        client.Close();
    }
}
