/*
 * Pins the results of the core helpers (FNV and MD5 hashing, deflate, logging, object files and
 * the text cipher) against known values or against the same rule written out plainly. The hash and
 * compression tests are self-contained calls. The other two classes change process-wide state such
 * as log sinks, data paths and the cipher key setting, so they share the engine collection, which
 * keeps xUnit from running them in parallel with each other. xUnit builds a new instance for each
 * case, so their constructors and Dispose methods run around every single case.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Game.Core;

namespace Game.Tests.DataTables;

public class HashAndCompressionTests
{
    /// <summary>
    /// 2166136261 does not fit an int, so the expected value needs the unchecked cast and wraps to
    /// -2128831035, the signed form in which the hash is returned.
    /// </summary>
    [Theory]
    [InlineData("abc", 440920331)]
    [InlineData("", unchecked((int)2166136261))]
    public void Fnv32_matches_known_values(string text, int expected) => Assert.Equal(expected, MD5String.GetHashCode32(text));

    [Fact]
    public void Fnv32_runs_over_UTF16_units_so_wide_characters_differ_from_UTF8()
    {
        // Three Hangul syllables are three UTF-16 units but nine UTF-8 bytes, so the two ways of
        // feeding the hash cannot run the same steps.
        const string text = "레이스";
        var utf8 = MD5String.FNV1_32_INIT;
        // XOR comes before the multiplication, which is the FNV-1a order. Swapping the two gives a
        // different hash.
        foreach (var b in Encoding.UTF8.GetBytes(text)) utf8 = (utf8 ^ b) * MD5String.FNV_32_PRIME;
        Assert.NotEqual(unchecked((int)utf8), MD5String.GetHashCode32(text));
        // Unlike the 32-bit hash, the 64-bit one does run over UTF-8 bytes, so its string and byte
        // overloads must agree.
        Assert.Equal(MD5String.GetHashCode64(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetByteCount(text)), MD5String.GetHashCode64(text));
    }

    /// <summary>
    /// The sizes sit on the edges of the rule: no chunk, one partial chunk, exactly one chunk, one
    /// byte over, exactly one full batch of 100 chunks, and 102 chunks, which split into a batch of
    /// 100 and a batch of 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(102_400)]
    [InlineData(102_401)]
    [InlineData(100 * 102_400)]
    [InlineData(101 * 102_400 + 7)]
    public void File_fingerprint_follows_its_chunks_and_batches(int size)
    {
        var data = new byte[size];
        for (var i = 0; i < size; i++) data[i] = (byte)(i * 31 + 7);

        // The same rule written plainly: FNV-64 per chunk, MD5 text of each batch of 100 decimal hashes, MD5 text of all.
        var batches = data.Chunk(102_400).Select(c => MD5String.GetHashCode64(c, c.Length).ToString()).Chunk(100)
            .Select(b => MD5String.GetHashString(string.Concat(b)));
        // For size 0 there is no chunk and no batch, so the outer MD5 runs over empty text.
        Assert.Equal(MD5String.GetHashString(string.Concat(batches)), MD5String.GetFileHash(new MemoryStream(data)));
    }

    /// <summary>
    /// "abc" is a single chunk, so its value is the MD5 text of the MD5 text of one decimal FNV-64
    /// hash. These literals catch a change made to both the helper and the plain rule in the test
    /// above.
    /// </summary>
    [Theory]
    [InlineData("abc", "5F54371E8FF23EAF39D74C2CEE4B5CBA")]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    public void File_fingerprint_matches_known_values(string content, string expected) =>
        Assert.Equal(expected, MD5String.GetFileHash(new MemoryStream(Encoding.ASCII.GetBytes(content))));

    [Fact]
    public void Md5_text_is_32_uppercase_hex_digits() =>
        Assert.Matches("^[0-9A-F]{32}$", MD5String.GetHashString("any text at all"));

    /// <summary>
    /// Text goes in as a string but comes back as UTF-8 bytes, so the expected side is encoded
    /// first. The three checks cover the Base64 form, the raw byte form and the overload that takes
    /// a stream.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("반복 반복 반복 반복 반복 반복")]
    public void Base64_deflate_round_trips(string text)
    {
        Assert.Equal(Encoding.UTF8.GetBytes(text), CompressUtil.FromBase64_WithUnzip(CompressUtil.ToBase64_WithZip(text)));
        Assert.Equal(Encoding.UTF8.GetBytes(text), CompressUtil.Zip_Decompress(CompressUtil.Zip_Compress(text)));
        Assert.Equal(Encoding.UTF8.GetBytes(text), CompressUtil.FromBase64_WithUnzip(CompressUtil.ToBase64_WithZip(new MemoryStream(Encoding.UTF8.GetBytes(text)))));
    }

    [Fact]
    public void A_zlib_wrapped_stream_inflates_only_with_the_header_flag()
    {
        var data = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("zlib wrapped ", 20)));
        var wrapped = new MemoryStream();
        using (var z = new ZLibStream(wrapped, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);

        // A zlib stream is raw deflate data behind a two-byte header and before a checksum. The
        // flag skips the header so that the deflate decoder starts on real data.
        Assert.Equal(data, CompressUtil.Zip_Decompress(wrapped.ToArray(), need_remove_header: true));
        // Read as raw deflate, the first header byte 0x78 announces a stored block, and the bytes
        // after it fail that block's length check.
        Assert.Throws<InvalidDataException>(() => CompressUtil.Zip_Decompress(wrapped.ToArray()));
        // With the flag set on data that has no header, two real bytes are lost. The decoder may
        // then throw or yield other bytes; Try turns the throw into null, so both outcomes pass.
        Assert.NotEqual(data, Try(() => CompressUtil.Zip_Decompress(CompressUtil.Zip_Compress(data), need_remove_header: true)));
    }

    [Fact]
    public void Decompressing_into_a_stream_returns_what_it_held_before_too()
    {
        var target = new MemoryStream();
        // The write leaves the position at 2, so the output lands behind these bytes and the
        // result is the whole stream: 9, 9, 97, 98.
        target.Write([9, 9]);
        Assert.Equal([9, 9, .. "ab"u8.ToArray()], CompressUtil.Zip_Decompress(target, CompressUtil.Zip_Compress("ab")));
    }

    /// <summary>
    /// Maps only InvalidDataException to null; another exception still fails the test.
    /// </summary>
    private static byte[]? Try(Func<byte[]> f)
    {
        try
        {
            return f();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}

[Collection(EngineCollection.Name)]
public sealed class LoggingAndObjectFileTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// A folder name unique to the instance keeps one case from seeing files left by another. It is
    /// not created here, so tests that write files directly must make sure their folder exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "objfiles-" + Guid.NewGuid().ToString("N"));

    public LoggingAndObjectFileTests()
    {
        Log.SetSinks(_log);
        Game.App.ResourceConfig.DataPathOverride = _folder;
        Game.App.ResourceConfig.PersistentDataPathOverride = _folder + "/Resources";
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        // Tests that only log never create the folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void Messages_reach_the_engine_log_unchanged_at_their_level()
    {
        Game.Core.Debug.LogError(12.5);
        Game.Core.Debug.LogWarning("careful", this);
        Game.Core.Debug.Log(null);
        Game.Core.Debug.LogFormat("{0}-{1}", 1, "b");
        Game.Core.Debug.LogException(new InvalidOperationException("boom"));

        // Objects are logged by their text, null becomes "Null", and an exception becomes its type
        // name and message.
        Assert.Equal(
            [(LogType.Error, "12.5"), (LogType.Warning, "careful"), (LogType.Info, "Null"), (LogType.Info, "1-b"), (LogType.Exception, "InvalidOperationException: boom")],
            _log.Entries.Select(e => (e.Type, e.Text)));
        Assert.Same(this, _log.Entries[1].Context);
    }

    /// <summary>
    /// A failed assertion and a finished timer are included, so neither may throw nor write an
    /// entry.
    /// </summary>
    [Fact]
    public void Development_operations_log_nothing()
    {
        Game.Core.Debug.MyLog(Game.Core.Debug.MyMachine(), "x");
        Game.Core.Debug.LogEditor("x");
        Game.Core.Debug.Assert(false, "x");
        Game.Core.Debug.TimerBegin();
        Game.Core.Debug.TimerEnd("x", true);
        Assert.Empty(_log.Entries);
        Assert.Equal(string.Empty, Game.Core.Debug.MyMachine());
    }

    public sealed class Profile
    {
        public string Name { get; set; } = string.Empty;
        public List<int> Scores { get; set; } = [];
    }

    [Fact]
    public async Task Object_files_round_trip_and_empty_data_calls_back_once_with_nothing()
    {
        // The document folder is followed directly by the joined path: a sub-folder is named with its leading "/".
        FileUtility.SaveFile(new Profile { Name = "p", Scores = [1, 2] }, "sub/", "profile");
        // This needs the "sub" folder, which the SaveFile call before it has created;
        // WriteAllBytes does not create folders.
        File.WriteAllBytes(Path.Combine(_folder, "Resources", "sub", "empty.bytes"), []);
        var got = new List<Profile?>();

        await FileUtility.LoadFile<Profile>("/sub", "profile", got.Add);
        await FileUtility.LoadFile<Profile>("/sub", "empty", got.Add);

        // Both loads called back. The empty file delivered null and logged one error instead of
        // faulting its task.
        Assert.Equal(2, got.Count);
        Assert.Equal(("p", 2), (got[0]!.Name, got[0]!.Scores.Count));
        Assert.Null(got[1]);
        Assert.Single(_log.Entries, e => e.Type == LogType.Error && e.Text == "Load file error : empty");

        // DeleteFile takes the folder with its trailing separator and the name with its extension,
        // whereas saving and loading add ".bytes" themselves.
        FileUtility.DeleteFile(Path.Combine(_folder, "Resources", "sub") + "/", "profile.bytes");
        Assert.False(File.Exists(Path.Combine(_folder, "Resources", "sub", "profile.bytes")));
    }

    [Fact]
    public async Task A_missing_document_file_or_unreadable_data_faults_the_load_without_a_callback()
    {
        // The folder exists, so the first load fails on the absent file alone.
        Directory.CreateDirectory(Path.Combine(_folder, "Resources", "sub"));
        File.WriteAllText(Path.Combine(_folder, "Resources", "sub", "bad.bytes"), "{not json");
        int calls = 0;

        var missing = await Assert.ThrowsAsync<FileNotFoundException>(() => FileUtility.LoadFile<Profile>("/sub", "absent", _ => calls++));
        Assert.EndsWith("sub/absent.bytes", missing.FileName, StringComparison.Ordinal);
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => FileUtility.LoadFile<Profile>("/sub", "bad", _ => calls++));
        Assert.Equal(0, calls);
    }

    [Fact]
    public async Task Object_files_are_read_from_the_asset_loader_first()
    {
        // The asset key is folder and name joined by "/", with no extension. Nothing is written to
        // disk here, so the profile can only come from the registered asset.
        Assets.Register("x/p", new TextAsset("p", FileUtility.GetBytes(new Profile { Name = "asset" })));
        try
        {
            Profile? got = null;
            await FileUtility.LoadFile<Profile>("x", "p", p => got = p);
            Assert.Equal("asset", got!.Name);
        }
        finally
        {
            // Registered assets outlive the test, so the entry is removed even when an assertion
            // fails.
            Assets.Unload("x/p");
        }
    }
}

[Collection(EngineCollection.Name)]
public sealed class TextCipherTests : IDisposable
{
    /// <summary>
    /// Longer than the 16 bytes the cipher uses, so the known ciphertext also proves that the rest
    /// is ignored.
    /// </summary>
    private const string Key = "0123456789abcdefghij0123456789abcdefghij";

    public TextCipherTests() => Settings.SetString(FileUtility.PrivateKeySetting, Key);

    public void Dispose() => Settings.DeleteKey(FileUtility.PrivateKeySetting);

    [Fact]
    public void Encrypt_is_AES_128_ECB_with_PKCS7_under_the_first_16_bytes_of_the_key_setting()
    {
        // openssl enc -aes-128-ecb -K 30313233343536373839616263646566 -nosalt <<< "race pass 42" (no newline), Base64
        Assert.Equal("UcDOzVLRQdw6z0CKg3rUwg==", FileUtility.Encrypt("race pass 42"));
        var twoEqualBlocks = Convert.FromBase64String(FileUtility.Encrypt(new string('a', 32)));
        Assert.Equal(48, twoEqualBlocks.Length); // a full padding block follows
        // ECB encrypts each block on its own, so equal plaintext blocks give equal ciphertext. A
        // chained mode would fail here.
        Assert.Equal(twoEqualBlocks[..16], twoEqualBlocks[16..32]);
    }

    /// <summary>
    /// "sixteen bytes!!!" fills exactly one block and so gains a whole block of padding; the last
    /// text has characters of several bytes each.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("sixteen bytes!!!")]
    [InlineData("레이스 — 42")]
    public void Decrypt_of_Encrypt_gives_the_text_back(string text) => Assert.Equal(text, FileUtility.Decrypt(FileUtility.Encrypt(text)));

    [Fact]
    public void Decrypt_of_nothing_yields_nothing_and_bad_input_raises()
    {
        Assert.Null(FileUtility.Decrypt(""));
        Assert.Null(FileUtility.Decrypt(null));
        Assert.Throws<FormatException>(() => FileUtility.Decrypt("not base64!"));
        // 15 bytes are valid Base64 content but not a whole number of 16-byte blocks.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => FileUtility.Decrypt(Convert.ToBase64String(new byte[15])));
        // The key is changed between calls, so this also shows that the cipher reads the setting
        // again each time. The ciphertext made under the first key then decrypts to invalid
        // padding.
        Settings.SetString(FileUtility.PrivateKeySetting, "zyxwvutsrq9876543210zyxwvutsrq9876543210");
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => FileUtility.Decrypt("UcDOzVLRQdw6z0CKg3rUwg=="));
    }

    /// <summary>
    /// Null stands for a deleted setting, and the last text is 15 bytes, one short of enough.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("short")]
    [InlineData("0123456789abcde")]
    public void Without_a_key_of_16_bytes_the_cipher_refuses_with_the_setting_named(string? key)
    {
        if (key is null) Settings.DeleteKey(FileUtility.PrivateKeySetting);
        else Settings.SetString(FileUtility.PrivateKeySetting, key);
        var e = Assert.Throws<InvalidOperationException>(() => FileUtility.Encrypt("x"));
        Assert.Contains(FileUtility.PrivateKeySetting, e.Message, StringComparison.Ordinal);
        // Empty input is answered before the key is looked at, so it gives null even without a
        // usable key.
        Assert.Null(FileUtility.Decrypt(""));
    }
}
