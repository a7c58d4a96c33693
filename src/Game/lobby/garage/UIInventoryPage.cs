using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.Garage;

/// <summary>The inventory page's side of the lobby: no model of its own; leaving it clears the new marks of every stock item. Main thread.</summary>
public sealed class UIInventoryPage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.Inventory;

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        UserData.Instance.Inventory.ReleaseNew();
    }
}
