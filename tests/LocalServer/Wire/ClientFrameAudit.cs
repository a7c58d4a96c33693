using System.Text.RegularExpressions;

namespace LocalServer.Wire;

/// <summary>
/// Checks every frame a client sends against the frame and library-packet rules, as a strict server would, and
/// records each breach. The local servers still act on a frame that breaks a rule; tests look at
/// <see cref="Violations"/> to see that the client spoke exactly as the rules say.
/// </summary>
public sealed partial class ClientFrameAudit
{
    /// <summary>The largest frame a client sends, on either transport.</summary>
    public const int MaxClientFrame = 1400;

    private readonly RingLog<string> _violations = new();
    private readonly int[] _framesPerChannel = new int[256];
    private long? _sessionId;

    /// <summary>Every breach found so far, in the order found.</summary>
    public IReadOnlyCollection<string> Violations => _violations;

    /// <summary>A TCP frame's header (6 bytes) and the length of the body that followed it.</summary>
    public void CheckTcp(ReadOnlySpan<byte> header, int bodyLength)
    {
        foreach (var problem in TcpHeaderProblems(header, bodyLength)) _violations.Enqueue(problem);
    }

    /// <summary>One whole datagram; also checks that one connection keeps one session id.</summary>
    public void CheckUdp(ReadOnlySpan<byte> datagram)
    {
        foreach (var problem in UdpHeaderProblems(datagram)) _violations.Enqueue(problem);
        if (datagram.Length < UdpFrame.HeaderSize) return;
        var session = BitConverter.ToInt64(datagram.Slice(8, 8));
        var id = BitConverter.ToInt16(datagram);
        lock (_framesPerChannel)
        {
            if (_sessionId is { } known && known != session)
                _violations.Enqueue($"frame {id}: session id {session} differs from {known} of the same connection");
            _sessionId ??= session;
            var channel = datagram[3];
            var isAck = (datagram[2] & FrameFlags.Ack) != 0;
            // A channel numbers its frames from 1; 0 comes only after the counter has gone round.
            var count = ++_framesPerChannel[channel];
            if (!isAck && BitConverter.ToUInt16(datagram.Slice(4, 2)) == 0 && count < ushort.MaxValue)
                _violations.Enqueue($"frame {id}: sequence 0 on channel {channel} before its counter went round");
        }
    }

    /// <summary>
    /// The flags of a game message on the lobby link: the log-in goes compressed and encrypted, the session resume
    /// encrypted, every other message plain.
    /// </summary>
    public void CheckLobbyFlags(short id, byte flags)
    {
        var expected = id switch { 5001 => (byte)(FrameFlags.Brotli | FrameFlags.Aes), 5002 => FrameFlags.Aes, _ => (byte)0 };
        if (flags != expected) _violations.Enqueue($"frame {id}: flags {flags:X2}, not {expected:X2}");
    }

    /// <summary>The plain record of a library packet (decrypted and inflated).</summary>
    public void CheckPrivateRecord(short id, byte[] record)
    {
        foreach (var problem in PrivateRecordProblems(id, record)) _violations.Enqueue(problem);
    }

    /// <summary>Breaches in a TCP header: blank byte, flag bits, frame size, and the flags a library packet must carry.</summary>
    public static List<string> TcpHeaderProblems(ReadOnlySpan<byte> header, int bodyLength)
    {
        var problems = new List<string>();
        if (header.Length != TcpFrame.HeaderSize)
        {
            problems.Add($"a TCP header of {header.Length} bytes");
            return problems;
        }
        var id = BitConverter.ToInt16(header);
        var flags = header[2];
        if (header[3] != 0) problems.Add($"frame {id}: blank byte is {header[3]:X2}, not 00");
        if ((flags & ~(FrameFlags.Brotli | FrameFlags.Aes)) != 0) problems.Add($"frame {id}: TCP flags {flags:X2} carry more than compression and encryption");
        if (header[4] + (header[5] << 8) != bodyLength) problems.Add($"frame {id}: header announces {header[4] + (header[5] << 8)} body bytes, {bodyLength} followed");
        if (TcpFrame.HeaderSize + bodyLength > MaxClientFrame) problems.Add($"frame {id}: {TcpFrame.HeaderSize + bodyLength} bytes, above {MaxClientFrame}");
        if (id <= 0)
        {
            if (id == PrivateIds.UdpAck) problems.Add("frame -100: an acknowledgement on TCP");
            else CheckPrivateFlags(id, flags, problems);
        }
        return problems;
    }

