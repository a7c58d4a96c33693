using Game.ClientState;

namespace Game.Lobby.Shell;

/// <summary>The lobby menu page: a page of the page base's behaviour alone; its panel is <see cref="UILobbyMenuPageView"/>. Main thread.</summary>
public sealed class UILobbyMenuPage : BasePage
{
    /// <summary>The menu's contents.</summary>
    public enum ContentsType { Item = 0, Speed = 1, TimeAttack = 2, Practice = 3, Custom = 4, Esport = 5, Max = 6 }

    public override LobbyPageType PageType => LobbyPageType.LobbyMenu;
}
