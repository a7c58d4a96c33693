using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.RaceEntry;

/// <summary>The league page: a page over the lobby hall whose view panel, <see cref="UILeaguePageView"/>, shows the player's season. Main thread.</summary>
public sealed class UILeaguePage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.League;

    public UILeaguePageView? LeaguePageView => PageView as UILeaguePageView;
}
