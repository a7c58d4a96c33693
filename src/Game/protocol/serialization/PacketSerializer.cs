using System.Buffers;
using System.Diagnostics.CodeAnalysis;

namespace Game.Protocol;

/// <summary>
/// Writes and reads message bodies: the body is the message's record alone (header and members), nothing before
/// or after it. Reading stops after the top-level record; bytes that follow are not examined.
/// </summary>
public static class PacketSerializer
{
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _scratch;

    /// <summary>Appends the record bytes of <paramref name="value"/> to <paramref name="output"/>.</summary>
    public static void Serialize<T>(IBufferWriter<byte> output, T? value)
        where T : class
    {
        var writer = new WireWriter(output);
        WireFormatterRegistry.Get<T>().Write(ref writer, value);
        writer.Flush();
    }

    /// <summary>The record bytes of <paramref name="value"/> as a new array of exactly their length.</summary>
    public static byte[] Serialize<T>(T? value)
        where T : class
    {
        var scratch = RentScratch();
        Serialize(scratch, value);
        return scratch.WrittenSpan.ToArray();
    }

    /// <summary>Appends the body of a message whose class is known only at run time (it must be registered).</summary>
    public static void Serialize(IBufferWriter<byte> output, IPacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        PacketRegistry.Get(packet.GetType()).Write(output, packet);
    }

    /// <summary>The body of <paramref name="packet"/> as a new array.</summary>
    public static byte[] Serialize(IPacket packet)
    {
        var scratch = RentScratch();
        Serialize(scratch, packet);
        return scratch.WrittenSpan.ToArray();
    }

    /// <summary>Reads a <typeparamref name="T"/> from the start of <paramref name="body"/>; null when the header marks it absent.</summary>
    /// <exception cref="DeserializationException">The bytes do not hold a valid <typeparamref name="T"/>.</exception>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static T? Deserialize<T>(ReadOnlySpan<byte> body)
        where T : class
    {
        var reader = new WireReader(body);
        return WireFormatterRegistry.Get<T>().Read(ref reader);
    }

    /// <summary>
    /// The fill form: reads the record of <paramref name="body"/> into <paramref name="message"/>. The members the
    /// header announces replace its values (nested records and collections are read into the ones it holds); the
    /// others keep theirs. With no message a new one is made, as <see cref="Deserialize{T}(ReadOnlySpan{byte})"/> makes
    /// it; the absent header makes <paramref name="message"/> null. A header above the class's member count fails
    /// before anything is changed.
    /// </summary>
    /// <exception cref="DeserializationException">The bytes do not hold a valid <typeparamref name="T"/>.</exception>
    public static void DeserializeInto<T>(ReadOnlySpan<byte> body, ref T? message)
        where T : class
    {
        var reader = new WireReader(body);
        message = RecordFiller.Fill(ref reader, message);
    }

    /// <summary>Reads the message class registered for <paramref name="protocolCode"/>.</summary>
    /// <exception cref="DeserializationException">No class has the code, or the bytes do not hold a valid message of it.</exception>
    public static IPacket? Deserialize(short protocolCode, ReadOnlySpan<byte> body)
    {
        if (!PacketRegistry.TryGet(protocolCode, out var entry))
            throw new DeserializationException($"No message class has the protocol code {protocolCode}.");
        return entry.Read(body);
    }

    /// <summary>
    /// Reads the message class registered for <paramref name="protocolCode"/> without throwing: false, with the reason,
    /// when the code is unknown or the bytes are malformed; true with a null packet for an absent record.
    /// </summary>
    public static bool TryDeserialize(short protocolCode, ReadOnlySpan<byte> body, out IPacket? packet, [NotNullWhen(false)] out DeserializationException? error)
    {
        try
        {
            packet = Deserialize(protocolCode, body);
            error = null;
            return true;
        }
        catch (DeserializationException e)
        {
            packet = null;
            error = e;
            return false;
        }
    }

    private static ArrayBufferWriter<byte> RentScratch()
    {
        var scratch = _scratch ??= new ArrayBufferWriter<byte>(1024);
        scratch.ResetWrittenCount();
        return scratch;
    }
}
