using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// What the race result popup asks of screens that are not part of the race: the match-request popup and the running
/// tutorial's flags, and the sounds it plays. Main thread only; reset with the engine's static services.
/// </summary>
public static class BattleResultHooks
{
    public const string MatchRequestPopup = "UIPopupMatchRequest";

    static BattleResultHooks() => Engine.StaticServices.Register(Reset);

    /// <summary>True while the match-request popup is open: the boards stay where they are.</summary>
    public static Func<bool>? IsMatchRequestOpen { get; set; }

    /// <summary>Reported with every UI sound the result screens ask for, beside the sound manager's play of it.</summary>
    public static readonly Engine.RuntimeReport<UIType> SoundPlayed = new("a result screen's sound asked for");

    internal static bool MatchRequestOpen() =>
        IsMatchRequestOpen is { } f ? f() : UIPopupManager.Manager is not null && UIPopupManager.IsPopupOpen(MatchRequestPopup);

    /// <summary>A tutorial is active and its data switches the finish countdown off.</summary>
    internal static bool TutorialWithoutFinishCountdown() =>
        Session.TutorialManager.IsTutorialActive && !Session.TutorialManager.UseCountdownAtFinish;

    /// <summary>A tutorial is active and its data removes the lobby buttons.</summary>
    internal static bool TutorialWithoutLobbyButton() =>
        Session.TutorialManager.IsTutorialActive && Session.TutorialManager.RemoveLobbyButton;

    internal static void PlaySound(UIType type)
    {
        SoundPlayed.Raise(type);
        SoundManager.GetInstance?.PlayUISound(type);
    }

    internal static void StopSound(UIType type)
    {
        SoundManager.GetInstance?.StopUISound(type);
    }

    private static void Reset()
    {
        IsMatchRequestOpen = null;
    }
}
