using System.IO.Compression;
using System.Runtime.CompilerServices;
using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>Turns the body of a received package into a message record.</summary>
public interface IPacketDisassembler
{
    T? DisassemblePacket<T>(DefaultPackageInfo body, string decryptionKey)
        where T : class;

    object? DisassemblePacket(DefaultPackageInfo body, Type packetType, string decryptionKey);
}

/// <summary>
/// The message reader: decrypts when the frame says so, then decompresses when the frame says so, then reads the
/// record of the type the caller names. Keeps no state; one reader serves concurrent calls.
/// </summary>
public sealed class DefaultClientPacketDisassembler : IPacketDisassembler
{
    private readonly DelDecrypt _decrypt;

    public DefaultClientPacketDisassembler(DelDecrypt decrypt)
    {
        _decrypt = decrypt ?? throw new ArgumentNullException(nameof(decrypt));
    }

    /// <summary>A compressed body inflating beyond this many bytes is refused.</summary>
    public int MaxDecompressedSize { get; init; } = QuelnetLimits.MaxDecompressedBodySize;

    public T? DisassemblePacket<T>(DefaultPackageInfo body, string decryptionKey)
        where T : class =>
        Gather<T?, RecordReader<T>>(body, decryptionKey, default);

    public object? DisassemblePacket(DefaultPackageInfo body, Type packetType, string decryptionKey)
    {
        ArgumentNullException.ThrowIfNull(packetType);
        return Gather<object?, TypeReader>(body, decryptionKey, new TypeReader(PacketRegistry.Get(packetType)));
    }

    private TResult Gather<TResult, TReader>(DefaultPackageInfo package, string key, TReader reader)
        where TReader : struct, IBodyReader<TResult>
    {
        ArgumentNullException.ThrowIfNull(package);
        var segments = package.Data;
        if (segments.Count == 0) return reader.Read(ReadOnlySpan<byte>.Empty);
        if (segments.Count == 1) return Open<TResult, TReader>(segments[0].AsSpan(), package, key, reader);
        var total = package.BodyLength;
        if (total > QuelnetLimits.StackAreaLimit)
        {
            using var area = new ArrayPoolHelper<byte>(total);
            Copy(segments, area.Span);
            return Open<TResult, TReader>(area.Span[..total], package, key, reader);
        }
        Span<byte> stackArea = stackalloc byte[total];
        Copy(segments, stackArea);
        return Open<TResult, TReader>(stackArea, package, key, reader);
    }

    [SkipLocalsInit]
    private TResult Open<TResult, TReader>(ReadOnlySpan<byte> body, DefaultPackageInfo package, string key, TReader reader)
        where TReader : struct, IBodyReader<TResult>
    {
        // An empty body is read as it is, whatever the flags say.
        if (body.IsEmpty || !package.IsEncrypted) return Inflate<TResult, TReader>(body, package, reader);
        if (string.IsNullOrEmpty(key))
            throw new InvalidOperationException($"Frame {package.Key} is encrypted, but no key is set to decrypt it.");
        if (body.Length <= QuelnetLimits.StackAreaLimit)
        {
            // A game message's body: decrypted on the stack (the plain text is never longer), no pool round trip.
            Span<byte> area = stackalloc byte[body.Length];
            var n = _decrypt(key, body, area);
            return Inflate<TResult, TReader>(area[..n], package, reader);
        }
        using var plain = new ArrayPoolHelper<byte>(body.Length);
        var written = _decrypt(key, body, plain.Span);
        return Inflate<TResult, TReader>(plain.Span[..written], package, reader);
    }

    [SkipLocalsInit]
    private TResult Inflate<TResult, TReader>(ReadOnlySpan<byte> body, DefaultPackageInfo package, TReader reader)
        where TReader : struct, IBodyReader<TResult>
    {
        if (body.IsEmpty || !package.IsCompressed) return reader.Read(body);
        if (BodyCompression.FitsFirstInflate(body.Length, MaxDecompressedSize))
        {
            // The first inflate of a small body goes to the stack; one that does not fit there (or a bad one) streams.
            Span<byte> area = stackalloc byte[BodyCompression.FirstInflateSize];
            if (BrotliDecoder.TryDecompress(body, area, out var n)) return reader.Read(area[..n]);
            using var large = BodyCompression.DecompressStreaming(body, out var largeLength, MaxDecompressedSize);
            return reader.Read(large.Span[..largeLength]);
        }
        using var inflated = BodyCompression.Decompress(body, out var length, MaxDecompressedSize);
        return reader.Read(inflated.Span[..length]);
    }

    private static void Copy(IReadOnlyList<ArraySegment<byte>> segments, Span<byte> destination)
    {
        var offset = 0;
        foreach (var segment in segments)
        {
            segment.AsSpan().CopyTo(destination[offset..]);
            offset += segment.Count;
        }
    }

    private interface IBodyReader<out TResult>
    {
        TResult Read(ReadOnlySpan<byte> body);
    }

    private readonly struct RecordReader<T> : IBodyReader<T?>
        where T : class
    {
        public T? Read(ReadOnlySpan<byte> body) => PacketSerializer.Deserialize<T>(body);
    }

    private readonly struct TypeReader(PacketType entry) : IBodyReader<object?>
    {
        public object? Read(ReadOnlySpan<byte> body) => entry.Read(body);
    }
}
