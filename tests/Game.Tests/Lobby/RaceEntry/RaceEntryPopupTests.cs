/*
 * Tests the popups and small views around race entry, mostly by calling click handlers and reading
 * back texts, flags and packets. A popup test usually calls Build, fills the popup's static Param
 * where it has one, and opens it with OpenShown. Server answers come in through Deliver, requests
 * are read from Sent and lobby events from Posted. The clock, the sound setup, the log sinks and
 * the constants are shared by the whole process, so the tests that replace them put them back in a
 * finally block. Time texts, sliders, grid rows and link checks are tested as plain static
 * functions.
 */
using Engine;
using Game.ClientState;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Race.Sound;
using Game.UI;
using TestSupport;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The choice, create and join, event, help and prompt popups, the rank cell, the waiting room and the track preview.</summary>
public sealed class RaceEntryPopupTests : RaceEntryTest
{
    /// <summary>
    /// The popup is looked up three frames after Show. One that did not open fails here with its
    /// type name, not later on a null.
    /// </summary>
    private T OpenShown<T>(UIPopupParameterBase? parameter = null) where T : UIPopupBase
    {
        UIPopupManager.Show<T>(parameter);
        Frames(3);
        return UIPopupManager.GetOpenPopup<T>() ?? throw new InvalidOperationException(typeof(T).Name + " did not open");
    }

    [Theory]
    [InlineData(12, 4, 5, new[] { 4, 5, 3 })]
    [InlineData(4, 4, 5, new[] { 4 })]
    [InlineData(5, 4, 5, new[] { 4, 1 })]
    [InlineData(14, 4, 5, new[] { 4, 5, 5 })]
    public void The_track_grid_fills_a_first_row_then_wider_rows(int tracks, int first, int other, int[] rows)
    {
        // With 12 tracks the first row takes 4 and the second 5, which leaves 3 for the last. With
        // 5 tracks a single one is left for the second row.
        Assert.Equal(rows.Length, UIPopupChangeTrack.RowCount(tracks, first, other));
        Assert.Equal(rows, Enumerable.Range(0, rows.Length).Select(r => UIPopupChangeTrack.RowRange(r, tracks, first, other)).Select(x => x.End - x.Begin));
    }

