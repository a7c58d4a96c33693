/*
 * Pins the header layouts of the two transports byte for byte, the flag byte each builds from one
 * set of options, the inclusive code range and the pooled buffer helper. Header tests write into
 * an array, compare its hex text with a fixed string and then read the same bytes back, so a
 * layout change made alike in writer and reader still fails. The tests share no state.
 */
using Game.Protocol;

namespace Game.Tests.Protocol;

public class FramingTests
{
    /// <summary>
    /// The TCP byte holds compression (1) and encryption (2). The UDP byte adds 4 in each row and 8
    /// for an ack, so all four options together give 3 and 15. The udp option alone changes neither
    /// byte.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0, 4)]
    [InlineData(true, false, false, false, 1, 5)]
    [InlineData(false, true, false, false, 2, 6)]
    [InlineData(false, false, true, false, 0, 4)]
    [InlineData(false, false, false, true, 0, 12)]
    [InlineData(true, true, true, true, 3, 15)]
    public void Flags_bytes_follow_the_transport(bool compression, bool encryption, bool udp, bool ack, byte tcp, byte udpFlags)
    {
        var option = new PacketHeaderFlagBuildOption(compression, encryption, udp, ack);

        Assert.Equal(tcp, (byte)TcpPacketHeaderInfo.BuildHeaderFlag(option));
        Assert.Equal(udpFlags, (byte)UdpPacketHeaderInfo.BuildHeaderFlag(option));
    }

    [Theory]
    [InlineData(5001, 3, 300, "89 13 03 00 2C 01")]
    [InlineData(-1, 0, 0, "FF FF 00 00 00 00")]
    public void Tcp_header_bytes_round_trip(short id, byte flags, ushort length, string hex)
    {
        var header = new byte[TcpPacketHeaderInfo.HEADER_SIZE];
        // A fresh array is zero, so without this fill a byte that Write skipped would still match
        // the 00 bytes expected below.
        header.AsSpan().Fill(0xAA);

        TcpPacketHeaderInfo.Write(header, id, (PacketHeaderFlags)flags, length);

        Assert.Equal(hex, Hex.Format(header));
        Assert.True(TcpPacketHeaderInfo.TryRead(header, out var readId, out var readFlags, out var readLength));
        Assert.Equal((id, (PacketHeaderFlags)flags, length), (readId, readFlags, readLength));
    }

    [Fact]
    public void Udp_header_bytes_round_trip()
    {
        var header = new byte[UdpPacketHeaderInfo.HEADER_SIZE];

        UdpPacketHeaderInfo.Write(header, 1034, PacketHeaderFlags.IsUdp | PacketHeaderFlags.Compression, (DataChannel)4, 0xBEEF, 300, 0x0102030405060708);

        // Fields are little-endian: id 1034 is 0x040A, flags are 4 + 1, then come the channel, the
        // sequence, length 300 (0x012C) and the eight-byte session.
        Assert.Equal("0A 04 05 04 EF BE 2C 01 08 07 06 05 04 03 02 01", Hex.Format(header));
        Assert.True(UdpPacketHeaderInfo.TryRead(header, out var id, out var flags, out var channel, out var sequence, out var length, out var session));
        Assert.Equal(((short)1034, PacketHeaderFlags.IsUdp | PacketHeaderFlags.Compression, (DataChannel)4, (ushort)0xBEEF, (ushort)300, 0x0102030405060708L),
            (id, flags, channel, sequence, length, session));
    }

    [Fact]
    public void Short_headers_are_refused()
    {
        Assert.False(TcpPacketHeaderInfo.TryRead(new byte[5], out _, out _, out _));
        Assert.False(UdpPacketHeaderInfo.TryRead(new byte[15], out _, out _, out _, out _, out _, out _));
    }

    [Theory]
    [InlineData(1001, 2000, 1001, true)]
    [InlineData(1001, 2000, 2000, true)]
    [InlineData(1001, 2000, 1000, false)]
    [InlineData(1001, 2000, 2001, false)]
    [InlineData(10, 5, 7, false)]
    public void Bandwidth_is_inclusive(int min, int max, int code, bool expected) =>
        Assert.Equal(expected, new ProtocolBandwidth(min, max).Exists(code));

    [Fact]
    public void Pooled_buffer_is_returned_once()
    {
        var helper = new ArrayPoolHelper<byte>(100);
        Assert.True(helper.Span.Length >= 100);
        Assert.Same(helper.Array, helper.Array);
        helper.Dispose();
        // A repeated Dispose must not throw, and Array must then be empty rather than the array
        // given back to the pool.
        helper.Dispose();
        Assert.Empty(helper.Array);
    }
}
