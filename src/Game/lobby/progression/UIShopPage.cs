using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.Progression;

/// <summary>The shop page: a page over the lobby hall whose view panel, <see cref="UIShopPageView"/>, shows the shops. Main thread.</summary>
public sealed class UIShopPage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.Shop;

    public UIShopPageView? ShopPageView => PageView as UIShopPageView;
}
