using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// What the race result popup asks of screens that are not part of the race: the match-request popup and the running
/// tutorial's flags, and the sounds it plays. Main thread only.
/// </summary>
public static class BattleResultHooks
{
    public const string MatchRequestPopup = "UIPopupMatchRequest";

    /// <summary>Stands in for the popup manager's answer whether the match-request popup is open (a test's flag).</summary>
    internal static readonly Engine.RuntimeSeam<Func<bool>> IsMatchRequestOpen = new("whether the match request is open");

    /// <summary>True while the match-request popup is open: the boards stay where they are.</summary>
    internal static bool MatchRequestOpen() =>
        IsMatchRequestOpen.Current is { } f ? f() : UIPopupManager.Manager is not null && UIPopupManager.IsPopupOpen(MatchRequestPopup);

    /// <summary>A tutorial is active and its data switches the finish countdown off.</summary>
    internal static bool TutorialWithoutFinishCountdown() =>
        Session.TutorialManager.IsTutorialActive && !Session.TutorialManager.UseCountdownAtFinish;

    /// <summary>A tutorial is active and its data removes the lobby buttons.</summary>
    internal static bool TutorialWithoutLobbyButton() =>
        Session.TutorialManager.IsTutorialActive && Session.TutorialManager.RemoveLobbyButton;

    internal static void StopSound(UIType type)
    {
        SoundManager.GetInstance?.StopUISound(type);
    }
}
