/*
 * Pins the Quelnet wire format by comparing hand-written hex with what the client encodes,
 * decrypts and parses. Packets go out through the shared Tcp and Udp encoders with a fresh
 * Context, and frames come in through the receive filters, wrapped by Tcp_ and Udp_, to the shared
 * Reader. Two tests run a whole client over a recording session, so its sent frames can be read
 * and answers fed in by hand. The remaining tests give ClientFrameAudit headers and records that
 * each break a rule and look for the breach by its text.
 */
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Tests.Protocol;
using LocalServer.Wire;

namespace Game.Tests.Net;

/// <summary>
/// Frames written out byte by byte from the frame and library-packet rules, run through the client's own encoders
/// and receive path; and the strict frame checks of the local servers, which every client frame must pass.
/// </summary>
public sealed class WireVectorTests
{
    private const long SessionId = 0x0102030405060708;
    /// <summary>
    /// SessionId as it stands on the wire, lowest byte first; the two constants must change
    /// together.
    /// </summary>
    private const string Sid = "08 07 06 05 04 03 02 01";
    /// <summary>
    /// Kept in lowercase because the strict record check rejects uppercase digits; one
    /// BrokenRecords row uppercases this text to show it.
    /// </summary>
    private const string Guid = "0f8fad5b-d9cb-469f-a165-70867728950e";

    /// <summary>The first handshake request's record: 3 members, no previous peer, absent resume key, the 36-character key text.</summary>
    private static readonly string FirstRequestRecord = "03 00 00 00 00 FF FF FF FF DB FF FF FF 24 00 00 00 " + Hex.Format(System.Text.Encoding.ASCII.GetBytes(Guid));

    /// <summary>
    /// The least an encoder needs from a connection: two keys, a session id, a size limit and
    /// sequence numbers. A new one for each Encode call starts the numbering again, which is why
    /// the expected frames can hold fixed sequences.
    /// </summary>
    private sealed class Context : IPacketEncoderContext
    {
        private readonly int[] _counters = new int[256];

        public string PrivateCryptoKey => NetKit.PrivateKey;
        public string CryptoKey => "session-key";
        public long UdpSessionID => SessionId;
        public int MaxPacketSize => 1400;

        /// <summary>
        /// Counts before returning, so the first sequence on a channel is 1, and each channel
        /// counts on its own. The cast wraps the value to 0 after 65535.
        /// </summary>
        public ushort GetOutgoingSequence(byte channelID) => (ushort)++_counters[channelID];

        /// <summary>
        /// Keeps nothing: the encoder tests look at the returned bytes, and resending is tested on
        /// a real client further down.
        /// </summary>
        public void SetRetransmissionBuffer(byte channel, ushort sequence, ReadOnlySpan<byte> frame)
        {
        }
    }

    private static readonly TcpPacketEncoder Tcp = new(AES.Encrypt256);
    private static readonly UdpPacketEncoder Udp = new(AES.Encrypt256);
    private static readonly DefaultClientPacketDisassembler Reader = new(AES.Decrypt256);

    /// <summary>
    /// A TCP header is 6 bytes: key, flags, a blank byte, body length. A UDP header is 16: key,
    /// flags, channel, sequence, body length, session id. Numbers are low byte first, so FD FF is
    /// -3 and 2C 01 is 300. A body opens with its member count: the ping's 0B 00 announces 11
    /// bytes, 1 for the count, 8 for the tick and 2 for the round trip.
    /// </summary>
    public static TheoryData<string, bool, string> Outgoing => new()
    {
        // name, UDP?, the whole frame
        { "server move, TCP: one-byte empty record", false, "FE FF 00 00 01 00 00" },
        { "server move, UDP: reliable channel 0, first sequence", true, $"FE FF 04 00 01 00 01 00 {Sid} 00" },
        { "ping, TCP: tick then round trip 300 ms", false, "FD FF 00 00 0B 00 02 88 77 66 55 44 33 22 11 2C 01" },
        { "ping, UDP: unreliable channel 1", true, $"FD FF 04 01 01 00 0B 00 {Sid} 02 88 77 66 55 44 33 22 11 2C 01" },
        { "latency request, TCP", false, "FB FF 00 00 09 00 01 88 77 66 55 44 33 22 11" },
        { "server-time request, UDP", true, $"FA FF 04 01 01 00 09 00 {Sid} 01 88 77 66 55 44 33 22 11" },
        { "acknowledgement: sequence only in the body", true, $"9C FF 0C 01 00 00 04 00 {Sid} 02 01 00 00" },
        { "login request id 5001 with a 300-byte body", false, "89 13 02 00 30 01" },
    };

