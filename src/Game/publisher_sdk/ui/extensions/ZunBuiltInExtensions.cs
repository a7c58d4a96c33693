namespace Game.PublisherSdk.UI.Extensions;

/// <summary>The optional platform modules this build carries, entered before the SDK starts (a module already entered stays).</summary>
public static class ZunBuiltInExtensions
{
    public static void Register()
    {
        ZunExtensionRegistry.RegisterIfAbsent(ZunGoogleAnalytics.TargetClassPath, ZunGoogleAnalytics.PackageName, typeof(ZunGoogleAnalytics));
        ZunExtensionRegistry.RegisterIfAbsent(ZunFirebasePush.TargetClassPath, ZunFirebasePush.PackageName, typeof(ZunFirebasePush));
        ZunExtensionRegistry.RegisterIfAbsent(ZunLocalSteam.TargetClassPath, ZunLocalSteam.PackageName, typeof(ZunLocalSteam));
        ZunExtensionRegistry.RegisterIfAbsent(ZunLocalXbox.TargetClassPath, ZunLocalXbox.PackageName, typeof(ZunLocalXbox));
        // The games platform's module is always carried; whether a player is signed in there is its library's answer.
        ZunExtensionRegistry.RegisterIfAbsent(ZunGooglePlayGames.TargetClassPath, ZunGooglePlayGames.PackageName, typeof(ZunGooglePlayGames));
    }
}
