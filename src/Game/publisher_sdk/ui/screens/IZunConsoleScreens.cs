using Engine;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

// The setup interfaces of the console sign-in screens, called by the launcher right after it makes the screen.

public interface IZunConsoleLoginUI
{
    void RefreshLoginUIData(PcConsoleAuthResult? response);
    void SetOnClickCancelListener(Action<SceneObject>? action);
    void SetOnExpireListener(Action<SceneObject>? action);
}

public interface IZunConsoleAuthWaitingUI
{
    void SetIsAccountCheck(bool isAccountCheck);
    void SetOnClickCancel(Action<SceneObject>? action);
}

public interface IZunConsoleAccountCheckUI
{
    void SetRedirectUri(string? redirectUri, int expiresIn);
    void SetOnClickCancel(Action<SceneObject>? action);
    void SetOnClickCheck(Action<SceneObject>? action);
    void SetOnExpireListener(Action<SceneObject>? action);
}

public interface IZunConsoleCheckEligibilityUI
{
    void SetCheckEligibilityData(CheckEligibilityResult? result);
    void SetOnClickCheck(Action<SceneObject>? action);
    void SetOnClickCancel(Action<SceneObject>? action);
    void SetOnExpireListener(Action<SceneObject>? action);
}

public interface IZunConsoleLegalUI
{
    void SetPolicies(OrderedDictionary<string, ZunLegalModel> policies, Action<ZunLegalModel>? onViewDetail);
    void SetSubmitDelegate(Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmit);
}
