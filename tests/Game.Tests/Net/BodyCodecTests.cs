using System.Security.Cryptography;
using System.Text;
using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer.Wire;

namespace Game.Tests.Net;

public sealed class BodyCodecTests
{
    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(1000, 1008)]
    public void Ciphertext_grows_to_the_next_whole_block(int plainLength, int cipherLength)
    {
        var plain = RandomNumberGenerator.GetBytes(plainLength);
        var dest = new byte[plainLength + AES.PADDING_SIZE];
        var written = AES.Encrypt256("size-key", plain, dest);
        Assert.Equal(cipherLength, written);
        Assert.Equal(cipherLength, AES.CipherLength(plainLength));
        var back = new byte[written];
        Assert.Equal(plain, back.AsSpan(0, AES.Decrypt256("size-key", dest.AsSpan(0, written), back)).ToArray());
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    public void Cached_and_uncached_keys_give_the_same_ciphertext(int keySize)
    {
        var plain = Encoding.UTF8.GetBytes("the same body under the same key");
        var key = "cache-probe-" + keySize + "-" + Guid.NewGuid();
        DelEncrypt encrypt = keySize == 16 ? AES.Encrypt128 : AES.Encrypt256;
        var uncached = new byte[64];
        var n1 = encrypt(key, plain, uncached);
        Assert.False(AES.IsKeyCached(key));
        AES.AddKeyCache(key);
        AES.AddKeyCache(key);
        var cached = new byte[64];
        var n2 = encrypt(key, plain, cached);
        Assert.Equal(uncached.AsSpan(0, n1).ToArray(), cached.AsSpan(0, n2).ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("session-key-7")]
    [InlineData("é and 한국어 text")]
    public void Text_form_round_trips_and_the_server_reads_it(string text)
    {
        var key = Guid.NewGuid().ToString("D");
        var cipher = AES.Encrypt(key, text);
        Assert.Equal(text, AES.Decrypt(key, cipher));
        Assert.Equal(text, BodyCodec.DecryptText(key, cipher));
        Assert.Equal(text, AES.Decrypt(key, BodyCodec.EncryptText(key, text)));
    }

    [Fact]
    public void Key_derivation_matches_the_peer_and_a_fixed_vector()
    {
        // Both sides derive key and vector from the key text with the shared salt; the first bytes are pinned here.
        var (key, iv) = BodyCodec.Derive256("pk-1");
        var cipher = AES.Encrypt256("pk-1", Encoding.UTF8.GetBytes("abc"));
        using var aes = Aes.Create();
        aes.Key = key;
        Assert.Equal(Encoding.UTF8.GetBytes("abc"), aes.DecryptCbc(cipher, iv));
        var expected = Rfc2898DeriveBytes.Pbkdf2("pk-1"u8.ToArray(), "B7F3A09E55D1C8E2"u8.ToArray(), 1000, HashAlgorithmName.SHA256, 48);
        Assert.Equal(expected[..32], key);
        Assert.Equal(expected[32..], iv);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(33)]
    public void A_broken_ciphertext_fails_cleanly(int length)
    {
        var dest = new byte[64];
        Assert.ThrowsAny<CryptographicException>(() => AES.Decrypt256("k", new byte[length], dest));
        var wrongKey = AES.Encrypt256("right", Encoding.UTF8.GetBytes("some plain body"));
        Assert.ThrowsAny<CryptographicException>(() => AES.Decrypt256("wrong", wrongKey));
        Assert.Throws<FormatException>(() => AES.Decrypt("k", "not base64!"));
    }

    [Fact]
    public void Compressed_bodies_inflate_within_the_cap_only()
    {
        var small = Enumerable.Repeat((byte)7, 5000).ToArray();
        var packed = new System.Buffers.ArrayBufferWriter<byte>();
        BodyCompression.Compress(small, packed);
        using (var inflated = BodyCompression.Decompress(packed.WrittenSpan, out var length))
            Assert.Equal(small, inflated.Span[..length].ToArray());
        Assert.Equal(small, BodyCodec.Decompress(packed.WrittenSpan.ToArray()));

        // A tiny frame that would inflate past the cap is refused instead of exhausting memory.
        var bomb = BodyCodec.Compress(new byte[QuelnetLimits.MaxDecompressedBodySize + 1]);
        Assert.True(bomb.Length < 1400);
        var error = Assert.Throws<InvalidFrameException>(() => BodyCompression.Decompress(bomb, out _));
        Assert.Contains(QuelnetLimits.MaxDecompressedBodySize.ToString(), error.Message);
        Assert.Throws<InvalidFrameException>(() => BodyCompression.Decompress([1, 2, 3, 4, 5], out _));
    }
}
