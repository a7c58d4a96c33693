/*
 * Covers the update path for remote content against a real server on a local port. Packaged holds
 * the content shipped with the game, while _remote is the folder the peer serves, filled
 * differently by each test. The calls have an order: set the download root, check for a newer
 * catalogue, ask for the download size, fetch bundles by label, then register labels and load.
 * AssetStartup.Run strings such steps together. The remaining tests check the address and path
 * rules for content, and the lock helper DisposableLocker.
 */
using System.Text;
using Engine;
using Game.App;
using Game.App.Torvic;
using Game.Core;
using LocalServer.Content;

namespace Game.Tests.AppAssets;

[Collection(EngineCollection.Name)]
public sealed class PatchTests : ContentTest
{
    private readonly ContentFolder _remote = new();
    private readonly AssetContentServer _peer;

    public PatchTests()
    {
        Packaged.AddText("Texts/Local.bytes", "local/a.txt", "packaged local", "Local")
            .AddText("Texts/Remote.bytes", "remote/b.txt", "packaged remote", "Remote").Write();
        // The peer starts on a folder that is still empty. A test that needs content writes it
        // before its first request, so files must be read when asked for and not at start.
        _peer = AssetContentServer.Start(_remote.Root);
    }

    /// <summary>
    /// The peer is stopped first so that it no longer serves from _remote while that folder is
    /// being disposed.
    /// </summary>
    public override void Dispose()
    {
        _peer.StopWithin("the asset content peer");
        _remote.Dispose();
        base.Dispose();
    }

    /// <summary>The peer serves a newer catalogue: the remote entry changed and one more joined.</summary>
    private void ServeUpdate()
    {
        // The local entry repeats the packaged text, so only remote content differs. The news
        // entry carries two labels, which lets it be fetched by Lobby alone or along with
        // everything under Remote.
        _remote.AddText("Texts/Local.bytes", "local/a.txt", "packaged local", "Local")
            .AddText("Texts/Remote.bytes", "remote/b.txt", "downloaded remote", "Remote")
            .AddText("Texts/News.bytes", "remote/news.txt", "news", "Remote", "Lobby").Write();
    }

