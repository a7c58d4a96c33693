/*
 * Exercises the HUD layout presets: capturing live elements into a numbered slot and race mode,
 * writing a slot to Settings as JSON, and reading it back. The usual path is SaveData on a built
 * canvas, then SavePrefs for that slot, then LoadDatas on a new manager, with Settings as the only
 * link between the two managers. Other tests go straight to the JSON text or plant stored strings,
 * to pin the format and how bad input is handled.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Hud;
using static Game.App.GameOptionController;
using Vector = Game.App.GameOptionController.Vector;
using HUDCustomizingDataSet = Game.App.GameOptionController.HUDCustomizingDataSet;
using HUDCustomizingData = Game.App.GameOptionController.HUDCustomizingData;
using PresetManager = Game.App.GameOptionController.HudCustomizingDataManager;

namespace Game.Tests.Login;

public sealed class HudPresetTests : AppTest
{
    /// <summary>
    /// Builds a canvas with one 50 by 50 rect per tuple, each carrying the HudCustomizingComponent
    /// whose serial number identifies it in a capture. Position, scale and active state go on the
    /// scene objects themselves, so SaveData has to read them from the live hierarchy.
    /// </summary>
    private static SceneObject Hud(params (int Serial, Vector2 Position, float Scale, bool Active)[] elements)
    {
        UiFactory.RegisterTemplates();
        var root = UiFactory.CreateCanvas("Hud").SceneObject;
        foreach (var (serial, position, scale, active) in elements)
        {
            var rect = UiFactory.CreateRect("E" + serial, root.Transform, new Vector2(50f, 50f));
            var c = rect.SceneObject.AddComponent<HudCustomizingComponent>();
            c.SerialNo = serial;
            rect.AnchoredPosition = position;
            rect.LocalScale = new Vector3(scale);
            rect.SceneObject.SetActive(active);
        }
        return root;
    }

    [Fact]
    public void With_nothing_stored_there_are_no_presets()
    {
        var presets = new PresetManager();
        presets.LoadDatas();
        Assert.Equal(0, presets.Count());
        Assert.False(presets.TryGetValue(0, out _));
        Assert.False(presets.TryGetValue(0, RaceType.Item, out var set));
        Assert.Null(set);
    }

    [Fact]
    public void Saving_slot_one_before_slot_zero_stores_only_its_key_and_the_next_start_loads_it_as_one()
    {
        var presets = new PresetManager();
        presets.SaveData(1, RaceType.Speed, 2, Hud((7, new Vector2(10f, -20f), 1.5f, true)));
        // Slot 0 was never captured, so saving it reports false and, as the key check below shows,
        // writes no empty entry.
        Assert.False(presets.SavePrefs(0, false));
        Assert.True(presets.SavePrefs(1, false));
        Assert.False(Settings.HasKey("Hud_Customizing_Preset_00"));
        Assert.True(Settings.HasKey("Hud_Customizing_Preset_01"));

        // A fresh manager stands in for the next start: it holds nothing captured, so whatever it
        // returns came out of Settings. Its count is 1 although the slot number is 1, so an absent
        // slot 0 is not counted.
        var next = new PresetManager();
        next.LoadDatas();
        Assert.Equal(1, next.Count());
        Assert.True(next.TryGetValue(1, RaceType.Speed, out var set));
        Assert.Equal(2, set!.ContorllerType);
        Assert.Equal(new Vector(10f, -20f), set.HudCustomizingDatas.Single().Position);
        // The options' own presets, which the race HUD reads, load it at the next start too.
        Assert.True(GameOptionController.HudCustomizingValues.TryGetValue(1, RaceType.Speed, out var owned));
        Assert.Equal(2, owned!.ContorllerType);
    }

    [Fact]
    public void Capturing_a_mode_again_replaces_that_mode_only_and_skips_inactive_elements()
    {
        var presets = new PresetManager();
        presets.SaveData(0, RaceType.Item, 0, Hud((1, Vector2.Zero, 1f, true), (2, Vector2.One, 1f, true)));
        presets.SaveData(0, RaceType.Speed, 1, Hud((1, new Vector2(5f, 5f), 1f, true)));
        // The second Item capture takes the place of the first: elements 1 and 2 are gone, 3 is
        // stored and the inactive 4 is left out. The set keeps its position, so the order stays
        // Item, Speed and index 0 below is still Item.
        presets.SaveData(0, RaceType.Item, 2, Hud((3, new Vector2(9f, 9f), 0.5f, true), (4, Vector2.Zero, 1f, false)));

        Assert.True(presets.TryGetValue(0, out var preset));
        Assert.Equal([RaceType.Item, RaceType.Speed], preset!.HUDCustomizingDataSets.Select(s => s.ContorllerModeType));
        var item = preset.HUDCustomizingDataSets[0];
        Assert.Equal(2, item.ContorllerType);
        Assert.Equal([3], item.HudCustomizingDatas.Select(d => d.SerialNo));
        Assert.Equal(0.5f, item.HudCustomizingDatas[0].Scale);
        Assert.Equal([1], preset.HUDCustomizingDataSets[1].HudCustomizingDatas.Select(d => d.SerialNo));
    }

    [Fact]
    public void The_stored_text_is_compact_json_in_member_order_with_whole_floats_ending_in_point_zero()
    {
        // The values are picked to show the number format: -120 is written as -120.0 and 33.25
        // stays as it is, while the enum appears as its number. DataCount is not set here; it
        // comes out as 1 for the one element in the list.
        var preset = new HUDCustomizingPreset(2);
        var set = new HUDCustomizingDataSet { ContorllerModeType = RaceType.TimeAttack, ContorllerType = 1 };
        set.HudCustomizingDatas.Add(new HUDCustomizingData { SerialNo = 5, Position = new Vector(-120f, 33.25f), Scale = 1f, Alpha = 0.1f });
        preset.HUDCustomizingDataSets.Add(set);
        Assert.Equal(
            """{"PresetNo":2,"HUDCustomizingDataSets":[{"ContorllerModeType":2,"ContorllerType":1,"HudCustomizingDatas":[{"SerialNo":5,"Position":{"x":-120.0,"y":33.25},"Scale":1.0,"Alpha":0.1}],"DataCount":1}]}""",
            preset.ToJson());
    }

    /// <summary>
    /// The first text has no DataCount and the second claims 99 for an empty list, yet both parse.
    /// The rest fail for different reasons: no JSON at all, an array instead of an object, and a
    /// word where PresetNo needs a number.
    /// </summary>
    [Theory]
    [InlineData("""{"PresetNo":0,"HUDCustomizingDataSets":[{"ContorllerModeType":1,"ContorllerType":2,"HudCustomizingDatas":[{"SerialNo":3,"Position":{"x":1.0,"y":2.0},"Scale":1.0,"Alpha":1.0}]}]}""", true)]
    [InlineData("""{"PresetNo":0,"HUDCustomizingDataSets":[{"ContorllerModeType":1,"ContorllerType":2,"HudCustomizingDatas":[],"DataCount":99}]}""", true)]
    [InlineData("not json", false)]
    [InlineData("[1,2]", false)]
    [InlineData("""{"PresetNo":"zero"}""", false)]
    public void Reading_ignores_data_count_and_rejects_text_that_is_not_a_preset(string json, bool parses) =>
        Assert.Equal(parses, HUDCustomizingPreset.TryParse(json, out _));

    [Fact]
    public void A_corrupt_slot_is_skipped_and_the_others_still_load()
    {
        // Slot 0 is broken, slot 1 is absent and slot 2 is valid, so loading must get past both a
        // parse failure and a gap. The failure is not silent: the log names the key.
        Settings.SetString("Hud_Customizing_Preset_00", "{broken");
        Settings.SetString("Hud_Customizing_Preset_02", """{"PresetNo":2,"HUDCustomizingDataSets":[]}""");
        var presets = new PresetManager();
        presets.LoadDatas();
        Assert.Equal([2], presets.HudCustomizingPresets.Select(p => p.PresetNo));
        Assert.True(LogSink.Contains("Hud_Customizing_Preset_00"));
    }
}
