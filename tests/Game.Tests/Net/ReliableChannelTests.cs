using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;
using TestSupport;

namespace Game.Tests.Net;

public sealed class SlidingWindowTests
{
    public static TheoryData<ushort[], ushort, bool> Cases => new()
    {
        // registered so far, probe, passes?
        { new ushort[] { 5 }, 5, true },                  // equal to the newest: passes again
        { new ushort[] { 40 }, 39, true },                // 1 behind, not seen
        { new ushort[] { 39, 40 }, 39, false },           // 1 behind, seen
        { new ushort[] { 9, 40 }, 9, false },             // 31 behind, seen
        { new ushort[] { 40 }, 9, true },                 // 31 behind, not seen
        { new ushort[] { 40 }, 8, false },                // 32 behind: too old to tell
        { new ushort[] { 65535 }, 0, true },              // wrap: 0 is newer than 65535
        { new ushort[] { 65535, 0 }, 1, true },
        { new ushort[] { 65535, 0, 1 }, 65535, false },
        { new ushort[] { 10, 12 }, 10, false },           // 2 behind, seen
        { new ushort[] { 100 }, 40100, false },           // 40000 ahead counts as 25536 behind
        { new ushort[] { }, 0, true },                    // nothing registered yet
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Window_tells_new_sequences_from_copies_and_stale_ones(ushort[] registered, ushort probe, bool passes)
    {
        var window = new SlidingWindow();
        foreach (var sequence in registered) Assert.True(window.TryRegister(sequence));
        Assert.Equal(passes, window.IsNew(probe));
        Assert.Equal(passes, window.TryRegister(probe));
        // Once registered, only the newest passes again.
        Assert.Equal(probe == window.LastReceived, window.IsNew(probe));
    }

    [Fact]
    public void Window_keeps_bits_as_it_slides()
    {
        var window = new SlidingWindow();
        window.TryRegister(10);
        window.TryRegister(12);
        Assert.True(window.IsDuplicate(10));
        Assert.False(window.IsDuplicate(11));
        Assert.True(window.IsNew(11));
        window.TryRegister(50);
        Assert.False(window.IsDuplicate(12));
        Assert.False(window.IsNew(12));
        Assert.Equal((ushort)25536, SlidingWindow.GetDistance(100, 40100));
    }
}

/// <summary>The UDP channels over a recording transport, driven by a fake clock.</summary>
public sealed class ReliableChannelTests
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
    private readonly RecordingSessionFactory _sessions = new();

    private QNClient Connected(out NetKit.EventLog log)
    {
        var client = NetKit.UdpClient(_time);
        client.SessionFactory = _sessions;
        log = new NetKit.EventLog(client);
        Assert.True(client.ConnectAsync(NetKit.Loopback(9), 1000).GetAwaiter().GetResult());
        client.UpdateJob();
        return client;
    }

    private static UdpFrame Parse(byte[] datagram) => UdpFrame.Parse(datagram)!;

    private List<UdpFrame> SentFrames(short id) => _sessions.Last.Sent.Select(Parse).Where(f => f.Id == id).ToList();

    private void Deliver(short id, byte channel, ushort sequence, byte[] record, byte flags = 0) =>
        _sessions.Last.Receive(new UdpFrame(id, flags, channel, sequence, 0, record).ToBytes());

    public static TheoryData<string> SessionEndsMidReceive => ["a reject datagram", "a close of the client's own from another thread"];

