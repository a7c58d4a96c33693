namespace Game.App;

/// <summary>
/// The device's runtime permissions and platform level as the game asks for them. On the desktop every permission
/// is granted and the platform level is below the one that asks for notification permission, so no prompt is ever
/// shown; tests replace the answers. Main thread.
/// </summary>
public static class PlatformPermissions
{
    public const string PostNotifications = "android.permission.POST_NOTIFICATIONS";

    /// <summary>The platform level from which notifications need a permission.</summary>
    public const int NotificationPermissionLevel = 33;

    static PlatformPermissions() => Engine.StaticServices.Register(Reset);

    /// <summary>Whether a permission is granted; every permission on the desktop.</summary>
    public static Func<string, bool> IsGranted { get; set; } = _ => true;

    /// <summary>Asks for a permission; the answer (true: granted) comes back on the main thread.</summary>
    public static Action<string, Action<bool>> Request { get; set; } = (_, answer) => answer(true);

    /// <summary>The platform level; 32 on the desktop.</summary>
    public static int SdkInt { get; set; } = 32;

    private static void Reset()
    {
        IsGranted = _ => true;
        Request = (_, answer) => answer(true);
        SdkInt = 32;
    }
}
