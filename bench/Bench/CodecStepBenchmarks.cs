using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Game.Net.Quelnet;
using Game.Protocol;

namespace Bench;

/// <summary>
/// The received frame's decode step by step beside the raw primitives on the same bytes (<c>DecodeRaw</c>, as in
/// <see cref="NetBenchmarks"/>), all in one class so that the steps can be run in one process (<c>--inProcess</c>):
/// the UDP filter alone, the disassembler alone (decrypt, inflate, read), the AES decrypt alone and decrypt plus inflate.
/// A small body's decode is mostly the cipher's set-up.
/// </summary>
[MemoryDiagnoser]
public class CodecStepBenchmarks
{
    private readonly BenchEncoderContext _context = new();
    private readonly UdpPacketEncoder _encoder = new(AES.Encrypt256);
    private readonly DefaultClientPacketDisassembler _reader = new(AES.Decrypt256);
    private readonly UdpClientReceiveFilter _filter = new();
    private readonly List<DefaultPackageInfo> _packages = new();
    private readonly byte[] _opened = new byte[2048];
    private readonly byte[] _inflated = new byte[4096];
    private byte[] _frame = null!;
    private byte[] _cipher = null!;

    [Params(60, 1024)]
    public int BodyBytes { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        AES.AddKeyCache(_context.CryptoKey);
        var payload = new byte[BodyBytes - 5];
        new Random(7).NextBytes(payload.AsSpan(0, payload.Length / 2));
        _frame = _encoder.Encode(new BenchSealed { Payload = payload }, _context, true);
        _cipher = _frame[UdpPacketHeaderInfo.HEADER_SIZE..];
        _packages.Clear();
        _filter.Filter(new ArraySegment<byte>(_frame), _packages, out _);
    }

    /// <summary>The datagram cut into its package (header read, the one package refilled).</summary>
    [Benchmark]
    public int FilterOnly()
    {
        _packages.Clear();
        _filter.Filter(new ArraySegment<byte>(_frame), _packages, out _);
        return _packages.Count;
    }

    /// <summary>The whole decode of <see cref="NetBenchmarks.DecodeFrame"/>: filter, then disassemble.</summary>
    [Benchmark]
    public int DecodeFrame()
    {
        _packages.Clear();
        _filter.Filter(new ArraySegment<byte>(_frame), _packages, out _);
        return _reader.DisassemblePacket<BenchSealed>(_packages[0], _context.CryptoKey)!.Payload!.Length;
    }

    /// <summary>Decrypt, inflate and read the record from the filtered package.</summary>
    [Benchmark]
    public int DisassembleOnly() => _reader.DisassemblePacket<BenchSealed>(_packages[0], _context.CryptoKey)!.Payload!.Length;

    [Benchmark]
    public int DecryptOnly() => AES.Decrypt256(_context.CryptoKey, _cipher, _opened);

    [Benchmark]
    public int DecryptInflate()
    {
        var opened = AES.Decrypt256(_context.CryptoKey, _cipher, _opened);
        BrotliDecoder.TryDecompress(_opened.AsSpan(0, opened), _inflated, out var inflated);
        return inflated;
    }

    [Benchmark(Baseline = true)]
    public int DecodeRaw()
    {
        var opened = AES.Decrypt256(_context.CryptoKey, _cipher, _opened);
        BrotliDecoder.TryDecompress(_opened.AsSpan(0, opened), _inflated, out var inflated);
        return PacketSerializer.Deserialize<BenchSealed>(_inflated.AsSpan(0, inflated))!.Payload!.Length;
    }
}
