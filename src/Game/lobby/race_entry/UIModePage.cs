using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.RaceEntry;

/// <summary>The lobby page that hosts the mode selection view; it shows the lobby area behind the panel. Main thread.</summary>
public sealed class UIModePage : BasePage
{
    /// <summary>The page type of the mode selection page.</summary>
    public const LobbyPageType ModesPageType = LobbyPageType.Mode;

    public override LobbyPageType PageType => ModesPageType;

    public UIModePageView? ModePageView => PageView as UIModePageView;
}
