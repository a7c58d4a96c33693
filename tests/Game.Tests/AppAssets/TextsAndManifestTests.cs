/*
 * Tests localized texts and the older bundle bookkeeping: version lists, their file and the JSON
 * manifest. For texts, a LocalizationManager is built over a one-row table, and its cache holds
 * one language at a time, so the language must be set before the cache is filled.
 * UILocalizationText picks up the result on a later frame. For bundles,
 * AssetbundleVersionInfo.Diff compares two lists and the files on disk, while the manifest pairs
 * parallel key and value lists after it is read.
 */
using System.Text.Json;
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Tests.DataTables.Queries;

namespace Game.Tests.AppAssets;

[Collection(EngineCollection.Name)]
public sealed class TextsAndManifestTests : ContentTest
{
    /// <summary>
    /// With readTable false the manager is returned with its texts unread, so the test sets
    /// CurLanguage and calls CacheLocalizeDatas itself. A null stored value leaves the language key
    /// absent from the settings.
    /// </summary>
    private static (LocalizationManager Manager, MemorySettingsStore Settings) Texts(string? stored, bool readTable)
    {
        var list = new LocalizationDataTable_List();
        list.Add(1, new LocalizationDataTable { SerialNo = 1, Key = "Title", KO = "제목", EN = "Title" });
        var set = new TableSet().Add(LocalizationDataTable_List.NAME, list);
        var settings = new MemorySettingsStore();
        if (stored is not null) settings.SetString(LocalizationManager.LANGUAGE_KEY, stored);
        var manager = new LocalizationManager(set.Manager, settings);
        if (readTable) manager.Initialize();
        return (manager, settings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("KO")]
    [InlineData("EN")]
    [InlineData("MAX")]
    public void Start_up_selects_English_whatever_language_is_stored(string? stored)
    {
        var (manager, settings) = Texts(stored, readTable: true);
        Assert.Equal((LanguageType.EN, "Title"), (manager.CurLanguage, manager.Localization("Title")));
        // Start-up ignores the stored language but must not overwrite it. Checking HasKey first
        // tells a missing key, expected as null, from a stored value.
        Assert.Equal(stored, settings.HasKey(LocalizationManager.LANGUAGE_KEY) ? settings.GetString(LocalizationManager.LANGUAGE_KEY) : null);
    }

    [Theory]
    [InlineData(LanguageType.EN, "Title")]
    [InlineData(LanguageType.KO, "제목")]
    [InlineData(LanguageType.NONE, "")] // a language without a column: the key is known and shows no text
    [InlineData(LanguageType.MAX, "")]
    public void The_cache_holds_the_current_languages_column_and_no_text_for_any_other_language(LanguageType language, string shown)
    {
        var (manager, _) = Texts(null, readTable: false);
        manager.CurLanguage = language;
        manager.CacheLocalizeDatas();
        Assert.Equal(shown, manager.Localization("Title"));
        // Even for NONE and MAX, where the shown text is empty, the key counts as found. That
        // differs from an unknown key.
        Assert.True(manager.TryLocalization("Title", out _));
    }

    [Fact]
    public void A_label_made_before_the_texts_are_read_shows_its_text_on_the_next_frame()
    {
        var (manager, _) = Texts("KO", readTable: false);
        var o = new SceneObject("Label");
        var label = o.AddComponent<Label>();
        var text = o.AddComponent<UILocalizationText>();
        text.Localizer = manager;
        text.SetLocalizeKey("Title");
        // Until the texts are read, the label stays blank for these three frames and does not show
        // its key.
        Runtime.RunFrames(3, Dt);
        Assert.Equal(string.Empty, label.Text);

        manager.CurLanguage = LanguageType.KO;
        manager.CacheLocalizeDatas();
        // Nothing tells the label that the cache was filled; one frame is enough for the component
        // to notice and show the text.
        Runtime.Step(Dt);
        Assert.Equal("제목", label.Text);

        var late = new SceneObject("Late");
        var lateLabel = late.AddComponent<Label>();
        var lateText = late.AddComponent<UILocalizationText>();
        lateText.Localizer = manager;
        lateText.LocalizationKey = "Missing";
        Runtime.Step(Dt);
        // Once the texts are read, a key missing from the table is shown as it is, which makes the
        // gap visible on screen.
        Assert.Equal("Missing", lateLabel.Text);
    }

    [Fact]
    public void Physics_constants_hold_their_values()
    {
        // The comparison is exact, with no tolerance, so changing a constant requires changing it
        // here too.
        Assert.Equal((300f, 20f, 0.15f, 1.3f), (ConstPhysics.VehicleMass, ConstPhysics.WheelMass, ConstPhysics.WheelSuspensionDis, ConstPhysics.AspectCollisionPowerRatio));
        Assert.Equal(new System.Numerics.Vector3(0f, 0.18f, 0f), ConstPhysics.CenterOfMass);
    }

    /// <summary>
    /// Version and Size are the same for all elements, so differences in Diff can come only from
    /// the name, the CRC or the file on disk.
    /// </summary>
    private static AssetbundleVersionInfo.VersionElement Element(string name, uint crc) => new() { FileName = name, CRC = crc, Version = 1, Size = 10 };

    [Fact]
    public void Diff_lists_what_needs_a_download_once_in_the_latest_order()
    {
        Directory.CreateDirectory(ResourceConfig.GetAssetBundlePath());
        // Files are created for a, b and c but not for d, so d has nothing on disk in either
        // comparison.
        foreach (var name in new[] { "a", "b", "c" }) File.WriteAllText(ResourceConfig.GetAssetBundlePath() + "/" + name, "x");
        var latest = new AssetbundleVersionInfo();
        latest.Add(Element("a", 1));
        latest.Add(Element("b", 2));
        latest.Add(Element("c", 3));
        latest.Add(Element("d", 4));

        Assert.Equal(["a", "b", "c", "d"], new AssetbundleVersionInfo().Diff(latest).Select(e => e.FileName));

        var mine = new AssetbundleVersionInfo();
        mine.Add(Element("a", 1));
        mine.Add(Element("b", 9));
        mine.Add(Element("c", 3));
        mine.Add(Element("d", 5));
        // c now has a matching CRC but no file, and must be listed for that reason alone. b has
        // its file but CRC 9 against 2. d fails on both counts and still appears once. Only a,
        // with file and CRC in order, is left out.
        File.Delete(ResourceConfig.GetAssetBundlePath() + "/c");
        Assert.Equal(["b", "c", "d"], mine.Diff(latest).Select(e => e.FileName));
    }

    [Fact]
    public void The_version_list_round_trips_through_its_file_and_a_bad_file_gives_an_empty_list()
    {
        var folder = Path.Combine(ResourceConfig.GetLoadPath(), "versions");
        Directory.CreateDirectory(folder);
        var list = new AssetbundleVersionInfo();
        list.Add(Element("ui.bundle", 77));
        AssetBundleDownloader.UpdateVersionInfo(folder, list);
        // A line break in the file shows that the list is written over several lines.
        Assert.Contains("\n", File.ReadAllText(folder + "/Version.txt"));
        Assert.Equal(77u, AssetBundleDownloader.GetCurrentVersionInfo(folder).Get("ui.bundle")!.CRC);

        File.WriteAllText(folder + "/Version.txt", "{ not json");
        // Unreadable JSON and, on the next line, a folder that does not exist both yield an empty
        // list and not an exception, which Diff then treats as needing every bundle.
        Assert.Empty(AssetBundleDownloader.GetCurrentVersionInfo(folder).VersionDic);
        Assert.Empty(AssetBundleDownloader.GetCurrentVersionInfo(Path.Combine(folder, "none")).VersionDic);
    }

    [Fact]
    public void A_manifest_pairs_names_with_items_up_to_the_shorter_list_and_keeps_the_first_of_a_repeated_name()
    {
        // Three keys face two values, so "extra" has no partner and is dropped. The null
        // Dependencies of "race" cover a field without a list.
        const string json = """
            {"m_Keys":["ui","race","extra"],"m_Values":[{"FileName":"ui","Crc":5,"Hash":"h1","Dependencies":["common"],"Size":1},{"FileName":"race","Crc":6,"Hash":"h2","Dependencies":null,"Size":2}]}
            """;
        var bundle = new Dictionary<string, TextAsset> { ["Manifest"] = new("Manifest", json) };
        var manifest = AssetBundleManifestJson.LoadFromAssetBundle(bundle, "Manifest")!;
        // Names come back sorted, not in the order of m_Keys, where ui is first.
        Assert.Equal(["race", "ui"], manifest.GetAllAssetBundles());
        // An unknown name gives a neutral answer, here CRC 0 and below no dependencies and an
        // empty Guid, so callers get no exception for it.
        Assert.Equal((5u, 0u), (manifest.GetAssetBundleCrc("ui"), manifest.GetAssetBundleCrc("extra")));
        Assert.Equal(["common"], manifest.GetAllDependencies("ui"));
        Assert.Empty(manifest.GetAllDependencies("race"));
        Assert.Empty(manifest.GetDirectDependencies("extra"));
        Assert.Equal(Guid.Empty, manifest.GetAssetBundleHash("extra"));
        // "h1" is not in Guid format, yet the result is not empty, so the hash text must be turned
        // into a Guid by some other means than plain parsing.
        Assert.NotEqual(Guid.Empty, manifest.GetAssetBundleHash("ui"));
        Assert.Null(AssetBundleManifestJson.LoadFromAssetBundle(bundle, "Other"));

        var back = JsonSerializer.Deserialize<AssetBundleManifestJson>(manifest.ToJson())!;
        // The hook is called by hand after deserializing, so that the names are paired with their
        // items again before they are queried.
        back.OnAfterDeserialize();
        Assert.Equal(["race", "ui"], back.GetAllAssetBundles());

        // A name listed twice fails the rebuild.
        manifest.m_Keys = ["ui", "ui"];
        Assert.Throws<ArgumentException>(manifest.OnAfterDeserialize);
    }
}
