using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.UI;

namespace Game.Tests.Lobby;

/// <summary>A page of any type that records its entries, exits, sounds, clicks and, when asked, fails to enter.</summary>
public sealed class FixturePage : BasePage
{
    public LobbyPageType Type { get; set; } = LobbyPageType.Max;

    public override LobbyPageType PageType => Type;

    public Game.Protocol.Enums.VehicleModelType VehicleModel { get; set; }

    public override Game.Protocol.Enums.VehicleModelType VehicleModelType => VehicleModel;

    public List<object?[]> Entered { get; } = [];
    public List<bool> Exited { get; } = [];
    public List<string> Clicks { get; } = [];
    public int Sounds { get; private set; }
    public bool FailEnter { get; set; }

    public FixturePage With(LobbyPageType type)
    {
        Type = type;
        return this;
    }

    public override async Task Enter(object?[] parameters)
    {
        if (FailEnter) throw new InvalidOperationException("the page failed to enter");
        Entered.Add(parameters);
        await base.Enter(parameters);
    }

    public override void Exit(bool isBack)
    {
        Exited.Add(isBack);
        base.Exit(isBack);
    }

    public override void PlayPageChangeSound() => Sounds++;

    public override void OnPointerClick(RaycastHit hit, PointerEventData data) => Clicks.Add("click " + Time.TimeSinceStart.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

    public override void OnPointerDoubleClick(RaycastHit hit, PointerEventData data) => Clicks.Add("double " + Time.TimeSinceStart.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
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

    /// <summary>Marks the scene HUD's current page entered, as the end of its page change does.</summary>
    public static void MarkEntered()
    {
        var page = (GameManager.SceneHud as HUDLobby)?.CurPage ?? throw new InvalidOperationException("no lobby page is shown");
        typeof(BasePage).GetField("_isEntered", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(page, true);
    }

    /// <summary>Makes the scene HUD a bare lobby HUD whose current page is <paramref name="page"/>.</summary>
    public static HUDLobby Showing(BasePage page, UIBasePageView? view = null)
    {
        if (view is not null) page.PageView = view;
        var obj = new SceneObject("FixtureHud");
        var hud = obj.AddComponent<HUDLobby>();
        var ui = obj.AddComponent<LobbyUIController>();
        hud.UIController = ui;
        ui.CurPage = page;
        GameManager.SceneHud = hud;
        return hud;
    }
}