    [Theory]
    [MemberData(nameof(Outgoing))]
    public void Client_encoders_write_the_frames_of_the_rules(string name, bool udp, string expected)
    {
        // The start of the row's name picks the packet, so a new row needs a known prefix or an
        // arm of its own; an unknown name falls through to the login request. Its 291-character
        // token gives a 300-byte record: 1 byte of member count, two 4-byte string lengths and 291
        // bytes of text.
        IPacket packet = name switch
        {
            _ when name.StartsWith("server move") => new ServerMoveReq(),
            _ when name.StartsWith("ping") => new PingReq { Tick = 0x1122334455667788, RTT = 300 },
            _ when name.StartsWith("latency") => new LatencyStandardDeviationReq { Tick = 0x1122334455667788 },
            _ when name.StartsWith("server-time") => new ServerTimeReq { Tick = 0x1122334455667788 },
            _ when name.StartsWith("acknowledgement") => new UdpAck { Sequence = 1, ChannelID = 0 },
            _ => new RequestLobbyConnection { Token = new string('t', 291) },
        };
        var frame = udp ? Udp.Encode(packet.GetType(), packet, new Context(), false) : Tcp.Encode(packet.GetType(), packet, new Context(), false);
        if (packet is RequestLobbyConnection)
        {
            // Encrypted under the session key: the 300-byte record becomes 304 bytes of cipher text.
            Assert.Equal(expected, Hex.Format(frame.AsSpan(0, 6)));
            // PKCS7 fills 300 bytes up to the next multiple of 16, which is 304, or 30 01 in the
            // header's length field.
            Assert.Equal(6 + 304, frame.Length);
            Assert.Equal(300, BodyCodec.Decrypt("session-key", frame[6..]).Length);
            return;
        }
        // Compared as text inside Assert.True so that a failure prints the row's name and the
        // whole frame written.
        Assert.True(Hex.Format(frame) == expected, $"{name}: wrote {Hex.Format(frame)}");
    }

    /// <summary>
    /// The bits are 0x01 compressed, 0x02 encrypted, 0x04 UDP and 0x08 acknowledgement. All three
    /// arguments true therefore give 1 + 2 + 4 + 8 = 0x0F, and none of them still gives 0x04.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0x04)]
    [InlineData(true, false, false, 0x05)]
    [InlineData(false, true, false, 0x06)]
    [InlineData(false, false, true, 0x0C)]
    [InlineData(true, true, true, 0x0F)]
    public void Udp_assembly_writes_the_flag_bits_in_their_order(bool compressed, bool encrypted, bool ack, byte flags)
    {
        // The two numbers after the session id are sequence 0 and then channel 1, while the header
        // writes the channel first: 01, then 00 00.
        var frame = UdpPacketEncoder.AssemblePacket(-1, [], compressed, encrypted, SessionId, 0, 1, ack);
        Assert.Equal($"FF FF {flags:X2} 01 00 00 00 00 {Sid}", Hex.Format(frame));
        var tcp = TcpPacketEncoder.AssemblePacket(-1, [], compressed, encrypted);
        // TCP has neither the UDP nor the acknowledgement bit, so the mask leaves compression and
        // encryption: 0x0F becomes 0x03 and 0x0C becomes 0x00.
        Assert.Equal((byte)(flags & 0x03), tcp[2]);
    }

