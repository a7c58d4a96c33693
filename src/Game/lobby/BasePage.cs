using Game.ClientState;
using Game.UI;

namespace Game.Lobby;

/// <summary>
/// A lobby page: its type and its 2D panel. Stand-in for the lobby shell's page base until the lobby is built; the
/// back key and the page views read it.
/// </summary>
public class BasePage
{
    public BasePage(LobbyPageType pageType) => PageType = pageType;

    public LobbyPageType PageType { get; }

    /// <summary>The page finished entering.</summary>
    public bool IsEntered { get; set; }

    /// <summary>The page's 2D panel, or none.</summary>
    public UIBasePageView? PageView { get; set; }

    /// <summary>True while the panel plays an animation; false without a panel.</summary>
    public bool IsAniPlaying() => PageView is { } view && Engine.EngineObject.Exists(view) && view.IsPlayingAnimation;
}
