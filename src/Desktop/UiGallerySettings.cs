using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Hud;
using Game.Race.Session;
using Game.UI;

namespace Desktop;

/// <summary>
/// The gallery's settings stages. "settings" opens the settings popup on its control page with one layout preset in
/// memory (so the first preset tab and two slot panels show); "hudedit" opens the HUD layout editor on preset slot 0
/// as the lobby would and selects the minimap, so its frame shows. Nothing here writes the preset store.
/// </summary>
public static class UiGallerySettings
{
    public const string Settings = "settings", HudEdit = "hudedit";

    public static void Open(string stage)
    {
        if (stage == Settings)
        {
            EnsurePreset();
            UIPopupManager.Show<UIPopupSetting>(new UIPopupSettingParam { OpenPageType = SettingPageType.Control });
        }
        else if (stage == HudEdit)
        {
            // The editor's elements take touches only in the lobby, where the settings open it.
            HudScene.Enter(SceneType.Lobby);
            UIPopupManager.Show<UIPopupIngameHudCustomizing>(new UIPopupIngameHudCustomizingParam { PressetNo = 0 }, SelectMinimap);
        }
    }

    /// <summary>A preset in slot 0 held in memory only: the item race on pad B with the minimap moved up.</summary>
    private static void EnsurePreset()
    {
        var presets = GameOptionController.HudCustomizingValues;
        if (presets.Count() > 0) return;
        var preset = new GameOptionController.HUDCustomizingPreset(0);
        var set = new GameOptionController.HUDCustomizingDataSet { ContorllerModeType = RaceType.Item, ContorllerType = 1 };
        set.HudCustomizingDatas.Add(new GameOptionController.HUDCustomizingData { SerialNo = HudRaceTemplate.SerialMinimap, Position = new GameOptionController.Vector(16f, 120f), Scale = 0.8f, Alpha = 1f });
        preset.HUDCustomizingDataSets.Add(set);
        presets.HudCustomizingPresets.Add(preset);
    }

    private static void SelectMinimap(UIPopupIngameHudCustomizing? editor)
    {
        if (editor is null) return;
        foreach (var element in editor.Elements)
        {
            if (element.SerialNo != HudRaceTemplate.SerialMinimap) continue;
            editor.OnSelectedHUD(element);
            editor.OnChangeScale(UIPopupIngameHudCustomizing.SliderOfScale(1.2f));
            editor.AppearController(true);
            return;
        }
    }
}