    /// <summary>
    /// The _None rows expect the same bytes as their plain namesakes, and None the same as AES256:
    /// the mode changes the key size here, not the chaining or the padding.
    /// </summary>
    [Theory]
    [InlineData(CryptoMode.AES128, 16)]
    [InlineData(CryptoMode.AES128_None, 16)]
    [InlineData(CryptoMode.AES256, 32)]
    [InlineData(CryptoMode.AES256_None, 32)]
    [InlineData(CryptoMode.None, 32)]
    public void Each_mode_takes_key_then_vector_from_one_derivation_of_key_size_plus_16_bytes(CryptoMode mode, int keySize)
    {
        // PBKDF2-HMAC-SHA256 over the UTF-8 key text, salt "B7F3A09E55D1C8E2", 1000 rounds; CBC with PKCS7.
        var derived = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2("pk-1"u8.ToArray(), "B7F3A09E55D1C8E2"u8.ToArray(), 1000,
            System.Security.Cryptography.HashAlgorithmName.SHA256, keySize + 16);
        using var aes = System.Security.Cryptography.Aes.Create();
        // The length of the key selects AES-128 or AES-256; the 16 bytes left after it are the
        // initialisation vector.
        aes.Key = derived[..keySize];
        var plain = Hex.Parse(FirstRequestRecord);
        var expected = aes.EncryptCbc(plain, derived[keySize..], System.Security.Cryptography.PaddingMode.PKCS7);
        var (encrypt, decrypt) = AES.ForMode(mode)!.Value;
        // Padding adds 1 to 16 bytes, so the output needs room beyond the plain length: the
        // 53-byte record becomes 64 bytes. The returned count, not the buffer's length, says how
        // much is cipher text.
        var cipher = new byte[plain.Length + AES.PADDING_SIZE];
        var written = encrypt("pk-1", plain, cipher);
        Assert.Equal(Hex.Format(expected), Hex.Format(cipher.AsSpan(0, written)));
        var back = new byte[written];
        // Decrypts the platform's cipher text rather than the client's own, so a matching mistake
        // in both directions cannot pass.
        Assert.Equal(plain, back.AsSpan(0, decrypt("pk-1", expected, back)).ToArray());
    }

    [Fact]
    public void The_first_handshake_request_reads_back_on_the_client_from_both_worked_frames()
    {
        // The 53-byte record pads to 64 bytes, which is the 40 00 in both headers below.
        var cipher = Hex.Format(BodyCodec.Encrypt(NetKit.PrivateKey, Hex.Parse(FirstRequestRecord)));
        var tcp = Tcp_(Hex.Parse("FF FF 02 00 40 00 " + cipher));
        // Length covers the header as well as the body: 6 + 64 = 70 here, and 16 + 64 = 80 for the
        // datagram.
        Assert.Equal(((short)-1, (ushort)70, true, false), (tcp.Key, tcp.Length, tcp.IsEncrypted, tcp.IsCompressed));
        var udp = Udp_(Hex.Parse($"FF FF 06 00 01 00 40 00 {Sid} " + cipher));
        Assert.Equal(((short)-1, (ushort)80, (byte)0, (ushort)1, true), (udp.Key, udp.Length, udp.ChannelID, udp.Sequence, udp.IsEncrypted));
        foreach (var package in new[] { tcp, udp })
        {
            var request = Reader.DisassemblePacket<PeerCreateReq>(package, NetKit.PrivateKey)!;
            // The FF FF FF FF length must come back as null, not as an empty string.
            Assert.Equal((0, (string?)null, Guid), (request.PrevPeerID, request.PeerInstantKey, request.ClientCryptoKey));
        }
        Assert.Equal(FirstRequestRecord, Hex.Format(PacketSerializer.Serialize(new PeerCreateReq { PeerInstantKey = null, ClientCryptoKey = Guid })));
    }

