using System.Buffers;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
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
/// 60-byte body, each beside its baseline: the same serialiser, Brotli and AES calls on the same bytes into reused
/// buffers, with no framing (the ratio is the framing's cost, the allocation difference what the framing adds); and
/// reliable round trips over loopback UDP against a reflector.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class NetBenchmarks
{
    private readonly BenchEncoderContext _context = new();
    private readonly UdpPacketEncoder _encoder = new(AES.Encrypt256);
    private readonly DefaultClientPacketDisassembler _reader = new(AES.Decrypt256);
    private readonly UdpClientReceiveFilter _filter = new();
    private readonly List<DefaultPackageInfo> _packages = new();
    private readonly ArrayBufferWriter<byte> _plain = new(2048);
    private readonly ArrayBufferWriter<byte> _packed = new(2048);
    private readonly byte[] _sealed = new byte[2048];
    private readonly byte[] _opened = new byte[2048];
    private readonly byte[] _inflated = new byte[4096];
    private BenchSealed _message = null!;
    private byte[] _frame = null!;
    private byte[] _cipher = null!;

    [Params(60, 1024)]
    public int BodyBytes { get; set; }

    [GlobalSetup(Targets = [nameof(EncodeFrame), nameof(DecodeFrame), nameof(EncodeRaw), nameof(DecodeRaw)])]
    public void SetUpCodec()
    {
        AES.AddKeyCache(_context.CryptoKey);
        // A record of n bytes: the header byte, a 4-byte count, then the payload.
        var payload = new byte[BodyBytes - 5];
        new Random(7).NextBytes(payload.AsSpan(0, payload.Length / 2));
        _message = new BenchSealed { Payload = payload };
        _frame = _encoder.Encode(_message, _context, true);
        _cipher = _frame[UdpPacketHeaderInfo.HEADER_SIZE..];
    }

    /// <summary>The frame as the client sends it: into the encoder's frame buffer.</summary>
    [BenchmarkCategory("encode"), Benchmark]
    public int EncodeFrame() => _encoder.EncodeFrame(_message, _context, true).Count;

    /// <summary>The primitives alone on the same message: serialise, Brotli, AES into reused buffers.</summary>
    [BenchmarkCategory("encode"), Benchmark(Baseline = true)]
    public int EncodeRaw()
    {
        _plain.ResetWrittenCount();
        PacketSerializer.Serialize(_plain, _message);
        _packed.ResetWrittenCount();
        BodyCompression.Compress(_plain.WrittenSpan, _packed);
        return AES.Encrypt256(_context.CryptoKey, _packed.WrittenSpan, _sealed);
    }

    [BenchmarkCategory("decode"), Benchmark]
    public int DecodeFrame()
    {
        _packages.Clear();
        _filter.Filter(new ArraySegment<byte>(_frame), _packages, out _);
        return _reader.DisassemblePacket<BenchSealed>(_packages[0], _context.CryptoKey)!.Payload!.Length;
    }

    /// <summary>The primitives alone on the same body: AES, Brotli and the record read from reused buffers.</summary>
    [BenchmarkCategory("decode"), Benchmark(Baseline = true)]
    public int DecodeRaw()
    {
        var opened = AES.Decrypt256(_context.CryptoKey, _cipher, _opened);
        BrotliDecoder.TryDecompress(_opened.AsSpan(0, opened), _inflated, out var inflated);
        return PacketSerializer.Deserialize<BenchSealed>(_inflated.AsSpan(0, inflated))!.Payload!.Length;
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
    [BenchmarkCategory("loopback"), Benchmark]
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
