using Engine;
using Game.App.Torvic;

namespace Game.App;

/// <summary>
/// The asset part of start-up: points the content system at the app's folders, initialises it at the remote root,
/// registers the label <c>Local</c> (replaying held requests) and then the label <c>Remote</c>, downloading it first
/// only when downloadable assets are switched on. Main thread.
/// </summary>
public static class AssetStartup
{
    /// <summary>The content system's catalogue name and folders: the packaged "AssetBundles" and the downloaded bundle folder.</summary>
    public static void ConfigureContent()
    {
        ContentSystem.CatalogName = TorvicConfig.ASSET_CARALOG_NAME;
        ContentSystem.PackagedRoot = ResourceConfig.StreamingAssetBundlePath;
        ContentSystem.CacheRoot = ResourceConfig.GetAssetBundlePath();
    }

    /// <summary>Runs the asset start-up against <paramref name="remoteLoadPath"/> (the packaged folder unless given).</summary>
    public static async Task Run(string? remoteLoadPath = null)
    {
        ConfigureContent();
        var loader = AddressableAssetLoader.Instance;
        await loader.InitializeRemotePath(remoteLoadPath ?? ResourceConfig.StreamingAssetBundlePath);
        await loader.InitializeLocal();
        if (ResourceManager.EnabledAddressableAsset) await loader.InitializeRemote();
        else await loader.LoadResourceLocationsAsync(AddressableLabel.Remote);
    }
}
