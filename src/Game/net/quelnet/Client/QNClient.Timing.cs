namespace Game.Net.Quelnet;

public sealed partial class QNClient
{
    private static readonly TimeSpan PingPeriod = TimeSpan.FromMilliseconds(10_000);
    private static readonly TimeSpan SyncDue = TimeSpan.FromMilliseconds(1_000);
    private static readonly TimeSpan SyncPeriod = TimeSpan.FromMilliseconds(10_000);
    private const int BurstSamples = 10;

    private readonly object _latencyLock = new();
    private ITimer? _pingTimer;
    private ITimer? _timerSyncTimer;
    private long _intervalTicks;
    private long _samplesSum;
    private int _samplesCount;
    private double _deviationSquareSum;
    private double _standardDeviation;

    /// <summary>Run the latency burst and the server-time sync after a new peer.</summary>
    public bool EnableSyncServerTime { get; set; }

    /// <summary>Run the ping timer after the handshake.</summary>
    public bool EnablePing { get; set; }

    /// <summary>The last round trip in whole milliseconds; a longer one than 32767 ms reads as 32767.</summary>
    public short Ping => PingValue;

    /// <summary>Server clock minus device clock, in ticks.</summary>
    public long IntervalTicks
    {
        get => Interlocked.Read(ref _intervalTicks);
        private set => Interlocked.Exchange(ref _intervalTicks, value);
    }

    /// <summary>One-way latency samples of the running burst, in ticks.</summary>
    public List<long> LatencyTickSamples { get; } = new();

    public long SamplesSum => Interlocked.Read(ref _samplesSum);

    public int SamplesCount => Volatile.Read(ref _samplesCount);

    public double DeviationSquareSum => Volatile.Read(ref _deviationSquareSum);

    public double StandardDeviation => Volatile.Read(ref _standardDeviation);

    public double Variance => SamplesCount == 0 ? 0 : DeviationSquareSum / SamplesCount;

    /// <summary>Mean one-way latency in ticks; 0 before any sample.</summary>
    public long LatencyAverage => SamplesCount < 1 ? 0 : SamplesSum / SamplesCount;

    /// <summary>The device's UTC time moved by the server offset.</summary>
    public DateTime ServerTime => new(UtcNowTicks + IntervalTicks, DateTimeKind.Utc);

    /// <summary>Empties the burst samples and the statistics; the offset and the ping stay.</summary>
    public void ClearLatencySamples()
    {
        lock (_latencyLock)
        {
            LatencyTickSamples.Clear();
            _deviationSquareSum = 0;
            _standardDeviation = 0;
            _samplesSum = 0;
            _samplesCount = 0;
        }
    }

    internal void OnPeerCreateAck(PeerCreateAck ack)
    {
        var sessionKey = AES.Decrypt(ClientCryptoKey, ack.CryptoKey ?? string.Empty);
        if (sessionKey.Length == 0) throw new QuelnetException(Protocol.ErrorCode.ERROR_CRYPTO_ERROR, "The handshake answer carries an empty session key.");
        CryptoKey = sessionKey;
        AES.AddKeyCache(sessionKey);
        SessionID = ack.SessionID ?? string.Empty;
        PeerID = ack.PeerID;
        PeerInstantKey = ack.PeerInstantKey;
        CloseEventInfo = default;
        EngineState = QNState.PeerCreated;
        if (ack.IsReconnection)
        {
            OnPeerReconnected(this, EventArgs.Empty);
        }
        else
        {
            OnPeerCreated(this, EventArgs.Empty);
            ClearLatencySamples();
            if (EnableSyncServerTime) SendBurstRequest();
        }
        if (EnablePing) StartPingTimer();
    }

    internal void OnPong(PingAck pong)
    {
        PingValue = SaturatedMilliseconds(UtcNowTicks - pong.Tick);
    }

    /// <summary>One request of the latency burst; the burst keeps one on the wire at a time.</summary>
    private void SendBurstRequest() => SendOwn(new LatencyStandardDeviationReq { Tick = UtcNowTicks });

