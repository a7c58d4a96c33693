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

    private static readonly HashSet<string> Open = [];

    static RacePopupHooks() => Engine.StaticServices.Register(() => { Open.Clear(); Shown.Clear(); ShowHandler = null; });

    /// <summary>Every show, in order: the popup's name and the race event it carries (none for an empty show).</summary>
    public static List<(string Popup, RaceNotify? RaceEvent)> Shown { get; } = [];

    /// <summary>The real popup manager's show, when installed.</summary>
    public static Action<string, RaceNotify?>? ShowHandler { get; set; }

    public static bool IsOpen(string popup) => Open.Contains(popup);

    /// <summary>Shows a popup; an empty show (no race event) only creates it and leaves it closed.</summary>
    public static void Show(string popup, RaceNotify? raceEvent = null)
    {
        if (raceEvent is not null) Open.Add(popup);
        Shown.Add((popup, raceEvent));
        ShowHandler?.Invoke(popup, raceEvent);
    }

    public static void Close(string popup) => Open.Remove(popup);
}
