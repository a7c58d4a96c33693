/*
 * Turns the screen's first frame into a guest login request, handing the caller's listener this
 * screen's object and the platform; the class performs no sign-in itself.
 */
using Engine;

namespace Game.PublisherSdk.UI.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>The game's own login screen: it signs in as guest as soon as it starts, with nothing to press.</summary>
public sealed class ZunGuestLoginUI : ZunCommonUI, IZunLoginUI
{
    public const string TemplatePath = "ZunCommonUI/Game/ZunGuestLoginUI";

    private Action<SceneObject, PlatformType>? _onClickLoginButtonCallback;
    private Action<SceneObject>? _onClickCloseButtonCallback;

    public void SetOnClickLoginListener(Action<SceneObject, PlatformType>? callback) => _onClickLoginButtonCallback = callback;

    public void SetOnClickCloseListener(Action<SceneObject>? callback) => _onClickCloseButtonCallback = callback;

    public void OnClickLogin(PlatformType type) => _onClickLoginButtonCallback?.Invoke(SceneObject, type);

    public void OnClickClose() => _onClickCloseButtonCallback?.Invoke(SceneObject);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // The login listener must be set before this frame: with none the request is silently
        // dropped, and setting one later does not replay it.
        OnClickLogin(PlatformType.Guest);
    }
}
