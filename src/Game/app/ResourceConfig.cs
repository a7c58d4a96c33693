using Game.App.Torvic;

namespace Game.App;

/// <summary>Storage paths and file extensions of the app's assets.</summary>
public static class ResourceConfig
{
    public const string ASSETBUNDLE_PATH = "/AssetBundles/";
    public const string DATATABLES_PATH = "/DataTables/";
    public const string ASSETBUNDLE_EXTENSION = ".asset";
    public const string PREFAB_EXTENSION = ".prefab";
    public const string ASSET_EXTENSION = ".asset";
    public const string PNG_EXTENSION = ".png";
    public const string BYTES_EXTENSION = ".bytes";
    public const string XML_EXTENSION = ".xml";
    public const string OGG_EXTENSION = ".ogg";
    public const string ATLAS_EXTENSION = ".spriteatlas";
    public const string MATERIAL_EXTENSION = ".mat";
    public const string PHYSICS_MAT_EXTENSION = ".physicMaterial";
    public const string MP4_EXTENSION = ".mp4";
    public const int DOWNLOAD_TIME_OUT = 15;

    public const string INTRO_VIDEO_NAME = "Intro.mp4";
    public const string EDITOR_ASSET_FOLDER = "Assets/AddressableAssets";
    public const string EDITOR_BUILTIN_FOLDER = "Assets/Resources";
    public const string EDITOR_BUNDLE_FOLDER = "AssetBundles";
    public const string MANIFEST_NAME = "AssetBundleManifest";
    public const string MANIFEST_EXTENSION = ".manifest";
    public const string RENDER_TEXTURE_EXTENSION = ".renderTexture";
    public const string TEXT_EXTENSION = ".txt";
    public const string WAV_EXTENSION = ".wav";
    public const string EXR_EXTENSION = ".exr";

    // The folders a runtime was given in place of the device's.
    private sealed class State
    {
        public string? PersistentDataPathOverride;
        public string? DataPathOverride;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>Replaces the device's persistent data folder (tests); none uses the device's.</summary>
    public static string? PersistentDataPathOverride { get => S.PersistentDataPathOverride; set => S.PersistentDataPathOverride = value; }

    /// <summary>Replaces the app's data folder (tests); none uses the device's.</summary>
    public static string? DataPathOverride { get => S.DataPathOverride; set => S.DataPathOverride = value; }

    /// <summary>The app's persistent data folder, without a trailing separator.</summary>
    public static string GetLoadPath() => (PersistentDataPathOverride ?? Engine.Device.SystemInfo.PersistentDataPath).TrimEnd('/', '\\');

    /// <summary>The app's persistent data folder.</summary>
    public static string AppDocumentPath => GetLoadPath();

    /// <summary>The app's (read-only) data folder.</summary>
    public static string DataPath => (DataPathOverride ?? Engine.Device.SystemInfo.DataPath).TrimEnd('/', '\\');

    /// <summary>The packaged content folder: the app's data folder + "/AssetBundles".</summary>
    public static string StreamingAssetBundlePath => DataPath + "/" + TorvicConfig.ASSET_ROOT_NAME;

    public static string GetDataTablePath() => GetLoadPath() + DATATABLES_PATH;

    /// <summary>True: "BuiltInDatas" relative to the built-in resources; false: the data folder + "/Resources/BuiltInDatas".</summary>
    public static string GetBuiltInTablePath(bool isRelativePathFromResources) =>
        isRelativePathFromResources ? "BuiltInDatas" : DataPath + "/Resources/BuiltInDatas";

    public static string GetAssetBundlePath() => GetLoadPath() + ASSETBUNDLE_PATH;
}
