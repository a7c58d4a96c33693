using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using K4os.Compression.LZ4;

namespace Game.DataTables;

/// <summary>
/// The stored form of table files and of the version list: AES-256-CBC (PKCS#7) around a packed body.
/// Packed form: one header byte (bits 0-2 format version, must be 0; bits 6-7 size code of the length
/// difference: absent, 1, 2 or 4 bytes), the unsigned little-endian length difference, then the payload:
/// the body itself when the difference is absent or 0, otherwise one LZ4 block that decodes to exactly
/// payload length + difference bytes. Empty packed data is an empty body.
/// </summary>
/// <remarks>
/// The key and IV come from the password and salt of <see cref="DataTableSettings"/>; they only obscure the files
/// (see there). They are derived again for every file.
/// </remarks>
public sealed class TableCipher
{
    private const int Iterations = 100;

    private readonly string _password;
    private readonly byte[] _salt;

    public TableCipher(string password, string salt)
    {
        _password = password;
        _salt = Encoding.UTF8.GetBytes(salt);
    }

    /// <summary>The cipher of the settings' password and salt.</summary>
    public static TableCipher For(DataTableSettings settings) => new(settings.Password, settings.Salt);

    /// <summary>A new AES cipher under the key of this password and salt; the IV goes with it.</summary>
    private Aes NewAes(out byte[] iv)
    {
        var (key, derivedIV) = DeriveKeyAndIV(_password, _salt);
        var aes = Aes.Create();
        aes.Key = key;
        iv = derivedIV;
        return aes;
    }

    /// <summary>
    /// The legacy password-derived key (32 bytes) and IV (16 bytes): PBKDF1 with SHA-1 and 100 iterations, extended
    /// by counter-prefixed blocks, taken as two requests the way the legacy generator hands them out.
    /// </summary>
    public static (byte[] Key, byte[] IV) DeriveKeyAndIV(string password, byte[] salt)
    {
        var p = Encoding.UTF8.GetBytes(password);
        var b = SHA1.HashData([.. p, .. salt]);
        for (var i = 1; i < Iterations - 1; i++) b = SHA1.HashData(b);

        var block0 = SHA1.HashData(b);
        byte[] Block(int n) => SHA1.HashData([.. Encoding.ASCII.GetBytes(n.ToString(CultureInfo.InvariantCulture)), .. b]);
        var block1 = Block(1);
        var block2 = Block(2);

        byte[] key = [.. block0, .. block1.AsSpan(0, 12)];
        byte[] iv = [.. block0.AsSpan(8, 8), .. block2.AsSpan(0, 8)];
        return (key, iv);
    }

    /// <summary>Decrypts and unpacks stored bytes into the plain body; any fault throws.</summary>
    public byte[] Decryption(byte[] input)
    {
        using var aes = NewAes(out var iv);
        var packed = aes.DecryptCbc(input, iv, PaddingMode.PKCS7);
        return Unpack(packed);
    }

    /// <summary>
    /// Decrypts and unpacks stored bytes into a buffer rented from the shared pool, for a reader that is done with the
    /// body before the buffer goes back (the full load reads each table this way, so its large bodies never land on the
    /// garbage-collected heap). Any fault throws, with nothing left rented.
    /// </summary>
    public RentedBody DecryptionRented(ReadOnlySpan<byte> input)
    {
        using var aes = NewAes(out var iv);
        byte[]? packed = ArrayPool<byte>.Shared.Rent(Math.Max(input.Length, 1));
        try
        {
            var n = aes.DecryptCbc(input, iv, packed, PaddingMode.PKCS7);
            var (offset, length, difference) = ReadHeader(packed.AsSpan(0, n));
            if (difference == 0)
            {
                var stored = new RentedBody(packed, offset, (int)length);
                packed = null;
                return stored;
            }

            var body = ArrayPool<byte>.Shared.Rent(checked((int)length));
            try
            {
                DecodeBlock(packed.AsSpan(offset, n - offset), body.AsSpan(0, (int)length));
            }
            catch
            {
                ArrayPool<byte>.Shared.Return(body);
                throw;
            }

            return new RentedBody(body, 0, (int)length);
        }
        finally
        {
            if (packed != null) ArrayPool<byte>.Shared.Return(packed);
        }
    }

    /// <summary>Packs and encrypts a plain body into its stored form.</summary>
    public byte[] Encryption(ReadOnlySpan<byte> body, bool compress = true)
    {
        using var aes = NewAes(out var iv);
        return aes.EncryptCbc(Pack(body, compress), iv, PaddingMode.PKCS7);
    }

    public static byte[] Unpack(ReadOnlySpan<byte> packed)
    {
        if (packed.IsEmpty) return [];
        var (offset, length, difference) = ReadHeader(packed);
        var payload = packed[offset..];
        if (difference == 0) return payload.ToArray();

        var body = new byte[checked((int)length)];
        DecodeBlock(payload, body);
        return body;
    }

