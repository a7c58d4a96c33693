using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby;

/// <summary>
/// The custom race room's page. Stand-in for the room page until the race rooms are built: a page whose view names
/// the room and leads back to the world; the lobby scene opens it for a player who sits in a room. Main thread.
/// </summary>
public sealed class UICustomRacePage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.CustomRace;
}
