using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>Key size of a client's body cipher. Every mode encrypts exactly the bodies that ask for it; the mode only picks the key size.</summary>
public enum CryptoMode
{
    None = 0,
    AES128 = 1,
    AES256 = 2,
    AES128_None = 3,
    AES256_None = 4,
}

/// <summary>Encrypts <paramref name="plain"/> under the key text into the start of <paramref name="dest"/>; answers the bytes written.</summary>
public delegate int DelEncrypt(string key, ReadOnlySpan<byte> plain, Span<byte> dest);

/// <summary>Decrypts <paramref name="cipher"/> under the key text into the start of <paramref name="dest"/>; answers the bytes written.</summary>
public delegate int DelDecrypt(string key, ReadOnlySpan<byte> cipher, Span<byte> dest);

/// <summary>
/// The body cipher: AES-CBC with PKCS7 padding, key and vector derived from a key text with PBKDF2-HMAC-SHA256.
/// The vector is fixed per key text and never travels. Derived pairs of the keys in constant use are cached.
/// </summary>
public static class AES
{
    /// <summary>Encryption adds at most this many bytes.</summary>
    public const int PADDING_SIZE = 16;

    private const int Iterations = 1000;
    private const int VectorSize = 16;

    // The peer derives with the same salt; it is part of the wire contract, not a secret.
    private static readonly byte[] s_salt = Encoding.UTF8.GetBytes("B7F3A09E55D1C8E2");

    private static readonly ConcurrentDictionary<string, KeyPair> s_keyCache128 = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, KeyPair> s_keyCache256 = new(StringComparer.Ordinal);

    [ThreadStatic]
    private static CipherSlot? t_slot128;

    [ThreadStatic]
    private static CipherSlot? t_slot256;

    /// <summary>The cipher operations of a mode; null for a value outside the mode table.</summary>
    public static (DelEncrypt Encrypt, DelDecrypt Decrypt)? ForMode(CryptoMode mode) => mode switch
    {
        CryptoMode.AES128 or CryptoMode.AES128_None => (Encrypt128, Decrypt128),
        CryptoMode.None or CryptoMode.AES256 or CryptoMode.AES256_None => (Encrypt256, Decrypt256),
        _ => null,
    };

