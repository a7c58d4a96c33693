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

    /// <summary>Stands in for the device's answer whether a permission is granted (a test's refusal).</summary>
    internal static readonly Engine.RuntimeSeam<Func<string, bool>> GrantedSource = new("the device's permission answers");

    /// <summary>Stands in for the device's permission question (a test's answer, or one it counts).</summary>
    internal static readonly Engine.RuntimeSeam<Action<string, Action<bool>>> RequestHandler = new("the device's permission question");

    /// <summary>Whether a permission is granted; every permission on the desktop.</summary>
    public static bool IsGranted(string permission) => GrantedSource.Current?.Invoke(permission) ?? true;

    /// <summary>Asks for a permission; the answer (true: granted) comes back on the main thread.</summary>
    public static void Request(string permission, Action<bool> answer)
    {
        if (RequestHandler.Current is { } handler) handler(permission, answer);
        else answer(true);
    }

    // The platform level a runtime was given.
    private sealed class State
    {
        public int SdkInt = 32;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>The platform level; 32 on the desktop.</summary>
    public static int SdkInt { get => S.SdkInt; set => S.SdkInt = value; }
}