    [Fact]
    public void The_track_choice_lists_the_pool_with_random_first_skips_a_pool_row_without_a_track_and_confirms_the_focus()
    {
        Build();
        Tracks(11);
        var chosen = -1;
        var param = UIPopupChangeTrack.Param;
        // Param is one shared object, so Clear drops what an earlier opening left in it.
        param.Clear();
        // The page the popup is opened from decides its button: the custom race page gets confirm,
        // the lobby menu gets game start, and a cleared Param gets neither.
        param.FromPageType = LobbyPageType.CustomRace;
        param.TrackGroupID = 2;
        param.ConfirmedCallback = t => chosen = t;
        var popup = OpenShown<UIPopupChangeTrack>(param);
        // Eleven tracks and the random entry, which has serial 0, make twelve. The pool's row for
        // track 999 adds none.
        Assert.Equal(12, popup.TrackDatas.Count);
        Assert.Equal(0, popup.TrackDatas[0].SerialNo);
        Assert.Equal([4, 5, 3], popup.Rows.Select(r => r.VaildDataCount));
        Assert.True(LogSink.Contains("names track 999, which has no row; skipped"));
        Assert.True(popup.Rows[0].IsChecked(0) && popup.Rows[0].IsFocused(0)); // random marked and focused
        Assert.True(popup.IsConfirmShown);
        Assert.False(popup.IsGameStartShown);
        // The same handler confirms the focused track even though the popup shows the confirm
        // button here. Chosen goes from -1 to 0, so the callback did run, with the random entry.
        popup.OnClickGameStartButton();
        Assert.Equal(0, chosen);

        // Clearing removes both the page and the callback, which leaves the popup without a
        // button.
        param.Clear();
        param.TrackGroupID = 2;
        popup = OpenShown<UIPopupChangeTrack>(param);
        Assert.False(popup.IsConfirmShown || popup.IsGameStartShown); // from the mode page: information only
        popup.Rows[1].OnClickItem(2);
        // Row 1 follows a first row of 4, so its cell 2 is entry 6 of the list. Entry 0 is random,
        // which makes entry 6 the sixth track, 106.
        Assert.Equal(106, popup.FocusedTrackSN);
        Assert.True(popup.Rows[1].IsFocused(2));
        Assert.True(popup.Rows[0].IsChecked(0)); // the current track keeps its mark

        // The menu's choice starts its race on the track picked; a real track shows its lap count as a number.
        popup.OnClickGameStartButton();
        param.Clear();
        param.FromPageType = LobbyPageType.LobbyMenu;
        param.TrackGroupID = 2;
        param.ConfirmedCallback = t => chosen = t;
        popup = OpenShown<UIPopupChangeTrack>(param);
        Assert.True(popup.IsGameStartShown);
        Assert.False(popup.IsConfirmShown);
        var cell = popup.Rows[1]._cellList[2];
        Assert.True(cell.TryGetObject(UITrackSelectGridCellView.CachedGroupKey.LapCount, 0, out var lap) && lap is Label { Text: "2" } && lap.SceneObject.ActiveSelf);
        Assert.True(cell.TryGetObject(UITrackSelectGridCellView.CachedGroupKey.MiniMapIcon, 0, out var minimap) && minimap!.SceneObject.ActiveSelf);
        popup.Rows[1].OnClickItem(2);
        popup.OnClickGameStartButton();
        Assert.Equal(106, chosen);
    }

    [Fact]
    public void The_vehicle_strip_moves_the_selection_and_width_while_the_equipped_mark_stays()
    {
        Build();
        var list = new[] { 1001, 1002, 1003 }.Select(s => new UserData.VehicleData(s, new Vehicle { SerialNo = s }, null)).ToList();
        var param = UIPopupChangeVehicle.Param;
        param.Clear();
        // This vehicle carries the equipped mark and is also the selection the popup starts from.
        // Only the selection moves on a click.
        param.SelectedVehicleSN = 1001;
        param.PushDataList(list);
        int? confirmed = null;
        param.ConfirmedCallback = s => confirmed = s;
        var popup = OpenShown<UIPopupChangeVehicle>(param);
        Assert.Equal(3, popup.Items.Count);
        Assert.False(param.TryPopDataList(out _)); // the list went to the popup
        popup.OnClickItem(1003);
        Assert.True(popup.IsSelected(1003) && popup.IsEquip(1001) && !popup.IsEquip(1003));
        // The selected cell is the wider one, so the width has moved away from 1001.
        Assert.True(popup.CellWidth(1003) > popup.CellWidth(1001));
        popup.OnClickConfirmedButton();
        Assert.Equal(1003, confirmed);
        // Confirming releases the callback, so the shared Param does not carry it into a later
        // opening.
        Assert.Null(param.ConfirmedCallback);
    }

