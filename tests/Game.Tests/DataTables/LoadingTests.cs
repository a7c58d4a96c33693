/*
 * Exercises table loading from stored files: the ordered full load, the early load of two base
 * tables with its built-in fallback, the version list with its digests, and the pooled read path.
 * A test usually writes a revision into a temporary sandbox, damages one file or the list, runs a
 * manager or loader, and then checks the result, the registered tables and what is left on disk.
 * Two channels are watched separately, the log through _log and diagnostic lines through _out,
 * since some failures must appear in only one of them. The log sinks belong to the process, so the
 * constructor swaps them and Dispose puts a console sink back.
 */
using Engine;
using Game.DataTables;
using Game.Protocol;
using LocalServer.Content;

namespace Game.Tests.DataTables;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because SetSinks
/// changes the log for the whole process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so folders, recorded log and recorded
    /// output start fresh every time.
    /// </summary>
    private readonly TableSandbox _box = new();
    private readonly MemoryLogSink _log = new();
    private readonly StandardOutput _out = new();

    public LoadingTests() => Log.SetSinks(_log);

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        _out.Dispose();
        _box.Dispose();
    }

    /// <summary>Five tables of the three schemas under their own file names, in load order.</summary>
    private static readonly DataTableSetEntry[] Five =
    [
        new("T1", "00000001.bytes", () => new ConstantDataTable_List()),
        new("T2", "00000002.bytes", () => new LocalizationDataTable_List()),
        new("T3", "00000003.bytes", () => new SoundOptionDataTable_List()),
        new("T4", "00000004.bytes", () => new ConstantDataTable_List()),
        new("T5", "00000005.bytes", () => new ConstantDataTable_List()),
    ];

    /// <summary>
    /// Returns the stored bytes by file name, so a test can later prove that a file on disk was
    /// left untouched. The rows differ between the files, which lets a test tell which one was
    /// loaded.
    /// </summary>
    private Dictionary<string, byte[]> WriteFive(string folder) => TableFixtures.WriteRevision(folder, _box.Cipher,
        ("00000001.bytes", TableFixtures.Constants((1, "ResetTime", 5))),
        ("00000002.bytes", TableFixtures.Texts((1, "Hello", "Hello"))),
        ("00000003.bytes", TableFixtures.Sounds((1, "Click"))),
        ("00000004.bytes", TableFixtures.Constants((4, "BadLatency", 4))),
        ("00000005.bytes", TableFixtures.Constants((5, "CubeRespawnTime", 5))));

    /// <summary>
    /// Counts failure reports by their prefix; a full load that fails is expected to add exactly
    /// one.
    /// </summary>
    private int Reports() => _log.Entries.Count(e => e.Text.StartsWith("[DataTableManager] Load Table Error : ", StringComparison.Ordinal));

    /// <summary>
    /// Label, kind of damage and expected count of loaded tables. The count is 2 for each damaged
    /// case because T1 and T2 come before the third file.
    /// </summary>
    public static TheoryData<string, string?, int> Breakages => new()
    {
        { "nothing broken", null, 5 },
        { "third file missing", "missing", 2 },
        { "third file corrupt", "corrupt", 2 },
        { "third file with a wrong digest", "digest", 2 },
        { "third file not in the version list", "unlisted", 2 },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Full_load_follows_the_order_and_stops_at_the_first_failing_table(string name, string? breakage, int loaded)
    {
        WriteFive(_box.TablePath);
        var third = Path.Combine(_box.TablePath, "00000003.bytes");
        var manager = new DataTableManager(_box.Settings);
        // Registers T5 under serial 99 beforehand. If the load stops at T3, 99 is still there,
        // which proves that T5 was not reached; a complete load replaces it with serial 5.
        manager.AddDataTable("T5", TableFixtures.Constants((99, "Earlier", 1)));
        switch (breakage)
        {
            case "missing": File.Delete(third); break;
            case "corrupt": File.WriteAllBytes(third, new byte[32]); break;
            // A properly stored table of the right schema under the same cipher, so only the
            // comparison with the listed digest can refuse it.
            case "digest": File.WriteAllBytes(third, TableRevisionWriter.StoredBytes(TableFixtures.Sounds((2, "Other")), _box.Cipher)); break;
            case "unlisted":
                // Rebuilds the revision from the four other files, leaving the third on disk but
                // out of the list. ToList reads the files before WriteRevision starts writing to
                // the same folder.
                TableRevisionWriter.WriteRevision(_box.TablePath, Five.Where(t => t.Name != "T3").Select(t => (t.FileName, File.ReadAllBytes(Path.Combine(_box.TablePath, t.FileName)))).ToList(), _box.Cipher);
                break;
        }

        var result = manager.Initialize(Five);

        Assert.Equal(breakage == null, result.Success);
        Assert.Equal(loaded, result.LoadedCount);
        Assert.Equal(breakage == null ? null : "T3", result.FailedTable);
        Assert.Equal(breakage == null ? ClientErrorCode.SUCCESS : ClientErrorCode.DATATABLE_VERIFICATION_FAILED, result.Error);
        Assert.Equal(breakage == null ? 0 : 1, Reports());
        // The failing table is not registered, while the two loaded before it stay available.
        Assert.Equal(manager.IsContains("T3"), breakage == null);
        Assert.True(manager.IsContains("T1") && manager.IsContains("T2"), name);
        Assert.Equal(breakage == null ? 5 : 99, manager.GetDataTableList("T5")!.DataList.Keys.Single());
        // The missing case is left out because there the test itself removed the file.
        if (breakage is "corrupt" or "digest" or "unlisted") Assert.False(File.Exists(third), "a failing file is deleted");
        if (breakage is "digest" or "unlisted") Assert.True(_out.Contains("T3, 00000003.bytes/nInvalid table data"));
    }

    [Fact]
    public void A_folder_in_the_place_of_a_file_is_a_missing_file()
    {
        WriteFive(_box.TablePath);
        var third = Path.Combine(_box.TablePath, "00000003.bytes");
        var loader = new DataTableLoader(_box.Settings);
        File.Delete(third);
        Directory.CreateDirectory(third);
        // Remembers the number of output lines, so the later comparison shows that this failure
        // prints no diagnostic.
        var written = _out.Lines.Count;
        // Deletion on error is switched on, yet the folder must survive: it counts as an absent
        // file, not as a corrupt one.
        Assert.False(loader.Load(_box.TablePath, "00000003.bytes", "T3", new SoundOptionDataTable_List(), ifErrorDelete: true));
        Assert.Equal(written, _out.Lines.Count);
        Assert.True(Directory.Exists(third));
        Assert.False(loader.IsContains("T3"));
    }

    [Fact]
    public void Running_the_full_load_twice_reports_each_failure_once()
    {
        // No table files are written, so both runs fail at T1. The two reports are one per run,
        // and the manager still counts as initialised after a failure.
        var manager = new DataTableManager(_box.Settings);
        Assert.False(manager.Initialize(Five).Success);
        Assert.False(manager.Initialize(Five).Success);
        Assert.Equal(2, Reports());
        Assert.Equal(DataTableManager.LoadState.PatchFiles, manager.State);
        Assert.True(manager.Initialized);
    }

    [Fact]
    public void The_full_load_of_the_catalog_stops_at_its_first_missing_table()
    {
        var manager = new DataTableManager(_box.Settings);
        // Without an argument the load follows the catalog, and in an empty sandbox its first
        // entry is the one that fails.
        var result = manager.Initialize();
        Assert.False(result.Success);
        Assert.Equal(DataTableCatalog.LoadOrder[0].Name, result.FailedTable);
    }

    /// <summary>
    /// Writes the two base tables with keys that name their origin, so the key read back tells
    /// which folder a table came from.
    /// </summary>
    private void WriteBaseTables(string folder, string soundKey, string textKey) => TableFixtures.WriteRevision(folder, _box.Cipher,
        (SoundOptionDataTable_List.DATAFILENAME, TableFixtures.Sounds((1, soundKey))),
        (LocalizationDataTable_List.DATAFILENAME, TableFixtures.Texts((1, textKey, textKey))));

    private static string SoundKey(DataTableManager m) => m.GetDataTableOrNull<SoundOptionDataTable>(1)!.Key;

    private static string TextKey(DataTableManager m) => m.GetDataTableOrNull<LocalizationDataTable>(1)!.Key;

    [Fact]
    public void Early_load_takes_a_corrupt_downloaded_table_from_the_built_in_copy_and_keeps_the_good_one()
    {
        WriteBaseTables(_box.Settings.BuiltInTablePath, "BuiltInSound", "BuiltInText");
        WriteBaseTables(_box.TablePath, "DownloadedSound", "DownloadedText");
        var downloadedSound = Path.Combine(_box.TablePath, SoundOptionDataTable_List.DATAFILENAME);
        // Three bytes are no readable table, so the sound table must fall back while the text
        // table beside it stays valid.
        File.WriteAllBytes(downloadedSound, [1, 2, 3]);
        var manager = new DataTableManager(_box.Settings);

        var result = manager.InitializeBaseTables();

        Assert.True(result.Success);
        // The source is chosen per table: one bad download does not push the other table back to
        // its built-in copy.
        Assert.Equal(BaseTableSource.BuiltIn, result.Sources[SoundOptionDataTable_List.NAME]);
        Assert.Equal(BaseTableSource.TableFolder, result.Sources[LocalizationDataTable_List.NAME]);
        Assert.Equal(("BuiltInSound", "DownloadedText"), (SoundKey(manager), TextKey(manager)));
        Assert.False(File.Exists(downloadedSound));
        // The state reflects the fallback from a bad download. With no table folder to begin with,
        // the next test ends in None although both tables are built-in copies there too.
        Assert.Equal(DataTableManager.LoadState.BuiltInFiles, manager.State);
    }

    [Fact]
    public void Early_load_without_a_table_folder_creates_it_and_uses_the_built_in_copies()
    {
        WriteBaseTables(_box.Settings.BuiltInTablePath, "BuiltInSound", "BuiltInText");
        var manager = new DataTableManager(_box.Settings);

        var result = manager.InitializeBaseTables();

        Assert.True(result.Success);
        Assert.True(Directory.Exists(_box.TablePath));
        Assert.Equal(("BuiltInSound", "BuiltInText"), (SoundKey(manager), TextKey(manager)));
        Assert.Equal(DataTableManager.LoadState.None, manager.State);
    }

    [Fact]
    public void A_corrupt_built_in_copy_fails_with_only_the_diagnostic_line_and_is_deleted()
    {
        WriteBaseTables(_box.Settings.BuiltInTablePath, "BuiltInSound", "BuiltInText");
        var builtInSound = Path.Combine(_box.Settings.BuiltInTablePath, SoundOptionDataTable_List.DATAFILENAME);
        // Nothing has been downloaded in this test, so with the built-in copy damaged the sound
        // table has no further source and ends as None.
        File.WriteAllBytes(builtInSound, new byte[48]);
        var manager = new DataTableManager(_box.Settings);

        var result = manager.InitializeBaseTables();

        Assert.False(result.Success);
        Assert.Equal(BaseTableSource.None, result.Sources[SoundOptionDataTable_List.NAME]);
        Assert.False(File.Exists(builtInSound));
        // The failure of one base table does not keep the other from being loaded.
        Assert.Equal("BuiltInText", TextKey(manager));
        Assert.Single(_out.Lines, l => l.StartsWith("SoundOptionDataTable, 0B2B0669.bytes/n", StringComparison.Ordinal));
        // The early load reports this failure only through the diagnostic output; an error entry
        // in the log would break the test.
        Assert.DoesNotContain(_log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public async Task After_a_download_the_full_load_checks_files_against_the_committed_list()
    {
        // Writes to the served revision folder and not to the table folder, so the files that
        // Initialize reads must have come through Download.
        WriteFive(_box.Revision("1"));
        await using var server = ContentServer.Start(_box.Revision("1"));
        var manager = new DataTableManager(_box.Settings);
        await manager.Download(server.FolderUrl);
        Assert.True(manager.IsDoneDownloading);
        Assert.True(manager.Initialize(Five).Success);

        // Stored with the correct cipher and readable as a table, so only the digest committed by
        // the download exposes the change.
        var replaced = TableRevisionWriter.StoredBytes(TableFixtures.Texts((1, "Tampered", "x")), _box.Cipher);
        File.WriteAllBytes(Path.Combine(_box.TablePath, "00000002.bytes"), replaced);
        var again = manager.Initialize(Five);

        Assert.Equal("T2", again.FailedTable);
        Assert.True(_out.Contains("Invalid table data"));
        // The refused file did not replace the list registered by the first run, so the earlier
        // text is still answered.
        Assert.Equal("Hello", ((LocalizationDataTable)manager.GetDataTable("T2", 1)!).Key);
    }

    public static TheoryData<string> UnreadableLists => ["garbage", "empty file", "another password", "absurd count"];

    [Theory]
    [MemberData(nameof(UnreadableLists))]
    public void A_version_list_that_exists_but_cannot_be_read_fails_the_full_load_and_deletes_nothing(string kind)
    {
        var written = WriteFive(_box.TablePath);
        var list = Path.Combine(_box.TablePath, DataTableDownloader.VERSION_FILE_NAME);
        switch (kind)
        {
            // Fixed bytes that look random, the same on every run. The cast keeps the low eight
            // bits: i = 7 gives 259, stored as 3.
            case "garbage": File.WriteAllBytes(list, [.. Enumerable.Range(0, 48).Select(i => (byte)(i * 37))]); break;
            case "empty file": File.WriteAllBytes(list, []); break;
            case "another password":
                // The list itself is well formed and its digests are right, but it is encrypted
                // under a password the manager does not use.
                var other = TableCipher.For(_box.Settings with { Password = "not-the-table-password" });
                File.WriteAllBytes(list, TableRevisionWriter.VersionBytes(Five.Select(t => (t.FileName, File.ReadAllBytes(Path.Combine(_box.TablePath, t.FileName)))), other));
                break;
            case "absurd count":
                // Encrypted with the correct cipher so that it gets as far as parsing, where the
                // count announces 4,294,967,295 entries and the data holds one.
                var w = new TableWriter();
                w.WriteUInt32(uint.MaxValue);
                w.Write7BitText("00000001");
                w.WriteInt32(16);
                w.WriteBytes(new byte[16]);
                File.WriteAllBytes(list, _box.Cipher.Encryption(w.WrittenSpan));
                break;
        }

        var manager = new DataTableManager(_box.Settings);
        var result = manager.Initialize(Five);

        Assert.False(result.Success, kind);
        // The list is what failed: no table is blamed, and the sound table files all stay.
        Assert.Equal((DataTableDownloader.VERSION_FILE_NAME, 0), (result.FailedTable, result.LoadedCount));
        Assert.Equal(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, result.Error);
        Assert.Equal(1, Reports());
        // T1 is intact, so its absence shows that the list is read before the first table is
        // loaded.
        Assert.False(manager.IsContains("T1"));
        Assert.True(_log.Contains("[DataTableManager] Load Table Error : " + DataTableDownloader.VERSION_FILE_NAME));
        Assert.False(_out.Contains("Invalid table data"));
        // Deletion on failure must not spread here: with no readable list a file cannot be judged,
        // so each must still hold the bytes WriteFive stored.
        Assert.All(Five, t => Assert.Equal(written[t.FileName], File.ReadAllBytes(Path.Combine(_box.TablePath, t.FileName))));
    }

    /// <summary>Version list bodies and what their refusal names.</summary>
    public static TheoryData<string, Func<byte[]>, string> BadListBodies => new()
    {
        { "a repeated name", () => ListBody(2, w => { w.Write7BitText("0000000A"); w.WriteInt32(16); w.WriteBytes(new byte[16]); }), "names 0000000A twice" },
        { "a negative digest length", () => ListBody(1, w => { w.Write7BitText("0000000A"); w.WriteInt32(-1); }), "needed -1 bytes" },
        { "one entry fewer than announced", () => ListBody(2, w => { w.Write7BitText("0000000A"); w.WriteInt32(16); w.WriteBytes(new byte[16]); }, entries: 1), "needed" },
        { "a count no data could hold", () => ListBody(uint.MaxValue, w => { w.Write7BitText("0000000A"); w.WriteInt32(16); w.WriteBytes(new byte[16]); }, entries: 1), "announces 4294967295 entries, more than its data holds" },
    };

    /// <summary>
    /// Writes the announced count and then the entry, repeated count times unless entries says
    /// otherwise. Count 2 without entries repeats one name, while count 2 with entries 1 makes the
    /// reader run out of data. For uint.MaxValue, entries must be given, because the count does not
    /// fit an int.
    /// </summary>
    private static byte[] ListBody(uint count, Action<TableWriter> entry, int? entries = null)
    {
        var w = new TableWriter();
        w.WriteUInt32(count);
        for (var i = 0; i < (entries ?? (int)count); i++) entry(w);
        return w.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadListBodies))]
    public void A_refused_version_list_names_what_is_wrong(string kind, Func<byte[]> body, string problem)
    {
        var error = Assert.Throws<TableFormatException>(() => new TableVersion().LoadBody(body()));
        // Asserts through a message so that a failure shows the kind of body and the actual error
        // text.
        Assert.True(error.Message.Contains(problem, StringComparison.Ordinal), $"{kind}: {error.Message}");
    }

    [Fact]
    public void Without_a_version_list_the_full_load_checks_no_digests()
    {
        WriteFive(_box.TablePath);
        // An absent list differs from an unreadable one: the load then goes ahead without digests,
        // whereas a damaged list stops it before the first table.
        File.Delete(Path.Combine(_box.TablePath, DataTableDownloader.VERSION_FILE_NAME));
        Assert.True(new DataTableManager(_box.Settings).Initialize(Five).Success);
    }

    [Fact]
    public void A_list_entry_holds_the_digest_its_length_names_and_only_a_matching_file_is_valid()
    {
        var list = new TableVersion();
        var data = new byte[] { 1, 2, 3 };
        list.LoadBody(Entries());
        Assert.Equal(2, list.Count);
        // A digest length of 0 is accepted and gives an empty hash, but such an entry validates no
        // file, as the check of 0000000B below shows.
        Assert.Empty(list.TableDataDic["0000000B"].Hash);
        // The list is keyed by the name without its extension, while IsValid is given the file
        // name with it.
        Assert.True(list.IsValid("0000000A.bytes", data));
        Assert.False(list.IsValid("0000000B.bytes", data));
        Assert.False(list.IsValid("0000000C.bytes", data));

        // Builds the plain body: the count, then name, digest length and digest for each entry. It
        // uses the MD5 of data, which is 16 bytes long, so exactly the first entry matches.
        byte[] Entries()
        {
            var w = new TableWriter();
            w.WriteUInt32(2);
            w.Write7BitText("0000000A");
            w.WriteInt32(16);
            w.WriteBytes(System.Security.Cryptography.MD5.HashData(data));
            w.Write7BitText("0000000B");
            w.WriteInt32(0);
            return w.ToArray();
        }
    }

    [Fact]
    public void Write_stores_a_plain_body_that_the_list_routine_reads_back()
    {
        var manager = new DataTableManager(_box.Settings);
        manager.AddDataTable("T1", TableFixtures.Constants((3, "ResetTime", 5)));
        Directory.CreateDirectory(_box.TablePath);
        manager.Write(_box.TablePath, "00000009.bytes", "T1");
        // A name that is not registered must pass without an exception and leave no file behind.
        manager.Write(_box.TablePath, "0000000A.bytes", "NotRegistered");

        var back = new ConstantDataTable_List();
        // Reads the file straight into the list with no decryption, which works because Write
        // stores the plain body.
        back.Load(new TableReader(File.ReadAllBytes(Path.Combine(_box.TablePath, "00000009.bytes"))));
        Assert.Equal("ResetTime", back.Get(3)!.Key);
        Assert.False(File.Exists(Path.Combine(_box.TablePath, "0000000A.bytes")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rows_keep_nothing_of_the_pooled_buffers_and_a_recurring_text_is_one_string(bool compress)
    {
        // One character over TextCache.MaxBytes, so the KO column covers texts beyond that bound.
        var longText = new string('x', TextCache.MaxBytes + 1);
        var list = new LocalizationDataTable_List();
        for (var i = 1; i <= 300; i++)
            list.Add(i, new LocalizationDataTable { SerialNo = i, Key = "Key_" + i, EN = i % 2 == 0 ? "Even" : "Odd", KO = longText });
        Directory.CreateDirectory(_box.TablePath);
        var stored = TableRevisionWriter.StoredBytes(list, _box.Cipher, compress);
        File.WriteAllBytes(Path.Combine(_box.TablePath, "00000002.bytes"), stored);

        var loader = new DataTableLoader(_box.Settings);
        var loaded = new LocalizationDataTable_List();
        Assert.True(loader.Load(_box.TablePath, "00000002.bytes", "T2", loaded, ifErrorDelete: false));

        // The file and body buffers went back to the pool: whatever writes into them next must not reach the rows.
        for (var i = 0; i < 8; i++) System.Buffers.ArrayPool<byte>.Shared.Rent(stored.Length).AsSpan().Fill(0xEE);
        // Index i holds serial i + 1, so the parity flips: rows[0] is serial 1 and reads "Odd".
        var rows = loaded.Rows.ToList();
        Assert.Equal(300, rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal("Key_" + (i + 1), rows[i].Key);
            Assert.Equal(i % 2 == 0 ? "Odd" : "Even", rows[i].EN);
            Assert.Equal(longText, rows[i].KO);
        }

        // Serials 1 and 3 are both odd, and serials 2 and 300 both even, so each pair must share
        // one string object and not merely equal text.
        Assert.Same(rows[0].EN, rows[2].EN);
        Assert.Same(rows[1].EN, rows[299].EN);
        Assert.NotSame(rows[0].Key, rows[1].Key);
    }

    [Fact]
    public void A_column_of_unique_texts_leaves_the_sharing_to_the_columns_that_repeat()
    {
        // 6,000 unique keys would fill the table's text cache long before the descriptions start to repeat at row
        // 5,000; the key column stops being looked up after its trial, so the late descriptions are still shared.
        var list = new LocalizationDataTable_List();
        // Descriptions are "Early" up to serial 4999 and then take seven values by remainder,
        // while EN cycles through three values over the whole table.
        for (var i = 1; i <= 6000; i++)
            list.Add(i, new LocalizationDataTable { SerialNo = i, Key = "Key_" + i, Description = i < 5000 ? "Early" : "Late_" + i % 7, EN = "Text " + i % 3 });
        var loaded = new LocalizationDataTable_List();
        loaded.Load(new TableReader(_box.Cipher.Decryption(TableRevisionWriter.StoredBytes(list, _box.Cipher))));

        var rows = loaded.Rows.ToList();
        Assert.Equal(list.Rows.Select(r => (r.Key, r.Description, r.EN)), rows.Select(r => (r.Key, r.Description, r.EN)));
        // Index 5000 is serial 5001 and index 5007 is serial 5008. Both leave remainder 3 when
        // divided by 7, so both read "Late_3" and must be the same object.
        Assert.Same(rows[5000].Description, rows[5007].Description);
        Assert.Same(rows[5998].Description, rows[5991].Description);
        Assert.Same(rows[0].EN, rows[5997].EN);
        Assert.Same(rows[0].Description, rows[4998].Description);
        // KO was never set on the rows and comes back as an empty string, not as null.
        Assert.Equal(string.Empty, rows[5999].KO);
    }

    [Fact]
    public void A_truncated_or_altered_file_fails_its_table_through_the_pooled_path()
    {
        Directory.CreateDirectory(_box.TablePath);
        var stored = TableRevisionWriter.StoredBytes(TableFixtures.Constants((1, "ResetTime", 5)), _box.Cipher);
        var loader = new DataTableLoader(_box.Settings);
        // Three kinds of damage: one byte short, 16 bytes short, and full length with the last
        // byte changed. One loader takes them in turn, so a failure must leave it usable for the
        // next file.
        foreach (var broken in new[] { stored[..^1], stored[..^16], [.. stored[..^1], (byte)(stored[^1] ^ 0x55)] })
        {
            File.WriteAllBytes(Path.Combine(_box.TablePath, "00000001.bytes"), broken);
            Assert.False(loader.Load(_box.TablePath, "00000001.bytes", "T1", new ConstantDataTable_List(), ifErrorDelete: false));
        }
    }
}
