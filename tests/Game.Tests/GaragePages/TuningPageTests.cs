/*
 * Exercises the tuning page: levelling a car up, spending tuning points on its stats, the level-up
 * show, and the layout and Tab order of its panels. The constructor gives car 1001 a tuning group,
 * a two-row level table and 120 experience, and tests adjust the car before opening the page. A
 * press puts a request in _sent, and the test then plays the server by invoking the answer on
 * _wrapper. The page writes that answer to the same vehicle record the tests read through Car.
 */
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.Lobby;
using static Game.ClientState.LobbyPageType;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Tests.GaragePages;

public sealed class TuningPageTests : GaragePageTest
{
    /// <summary>
    /// Carries no behaviour; it only gives the test's notification observer a component to belong
    /// to.
    /// </summary>
    private sealed class NoCar : Engine.Component { }

    public TuningPageTests()
    {
        // Marks the garage as already visited, so the first-visit greeting stays out of these
        // tests.
        Engine.Settings.SetInt("0_EnterGarage", 1);
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.B, Owned: true));
        var tables = DataTableManager.Instance;
        var tunings = new VehicleStatTuningDataTable_List();
        // One row per stat type, all in group 1, which the vehicle row is pointed at below.
        for (int t = 0; t < 5; t++)
            tunings.Add(100 + t, new VehicleStatTuningDataTable { SerialNo = 100 + t, GroupNo = 1, TuningType = (StatTuningType)t, AddValue = 1f, MaxCount = 3, TuningPoint = 1 });
        tables.AddDataTable(VehicleStatTuningDataTable_List.NAME, tunings);
        // Level 0 asks 100 experience and no money, level 1 asks 300 and 500 SC. There is no row
        // for level 2, which makes it the last level. The targets are running totals: level 1
        // spans 300 - 100 = 200.
        var levels = new VehicleLevelDataTable_List();
        levels.Add(1, new VehicleLevelDataTable { SerialNo = 1, GroupID = 1, Level = 0, TargetExp = 100, TuningPoint = 2 });
        levels.Add(2, new VehicleLevelDataTable { SerialNo = 2, GroupID = 1, Level = 1, TargetExp = 300, MoneyType = MoneyType.SC, MoneyValue = 500, TuningPoint = 2 });
        tables.AddDataTable(VehicleLevelDataTable_List.NAME, levels);
        // The installed vehicle row names no groups, so they are set on it here and the client
        // data is converted again to take them in.
        var row = tables.GetDataTableOrNull<VehicleDataTable>(1001)!;
        row.StatTuningGroupID = 1;
        row.LvGroupID = 1;
        UserData.Instance.ConvertVehicleData();
        var car = UserData.Instance.UserInfo.Vehicles[1001];
        // One step count per stat type, indexed by the type's number.
        car.StatTunings = new byte[5];
        // Past the 100 of level 0, so the car starts with a free level-up ready.
        car.Exp = 120;
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1001;
        GarageRows.StatRanges((VehicleStatType.Acceleration, 0f, 50f));
    }

    private UITuningPageView Tuning()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyPageType.Tuning);
        return Assert.IsType<UITuningPageView>(Hud.CurPage!.PageView);
    }

    /// <summary>
    /// Looked up on each use, so a test sees the record as it stands after an answer.
    /// </summary>
    private Game.Protocol.Data.Vehicle Car => UserData.Instance.UserInfo.Vehicles[1001];

    [Fact]
    public void A_cost_the_points_cannot_pay_draws_over_the_disabled_cover_in_a_readable_red()
    {
        var view = Tuning(); // no tuning points yet: every stat's level-up is off
        foreach (var slider in view.Stats.Sliders())
        {
            var button = slider.LevelUpBtn!;
            var cover = button.Transform.Find("@Disabled")!;
            Assert.True(cover.SceneObject.ActiveSelf, $"{button.SceneObject.Name} shows no disabled look");
            foreach (var name in new[] { "Prefix", "Count" })
            {
                var label = button.Transform.Find(name)!;
                // A later sibling is drawn over an earlier one, so the label needs the higher
                // index to stay visible on the cover.
                Assert.True(label.GetSiblingIndex() > cover.GetSiblingIndex(), $"{button.SceneObject.Name}'s {name} lies under the cover");
                var color = label.SceneObject.GetComponent<Engine.Label>()!.Color;
                // The floor on green and blue rules out a pure red, which would be hard to read on
                // grey.
                Assert.True(color.G > 0.3f && color.B > 0.3f, $"{name} is a dark red {color} on the grey cover");
            }
        }
    }

    [Fact]
    public void A_free_level_up_is_sent_at_once_and_its_answer_raises_the_level()
    {
        var view = Tuning();
        // 120 experience covers the 100 asked, and the row for level 0 has no price.
        Assert.True(view.Info.IsFreeLevelUp);
        view.Info.OnClickLevelUp();
        Assert.Equal(1001, Assert.IsType<RequestVehicleLevelUp>(Assert.Single(_sent)).VehicleItemSN);
        Assert.False(view.Info.LevelUpBtn!.Interactable); // one tap, one request
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_VEHICLE_LEVEL_UP, new ResponseVehicleLevelUp { Level = 1, TuningPoint = 2 }, true);
        // Both figures come from the answer; the press alone leaves the car unchanged.
        Assert.Equal((1, 2), (Car.Level, (int)Car.TuningPoint));
    }

    [Fact]
    public void The_new_level_shows_while_the_level_up_show_plays_and_its_figures_when_it_ends()
    {
        var view = Tuning();
        Assert.Equal(("0", "120", "100"), (view.Info.Level!.Text, view.Info.CurrEXP!.Text, view.Info.TotalEXP!.Text));
        view.Info.OnClickLevelUp();
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_VEHICLE_LEVEL_UP, new ResponseVehicleLevelUp { Level = 1, TuningPoint = 2 }, true);
        var during = new List<string>();
        // Runs until at least one sample was taken and the show has ended; the cap of 600 frames
        // keeps a show that never starts or ends from hanging the test.
        for (int i = 0; i < 600 && (during.Count == 0 || view.Direction.IsDirection); i++)
        {
            Frames(1);
            if (view.Direction.IsDirection && view.Info.Level.Text == "1")
                during.Add($"{view.Info.CurrEXP.Text}/{view.Info.TotalEXP.Text} tp {view.Top.TpPoint!.Text}");
        }
        // The show writes the new level alone; the panels redraw from the vehicle when it ends.
        Assert.NotEmpty(during);
        // The car already holds level 1 and 2 points at this stage, yet the panels still show the
        // old figures.
        Assert.All(during, s => Assert.Equal("120/100 tp 0", s));
        Assert.False(view.Direction.IsDirection);
        // Experience is shown within the level: 120 - 100 = 20 out of 300 - 100 = 200.
        Assert.Equal(("1", "20", "200", "2"), (view.Info.Level.Text, view.Info.CurrEXP.Text, view.Info.TotalEXP.Text, view.Top.TpPoint!.Text));
    }

    [Fact]
    public void A_level_up_show_whose_car_effect_fails_still_unlocks_the_panels()
    {
        var view = Tuning();
        // The stand holds no car: the car's effect throws in the middle of the show.
        LobbyNotify.AddObserver(new Engine.SceneObject("NoCar").AddComponent<NoCar>(), o =>
        {
            if (((LobbyNotify)o!).Event.Type == LobbyEvent.EventType.VehicleEffect) throw new InvalidOperationException("no vehicle to show the effect on");
        });
        // Not awaited, because the sequence only advances as the test runs frames.
        Engine.Tasks.Forget(view.Direction.SequenceLevelUpDirection());
        // The observer may throw before this line is reached, so a show that has already ended is
        // accepted as well as one holding the lock.
        Assert.True(view.Stats.IsButtonLock || !view.Direction.IsDirection);
        Seconds(3f);
        // The failure must still run the show's ending, or the player would be left with locked
        // panels.
        Assert.False(view.Direction.IsDirection);
        Assert.False(view.Stats.IsButtonLock);
        Assert.False(view.Info.IsButtonLock);
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("level-up sequence stopped early", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_one_stat_step_waits_at_a_time_and_its_answer_applies_to_the_car_it_was_sent_for()
    {
        // Two points, so after one step costing 1 there is still one left and the speed button can
        // only be off because of the pending step.
        Car.TuningPoint = 2;
        var view = Tuning();
        var accel = view.Stats.AccelSlider;
        Assert.True(accel.IsEnableLevelUp);
        accel.OnClickButton();
        view.Stats.SpeedSlider.OnClickButton(); // disabled while the first step waits
        Assert.Single(_sent);
        Assert.True(view.IsStatTuningPending);
        Assert.False(view.Stats.SpeedSlider.IsEnableLevelUp);
        // This answer carries the stat, its count and the points left but no car serial, so the
        // page has to remember which car it asked for.
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_VEHICLE_STAT_TUNING,
            new ResponseVehicleStatTuning { StatTuningType = StatTuningType.Acceleration, Count = 1, RemainTuningPoint = 1 }, true);
        Assert.Equal((1, 1), (Car.StatTunings![0], (int)Car.TuningPoint));
        Assert.False(view.IsStatTuningPending);
        Assert.True(accel.IsTuned, "tuned");
        Assert.True(view.Stats.IsTuned, "panel tuned");
        Assert.True(view.Top.IsActiveReset); // something is tuned now
        // Lets the slider's own animation finish; the remaining point then makes the speed step
        // available again.
        Seconds(2f);
        Assert.False(accel.IsActing);
        Assert.True(view.Stats.SpeedSlider.IsEnableLevelUp);
    }

    [Fact]
    public void A_refused_step_for_want_of_points_toasts_and_leaves_the_car_as_it_was()
    {
        // One point is enough for the page to send the step, so the refusal comes from the answer
        // and not from a disabled button.
        Car.TuningPoint = 1;
        var view = Tuning();
        view.Stats.HpSlider.OnClickButton();
        _wrapper.InvokeResponssFailureCallBack(Codes.RESPONSE_VEHICLE_STAT_TUNING, ResponseCode.NotEnoughTP, true);
        Assert.Equal(1, (int)Car.TuningPoint);
        // The counts are still zero after the refusal, so a press must not raise them ahead of the
        // answer.
        Assert.All(Car.StatTunings!, c => Assert.Equal(0, c));
        Assert.False(view.IsStatTuningPending);
        Assert.False(view.Top.IsActiveReset); // nothing tuned: no reset
    }

    /// <summary>
    /// Each row blocks the level-up for a different reason. In the second, 320 passes the 300 asked
    /// but the 500 coins are missing; in the third, level 2 has no row to level up from.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 0L)]  // 40 of the 100 the first level asks
    [InlineData(1, 320, 0L)] // experience enough, coins not
    [InlineData(2, 900, 0L)] // the last level
    public void A_press_on_the_greyed_out_level_up_does_nothing(int level, int exp, long coins)
    {
        (Car.Level, Car.Exp) = ((byte)level, exp);
        UserData.Instance.Currency.SetCurrency((int)coins, 0, 0);
        var view = Tuning();
        Seconds(0.5f);
        Assert.False(view.Info.LevelUpBtn!.Interactable);

        Tap(view.Info.LevelUpBtn);

        Assert.Empty(_sent);
        // The button is silent when greyed out: no request, no toast and no popup explaining why.
        Assert.Null(Game.UI.UIPopupWrapper.CurrentToast);
        Assert.False(Game.UI.UIPopupManager.IsPopupOpenedAny());
    }

    [Fact]
    public void At_the_last_level_the_panel_shows_max_and_a_full_bar()
    {
        // The level table ends at level 1, so level 2 has no target to show and the bar counts as
        // full.
        Car.Level = 2;
        Car.Exp = 900;
        var view = Tuning();
        Assert.Equal("MAX", view.Info.TotalEXP!.Text);
        Assert.Equal(1f, view.Info.ExpFill!.FillAmount);
        Assert.False(view.Info.IsEnableLevelUp);
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the four world corners, so the corner order
    /// does not matter and a rotated rectangle gives the box around it.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Bounds(Engine.RectTransform rect)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(c);
        // Starting from the opposite extremes makes the first corner replace all four values.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in c)
        {
            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minY, maxY) = (MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        return (minX, minY, maxX, maxY);
    }

    [Fact]
    public void An_ability_slots_unlock_text_stays_clear_of_its_gauge_marks()
    {
        var view = Tuning();
        // Layout has to be brought up to date first, because the corners are read straight after
        // the page opens.
        Engine.Canvas.ForceUpdateCanvases();
        // Keeps the loop below from passing merely because there are no slots.
        Assert.NotEmpty(view.AbilityPanel.AbilityItems);
        foreach (var slot in view.AbilityPanel.AbilityItems)
        {
            var text = Bounds(slot.LockText!.RectTransform);
            foreach (var mark in slot.Gauge)
            {
                var m = Bounds(mark.GetComponent<Engine.RectTransform>()!);
                // Boxes overlap only if they do so on both axes. The comparison is strict, so
                // edges that just touch are allowed: a text ending at x = 10 is clear of a mark
                // starting at 10.
                bool overlap = text.MinX < m.MaxX && m.MinX < text.MaxX && text.MinY < m.MaxY && m.MinY < text.MaxY;
                Assert.False(overlap, $"{slot.Root!.Name}: lock text {text} over mark {m}");
            }
        }
    }

    [Fact]
    public void Tab_walks_the_level_panel_then_the_stat_panel_whole_and_passes_the_stat_buttons_greyed_without_points()
    {
        var input = new Engine.ScriptedInput();
        Engine.Input.Source = input;
        // Presses Tab and collects the name of whatever has the focus after each press, null when
        // nothing has.
        List<string?> Walk()
        {
            var walked = new List<string?>();
            // BackButton closes the round, but it may also be the first stop, so it only ends the
            // walk from the second stop on. Thirty presses are the limit if it never comes.
            for (int i = 0; i < 30 && (walked.Count < 2 || walked[^1] != "BackButton"); i++)
            {
                // Press and release get a frame each, so the page sees separate key strokes
                // instead of one held key.
                input.Press(Engine.Key.Tab);
                Frames(1);
                input.Release(Engine.Key.Tab);
                Frames(1);
                walked.Add(Engine.UiSystem.Current.Events.Navigator.Focused?.SceneObject.Name);
            }
            return walked;
        }
        Tuning(); // no tuning points: the five stat buttons are greyed
        Frames(2);
        Assert.DoesNotContain(Walk(), n => n is not null && n.EndsWith("LevelUp", StringComparison.Ordinal) && n != "LevelUpButton");

        Car.TuningPoint = 5;
        // The points were written straight to the record, which the page does not notice by
        // itself, so the buttons stay greyed until it is refreshed.
        Assert.IsType<UITuningPageView>(Hud.CurPage!.PageView).Refresh();
        Frames(2);
        var names = Walk();
        string order = string.Join(", ", names);
        int levelUp = names.IndexOf("LevelUpButton"), info = names.IndexOf("StatInfoButton");
        // Positions of the stat buttons in the walk; the left panel's LevelUpButton is kept out.
        var stats = names.Select((n, at) => (n, at)).Where(p => p.n is not null && p.n.EndsWith("LevelUp", StringComparison.Ordinal) && p.n != "LevelUpButton").Select(p => p.at).ToList();
        // The whole walk is the failure message, so a wrong order can be read from the test
        // output.
        Assert.True(levelUp >= 0 && info >= 0 && stats.Count == 5, order);
        // The left panel's level-up first, then the stat panel's info button and its five stat buttons one after another.
        Assert.True(levelUp < info, order);
        // The five must follow the info button without a gap: with it at position 3, they have to
        // be at 4 to 8.
        Assert.Equal(Enumerable.Range(info + 1, 5), stats);
    }
}
