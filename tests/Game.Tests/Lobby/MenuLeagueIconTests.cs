using Game.Lobby.Shell;
using Game.Tests.Ui;

namespace Game.Tests.Lobby;

[Collection(EngineCollection.Name)]
public sealed class MenuLeagueIconTests : PopupTest
{
    [Fact]
    public void The_menus_league_icon_is_not_drawn_as_a_bare_square_before_the_league_is_known()
    {
        var view = UILobbyMenuPageViewTemplate.Build().GetComponent<UILobbyMenuPageView>()!;
        var icons = view.ContentsHud.LeagueIconImage;
        Assert.NotEmpty(icons);
        Assert.All(icons, icon => Assert.False(icon.IsActiveAndEnabled && icon.Sprite is null, "a league icon with no picture is drawn"));
    }
}
