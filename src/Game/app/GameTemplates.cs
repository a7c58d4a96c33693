using Engine;
using Game.Lobby;
using Game.Lobby.Garage;
using Game.Lobby.Progression;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.PublisherSdk.UI.Screens;
using Game.Race.Hud;
using Game.Race.Session;
using Game.UI;

namespace Game.App;

/// <summary>
/// Every code-built template of the game's interface, in one list, registered once by the desktop's start-up before
/// its first scene (a test that builds views without the start-up registers the same list). A view, page or popup
/// finds its template registered and registers none itself; one that is missing is reported by the asset facade when
/// it is asked for ("Asset '…' (template) was not found."), a popup's by the popup manager ("not found Popup Name : …").
/// A new template goes into its area's registrar; a new registrar gets its line here. The pictures painted from table
/// rows (track thumbnails, gacha, pass and blueprint pictures) are painted by the template that shows them as it is
/// built, since the rows arrive after start-up. Main thread.
/// </summary>
public static class GameTemplates
{
    public static void RegisterAll()
    {
        // The standard controls by address ("UI/Button" …).
        UiFactory.RegisterTemplates();
        // The popup framework's popups, toasts and fade, the icon atlases, the settings and the HUD layout editor.
        UIPopupTemplates.RegisterTemplates();
        UIIconAtlases.RegisterAtlases();
        UISettingTemplates.RegisterTemplates();
        UIHudCustomizingTemplates.RegisterTemplates();
        // The lobby's pages and their popups.
        HUDLobbyTemplate.RegisterTemplates();
        GarageViewTemplates.RegisterTemplates();
        GaragePopupTemplates.RegisterTemplates();
        DressViewTemplates.RegisterTemplates();
        SocialTemplates.RegisterTemplates();
        UIPopupChatTemplate.RegisterTemplates();
        ProgressionPopupTemplates.RegisterTemplates();
        LeaguePopupTemplates.RegisterTemplates();
        ShopTemplates.RegisterTemplates();
        MissionTemplates.RegisterTemplates();
        MailTemplates.RegisterTemplates();
        UIRacePassTemplates.RegisterTemplates();
        BluePrintPopupTemplates.RegisterTemplates();
        LobbyPopupTemplates.RegisterTemplates();
        UIPopupRaceEntryTemplates.RegisterTemplates();
        // The race's result popup, then the track preview: the preview routes the race HUD's preview show and hands
        // every other show on to the result popup's.
        BattleResultPopupTemplate.RegisterTemplates();
        UIPopupTrackPreview.RegisterTemplates();
        UITutorialTargetCircle.RegisterTemplate();
        // The publisher SDK's screens and the controller pictures they show.
        ZunScreenTemplates.RegisterTemplates();
        ZunConsoleIconSprites.RegisterSprites();
    }
}
