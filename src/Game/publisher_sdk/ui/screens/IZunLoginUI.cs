using Engine;

namespace Game.PublisherSdk.UI.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>A login screen as the launcher wires it: the platform click, the close, and the platforms to hide.</summary>
public interface IZunLoginUI
{
    void SetOnClickLoginListener(Action<SceneObject, PlatformType>? callback);

    void SetOnClickCloseListener(Action<SceneObject>? callback);

    void SetUnusedPlatformType(PlatformType[]? types) { }
}
