/*
 * Tests ZunFileUtil on real files, in its JSON form and in its binary form, which stores a marker,
 * a type name and a length in front of a JSON payload. The tests write through Save, SaveAsync or
 * WriteFile, then read back or inspect the raw text and bytes. A missing file loads as null
 * through Load, but reading it directly as binary throws. PathOf keeps the files inside one folder
 * with a random name, which Dispose removes.
 */
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

/// <summary>The file store on a temporary folder (no engine state).</summary>
public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// Just a path: the constructor does not create the folder, so the tests can observe whether
    /// the store does. The random part keeps parallel runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sdk-files-" + Guid.NewGuid().ToString("N"));

    public sealed class Record
    {
        public string Name { get; set; } = string.Empty;
        public int Count { get; set; }
        public List<string> Tags { get; set; } = [];
    }

    /// <summary>
    /// Shares Name with Record, so Record's JSON would fit it. A refusal must therefore come from
    /// the type name kept in the binary file.
    /// </summary>
    public sealed class OtherRecord
    {
        public string Name { get; set; } = string.Empty;
    }

    /// <summary>
    /// Builds a new record on every access, so changing one leaves the next untouched.
    /// </summary>
    private static Record Sample => new() { Name = "n", Count = 3, Tags = ["a", "b"] };

    [System.Runtime.Serialization.DataContract]
    public sealed class ContractRecord
    {
        [System.Runtime.Serialization.DataMember(Name = "user_id")] public string UserId = string.Empty;
        /// <summary>
        /// A public field without DataMember in a data contract, so it must be absent from the
        /// saved text.
        /// </summary>
        public string NotAMember = "left out";
    }

    [Fact]
    public void A_json_file_follows_the_sdk_conventions_data_member_names_and_case_free_reading()
    {
        var path = PathOf("contract.json");
        ZunFileUtil.Save(path, new ContractRecord { UserId = "u-1" });
        Assert.Equal("""{"user_id":"u-1"}""", File.ReadAllText(path));
        // The key's case differs from the declared user_id, and the value is new, so the read
        // cannot pass on what was saved before.
        File.WriteAllText(path, """{"USER_ID":"u-2"}""");
        Assert.Equal("u-2", ZunFileUtil.ReadFile<ContractRecord>(path)!.UserId);
    }

    private string PathOf(params string[] parts) => Path.Combine([_folder, .. parts]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Save_creates_the_missing_folder_and_load_reads_the_record_back(bool binary)
    {
        var path = PathOf("deep", "er", "record.dat");
        ZunFileUtil.Save(path, Sample, binary);
        // The second save goes over the first. Its different name and count show that the file is
        // replaced and not appended to.
        ZunFileUtil.Save(path, new Record { Name = "second", Count = 4 }, binary);
        var back = ZunFileUtil.Load<Record>(path, binary)!;
        Assert.Equal(("second", 4), (back.Name, back.Count));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_asynchronous_forms_round_trip_and_a_missing_file_loads_as_none(bool binary)
    {
        var path = PathOf("async", "r.dat");
        Assert.Null(await ZunFileUtil.LoadAsync<Record>(path, binary));
        await ZunFileUtil.SaveAsync(path, Sample, binary);
        var back = await ZunFileUtil.LoadAsync<Record>(path, binary);
        Assert.Equal(["a", "b"], back!.Tags);
        await ZunFileUtil.DeleteAsync(path);
        Assert.False(File.Exists(path));
        // Deleting a file that is already gone neither fails nor leaves work pending: the returned
        // task is finished at once.
        Assert.True(ZunFileUtil.DeleteAsync(path).IsCompleted);
    }

    [Fact]
    public void Load_of_a_missing_file_gives_none_and_creates_nothing()
    {
        Assert.Null(ZunFileUtil.Load<Record>(PathOf("none", "x.json")));
        // Loading must not create the parent folder as a side effect.
        Assert.False(Directory.Exists(PathOf("none")));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Indented_json_spans_lines_and_compact_json_is_one_line(bool indented, bool multiLine)
    {
        var path = PathOf("r.json");
        // Takes the path of the file, not of its folder. It is called here because WriteFile is
        // used directly, without Save.
        ZunFileUtil.CreateDirectoryIfNotExist(path);
        ZunFileUtil.WriteFile(path, Sample, indented);
        var text = File.ReadAllText(path);
        Assert.Equal(multiLine, text.Contains('\n'));
        // Line ends are unified first, so the check for a two-space indent holds on every
        // platform.
        if (indented) Assert.Contains("\n  \"Name\"", text.Replace("\r\n", "\n"));
        Assert.Equal(3, ZunFileUtil.ReadFile<Record>(path)!.Count);
    }

    [Fact]
    public void A_binary_read_refuses_json_text_another_type_and_a_cut_file()
    {
        var json = PathOf("r.json");
        var binary = PathOf("r.bin");
        ZunFileUtil.Save(json, Sample);
        ZunFileUtil.Save(binary, Sample, useBinaryStream: true);
        Assert.Throws<InvalidDataException>(() => ZunFileUtil.ReadBinary<Record>(json));
        Assert.Throws<InvalidDataException>(() => ZunFileUtil.ReadBinary<OtherRecord>(binary));
        var bytes = File.ReadAllBytes(binary);
        // Dropping the last four bytes leaves marker, type name and length intact, but the payload
        // is now shorter than the length announces.
        File.WriteAllBytes(binary, bytes[..^4]);
        Assert.Throws<InvalidDataException>(() => ZunFileUtil.ReadBinary<Record>(binary));
        Assert.Throws<FileNotFoundException>(() => ZunFileUtil.ReadBinary<Record>(PathOf("missing.bin")));
    }

    [Fact]
    public void A_binary_file_that_names_another_type_cannot_make_the_reader_build_it()
    {
        // The name in the file is only compared with the requested type: naming a dangerous type changes nothing.
        var path = PathOf("evil.bin");
        Directory.CreateDirectory(_folder);
        // Writes the layout by hand: four marker bytes, the length-prefixed type name, the payload
        // length as a 32-bit integer, then the payload. The block closes the file before it is
        // read.
        using (var w = new BinaryWriter(File.Create(path)))
        {
            w.Write("ZFB1"u8.ToArray());
            w.Write("System.IO.FileInfo");
            var payload = """{"OriginalPath":"/etc/passwd"}"""u8.ToArray();
            w.Write(payload.Length);
            w.Write(payload);
        }
        Assert.Throws<InvalidDataException>(() => ZunFileUtil.ReadBinary<Record>(path));
        // Asking for object is refused as well, so a general type does not serve as a match for
        // whatever name the file holds.
        Assert.Throws<InvalidDataException>(() => ZunFileUtil.ReadBinary<object>(path));
    }

    public void Dispose()
    {
        // A test that never wrote anything has no folder. The resulting DirectoryNotFoundException
        // is an IOException, so it is swallowed like a failed clean-up.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
