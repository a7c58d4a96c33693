using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.Progression;

/// <summary>The mailbox page: a page over the lobby hall whose view panel, <see cref="UIMailPageView"/>, lists the player's mails. Main thread.</summary>
public sealed class UIMailPage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.Mail;

    public UIMailPageView? MailPageView => PageView as UIMailPageView;
}