    [Fact]
    public void Picking_in_a_choice_strip_plays_the_select_sound_of_the_sound_data()
    {
        var audio = new NullAudioOutput();
        var data = new SoundDataContainer { UIList = [new SoundUIItem { type = UIType.SelectChar, soundName = "UI_Select" }] };
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            // The sound is found in two steps: SelectChar leads to the name UI_Select in the sound
            // data, and that name leads to the row installed here. The two names have to match.
            Game.Tests.Sound.SoundFixture.Install(audio, new Game.DataTables.DataTableManager(), data,
                Game.Tests.Sound.SoundFixture.Row("UI_Select", SOUND_TYPE.UI, SoundSubType.UI));
            Build();
            var param = UIPopupChangeVehicle.Param;
            param.Clear();
            param.SelectedVehicleSN = 1001;
            param.PushDataList(new[] { 1001, 1002 }.Select(s => new UserData.VehicleData(s, new Vehicle { SerialNo = s }, null)).ToList());
            var popup = OpenShown<UIPopupChangeVehicle>(param);
            popup.OnClickItem(1002);
            // Exactly one voice is expected, so one click must not play the sound twice.
            Assert.Equal(1, audio.Voices.Count(v => v.Clip.Name == "UI_Select"));
            Assert.False(log.Contains("Not found sound data table : SelectChar"));
        }
        finally
        {
            // The sound setup and log sinks are static, so they are replaced again even after a
            // failed assert.
            Game.Tests.Sound.SoundFixture.Uninstall();
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    [Fact]
    public void Create_sends_the_texts_as_they_stand_and_joins_by_name_with_the_servers_password()
    {
        Build();
        // The join request carries the selected vehicle and driver, so both are set before the
        // room is created.
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1001;
        UserData.Instance.UserInfo.SelectedDriverItemSN = 3001;
        var popup = OpenShown<UIPopupCustomRaceCreateRoom>();
        Assert.True(popup._passwordInputField!.IsPassword);
        // Both fields are still empty, and the request goes out with empty texts all the same.
        popup.OnClickCreateRoom();
        var create = Assert.IsType<RequestCustomRaceLobbyCreate>(Assert.Single(Sent));
        Assert.Equal((string.Empty, string.Empty), (create.LobbyName, create.Password));
        // The fields are changed after the create request has gone. The join then shows its
        // sources: the name comes from the field as it stands when the answer arrives, and the
        // password from the answer and not from "typed".
        popup._roomNameInputField!.Text = "Friday";
        popup._passwordInputField.Text = "typed";
        Deliver(new ResponseCustomRaceLobbyCreate { ResponseCode = ResponseCode.Success, RoomID = 77, Password = "from-server" });
        var join = Assert.IsType<RequestCustomRaceLobbyJoin>(Sent[^1]);
        // The room ID stays 0 although the answer named room 77, because the join goes by name.
        Assert.Equal((0L, "Friday", "from-server", 1001, 3001), (join.RoomID, join.LobbyName, join.Password, join.VehicleSN, join.DriverSN));
        // Cleared so that the page change found below can only come from the room summary and not
        // from the earlier answers.
        Posted.Clear();
        Deliver(new NotifyCustomRaceLobbySummary { RoomID = 77, RoomName = "Friday", MasterAccountSN = 1 });
        Assert.Contains(PostedOf(Game.Core.LobbyEvent.EventType.ChangePage), e => Equals(e.GetObjectValue(0), LobbyPageType.CustomRace));
        Frames(30);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupCustomRaceCreateRoom>());
    }

    [Theory]
    [InlineData(ResponseCode.WrongPassword)]
    [InlineData(ResponseCode.NotFoundCustomLobby)]
    public void A_refused_join_shows_the_reason_closes_and_changes_no_page(ResponseCode code)
    {
        Build();
        var popup = OpenShown<UIPopupCustomRaceJoinRoom>();
        popup._roomNameInputField!.Text = "Friday";
        popup._passwordInputField!.Text = "nope";
        popup.OnClickJoinRoom();
        // A join by typed name sends room ID 0.
        Assert.Equal(0L, Assert.IsType<RequestCustomRaceLobbyJoin>(Assert.Single(Sent)).RoomID);
        Posted.Clear();
        Deliver(new ResponseCustomRaceLobbyJoin { ResponseCode = code });
        Frames(30);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupCustomRaceJoinRoom>());
        Assert.Empty(PostedOf(Game.Core.LobbyEvent.EventType.ChangePage));
        // The message key is a fixed prefix followed by the name of the response code, so each
        // refusal has its own text.
        Assert.Equal(Game.App.Localization.Text("Response_Failed_" + code), Assert.IsType<UIPopupMessage>(UIPopupManager.LastPopUp).MessageLabel!.Text);

