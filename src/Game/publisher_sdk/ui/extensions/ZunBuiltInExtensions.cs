namespace Game.PublisherSdk.UI.Extensions;

/// <summary>The optional platform modules this build carries, entered before the SDK starts (a module already entered stays).</summary>
public static class ZunBuiltInExtensions
{
    public static void Register()
    {
        ZunExtensionRegistry.RegisterIfAbsent(ZunGoogleAnalytics.TargetClassPath, ZunGoogleAnalytics.PackageName, typeof(ZunGoogleAnalytics));
        ZunExtensionRegistry.RegisterIfAbsent(ZunFirebasePush.TargetClassPath, ZunFirebasePush.PackageName, typeof(ZunFirebasePush));
    }
}
