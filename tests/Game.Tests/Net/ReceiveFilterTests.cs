using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer.Wire;

namespace Game.Tests.Net;

public sealed class ReceiveFilterTests
{
    private static readonly DefaultClientPacketDisassembler Reader = new(AES.Decrypt256);

    private static byte[] NoticeFrame(int value, string text) =>
        new TcpFrame(31001, 0, new RecordWriter(2).Int32(value).String(text).ToArray()).ToBytes();

    public static TheoryData<int[]> Cuts => new()
    {
        new[] { 6 },          // header in one read, body in the next
        new[] { 3 },          // split inside the header
        new[] { 10 },         // split inside the body
        new[] { 1, 5, 9, 20 } // many small reads
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_frame_split_across_reads_gives_one_package_with_the_whole_body(int[] cuts)
    {
        var frame = NoticeFrame(77, "split across reads");
        var filter = new TcpClientReceiveFilter();
        var output = new List<DefaultPackageInfo>();
        var start = 0;
        // Each read lands in the same receive buffer, as a socket would deliver it.
        var buffer = new byte[64];
        foreach (var cut in cuts.Append(frame.Length))
        {
            var count = cut - start;
            frame.AsSpan(start, count).CopyTo(buffer);
            Assert.Equal(ProcessState.Completed, filter.Filter(new ArraySegment<byte>(buffer, 0, count), output, out _));
            if (output.Count == 1) break;
            Assert.Empty(output);
            start = cut;
        }
        var package = Assert.Single(output);
        Assert.Equal(frame[6..], package.ToBodyArray());
        Assert.Equal((ushort)frame.Length, package.Length);
        var notice = Reader.DisassemblePacket<TestNotice>(package, "")!;
        Assert.Equal((77, "split across reads"), (notice.Value, notice.Text));
    }

    [Fact]
    public void Two_frames_in_one_read_give_two_packages_in_order()
    {
        var both = NoticeFrame(1, "first").Concat(NoticeFrame(2, "second")).Concat(NoticeFrame(3, "third")[..4]).ToArray();
        var filter = new TcpClientReceiveFilter();
        var output = new List<DefaultPackageInfo>();
        filter.Filter(new ArraySegment<byte>(both), output, out _);
        Assert.Equal(new[] { 1, 2 }, output.Select(p => Reader.DisassemblePacket<TestNotice>(p, "")!.Value));
    }

    [Fact]
    public void An_empty_body_skips_decryption_whatever_the_flags_say()
    {
        var frame = new TcpFrame(31002, FrameFlags.Aes | FrameFlags.Brotli, []).ToBytes();
        var output = new List<DefaultPackageInfo>();
        new TcpClientReceiveFilter().Filter(new ArraySegment<byte>(frame), output, out _);
        var package = Assert.Single(output);
        Assert.Empty(package.Data);
        Assert.True(package.IsEncrypted);
        // The serializer, not the cipher, refuses the empty body.
        Assert.ThrowsAny<DeserializationException>(() => Reader.DisassemblePacket<SecretNotice>(package, ""));
    }

    [Fact]
    public void A_header_announcing_an_oversized_body_ends_the_stream_naming_the_size()
    {
        var filter = new TcpClientReceiveFilter { MaxBodyLength = 1000 };
        var output = new List<DefaultPackageInfo>();
        var header = new byte[] { 0x01, 0x00, 0x00, 0x00, 0xE9, 0x03 };
        Assert.Equal(ProcessState.Error, filter.Filter(new ArraySegment<byte>(header), output, out var problem));
        Assert.Contains("1001", problem);
        Assert.Empty(output);
    }

    public static TheoryData<byte[], string?> Datagrams => new()
    {
        { Datagram(0x0D, 4, 9, body: 3, extra: 0), null },
        { Datagram(0x04, 2, 1, body: 3, extra: 5), null },
        { new byte[10], "shorter than" },
        { Datagram(0x01, 2, 1, body: 3, extra: 0), "lacks the UDP flag" },
        { Datagram(0x04, 2, 1, body: 3, extra: -2), "announces 3" },
    };

    [Theory]
    [MemberData(nameof(Datagrams))]
    public void Datagrams_become_one_package_or_are_dropped_with_a_reason(byte[] datagram, string? problem)
    {
        var output = new List<DefaultPackageInfo>();
        Assert.Equal(ProcessState.Completed, new UdpClientReceiveFilter().Filter(new ArraySegment<byte>(datagram), output, out var reason));
        if (problem is not null)
        {
            Assert.Empty(output);
            Assert.Contains(problem, reason);
            return;
        }
        Assert.Null(reason);
        var package = Assert.Single(output);
        Assert.Equal(datagram[3], package.ChannelID);
        Assert.Equal(datagram[4], package.Sequence);
        Assert.Equal((ushort)(3 + 16), package.Length);
        Assert.Equal(datagram.Length - 16, package.BodyLength);
        var flags = (PacketHeaderFlags)datagram[2];
        Assert.Equal((flags.HasFlag(PacketHeaderFlags.AckResponse), flags.HasFlag(PacketHeaderFlags.Compression), flags.HasFlag(PacketHeaderFlags.Encryption)),
            (package.IsAckResponse, package.IsCompressed, package.IsEncrypted));
    }

    private static byte[] Datagram(byte flags, byte channel, ushort sequence, int body, int extra)
    {
        var frame = new UdpFrame(31001, flags, channel, sequence, 99, new byte[body]).ToBytes();
        var bytes = frame.Concat(new byte[Math.Max(0, extra)]).ToArray();
        if (extra < 0) bytes = bytes[..^(-extra)];
        bytes[2] = flags;
        return bytes;
    }

    [Fact]
    public void Sha256_checksum_is_lowercase_hex_and_refuses_no_input()
    {
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", QnChecksum.GetSha256Checksum([]));
        Assert.Equal("binaryData", Assert.Throws<ArgumentNullException>(() => QnChecksum.GetSha256Checksum(null!)).ParamName);
    }
}
