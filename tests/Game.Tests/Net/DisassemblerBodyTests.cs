using System.Buffers;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;

namespace Game.Tests.Net;

/// <summary>
/// The message reader's small-body road (decrypt and first inflate into its own stack area) against the long one:
/// every size reads back, a small stream that inflates past the first area streams on, and bad or oversized
/// streams fail with the frame error.
/// </summary>
public sealed class DisassemblerBodyTests
{
    private const string Key = "session-key";
    private static readonly DefaultClientPacketDisassembler Reader = new(AES.Decrypt256);

    private static DefaultPackageInfo Package(byte[] body, PacketHeaderFlags flags) =>
        new(5001, [new ArraySegment<byte>(body)], flags, (ushort)(body.Length + TcpPacketHeaderInfo.HEADER_SIZE));

    private static byte[] Compressed(byte[] plain)
    {
        var packed = new ArrayBufferWriter<byte>();
        BodyCompression.Compress(plain, packed);
        return packed.WrittenSpan.ToArray();
    }

    public static TheoryData<string, int> Tokens => new()
    {
        { "a few bytes", 10 },
        { "a typical message", 900 },
        { "more than the first area, a small stream", 20_000 },
        { "incompressible, more than the stack limit", 3_000 },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void Every_body_reads_back_compressed_encrypted_or_both(string name, int length)
    {
        var random = new Random(length);
        var token = name.StartsWith("incompressible", StringComparison.Ordinal)
            ? new string(Enumerable.Range(0, length).Select(_ => (char)random.Next('!', '~')).ToArray())
            : new string('t', length);
        var plain = PacketSerializer.Serialize(new RequestLobbyConnection { Token = token });
        var packed = Compressed(plain);

        var cases = new (byte[] Body, PacketHeaderFlags Flags)[]
        {
            (packed, PacketHeaderFlags.Compression),
            (AES.Encrypt256(Key, plain), PacketHeaderFlags.Encryption),
            (AES.Encrypt256(Key, packed), PacketHeaderFlags.Compression | PacketHeaderFlags.Encryption),
        };
        foreach (var (body, flags) in cases)
            Assert.Equal(token, Reader.DisassemblePacket<RequestLobbyConnection>(Package(body, flags), Key)!.Token);
    }

    [Fact]
    public void Bad_and_oversized_small_streams_fail_with_the_frame_error()
    {
        Assert.Throws<InvalidFrameException>(() =>
            Reader.DisassemblePacket<RequestLobbyConnection>(Package([1, 2, 3, 4, 5, 6, 7], PacketHeaderFlags.Compression), Key));
        var cut = Compressed(PacketSerializer.Serialize(new RequestLobbyConnection { Token = new string('x', 5_000) }));
        Assert.Throws<InvalidFrameException>(() =>
            Reader.DisassemblePacket<RequestLobbyConnection>(Package(cut[..^2], PacketHeaderFlags.Compression), Key));
        // A few bytes that inflate past the reader's limit are refused, not inflated.
        var bomb = Compressed(new byte[400_000]);
        var limited = new DefaultClientPacketDisassembler(AES.Decrypt256) { MaxDecompressedSize = 64 * 1024 };
        Assert.Throws<InvalidFrameException>(() => limited.DisassemblePacket<RequestLobbyConnection>(Package(bomb, PacketHeaderFlags.Compression), Key));
    }
}
