namespace Game.App;

/// <summary>Reads and writes the version list ("Version.txt") of a bundle folder.</summary>
public static class AssetBundleDownloader
{
    public const int DOWNLOAD_MAX_COUNT = 4;
    public const string VERSION_FILE_NAME = "Version.txt";
    public const string MANIFEST_EXTESION = ".manifest";

    /// <summary>The version list of <paramref name="path"/>; an unreadable or malformed file gives an empty list after a log.</summary>
    public static AssetbundleVersionInfo GetCurrentVersionInfo(string path)
    {
        try
        {
            var file = path + "/Version.txt";
            var text = File.Exists(file) ? File.ReadAllText(file) : string.Empty;
            return new AssetbundleVersionInfo(text);
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex);
            return new AssetbundleVersionInfo();
        }
    }

    /// <summary>Writes <paramref name="verInfo_"/> to <paramref name="path"/>/Version.txt, replacing it.</summary>
    public static void UpdateVersionInfo(string path, AssetbundleVersionInfo verInfo_) => File.WriteAllText(path + "/Version.txt", verInfo_.ToJson());
}
