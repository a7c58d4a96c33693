using Engine;

namespace Game.UI;

/// <summary>
/// The small overlay of the lobby world's screenshot mode: its button captures the screen and saves it to the
/// pictures folder, album "Valtorine", file "Image.png" (the desktop's photo gallery), then shows the result toast.
/// The button is hidden during a capture, so it is not in the picture and cannot be pressed twice. Main thread only.
/// </summary>
public sealed class UIPopupScreenShot : UIPopupBase
{
    public const string ALBUM = "Valtorine";
    public const string FILE_NAME = "Image.png";
    public const string SAVED_TEXT = "Screenshot saved to gallery.";
    public const string FAILED_TEXT = "Failed to save screenshot to gallery.";

    private sealed class State
    {
        public string? GalleryFolder;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>The gallery root of the current runtime; none means the user's pictures folder.</summary>
    public static string? GalleryFolder { get => S.GalleryFolder; set => S.GalleryFolder = value; }

    /// <summary>The screenshot button (asset).</summary>
    public Button? BtnScreenShot { get; set; }

    /// <summary>Where the next picture goes: the gallery root, the album, the file.</summary>
    public static string SavePath
    {
        get
        {
            var root = GalleryFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            return Path.Combine(root, ALBUM, FILE_NAME);
        }
    }

    public override void OnCreate()
    {
        base.OnCreate();
        BtnScreenShot?.OnClick.AddListener(OnClickScreenShot);
    }

    public void OnClickScreenShot() => SaveScreenShot().Forget();

    /// <summary>Hides the button, waits 100 ms, saves the next drawn frame, waits 100 ms and shows the button again.</summary>
    public async Task SaveScreenShot()
    {
        var button = BtnScreenShot;
        if (EngineObject.Exists(button)) button!.SceneObject.SetActive(false);
        await Tasks.DelayMs(100);
        var path = SavePath;
        bool asked = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Screenshots.Captured += OnCaptured;
            asked = Screenshots.Request(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No gallery folder: the save fails (below).
        }
        if (!asked)
        {
            Screenshots.Captured -= OnCaptured;
            SavedCallback(false, path);
        }
        await Tasks.DelayMs(100);
        if (EngineObject.Exists(button)) button!.SceneObject.SetActive(true);

        void OnCaptured(string written, bool ok)
        {
            if (!string.Equals(written, path, StringComparison.Ordinal)) return;
            Screenshots.Captured -= OnCaptured;
            SavedCallback(ok, written);
        }
    }

    /// <summary>The result toast: an immediate notice-style toast until its appear clip ends.</summary>
    public void SavedCallback(bool isSuccess, string path) =>
        UIPopupWrapper.ShowToastPopup(isSuccess ? SAVED_TEXT : FAILED_TEXT, ToastMessagePopupType.Notice, 0f, true);
}
