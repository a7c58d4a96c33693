/*
 * Checks the pure string rules by which asset addresses, bundle names and resource folders are
 * built. The address and bundle tests only compare return values. The resource path test also sets
 * process-wide overrides and has to put them back.
 */
using Game.App;

namespace Game.Tests.AppAssets;

// The resource path test sets the process-wide path overrides the content and table tests read: it runs apart from them.
[Collection(EngineCollection.Name)]
public sealed class AddressTests
{
    /// <summary>
    /// The rows fit a join with one slash followed by a single replacement of double slashes: "a/"
    /// and "/b" join to "a///b", which one pass turns into "a//b".
    /// </summary>
    [Theory]
    [InlineData(new[] { "Common/", "SoundOption" }, "Common/SoundOption")]
    [InlineData(new[] { "Common", "SoundOption" }, "Common/SoundOption")]
    [InlineData(new[] { "a/", "/b" }, "a//b")]
    [InlineData(new[] { "a", "", "b" }, "a/b")]
    [InlineData(new[] { "", "b" }, "/b")]
    [InlineData(new[] { "UI_Popup", "UIPopupMessage" }, "UI_Popup/UIPopupMessage")]
    public void CombinePath_joins_with_slashes_and_collapses_doubles_in_one_pass(string[] parts, string expected) =>
        Assert.Equal(expected, AddressableAssetLoader.CombinePath(parts));

    [Fact]
    public void Three_slashes_in_a_row_become_two() => Assert.Equal("a//b", AddressableAssetLoader.CombinePath("a//", "b"));

    /// <summary>
    /// Only ".asset" counts as an extension here, so "ui.bundle" gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Bundles/ui.asset", "Bundles/ui")]
    [InlineData("ui.asset.asset", "ui.asset")]
    [InlineData("ui.bundle", "")]
    public void Bundle_names_lose_their_first_extension_and_are_empty_without_one(string path, string expected) =>
        Assert.Equal(expected, AddressableAssetLoader.GetBundleNameWithoutExtension(path));

    [Fact]
    public void Resource_paths_hang_off_the_persistent_and_data_folders()
    {
        // The trailing slash must vanish from the load path and not be doubled in the folders
        // below it.
        ResourceConfig.PersistentDataPathOverride = "/data/user/";
        ResourceConfig.DataPathOverride = "/opt/app";
        try
        {
            Assert.Equal(("/data/user", "/data/user/DataTables/", "/data/user/AssetBundles/"),
                (ResourceConfig.GetLoadPath(), ResourceConfig.GetDataTablePath(), ResourceConfig.GetAssetBundlePath()));
            Assert.Equal(("BuiltInDatas", "/opt/app/Resources/BuiltInDatas"),
                (ResourceConfig.GetBuiltInTablePath(true), ResourceConfig.GetBuiltInTablePath(false)));
            Assert.Equal("/opt/app/AssetBundles", ResourceConfig.StreamingAssetBundlePath);
        }
        finally
        {
            // Cleared even when an assertion fails, so no later test inherits these folders.
            ResourceConfig.PersistentDataPathOverride = null;
            ResourceConfig.DataPathOverride = null;
        }
    }
}
