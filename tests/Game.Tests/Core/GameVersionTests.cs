/*
 * Checks how GameVersion combines the application version with the commit record built into the
 * resources, and how it formats and compares versions. A test sets CommitInfo first and constructs
 * a GameVersion afterwards, because the record is read on construction. The application version,
 * branch label and singleton are static.
 */
using Game.App;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>Uses the process-wide built-in resource seam, so it runs in the serial collection.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameVersionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts from version
    /// 1.2.3.
    /// </summary>
    public GameVersionTests() => GameVersion.AppVersion = "1.2.3";

    /// <summary>The built-in commit information the next version reads.</summary>
    private string? CommitInfo
    {
        set
        {
            // Clearing first makes null mean "no asset registered", while an empty string
            // registers an asset without content. The two cases give different results in the
            // tests below.
            Engine.Assets.Reset();
            if (value is not null) Engine.Assets.Register(GameVersion.CommitInfoResource, new Engine.TextAsset(GameVersion.CommitInfoResource, value));
        }
    }

    public void Dispose()
    {
        Engine.Assets.Reset();
    }

    /// <summary>
    /// The spaces around 45 are deliberate: the build number must still parse.
    /// </summary>
    private const string Plain = """{"commit":"abcdef0123","branch":"feature/abc","build_number":" 45 "}""";

    /// <summary>
    /// The second row is the same record wrapped in quotes with its inner quotes escaped, so it has
    /// to be unwrapped before it can be read as an object.
    /// </summary>
    [Theory]
    [InlineData(Plain)]
    [InlineData("\"{\\\"commit\\\":\\\"abcdef0123\\\",\\\"branch\\\":\\\"feature/abc\\\",\\\"build_number\\\":\\\"45\\\"}\"")]
    public void Commit_information_is_read_plain_or_as_a_string_literal(string text)
    {
        CommitInfo = text;
        var version = new GameVersion();
        Assert.Equal(45, version.buildNumber);
        // Only the part after the last slash of "feature/abc" is kept, and the ten-character
        // commit is cut to its first six.
        Assert.Equal("abc", version.branch);
        Assert.Equal("abcdef", version.ShortCommitID);
    }

    [Fact]
    public void Version_text_forms()
    {
        CommitInfo = Plain;
        var version = new GameVersion();
        Assert.Equal("Ver1.2.3-45", version.GetVersionString());
        Assert.Equal("1.2.3-45", version.GetVersionString(withoutPrerix_: true));
        version.SetCatalogVersion("77");
        Assert.Equal("Ver1.2.3-45 -C77", version.GetVersionString());
        // The label is set after the version was constructed and still shows, so it is read when
        // the text is built. Its trailing slash is ignored: "release/qa/" gives "qa".
        GameVersion.BuildBranchLabel = "release/qa/";
        Assert.Equal("Ver1.2.3-45 -C77-Tqa", version.GetVersionString());
        version.SetCatalogVersion(null);
        Assert.Equal("Ver1.2.3-45-Tqa", version.GetVersionString());
    }

    [Fact]
    public void Short_commit_ids_and_bad_build_numbers()
    {
        // A commit of exactly six characters gives no short form; only a longer one is cut. A
        // branch without a slash stays whole, and a build number that is not numeric becomes 0.
        CommitInfo = """{"commit":"abcdef","branch":"main","build_number":"x"}""";
        var version = new GameVersion();
        Assert.Null(version.ShortCommitID);
        Assert.Equal("main", version.branch);
        Assert.Equal(0, version.buildNumber);
    }

    [Fact]
    public void A_missing_asset_gives_the_fallback_labels()
    {
        CommitInfo = null;
        var version = new GameVersion();
        Assert.Equal("develop", version.branch);
        Assert.Equal("Unknow", version.ShortCommitID);
        Assert.Equal(0, version.buildNumber);
    }

    [Fact]
    public void An_empty_asset_gives_an_empty_record()
    {
        CommitInfo = "";
        var version = new GameVersion();
        Assert.Equal(string.Empty, version.branch);
        Assert.Equal(0, version.buildNumber);
    }

    /// <summary>
    /// Each part is worth a hundred times the next: 1.2.3 is 1 * 10000 + 2 * 100 + 3 = 10203. Empty
    /// parts are dropped, so "1..2" counts as 1.2 and gives 102, while a part that is not a number
    /// keeps its place as 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("1.10.0", 11000)]
    [InlineData("1..2", 102)]
    [InlineData("1.x.3", 10003)]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("7", 7)]
    public void Dotted_versions_become_numbers(string? text, int number) =>
        Assert.Equal(number, GameVersion.verStringToInt(text));

    [Fact]
    public void App_version_compares_with_dotted_texts()
    {
        Assert.True(GameVersion.EqualOrGreater("1.2.3"));
        // Compared as numbers, 1.1.99 is 10199 and lies below 10203, while 1.10.0 is 11000 and
        // lies above it.
        Assert.True(GameVersion.EqualOrGreater("1.1.99"));
        Assert.False(GameVersion.EqualOrGreater("1.10.0"));
        Assert.Equal(10203, GameVersion.AppVerInt);
    }

    [Fact]
    public void The_singleton_forwarders_create_and_release()
    {
        CommitInfo = Plain;
        // Drops an instance an earlier test may have left, so that the next access creates one.
        GameVersion.ReleaseInstance();
        var first = GameVersion.I;
        Assert.Same(first, GameVersion.Instance);
        GameVersion.ReleaseInstance();
        GameVersion.MakeInstance();
        Assert.NotSame(first, GameVersion.I);
    }
}
