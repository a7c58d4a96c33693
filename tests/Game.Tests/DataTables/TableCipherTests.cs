/*
 * Checks how a table body becomes stored bytes and back: Pack puts a header before the body or its
 * LZ4 block, and Encryption encrypts the result with AES-CBC under a key and IV derived from
 * password and salt. The top two bits of the header byte tell how many bytes hold the difference
 * between decoded and packed length: none, 1, 2 or 4, low byte first. Several tests build packed
 * bytes by hand to reach the error paths, and one follows a damaged file through the table
 * manager.
 */
using System.Security.Cryptography;
using System.Text;
using Game.DataTables;

namespace Game.Tests.DataTables;

public class TableCipherTests
{
    /// <summary>
    /// PasswordDeriveBytes keeps state between calls, so 32 bytes and then 16 must be asked for in
    /// that order. SHA-1 yields 20 bytes a round: the key uses 32 of 40, and the 8 left over affect
    /// the second request, so one request of 48 bytes is no substitute.
    /// </summary>
    [Theory]
    [InlineData(DataTableSettings.DEFAULT_PASSWORD, DataTableSettings.DEFAULT_SALT)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e", "7D2C1A9E40B3F6E8")]
    [InlineData("short", "A")]
    public void Key_and_IV_equal_the_legacy_generator_taken_in_two_requests(string password, string salt)
    {
        var saltBytes = Encoding.UTF8.GetBytes(salt);
#pragma warning disable SYSLIB0041, CS0618
        using var legacy = new PasswordDeriveBytes(password, saltBytes, "SHA1", 100);
#pragma warning restore SYSLIB0041, CS0618
        var key = legacy.GetBytes(32);
        var iv = legacy.GetBytes(16);

        var (ourKey, ourIv) = TableCipher.DeriveKeyAndIV(password, saltBytes);

        Assert.Equal(Convert.ToHexString(key), Convert.ToHexString(ourKey));
        Assert.Equal(Convert.ToHexString(iv), Convert.ToHexString(ourIv));
    }

    /// <summary>
    /// The sizes choose the header's width: 200 equal bytes save less than 256, 5000 save more than
    /// 255, and 300,000 save more than 65,535. The word "stored" in a name is read by the test, so
    /// renaming a case can change what is checked.
    /// </summary>
    public static TheoryData<string, byte[], bool> Bodies => new()
    {
        { "empty", [], true },
        { "short, stored", [1, 2, 3], true },
        { "compressible, one-byte difference", [.. Enumerable.Repeat((byte)7, 200)], true },
        { "compressible, two-byte difference", [.. Enumerable.Repeat((byte)7, 5000)], true },
        { "compressible, four-byte difference", [.. Enumerable.Repeat((byte)0, 300_000)], true },
        { "compressible but written stored", [.. Enumerable.Repeat((byte)7, 5000)], false },
        { "random, stored", RandomNumberGenerator.GetBytes(4000), true },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Packed_and_encrypted_bytes_decrypt_to_their_body(string name, byte[] body, bool compress)
    {
        var cipher = TableCipher.For(new DataTableSettings());
        var packed = TableCipher.Pack(body, compress);
        var stored = cipher.Encryption(body, compress);

        Assert.Equal(body, cipher.Decryption(stored));
        Assert.Equal(0, stored.Length % 16);
        // Emptiness is tested first because an empty body packs to nothing and has no header byte
        // to look at.
        if (body.Length == 0) Assert.Empty(packed);
        else if (name.Contains("stored")) Assert.Equal(0, packed[0]);
        else Assert.True(packed.Length < body.Length && packed[0] >> 6 != 0, name);
    }

    /// <summary>
    /// PKCS7 pads an empty input with a full block of 16 bytes, so decryption yields no bytes at
    /// all, not even a header.
    /// </summary>
    [Fact]
    public void A_single_block_of_padding_is_an_empty_body()
    {
        var settings = new DataTableSettings();
        var (key, iv) = TableCipher.DeriveKeyAndIV(settings.Password, Encoding.UTF8.GetBytes(settings.Salt));
        using var aes = Aes.Create();
        aes.Key = key;
        var stored = aes.EncryptCbc(ReadOnlySpan<byte>.Empty, iv);
        Assert.Equal(16, stored.Length);
        Assert.Empty(TableCipher.For(settings).Decryption(stored));
    }

    /// <summary>
    /// The second input has a one-byte difference of 0: packed and decoded lengths are equal, so
    /// the payload is again taken as it is.
    /// </summary>
    [Fact]
    public void Header_byte_zero_returns_the_payload_as_the_body_without_decoding()
    {
        byte[] notLz4 = [0xFF, 0xFF, 0x00, 0x13];
        Assert.Equal(notLz4, TableCipher.Unpack([0, .. notLz4]));
        Assert.Equal(notLz4, TableCipher.Unpack([0x40, 0, .. notLz4]));
    }

    public static TheoryData<string, byte[]> BadPacked()
    {
        var body = Enumerable.Repeat((byte)9, 1000).ToArray();
        var good = TableCipher.Pack(body);
        var shortBy = good.ToArray();
        // Raises the low byte of the difference by one, so the header announces 1001 bytes for a
        // block that decodes to 1000.
        shortBy[1] += 1;
        return new()
        {
            { "version bits 1", [0x01, 1, 2, 3] },
            { "version bits 7", [0x07] },
            { "ends inside a 2-byte difference", [0x80, 5] },
            { "ends inside a 4-byte difference", [0xC0, 1, 2, 3] },
            { "LZ4 decodes to fewer bytes than announced", shortBy },
            { "LZ4 block is garbage", [0x40, 10, 0xFF, 0xFF, 0xFF] },
        };
    }

    [Theory]
    [MemberData(nameof(BadPacked))]
    public void Bad_packed_data_fails(string name, byte[] packed)
    {
        // No bytes at all is the packed form of an empty body, so such a case would not be bad
        // data.
        Assert.True(packed.Length > 0, name);
        Assert.Throws<TableFormatException>(() => TableCipher.Unpack(packed));
    }

    /// <summary>
    /// The announced total is 2^31, one above int.MaxValue. ThrowsAny leaves open which exception
    /// reports it.
    /// </summary>
    [Fact]
    public void A_header_announcing_a_body_beyond_any_buffer_fails()
    {
        // 2^31 - 1 bytes more than the one-byte payload: more than an array can hold.
        Assert.ThrowsAny<Exception>(() => TableCipher.Unpack([0xC0, 0xFF, 0xFF, 0xFF, 0x7F, 0x10]));
    }

    /// <summary>
    /// A packed body of one LZ4 block: the literal "A", an 8-byte match at <paramref name="offset"/>, then the literals
    /// "BBBBB"; 10 bytes that decode to 14 when the offset is valid.
    /// </summary>
    private static byte[] PackedWithMatchOffset(ushort offset)
    {
        // Token 0x14 means one literal and a match of 4 + 4 = 8 bytes, since LZ4 counts matches
        // from 4; the offset follows, low byte first. Token 0x50 holds the last five literals and
        // no match. At offset 1 the match overlaps its own output, so it must be copied byte by
        // byte to repeat the "A".
        byte[] block = [0x14, (byte)'A', (byte)offset, (byte)(offset >> 8), 0x50, .. "BBBBB"u8];
        return [0x40, (byte)(14 - block.Length), .. block];
    }

    [Theory]
    [InlineData((ushort)1, true)]   // repeats the "A" before it
    [InlineData((ushort)0, false)]  // no byte lies 0 bytes back: the block is corrupt
    [InlineData((ushort)2, false)]  // reaches before the start of the output
    public void An_LZ4_match_must_point_into_the_bytes_already_decoded(ushort offset, bool valid)
    {
        var packed = PackedWithMatchOffset(offset);
        if (valid) Assert.Equal("AAAAAAAAABBBBB"u8.ToArray(), TableCipher.Unpack(packed));
        else Assert.Throws<TableFormatException>(() => TableCipher.Unpack(packed));
    }

    [Fact]
    public void A_table_file_whose_LZ4_block_has_a_zero_offset_fails_its_table()
    {
        using var box = new TableSandbox();
        Directory.CreateDirectory(box.TablePath);
        var body = TableFixtures.Constants((1, "ResetTime", 5), (2, "ResetDayOfWeek", 0));
        var w = new TableWriter();
        body.Write(w);
        var packed = TableCipher.Pack(w.WrittenSpan);
        Assert.True(packed[0] >> 6 != 0, "the fixture body packs as an LZ4 block");
        // Turn the block's first match offset into 0: the first sequence's literals are followed by its offset.
        var at = 1 + ((packed[0] >> 6) switch { 1 => 1, 2 => 2, _ => 4 });
        var literals = packed[at] >> 4;
        var p = at + 1;
        // A literal count of 15 continues in the next bytes until one is below 255: 15, 255, 10
        // means 280.
        if (literals == 15) { int b; do { b = packed[p++]; literals += b; } while (b == 255); }
        p += literals;
        packed[p] = 0;
        packed[p + 1] = 0;
        // Encrypted by hand because Encryption would pack the damaged bytes a second time. Key and
        // IV come from the sandbox settings that the manager also uses; otherwise the load would
        // fail at decryption and never reach the LZ4 block.
        using (var aes = Aes.Create())
        {
            var (key, iv) = TableCipher.DeriveKeyAndIV(box.Settings.Password, Encoding.UTF8.GetBytes(box.Settings.Salt));
            aes.Key = key;
            File.WriteAllBytes(Path.Combine(box.TablePath, "00000001.bytes"), aes.EncryptCbc(packed, iv, PaddingMode.PKCS7));
        }

        var manager = new DataTableManager(box.Settings);
        Assert.False(manager.Load(box.TablePath, "00000001.bytes", "T1", new ConstantDataTable_List(), ifErrorDelete: true));
        Assert.False(manager.IsContains("T1"));
        Assert.False(File.Exists(Path.Combine(box.TablePath, "00000001.bytes")));
    }

    /// <summary>
    /// A wrong key usually shows as bad padding, but padding can look valid by chance and the error
    /// then comes from unpacking, so any exception counts. Cutting one byte leaves a length that is
    /// no multiple of 16, which AES itself rejects.
    /// </summary>
    [Fact]
    public void Bytes_under_another_password_or_cut_short_do_not_decrypt()
    {
        var body = Encoding.UTF8.GetBytes("a table body");
        var stored = TableCipher.For(new DataTableSettings()).Encryption(body);
        var other = TableCipher.For(new DataTableSettings { Password = "another" });

        Assert.ThrowsAny<Exception>(() => other.Decryption(stored));
        Assert.Throws<CryptographicException>(() => TableCipher.For(new DataTableSettings()).Decryption(stored[..^1]));
    }

    /// <summary>
    /// TablePath plays no part in the key, while the salt does.
    /// </summary>
    [Fact]
    public void Ciphers_of_the_same_password_and_salt_read_each_other_s_files()
    {
        var stored = TableCipher.For(new DataTableSettings()).Encryption(Encoding.UTF8.GetBytes("a table body"));
        Assert.Equal("a table body", Encoding.UTF8.GetString(TableCipher.For(new DataTableSettings { TablePath = "elsewhere" }).Decryption(stored)));
        Assert.ThrowsAny<Exception>(() => TableCipher.For(new DataTableSettings { Salt = "0000000000000000" }).Decryption(stored));
    }

    [Fact]
    public void Settings_from_a_key_value_store_keep_defaults_for_bad_values()
    {
        var values = new Dictionary<string, string>
        {
            [DataTableSettings.Keys.ContentScheme] = "http",
            [DataTableSettings.Keys.RequestTimeoutSeconds] = "abc",
            [DataTableSettings.Keys.Salt] = "0123456789ABCDEF",
        };
        // Only the timeout "abc" is reported, and it falls back to 15 seconds. Keys missing from
        // the store come back as null and keep their defaults without counting as problems.
        var s = DataTableSettings.FromValues(k => values.GetValueOrDefault(k), out var problems);
        Assert.Equal(("http", TimeSpan.FromSeconds(15), "0123456789ABCDEF"), (s.ContentScheme, s.RequestTimeout, s.Salt));
        Assert.Single(problems);
        Assert.Equal("http://cdn.example/rev/12/", s.ContentFolderUrl("cdn.example", "/rev/12"));

        // A scheme that is present but not accepted falls back to https and is reported once.
        var ftp = DataTableSettings.FromValues(k => k == DataTableSettings.Keys.ContentScheme ? "ftp" : null, out problems);
        Assert.Equal("https", ftp.ContentScheme);
        Assert.Single(problems);
    }
}
