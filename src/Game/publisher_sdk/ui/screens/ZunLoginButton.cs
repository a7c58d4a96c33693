using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>A platform button of the login screen: a click signs in with <see cref="platformType"/> (only inside a login screen).</summary>
public sealed class ZunLoginButton : Component
{
    public PlatformType platformType;

    public override void OnStart()
    {
        var button = SceneObject.GetComponent<Button>();
        var screen = ZunUtil.FindParent<ZunLoginUI>(SceneObject);
        if (SceneObject.GetComponent<ZunCommonButton>() is null || button is null || screen is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => screen.OnClickLogin(platformType));
    }
}
