/*
 * Checks how a config class finds its asset: the attribute normalises a folder path and derives
 * the part below Resources, and the generic base loads the JSON text named by that part and the
 * class name. The constructor registers one such asset and Dispose resets the asset table, so a
 * test leaves nothing behind for the next.
 */
using Game.App;
using Game.Core;

namespace Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class RuntimeGlobalConfigTests : IDisposable
{
    [RuntimeGlobalConfig]
    public sealed class DefaultFolderConfig : RuntimeGlobalConfig<DefaultFolderConfig>
    {
        public int Lives;
    }

    /// <summary>
    /// Has no attribute and thus no folder, and no asset is registered under its name, so loading
    /// it must fail.
    /// </summary>
    public sealed class UnmarkedConfig : RuntimeGlobalConfig<UnmarkedConfig>
    {
    }

    public RuntimeGlobalConfigTests() =>
        Engine.Assets.Register("Global Settings/DefaultFolderConfig", new Engine.TextAsset("DefaultFolderConfig", """{"Lives":3}"""));

    public void Dispose() => Engine.Assets.Reset();

    /// <summary>
    /// Backslashes become slashes, outer spaces and slashes go, and one trailing slash is added.
    /// Resources is matched in any letter case and its last occurrence counts:
    /// a/Resources/b/resources/c gives c/.
    /// </summary>
    [Theory]
    [InlineData("Assets/Resources/Global Settings", "Assets/Resources/Global Settings/", true, "Global Settings/")]
    [InlineData(" \\Assets\\Config\\ ", "Assets/Config/", false, "")]
    [InlineData("Assets/Sub/RESOURCES/Cfg", "Assets/Sub/RESOURCES/Cfg/", true, "Cfg/")]
    [InlineData("UnmarkedConfig", "UnmarkedConfig/", false, "")]
    [InlineData("a/Resources/b/resources/c", "a/Resources/b/resources/c/", true, "c/")]
    public void Attribute_paths_are_normalised(string raw, string assetPath, bool inResources, string resourcesPath)
    {
        var attribute = new RuntimeGlobalConfigAttribute(raw);
        Assert.Equal(assetPath, attribute.AssetPath);
        Assert.Equal(inResources, attribute.IsInResourcesFolder);
        Assert.Equal(resourcesPath, attribute.ResourcesPath);
    }

    [Fact]
    public void Prefix_forms()
    {
        Assert.Equal("Assets/Config/", new RuntimeGlobalConfigAttribute("Config/").AssetPathWithAssetsPrefix);
        Assert.Equal("Config/", new RuntimeGlobalConfigAttribute("Assets/Config/").AssetPathWithoutAssetsPrefix);
        Assert.Equal("Assets/Resources/Global Settings/", new RuntimeGlobalConfigAttribute().AssetPath);
    }

    [Fact]
    public void Instance_loads_the_resource_named_by_folder_and_class()
    {
        Assert.Equal(3, DefaultFolderConfig.Instance!.Lives);
        Assert.True(DefaultFolderConfig.HasInstanceLoaded);
        Assert.Equal("Global Settings/DefaultFolderConfig", DefaultFolderConfig.ResourceName);
    }

    [Fact]
    public void A_class_without_the_attribute_is_looked_up_by_its_bare_name_and_logs_when_missing()
    {
        var sink = new Engine.MemoryLogSink();
        Engine.Log.AddSink(sink);
        try
        {
            Assert.Equal("UnmarkedConfig", UnmarkedConfig.ResourceName);
            // A missing asset shows as a null Instance and a log entry, not as an exception.
            Assert.Null(UnmarkedConfig.Instance);
            Assert.True(sink.Contains("UnmarkedConfig/ : UnmarkedConfig is not exist"));
        }
        finally
        {
            Engine.Log.RemoveSink(sink);
        }
    }
}