        // Opened again (the pooled popup), its fields keep what they held.
        UIPopupManager.LastPopUp!.EscapeClose();
        Frames(30);
        popup = OpenShown<UIPopupCustomRaceJoinRoom>();
        Assert.Equal(("Friday", "nope"), (popup._roomNameInputField!.Text, popup._passwordInputField!.Text));
    }

    [Fact]
    public void Event_and_record_times_read_as_colon_fields()
    {
        // Days are folded into the hours: 1 day and 2 hours read as 26. The negative span in the
        // next check is held at zero.
        Assert.Equal("26 : 03 : 04", UIPopupEventHotTime.SpacedColonTime(new TimeSpan(1, 2, 3, 4)));
        Assert.Equal("00 : 00 : 00", UIPopupEventHotTime.SpacedColonTime(TimeSpan.FromSeconds(-5)));
        // The record is in ticks, 10,000 to a millisecond: 754,560,000 ticks are 75,456 ms, which
        // is 1 minute, 15 seconds and 456 ms.
        Assert.Equal("01 : 15 : 456", UITimeAttackRankCellView.ToStringColonTime(754_560_000));
        Assert.Equal("26:03:04", UILobbyMenuPageView.HotTimeHud.ColonTime(new TimeSpan(1, 2, 3, 4)));
    }

    [Theory]
    [InlineData(0, "-", new[] { false, false, false, true })]
    [InlineData(2, "2", new[] { false, true, false, false })]
    [InlineData(7, "7", new[] { false, false, false, true })]
    [InlineData(-1, "-", new[] { false, false, false, false })]
    public void A_rank_shows_its_number_and_background(int rank, string text, bool[] shown)
    {
        // The cell is put together by hand with four backgrounds. Rank 2 shows index 1, ranks 0
        // and 7 share the last one, and -1 shows none.
        var cell = new SceneObject("Cell").AddComponent<UITimeAttackRankCellView>();
        for (int i = 0; i < 4; i++) cell._rankBG[i] = new SceneObject("Bg" + i);
        cell._rank = UiFactory.CreateLabel("Rank", cell.Transform, string.Empty);
        cell._record = UiFactory.CreateLabel("Record", cell.Transform, string.Empty);
        cell.SetRank("Ann", rank, 0);
        // A record time of 0 reads as a dash, like a missing rank.
        Assert.Equal((text, "-"), (cell.RankText, cell.RecordText));
        Assert.Equal(shown, cell.ShownBackgrounds);
    }

    [Fact]
    public void The_time_attack_event_hides_its_button_below_the_league_limit_and_shows_zero_without_a_period()
    {
        Build();
        // The table has to be loaded before Initialize, which reads the constants from it. The
        // limit of 3 lies above the bronze league set below, so the button is hidden.
        Table<Game.DataTables.ConstantDataTable_List>(Game.DataTables.ConstantDataTable_List.NAME, (168, new Game.DataTables.ConstantDataTable { SerialNo = 168, Key = "TimeAttackLeagueLimit", Value = 3 }));
        Game.App.ConstantManager.Instance.Initialize();
        try
        {
            UserData.Instance.League.CurrentLeague = LeagueType.BronzeⅢ;
            var popup = OpenShown<UIPopupEventTimeAttack>();
            Frames(5);
            Assert.False(popup.IsTimeAttackButtonShown);
            Assert.Equal("00 : 00 : 00", popup.TimerText);
            Assert.Equal(0f, popup.OkBtn!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.X); // OK alone stands in the middle
        }
        finally
        {
            // The process-wide constants go back to the tables of whoever loads them next.
            Game.App.GameConstants.Source = null;
        }
    }

    [Fact]
    public void The_league_bonus_countdown_steps_a_second_per_second_without_allocating_and_stops_at_the_end()
    {
        Build();
        // The daily period ends at 12:00:00, ten seconds after this moment, so the countdown opens
        // at 10.
        var now = new DateTime(2026, 12, 28, 11, 59, 50, DateTimeKind.Utc);
        ClientClock.Source.Set(() => now);
        Table<Game.DataTables.HotTimeScheduleDataTable_List>(Game.DataTables.HotTimeScheduleDataTable_List.NAME, (1, new Game.DataTables.HotTimeScheduleDataTable
        {
            SerialNo = 1, StartDate = "2026-12-01", EndDate = "2027-01-31", StartTime = "10:00:00", EndTime = "12:00:00",
            RepeatType = RepeatType.Daily, HotTimeEventType = HotTimeEventType.LeagueBonus,
        }));
        try
        {
            // A second of frames, the server clock moving with them.
            void Second()
            {
                for (int i = 0; i < 60; i++)
                {
                    // The division drops a fraction, so 60 steps come to 9,999,960 ticks, 40 short
                    // of a second. The time left therefore stays just above a whole second, and
                    // the text reads 09 after the first one.
                    now = now.AddTicks(TimeSpan.TicksPerSecond / 60);
                    Frames(1);
                }
            }
            var popup = OpenShown<UIPopupEventHotTime>();
            Assert.Equal("00 : 00 : 10", popup.TimerText);
            Second();
            Assert.Equal("00 : 00 : 09", popup.TimerText);
            // This second runs outside the measurement, so what is allocated on the first rounds
            // does not count.
            Second();
            Assert.Equal(0, SteadyState.AllocatedBytes(Second, tries: 3));
            Assert.True(popup.TimerText is "00 : 00 : 07" or "00 : 00 : 06" or "00 : 00 : 05", popup.TimerText); // one to three measured seconds
            // At least three seconds have passed by now, so eight more reach the end of the ten
            // even if only one was measured.
            for (int i = 0; i < 8; i++) Second();
            Assert.Equal("00 : 00 : 00", popup.TimerText); // the period's end: the countdown rests at zero
            Second();
            Assert.Equal("00 : 00 : 00", popup.TimerText);
        }
        finally
        {
            ClientClock.Source.Set(null);
        }
    }

    [Theory]
    [InlineData(0, 0, 0, "00 : 00 : 00")]
    [InlineData(26, 3, 4, "26 : 03 : 04")]
    [InlineData(1234, 59, 59, "1234 : 59 : 59")]
    public void The_kept_countdown_characters_read_as_the_spaced_colon_text(int hours, int minutes, int seconds, string text)
    {
        var span = new TimeSpan(hours, minutes, seconds);
        // The formatter writes into the caller's array and returns the number of characters used.
        // The longest case, 1234 hours, takes 14 of the 24.
        var chars = new char[24];
        Assert.Equal(text, new string(chars, 0, UIPopupEventHotTime.FormatSpacedColonTime(chars, span)));
        // The two formatters are separate calls and have to give the same text.
        Assert.Equal(UIPopupEventHotTime.SpacedColonTime(span), text);
    }

    [Fact]
    public void How_to_play_opens_the_asked_page_once_and_hides_next_on_the_last_page()
    {
        Build();
        // The index counts from zero while the page number counts from one, so index 2 opens page
        // 3, the last.
        UIPopupHowToPlay.Param.OpenPageIndex = 2;
        var popup = OpenShown<UIPopupHowToPlay>(UIPopupHowToPlay.Param);
        Assert.Equal(3, popup.CurrentPageNumber);
        Assert.False(popup.IsNextShown);
        // Opening the popup also stores that the help has been seen.
        Assert.Equal(bool.TrueString, Settings.GetString(FirstDataManager.GetKey(FirstDataType.Client_HowToPlay)));
        UIPopupManager.Hide(popup);
        Frames(30);
        // The same Param is passed without setting the index again. Page 1 shows that the first
        // opening used the index up.
        popup = OpenShown<UIPopupHowToPlay>(UIPopupHowToPlay.Param);
        Assert.Equal(1, popup.CurrentPageNumber);
        popup.OnClickNextPage(); // the first page fits: it turns at once
        Assert.Equal(2, popup.CurrentPageNumber);
    }

    /// <summary>
    /// A step is 4 entries of 64, so 256. Content of 640 in a viewport of 300 can scroll to 340,
    /// and from 330 only 10 are left. That is under the half entry of 32, so the result is null and
    /// the page turns.
    /// </summary>
    [Theory]
    [InlineData(200f, 300f, 0f, null)] // fits the viewport: turn
    [InlineData(640f, 300f, 0f, 256f)] // scrolls by whole entries (64 each, 4 fit)
    [InlineData(640f, 300f, 330f, null)] // less than half an entry is left: turn
    public void A_long_help_page_scrolls_before_it_turns(float content, float viewport, float at, float? next) =>
        Assert.Equal(next, UIPopupHowToPlay.NextScrollPosition(content, viewport, at, 0f, 64f, 32f, 4));

    [Fact]
    public void The_race_prompt_opens_the_matchmaking_for_the_last_match_type()
    {
        Build();
        Table<Game.DataTables.RaceModeDataTable_List>("RaceModeDataTable", (2, new Game.DataTables.RaceModeDataTable { SerialNo = 2, RaceType = RaceType.Item, RaceMatchType = RaceMatchType.Team }));
        // The prompt starts from the last match type, and the table's only row, item team, fits
        // it, so a race mode can be found.
        UserData.Instance.LastBattleMatchType = RaceMatchType.Team;
        Game.Lobby.LobbyPopupTemplates.RegisterTemplates();
        UserData.Instance.AccountSN = 1;
        Game.App.GameManager.isServerConnected = true;
        UIPopupInduceRace.Show();
        Frames(3);
        var popup = UIPopupManager.GetOpenPopup<UIPopupInduceRace>()!;
        Assert.Equal(Game.App.Localization.Text(UIPopupInduceRace.MessageKey), popup.MessageText);
        popup.OnClickStart();
        Frames(30);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupInduceRace>());
        // One press on start leads to exactly one match request, sent after the prompt has closed.
        Assert.Equal(1, SentCount<RequestMatch>());
        Game.App.GameManager.isServerConnected = false;
    }

    /// <summary>
    /// The gold case is (150 - 100) / (200 - 100) = 0.5. In the master case both limits are 0, so
    /// that division has no meaning and the slider is simply full.
    /// </summary>
    [Theory]
    [InlineData(LeagueType.Master, 0, 0, 0, 1f)]
    [InlineData(LeagueType.GoldⅡ, 150, 100, 200, 0.5f)]
    public void The_league_slider_is_full_in_the_top_league(LeagueType league, int score, int min, int max, float value) =>
        Assert.Equal(value, UILobbyMenuPageView.LobbyWorldContentsHud.LeagueSlider(league, score, new Game.DataTables.LeagueDataTable { MinPoint = min, MaxPoint = max }), 3);

    [Fact]
    public void Race_pass_tickets_past_the_last_level_take_the_slider_past_one()
    {
        // The share is taken between the two limits: (15 - 10) / (20 - 10) = 0.5. With 35 tickets
        // it comes to 2.5 and is not cut off at one.
        Assert.Equal(0.5f, UILobbyMenuPageView.LobbyWorldContentsHud.RacePassSlider(15, 10, 20), 3);
        Assert.True(UILobbyMenuPageView.LobbyWorldContentsHud.RacePassSlider(35, 10, 20) > 1f);
    }

    /// <summary>
    /// The scheme decides: http and https pass, while file, javascript and an empty text do not.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/survey", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void The_survey_link_opens_only_a_web_address(string url, bool opens) => Assert.Equal(opens, UILobbyMenuPageView.IsWebAddress(url));
}
