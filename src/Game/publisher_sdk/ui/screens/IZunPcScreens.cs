using Engine;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

// The setup interfaces of the desktop sign-in screens, called by the launcher right after it makes the screen.

public interface IZunPcLoginUI
{
    void RefreshLoginUIData(PcConsoleAuthResult? response);
    void SetOnClickCloseListener(Action<SceneObject>? action);
    void SetOnExpireListener(Action<SceneObject>? action);
}

public interface IZunPcAuthWaitingUI
{
    void SetIsAccountCheck(bool isAccountCheck);
    void SetOnClickCancel(Action<SceneObject>? action);
}

public interface IZunPcAccountCheckUI
{
    void SetRedirectUri(string? redirectUri, int expiresIn);
    void SetOnClickCancel(Action<SceneObject>? action);
    void SetOnClickCheck(Action<SceneObject>? action);
    void SetOnExpireListener(Action<SceneObject>? action);
}

public interface IZunPcCheckEligibilityUI
{
    void SetCheckEligibilityData(CheckEligibilityResult? result);
    void SetOnClickCheck(Action<SceneObject>? action);
    void SetOnClickCancel(Action<SceneObject>? action);
    void SetOnExpireListener(Action<SceneObject>? action);
}

public interface IZunPcLegalUI
{
    void SetPolicies(OrderedDictionary<string, ZunLegalModel> policies, Action<ZunLegalModel>? onViewDetail);
    void SetSubmitDelegate(Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmit);
}

public interface IZunPcMaintenanceUI
{
    void SetMaintenanceData(Maintenance maintenance);
    void SetOnClickConfirmListener(Action<SceneObject>? action);
}
