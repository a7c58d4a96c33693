using Game.UI;

namespace Game.App;

/// <summary>The block check: no server is ever blocked, so it passes straight on.</summary>
public sealed class LF_BlockedState : LoginFlowState
{
    public override void Enter() => CheckBlock();

    public override void Exit()
    {
    }

    public static bool IsServerBlocked() => false;

    private void CheckBlock() => Hud.SetNextFlowState();

    /// <summary>A one-button notice whose OK re-enters this state.</summary>
    public void ShowNoticePopup(string message) => UIPopupWrapper.ShowMessageOneButtonPopup(message, () => Hud.SetFlowState(LoginFlowType.Blocked));
}
