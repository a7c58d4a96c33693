using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;
using LocalServer.Wire;

namespace Game.Tests.Net;

public sealed class FrameCodecTests
{
    /// <summary>An encoder context without a connection: keys, session id and the channel bookkeeping of a UDP client.</summary>
    private sealed class Context : IPacketEncoderContext
    {
        private readonly int[] _counters = new int[256];

        public string PrivateCryptoKey { get; set; } = NetKit.PrivateKey;
        public string CryptoKey { get; set; } = "session-key";
        public long UdpSessionID { get; set; } = 0x0102030405060708;
        public int MaxPacketSize { get; set; } = 1400;
        public List<(byte Channel, ushort Sequence)> Kept { get; } = new();

        public ushort GetOutgoingSequence(byte channelID) => (ushort)++_counters[channelID];

        public void SetRetransmissionBuffer(byte channel, ushort sequence, ReadOnlySpan<byte> frame) => Kept.Add((channel, sequence));
    }

    private static readonly TcpPacketEncoder Tcp = new(AES.Encrypt256);
    private static readonly UdpPacketEncoder Udp = new(AES.Encrypt256);
    private static readonly DefaultClientPacketDisassembler Reader = new(AES.Decrypt256);

    [Fact]
    public void Tcp_header_carries_id_flags_blank_and_length_little_endian()
    {
        var context = new Context();
        var frame = Tcp.Encode(new RequestLobbyConnection { Token = new string('t', 280) }, context, false);
        Assert.Equal(new byte[] { 0x89, 0x13, 0x02, 0x00 }, frame[..4]);
        Assert.Equal(frame.Length - 6, frame[4] | (frame[5] << 8));

        var plain = TcpPacketEncoder.AssemblePacket(-1, new byte[300], true, true);
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0x03, 0x00, 0x2C, 0x01 }, plain[..6]);
    }

    [Fact]
    public void First_handshake_request_matches_the_worked_frames()
    {
        var guid = "0f8fad5b-d9cb-469f-a165-70867728950e";
        var request = new PeerCreateReq { PrevPeerID = 0, PeerInstantKey = null, ClientCryptoKey = guid };
        var body = PacketSerializer.Serialize(request);
        var expected = new byte[] { 0x03, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xDB, 0xFF, 0xFF, 0xFF, 0x24, 0, 0, 0 }
            .Concat(System.Text.Encoding.ASCII.GetBytes(guid)).ToArray();
        Assert.Equal(expected, body);

        var context = new Context();
        var tcp = Tcp.Encode(request, context, false);
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0x02, 0x00, 0x40, 0x00 }, tcp[..6]);
        var udp = Udp.Encode(request, context, false);
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0x06, 0x00, 0x01, 0x00, 0x40, 0x00 }, udp[..8]);
        Assert.Equal(context.UdpSessionID, BitConverter.ToInt64(udp, 8));

        // The server's own codec reads both frames back to the same request.
        var read = PeerRequest.Read(BodyCodec.Unpack(tcp[6..], tcp[2], NetKit.PrivateKey));
        Assert.Equal(new PeerRequest(0, null, guid), read);
        var datagram = UdpFrame.Parse(udp)!;
        Assert.Equal(new PeerRequest(0, null, guid), PeerRequest.Read(BodyCodec.Unpack(datagram.Body, datagram.Flags, NetKit.PrivateKey)));
    }

    [Fact]
    public void Acknowledgement_frame_has_sequence_zero_and_draws_nothing()
    {
        var context = new Context();
        var ack = Udp.Encode(new UdpAck { Sequence = 1, ChannelID = 0 }, context, false);
        var expected = new byte[] { 0x9C, 0xFF, 0x0C, 0x01, 0x00, 0x00, 0x04, 0x00 };
        Assert.Equal(expected, ack[..8]);
        Assert.Equal(new byte[] { 0x02, 0x01, 0x00, 0x00 }, ack[16..]);
        Assert.Empty(context.Kept);

        var first = Udp.Encode(new ReliableNote { Value = 1 }, context, false);
        var second = Udp.Encode(new ReliableNote { Value = 2 }, context, false);
        var other = Udp.Encode(new OrderedNote { Value = 3 }, context, false);
        Assert.Equal((ushort)1, UdpPacketEncoder.SequenceOf(first));
        Assert.Equal((ushort)2, UdpPacketEncoder.SequenceOf(second));
        Assert.Equal((ushort)1, UdpPacketEncoder.SequenceOf(other));
        Assert.Equal([(2, 1), (2, 2), (3, 1)], context.Kept.Select(k => ((int)k.Channel, (int)k.Sequence)));
    }

    [Fact]
    public void Oversize_udp_frame_draws_no_sequence_and_is_not_kept()
    {
        var context = new Context();
        var frame = Udp.Encode(new BulkNote { Payload = System.Security.Cryptography.RandomNumberGenerator.GetBytes(1500) }, context, false);
        Assert.True(frame.Length > 1400);
        Assert.Equal((ushort)0, UdpPacketEncoder.SequenceOf(frame));
        Assert.Empty(context.Kept);
        var next = Udp.Encode(new ReliableNote(), context, false);
        Assert.Equal((ushort)1, UdpPacketEncoder.SequenceOf(next));
    }

    /// <summary>
    /// The frame codec both ways over a warmed thread: a frame encoded into the frame buffer allocates nothing but
    /// what the cipher allocates for itself on the same bytes, and a datagram read back allocates nothing but the
    /// shares of the cipher and of Brotli and the record it yields (what the serializer alone allocates for it).
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Udp_frames_cost_no_allocation_beyond_the_cipher_and_the_record(bool compress, bool encrypt)
    {
        const int rounds = 200;
        // A cipher of the test's own, so that no other test's keys (the shared key cache) move the figures.
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = new byte[32];
        var vector = new byte[16];
        var pkcs7 = System.Security.Cryptography.PaddingMode.PKCS7;
        DelEncrypt seal = (_, plain, dest) => aes.EncryptCbc(plain, vector, dest, pkcs7);
        DelDecrypt open = (_, cipher, dest) => aes.DecryptCbc(cipher, vector, dest, pkcs7);
        var udp = new UdpPacketEncoder(seal);
        var reader = new DefaultClientPacketDisassembler(open);
        var context = new Context();
        context.Kept.Capacity = 4 * rounds; // the test context notes each frame offered for keeping
        var text = new string('p', 300);
        IPacket message = encrypt ? new SecretNotice { Text = text } : new TestNotice { Value = 7, Text = text };
        var plain = PacketSerializer.Serialize(message);
        var packed = new System.Buffers.ArrayBufferWriter<byte>();
        BodyCompression.Compress(plain, packed);
        var body = compress ? packed.WrittenSpan.ToArray() : plain;
        var cipher = encrypt ? aes.EncryptCbc(body, vector, pkcs7) : body;
        var scratch = new byte[body.Length + AES.PADDING_SIZE];
        var filter = new UdpClientReceiveFilter();
        var output = new List<DefaultPackageInfo>(1);

        // The bytes of a round of each step, warmed first.
        long Round(Action step)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < rounds; i++) step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Action encode = () => udp.EncodeFrame(message.GetType(), message, context, compress);
        var frame = udp.EncodeFrame(message.GetType(), message, context, compress).AsSpan().ToArray();
        Action decode = () =>
        {
            output.Clear();
            filter.Filter(new ArraySegment<byte>(frame), output, out _);
            reader.DisassemblePacket(output[0], message.GetType(), context.CryptoKey);
        };
        Action encryptOwn = () => seal("", body, scratch);
        Action decryptOwn = () => open("", cipher, scratch);
        var inflated = new byte[plain.Length + 256];
        Action inflateOwn = () => System.IO.Compression.BrotliDecoder.TryDecompress(body, inflated, out _);
        Action record = () => PacketSerializer.Deserialize(message.GetPacketID(), plain);
        foreach (var step in new[] { encode, decode, record })
            for (var i = 0; i < 10; i++) step();
        for (var i = 0; i < 10 && encrypt; i++)
        {
            encryptOwn();
            decryptOwn();
        }
        for (var i = 0; i < 10 && compress; i++) inflateOwn();

        // Each window answers what the codec allocated beyond the shares measured beside it, in the same window.
        var encodeBeyond = SteadyState.OwnAllocatedBytes(() => Round(encode) - (encrypt ? Round(encryptOwn) : 0));
        var decodeBeyond = SteadyState.OwnAllocatedBytes(() =>
            Round(decode) - ((encrypt ? Round(decryptOwn) : 0) + (compress ? Round(inflateOwn) : 0) + Round(record)));

        Assert.Equal(cipher, frame[16..]);
        Assert.Equal(0, encodeBeyond);
        Assert.Equal(0, decodeBeyond);
        Assert.Equal(PacketSerializer.Serialize(message), PacketSerializer.Serialize((IPacket)reader.DisassemblePacket(output[0], message.GetType(), context.CryptoKey)!));
    }

    [Fact]
    public void Compression_flag_follows_the_caller_even_when_the_body_grows()
    {
        var context = new Context();
        var notice = new TestNotice { Value = 1, Text = "x" };
        var plain = Tcp.Encode(notice, context, false);
        var packed = Tcp.Encode(notice, context, true);
        Assert.Equal(0x01, packed[2]);
        Assert.True(packed.Length > plain.Length);
        var package = Cut(packed);
        Assert.Equal(1, Reader.DisassemblePacket<TestNotice>(package, "")!.Value);
    }

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, false)]
    [InlineData(1000, true)]
    [InlineData(1300, true)]
    public void Encrypted_and_compressed_bodies_round_trip_on_both_sides_of_the_stack_limit(int textLength, bool compress)
    {
        // Text of n characters makes a body of n + 9 bytes, so the cipher area (body + 16) is exactly 1024 at 999 and above it at 1000.
        var context = new Context();
        var text = new string('q', textLength);
        var frame = Tcp.Encode(new SecretNotice { Text = text }, context, compress);
        Assert.Equal(compress ? 0x03 : 0x02, frame[2]);
        Assert.Equal(text, Reader.DisassemblePacket<SecretNotice>(Cut(frame), context.CryptoKey)!.Text);
        var record = BodyCodec.Unpack(frame[6..], frame[2], context.CryptoKey);
        Assert.Equal(text, new RecordReader(record).String());
    }

    [Fact]
    public void Body_reads_only_in_decrypt_then_inflate_order()
    {
        const string key = "order-key";
        var record = new RecordWriter(2).Int32(42).String(new string('z', 200)).ToArray();
        var right = BodyCodec.Encrypt(key, BodyCodec.Compress(record));
        var wrong = BodyCodec.Compress(BodyCodec.Encrypt(key, record));
        var flags = PacketHeaderFlags.Compression | PacketHeaderFlags.Encryption;
        Assert.Equal(42, Reader.DisassemblePacket<TestNotice>(Package(31001, flags, right), key)!.Value);
        Assert.ThrowsAny<Exception>(() => Reader.DisassemblePacket<TestNotice>(Package(31001, flags, wrong), key));
    }

    [Fact]
    public void Private_packets_use_the_private_key_and_game_messages_the_session_key()
    {
        var context = new Context { PrivateCryptoKey = "private-x", CryptoKey = "session-y" };
        var request = Udp.Encode(new PeerCreateReq { ClientCryptoKey = "c" }, context, false);
        var secret = Udp.Encode(new SecretNotice { Text = "s" }, context, false);
        Assert.NotNull(BodyCodec.Unpack(request[16..], request[2], "private-x"));
        Assert.Equal("s", new RecordReader(BodyCodec.Unpack(secret[16..], secret[2], "session-y")).String());
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => BodyCodec.Unpack(secret[16..], secret[2], "private-x"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_key_is_refused_rather_than_used(bool privatePacket)
    {
        var context = new Context { PrivateCryptoKey = "", CryptoKey = "" };
        var error = Assert.Throws<InvalidOperationException>(() =>
            privatePacket ? Tcp.Encode(new PeerCreateReq(), context, false) : Tcp.Encode(new SecretNotice(), context, false));
        Assert.Contains(privatePacket ? "private key" : "session key", error.Message);
        var encrypted = Package(31002, PacketHeaderFlags.Encryption, AES.Encrypt256("k", new byte[] { 1, 0, 0, 0, 0 }));
        Assert.Throws<InvalidOperationException>(() => Reader.DisassemblePacket<SecretNotice>(encrypted, ""));
    }

    [Fact]
    public void Server_frames_decode_on_the_client()
    {
        const string key = "session-z";
        var record = new RecordWriter(1).String("from the server").ToArray();
        var (body, flags) = BodyCodec.Pack(record, compress: true, encryptKey: key);
        var frame = new TcpFrame(31002, flags, body).ToBytes();
        Assert.Equal("from the server", Reader.DisassemblePacket<SecretNotice>(Cut(frame), key)!.Text);
        Assert.Equal("from the server", ((SecretNotice)Reader.DisassemblePacket(Cut(frame), typeof(SecretNotice), key)!).Text);
    }

    /// <summary>
    /// A wrong key sometimes decrypts to a valid padding and a record of noise (about one try in 250 here); the server
    /// must take that for a wrong key and go on to the next, whatever the noise makes the reader throw.
    /// </summary>
    [Fact]
    public void Handshake_opens_with_its_own_key_whatever_wrong_keys_are_tried_first()
    {
        var request = new RecordWriter(3).Int32(0).String("").String(Guid.NewGuid().ToString("D")).ToArray();
        var (body, flags) = BodyCodec.Pack(request, compress: false, encryptKey: "pk-right");
        var wrong = Enumerable.Range(0, 3000).Select(i => "pk-wrong-" + i).ToArray();
        var options = new LinkOptions { IssuedPrivateKeys = () => wrong.Append("pk-right") };

        Assert.Equal(request, options.OpenHandshake(body, flags, out var key));
        Assert.Equal("pk-right", key);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(0x4000_0000)]
    [InlineData(~int.MaxValue)]
    [InlineData(-100)]
    public void A_string_length_past_the_record_is_a_bad_record(int header)
    {
        var record = new byte[] { 1 }.Concat(BitConverter.GetBytes(header)).Concat(new byte[8]).ToArray();
        Assert.Throws<InvalidDataException>(() => new RecordReader(record).String());
    }

    private static DefaultPackageInfo Cut(byte[] tcpFrame)
    {
        var output = new List<DefaultPackageInfo>();
        var filter = new TcpClientReceiveFilter();
        Assert.Equal(ProcessState.Completed, filter.Filter(new ArraySegment<byte>(tcpFrame), output, out _));
        return Assert.Single(output);
    }

    private static DefaultPackageInfo Package(short id, PacketHeaderFlags flags, byte[] body) =>
        new(id, new[] { new ArraySegment<byte>(body) }, flags, (ushort)(body.Length + 6));
}
