namespace Game.App.Torvic;

/// <summary>Content settings: folders and names of the downloadable content, and the remote root in use.</summary>
public static class TorvicConfig
{
    public const string PLATFORM = "Android";
    public const string S3_URL = "";
    public const string ASSET_ROOT_NAME = "AssetBundles";
    public const string ASSET_BUNDLE_PATH = "AssetBundles/Android/";
    public const string ASSET_VERSION_PATH = "AssetBundles/Android/Versions/";
    public const string ASSET_CARALOG_NAME = "catalog_Android";
    public const string SERVER_ASSET_VERSION_NAME = "Version.json";

    private const string DefaultContentBase = "https://content.valtorine.example/";

    // The content addresses of one runtime.
    private sealed class State
    {
        public string GcsUrl = DefaultContentBase;
        public string RemoteLoadPath = string.Empty;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>Base address of the content network, ending in a slash (a deployment setting).</summary>
    public static string GCS_URL { get => S.GcsUrl; set => S.GcsUrl = value; }

    /// <summary>The remote content root, set before the content system starts.</summary>
    public static string REMOTE_LOAD_PATH { get => S.RemoteLoadPath; set => S.RemoteLoadPath = value; }

    /// <summary>"AssetBundles/{server type}/Android/".</summary>
    public static string SERVER_ASSET_VERSION_PATH(ServerType serverType) => $"{ASSET_ROOT_NAME}/{serverType}/{PLATFORM}/";
}
