using Engine;
using Game.UI;

namespace Game.Lobby.Shell;

/// <summary>
/// The view panel of a stand-in lobby page: a title, a back button and the buttons to the pages it leads to (each
/// posts a page change), with an information line the page fills. Stand-in for the lobby pages' own views until
/// their screens are built (the world, menu, garage and driver pages). Main thread.
/// </summary>
public sealed class LobbyStandInPageView : UIBasePageView
{
    public Label? TitleLabel { get; set; }

    /// <summary>A line the page fills (the car or driver shown, the player's name).</summary>
    public Label? InfoLabel { get; set; }

    public Button? BackButton { get; set; }

    public override void Initialize(Game.Lobby.Shell.BasePage? page, Game.ClientState.LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        BackButton?.OnClick.AddListener(OnClickBack);
    }

    public void SetInfo(string text)
    {
        if (InfoLabel is { } label && EngineObject.Exists(label)) label.Text = text;
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        (Page as IStandInPage)?.RefreshInfo(this);
    }
}

/// <summary>A stand-in page that writes its information line into its view.</summary>
public interface IStandInPage
{
    void RefreshInfo(LobbyStandInPageView view);
}
