using System.Globalization;
using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.World;

/// <summary>
/// The lobby world page. Stand-in for the lobby world page until the lobby world is built: a page with camera
/// settings whose view greets the player and leads to the menu, the garage and the driver room. Main thread.
/// </summary>
public sealed class UILobbyWorldPage : BasePage, IStandInPage
{
    public override LobbyPageType PageType => LobbyPageType.LobbyWorld;

    public void RefreshInfo(LobbyStandInPageView view)
    {
        var user = UserData.Instance;
        view.SetInfo(string.IsNullOrEmpty(user.NickName) ? "Welcome to the lobby"
            : string.Create(CultureInfo.InvariantCulture, $"Welcome, {user.NickName}"));
    }
}
