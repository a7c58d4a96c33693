using System.Collections.Concurrent;
using System.Net;
using System.Numerics;
using LocalServer.Lobby.Account;
using LocalServer.Load;
using LocalServer.Wire;

namespace LocalServer.Bots;

/// <summary>
/// A scripted member of the lobby world, another account over the real protocol: it logs in through the web API and
/// the lobby (which puts it into a world channel), takes a nickname, and then, one tick every
/// <see cref="SendInterval"/> seconds, drives its circle round the plaza sending its position (4001); now and then it
/// sends an emoticon (4002) and plays the world item game: it aims at another member and fires a missile at it (4006,
/// 4003, 4006), lays a banana trap behind itself (4004), uses the self boost (4003 without target), and runs into
/// traps the others lay (4005). It hears the channel's members from the pushes. Ticks are numbered so a test can
/// step a bot by hand; <see cref="RunAsync"/> steps it on the real clock. Loopback only.
/// </summary>
public sealed class WorldBot : IAsyncDisposable
{
    public const float SendInterval = 0.2f;

    /// <summary>Speed along the circle, metres per second.</summary>
    public const float Speed = 9f;

    /// <summary>Height of a resting car's position above the road.</summary>
    public const float RideHeight = 0.02f;

    public const int MissileItem = 1;
    public const int TrapItem = 2;
    public const int BoostItem = 25;
    public const byte BananaTrap = 6;

    /// <summary>Ticks between emoticons and between item plays (8 s and 12 s).</summary>
    public const int EmoticonEvery = 40;
    public const int ItemEvery = 60;

    /// <summary>Circles the bots drive round the world's middle, clear of the board, the ramp and the buildings.</summary>
    public static readonly float[] Radii = [28f, 46f, 55f, 64f, 18f];

    public static readonly string[] Names = ["BotAva", "BotBo", "BotCy", "BotDee", "BotEli", "BotFay", "BotGus", "BotHal"];

    private readonly LoadClient _client;
    private readonly ConcurrentDictionary<long, bool> _mates = new();
    private readonly ConcurrentQueue<(int Tick, int TrapId)> _trapsAhead = new();
    private readonly ConcurrentQueue<int> _trapsHeard = new();
    private readonly HashSet<long> _otherBots;
    private int _nextItemId;
    private int _tick;
    private int _trapsSeen;

    private readonly Action<int, byte[]> _heard;

    private WorldBot(LoadClient client, int index, HashSet<long> otherBots, Action<int, byte[]> heard)
    {
        _client = client;
        Index = index;
        _otherBots = otherBots;
        _heard = heard;
    }

    public int Index { get; }

    public long Account => _client.Account;

    public string Nickname { get; private set; } = string.Empty;

    public bool IsClosed => _client.IsClosed;

    /// <summary>The other members of the bot's channel, as the pushes told it.</summary>
    public IReadOnlyCollection<long> Mates => _mates.Keys.ToArray();

    /// <summary>Messages sent, by code.</summary>
    public ConcurrentDictionary<int, int> Sent { get; } = new();

