using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.Social;

/// <summary>
/// The friends and party page: a page over the lobby hall whose view panel, <see cref="UIFriendPartyPageView"/>,
/// shows the friend requests, friends, party and block lists. Main thread.
/// </summary>
public sealed class UIFriendPartyPage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.FriendParty;

    public UIFriendPartyPageView? FriendPartyPageView => PageView as UIFriendPartyPageView;
}
