using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The race invitation shown when the world coins between two races are used up. Stands in for the race invitation
/// popup of the race entry screens, which grows here: a one-button message saying a race gives more coins. Counts
/// its showings. Main thread.
/// </summary>
public static class UIPopupInduceRace
{
    public const string MessageKey = "World_Coin_InduceRace";

    static UIPopupInduceRace() => Engine.StaticServices.Register(() => ShownCount = 0);

    public static int ShownCount { get; private set; }

    public static void Show()
    {
        ShownCount++;
        UIPopupWrapper.ShowMessageOneButtonPopup(Game.App.Localization.Text(MessageKey));
    }
}
