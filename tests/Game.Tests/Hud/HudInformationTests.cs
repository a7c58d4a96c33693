/*
 * Tests what the HUD tells the racer: clock, speed, laps, the start countdown and the remaining
 * time. The tests build the HUD, send race or vehicle events, and then read texts, visibility,
 * clips and the sounds collected by HeardSounds. Some elements also check RaceManager's state, so
 * a test may have to change the state as well as send the event. Time for the remaining count
 * comes from the fixture's Now, which the test moves by hand.
 */
using Game.Tests.Sound;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class HudInformationTests
{
    /// <summary>
    /// The time is rounded to whole hundredths and then split. 75.456 s is 7545.6, rounded to 7546,
    /// which is 1 minute, 15 seconds and 46. Minutes do not roll over into hours, so 4500 s shows
    /// 75. For 0.125 s the half in 12.5 goes to the even 12.
    /// </summary>
    [Theory]
    [InlineData(75.456f, "01:15:46")]
    [InlineData(4500f, "75:00:00")]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.995f, "00:59:99")] // 5999.5 hundredths, halves to even
    [InlineData(0.125f, "00:00:12")]
    public void The_race_clock_shows_minutes_seconds_and_hundredths(float seconds, string shown)
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        hud.InGameUI!.UpdateClock(seconds);
        Assert.Equal(shown, hud.InGameUI.TimerecordText!.Text);
    }

    [Theory]
    [InlineData(151.4f, 151)]
    [InlineData(150.5f, 150)]  // halves to even
    [InlineData(-3.4f, 3)]     // rolling back at the start: the meter shows how fast, never a minus sign
    [InlineData(-0.4f, 0)]
    public void The_speed_meter_shows_the_cars_speed_as_plain_digits(float kph, int shown) =>
        Assert.Equal(shown, HUDRaceInGame.ShownSpeed(kph));

    [Fact]
    public void Laps_show_the_lap_being_driven_up_to_the_total()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var hud = f.BuildHud();
        var laps = hud.InGameUI!.CurLapsText!;
        Assert.Equal("3", hud.InGameUI.TotalLapsText!.Text);
        var shown = new List<string>();
        // The event carries completed laps and the text shows the next one, capped at the total of
        // 3: 0, 1, 2, 3 become 1, 2, 3, 3.
        foreach (int lap in new[] { 0, 1, 2, 3 })
        {
            VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, me, lap);
            shown.Add(laps.Text);
        }

        Assert.Equal(["1", "2", "3", "3"], shown);
        // The count goes back to 0, which shows 1, so the 3 below can only come from the goal.
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, me, 0);
        VehicleNotify.SendNotify(VehicleEvent.eType.GOAL, me);
        Assert.Equal("3", laps.Text);
    }

    [Fact]
    public void Any_racers_goal_shows_the_last_lap_and_a_later_lap_count_of_the_player_shows_its_own()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var rival = f.Actors.BuildRival(-1, 1);
        var hud = f.BuildHud();
        var laps = hud.InGameUI!.CurLapsText!;
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, me, 1);
        Assert.Equal("2", laps.Text);
        VehicleNotify.SendNotify(VehicleEvent.eType.GOAL, rival); // the winner is home: the last lap for everyone
        Assert.Equal("3", laps.Text);
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, rival, 3); // another racer's count leaves it
        Assert.Equal("3", laps.Text);
        // The goal display is not a lock: the player's own count of 1 puts the text back to 2.
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, me, 1);
        Assert.Equal("2", laps.Text);
    }

    [Fact]
    public void A_spectator_follows_the_new_targets_laps()
    {
        using var f = new HudFixture(userType: UserType.Spectator);
        var a = f.Actors.BuildRival(-1, 1);
        var b = f.Actors.BuildRival(-2, 2);
        RaceStorage.MyInfo.UserType = UserType.Spectator;
        RaceStorage.CameraTargetVehicle = a;
        var hud = f.BuildHud();
        var laps = hud.InGameUI!.CurLapsText!;
        // The camera target is still the first rival, so the second one's count is ignored and the
        // text stays at 1.
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, b, 1);
        Assert.Equal("1", laps.Text);
        // After the change of target the same count from the same rival is accepted and shows lap
        // 2.
        HudFixture.Spectator(SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER, b);
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, b, 1);
        Assert.Equal("2", laps.Text);
        Assert.Null(hud.ControlPad is { } pad && pad.IsActive ? pad : null); // the pad is the player's
    }

    [Fact]
    public void The_information_group_is_hidden_until_start_and_after_the_goal()
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        var g = hud.InGameUI!;
        Assert.False(g.IsShow);
        HudFixture.Race(EventType.START);
        Assert.True(g.IsShow);
        Assert.True(hud.ControlPad!.IsShow);
        HudFixture.Race(EventType.GOAL_IN);
        Assert.False(g.IsShow);
        Assert.False(hud.ControlPad.IsShow);
        Assert.True(hud.ControlPad.DriftButtonController!.IsLock);
    }

    [Fact]
    public void The_countdown_plays_sound_and_clip_once_per_number()
    {
        using var f = new HudFixture();
        var heard = new HeardSounds();
        var hud = f.BuildHud();
        var c = hud.CountdownUI!;
        var clip = c.CountDownAnim!;
        Assert.False(c.IsShow);
        // A count of -1 shows the countdown group without a number, so no number sound is heard
        // for it.
        HudFixture.Race(EventType.START_COUNT, -1);
        Assert.True(c.IsShow);
        foreach (int v in new[] { 3, 3, 2 }) HudFixture.Race(EventType.START_COUNT, v);
        Assert.Equal([HudUISound.Count_3, HudUISound.Count_2], heard.Hud);
        Assert.Equal(1, clip.PlayCount);
        // The number n sits at (4 - n) intervals in the clip, so starting at 3 seeks one interval.
        // The later 2 plays its sound but neither restarts nor moves the clip, and no frames have
        // run to advance it.
        Assert.Equal(1f * HUDRaceCountDown.CountdownInterval, clip.Time, 3);
    }

    [Fact]
    public void Joining_the_countdown_at_two_seeks_two_intervals()
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        HudFixture.Race(EventType.START_COUNT, -1);
        // The first number seen is 2, so the clip starts at 4 - 2 = 2 intervals. By the same rule
        // the text at three intervals is 1.
        HudFixture.Race(EventType.START_COUNT, 2);
        Assert.Equal(2f * HUDRaceCountDown.CountdownInterval, hud.CountdownUI!.CountDownAnim!.Time, 3);
        Assert.Equal("1", HudRaceTemplate.CountdownText(3f * HUDRaceCountDown.CountdownInterval, HUDRaceCountDown.CountdownInterval));
    }

    [Theory]
    [InlineData((byte)0, false, false)]
    [InlineData((byte)1, false, false)]
    [InlineData((byte)2, true, false)]
    [InlineData((byte)3, false, true)]
    public void The_start_shows_the_start_boost_grade(byte grade, bool good, bool perfect)
    {
        using var f = new HudFixture();
        var heard = new HeardSounds();
        var me = f.Player();
        // The grade is in place before START, the event that shows it. Grade 2 is good, 3 is
        // perfect, and 0 and 1 show neither.
        me.Driving.StartBoostType = grade;
        var hud = f.BuildHud();
        HudFixture.Race(EventType.START_COUNT, -1);
        HudFixture.Race(EventType.START_COUNT, 1);
        HudFixture.Race(EventType.START);
        Assert.Equal(good, hud.CountdownUI!.StartGood!.ActiveSelf);
        Assert.Equal(perfect, hud.CountdownUI.StartPerfect!.ActiveSelf);
        Assert.Equal(HUDRaceCountDown.eState.Start, hud.CountdownUI.CurState);
        Assert.Equal(HudUISound.Count_Start, heard.Hud[^1]);
        // The grade's text goes after its show time; it does not stay into the race.
        f.Frames((int)(hud.CountdownUI.StartGradeShowTime * 60f) + 5);
        Assert.False(hud.CountdownUI.StartGood.ActiveSelf);
        Assert.False(hud.CountdownUI.StartPerfect.ActiveSelf);
    }

    [Fact]
    public void Five_remaining_time_sprites_over_twelve_seconds_show_four_to_zero()
    {
        using var f = new HudFixture();
        var heard = new HeardSounds();
        var hud = f.BuildHud();
        var remain = hud.RemainUI!;
        // The number of pictures decides where the visible count begins. Cutting the list to five
        // makes it start at 4, though the deadline is twelve seconds away.
        remain.CountdownImages.RemoveRange(5, remain.CountdownImages.Count - 5);
        var sprites = Enumerable.Range(0, 5).Select(i => new Engine.Sprite(new Engine.Texture(4, 4, $"n{i}"), name: $"n{i}")).ToList();
        for (int i = 0; i < 5; i++) remain.CountdownImages[i] = sprites[i];
        RaceManager.ChangeState(RaceManager.RaceState.START);
        // The event carries the end time, not a duration, and it is measured against the fixture's
        // clock.
        HudFixture.Race(EventType.REMAIN_COUNT, f.Now.AddSeconds(12));
        Assert.True(remain.IsShow);
        var shown = new List<int>();
        // 140 steps of 0.1 s cover 14 s, two more than needed, so the loop ends even if the count
        // does not stop.
        for (int step = 0; step < 140 && remain.IsRunning; step++)
        {
            // The clock moves before the frame, so the frame works with the new time. The frame's
            // own length of 1/60 s does not advance this clock.
            f.Now = f.Now.AddSeconds(0.1);
            f.Frames();
            if (remain.CountdownImage!.SceneObject.ActiveSelf && (shown.Count == 0 || sprites.IndexOf(remain.CountdownImage.Sprite!) != shown[^1]))
                shown.Add(sprites.IndexOf(remain.CountdownImage.Sprite!));
        }

        Assert.Equal([4, 3, 2, 1, 0], shown);
        // One sound for each number shown, not one for each frame it stays up.
        Assert.Equal(5, heard.Hud.Count(s => s == HudUISound.Noti));
        Assert.False(remain.IsRunning);
    }

    [Fact]
    public void A_remaining_count_after_the_goal_shows_nothing_and_the_result_board_cancels()
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        var remain = hud.RemainUI!;
        // Only the state changes here, with no GOAL_IN event sent, so the refusal below comes from
        // the state check.
        RaceManager.ChangeState(RaceManager.RaceState.GOAL_IN);
        HudFixture.Race(EventType.REMAIN_COUNT, f.Now.AddSeconds(5));
        Assert.False(remain.IsShow);
        Assert.False(remain.IsRunning);
        // Back in START the same event is accepted, which gives the result board a running count
        // to cancel.
        RaceManager.ChangeState(RaceManager.RaceState.START);
        HudFixture.Race(EventType.REMAIN_COUNT, f.Now.AddSeconds(5));
        Assert.True(remain.IsRunning);
        HudFixture.Race(EventType.RESULT_BOARD);
        Assert.False(remain.IsRunning);
    }
}
