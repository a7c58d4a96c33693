using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Enums;

namespace Bench;

[Packet(31101, Channel = UserDataChannel.Reliable, Encryption = true)]
public sealed class BenchSealed : PacketBase<BenchSealed>
{
    [Member(0)] public byte[]? Payload { get; set; }
}

[Packet(31102, Channel = UserDataChannel.Reliable)]
public sealed class BenchEcho : PacketBase<BenchEcho>
{
    [Member(0)] public int Value { get; set; }
}

/// <summary>
/// The frame codec both ways (serialise, Brotli, AES, header; and filter, decrypt, inflate, read) for a 1 KB and a
/// 60-byte body, and reliable round trips over loopback UDP against a reflector.
/// </summary>
[MemoryDiagnoser]
public class NetBenchmarks
{
    private readonly BenchEncoderContext _context = new();
    private readonly UdpPacketEncoder _encoder = new(AES.Encrypt256);
    private readonly DefaultClientPacketDisassembler _reader = new(AES.Decrypt256);
    private readonly UdpClientReceiveFilter _filter = new();
    private readonly List<DefaultPackageInfo> _packages = new();
    private BenchSealed _message = null!;
    private byte[] _frame = null!;

    [Params(60, 1024)]
    public int BodyBytes { get; set; }

    [GlobalSetup(Targets = [nameof(EncodeFrame), nameof(DecodeFrame)])]
    public void SetUpCodec()
    {
        AES.AddKeyCache(_context.CryptoKey);
        // A record of n bytes: the header byte, a 4-byte count, then the payload.
        var payload = new byte[BodyBytes - 5];
        new Random(7).NextBytes(payload.AsSpan(0, payload.Length / 2));
        _message = new BenchSealed { Payload = payload };
        _frame = _encoder.Encode(_message, _context, true);
    }

    [Benchmark]
    public int EncodeFrame() => _encoder.Encode(_message, _context, true).Length;

    [Benchmark]
    public int DecodeFrame()
    {
        _packages.Clear();
        _filter.Filter(new ArraySegment<byte>(_frame), _packages, out _);
        return _reader.DisassemblePacket<BenchSealed>(_packages[0], _context.CryptoKey)!.Payload!.Length;
    }

    private Socket? _reflector;
    private CancellationTokenSource? _stop;
    private QNClient? _client;
    private int _received;

    [GlobalSetup(Target = nameof(ReliableRoundTrip))]
    public void SetUpLoopback()
    {
        _reflector = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _reflector.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _stop = new CancellationTokenSource();
        var reflector = _reflector;
        var stop = _stop.Token;
        // Sends every datagram straight back: the client receives its own reliable frame and acknowledges it,
        // and the reflected acknowledgement clears the client's resend buffer.
        new Thread(() =>
        {
            var buffer = new byte[2048];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var n = reflector.ReceiveFrom(buffer, ref from);
                    reflector.SendTo(buffer.AsSpan(0, n), SocketFlags.None, from);
                }
                catch (SocketException)
                {
                    return;
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
            }
        }) { IsBackground = true }.Start();

        _client = new QNClient();
        _client.Initialize(new UdpClientReceiveFilter(), QNSocketMode.Udp, UserDataChannel.Types.Values.ToArray(), CryptoMode.AES256_None, true);
        _client.PrivateCryptoKey = "bench-private";
        _client.PeerCreated += (_, _) => { };
        _client.On<BenchEcho>(31102, _ => _received++);
        if (!_client.ConnectAsync((IPEndPoint)_reflector.LocalEndPoint!, 5000).GetAwaiter().GetResult())
            throw new InvalidOperationException("The loopback link did not come up.");
        _client.UpdateJob();
    }

    private readonly BenchEcho _echo = new() { Value = 1 };

    /// <summary>One reliable message out and back, handled on the draining thread.</summary>
    [Benchmark]
    public int ReliableRoundTrip()
    {
        var target = _received + 1;
        _client!.Send(_echo, false);
        var spins = 0;
        while (_received < target)
        {
            _client.UpdateJob();
            if (++spins > 10_000_000) throw new TimeoutException("No echo.");
        }
        return _received;
    }

    [GlobalCleanup(Target = nameof(ReliableRoundTrip))]
    public void TearDownLoopback()
    {
        _client?.Close();
        _stop?.Cancel();
        _reflector?.Dispose();
    }
}
