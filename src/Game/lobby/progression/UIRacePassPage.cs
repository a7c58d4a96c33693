using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.Progression;

/// <summary>The race pass page: a page over the lobby hall whose view panel, <see cref="UIRacePassPageView"/>, shows the season's track. Main thread.</summary>
public sealed class UIRacePassPage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.RacePass;

    public UIRacePassPageView? RacePassPageView => PageView as UIRacePassPageView;
}
