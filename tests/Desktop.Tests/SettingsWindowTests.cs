using Engine;

namespace Desktop.Tests;

/// <summary>The settings popup's control page and the HUD layout editor drawn in the window.</summary>
public class SettingsWindowTests
{
    private static int Distance((byte R, byte G, byte B) pixel, Color32 want) =>
        Math.Abs(pixel.R - want.R) + Math.Abs(pixel.G - want.G) + Math.Abs(pixel.B - want.B);

    [NeedsDisplayFact]
    public async Task The_control_page_shows_a_preset_slot_and_the_editor_frames_the_selected_element()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-settings-");
        try
        {
            string Shot(string stage) => Path.Combine(dir.FullName, stage + ".png");
            foreach (var stage in new[] { "settings", "hudedit" })
            {
                var (code, output) = await WindowSmokeTests.RunDesktop("--ui-gallery", stage, "--frames", "60", "--screenshot", Shot(stage));
                Assert.True(code == 0, $"the {stage} stage ended with {code}:\n{output}");
            }

            // The Controls tab selected; with one preset in memory "Preset 1" can be chosen and "Preset 2" cannot.
            var settings = PngImage.Read(Shot("settings"));
            var selected = (Color32)Game.UI.UISettingTemplates.SelectedColor;
            Assert.True(Distance(settings[560, 112], selected) <= 12, $"the selected tab pixel is {settings[560, 112]}, expected {selected}");
            var disabled = (Color32)Game.UI.UISettingTemplates.DisabledFaceColor;
            Assert.True(Distance(settings[962, 190], disabled) <= 12, $"a disabled preset tab pixel is {settings[962, 190]}, expected {disabled}");
            Assert.True(Distance(settings[854, 190], (Color32)Game.UI.UISettingTemplates.TabColor) <= 12, $"the first preset tab pixel is {settings[854, 190]}");

            // The minimap (scaled to 1.2) inside the yellow selection frame, the HUD area's ground around it.
            var editor = PngImage.Read(Shot("hudedit"));
            var frame = (Color32)Game.UI.UIHudCustomizingTemplates.SelectColor;
            Assert.True(Distance(editor[16, 400], frame) <= 40, $"a frame pixel is {editor[16, 400]}, expected {frame}");
            Assert.True(Distance(editor[380, 300], (Color32)Game.UI.UIHudCustomizingTemplates.AreaColor) <= 12, $"the HUD area is {editor[380, 300]}");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
