/*
 * Checks string headers that promise more than the body holds, the lookup of a message type by its
 * numeric protocol code, and the memory use of repeated writes. The write test needs one call
 * before measuring, because the first use builds the encodings.
 */
using Game.Protocol;
using Game.Protocol.Packet;

namespace Game.Tests.Protocol;

public class RecordLayoutTests
{
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MinValue + 1)]
    [InlineData(int.MinValue + 2)]
    [InlineData(int.MinValue + 3)]
    [InlineData(-2)]
    [InlineData(-100)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void Hostile_string_headers_fail_cleanly(int header)
    {
        // Twelve bytes are prepared but only eight are handed over, so the length field at offset
        // 5 is itself cut.
        var body = new byte[1 + 4 + 4 + 3];
        body[0] = 1;
        BitConverter.TryWriteBytes(body.AsSpan(1), header);
        BitConverter.TryWriteBytes(body.AsSpan(5), 3);

        Assert.Throws<DeserializationException>(() => PacketSerializer.Deserialize<RequestLobbyConnection>(body.AsSpan(0, 8)));
    }

    [Fact]
    public void Message_is_read_by_its_protocol_code()
    {
        var body = PacketSerializer.Serialize(new RequestRoomJoin { RoomID = 5 });

        // Code 1002 selects RequestRoomJoin; the body carries no type of its own.
        var packet = PacketSerializer.Deserialize(1002, body);

        Assert.Equal("01 05 00 00 00 00 00 00 00", Hex.Format(body));
        Assert.Equal(5, Assert.IsType<RequestRoomJoin>(packet).RoomID);
        // An unknown code makes the Try form return false with an error naming it, without
        // throwing.
        Assert.False(PacketSerializer.TryDeserialize(999, body, out _, out var error));
        Assert.Contains("999", error.Message);
    }
}

public class SerializerAllocationTests
{
    [Fact]
    public void Position_write_allocates_nothing_beyond_its_output_buffer()
    {
        var poses = Enumerable.Range(0, 8).Select(i => new Game.Protocol.Data.PositionSync { UserIndex = (byte)i, RaceDistance = i }).ToList();
        var message = new NotificationPositionList { Time = 1, Positions = poses };
        var output = new System.Buffers.ArrayBufferWriter<byte>(1024);
        PacketSerializer.Serialize(output, message); // first use builds the encodings

        Action window = () =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Rewinds the writer without giving up its buffer; 1024 bytes hold the 485 written
                // per round, so it does not grow.
                output.ResetWrittenCount();
                PacketSerializer.Serialize(output, message);
            }
        };
        long allocated = SteadyState.AllocatedBytes(window);

        Assert.Equal(0, allocated);
        // The reset in each round means this counts the last message only: 13 bytes before the
        // elements, then eight of 59 bytes.
        Assert.Equal(1 + 4 + 4 + 4 + 59 * 8, output.WrittenCount);
    }
}