    /// <summary>
    /// Copies the packaged tree file by file, so the catalogue on the peer is byte for byte the one
    /// the game already has and no update can be found.
    /// </summary>
    private void ServeSameAsPackaged()
    {
        foreach (var file in Directory.GetFiles(Packaged.Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_remote.Root, Path.GetRelativePath(Packaged.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    [Theory]
    [InlineData("root/", "root")]
    [InlineData("root", "root")]
    [InlineData("root//", "root/")]
    public void The_remote_root_is_stored_without_one_final_slash(string suffix, string expected)
    {
        // Exactly one slash is cut: "root//" becomes "root/", not "root".
        Pump(AddressablePatch.InitializeAddressableDownloadPath(Packaged.Root + "/" + suffix));
        Assert.Equal(Packaged.Root + "/" + expected, TorvicConfig.REMOTE_LOAD_PATH);
        // GetAwaiter().GetResult() rethrows the original exception. Wait() would wrap it in an
        // AggregateException, and Assert.Throws demands the exact type.
        Assert.Throws<ArgumentException>(() => AddressablePatch.InitializeAddressableDownloadPath("").GetAwaiter().GetResult());
    }

    [Fact]
    public void No_update_answers_at_once_without_waiting_for_the_bundle_cache()
    {
        ServeSameAsPackaged();
        Pump(AddressablePatch.InitializeAddressableDownloadPath(_peer.RootUrl));
        // The cache never becomes ready here, so the check can complete only if it skips that wait
        // when there is nothing to update.
        ContentSystem.CacheReadyCheck = () => false;
        var result = Pump(AddressablePatch.CheckForUpdateCatalog());
        Assert.Equal(new UpdateCatalogData(false, ContentStatus.Succeeded, false), result);
        Assert.Equal(0, Errors("[Addressable]"));
    }

    [Fact]
    public void An_update_waits_for_the_cache_then_switches_to_the_new_catalogue_and_its_bundles_download()
    {
        ServeUpdate();
        Pump(AddressablePatch.InitializeAddressableDownloadPath(_peer.RootUrl));
        bool ready = false;
        ContentSystem.CacheReadyCheck = () => ready;
        var check = AddressablePatch.CheckForUpdateCatalog();
        // Server replies arrive in real time, not frame time, so each step also sleeps 2 ms. The
        // check gets up to 100 rounds to reach the cache wait and must still be pending there.
        for (int i = 0; i < 100 && !check.IsCompleted; i++)
        {
            Runtime.Step(Dt);
            Thread.Sleep(2);
        }
        Assert.False(check.IsCompleted);
        ready = true;
        Assert.Equal(new UpdateCatalogData(false, ContentStatus.Succeeded, true), Pump(check));

        var size = Pump(AddressablePatch.CheckDownloadSize(["Remote"]));
        // Only the two Remote entries count: 17 + 4 = 21 bytes. The texts are plain ASCII, so
        // string length equals byte count.
        Assert.Equal((false, "downloaded remote".Length + "news".Length), (size.IsError, size.Size));

        var progress = new List<(int Frame, float Value)>();
        var download = AddressablePatch.DownloadDependencies(["Remote", "Lobby"], f => progress.Add((Time.FrameCount, f)));
        var result = Pump(download);
        int doneFrame = Time.FrameCount;
        Assert.False(result.IsError);
        Assert.NotEmpty(progress);
        // Distinct frame numbers mean that progress is reported at most once a frame.
        Assert.Equal(progress.Count, progress.Select(p => p.Frame).Distinct().Count());
        Assert.All(progress, p => Assert.InRange(p.Value, 0f, 1f));
        Runtime.RunFrames(3, Dt);
        // Three extra frames have run by now, so a report made after completion would carry a
        // frame number above doneFrame.
        Assert.True(progress[^1].Frame <= doneFrame);
        // The same query that gave 21 bytes now gives 0, because both bundles are in the cache.
        Assert.Equal(0, Pump(AddressablePatch.CheckDownloadSize(["Remote"])).Size);

        Pump(Loader.InitializeLocal());
        Pump(Loader.LoadResourceLocationsAsync(AddressableLabel.Remote));
        Assert.Equal("downloaded remote", Pump(ResourceManager.Load<string>("Texts", "Remote", ".bytes")));
        Assert.Equal("packaged local", Pump(ResourceManager.Load<string>("Texts", "Local", ".bytes")));
    }

    [Fact]
    public void A_download_size_of_zero_is_no_error()
    {
        // The packaged folder itself serves as the remote root, so nothing needs fetching. Zero
        // must arrive as a success.
        Pump(AddressablePatch.InitializeAddressableDownloadPath(Packaged.Root));
        Assert.Equal(new DownloadSizeData(false, ContentStatus.Succeeded, 0), Pump(AddressablePatch.CheckDownloadSize(["Remote"])));
    }

    [Fact]
    public void A_corrupt_bundle_is_not_kept()
    {
        ServeUpdate();
        _peer.SetFault("remote/news.txt", ContentFault.Corrupt);
        Pump(AddressablePatch.InitializeAddressableDownloadPath(_peer.RootUrl));
        Pump(AddressablePatch.CheckForUpdateCatalog());
        // Lobby labels only the damaged bundle, so its failure alone decides the result. The
        // progress callback may be null.
        var result = Pump(AddressablePatch.DownloadDependencies(["Lobby"], null));
        Assert.Equal(new DownloadData(true, ContentStatus.Failed), result);
        Assert.False(File.Exists(Path.Combine(Cache, "remote", "news.txt")));
        Assert.Equal(1, Errors(AddressablePatch.DownloadFailed));
    }

    [Fact]
    public void A_catalogue_that_does_not_match_its_hash_file_is_refused()
    {
        ServeUpdate();
        // The catalogue stays intact and only its hash file is overwritten, so the refusal comes
        // from comparing the two.
        File.WriteAllText(Path.Combine(_remote.Root, TorvicConfig.ASSET_CARALOG_NAME + ".hash"), new string('a', 64));
        Pump(AddressablePatch.InitializeAddressableDownloadPath(_peer.RootUrl));
        var result = Pump(AddressablePatch.CheckForUpdateCatalog());
        // HasUpdate stays true beside the error: a newer catalogue was found but could not be
        // taken over.
        Assert.Equal((true, ContentStatus.Failed, true), (result.IsError, result.Status, result.HasUpdate));
        Assert.Equal(1, Errors(AddressablePatch.UpdateFailed));
    }

    [Fact]
    public void Text_downloads_answer_none_and_log_on_not_found()
    {
        ServeUpdate();
        Assert.Equal("news", Pump(AddressablePatch.DownloadText(_peer.RootUrl + "remote/news.txt", true)));
        Assert.Null(Pump(AddressablePatch.DownloadText(_peer.RootUrl + "missing.txt", false)));
        // The log entry includes the server's status line. The count is read before DownloadBytes
        // runs, so it covers the text download alone.
        Assert.Equal(1, Errors(AddressablePatch.FileDownloadFailed + "HTTP/1.1 404 Not Found"));
        Assert.Null(Pump(AddressablePatch.DownloadBytes(_peer.RootUrl + "missing.txt")));
    }

    [Fact]
    public void The_version_file_is_read_from_the_server_type_folder()
    {
        Directory.CreateDirectory(Path.Combine(_remote.Root, "AssetBundles", "QA", "Android"));
        File.WriteAllText(Path.Combine(_remote.Root, "AssetBundles", "QA", "Android", "Version.json"), new AddressableVersion("12", "cdn/12").GetJson());
        TorvicConfig.GCS_URL = _peer.RootUrl;
        var version = Pump(AddressablePatch.DownloadVersionInfo(ServerType.QA));
        Assert.Equal(("12", "cdn/12"), (version!.Version, version.Path));
        // No LIVE folder was created on the peer, so the missing version file yields null instead
        // of an exception.
        Assert.Null(Pump(AddressablePatch.DownloadVersionInfo(ServerType.LIVE)));
    }

    [Fact]
    public void With_the_test_switch_on_start_up_downloads_the_remote_label_before_registering_it()
    {
        ServeUpdate();
        ResourceManager.EnabledAddressableAssetOverride = true;
        Pump(AssetStartup.Run(_peer.RootUrl));
        Assert.True(File.Exists(Path.Combine(Cache, "remote", "news.txt")));
        // News exists only in the peer's catalogue, so getting its text proves that start-up
        // switched catalogues before registering the Remote label.
        Assert.Equal("news", Pump(ResourceManager.Load<string>("Texts", "News", ".bytes")));

        Pump(AddressablePatch.ClearAllAssetBundle());
        Assert.False(Directory.Exists(Cache));
    }

    [Fact]
    public void Switched_off_start_up_registers_both_labels_from_the_packaged_folder_and_asks_the_network_nothing()
    {
        Pump(AssetStartup.Run(Packaged.Root));
        Assert.Equal("packaged remote", Pump(ResourceManager.Load<string>("Texts", "Remote", ".bytes")));
        // The peer records its requests, so an empty list shows that start-up did not contact it.
        Assert.Empty(_peer.Requests);
    }

    [Theory]
    [InlineData("https://cdn.example/assets", true)]
    [InlineData("http://127.0.0.1:5000/assets", true)]
    [InlineData("http://localhost/assets", true)]
    [InlineData("http://cdn.example/assets", false)]
    [InlineData("ftp://cdn.example/assets", false)]
    public void Remote_content_goes_over_https_or_to_loopback(string address, bool allowed) =>
        Assert.Equal(allowed, ContentSystem.IsAllowedAddress(address));

    /// <summary>
    /// The cases are a parent step at the start, an absolute path, "a/../../b", which steps in once
    /// and out twice and so ends above the root, and a backslash.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("a\\b")]
    public void A_catalogue_naming_a_file_outside_its_root_is_refused(string file)
    {
        // Serializing the name escapes it properly, so the backslash case is still well-formed
        // JSON and is refused for its path, not for a syntax error. One bad entry makes the whole
        // parse return null.
        var bytes = Encoding.UTF8.GetBytes($"{{\"entries\":[{{\"address\":\"A\",\"file\":{System.Text.Json.JsonSerializer.Serialize(file)},\"hash\":\"\",\"size\":1,\"labels\":[\"Remote\"]}}]}}");
        Assert.Null(ContentCatalog.Parse(bytes, "test"));
    }

    [Fact]
    public void A_locker_disposed_twice_leaves_its_lock_once()
    {
        // Recursion support is required because the same thread takes the read lock twice; the
        // default policy would throw on the second entry.
        using var rw = new ReaderWriterLockSlim(LockRecursionPolicy.SupportsRecursion);
        var outer = new DisposableLocker(rw, false);
        var inner = new DisposableLocker(rw, false);
        inner.Dispose();
        inner.Dispose();
        // Two read locks minus one leaves 1. If the repeated Dispose counted, it would release the
        // outer locker's hold and give 0.
        Assert.Equal(1, rw.RecursiveReadCount);
        outer.Dispose();
        Assert.Equal(0, rw.RecursiveReadCount);
    }
}
