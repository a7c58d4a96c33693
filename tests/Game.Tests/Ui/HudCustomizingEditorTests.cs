/*
 * Drives the popup in which the player arranges the race HUD: selecting elements, moving, scaling
 * and fading them, switching race mode and control pad, saving, resetting and leaving. OpenEditor
 * shows it for a preset slot, the tests act through its buttons, sliders and handlers, and the
 * result is read from the elements or, through Stored, from the saved settings. HasEditLayout is
 * static and marks unsaved edits; it decides whether switching mode or leaving first asks a
 * question, which Answer replies to. Positions are compared with the built-in layout that the
 * editor itself reports.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Hud;
using Game.UI;
using static Game.App.GameOptionController;
using Presets = Game.App.GameOptionController.HudCustomizingDataManager;

namespace Game.Tests.Ui;

public sealed class HudCustomizingEditorTests : SettingsTest
{
    private UIPopupIngameHudCustomizing OpenEditor(int slot, Action? closed = null)
    {
        var editor = Open<UIPopupIngameHudCustomizing>(new UIPopupIngameHudCustomizingParam { PressetNo = slot, CloseCallback = closed });
        Assert.NotNull(editor);
        Frames(1);
        return editor!;
    }

    /// <summary>
    /// Throws if the editor has no element with that serial number, so a missing element fails the
    /// test at once.
    /// </summary>
    private static HudCustomizingComponent Element(UIPopupIngameHudCustomizing editor, int serial) => editor.Elements.First(e => e.SerialNo == serial);

    /// <summary>
    /// Reads the layout for the pad selected at the moment of the call, so call it again after the
    /// pad has changed.
    /// </summary>
    private static Vector2 BuiltIn(UIPopupIngameHudCustomizing editor, int serial)
    {
        Assert.True(editor.TryGetBuiltInLayout(editor.ControllerType, out var set));
        Assert.True(set!.TryGetValue(serial, out var entry));
        return entry!.Position.ToVector2();
    }

    /// <summary>
    /// A held arrow moves the selection one unit per frame, so the frame count is also the
    /// distance: 5 frames to the right add 5 to X. An element must be selected first, and the
    /// release is needed because it marks the edit.
    /// </summary>
    private void Nudge(UIPopupIngameHudCustomizing editor, UIHoldButton button, int frames)
    {
        button.Hold(true);
        Frames(frames);
        button.Hold(false);
    }

    /// <summary>
    /// Parses the text in the settings instead of asking the editor, so it shows what was really
    /// written. It fails if the slot holds no readable preset.
    /// </summary>
    private static HUDCustomizingPreset Stored(int slot)
    {
        Assert.True(HUDCustomizingPreset.TryParse(Settings.GetString(Presets.KeyOf(slot)), out var preset));
        return preset!;
    }

    [Fact]
    public void An_empty_slot_shows_pad_0_with_the_built_in_layout_of_the_item_race_clipped_to_the_area()
    {
        var editor = OpenEditor(2);
        Assert.Equal((2, 0, RaceType.Item), (editor.PresetNo, editor.ControllerType, editor.ModeType));
        Assert.Equal([0], editor.CreatedPads.Keys);
        Assert.NotEmpty(editor.Elements);
        // Only active elements are compared; those hidden in this mode are left out.
        foreach (var e in editor.Elements.Where(e => e.SceneObject.ActiveSelf))
            Assert.Equal(BuiltIn(editor, e.SerialNo), e.Root.AnchoredPosition);
        var hud = editor.HudCopy!.SceneObject;
        // The copy of the HUD has no canvas of its own, and a mask whose graphic is not drawn
        // clips it to the editing area.
        Assert.Null(hud.GetComponent<Canvas>());
        Assert.False(hud.GetComponent<RectMask>()!.ShowMaskGraphic);
        Assert.Equal(1f, editor.HudCopy.RootCanvasGroup.Alpha);
        Assert.All(editor.Elements.Where(e => e.HudActivate?.UserType == HudActivate.PlayUserType.Spectator), e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.True(editor.IsSidePanelShown);
        Assert.False(editor.SelectBorder.Rect!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Selecting_an_element_shows_its_frame_moves_the_sliders_and_hides_the_side_panel()
    {
        var editor = OpenEditor(0);
        var minimap = Element(editor, HudRaceTemplate.SerialMinimap);
        // The slider runs from 0.5 to 2, so a scale of 1.25 is (1.25 - 0.5) / 1.5 = 0.5 on it.
        // Opacity needs no conversion: 0.6 stays 0.6.
        minimap.Root.LocalScale = new Vector3(1.25f);
        minimap.SetAlpha(0.6f);
        minimap.PointerDown(Vector2.Zero); // a touch in the editor reports the element

        Assert.Same(minimap, editor.Selected);
        Assert.Equal(0.5f, editor.SizeSlider!.Value, 4);
        Assert.Equal(0.6f, editor.OpacitySlider!.Value, 4);
        Assert.True(editor.SelectBorder.Rect!.SceneObject.ActiveSelf);
        Assert.False(editor.IsSidePanelShown);
        Assert.False(UIPopupIngameHudCustomizing.HasEditLayout); // selecting edits nothing

        // Time for the border animations to end: the selection frame settles at the element's own
        // scale, and the frame of the element left behind shrinks to zero.
        Seconds(0.5f);
        Assert.Equal(new Vector3(1.25f), editor.SelectBorder.Rect.LocalScale);
        var rank = Element(editor, HudRaceTemplate.SerialRank);
        editor.OnSelectedHUD(rank);
        Assert.True(editor.DeselectBorder.IsPlaying);
        Seconds(0.5f);
        Assert.Equal(Vector3.Zero, editor.DeselectBorder.Rect!.LocalScale);
    }

    /// <summary>
    /// The scale is 0.5 + 1.5 * slider, so the middle of the slider gives 1.25 and not 1.
    /// SliderOfScale is checked as the way back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 1.25f)]
    public void The_size_slider_spans_half_to_double(float slider, float scale)
    {
        var editor = OpenEditor(0);
        editor.OnSelectedHUD(Element(editor, HudRaceTemplate.SerialMinimap));
        editor.SizeSlider!.Value = slider;
        Assert.Equal(new Vector3(scale), Element(editor, HudRaceTemplate.SerialMinimap).Root.LocalScale);
        Assert.Equal(slider, UIPopupIngameHudCustomizing.SliderOfScale(scale), 4);
        Assert.True(UIPopupIngameHudCustomizing.HasEditLayout);
    }

    [Fact]
    public void An_element_smaller_than_half_puts_the_size_slider_at_0_and_opacity_goes_to_its_group()
    {
        var editor = OpenEditor(0);
        var minimap = Element(editor, HudRaceTemplate.SerialMinimap);
        // A scale of 0.4 would give (0.4 - 0.5) / 1.5, a little below zero, so the slider has to
        // stop at 0.
        minimap.Root.LocalScale = new Vector3(0.4f);
        editor.OnSelectedHUD(minimap);
        Assert.Equal(0f, editor.SizeSlider!.Value);
        editor.OpacitySlider!.Value = 0.3f;
        Assert.Equal((0.3f, 0.3f), (minimap.Alpha, minimap.CanvasGroup!.Alpha));

        editor.OnSelectedHUD(minimap); // the selection again changes nothing
        Assert.Equal(0.3f, editor.OpacitySlider.Value, 4);
    }

    [Fact]
    public void A_held_arrow_moves_the_selection_one_unit_per_frame_and_the_release_marks_the_edit()
    {
        var editor = OpenEditor(0);
        var minimap = Element(editor, HudRaceTemplate.SerialMinimap);
        var start = minimap.Root.AnchoredPosition;
        // The arrow is held before anything is selected and stays held. The selection below then
        // starts to move without a new press, and only the 5 frames after it count.
        editor.MoveRightButton!.Hold(true);
        Frames(5);
        Assert.Equal(start, minimap.Root.AnchoredPosition); // nothing selected yet
        editor.OnSelectedHUD(minimap);
        Frames(5);
        editor.MoveRightButton.Hold(false);
        Nudge(editor, editor.MoveUpButton!, 3);

        Assert.Equal(start + new Vector2(5f, 3f), minimap.Root.AnchoredPosition);
        // Position has to follow the rect that the arrow moves, and the selection frame has to
        // stay on the element.
        Assert.Equal(minimap.Root.AnchoredPosition, minimap.Position);
        Assert.True(UIPopupIngameHudCustomizing.HasEditLayout);
        Assert.Equal(minimap.Root.Transform.Position, editor.SelectBorder.Rect!.Transform.Position);
    }

    [Fact]
    public void Switching_mode_after_a_move_asks_and_cancelling_discards_the_move_and_switches()
    {
        var editor = OpenEditor(0);
        var minimap = Element(editor, HudRaceTemplate.SerialMinimap);
        editor.OnSelectedHUD(minimap);
        Nudge(editor, editor.MoveLeftButton!, 4);

        editor.OnChangeModeType((int)RaceType.Speed);
        // The switch waits for the answer, so the mode is still the old one while the question is
        // open.
        Assert.Equal(RaceType.Item, editor.ModeType);
        // Answering no refuses only the saving: the move is dropped and the mode changes all the
        // same.
        Answer(yes: false);

        Assert.Equal(RaceType.Speed, editor.ModeType);
        Assert.Equal(BuiltIn(editor, HudRaceTemplate.SerialMinimap), Element(editor, HudRaceTemplate.SerialMinimap).Root.AnchoredPosition);
        Assert.Null(editor.Selected);
        Assert.False(UIPopupIngameHudCustomizing.HasEditLayout);
        Assert.False(Settings.HasKey(Presets.KeyOf(0)));
        // Inactive children are searched too, because the element is expected to be hidden and
        // would not be found otherwise.
        var escape = editor.HudCopy!.SceneObject.GetComponentsInChildren<HudCustomizingComponent>(true).First(e => e.SerialNo == HudRaceTemplate.SerialEscape);
        Assert.False(escape.SceneObject.ActiveSelf); // an item-race element
    }

    [Fact]
    public void Saving_in_speed_mode_keeps_the_item_layout_of_the_same_preset()
    {
        var editor = OpenEditor(1);
        // Taken in item mode and used for both checks below, which works only while the two modes
        // share the minimap's built-in place.
        var builtIn = BuiltIn(editor, HudRaceTemplate.SerialMinimap);
        editor.OnSelectedHUD(Element(editor, HudRaceTemplate.SerialMinimap));
        Nudge(editor, editor.MoveRightButton!, 5);
        editor.OnClickSaveButton();
        editor.OnChangeModeType((int)RaceType.Speed); // nothing unsaved: no question
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>());
        editor.OnSelectedHUD(Element(editor, HudRaceTemplate.SerialMinimap));
        Nudge(editor, editor.MoveDownButton!, 2);
        editor.OnClickSaveButton();

        var preset = Stored(1);
        Assert.Equal(1, preset.PresetNo);
        Assert.True(preset.TryGetValue(RaceType.Item, out var item));
        Assert.True(preset.TryGetValue(RaceType.Speed, out var speed));
        Assert.True(item!.TryGetValue(HudRaceTemplate.SerialMinimap, out var a));
        Assert.True(speed!.TryGetValue(HudRaceTemplate.SerialMinimap, out var b));
        // Item keeps its 5 to the right, and speed has only its own 2 down. An X offset in speed
        // would mean that the item layout had leaked into it.
        Assert.Equal(builtIn + new Vector2(5f, 0f), a!.Position.ToVector2());
        Assert.Equal(builtIn + new Vector2(0f, -2f), b!.Position.ToVector2());
        Assert.True(Store.Saves >= 2);
        Assert.True(HudCustomizingValues.TryGetValue(1, RaceType.Speed, out _)); // the race HUD reads it there
    }

    [Fact]
    public void Reset_asks_then_restores_the_built_in_layout_and_leaves_the_store_alone()
    {
        var editor = OpenEditor(0);
        var minimap = Element(editor, HudRaceTemplate.SerialMinimap);
        editor.OnSelectedHUD(minimap);
        Nudge(editor, editor.MoveUpButton!, 6);
        editor.OnClickSaveButton();
        var saved = Settings.GetString(Presets.KeyOf(0));
        // The minimap now stands 12 above its built-in place, 6 of them saved. The reset must go
        // back to the built-in place, not to the saved one, while the stored text keeps its 6.
        Nudge(editor, editor.MoveUpButton!, 6);

        editor.OnClickReset();
        // Here no leaves everything as it was, edit mark included, so the question can be asked
        // again.
        Answer(yes: false);
        Assert.True(UIPopupIngameHudCustomizing.HasEditLayout);
        editor.OnClickReset();
        Answer(yes: true);

        Assert.Equal(BuiltIn(editor, HudRaceTemplate.SerialMinimap), minimap.Root.AnchoredPosition);
        Assert.False(UIPopupIngameHudCustomizing.HasEditLayout);
        Assert.Equal(saved, Settings.GetString(Presets.KeyOf(0)));
    }

    [Fact]
    public void An_element_may_leave_the_area_and_is_stored_where_it_was_saved()
    {
        var editor = OpenEditor(0);
        var minimap = Element(editor, HudRaceTemplate.SerialMinimap);
        // Set far outside the area and directly on the rect, without an arrow or a drag. Saving
        // must take the place from the element as it stands and must not pull it back inside.
        minimap.Root.AnchoredPosition = new Vector2(-5000f, 3000f);
        editor.OnSelectedHUD(minimap);
        editor.OnClickSaveButton();
        Assert.True(Stored(0).TryGetValue(RaceType.Item, out var set));
        Assert.True(set!.TryGetValue(HudRaceTemplate.SerialMinimap, out var entry));
        Assert.Equal(new Vector2(-5000f, 3000f), entry!.Position.ToVector2());
    }

    [Fact]
    public void Switching_pads_parks_the_old_one_reuses_made_pads_and_a_pad_that_cannot_be_made_is_logged()
    {
        var editor = OpenEditor(0);
        var first = editor.CreatedPads[0];
        editor.OnChangeControllerType(2);
        Assert.Equal(2, editor.ControllerType);
        // The old pad is switched off and moved under the parking root instead of being destroyed,
        // so that going back to pad 0 finds the same instance.
        Assert.Same(editor.ParkingRoot, first.Transform.Parent);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(2, editor.ControllerDropdown!.SelectedItemIndex);

        editor.OnChangeControllerType(0);
        Assert.Same(first, editor.HudCopy!.ControlPad);
        Assert.True(first.SceneObject.ActiveSelf);

        // Pad 1 has not been made yet in this test, so emptying its entry leaves nothing to make
        // it from. The failure is logged, and the editor still takes over the chosen type.
        editor.HudCopy.Controllers[1] = null;
        editor.OnChangeControllerType(1);
        Assert.True(LogSink.Contains("CreateController Fail [_controllerType : 1]"));
        Assert.Equal(1, editor.ControllerType);
    }

    [Fact]
    public void Leaving_with_edits_asks_to_save_and_closing_destroys_the_pads_and_calls_back()
    {
        int closed = 0;
        var editor = OpenEditor(2, () => closed++);
        editor.OnChangeControllerType(1);
        // Copied before closing, because CreatedPads is empty afterwards. The list holds pads 0
        // and 1, and both must be gone.
        var pads = editor.CreatedPads.Values.ToList();
        editor.OnSelectedHUD(Element(editor, HudRaceTemplate.SerialMinimap));
        Nudge(editor, editor.MoveRightButton!, 2);

        // With unsaved edits the exit button only asks; the close callback runs after the answer,
        // once the popup has had its frames to close.
        editor.ExitButton!.OnClick.Invoke();
        Assert.Equal(0, closed);
        Answer(yes: true);
        Frames(3);

        Assert.Equal(1, closed);
        Assert.True(Stored(2).TryGetValue(RaceType.Item, out var set));
        // Yes saves the pad chosen in the editor along with the element positions.
        Assert.Equal(1, set!.ContorllerType);
        Assert.Empty(editor.CreatedPads);
        Assert.All(pads, p => Assert.False(EngineObject.Exists(p)));
    }

    [Fact]
    public void A_second_showing_starts_from_the_stored_pad_and_layout_of_the_item_race()
    {
        var editor = OpenEditor(0);
        editor.OnChangeControllerType(2);
        var minimap = Element(editor, HudRaceTemplate.SerialMinimap);
        editor.OnSelectedHUD(minimap);
        Nudge(editor, editor.MoveRightButton!, 7);
        var moved = minimap.Root.AnchoredPosition;
        editor.OnClickSaveButton();
        // Hidden directly after saving, so no question stands between the two showings.
        UIPopupManager.Hide(editor);
        Frames(3);

        var again = OpenEditor(0);
        Assert.Equal(2, again.ControllerType);
        Assert.Equal(moved, Element(again, HudRaceTemplate.SerialMinimap).Root.AnchoredPosition);
        Assert.Equal(2, again.ControllerDropdown!.SelectedItemIndex);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_stored_layout_naming_a_pad_that_does_not_exist_shows_pad_0_with_a_log(int pad)
    {
        // The preset is written straight into the settings with a pad number below or above the
        // existing ones. LoadDatas must follow, so that the editor opens with this preset and not
        // with values read earlier.
        var preset = new HUDCustomizingPreset(0);
        preset.HUDCustomizingDataSets.Add(new Game.App.GameOptionController.HUDCustomizingDataSet { ContorllerModeType = RaceType.Item, ContorllerType = pad });
        Settings.SetString(Presets.KeyOf(0), preset.ToJson());
        HudCustomizingValues.LoadDatas();

        var editor = OpenEditor(0);
        Assert.Equal(0, editor.ControllerType);
        Assert.Equal([0], editor.CreatedPads.Keys);
        Assert.Equal(0, editor.ControllerDropdown!.SelectedItemIndex);
        Assert.True(LogSink.Contains($"names the control pad {pad}, which does not exist"));
    }

    [Fact]
    public void A_touch_on_an_element_selects_it_and_a_drag_moves_it_and_marks_the_edit()
    {
        // The screen size is static and outlives the test, so it is restored in the finally block
        // even when an assertion fails. The touch points below are pixels of a 1280 by 720 screen.
        var screenBefore = Camera.ScreenSize;
        Camera.ScreenSize = new Vector2(1280f, 720f);
        try
        {
            var editor = OpenEditor(0);
            Frames(5); // past the show delay
            var input = Runtime.ScriptedInput!;
            var minimap = Element(editor, HudRaceTemplate.SerialMinimap);
            var start = minimap.Root.AnchoredPosition;
            // The minimap sits at the left edge, 44 below the middle: its centre is (136, 404) from the top left.
            input.TouchAt(1, new Vector2(136f, 404f));
            Frames(1);
            Assert.Same(minimap, editor.Selected); // over the screen-wide groups, which lie behind it
            // The finger goes from (136, 404) over (166, 384) to (186, 364): 50 to the right and
            // 40 up. Screen Y grows downwards and the anchored position upwards, so the element
            // must move by (50, 40), with nothing lost at the start of the drag.
            input.TouchAt(1, new Vector2(166f, 384f));
            Frames(1);
            input.TouchAt(1, new Vector2(186f, 364f));
            Frames(1);
            input.EndTouch(1);
            Frames(1);

            Assert.Equal(start + new Vector2(50f, 40f), minimap.Root.AnchoredPosition);
            Assert.True(UIPopupIngameHudCustomizing.HasEditLayout);
            Assert.Equal(minimap.Root.AnchoredPosition, minimap.Position);
        }
        finally
        {
            Camera.ScreenSize = screenBefore;
        }
    }
}
