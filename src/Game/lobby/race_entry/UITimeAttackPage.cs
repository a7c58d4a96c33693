using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.RaceEntry;

/// <summary>The lobby page of the time-attack events; the view holds everything of it. Main thread.</summary>
public sealed class UITimeAttackPage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.TimeAttack;

    public UITimeAttackPageView? TimeAttackPageView => PageView as UITimeAttackPageView;
}