    /// <summary>Checks an LZ4 block's matches, then decodes it into exactly <paramref name="body"/>; any fault throws.</summary>
    private static void DecodeBlock(ReadOnlySpan<byte> payload, Span<byte> body)
    {
        CheckMatchOffsets(payload, body.Length);
        var decoded = LZ4Codec.Decode(payload, body);
        if (decoded != body.Length) throw new TableFormatException($"LZ4 block decoded to {decoded} bytes, {body.Length} announced");
    }

    /// <summary>The packed header: where the payload starts, the body's length and the length difference (0: stored as is).</summary>
    private static (int PayloadOffset, long Length, long Difference) ReadHeader(ReadOnlySpan<byte> packed)
    {
        if (packed.IsEmpty) return (0, 0, 0);
        var header = packed[0];
        if ((header & 0x07) != 0) throw new TableFormatException($"packed format version {header & 0x07} is not supported");
        var fieldSize = (header >> 6) switch { 0 => 0, 1 => 1, 2 => 2, _ => 4 };
        if (packed.Length < 1 + fieldSize) throw new TableFormatException("packed data ends inside its header");
        var field = packed.Slice(1, fieldSize);
        long difference = fieldSize switch
        {
            0 => 0,
            1 => field[0],
            2 => BinaryPrimitives.ReadUInt16LittleEndian(field),
            _ => BinaryPrimitives.ReadUInt32LittleEndian(field),
        };
        var length = packed.Length - (1 + fieldSize) + difference;
        return (1 + fieldSize, length, difference);
    }

    /// <summary>
    /// Walks the sequences of an LZ4 block and refuses a match whose offset is 0 or reaches before the start of the
    /// output, or a block that runs past its end or decodes past <paramref name="outputLength"/>. The decoder would copy
    /// a zero offset from bytes not yet written and hand back wrong rows without an error.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CheckMatchOffsets(ReadOnlySpan<byte> block, long outputLength)
    {
        long produced = 0;
        var i = 0;
        while (i < block.Length)
        {
            int token = block[i++];
            long literals = token >> 4;
            if (literals == 15) literals += LengthExtension(block, ref i);
            if (literals > block.Length - i) throw new TableFormatException("LZ4 literals run past the end of the block");
            i += (int)literals;
            produced += literals;
            if (i == block.Length) break; // the last sequence has literals only
            if (block.Length - i < 2) throw new TableFormatException("LZ4 block ends inside a match offset");
            var offset = BinaryPrimitives.ReadUInt16LittleEndian(block[i..]);
            if (offset == 0) throw new TableFormatException($"LZ4 match at block byte {i} has offset 0");
            if (offset > produced) throw new TableFormatException($"LZ4 match at block byte {i} reaches {offset} bytes back, before the start");
            i += 2;
            long match = (token & 0x0F) + 4;
            if ((token & 0x0F) == 0x0F) match += LengthExtension(block, ref i);
            produced += match;
            if (produced > outputLength) break;
        }

        if (produced > outputLength) throw new TableFormatException($"LZ4 block decodes past the {outputLength} bytes announced");
    }

    /// <summary>The extra length bytes after a token nibble of 15: added up while they are 255.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long LengthExtension(ReadOnlySpan<byte> block, ref int i)
    {
        long sum = 0;
        byte b;
        do
        {
            if (i >= block.Length) throw new TableFormatException("LZ4 block ends inside a length");
            b = block[i++];
            sum += b;
        }
        while (b == 255);
        return sum;
    }

    /// <summary>Packs a body: an LZ4 block when that is shorter and <paramref name="compress"/> is set, else the body itself.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> body, bool compress = true)
    {
        if (body.IsEmpty) return [];
        if (compress)
        {
            var block = new byte[LZ4Codec.MaximumOutputSize(body.Length)];
            var n = LZ4Codec.Encode(body, block);
            if (n > 0 && n < body.Length)
            {
                var difference = (uint)(body.Length - n);
                var (code, size) = difference switch { <= byte.MaxValue => (1, 1), <= ushort.MaxValue => (2, 2), _ => (3, 4) };
                var packed = new byte[1 + size + n];
                packed[0] = (byte)(code << 6);
                switch (size)
                {
                    case 1: packed[1] = (byte)difference; break;
                    case 2: BinaryPrimitives.WriteUInt16LittleEndian(packed.AsSpan(1), (ushort)difference); break;
                    default: BinaryPrimitives.WriteUInt32LittleEndian(packed.AsSpan(1), difference); break;
                }

                block.AsSpan(0, n).CopyTo(packed.AsSpan(1 + size));
                return packed;
            }
        }

        return [0, .. body];
    }
}
