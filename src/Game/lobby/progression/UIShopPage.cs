using Game.ClientState;
using Game.Lobby.Shell;
using Game.Protocol.Packet;
using Game.Race.Sound;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.Progression;

/// <summary>
/// The shop page: a page over the lobby hall whose view panel, <see cref="UIShopPageView"/>, shows the shops. While
/// entered it plays the shop music and redraws its view on every shop list answer. Main thread.
/// </summary>
public sealed class UIShopPage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.Shop;

    public UIShopPageView? ShopPageView => PageView as UIShopPageView;

    /// <summary>The shop view under the name the page's callers have used.</summary>
    public UIShopPageView? CustomRacePageView => ShopPageView;

    public override async Task Enter(object?[] parameters)
    {
        RegisterNotifyListener();
        SoundManager.GetInstance?.PlayBGM(BGMType.Shop);
        await base.Enter(parameters);
    }

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        UnRegisterNotifyListener();
    }

    /// <summary>A shop list answer (6007) redraws the shop view; failures have no callback here.</summary>
    public void RegisterNotifyListener() =>
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_SHOPS, answer =>
        {
            if (answer is ResponseShops) ShopPageView?.RefashView();
        }, null);

    public void UnRegisterNotifyListener() => ClientRequest.Wrapper?.UnRegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_SHOPS);
}