    /// <summary>Logs a bot in as its own account ("bot-{run}-{index}") and sets its nickname.</summary>
    public static async Task<WorldBot> StartAsync(HttpClient http, IPEndPoint lobby, string run, int index, HashSet<long> bots, TimeSpan timeout)
    {
        // The channel's member list comes right after the login answer, so what is heard before the bot exists waits.
        var early = new List<(int Code, byte[] Record)>();
        WorldBot? made = null;
        void Heard(int code, byte[] record)
        {
            lock (early)
            {
                if (made is null)
                {
                    early.Add((code, record));
                    return;
                }
            }
            made.OnPushed(code, record);
        }

        var client = await LoadClient.LoginAsync(http, lobby, $"bot-{run}-{index}", $"bot-proof-{run}-{index}", timeout, pushed: Heard).ConfigureAwait(false);
        var bot = new WorldBot(client, index, bots, Heard);
        lock (early)
        {
            made = bot;
            foreach (var (code, record) in early) bot.OnPushed(code, record);
        }
        lock (bots) bots.Add(client.Account);
        var name = Names[index % Names.Length] + (index >= Names.Length ? (index / Names.Length).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        var (answer, _) = await client.RequestAsync(WireRecord.Of(5003).With(("Nickname", name)), timeout).ConfigureAwait(false);
        bot.Nickname = new RecordReader(answer).Int32() == 0 ? name : "Racer" + client.Account;
        return bot;
    }

    /// <summary>Where bot <paramref name="index"/> is <paramref name="t"/> seconds into its drive: position, heading (degrees) and velocity.</summary>
    public static (Vector3 Position, float Yaw, Vector3 Velocity) PathAt(int index, float t)
    {
        float r = Radii[index % Radii.Length];
        float direction = index % 2 == 0 ? 1f : -1f;
        float angle = index * 1.3f + direction * Speed / r * t;
        var position = new Vector3(r * MathF.Sin(angle), RideHeight, r * MathF.Cos(angle));
        var velocity = direction * Speed * new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle));
        float yaw = MathF.Atan2(velocity.X, velocity.Z) * 180f / MathF.PI;
        return (position, yaw, velocity);
    }

    /// <summary>Runs the ticks on the real clock until <paramref name="stop"/> or the connection ends.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(SendInterval));
        try
        {
            while (!_client.IsClosed && await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
                await TickAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>One tick: the position, and the emoticon or item play that falls on it.</summary>
    public async Task TickAsync()
    {
        int k = _tick++;
        float t = k * SendInterval;
        var (position, yaw, velocity) = PathAt(Index, t);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        await SendAsync(WireRecord.Of(4001).With(
            ("PositionSync", WireRecord.Of("PositionSync").With(("Rotation", new[] { rotation.X, rotation.Y, rotation.Z, rotation.W }),
                ("Position", Floats(position)), ("Velocity", Floats(velocity)), ("AngularVelocity", new float[3]), ("RaceDistance", 0f),
                ("UserIndex", 0), ("Key", 1))),
            ("TargetSN", Account), ("Time", t), ("DeltaTime", SendInterval))).ConfigureAwait(false);

        if (k % EmoticonEvery == EmoticonEvery / 4)
            await SendAsync(WireRecord.Of(4002).With(("AccountSN", Account), ("EmoticonSN", 1 + k / EmoticonEvery % 3))).ConfigureAwait(false);
        await PlayItemsAsync(k, position, rotation).ConfigureAwait(false);
    }

    private async Task PlayItemsAsync(int k, Vector3 position, Quaternion rotation)
    {
        while (_trapsHeard.TryDequeue(out var heard))
        {
            // Every second trap another member lays is run into a second later.
            if (_trapsSeen++ % 2 == 0) _trapsAhead.Enqueue((k + 5, heard));
        }
        while (_trapsAhead.TryPeek(out var due) && due.Tick <= k && _trapsAhead.TryDequeue(out due))
        {
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            await SendAsync(WireRecord.Of(4005).With(("ItemID", due.TrapId), ("TargetAccountSN", Account), ("HitDirection", Floats(forward)))).ConfigureAwait(false);
        }

        int phase = k % ItemEvery, play = k / ItemEvery % 3;
        var target = Target();
        switch (play)
        {
            case 0 when target != 0 && phase == ItemEvery / 2:
                await SendAsync(Aim(target, true)).ConfigureAwait(false);
                break;
            case 0 when target != 0 && phase == ItemEvery / 2 + 5:
                await SendAsync(WireRecord.Of(4003).With(("ItemSN", MissileItem), ("OwnerAccountSN", Account), ("TargetAccountSN", target))).ConfigureAwait(false);
                await SendAsync(Aim(target, false)).ConfigureAwait(false);
                break;
            case 1 when phase == ItemEvery / 2:
                var behind = position - Vector3.Transform(new Vector3(0f, 0f, 3f), rotation);
                await SendAsync(WireRecord.Of(4004).With(("ItemID", ++_nextItemId), ("ItemSN", TrapItem), ("OwnerAccountSN", Account),
                    ("TrapType", BananaTrap), ("Position", Floats(behind with { Y = 0f })))).ConfigureAwait(false);
                break;
            case 2 when phase == ItemEvery / 2:
                await SendAsync(WireRecord.Of(4003).With(("ItemSN", BoostItem), ("OwnerAccountSN", Account), ("TargetAccountSN", 0L))).ConfigureAwait(false);
                break;
        }
    }

    private WireRecord Aim(long target, bool on) => WireRecord.Of(4006).With(("TargetAccountSN", target), ("OwnerAccountSN", Account), ("EnableAim", on));

    /// <summary>The member the bot shoots at: a player rather than another bot, the lowest account first; 0 for none.</summary>
    public long Target()
    {
        long best = 0;
        bool bestIsBot = true;
        foreach (var mate in _mates.Keys)
        {
            bool isBot;
            lock (_otherBots) isBot = _otherBots.Contains(mate);
            if (best == 0 || (bestIsBot && !isBot) || (bestIsBot == isBot && mate < best)) (best, bestIsBot) = (mate, isBot);
        }
        return best;
    }

    private async Task SendAsync(WireRecord message)
    {
        await _client.SendAsync(message).ConfigureAwait(false);
        Sent.AddOrUpdate(message.Shape.Code, 1, (_, n) => n + 1);
    }

    private static float[] Floats(Vector3 v) => [v.X, v.Y, v.Z];

    private void OnPushed(int code, byte[] record)
    {
        if (code is not (6901 or 6903 or 6904 or 4004) || !LobbyLayouts.Messages.TryGetValue(code, out var shape)) return;
        WireRecord? message;
        try
        {
            message = WireRecord.Read(shape, record);
        }
        catch (InvalidDataException)
        {
            return;
        }
        if (message is null) return;
        switch (code)
        {
            case 6901:
                _mates.Clear();
                foreach (var member in message.List("Members") ?? [])
                    if (member is WireRecord m && m.Int("AccountSN") is var sn && sn != Account) _mates[sn] = true;
                break;
            case 6903:
                if (message.Rec("Member") is { } joined && joined.Int("AccountSN") is var j && j != Account) _mates[j] = true;
                break;
            case 6904:
                _mates.TryRemove(message.Int("AccountSN"), out _);
                break;
            case 4004:
                if (message.Int("OwnerAccountSN") != Account) _trapsHeard.Enqueue((int)message.Int("ItemID"));
                break;
        }
    }

    private int _disposed;

    /// <summary>Leaves: the connection closes (the lobby tells the channel); a second call does nothing.</summary>
    public ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return ValueTask.CompletedTask;
        _client.Pushed -= _heard;
        return _client.DisposeAsync();
    }
}
