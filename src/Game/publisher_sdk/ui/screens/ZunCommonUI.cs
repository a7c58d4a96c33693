using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>The two orientations an SDK screen tells apart.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    LandscapeLeft = 3,
}

/// <summary>
/// Base of the SDK's screens: a portrait and a landscape layout, of which the one matching the screen's aspect shows
/// (portrait exactly when the screen is narrower than tall), swapped in the frame the aspect changes. Subclasses find
/// their named children under <see cref="CurrentLayout"/> and bind their data again in <see cref="OnChangedOrientation"/>.
/// </summary>
public abstract class ZunCommonUI : Component
{
    public SceneObject? portraitLayout;
    public SceneObject? landscapeLayout;
    protected ScreenOrientation lastOrientation = ScreenOrientation.Unknown;

    /// <summary>True when the screen is narrower than tall.</summary>
    public static bool IsPortraitScreen
    {
        get
        {
            var size = Camera.ScreenSize;
            return size.X < size.Y;
        }
    }

    public static ScreenOrientation GetOrientation() => IsPortraitScreen ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>The layout of the current aspect.</summary>
    public SceneObject? CurrentLayout => IsPortraitScreen ? portraitLayout : landscapeLayout;

    /// <summary>The screen object (the root its callbacks hand out).</summary>
    public SceneObject ScreenObject => SceneObject;

    public override void OnCreate() => OnAwake();

    public override void OnStart() => OnFirstFrame();

    public override void OnFrame() => OnEveryFrame();

    public override void OnDestroyed() => OnDestroyedScreen();

    /// <summary>Creation hook: remembers the orientation.</summary>
    protected virtual void OnAwake() => lastOrientation = GetOrientation();

    /// <summary>First-frame hook: shows the layout of the aspect.</summary>
    protected virtual void OnFirstFrame() => ShowCurrentLayout();

    /// <summary>Per-frame hook: swaps the layouts when the aspect changed.</summary>
    protected virtual void OnEveryFrame()
    {
        var now = GetOrientation();
        if (now == lastOrientation) return;
        lastOrientation = now;
        OnChangedOrientation(now);
    }

    protected virtual void OnDestroyedScreen()
    {
        portraitLayout = null;
        landscapeLayout = null;
    }

    public void ShowCurrentLayout()
    {
        bool portrait = IsPortraitScreen;
        portraitLayout?.SetActive(portrait);
        landscapeLayout?.SetActive(!portrait);
    }

    /// <summary>Shows the layout of <paramref name="orientation"/>; overriding screens call this first, then bind.</summary>
    public virtual void OnChangedOrientation(ScreenOrientation orientation)
    {
        portraitLayout?.SetActive(orientation == ScreenOrientation.Portrait);
        landscapeLayout?.SetActive(orientation == ScreenOrientation.LandscapeLeft);
    }

    /// <summary>The first descendant of the current layout named <paramref name="name"/>.</summary>
    protected SceneObject? Find(string name) => Core.ZunUtil.FindChildWithName(CurrentLayout, name);

    protected T? Find<T>(string name) where T : class => Core.ZunUtil.FindChildWithName<T>(CurrentLayout, name);

    /// <summary>The first text below <paramref name="obj"/> (or on it).</summary>
    protected static Label? TextOf(SceneObject? obj) => obj?.GetComponentInChildren<Label>(true);

    /// <summary>The SDK text of <paramref name="key"/> in the session's language, English when it has none.</summary>
    protected static string Text(string key, IEnumerable<KeyValuePair<string, string?>>? replace = null) =>
        Localization.LocalizationManager.Localise(key, Core.ZunSDK.GetLanguageCode(), replace);
}