    /// <summary>Derives and caches both key sizes of <paramref name="key"/>; a cached key is left as it is.</summary>
    public static void AddKeyCache(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!s_keyCache128.ContainsKey(key)) s_keyCache128.TryAdd(key, Derive(key, 16));
        if (!s_keyCache256.ContainsKey(key)) s_keyCache256.TryAdd(key, Derive(key, 32));
    }

    /// <summary>True when both sizes of <paramref name="key"/> are cached.</summary>
    public static bool IsKeyCached(string key) => s_keyCache128.ContainsKey(key) && s_keyCache256.ContainsKey(key);

    public static int Encrypt256(string secret, ReadOnlySpan<byte> plain, Span<byte> dest) => Encrypt(secret, plain, dest, 32);

    public static int Encrypt128(string secret, ReadOnlySpan<byte> plain, Span<byte> dest) => Encrypt(secret, plain, dest, 16);

    public static int Decrypt256(string secret, ReadOnlySpan<byte> cipher, Span<byte> dest) => Decrypt(secret, cipher, dest, 32);

    public static int Decrypt128(string secret, ReadOnlySpan<byte> cipher, Span<byte> dest) => Decrypt(secret, cipher, dest, 16);

    public static byte[] Encrypt256(string secret, ReadOnlySpan<byte> plain)
    {
        var dest = new byte[CipherLength(plain.Length)];
        var written = Encrypt256(secret, plain, dest);
        return written == dest.Length ? dest : dest.AsSpan(0, written).ToArray();
    }

    public static byte[] Decrypt256(string secret, ReadOnlySpan<byte> cipher)
    {
        using var buffer = new ArrayPoolHelper<byte>(Math.Max(cipher.Length, 1));
        var written = Decrypt256(secret, cipher, buffer.Span);
        return buffer.Span[..written].ToArray();
    }

    /// <summary>The UTF-8 bytes of <paramref name="plain"/>, encrypted with the 256-bit key of <paramref name="cryptoKey"/>, as Base64.</summary>
    public static string Encrypt(string cryptoKey, string plain) => Convert.ToBase64String(Encrypt256(cryptoKey, Encoding.UTF8.GetBytes(plain ?? string.Empty)));

    /// <summary>The reverse of <see cref="Encrypt(string, string)"/>; a text that is not Base64 fails with a format error.</summary>
    public static string Decrypt(string cryptoKey, string cipher) => Encoding.UTF8.GetString(Decrypt256(cryptoKey, Convert.FromBase64String(cipher ?? string.Empty)));

    /// <summary>Length of the ciphertext of <paramref name="plainLength"/> bytes: 16 x (floor(n / 16) + 1).</summary>
    public static int CipherLength(int plainLength) => (plainLength / 16 + 1) * 16;

    private static int Encrypt(string secret, ReadOnlySpan<byte> plain, Span<byte> dest, int keySize)
    {
        var needed = CipherLength(plain.Length);
        if (dest.Length < needed) throw new ArgumentException($"The destination holds {dest.Length} bytes; {needed} are needed.", nameof(dest));
        var aes = Cipher(secret, keySize, out var vector, out var owned);
        try
        {
            return aes.EncryptCbc(plain, vector, dest, PaddingMode.PKCS7);
        }
        finally
        {
            if (owned) aes.Dispose();
        }
    }

    private static int Decrypt(string secret, ReadOnlySpan<byte> cipher, Span<byte> dest, int keySize)
    {
        if (cipher.Length == 0 || cipher.Length % 16 != 0)
            throw new CryptographicException($"A ciphertext of {cipher.Length} bytes is not a whole number of blocks.");
        var aes = Cipher(secret, keySize, out var vector, out var owned);
        try
        {
            if (dest.Length >= cipher.Length) return aes.DecryptCbc(cipher, vector, dest, PaddingMode.PKCS7);
            // The plain text is shorter than the cipher text; go through a pooled buffer so that a short
            // destination is refused only when the result really does not fit.
            using var buffer = new ArrayPoolHelper<byte>(cipher.Length);
            var written = aes.DecryptCbc(cipher, vector, buffer.Span, PaddingMode.PKCS7);
            if (written > dest.Length) throw new ArgumentException($"The destination holds {dest.Length} bytes; {written} are needed.", nameof(dest));
            buffer.Span[..written].CopyTo(dest);
            return written;
        }
        finally
        {
            if (owned) aes.Dispose();
        }
    }

    private static System.Security.Cryptography.Aes Cipher(string secret, int keySize, out byte[] vector, out bool owned)
    {
        owned = false;
        ArgumentNullException.ThrowIfNull(secret);
        var cache = keySize == 16 ? s_keyCache128 : s_keyCache256;
        ref var slot = ref keySize == 16 ? ref t_slot128 : ref t_slot256;
        if (cache.TryGetValue(secret, out var pair))
        {
            // One transform per thread and key size, reused while the key stays the same.
            slot ??= new CipherSlot();
            if (!ReferenceEquals(slot.Pair, pair))
            {
                slot.Aes.Key = pair.Key;
                slot.Pair = pair;
            }
            vector = pair.Vector;
            return slot.Aes;
        }
        var derived = Derive(secret, keySize);
        owned = true;
        var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = derived.Key;
        vector = derived.Vector;
        return aes;
    }

    private static KeyPair Derive(string key, int keySize)
    {
        Span<byte> output = stackalloc byte[keySize + VectorSize];
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(key), s_salt, output, Iterations, HashAlgorithmName.SHA256);
        var pair = new KeyPair(output[..keySize].ToArray(), output.Slice(keySize, VectorSize).ToArray());
        CryptographicOperations.ZeroMemory(output);
        return pair;
    }

    private sealed record KeyPair(byte[] Key, byte[] Vector);

    private sealed class CipherSlot
    {
        public readonly System.Security.Cryptography.Aes Aes = System.Security.Cryptography.Aes.Create();
        public KeyPair? Pair;
    }
}