    /// <summary>
    /// Strings carry two lengths: the complement of the byte count, then the character count. In
    /// the reject, FC FF FF FF is the complement of 3 and 03 00 00 00 is 3, followed by "abc"; with
    /// the count byte and the 4-byte code -19 that makes 16 bytes, or 10 00.
    /// </summary>
    public static TheoryData<string, string, string> Incoming => new()
    {
        // name, frame (TCP unless it has 16 header bytes with the UDP bit), what the client reads
        { "server move answer", "EC FF 00 00 01 00 00", "ServerMoveAck" },
        { "pong", "E2 FF 00 00 09 00 01 88 77 66 55 44 33 22 11", "Tick 1122334455667788" },
        { "reject -19", "D8 FF 00 00 10 00 02 ED FF FF FF FC FF FF FF 03 00 00 00 61 62 63", "-19 abc" },
        { "latency answer, UDP", $"CE FF 04 01 07 00 11 00 {Sid} 02 88 77 66 55 44 33 22 11 00 00 00 00 00 00 00 22", "1122334455667788 2200000000000000" },
        { "server-time answer, UDP", $"C4 FF 04 01 09 00 11 00 {Sid} 02 01 00 00 00 00 00 00 00 02 00 00 00 00 00 00 00", "1 2" },
        { "acknowledgement, UDP", $"9C FF 0C 01 00 00 04 00 {Sid} 02 01 00 00", "seq 1 ch 0" },
        { "login request id 5001, 300-byte body", "89 13 00 00 2C 01 01 DC FE FF FF 23 01 00 00 " + string.Join(' ', Enumerable.Repeat("74", 291)), "291" },
    };

    [Theory]
    [MemberData(nameof(Incoming))]
    public void Client_receive_path_reads_the_frames_of_the_rules(string name, string frame, string expected)
    {
        var bytes = Hex.Parse(frame);
        // The flag bit alone does not choose the path: the row's name must contain "UDP" too, so a
        // new datagram row has to say so.
        var udp = bytes.Length >= 16 && (bytes[2] & 0x04) != 0 && name.Contains("UDP");
        var package = udp ? Udp_(bytes) : Tcp_(bytes);
        Assert.Equal(BitConverter.ToInt16(bytes), package.Key);
        Assert.Equal(bytes.Length, package.Length);
        // The key chooses the type to read. Keys outside the listed library ids go through the
        // overload that takes a Type, and its result is cast.
        string read = package.Key switch
        {
            -20 => Reader.DisassemblePacket<ServerMoveAck>(package, "") is { } ? "ServerMoveAck" : "null",
            -30 => $"Tick {Reader.DisassemblePacket<PingAck>(package, "")!.Tick:X}",
            -40 => Reader.DisassemblePacket<Reject>(package, "") is { } r ? $"{r.ErrorCode} {r.ErrorMessage}" : "null",
            -50 => Reader.DisassemblePacket<LatencyStandardDeviationAck>(package, "") is { } l ? $"{l.Tick:X} {l.ServerTick:X}" : "null",
            -60 => Reader.DisassemblePacket<ServerTimeAck>(package, "") is { } s ? $"{s.ClientTick} {s.ServerTick}" : "null",
            -100 => Reader.DisassemblePacket<UdpAck>(package, "") is { } a ? $"seq {a.Sequence} ch {a.ChannelID}" : "null",
            _ => ((RequestLobbyConnection)Reader.DisassemblePacket(package, typeof(RequestLobbyConnection), "")!).Token.Length.ToString(),
        };
        Assert.Equal(expected, read);
        // The header's channel 1 and sequence 0 belong to the acknowledgement itself; the sequence
        // 1 and channel 0 it confirms are in the body.
        if (package.Key == -100) Assert.Equal((true, false, false, (ushort)0, (byte)1), (package.IsAckResponse, package.IsEncrypted, package.IsCompressed, package.Sequence, package.ChannelID));
    }

    [Fact]
    public async Task The_worked_acknowledgement_clears_the_handshake_request_from_the_resend_buffer()
    {
        var sessions = new RecordingSessionFactory();
        var client = NetKit.UdpClient();
        // Set before connecting, so that the session the client opens is the recording one.
        client.SessionFactory = sessions;
        Assert.True(await client.ConnectAsync(NetKit.Loopback(9), 1000));
        client.UpdateJob();
        var request = Assert.Single(sessions.Last.Sent);
        // Key -1, encrypted over UDP, channel 0, sequence 1, 64 body bytes. That channel and
        // sequence are where the resend buffer holds the frame, and what the answer below must
        // name.
        Assert.Equal("FF FF 06 00 01 00 40 00", Hex.Format(request.AsSpan(0, 8)));
        Assert.True(client.ChannelStates![0].RetransmissionBuffer.ContainsKey(1));
        sessions.Last.Receive(Hex.Parse($"9C FF 0C 01 00 00 04 00 {Sid} 02 01 00 00"));
        Assert.Empty(client.ChannelStates[0].RetransmissionBuffer);
        // An acknowledgement is never acknowledged itself.
        Assert.Single(sessions.Last.Sent);
        client.Close();
    }

