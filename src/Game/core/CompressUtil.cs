using System.IO.Compression;
using System.Text;

namespace Game.Core;

/// <summary>Raw DEFLATE of bytes and texts, optionally wrapped in Base64, and back.</summary>
public static class CompressUtil
{
    public static byte[] Zip_Compress(string sdata) => Zip_Compress(Encoding.UTF8.GetBytes(sdata));

    public static byte[] Zip_Compress(byte[] obuf)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(obuf);
        return output.ToArray();
    }

    /// <summary>Inflates raw DEFLATE data; with <paramref name="need_remove_header"/> the two bytes of a zlib header are dropped first.</summary>
    public static byte[] Zip_Decompress(byte[] encBuf, bool need_remove_header = false)
    {
        using var target = new MemoryStream();
        Zip_DecompressTo(target, encBuf, need_remove_header);
        return target.ToArray();
    }

    /// <summary>Inflates into <paramref name="targetStream"/> and returns every byte it holds, earlier content included.</summary>
    public static byte[] Zip_Decompress(MemoryStream targetStream, byte[] encBuf, bool need_remove_header = false)
    {
        Zip_DecompressTo(targetStream, encBuf, need_remove_header);
        return targetStream.ToArray();
    }

    /// <summary>Inflates into <paramref name="targetStream"/> at its current position. Corrupt data throws <see cref="InvalidDataException"/>.</summary>
    public static void Zip_DecompressTo(Stream targetStream, byte[] encBuf, bool need_remove_header = false)
    {
        var skip = need_remove_header ? Math.Min(2, encBuf.Length) : 0;
        using var input = new MemoryStream(encBuf, skip, encBuf.Length - skip, writable: false);
        using var inflate = new DeflateStream(input, CompressionMode.Decompress);
        inflate.CopyTo(targetStream);
    }

    /// <summary>Base64 of the raw DEFLATE of the stream's bytes from its position to its end.</summary>
    public static string ToBase64_WithZip(Stream sourceStream)
    {
        using var rest = new MemoryStream();
        sourceStream.CopyTo(rest);
        return Convert.ToBase64String(Zip_Compress(rest.ToArray()));
    }

    public static string ToBase64_WithZip(string sdata) => Convert.ToBase64String(Zip_Compress(sdata));

    public static byte[] FromBase64_WithUnzip(string senc, bool is_python_inflated = false) =>
        Zip_Decompress(Convert.FromBase64String(senc), is_python_inflated);
}
