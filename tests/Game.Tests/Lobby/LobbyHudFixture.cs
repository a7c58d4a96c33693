using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.UI;

namespace Game.Tests.Lobby;

/// <summary>A page of any type, for a bare lobby HUD.</summary>
public sealed class FixturePage : BasePage
{
    public LobbyPageType Type { get; set; } = LobbyPageType.Max;

    public override LobbyPageType PageType => Type;
}

/// <summary>Bare lobby HUDs (no template, no page change) that show a given page, for the code that only reads the lobby's page.</summary>
public static class LobbyHudFixture
{
    /// <summary>Makes the scene HUD a lobby HUD showing a page of <paramref name="type"/> with <paramref name="view"/>; none clears the scene HUD.</summary>
    public static HUDLobby? OnPage(LobbyPageType? type, UIBasePageView? view = null)
    {
        if (type is not { } shown)
        {
            GameManager.SceneHud = null;
            return null;
        }
        var page = new SceneObject("FixturePage").AddComponent<FixturePage>();
        page.Type = shown;
        page.PageView = view;
        return Showing(page);
    }

    /// <summary>Makes the scene HUD a bare lobby HUD whose current page is <paramref name="page"/>.</summary>
    public static HUDLobby Showing(BasePage page)
    {
        var obj = new SceneObject("FixtureHud");
        var hud = obj.AddComponent<HUDLobby>();
        var ui = obj.AddComponent<LobbyUIController>();
        hud.UIController = ui;
        ui.CurPage = page;
        GameManager.SceneHud = hud;
        return hud;
    }
}