    [Fact]
    public async Task Every_library_packet_the_client_sends_passes_the_strict_frame_checks_on_both_transports()
    {
        // Each transport gets its own client, recorder and audit, so counts and violations from
        // one pass do not reach the other.
        foreach (var udp in new[] { false, true })
        {
            var sessions = new RecordingSessionFactory();
            var client = udp ? NetKit.UdpClient() : NetKit.TcpClient();
            client.SessionFactory = sessions;
            Assert.True(await client.ConnectAsync(NetKit.Loopback(9), 1000));
            client.UpdateJob();
            client.Send(new PingReq { Tick = 5, RTT = 1 }, false);
            client.Send(new LatencyStandardDeviationReq { Tick = 6 }, false);
            client.Send(new ServerTimeReq { Tick = 7 }, false);
            client.Send(new ServerMoveReq(), false);
            // Sent on UDP alone, since the audit counts an acknowledgement on TCP as a breach.
            if (udp) client.SendAck(3, 2);
            var audit = new ClientFrameAudit();
            foreach (var frame in sessions.Last.Sent)
            {
                var id = BitConverter.ToInt16(frame);
                var headerSize = udp ? UdpFrame.HeaderSize : TcpFrame.HeaderSize;
                // A datagram is checked whole, because its announced body length must match the
                // bytes it carries. On TCP the header is checked apart, with the real body length
                // beside it.
                if (udp) audit.CheckUdp(frame);
                else audit.CheckTcp(frame.AsSpan(0, headerSize), frame.Length - headerSize);
                // The flags byte tells Unpack how to undo the body, so that the audit sees the
                // plain record.
                audit.CheckPrivateRecord(id, BodyCodec.Unpack(frame[headerSize..], frame[2], NetKit.PrivateKey));
            }
            // The handshake request from connecting and the four packets sent above make 5; UDP
            // adds the acknowledgement. The count also keeps the empty violation list from passing
            // on too few frames.
            Assert.Equal(udp ? 6 : 5, sessions.Last.Sent.Count);
            Assert.Empty(audit.Violations);
            client.Close();
        }
    }

    /// <summary>
    /// The last row sits one byte over the limit: 73 05 is 1395 body bytes, and the 6-byte header
    /// makes 1401.
    /// </summary>
    public static TheoryData<string, string> BrokenTcp => new()
    {
        // header (and the body length that followed), the breach named
        { "01 00 00 01 00 00", "blank byte is 01" },
        { "01 00 04 00 00 00", "carry more than compression and encryption" },
        { "FF FF 00 00 00 00", "flags 00, not 02" },
        { "FF FF 03 00 00 00", "flags 03, not 02" },
        { "FD FF 02 00 00 00", "flags 02, not 00" },
        { "9C FF 00 00 00 00", "an acknowledgement on TCP" },
        { "F6 FF 02 00 00 00", "not a packet a client sends" },
        { "01 00 00 00 73 05", "1401 bytes, above 1400" },
    };

    [Theory]
    [MemberData(nameof(BrokenTcp))]
    public void Strict_checks_name_each_broken_tcp_header(string header, string breach)
    {
        var bytes = Hex.Parse(header);
        // The body length is taken from the header itself, low byte first, so the two agree and no
        // row reports a length mismatch.
        var problems = ClientFrameAudit.TcpHeaderProblems(bytes, bytes[4] | (bytes[5] << 8));
        Assert.Contains(problems, p => p.Contains(breach));
        // Exactly one problem: each header breaks one rule, and the checks must not report further
        // breaches that follow from it.
        Assert.Single(problems);
    }

