using Engine;

namespace Game.App;

/// <summary>
/// Renders its camera once into a render texture and writes it as a PNG file in the folder named by the app's data
/// path followed directly by <see cref="folder"/> and "/" ("{data path}Screenshot/screenshot_yyMMdd_HHmmss.png").
/// Main thread; the camera renders in the next frame.
/// </summary>
public sealed class CaptureScreenshot : Component
{
    public int width = 2048;
    public int height = 2048;
    public string fileName = "screenshot";
    public bool TransparentBackground;
    public string folder = "Screenshot";

    /// <summary>The path the folder name is appended to (the data path unless set).</summary>
    public string? RootFolder { get; set; }

    /// <summary>Starts a capture without waiting for it.</summary>
    public void SaveScreenshot() => SaveScreenshotAsync().Forget();

    /// <summary>Captures the camera; the written file's path, or none when the image could not be read back (headless).</summary>
    public async Task<string?> SaveScreenshotAsync()
    {
        var camera = SceneObject.GetComponent<Camera>() ?? throw new InvalidOperationException("a screenshot needs a camera on its object");
        fileName = GetSafeFilename(fileName);
        var dir = FolderOf(RootFolder ?? ResourceConfig.DataPath, folder);
        var file = dir + FileNameAt(fileName, Time.LocalNow.DateTime);

        var target = new RenderTexture(width, height, 24, name: "Screenshot");
        var previousTarget = camera.TargetTexture;
        var clearFlags = camera.ClearFlags;
        var clearColor = camera.ClearColor;
        camera.TargetTexture = target;
        if (TransparentBackground)
        {
            camera.ClearFlags = CameraClearFlags.Color;
            camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        }
        try
        {
            // The camera draws into the target at the end of this frame.
            await Tasks.NextFrame();
            var image = new Texture(width, height, fileName);
            if (!target.ReadPixels(image)) return null;
            Directory.CreateDirectory(dir);
            return image.SaveToPng(file) ? file : null;
        }
        finally
        {
            if (Exists(camera))
            {
                camera.TargetTexture = previousTarget;
                camera.ClearFlags = clearFlags;
                camera.ClearColor = clearColor;
            }
            target.Release();
        }
    }

    /// <summary>The screenshot folder: <paramref name="root"/> followed directly (no separator) by <paramref name="folder"/> and "/".</summary>
    public static string FolderOf(string root, string folder) => root + folder + "/";

    /// <summary>"{name}_{yyMMdd_HHmmss}.png" for the local time <paramref name="localTime"/>.</summary>
    public static string FileNameAt(string name, DateTime localTime) =>
        name + "_" + localTime.ToString("yyMMdd_HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>Every character invalid in a file name replaced by "_".</summary>
    public static string GetSafeFilename(string filename) => string.Join("_", filename.Split(Path.GetInvalidFileNameChars()));

    /// <summary>Every character invalid in a path replaced by "_".</summary>
    public static string GetSafePath(string path) => string.Join("_", path.Split(Path.GetInvalidPathChars()));
}