    /// <summary>Breaches in one datagram's header that need no memory of earlier datagrams.</summary>
    public static List<string> UdpHeaderProblems(ReadOnlySpan<byte> datagram)
    {
        var problems = new List<string>();
        if (datagram.Length < UdpFrame.HeaderSize)
        {
            problems.Add($"a datagram of {datagram.Length} bytes, shorter than the header");
            return problems;
        }
        var id = BitConverter.ToInt16(datagram);
        var flags = datagram[2];
        var channel = datagram[3];
        var sequence = BitConverter.ToUInt16(datagram.Slice(4, 2));
        var bodyLength = BitConverter.ToUInt16(datagram.Slice(6, 2));
        if ((flags & FrameFlags.Udp) == 0) problems.Add($"frame {id}: flags {flags:X2} lack the UDP bit");
        if ((flags & 0xF0) != 0) problems.Add($"frame {id}: flags {flags:X2} set bits above the acknowledgement bit");
        if (bodyLength != datagram.Length - UdpFrame.HeaderSize)
            problems.Add($"frame {id}: header announces {bodyLength} body bytes, the datagram carries {datagram.Length - UdpFrame.HeaderSize}");
        if (datagram.Length > MaxClientFrame) problems.Add($"frame {id}: {datagram.Length} bytes, above {MaxClientFrame}");
        if (BitConverter.ToInt64(datagram.Slice(8, 8)) == 0) problems.Add($"frame {id}: session id 0");
        var isAck = (flags & FrameFlags.Ack) != 0;
        if (isAck != (id == PrivateIds.UdpAck)) problems.Add($"frame {id}: acknowledgement bit {(isAck ? "set" : "missing")}");
        if (id == PrivateIds.UdpAck)
        {
            if (channel != 1) problems.Add($"frame -100: channel {channel}, not 1");
            if (sequence != 0) problems.Add($"frame -100: header sequence {sequence}, not 0");
            if ((flags & (FrameFlags.Brotli | FrameFlags.Aes)) != 0) problems.Add($"frame -100: flags {flags:X2}, not 0C");
        }
        else if (id <= 0)
        {
            CheckPrivateFlags(id, (byte)(flags & ~FrameFlags.Udp), problems);
            if (channel != PrivateIds.ChannelOf(id)) problems.Add($"frame {id}: channel {channel}, not {PrivateIds.ChannelOf(id)}");
        }
        else if (channel is < 2 or > 7)
        {
            problems.Add($"frame {id}: game message on channel {channel}, outside the game channels 2 to 7");
        }
        return problems;
    }

    /// <summary>Breaches in the record of a library packet: member count, exact size, the key text's form.</summary>
    public static List<string> PrivateRecordProblems(short id, byte[] record)
    {
        var problems = new List<string>();
        var (members, size) = id switch
        {
            PrivateIds.PeerCreateReq => (3, -1),
            PrivateIds.ServerMoveReq => (0, 1),
            PrivateIds.Ping => (2, 11),
            PrivateIds.LatencyReq => (1, 9),
            PrivateIds.ServerTimeReq => (1, 9),
            PrivateIds.UdpAck => (2, 4),
            _ => (-1, -1),
        };
        if (members < 0)
        {
            problems.Add($"frame {id}: not a packet a client sends");
            return problems;
        }
        if (record.Length == 0 || record[0] != members)
        {
            problems.Add($"frame {id}: record holds {(record.Length == 0 ? "nothing" : record[0] + " members")}, not {members}");
            return problems;
        }
        if (size >= 0 && record.Length != size) problems.Add($"frame {id}: record of {record.Length} bytes, not {size}");
        if (id == PrivateIds.PeerCreateReq)
        {
            try
            {
                var request = PeerRequest.Read(record);
                if (request.ClientCryptoKey is null || !KeyText().IsMatch(request.ClientCryptoKey))
                    problems.Add($"frame -1: client key text '{request.ClientCryptoKey}' is not 36 lowercase hexadecimal digits grouped 8-4-4-4-12");
            }
            catch (InvalidDataException e)
            {
                problems.Add($"frame -1: {e.Message}");
            }
        }
        return problems;
    }

    private static void CheckPrivateFlags(short id, byte flags, List<string> problems)
    {
        // The handshake request is encrypted with the private key; every library packet goes out uncompressed.
        var expected = id switch
        {
            PrivateIds.PeerCreateReq => FrameFlags.Aes,
            PrivateIds.ServerMoveReq or PrivateIds.Ping or PrivateIds.LatencyReq or PrivateIds.ServerTimeReq => (byte)0,
            _ => (byte)0xFF,
        };
        if (expected == 0xFF) problems.Add($"frame {id}: not a packet a client sends");
        else if (flags != expected) problems.Add($"frame {id}: flags {flags:X2}, not {expected:X2}");
    }

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex KeyText();
}
