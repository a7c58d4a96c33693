using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Readies the SDK for showing its screens without a sign-in (the desktop's screen gallery): the host object, the
/// configuration asset, the session and clients, the SDK texts, the language; then <paramref name="ready"/> runs.
/// </summary>
public static class ZunScreensPreview
{
    public static void Start(string language, Action? ready)
    {
        ZunSDK.CreateZunSdkObject();
        ZunSDK.CreateZunAPIs();
        LocalizationManager.Init(() =>
        {
            ZunSDK.SetInitialized(true);
            SetLanguage(language);
            ready?.Invoke();
        });
    }

    /// <summary>The session's language for the texts shown from now on.</summary>
    public static void SetLanguage(string language)
    {
        if (ZunSDK.GetSession() is { } session) session.LanguageCode = language;
    }
}