    [Theory]
    [MemberData(nameof(SessionEndsMidReceive))]
    public void A_session_closed_while_its_datagram_is_handled_closes_once_without_a_second_error(string how)
    {
        var client = NetKit.UdpClient(_time);
        client.SessionFactory = _sessions;
        var log = new NetKit.EventLog(client);
        Assert.True(client.ConnectAsync(NetKit.Loopback(9), 1000).ResultWithin());
        client.UpdateJob();
        if (how != "a reject datagram")
        {
            // The close comes while the receive runs: the session closes under the receive loop.
            client.SetReceiveHandler(_ => client.Close());
            Deliver((short)PrivateCode.Pong, 1, 1, PrivateBodies.Pong(0));
        }
        else
        {
            Deliver((short)PrivateCode.Reject, 1, 1, PrivateBodies.Reject(ErrorCode.ERROR_REJECT_FORCE, "go away"));
        }
        client.UpdateJob();

        Assert.False(client.IsConnected);
        var closed = (CloseEventArgs)Assert.Single(log.Entries, e => e.Name == "Closed").Args!;
        Assert.Equal(how == "a reject datagram", closed.IsReject);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Unacknowledged_frame_is_resent_at_one_and_three_seconds_then_given_up_without_a_report()
    {
        var client = Connected(out var log);
        client.Send(new ReliableNote { Value = 1 }, false);
        var resendTimes = new List<double>();
        for (var step = 1; step <= 40; step++)
        {
            var before = SentFrames(31003).Count;
            _time.Advance(TimeSpan.FromMilliseconds(250));
            // Keep the server audible, as a live link would be.
            Deliver((short)PrivateCode.Pong, 1, (ushort)step, new RecordWriter(1).Int64(0).ToArray());
            if (SentFrames(31003).Count > before) resendTimes.Add(step * 0.25);
        }
        client.UpdateJob();
        Assert.Equal(new[] { 1.0, 3.0 }, resendTimes);
        Assert.All(SentFrames(31003), f => Assert.Equal((ushort)1, f.Sequence));
        // The unanswered handshake request on channel 0 is given up the same way; nothing is reported and the
        // connection goes on.
        Assert.Equal(2, client.DroppedReliableFrames);
        Assert.Empty(client.ChannelStates![2].RetransmissionBuffer);
        Assert.Empty(client.ChannelStates![0].RetransmissionBuffer);
        Assert.Empty(log.Errors);
        Assert.True(client.IsConnected);
    }

    public static TheoryData<string, int, int> RecordReuse => new()
    {
        // name, frames sent before the acknowledgements, frames sent after them
        { "fewer than the records made ahead", 5, 3 },
        { "more than the records made ahead", RetransmissionBuffer.ReservedRecords + 7, RetransmissionBuffer.ReservedRecords + 3 },
    };

    [Theory]
    [MemberData(nameof(RecordReuse))]
    public void A_record_given_back_by_its_acknowledgement_carries_a_later_frame_and_every_resend_is_its_own_frame(string name, int before, int after)
    {
        var client = Connected(out var log);
        var first = new Dictionary<ushort, byte[]>();
        void SendNote(int value)
        {
            client.Send(new ReliableNote { Value = value }, false);
            var datagram = _sessions.Last.Sent.Last();
            first[Parse(datagram).Sequence] = datagram;
        }
        for (var i = 0; i < before; i++) SendNote(1000 + i);
        // Every other frame is acknowledged: its record goes back and the later frames take records again.
        var acknowledged = first.Keys.Where(s => s % 2 == 0).ToList();
        foreach (var sequence in acknowledged) Deliver((short)PrivateCode.UdpAck, 1, 0, PrivateBodies.UdpAck(sequence, 2), FrameFlags.Ack);
        for (var i = 0; i < after; i++) SendNote(5000 + i);
        Assert.Equal(before + after - acknowledged.Count, client.ChannelStates![2].RetransmissionBuffer.Count);

        for (var step = 1; step <= 4; step++)
        {
            _time.Advance(TimeSpan.FromMilliseconds(250));
            Deliver((short)PrivateCode.Pong, 1, (ushort)step, new RecordWriter(1).Int64(0).ToArray());
        }
        var sent = _sessions.Last.Sent.Where(d => Parse(d).Id == 31003).GroupBy(d => Parse(d).Sequence).ToDictionary(g => g.Key, g => g.ToList());
        Assert.Equal(before + after, sent.Count);
        foreach (var (sequence, copies) in sent)
        {
            // An acknowledged frame went once; every other went, and went again after 1 s, byte for byte the frame
            // first sent under its sequence.
            Assert.Equal(acknowledged.Contains(sequence) ? 1 : 2, copies.Count);
            Assert.All(copies, copy => Assert.Equal(first[sequence], copy));
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Sending_reliable_frames_and_hearing_their_acknowledgements_allocates_nothing()
    {
        var client = Connected(out _);
        var note = new ReliableNote();
        client.Send(note, false);
        var sequence = Parse(_sessions.Last.Sent.Last()).Sequence;
        _sessions.Last.Records = false;
        var ack = new UdpAck { ChannelID = 2 };
        var buffer = client.ChannelStates![2].RetransmissionBuffer;
        Action frames = () =>
        {
            // A race's reports: three in flight at once, each acknowledged three sends later.
            for (var i = 0; i < 40; i++)
            {
                note.Value = i;
                client.Send(note, false);
                sequence++;
                ack.Sequence = (ushort)(sequence - 3);
                client.OnUdpAck(ack);
            }
        };
        frames();
        Assert.Equal(3, buffer.Count);
        Assert.Equal(0, SteadyState.AllocatedBytes(frames));
        Assert.Equal(3, buffer.Count);
    }

    [Fact]
    public void A_resent_frame_is_the_frame_first_sent_though_later_frames_went_through_the_same_frame_buffer()
    {
        var client = Connected(out _);
        client.Send(new ReliableNote { Value = 1 }, false);
        var first = _sessions.Last.Sent.Last();
        for (var i = 0; i < 20; i++) client.Send(new LatestNote { Value = 100 + i }, true);
        client.Send(new OrderedNote { Value = 2 }, false);
        client.Send(new BulkNote { Payload = new byte[600] }, false);
        for (var step = 1; step <= 4; step++)
        {
            _time.Advance(TimeSpan.FromMilliseconds(250));
            Deliver((short)PrivateCode.Pong, 1, (ushort)step, new RecordWriter(1).Int64(0).ToArray());
        }
        var copies = _sessions.Last.Sent.Where(d => Parse(d).Id == 31003).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, copy => Assert.Equal(first, copy));
    }

    [Fact]
    public void Nothing_is_resent_while_the_server_is_silent_and_an_ack_ends_resending()
    {
        var client = Connected(out _);
        for (var i = 0; i < 130; i++) _time.Advance(TimeSpan.FromMilliseconds(250));
        client.Send(new ReliableNote { Value = 1 }, false);
        client.Send(new ReliableNote { Value = 2 }, false);
        for (var i = 0; i < 30; i++) _time.Advance(TimeSpan.FromMilliseconds(250));
        Assert.Single(SentFrames(31003), f => f.Sequence == 1);

        // The server speaks again and acknowledges the second frame: only the first is resent.
        Deliver((short)PrivateCode.UdpAck, 1, 0, PrivateBodies.UdpAck(2, 2), FrameFlags.Ack);
        _time.Advance(TimeSpan.FromMilliseconds(250));
        Assert.Equal(2, SentFrames(31003).Count(f => f.Sequence == 1));
        Assert.Single(SentFrames(31003), f => f.Sequence == 2);
    }

    public static TheoryData<string, byte, ushort[], int, ushort[]> ReliableArrivals => new()
    {
        // name, reliable channel, sequences as they arrive, frames delivered, acknowledgements sent
        { "a copy of the newest is acknowledged again, an older copy is not; neither is delivered again", 2, [1, 1, 2, 1, 2], 2, [1, 1, 2, 2] },
        { "the same on the ordered channel", 3, [1, 1, 2, 1, 2], 2, [1, 1, 2, 2] },
        {
            "a burst of 80 whose first copies were lost: the late ones, 79 behind the newest, are still delivered; their copies only the newest's acknowledged", 2,
            [.. Enumerable.Range(2, 79).Select(i => (ushort)i), 1, .. Enumerable.Range(2, 79).Select(i => (ushort)i), 1],
            80, [.. Enumerable.Range(2, 79).Select(i => (ushort)i), 1, 80]
        },
        { "the newest arrives first, the rest in reverse", 3, [.. Enumerable.Range(1, 80).Select(i => (ushort)(81 - i))], 80, [.. Enumerable.Range(1, 80).Select(i => (ushort)(81 - i))] },
    };

    [Theory]
    [MemberData(nameof(ReliableArrivals))]
    public void Reliable_channels_deliver_every_sequence_once_in_arrival_order_however_far_behind(string name, byte channel, ushort[] arrivals, int delivered, ushort[] acknowledged)
    {
        var client = Connected(out var log);
        var values = new List<int>();
        client.On<ReliableNote>(31003, note => values.Add(note.Value));
        client.On<OrderedNote>(31004, note => values.Add(note.Value));
        foreach (var sequence in arrivals) Deliver(channel == 2 ? (short)31003 : (short)31004, channel, sequence, new RecordWriter(1).Int32(sequence).ToArray());
        client.UpdateJob();
        Assert.True(values.Count == delivered, name);
        Assert.Equal(arrivals.Distinct().Select(s => (int)s), values);
        var acks = SentFrames((short)PrivateCode.UdpAck);
        Assert.All(acks, a => Assert.Equal((0x0C | 0x04, (byte)1, (ushort)0), (a.Flags & 0x0C | 0x04, a.Channel, a.Sequence)));
        Assert.True(acknowledged.SequenceEqual(acks.Select(a => new RecordReader(a.Body).UInt16())), name);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Reliable_window_moves_past_a_sequence_that_never_comes_only_when_it_must()
    {
        var window = new ReliableReceiveWindow();
        Assert.True(window.TryRegister(2));
        Assert.Equal((ushort)0, window.Delivered);
        var far = (ushort)(ReliableReceiveWindow.Capacity + 1);
        Assert.True(window.TryRegister(far));
        Assert.Equal(1, window.SkippedCount);
        Assert.Equal((ushort)2, window.Delivered);
        Assert.False(window.IsNew(1));
        Assert.False(window.IsNew(far));
        Assert.True(window.IsNew(3));

        // Across the wrap of the sequence counter.
        var wrapped = new ReliableReceiveWindow();
        for (var i = 1; i <= 70000; i++) Assert.True(wrapped.TryRegister(unchecked((ushort)i)));
        Assert.Equal(unchecked((ushort)70000), wrapped.Delivered);
        Assert.False(wrapped.IsNew(unchecked((ushort)69990)));
        Assert.True(wrapped.IsNew(unchecked((ushort)70001)));
        Assert.Equal(0, wrapped.SkippedCount);
    }

    [Fact]
    public void Latest_only_channel_drops_older_frames_and_passes_the_newest_again()
    {
        var client = Connected(out _);
        var values = new List<int>();
        client.On<LatestNote>(31005, note => values.Add(note.Value));
        foreach (var sequence in new ushort[] { 5, 3, 5, 6, 1 })
            Deliver(31005, 4, sequence, new RecordWriter(1).Int32(sequence).ToArray());
        client.UpdateJob();
        Assert.Equal(new[] { 5, 5, 6 }, values);
        Assert.Empty(SentFrames((short)PrivateCode.UdpAck));
    }

    public static TheoryData<ushort[], int[]> UnreliableArrivals => new()
    {
        // sequences as they arrive on the unreliable game channel, values delivered
        { new ushort[] { 5, 5, 3, 3, 6 }, new[] { 5, 5, 3, 6 } },     // the newest passes again, an older copy does not
        { new ushort[] { 0, 0, 0 }, new[] { 0, 0, 0 } },              // a sender that leaves the sequence at 0 is heard
        { new ushort[] { 40, 8, 9 }, new[] { 40, 9 } },               // 32 behind is too old, 31 behind still passes
        { new ushort[] { 65535, 0, 65535 }, new[] { 65535, 0 } },     // across the wrap
    };

    [Theory]
    [MemberData(nameof(UnreliableArrivals))]
    public void Unreliable_channel_passes_its_newest_sequence_again_and_drops_older_copies(ushort[] arrivals, int[] delivered)
    {
        var client = Connected(out var log);
        var values = new List<int>();
        client.On<UnreliableNote>(31007, note => values.Add(note.Value));
        foreach (var sequence in arrivals) Deliver(31007, 6, sequence, new RecordWriter(1).Int32(sequence).ToArray());
        client.UpdateJob();
        Assert.Equal(delivered, values);
        Assert.Empty(SentFrames((short)PrivateCode.UdpAck));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Link_answers_on_channel_one_are_heard_even_when_the_server_repeats_their_sequence()
    {
        var client = Connected(out _);
        foreach (var roundTripMs in new[] { 30, 70 })
        {
            var sentAt = _time.GetUtcNow().UtcTicks;
            _time.Advance(TimeSpan.FromMilliseconds(roundTripMs));
            Deliver((short)PrivateCode.Pong, 1, 0, new RecordWriter(1).Int64(sentAt).ToArray());
            Assert.Equal(roundTripMs, client.Ping);
        }
    }

    [Fact]
    public void A_frame_without_a_handler_is_reported_once_and_not_acknowledged()
    {
        var client = Connected(out var log);
        Deliver(31001, 2, 1, new RecordWriter(2).Int32(1).String("x").ToArray());
        client.UpdateJob();
        var error = Assert.Single(log.Errors);
        Assert.Equal("Failed receive handling Types Key 31001 --> PrivateCommands: 7, MessageHandlers: 0", error.Message);
        Assert.Empty(SentFrames((short)PrivateCode.UdpAck));
    }

    [Fact]
    public void A_frame_on_a_channel_the_link_lacks_is_dropped_and_reported()
    {
        var client = Connected(out var log);
        Deliver(31001, 9, 1, new RecordWriter(0).ToArray());
        client.UpdateJob();
        var error = Assert.IsType<QuelnetException>(Assert.Single(log.Errors));
        Assert.Equal(ErrorCode.ERROR_INVALID_CHANNEL_ID, error.Code);
    }

    [Fact]
    public async Task Each_connection_numbers_its_channels_from_one_again()
    {
        var client = Connected(out _);
        client.Send(new ReliableNote(), false);
        client.Send(new ReliableNote(), false);
        client.Close();
        Assert.True(await client.ConnectAsync(NetKit.Loopback(9), 1000));
        client.Send(new ReliableNote(), false);
        Assert.Equal((ushort)1, SentFrames(31003).Single().Sequence);
        Assert.Equal(8, client.ChannelTypes!.Length);
    }
}
