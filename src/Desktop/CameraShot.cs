using Engine;
using Game.App;

namespace Desktop;

/// <summary>Takes one camera screenshot of the main camera after a few frames and logs where it went.</summary>
public static class CameraShot
{
    /// <summary>Frames drawn before the capture, so the scene has settled.</summary>
    public const int DelayFrames = 10;

    public static void Build(string folder) => Take(folder).Forget();

    private static async Task Take(string folder)
    {
        for (int i = 0; i < DelayFrames; i++) await Tasks.NextFrame();
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Warning("Camera screenshot: there is no main camera.");
            return;
        }
        var shot = camera.SceneObject.GetOrAddComponent<CaptureScreenshot>();
        shot.width = 320;
        shot.height = 180;
        // The capture puts its folder name straight after the root, so the root ends in a separator.
        shot.RootFolder = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        var file = await shot.SaveScreenshotAsync();
        Log.Info(file is null ? "Camera screenshot could not be written." : $"Camera screenshot written to {file}");
    }
}
