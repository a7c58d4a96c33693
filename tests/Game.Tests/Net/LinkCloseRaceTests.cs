using Game.Net.Quelnet;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net;

/// <summary>
/// A battle link that closes while a frame of the server is being received: a server move (a race's result sends the
/// client back to the lobby) closes the session on another thread, and the close can land after the receive looked
/// at the session and before it acknowledges the frame. The acknowledgement then has nowhere to go: it is dropped and
/// counted, not raised as an error; a frame received while the session is up is acknowledged; a game message sent after
/// the client's own close is dropped and counted, and one on a connection the client did not close is reported.
/// </summary>
public sealed class LinkCloseRaceTests
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2031, 7, 1, 0, 0, 0, TimeSpan.Zero));

    private static byte[] Value(int value) => new RecordWriter(1).Int32(value).ToArray();

    public static TheoryData<string, short, byte> ReliableChannels => new()
    {
        // name, message id, channel
        { "the reliable channel (unordered)", 31003, 2 },
        { "the race event channel (ordered)", 31004, 3 },
    };

    [Theory]
    [MemberData(nameof(ReliableChannels))]
    public void A_close_between_a_frames_arrival_and_its_acknowledgement_drops_the_acknowledgement_without_an_error(string name, short id, byte channel)
    {
        var client = NetKit.UdpClient(_time);
        var log = new NetKit.EventLog(client);
        var link = new SimulatedBattleLink(client, _time, seed: 5);
        client.On<ReliableNote>(31003, _ => { });
        client.On<OrderedNote>(31004, _ => { });
        link.Connect();
        for (var i = 0; i < 300 && log.Count("PeerCreated") == 0; i++) link.Tick();
        Assert.Equal(1, log.Count("PeerCreated"));

        // While the session is up, a frame is acknowledged.
        var first = link.ServerSend(id, channel, Value(1));
        link.Run(TimeSpan.FromMilliseconds(200));
        Assert.Contains(first, link.ClientAcks.GetValueOrDefault(channel, []));

        // The next one arrives as the client leaves: the close lands once the receive has taken the frame.
        client.SetReceiveHandler(package =>
        {
            if (package.Key == id) client.Close();
        });
        var second = link.ServerSend(id, channel, Value(2));
        link.Run(TimeSpan.FromMilliseconds(200));

        Assert.False(client.IsConnected, name);
        Assert.DoesNotContain(second, link.ClientAcks.GetValueOrDefault(channel, []));
        Assert.True(!log.Errors.Any(), $"{name}: {string.Join("; ", log.Errors.Select(e => e.Message))}");
        Assert.Equal(1, client.FramesDroppedOnClose);

        // A message of the game's own sent after the client closed the link itself (the frame loop may still send
        // while a server move closes the link from a pool thread) is dropped and counted: the client left that server.
        Assert.False(client.Send(new ReliableNote { Value = 3 }, false));
        client.UpdateJob();
        Assert.True(!log.Errors.Any(), $"{name}: {string.Join("; ", log.Errors.Select(e => e.Message))}");
        Assert.Equal(1, client.SendsDroppedAfterOwnClose);
    }

    [Fact]
    public void A_message_on_a_connection_the_client_did_not_close_itself_is_reported()
    {
        var client = NetKit.UdpClient(_time);
        var log = new NetKit.EventLog(client);

        Assert.False(client.Send(new ReliableNote { Value = 1 }, false));
        client.UpdateJob();
        Assert.Contains(log.Errors, e => e is InvalidOperationException && e.Message.Contains("not connected", StringComparison.Ordinal));
        Assert.Equal(0, client.SendsDroppedAfterOwnClose);
    }
}
