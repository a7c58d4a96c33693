using Game.Net.Quelnet;

namespace Bench;

/// <summary>The frame encoder's view of a connected client: fixed keys and session, a counting sequence, no retransmission.</summary>
internal sealed class BenchEncoderContext : IPacketEncoderContext
{
    private int _sequence;
    public string PrivateCryptoKey => "bench-private";
    public string CryptoKey => "bench-session";
    public long UdpSessionID => 42;
    public int MaxPacketSize => 4096;
    public ushort GetOutgoingSequence(byte channelID) => (ushort)Interlocked.Increment(ref _sequence);
    public void SetRetransmissionBuffer(byte channel, ushort sequence, ReadOnlySpan<byte> frame) { }
}
