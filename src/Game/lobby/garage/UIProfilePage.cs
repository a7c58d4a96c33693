using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;

namespace Game.Lobby.Garage;

/// <summary>
/// The profile page: a page over the driver room that shows the player's selected driver while its view panel,
/// <see cref="Game.Lobby.Social.UIProfilePageView"/>, shows the player's own profile. Main thread.
/// </summary>
public sealed class UIProfilePage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.Profile;

    public Game.Lobby.Social.UIProfilePageView? ProfilePageView => PageView as Game.Lobby.Social.UIProfilePageView;

    public override Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        var done = new TaskCompletionSource();
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadDriver, PageType, UserData.Instance.UserInfo.SelectedDriverItemSN, true, (Action)(() => done.TrySetResult()));
        return done.Task;
    }
}
