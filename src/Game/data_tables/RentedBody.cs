using System.Buffers;

namespace Game.DataTables;

/// <summary>
/// A table body in a buffer rented from the shared pool: the bytes from <see cref="Offset"/> for <see cref="Length"/>.
/// Disposing gives the buffer back; nothing may keep it, or a span of it, after that.
/// </summary>
public struct RentedBody(byte[]? buffer, int offset, int length) : IDisposable
{
    private byte[]? _buffer = buffer;

    /// <summary>The rented buffer (an empty array for an empty body or once disposed).</summary>
    public readonly byte[] Buffer => _buffer ?? [];

    public readonly int Offset { get; } = offset;

    public readonly int Length { get; } = length;

    public readonly ReadOnlySpan<byte> Span => new(Buffer, Offset, Length);

    public void Dispose()
    {
        var b = _buffer;
        _buffer = null;
        if (b is { Length: > 0 }) ArrayPool<byte>.Shared.Return(b);
    }
}