    /// <summary>
    /// One step of the latency burst: every answer moves the ping and the offset; a round trip under the limit is a
    /// sample. With ten samples or fewer the next request goes out; the eleventh ends the burst (the oldest sample is
    /// dropped, the statistics are taken from the ten left) and starts the sync timer. A request or an answer that is
    /// lost ends the burst without a result: nothing asks again, and the sync timer waits for the next new peer.
    /// </summary>
    internal void OnLatencyAnswer(LatencyStandardDeviationAck ack)
    {
        var roundTrip = UtcNowTicks - ack.Tick;
        PingValue = SaturatedMilliseconds(roundTrip);
        IntervalTicks = ack.ServerTick - ack.Tick - roundTrip / 2;
        lock (_latencyLock)
        {
            if (roundTrip < LatencyStandardDeviationCommand.LIMIT) LatencyTickSamples.Add(roundTrip / 2);
            if (LatencyTickSamples.Count > BurstSamples)
            {
                LatencyTickSamples.RemoveAt(0);
                FinishBurst();
                return;
            }
        }
        SendBurstRequest();
    }

    /// <summary>Takes the statistics from the ten samples (under the latency lock) and starts the sync timer.</summary>
    private void FinishBurst()
    {
        var count = LatencyTickSamples.Count;
        long sum = 0;
        foreach (var sample in LatencyTickSamples) sum += sample;
        var mean = sum / count;
        double squares = 0;
        foreach (var sample in LatencyTickSamples) squares += (double)(sample - mean) * (sample - mean);
        _samplesSum = sum;
        _samplesCount = count;
        _deviationSquareSum = squares;
        _standardDeviation = Math.Sqrt(squares / count);
        LatencyTickSamples.Clear();
        StartTimerSyncTimer();
    }

    internal void OnServerTimeAnswer(ServerTimeAck ack)
    {
        var roundTrip = UtcNowTicks - ack.ClientTick;
        var latency = roundTrip / 2;
        lock (_latencyLock)
        {
            var average = LatencyAverage;
            if (_standardDeviation < (double)(latency - average)) return;
            _samplesSum += latency;
            IntervalTicks = ack.ServerTick - ack.ClientTick - latency;
            _samplesCount++;
            var mean = _samplesSum / _samplesCount;
            _deviationSquareSum += (double)(latency - mean) * (latency - mean);
            _standardDeviation = Math.Sqrt(_deviationSquareSum / _samplesCount);
        }
    }

    public void StartPingTimer() => StartTimer(ref _pingTimer, PingTick, PingPeriod, PingPeriod, StopPingTimer);

    public void StopPingTimer(object? sender, EventArgs e) => StopTimer(ref _pingTimer, StopPingTimer);

    public void StartTimerSyncTimer() => StartTimer(ref _timerSyncTimer, SyncTick, SyncDue, SyncPeriod, StopTimerSyncTimer);

    public void StopTimerSyncTimer(object? sender, EventArgs e) => StopTimer(ref _timerSyncTimer, StopTimerSyncTimer);

    /// <summary>Starts the repeating timer of a slot (or moves the running one); the client's close stops it.</summary>
    private void StartTimer(ref ITimer? slot, Action tick, TimeSpan due, TimeSpan period, EventHandler<CloseEventArgs> stopOnClose)
    {
        if (slot is { } timer)
        {
            timer.Change(due, period);
            return;
        }
        slot = Time.CreateTimer(static state => ((Action)state!)(), tick, due, period);
        Closed += stopOnClose;
    }

    private void StopTimer(ref ITimer? slot, EventHandler<CloseEventArgs> stopOnClose)
    {
        var timer = Interlocked.Exchange(ref slot, null);
        if (timer is null) return;
        timer.Dispose();
        Closed -= stopOnClose;
    }

    /// <summary>Changes the running sync timer (milliseconds); nothing when none runs.</summary>
    public void ChangeServerSyncTimer(int dueTime, int period) =>
        _timerSyncTimer?.Change(TimeSpan.FromMilliseconds(dueTime), TimeSpan.FromMilliseconds(period));

    public bool IsPingTimerRunning => _pingTimer is not null;

    public bool IsSyncTimerRunning => _timerSyncTimer is not null;

    // The timers speak only on a connection whose handshake is done: a tick that was already running when its
    // connection closed must not reach the next one first.
    private bool IsPeerUp => IsConnected && EngineState == QNState.PeerCreated;

    private void PingTick()
    {
        SendOwn(new PingReq { Tick = UtcNowTicks, RTT = Ping });
    }

    private void SyncTick()
    {
        SendOwn(new ServerTimeReq { Tick = UtcNowTicks });
    }

    /// <summary>Whole milliseconds of a span of ticks, held to 0 to 32767 instead of wrapping.</summary>
    internal static short SaturatedMilliseconds(long ticks) =>
        (short)Math.Clamp(ticks / TimeSpan.TicksPerMillisecond, 0, short.MaxValue);
}
