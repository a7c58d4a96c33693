using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Game.Core;

/// <summary>MD5 digests and their text, FNV-1a hashes and a chunked file fingerprint.</summary>
public static class MD5String
{
    public const ulong FNV_Prime = 1099511628211;
    public const ulong Offest_basis = 14695981039346656037;
    public const uint FNV_32_PRIME = 16777619;
    public const uint FNV1_32_INIT = 2166136261;

    private const int FileChunkSize = 102_400;
    private const int ChunksPerBatch = 100;

    /// <summary>The one MD5 hasher of the process; it is also the lock under which it hashes.</summary>
    private static readonly MD5 md5Hasher = MD5.Create();

    /// <summary>The 16-byte MD5 digest, computed by the shared hasher under its lock. Safe from any thread.</summary>
    public static byte[] ComputeHash(byte[] data)
    {
        lock (md5Hasher) return md5Hasher.ComputeHash(data);
    }

    /// <inheritdoc cref="ComputeHash(byte[])"/>
    public static byte[] ComputeHash(ReadOnlySpan<byte> data)
    {
        var digest = new byte[16];
        lock (md5Hasher) md5Hasher.TryComputeHash(data, digest, out _);
        return digest;
    }

    /// <summary>The MD5 digest as 32 uppercase hexadecimal digits.</summary>
    public static string GetHashString(byte[] data) => Convert.ToHexString(ComputeHash(data));

    public static string GetHashString(string str) => GetHashString(Encoding.UTF8.GetBytes(str));

    /// <summary>FNV-1a 32 over the text's UTF-16 code units, as a signed value with the same bits.</summary>
    public static int GetHashCode32(string str)
    {
        var hash = FNV1_32_INIT;
        foreach (var c in str)
        {
            hash ^= c;
            hash *= FNV_32_PRIME;
        }

        return unchecked((int)hash);
    }

    /// <summary>FNV-1a 64 over the text's UTF-8 bytes.</summary>
    public static ulong GetHashCode64(string str)
    {
        var bytes = Encoding.UTF8.GetBytes(str);
        return GetHashCode64(bytes, bytes.Length);
    }

    /// <summary>FNV-1a 64 over the first <paramref name="ilen"/> bytes.</summary>
    public static ulong GetHashCode64(byte[] buf, int ilen)
    {
        var hash = Offest_basis;
        foreach (var b in buf.AsSpan(0, ilen))
        {
            hash ^= b;
            hash *= FNV_Prime;
        }

        return hash;
    }

    /// <summary>
    /// The file fingerprint: FNV-1a 64 of each read of up to 102,400 bytes (a shorter read ends the file), batched by 100
    /// into the MD5 text of their joined decimal forms, then the MD5 text of all batches. Leaves the stream where the
    /// last read stopped.
    /// </summary>
    public static string GetFileHash(Stream fs)
    {
        var buffer = new byte[FileChunkSize];
        var hashes = new List<ulong>(ChunksPerBatch);
        var result = new StringBuilder();
        while (true)
        {
            var read = fs.Read(buffer, 0, buffer.Length);
            if (read <= 0) break;
            hashes.Add(GetHashCode64(buffer, read));
            if (hashes.Count == ChunksPerBatch) FlushBatch(hashes, result);
            if (read != FileChunkSize) break;
        }

        if (hashes.Count > 0) FlushBatch(hashes, result);
        return GetHashString(result.ToString());
    }

    private static void FlushBatch(List<ulong> hashes, StringBuilder result)
    {
        var joined = new StringBuilder();
        foreach (var h in hashes) joined.Append(h.ToString(CultureInfo.InvariantCulture));
        result.Append(GetHashString(joined.ToString()));
        hashes.Clear();
    }
}