    /// <summary>
    /// Apart from the breach it names, each row must be a valid datagram, or the single-problem
    /// check fails. The UDP bit is left out of the reported flags, so the last row's 04 is named as
    /// "flags 00".
    /// </summary>
    public static TheoryData<string, string> BrokenUdp => new()
    {
        { $"01 00 00 02 01 00 00 00 {Sid}", "lack the UDP bit" },
        { $"01 00 14 02 01 00 00 00 {Sid}", "bits above the acknowledgement bit" },
        { $"01 00 04 02 01 00 02 00 {Sid} 00", "announces 2 body bytes, the datagram carries 1" },
        { $"01 00 04 02 01 00 00 00 00 00 00 00 00 00 00 00", "session id 0" },
        { $"01 00 04 FF 01 00 00 00 {Sid}", "outside the game channels" },
        { $"01 00 0C 02 01 00 00 00 {Sid}", "acknowledgement bit set" },
        { $"9C FF 04 01 00 00 00 00 {Sid}", "acknowledgement bit missing" },
        { $"9C FF 0C 00 00 00 00 00 {Sid}", "channel 0, not 1" },
        { $"9C FF 0C 01 05 00 00 00 {Sid}", "header sequence 5, not 0" },
        { $"FF FF 06 01 01 00 00 00 {Sid}", "channel 1, not 0" },
        { $"FD FF 04 00 01 00 00 00 {Sid}", "channel 0, not 1" },
        { $"FF FF 04 00 01 00 00 00 {Sid}", "flags 00, not 02" },
    };

    [Theory]
    [MemberData(nameof(BrokenUdp))]
    public void Strict_checks_name_each_broken_datagram_header(string datagram, string breach)
    {
        var problems = ClientFrameAudit.UdpHeaderProblems(Hex.Parse(datagram));
        Assert.Contains(problems, p => p.Contains(breach));
        Assert.Single(problems);
    }

    /// <summary>
    /// Sizes follow from the members: a ping is 1 + 8 + 2 = 11 bytes, an acknowledgement 1 + 2 + 1
    /// = 4. The row for -30 is the pong, which a server sends.
    /// </summary>
    public static TheoryData<short, string, string> BrokenRecords => new()
    {
        { -1, "02 00 00 00 00 FF FF FF FF", "record holds 2 members, not 3" },
        { -1, "03 00 00 00 00 FF FF FF FF 00 00 00 00", "is not 36 lowercase hexadecimal digits" },
        { -1, "03 00 00 00 00 FF FF FF FF DB FF FF FF 24 00 00 00 " + Hex.Format(System.Text.Encoding.ASCII.GetBytes(Guid.ToUpperInvariant())), "is not 36 lowercase" },
        { -2, "00 00", "record of 2 bytes, not 1" },
        { -3, "02 01 00 00 00 00 00 00 00", "record of 9 bytes, not 11" },
        { -5, "02 01 00 00 00 00 00 00 00 00 00", "record holds 2 members, not 1" },
        { -100, "02 01 00 00 00", "record of 5 bytes, not 4" },
        { -30, "01 00 00 00 00 00 00 00 00", "not a packet a client sends" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void Strict_checks_name_each_broken_library_record(short id, string record, string breach)
    {
        var problems = ClientFrameAudit.PrivateRecordProblems(id, Hex.Parse(record));
        Assert.Contains(problems, p => p.Contains(breach));
        // The valid handshake record must give no problems, so a check that rejects everything
        // cannot pass. The number of problems is left open for the broken records.
        Assert.Empty(ClientFrameAudit.PrivateRecordProblems(-1, Hex.Parse(FirstRequestRecord)));
    }

    /// <summary>
    /// Runs one whole frame through a new filter and expects exactly one package. The underscore is
    /// needed because Tcp and Udp are already fields of this class.
    /// </summary>
    private static DefaultPackageInfo Tcp_(byte[] frame)
    {
        var output = new List<DefaultPackageInfo>();
        Assert.Equal(ProcessState.Completed, new TcpClientReceiveFilter().Filter(new ArraySegment<byte>(frame), output, out _));
        return Assert.Single(output);
    }

    private static DefaultPackageInfo Udp_(byte[] datagram)
    {
        var output = new List<DefaultPackageInfo>();
        Assert.Equal(ProcessState.Completed, new UdpClientReceiveFilter().Filter(new ArraySegment<byte>(datagram), output, out var problem));
        // The datagram filter can also report a problem, so completing is not enough: there must
        // be none.
        Assert.Null(problem);
        return Assert.Single(output);
    }
}
