using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.Progression;

/// <summary>
/// The mission and achievement page (daily and weekly missions, achievements, attendance and the connect reward): a
/// page over the lobby hall whose view panel is <see cref="UIMissionAchievementPageView"/>. Main thread.
/// </summary>
public sealed class UIMissionAchievementPage : BasePage
{
    public override LobbyPageType PageType => LobbyPageType.MissionAchievement;

    public UIMissionAchievementPageView? MissionAchievementPageView => PageView as UIMissionAchievementPageView;
}
