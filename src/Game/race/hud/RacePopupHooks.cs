using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The popups the race HUD opens by name: the race result popup and the track preview. It keeps which of them are
/// open and the race event each was shown with, and hands every show to <see cref="ShowHandler"/>, which the result
/// popup's and the track preview's template registrations install to open them through the popup manager. Main
/// thread only.
/// </summary>
public static class RacePopupHooks
{
    public const string BattleResult = "UIPopupBattleResult";
    public const string TrackPreview = "UIPopupTrackPreview";

    private sealed class State
    {
        public readonly HashSet<string> Open = [];
        public readonly List<(string Popup, RaceNotify? RaceEvent)> Shown = [];
        public Action<string, RaceNotify?>? ShowHandler;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>Every show, in order: the popup's name and the race event it carries (none for an empty show).</summary>
    public static List<(string Popup, RaceNotify? RaceEvent)> Shown => S.Shown;

    /// <summary>The real popup manager's show, when installed.</summary>
    public static Action<string, RaceNotify?>? ShowHandler { get => S.ShowHandler; set => S.ShowHandler = value; }

    public static bool IsOpen(string popup) => S.Open.Contains(popup);

    /// <summary>Shows a popup; an empty show (no race event) only creates it and leaves it closed.</summary>
    public static void Show(string popup, RaceNotify? raceEvent = null)
    {
        var s = S;
        if (raceEvent is not null) s.Open.Add(popup);
        s.Shown.Add((popup, raceEvent));
        s.ShowHandler?.Invoke(popup, raceEvent);
    }

    public static void Close(string popup) => S.Open.Remove(popup);
}
