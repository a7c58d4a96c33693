/*
 * Exercises the settings popup through its real cells on the headless runtime that the base class
 * prepares. A typical test seeds the option store or the preset list, opens the popup, clicks a
 * control or moves a slider, and compares what the cells show with what the store holds. Option
 * values, presets and open popups are static state shared with the game code, so anything the
 * popup should see on opening has to be set up first. Closing, fading and permission answers take
 * effect over time, so tests step the runtime with Frames or Seconds before they check those.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.PublisherSdk.UI.Extensions;
using Game.UI;
using static Game.App.GameOptionController;

namespace Game.Tests.Ui;

public sealed class SettingsPopupTests : SettingsTest
{
    /// <summary>
    /// With a null parameter the popup picks its own page. The assertion makes a failed opening
    /// show up here and not as a null reference later in the test.
    /// </summary>
    private UIPopupSetting OpenSettings(UIPopupParameterBase? parameter = null)
    {
        var popup = Open<UIPopupSetting>(parameter);
        Assert.NotNull(popup);
        return popup!;
    }

    /// <summary>
    /// Single throws when an option has no cell or has two, so every lookup relies on one cell per
    /// option across all pages.
    /// </summary>
    private static UISettingCell Cell(UIPopupSetting popup, OptionType option) =>
        popup.pageList.SelectMany(p => p.list).Single(c => c.optionType == option);

    /// <summary>
    /// Relies on the controller cell being the first one on the control page, which the first test
    /// asserts.
    /// </summary>
    private static UISettingCell.SelectionItem Controller(UIPopupSetting popup) => popup.controlPage.list[0].selectionItem!;

    /// <summary>
    /// Adds one preset per given slot to the shared list; an empty array adds none. Call it before
    /// opening the popup, because the tests expect the tabs and slots to match the presets right
    /// after opening.
    /// </summary>
    private static void StorePresets(params int[] slots)
    {
        var presets = HudCustomizingValues;
        foreach (var slot in slots) presets.HudCustomizingPresets.Add(new HUDCustomizingPreset(slot));
    }

    [Fact]
    public void Every_option_has_one_cell_on_a_page_and_the_control_page_starts_with_the_six_controller_tabs()
    {
        var popup = OpenSettings();
        // These four enum values are expected to have no cell. A new option is not exempt: it
        // fails the next comparison until some page has a cell for it.
        var options = Enum.GetValues<OptionType>().Where(t => (int)t is not (0 or 100 or 200 or 201)).ToList();
        var cells = popup.pageList.SelectMany(p => p.list).ToList();
        // Sorting both sides ignores the page order but still catches a missing cell and a
        // duplicate one, since the sequences would differ in content or length.
        Assert.Equal(options.Order(), cells.Select(c => c.optionType).Order());
        Assert.All(cells, c => Assert.NotNull(c.GetCellInputObject()));
        Assert.All(cells, c => Assert.Equal(c.parent!.PageType, c.PageType));

        var first = popup.controlPage.list[0];
        Assert.Equal((OptionType.Controller, UISettingCell.InputType.SelectionItem), (first.optionType, first.inputType));
        Assert.Equal(6, first.selectionItem!.Count);
        // Slots and edit buttons number three against six tabs because only the tabs from index 3
        // on depend on a stored preset.
        Assert.Equal(3, popup.controlPage.controlleritemRoot.Count);
        Assert.Equal(3, popup.controlPage.controllerEditBtn.Count);
        Assert.Equal("Setting_Option_Controller", first.title!.Text); // no text table loaded: the key shows
    }

    [Fact]
    public void Without_a_parameter_the_first_enabled_tab_opens_and_the_first_use_mark_is_set()
    {
        // Registers a builder under the popup's own template key, so the next opening gets an
        // instance whose first tab is already disabled. It must run before OpenSettings, as the
        // popup chooses its page while opening.
        Assets.RegisterTemplate(UIPopupTemplates.Folder + nameof(UIPopupSetting), () =>
        {
            var o = UISettingTemplates.Build();
            o.GetComponent<UIPopupSetting>()!.tabToggles[0].Interactable = false;
            return o;
        });
        var popup = OpenSettings();

        Assert.Equal(SettingPageType.Graphic, popup.currentPage);
        Assert.True(popup.graphicPage.root!.SceneObject.ActiveSelf);
        Assert.False(popup.generalPage.root!.SceneObject.ActiveSelf);
        // Index 1 is the graphic tab: with index 0 disabled, the choice falls to the next one.
        Assert.Equal([false, true, false, false, false], popup.tabToggleActivations.Select(a => a.IsSelected));
        Assert.True(FirstDataManager.TryGetPrefsData(FirstDataType.Client_SelectController, out var seen));
        Assert.Equal("True", seen);

        popup.OnClickTab(SettingPageType.General); // disabled: ignored
        Assert.Equal(SettingPageType.Graphic, popup.currentPage);
    }

    [Fact]
    public void A_parameter_opens_its_page_and_the_page_fades_in_from_the_top()
    {
        var popup = OpenSettings(new UIPopupSettingParam { OpenPageType = SettingPageType.Sound });
        Assert.Equal(SettingPageType.Sound, popup.currentPage);
        Assert.Equal(1f, popup.soundPage.scroll!.VerticalNormalizedPosition, 3);
        // Gives the fade time to finish; the alpha is then compared to three decimals.
        Seconds(0.3f);
        Assert.Equal(1f, popup.soundPage.canvasGroup!.Alpha, 3);
        Assert.Equal(0f, popup.generalPage.canvasGroup!.Alpha);
    }

    /// <summary>
    /// Three tabs are always enabled and each stored preset adds one, while one slot more than the
    /// stored ones is shown, up to three. With slot 0 stored that gives 3 + 1 = 4 tabs and 1 + 1 =
    /// 2 slots; with all three stored it gives 6 tabs, and the slots stay at 3.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 3, 1)]
    [InlineData(new[] { 0 }, 4, 2)]
    [InlineData(new[] { 0, 1, 2 }, 6, 3)]
    public void Only_stored_presets_can_be_chosen_and_the_next_free_slot_shows(int[] stored, int enabledTabs, int shownSlots)
    {
        StorePresets(stored);
        var popup = OpenSettings(new UIPopupSettingParam { OpenPageType = SettingPageType.Control });
        var controller = Controller(popup);
        // Compares position by position, so the enabled tabs must be the leading ones and not just
        // the right number.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i < enabledTabs), Enumerable.Range(0, 6).Select(controller.IsTabEnabled));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < shownSlots), popup.controlPage.controlleritemRoot.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void A_disabled_controller_tab_stores_nothing_and_an_enabled_one_stores_its_index()
    {
        // One preset enables tabs 0 to 3, which makes 5 a disabled tab and 3 the last enabled one.
        StorePresets(0);
        var popup = OpenSettings(new UIPopupSettingParam { OpenPageType = SettingPageType.Control });
        var tabs = Controller(popup).tabToggles;
        tabs[5].OnClick.Invoke();
        Assert.False(HasValue(OptionType.Controller));
        Assert.Equal(0, Controller(popup).selectedIndex);

        tabs[3].OnClick.Invoke();
        // The default of -1 is no tab index, so a missing key cannot pass for a stored choice.
        Assert.Equal(3, Settings.GetInt(GetKey(OptionType.Controller), -1));
        Assert.Equal([false, false, false, true, false, false], Controller(popup).tabToggleActivations.Select(a => a.IsSelected));
    }

    /// <summary>
    /// Fractions of a percent are cut and not rounded: 42.9 shows as 42%. The 0.29 row guards the
    /// conversion, because a float holds 0.29 slightly too low and cutting 28.999999 would show
    /// 28%.
    /// </summary>
    [Theory]
    [InlineData(UISettingCell.NotationType.Ratio, UISettingCell.NotationType.Percentage, 0.5f, "50%")]
    [InlineData(UISettingCell.NotationType.Ratio, UISettingCell.NotationType.Percentage, 0.29f, "29%")]
    [InlineData(UISettingCell.NotationType.Percentage, UISettingCell.NotationType.Ratio, 50f, "0.50")]
    [InlineData(UISettingCell.NotationType.Percentage, UISettingCell.NotationType.Percentage, 42.9f, "42%")]
    [InlineData(UISettingCell.NotationType.Ratio, UISettingCell.NotationType.Ratio, 0.25f, "0.25")]
    [InlineData(UISettingCell.NotationType.None, UISettingCell.NotationType.None, 7f, "7.00")]
    public void A_slider_shows_its_value_in_its_notation(UISettingCell.NotationType kept, UISettingCell.NotationType shown, float value, string text)
    {
        // No slider or label is attached, so the text comes from the value alone. The values 50
        // and 42.9 lie outside the range of 0 to 10 and are still expected unclamped.
        var slider = new UISettingCell.SliderValue { valueType = kept, notationType = shown, valueRange = new Vector2(0f, 10f) };
        slider.Initialize(value, null);
        Assert.Equal(text, slider.GetNotationValue());
    }

    [Fact]
    public void A_slider_maps_its_position_onto_its_range_shows_mute_at_zero_and_stores_only_when_moved()
    {
        var popup = OpenSettings(new UIPopupSettingParam { OpenPageType = SettingPageType.Sound });
        var cell = Cell(popup, OptionType.BGMVolume).sliderValue!;
        Assert.Equal(("100%", 1f), (cell.valueText!.Text, cell.slider!.Value));
        // Opening the popup shows the default without writing it, so an untouched option stays
        // absent from the store.
        Assert.False(HasValue(OptionType.BGMVolume));

        // Assigning Value raises the change handler as a drag would, which updates both the store
        // and the label.
        cell.slider.Value = 0.4f;
        Assert.Equal(0.4f, Settings.GetFloat(GetKey(OptionType.BGMVolume)), 4);
        Assert.Equal("40%", cell.valueText.Text);
        cell.slider.Value = 0f;
        Assert.False(cell.valueText.SceneObject.ActiveSelf);
        Assert.True(cell.zeroValueText!.ActiveSelf);

        // Uses a slider outside the popup to check the unit of the callback: a percentage of 25
        // puts the handle at 0.25, and moving it to 0.5 must report 50, the kept unit, and not the
        // position.
        var percent = new UISettingCell.SliderValue { valueType = UISettingCell.NotationType.Percentage, slider = UiFactory.CreateSlider("S", null) };
        float? reported = null;
        percent.Initialize(25f, v => reported = v);
        Assert.Equal(0.25f, percent.slider!.Value, 4);
        percent.slider.Value = 0.5f;
        Assert.Equal(50f, reported!.Value, 3);
    }

    [Theory]
    [InlineData(PermissionState.Granted, true)]
    [InlineData(PermissionState.Denied, false)]
    public void Turning_push_on_without_the_permission_asks_and_the_toggle_ends_on_only_when_granted(PermissionState answer, bool endsOn)
    {
        var identity = LocalServer.Identity.IdentityService.Start();
        // The random name gives each theory row a folder of its own.
        var folder = Path.Combine(Path.GetTempPath(), "settings-sdk-" + Guid.NewGuid().ToString("N"));
        try
        {
            Login.SdkBackend.Aim(identity, folder);
            var init = ZunManager.Instance!.Initialize();
            // Initialization needs frames to run its continuations and real time for the local
            // service to answer, so each round does both. The limit of 6000 rounds, at least about
            // six seconds, turns a hang into a failed assertion.
            for (int i = 0; i < 6000 && !init.IsCompleted; i++)
            {
                Frames(1);
                Thread.Sleep(1);
            }
            Assert.True(init.IsCompleted);
            // Reports the permission as missing, so that turning push on has to ask. This and the
            // scripted answer must be in place before the toggle is clicked.
            PlatformPermissions.GrantedSource.Set(_ => false);
            Login.ScriptedPush.Answer = answer;
            PushToggleEnds(endsOn);
        }
        finally
        {
            // Runs after a failed assertion too, so that later tests do not inherit this device
            // setup.
            Device.UseDesktopDefaults();
            // Torn down without the engine's main-thread context, which would hold the service's own continuations.
            SynchronizationContext.SetSynchronizationContext(null);
            identity.StopWithin("the identity service");
            // A file still in use may block the deletion; a leftover temporary folder should not
            // fail the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Clicks the push toggle once and expects exactly one question, whatever the answer. The
    /// caller must have finished the SDK initialization and set the scripted answer.
    /// </summary>
    private void PushToggleEnds(bool endsOn)
    {

        var popup = OpenSettings();
        var toggle = Cell(popup, OptionType.PushNotifications).onOffToggle!;
        toggle.onOffBtn!.OnClick.Invoke();
        // Lets the answer come back before the toggle is read.
        Frames(2);

        Assert.Equal(1, Login.ScriptedPush.Asked);
        Assert.Equal(endsOn, toggle.isOn);
        Assert.Equal(endsOn, toggle.btnActivation!.IsSelected);
    }

    [Fact]
    public void A_toggle_stores_its_option_and_closing_the_popup_flushes_the_store()
    {
        var popup = OpenSettings();
        var vibration = Cell(popup, OptionType.Vibration).onOffToggle!;
        Assert.True(vibration.isOn);
        vibration.onOffBtn!.OnClick.Invoke();
        // Vibration starts on, so one click must store 0; the default of -1 tells that apart from
        // nothing stored.
        Assert.Equal(0, Settings.GetInt(GetKey(OptionType.Vibration), -1));
        Assert.False(vibration.btnActivation!.IsSelected);

        // Counted just before closing, so only the flush that closing causes is measured, and it
        // must be exactly one.
        int before = Store.Saves;
        popup.EscapeClose();
        Frames(2);
        Assert.Equal(before + 1, Store.Saves);
    }

    [Theory]
    [InlineData(OptionType.Language, 7, 0)]
    [InlineData(OptionType.Language, 2, 0)]
    public void A_stored_choice_the_cell_cannot_show_is_logged_and_the_default_shown(OptionType option, int stored, int shown)
    {
        Settings.SetInt(GetKey(option), stored);
        // The page of an option is known only from its cell, so the popup is opened and closed
        // once to read it and then opened again on that page.
        var popup = OpenSettings(new UIPopupSettingParam { OpenPageType = Cell(OpenAndClose(), option).PageType });
        var element = Cell(popup, option).GetCellInputObject();
        // The -1 for any other kind of cell cannot equal an expected index, so such a cell fails
        // the test.
        int index = element switch
        {
            UISettingCell.DropdownSelection d => d.dropDown!.SelectedItemIndex,
            UISettingCell.SelectionItem s => s.selectedIndex,
            _ => -1,
        };
        Assert.Equal(shown, index);
        Assert.True(LogSink.Contains($"The stored {option} value {stored}"));
        Assert.Equal(stored, Settings.GetInt(GetKey(option), 99)); // the store keeps it until the player picks another
    }

    /// <summary>
    /// The returned popup is already hidden and serves only for reading cell data. The two frames
    /// let the closing finish before a caller opens the popup again.
    /// </summary>
    private UIPopupSetting OpenAndClose()
    {
        var popup = OpenSettings();
        UIPopupManager.Hide(popup);
        Frames(2);
        return popup;
    }

    [Theory]
    [InlineData(OptionType.Vibration, 1)]
    [InlineData(OptionType.DriftType, 1)]
    public void An_integer_option_kept_as_text_reads_its_default_with_a_log(OptionType option, int expected)
    {
        Settings.SetString(GetKey(option), "fast");
        // Runs the option setup again now that the unusable text is in the store.
        GameOptionController.Initialize();
        Assert.Equal(expected, GetIntValue(option));
        Assert.True(LogSink.Contains(GetKey(option) + " is not stored as a whole number"));
    }

    [Fact]
    public void A_volume_kept_as_text_reads_its_default_with_a_log()
    {
        // No new Initialize is needed here: GetFloatValue meets the text when it reads the option.
        Settings.SetString(GetKey(OptionType.MicVolume), "loud");
        Assert.Equal(0.5f, GetFloatValue(OptionType.MicVolume));
        Assert.True(LogSink.Contains("GameOption_MicVolume does not hold a usable number"));
    }

    [Fact]
    public void An_edit_button_opens_the_layout_editor_on_its_slot_and_closing_it_shows_the_control_page_again()
    {
        var popup = OpenSettings(new UIPopupSettingParam { OpenPageType = SettingPageType.Control });
        popup.controlPage.controllerEditBtn[0].OnClick.Invoke();
        var editor = UIPopupManager.GetOpenPopup<UIPopupIngameHudCustomizing>();
        Assert.NotNull(editor);
        Assert.Equal(0, editor!.PresetNo);

        // Saving stores a preset for slot 0, so after the editor closes the control page must have
        // gone from 3 to 4 enabled tabs and must show the second slot.
        editor.OnClickSaveButton();
        UIPopupManager.Hide(editor);
        Frames(2);
        Assert.Equal(4, Enumerable.Range(0, 6).Count(Controller(popup).IsTabEnabled));
        Assert.True(popup.controlPage.controlleritemRoot[1].ActiveSelf);
    }

    [Fact]
    public void The_voice_volumes_reach_the_voice_client_and_without_a_login_nothing_is_sent()
    {
        using var voice = new Game.Tests.Social.VoiceFixture(login: false, runtime: Runtime);
        SetFloatValue(OptionType.MicVolume, 0.3f, true); // not logged in: nothing reaches the client
        Assert.Null(voice.Client.InputVolume);
        voice.Login();
        var channel = voice.Join(Game.Lobby.Social.ChatChannelType.RaceAll, "3");
        var reports = new List<string>();
        // Registered after the join, so the list holds only what the slider changes below cause.
        Game.Lobby.Social.VivoxManager.SetSpeakingCallback((type, name, speaking, mute) => reports.Add($"{type} {name} {speaking} {mute}"));

        var popup = OpenSettings(new UIPopupSettingParam { OpenPageType = SettingPageType.Sound });
        Cell(popup, OptionType.MicVolume).sliderValue!.slider!.Value = 0.8f;
        Cell(popup, OptionType.SpeakerVolume).sliderValue!.slider!.Value = 0.1f;
        // The microphone level belongs to the client and the speaker level to the joined channel,
        // hence the join before the sliders move. Positions become whole numbers on either side of
        // zero: 0.8 gives 18 and 0.1 gives -7.
        Assert.Equal((18, -7), (voice.Client.InputVolume, voice.Client.ChannelVolumes[channel.ChannelName]));
        Assert.Equal([$"RaceAll {Game.ClientState.UserData.Instance.NickName} False False"], reports); // the volume change re-sends the channel's participants
    }

    [Fact]
    public void The_lobby_opens_the_settings_on_the_first_visit_only()
    {
        var lobby = new SceneObject("Lobby").AddComponent<Game.Race.Session.LobbyScene>();
        Assert.True(lobby.CheckSelectController());
        var popup = UIPopupManager.GetOpenPopup<UIPopupSetting>();
        Assert.NotNull(popup);
        // The first popup must be gone before the second check, or the final assertion would find
        // it still open.
        UIPopupManager.Hide(popup);
        Frames(2);
        Assert.False(lobby.CheckSelectController());
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupSetting>());
    }
}
