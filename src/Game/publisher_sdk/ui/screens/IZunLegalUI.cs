using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>The consent screen as the launcher wires it.</summary>
public interface IZunLegalUI
{
    void SetPolicies(OrderedDictionary<string, ZunLegalModel> policies, Action? onViewDetail);

    void SetSubmitDelegate(Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmit);

    void SetLoginAnotherAccountDelegate(Action<SceneObject>? onLoginAnotherAccount);
}
