using Game.Lobby.RaceEntry;
using Game.Protocol;
using Game.Protocol.Packet;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The move to a battle server the match and room start flows share: a refused address, a good one, the room join.</summary>
public sealed class BattleRoomFlowTests : RaceEntryTest
{
    [Theory]
    [InlineData(null, 5000)]
    [InlineData("", 5000)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", 70_000)]
    [InlineData("http://x/y", 5000)]
    public void An_address_that_is_no_host_and_port_fails_at_once_as_an_invalid_request(string? host, int port)
    {
        object? failure = null;
        bool connected = false;
        Assert.False(BattleRoomFlow.Connect("Owner", host, port, _ => connected = true, p => failure = p));
        Assert.Equal(ResponseCode.InvalidRequest, failure);
        Assert.False(connected);
        Assert.Contains(LogSink.Entries, e => e.Text == $"[Owner] the battle address {host}:{port} was refused");
        // A battle answer arriving later finds no callback of this flow.
        Deliver(new ResponseBattleConnection { ResponseCode = ResponseCode.Success });
        Assert.False(connected);
    }

    [Fact]
    public void A_good_address_waits_for_the_battle_answer_and_the_join_names_the_room()
    {
        object? failure = null;
        bool connected = false;
        Assert.True(BattleRoomFlow.Connect("Owner", "127.0.0.1", 5000, _ => connected = true, p => failure = p));
        Assert.False(connected);
        Deliver(new ResponseBattleConnection { ResponseCode = ResponseCode.Success });
        Assert.True(connected);
        Assert.Null(failure);

        bool joined = false;
        BattleRoomFlow.JoinRoom(4711, _ => joined = true, _ => { });
        Assert.Equal(4711, Assert.IsType<RequestRoomJoin>(Sent[^1]).RoomID);
        Assert.False(joined);
    }
}
