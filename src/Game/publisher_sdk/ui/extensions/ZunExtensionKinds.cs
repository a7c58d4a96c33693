/*
 * Describes each optional platform extension by a platform test and the two names that form its
 * registry key. The base class ZunExtension calls these overrides from Init: it tests the platform
 * first, then looks up the key built from class path and package name, and keeps the result.
 * CanUse and Impl both go through Init, so callers need no separate start call. Each class passes
 * itself as the second type argument, which gives each kind its own Instance and its own kept
 * implementation. A new descriptor needs a public parameterless constructor.
 */
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Extensions;

// The descriptors of the optional platform extensions: the platform that supports each kind and the names its
// implementation is registered under.

public sealed class XboxPcExt : ZunExtension<IZunXboxPc, XboxPcExt>
{
    public override bool IsSupportPlatform() => PlatformUtil.IsPc;
    /// <summary>
    /// Both names go into the key, so the registration must use exactly this pair; if either
    /// differs, the lookup finds nothing and Impl returns null.
    /// </summary>
    public override string TargetClassPath() => "Zun.Extensions.XboxPc.ZunXboxPc";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.xbox.pc";
}

public sealed class XboxExt : ZunExtension<IZunXbox, XboxExt>
{
    public override bool IsSupportPlatform() => PlatformUtil.IsConsole;
    public override string TargetClassPath() => "Zun.Extensions.Xbox.ZunXbox";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.xbox";
}

/// <summary>
/// ZunBuiltInExtensions enters ZunLocalSteam for this kind, under that class's own constants, which
/// have to match the two names below.
/// </summary>
public sealed class SteamExt : ZunExtension<IZunSteam, SteamExt>
{
    public override bool IsSupportPlatform() => PlatformUtil.IsPc;
    public override string TargetClassPath() => "Zun.Extensions.Steam.ZunSteam";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.steam";
}

public sealed class Ps5Ext : ZunExtension<IZunPs5, Ps5Ext>
{
    /// <summary>
    /// Init returns before the lookup, so CanUse is false and Impl is null on every platform, even
    /// if a module is registered.
    /// </summary>
    public override bool IsSupportPlatform() => false;
    public override string TargetClassPath() => "Zun.Extensions.Ps5.ZunPs5";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.ps5";
}

public sealed class MacExt : ZunExtension<IZunMac, MacExt>
{
    public override bool IsSupportPlatform() => PlatformUtil.IsMac;
    public override string TargetClassPath() => "Zun.Extensions.Mac.ZunMac";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.mac";
}

public sealed class GoogleSignInExt : ZunExtension<IZunGoogleSignIn, GoogleSignInExt>
{
    public override bool IsSupportPlatform() => PlatformUtil.IsAndroid;
    public override string TargetClassPath() => "Zun.Extensions.GoogleSignIn.ZunGoogleSignIn";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.googlesignin";
}

public sealed class GoogleAnalyticsExt : ZunExtension<IZunGoogleAnalytics, GoogleAnalyticsExt>
{
    /// <summary>
    /// Narrower than the IsMobile test BrazeExt uses. While it is false no lookup runs and nothing
    /// is kept, so the test is repeated at the next call.
    /// </summary>
    public override bool IsSupportPlatform() => PlatformUtil.IsMobileNotEditor;
    public override string TargetClassPath() => "Zun.Extensions.GoogleAnalytics.ZunGoogleAnalytics";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.ga";
}

public sealed class GooglePlayGamesExt : ZunExtension<IZunGooglePlayGames, GooglePlayGamesExt>
{
    /// <summary>
    /// Only the platform is tested here; whether the library can sign a player in is a separate
    /// question that CanUse doesn't answer.
    /// </summary>
    public override bool IsSupportPlatform() => PlatformUtil.IsAndroid;
    public override string TargetClassPath() => "Zun.Extensions.GooglePlayGames.ZunGooglePlayGames";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.gpg";
}

public sealed class FirebasePushExt : ZunExtension<IZunFirebasePush, FirebasePushExt>
{
    public override bool IsSupportPlatform() => PlatformUtil.IsMobileNotEditor;
    public override string TargetClassPath() => "Zun.Extensions.FirebasePush.ZunFirebasePush";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.push.firebase";
}

public sealed class EpicGamesExt : ZunExtension<IZunEpicGames, EpicGamesExt>
{
    public override bool IsSupportPlatform() => PlatformUtil.IsPc;
    /// <summary>
    /// The class name ends in ZunEpic, not ZunEpicGames as the descriptor's name suggests; a
    /// registration has to use this spelling.
    /// </summary>
    public override string TargetClassPath() => "Zun.Extensions.EpicGames.ZunEpic";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.epic";
}

public sealed class BrazeExt : ZunExtension<IZunBraze, BrazeExt>
{
    public override bool IsSupportPlatform() => PlatformUtil.IsMobile;
    public override string TargetClassPath() => "Zun.Extensions.Braze.ZunBraze";
    public override string PackageName() => "com.halvane.zun.sdk.orvan.braze";
}
