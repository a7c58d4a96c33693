using System.Buffers;
using System.IO.Compression;
using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>Size limits of the frame codec.</summary>
public static class QuelnetLimits
{
    /// <summary>The largest frame a client sends, on either transport.</summary>
    public const int MaxPacketSize = 1400;

    /// <summary>The largest body the 16-bit length field of a header can announce.</summary>
    public const int MaxBodyLength = ushort.MaxValue;

    /// <summary>A compressed body that would inflate beyond this many bytes is refused.</summary>
    public const int MaxDecompressedBodySize = 256 * 1024;

    /// <summary>Above this size a work area comes from the shared pool, at or below it from the stack.</summary>
    public const int StackAreaLimit = 1024;
}

/// <summary>A body that cannot be read: bad compression, a size beyond the limits, a truncated frame.</summary>
public sealed class InvalidFrameException : Exception
{
    public InvalidFrameException(string message)
        : base(message)
    {
    }
}

/// <summary>Brotli for message bodies: quality 1, window 22, one stream per body.</summary>
public static class BodyCompression
{
    public const int Quality = 1;
    public const int Window = 22;

    /// <summary>Compresses <paramref name="source"/> into <paramref name="output"/> as one Brotli stream.</summary>
    public static void Compress(ReadOnlySpan<byte> source, IBufferWriter<byte> output)
    {
        var maxLength = BrotliEncoder.GetMaxCompressedLength(source.Length);
        var destination = output.GetSpan(maxLength);
        if (!BrotliEncoder.TryCompress(source, destination, out var written, Quality, Window))
            throw new InvalidOperationException("Brotli could not compress the body.");
        output.Advance(written);
    }

    /// <summary>The first inflate goes into a pooled buffer of at least this size, so that the bodies of game messages inflate in one call.</summary>
    public const int FirstInflateSize = 4096;

    /// <summary>
    /// Decompresses one whole Brotli stream into a buffer rented from the shared pool; the caller disposes it.
    /// A stream that is not Brotli, is cut short, or inflates beyond <paramref name="limit"/> bytes fails. A body
    /// that fits the first buffer is inflated by one call that allocates nothing; a larger one (or a bad one) goes
    /// through a streaming decoder, which grows its buffer and tells the faults apart.
    /// </summary>
    public static ArrayPoolHelper<byte> Decompress(ReadOnlySpan<byte> source, out int length, int limit = QuelnetLimits.MaxDecompressedBodySize)
    {
        var size = Math.Clamp(source.Length * 8, Math.Min(FirstInflateSize, limit), limit);
        var buffer = new ArrayPoolHelper<byte>(size);
        try
        {
            if (BrotliDecoder.TryDecompress(source, buffer.Span, out length) && length <= limit) return buffer;
            buffer.Dispose();
            buffer = default;
            return DecompressStreaming(source, out length, limit);
        }
        catch
        {
            buffer.Dispose();
            throw;
        }
    }

    /// <summary>
    /// True when <see cref="Decompress"/> would make its first attempt into exactly <see cref="FirstInflateSize"/> bytes:
    /// a caller may then make that attempt into a buffer of its own and, when it fails, go on with <see cref="DecompressStreaming"/>.
    /// </summary>
    public static bool FitsFirstInflate(int sourceLength, int limit) =>
        limit >= FirstInflateSize && (long)sourceLength * 8 <= FirstInflateSize;

    /// <summary>The streaming decoder of <see cref="Decompress"/>: grows its pooled buffer and tells the faults apart.</summary>
    internal static ArrayPoolHelper<byte> DecompressStreaming(ReadOnlySpan<byte> source, out int length, int limit)
    {
        using var decoder = new BrotliDecoder();
        var buffer = new ArrayPoolHelper<byte>(Math.Min(Math.Max(source.Length * 8, 4096), limit));
        var written = 0;
        try
        {
            while (true)
            {
                var status = decoder.Decompress(source, buffer.Span[written..], out var consumed, out var produced);
                source = source[consumed..];
                written += produced;
                switch (status)
                {
                    case OperationStatus.Done:
                        if (written > limit) throw TooLarge(limit);
                        length = written;
                        return buffer;
                    case OperationStatus.DestinationTooSmall:
                        if (buffer.Array.Length >= limit) throw TooLarge(limit);
                        var larger = new ArrayPoolHelper<byte>(Math.Min(buffer.Array.Length * 2, limit + 1));
                        buffer.Span[..written].CopyTo(larger.Span);
                        buffer.Dispose();
                        buffer = larger;
                        break;
                    case OperationStatus.NeedMoreData:
                        throw new InvalidFrameException("The compressed body ends before its Brotli stream does.");
                    default:
                        throw new InvalidFrameException("The body is not a valid Brotli stream.");
                }
            }
        }
        catch
        {
            buffer.Dispose();
            throw;
        }
    }

    private static InvalidFrameException TooLarge(int limit) =>
        new($"The compressed body inflates beyond the limit of {limit} bytes.");
}
