using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Wire;

/// <summary>
/// The server's own body codec: serialised record, then Brotli when flagged, then AES when flagged; read back in
/// the reverse order. Written apart from the client's codec so that a fault cannot hide on both sides.
/// </summary>
public static class BodyCodec
{
    private static readonly byte[] Salt = Encoding.ASCII.GetBytes("B7F3A09E55D1C8E2");
    /// <summary>Key texts one generation of the derived keys holds (every login and session brings new ones).</summary>
    private const int DerivedKept = 8192;

    // Two generations: a full one becomes the older and a new one starts, so the keys in use (looked up again and
    // carried over) stay while those no longer used go; never more than twice the count.
    private static volatile System.Collections.Concurrent.ConcurrentDictionary<string, (byte[] Key, byte[] Iv)> _derived = new(StringComparer.Ordinal);
    private static volatile System.Collections.Concurrent.ConcurrentDictionary<string, (byte[] Key, byte[] Iv)> _derivedBefore = new(StringComparer.Ordinal);
    private static readonly object Turn = new();

    /// <summary>
    /// AES-256 key and vector of a key text (PBKDF2-HMAC-SHA256, 1000 rounds, 48 bytes). Derived outside any lock, so
    /// the handshakes of many clients logging in at once derive their keys side by side.
    /// </summary>
    public static (byte[] Key, byte[] Iv) Derive256(string keyText)
    {
        var current = _derived;
        if (current.TryGetValue(keyText, out var pair)) return pair;
        if (!_derivedBefore.TryGetValue(keyText, out pair))
        {
            var bytes = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(keyText), Salt, 1000, HashAlgorithmName.SHA256, 48);
            pair = (bytes[..32], bytes[32..48]);
        }
        if (current.Count >= DerivedKept)
        {
            lock (Turn)
            {
                if (ReferenceEquals(current, _derived))
                {
                    _derivedBefore = current;
                    _derived = new(StringComparer.Ordinal);
                }
            }
        }
        _derived[keyText] = pair;
        return pair;
    }

    public static byte[] Encrypt(string keyText, byte[] plain) => Transform(keyText, plain, encrypt: true);

    public static byte[] Decrypt(string keyText, byte[] cipher) => Transform(keyText, cipher, encrypt: false);

    /// <summary>AES-256-CBC with PKCS7 padding under the key and vector of the key text.</summary>
    private static byte[] Transform(string keyText, byte[] data, bool encrypt)
    {
        var (key, iv) = Derive256(keyText);
        using var aes = Aes.Create();
        using var transform = encrypt ? aes.CreateEncryptor(key, iv) : aes.CreateDecryptor(key, iv);
        return transform.TransformFinalBlock(data, 0, data.Length);
    }

    /// <summary>Base64 of the AES-256 ciphertext of the UTF-8 text.</summary>
    public static string EncryptText(string keyText, string plain) => Convert.ToBase64String(Encrypt(keyText, Encoding.UTF8.GetBytes(plain)));

    public static string DecryptText(string keyText, string cipher) => Encoding.UTF8.GetString(Decrypt(keyText, Convert.FromBase64String(cipher)));

    public static byte[] Compress(byte[] plain)
    {
        using var output = new MemoryStream();
        using (var brotli = new BrotliStream(output, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(plain);
        return output.ToArray();
    }

    /// <summary>Inflates one Brotli stream, refusing more than <paramref name="limit"/> bytes.</summary>
    public static byte[] Decompress(byte[] packed, int limit = 1 << 20)
    {
        using var input = new MemoryStream(packed);
        using var brotli = new BrotliStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = brotli.Read(chunk)) > 0)
        {
            output.Write(chunk, 0, read);
            if (output.Length > limit) throw new InvalidDataException($"A body inflates beyond {limit} bytes.");
        }
        return output.ToArray();
    }

    /// <summary>A record body made ready for the wire, with the flags that say what was done.</summary>
    public static (byte[] Body, byte Flags) Pack(byte[] record, bool compress, string? encryptKey)
    {
        var body = record;
        byte flags = 0;
        if (compress)
        {
            body = Compress(body);
            flags |= FrameFlags.Brotli;
        }
        if (encryptKey is not null)
        {
            body = Encrypt(encryptKey, body);
            flags |= FrameFlags.Aes;
        }
        return (body, flags);
    }

    /// <summary>
    /// The record bytes of a body under one of several candidate keys, without an exception for a wrong one: the last
    /// block is decrypted alone first, and only a key under which it ends in a well-formed padding (all but about one
    /// wrong key in 256 fail there) decrypts the whole body. False when the key does not open it.
    /// </summary>
    public static bool TryUnpack(byte[] body, byte flags, string key, out byte[] record)
    {
        record = body;
        if (body.Length == 0) return true;
        if ((flags & FrameFlags.Aes) != 0)
        {
            if (body.Length % 16 != 0) return false;
            var (aesKey, iv) = Derive256(key);
            using var aes = Aes.Create();
            aes.Key = aesKey;
            Span<byte> last = stackalloc byte[16];
            ReadOnlySpan<byte> before = body.Length == 16 ? iv : body.AsSpan(body.Length - 32, 16);
            aes.DecryptCbc(body.AsSpan(body.Length - 16), before, last, PaddingMode.None);
            var pad = last[15];
            if (pad is 0 or > 16) return false;
            for (var i = 16 - pad; i < 16; i++)
                if (last[i] != pad) return false;
            var whole = aes.DecryptCbc(body, iv, PaddingMode.None);
            record = whole[..^pad];
        }
        if ((flags & FrameFlags.Brotli) != 0)
        {
            try
            {
                record = Decompress(record);
            }
            catch (InvalidDataException)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The record bytes of a received body: decrypted first, then inflated.</summary>
    public static byte[] Unpack(byte[] body, byte flags, string? decryptKey)
    {
        if (body.Length == 0) return body;
        if ((flags & FrameFlags.Aes) != 0)
            body = Decrypt(decryptKey ?? throw new InvalidDataException("An encrypted body arrived before a key was agreed."), body);
        if ((flags & FrameFlags.Brotli) != 0) body = Decompress(body);
        return body;
    }
}
