/*
 * Checks how the narrator chooses, queues, interrupts and drops its spoken lines, and which race
 * and vehicle events ask for them. Rig gives each test a manager with its own line list, 5 s clips
 * and replaceable queries about the race, then activates and initialises it as a race would. The
 * tests move time by calling Step with seconds, so remaining play time and cool times can be
 * worked out exactly. Results are read from the current line, the queue count and the voices per
 * sound name, which count from the test's beginning and include stopped ones.
 */
using Engine;
using SoundSubType = Game.Protocol.Enums.SoundSubType;
using Game.Race.Session;
using Game.Race.Sound;
using TestSupport;
using static Game.Race.Sound.NarratorDataContainer;
using static Game.Tests.Sound.SoundFixture;

namespace Game.Tests.Sound;

[Collection(EngineCollection.Name)]
public sealed class NarratorTests
{
    private sealed class Rig : IDisposable
    {
        public readonly SoundFixture F;
        public readonly NarratorManager N;
        public readonly NarratorDataContainer Data = new();
        public bool Racing = true;

        public Rig(params NarratorData[] lines)
        {
            // Lines may share a sound name, so one row is made per distinct name. The rows come
            // from the lines passed in; a line added to Data later has a row only if it reuses one
            // of these names.
            F = new SoundFixture(lines.SelectMany(l => l.soundName).Distinct()
                .Select(k => Row(k, SOUND_TYPE.Narrator, SoundSubType.Narrator)).ToArray());
            // 5 s is the clip length behind the times in these tests: after Step(2f) a fresh line
            // has 3 s left.
            foreach (var k in lines.SelectMany(l => l.soundName)) F.ClipLength(SOUND_TYPE.Narrator, k, 5f);
            Data.NarratorList.AddRange(lines);
            N = NarratorManager.Instance!;
            N.SetData(Data);
            // Reads the field on each call, so a test can end the race midway by setting Racing to
            // false.
            N.IsRacing = () => Racing;
            // Ordered comparisons with NaN are false, so a test that gives no distance has none
            // that can count as close to the goal.
            N.PlayerRemainDistance = () => float.NaN;
            // As the race's loading state and set-up do.
            N.Activate();
            N.Initialize();
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The sound is named after type and option, such as ItemHit_0, which is what the voice counts
    /// ask for. Without a time-out a Reserve line queues even behind a line that has only just
    /// begun.
    /// </summary>
    private static NarratorData Line(NarratorType type, PlayType play = PlayType.Force, int priority = 10, float timeOut = 0f, float coolTime = 0f, int option = 0) =>
        new() { narratorType = type, playType = play, priority = priority, timeOut = timeOut, coolTime = coolTime, options = option, soundName = [type + "_" + option] };

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(1.5f, 1)]
    public void A_reserve_line_waits_only_when_the_current_line_ends_within_its_time_out(float left, int queued)
    {
        using var r = new Rig(Line(NarratorType.Start), Line(NarratorType.LapDelay, PlayType.Reserve, timeOut: 2f));
        r.N.EnqueueNarrator(NarratorType.Start);
        // left is what remains of the 5 s clip. With 3 s left the time-out of 2 s is exceeded and
        // the line is dropped; with 1.5 s it is queued.
        r.N.Step(5f - left);
        r.N.EnqueueNarrator(NarratorType.LapDelay);
        Assert.Equal(queued, r.N.QueueCount);
    }

    /// <summary>
    /// A lower number is more important: against the current 10, priority 5 interrupts, while 20
    /// and the equal 10 wait in the queue.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(10, false)]
    [InlineData(20, false)]
    public void A_more_important_line_interrupts_and_others_queue(int priority, bool interrupts)
    {
        using var r = new Rig(Line(NarratorType.ItemHit, priority: 10), Line(NarratorType.Defence, PlayType.ForceWithPriority, priority));
        r.N.EnqueueNarrator(NarratorType.ItemHit);
        r.N.EnqueueNarrator(NarratorType.Defence);
        Assert.Equal(interrupts ? NarratorType.Defence : NarratorType.ItemHit, r.N.CurrentLine!.narratorType);
        Assert.Equal(!interrupts, r.F.Output.Voices.Single(v => v.Clip.Name == "ItemHit_0").Playing);
        Assert.Equal(interrupts ? 0 : 1, r.N.QueueCount);
    }

    [Fact]
    public void A_system_line_is_never_stopped_and_a_force_line_plays_over_it()
    {
        using var r = new Rig(Line(NarratorType.StartCount3, priority: 100), Line(NarratorType.MyExplosion));
        r.N.EnqueueNarrator(NarratorType.StartCount3);
        // Kept aside because CurrentAudio moves on to the next line. The system line survives both
        // the stop and the Force line, so two voices sound together at the end.
        var system = r.N.CurrentAudio!;
        r.N.StopNarrator();
        Assert.Same(system, r.N.CurrentAudio);
        r.N.EnqueueNarrator(NarratorType.MyExplosion);
        Assert.Equal(NarratorType.MyExplosion, r.N.CurrentLine!.narratorType);
        Assert.True(system.IsPlaying);
    }

    /// <summary>
    /// The event carries lap 3. With 4 laps that equals the total less one, so the final lap is
    /// announced; with 5 laps it is the plain count. The lap delay queues behind either.
    /// </summary>
    [Theory]
    [InlineData(4, NarratorType.FinalLap)]
    [InlineData(5, NarratorType.LapCount3)]
    public void A_lap_requests_its_count_or_the_final_lap_then_the_lap_delay(int laps, NarratorType expected)
    {
        using var r = new Rig(Line(NarratorType.FinalLap), Line(NarratorType.LapCount3), Line(NarratorType.LapDelay, PlayType.Reserve));
        RaceStorage.RoomInfo.TotalLaps = laps;
        var car = new SceneObject("Car").AddComponent<Game.Race.Actors.ActorVehicle>();
        r.N.IsFocused = v => ReferenceEquals(v, car);
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, car, 3, true);
        Assert.Equal(expected, r.N.CurrentLine!.narratorType);
        Assert.Equal(1, r.N.QueueCount);
        var other = new SceneObject("Other").AddComponent<Game.Race.Actors.ActorVehicle>();
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, other, 1, true);
        Assert.Equal(1, r.N.QueueCount);
    }

    [Fact]
    public void No_damage_is_requested_on_the_first_frame_beyond_thirty_seconds_and_damage_restarts_the_count()
    {
        using var r = new Rig(Line(NarratorType.NoDamage));
        // Thirty steps of 1 s add up to exactly 30, which is not yet beyond the limit; the extra
        // 0.01 s passes it. Outside the race the clock stands still, so the 40 s step leaves it at
        // 30.01.
        for (var i = 0; i < 30; i++) r.N.Step(1f);
        Assert.Null(r.N.CurrentLine);
        r.N.Step(0.01f);
        Assert.Equal(NarratorType.NoDamage, r.N.CurrentLine!.narratorType);
        r.Racing = false;
        r.N.Step(40f);
        Assert.Equal(30.01f, r.N.ElapsedRace, 3);
    }

    [Fact]
    public void Goal_in_200_metres_is_requested_once_per_race()
    {
        using var r = new Rig(Line(NarratorType.Goal200m));
        r.N.PlayerRemainDistance = () => 150f;
        r.N.Step(0.1f);
        Assert.Equal(1, r.F.VoicesOf("Goal200m_0"));
        // Ends the 5 s clip, so if the request were not remembered for the race, the next step at
        // 150 m could speak the line again.
        r.N.Step(10f);
        r.N.Step(0.1f);
        Assert.Equal(1, r.F.VoicesOf("Goal200m_0"));
    }

    [Fact]
    public void Preview_requests_the_theme_by_track_serial_over_ten_then_the_weather()
    {
        using var r = new Rig(Line(NarratorType.ThemePreview, option: 10), Line(NarratorType.WeatherPreview, PlayType.Reserve, option: 2));
        // The theme option is the serial number divided by ten with the remainder dropped, 107 /
        // 10 = 10, and the weather's number is its option directly.
        RaceStorage.TrackTableData = new Game.DataTables.RaceTrackDataTable { SerialNo = 107, Weather = 2 };
        RaceNotify.SendNotify(RaceEvent.EventType.PREVIEW);
        Assert.Equal(NarratorType.ThemePreview, r.N.CurrentLine!.narratorType);
        Assert.Equal(1, r.N.QueueCount);
    }

    // The rank changes the player's car reports in a narrator's first race, and the lead lines heard: the last rank
    // starts at 0, so a first change to another place is a lost lead and a first change to first place says nothing.
    [Theory]
    [InlineData(new[] { 2 }, new[] { "LoseLeader" })]
    [InlineData(new[] { 0 }, new string[0])]
    [InlineData(new[] { 2, 0 }, new[] { "LoseLeader", "TakeLeader" })]
    [InlineData(new[] { 3, 2 }, new[] { "LoseLeader" })]                                  // a change behind says nothing
    [InlineData(new[] { 2, 2, 0, 1, 3 }, new[] { "LoseLeader", "TakeLeader", "LoseLeader" })] // nor a repeat
    public void The_lead_lines_compare_with_the_last_rank_which_starts_at_first_place(int[] changes, string[] heard)
    {
        using var r = new Rig(Line(NarratorType.TakeLeader), Line(NarratorType.LoseLeader));
        var me = new SceneObject("Me").AddComponent<Game.Race.Actors.ActorPlayer>();
        me.Driving.CurRank = 4; // the grid place plays no part
        RaceStorage.Me = me;
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        Assert.Equal(0, r.N.LastRank);
        Assert.Equal(heard, Spoken(r, me, changes));
    }

    private static List<string> Spoken(Rig r, Game.Race.Actors.ActorUser me, int[] changes)
    {
        var spoken = new List<string>();
        foreach (var rank in changes)
        {
            // CurrentLine alone can't tell whether this change spoke, so it is read only when the
            // number of voices has risen. For 2, 2, 0, 1, 3, starting from rank 0, the steps are
            // lost, repeat, taken, lost, and a move further behind that says nothing.
            int before = r.F.VoicesOf("TakeLeader_0") + r.F.VoicesOf("LoseLeader_0");
            me.SetRank(rank);
            if (r.F.VoicesOf("TakeLeader_0") + r.F.VoicesOf("LoseLeader_0") > before) spoken.Add(r.N.CurrentLine!.narratorType.ToString());
            r.N.Step(6f); // the line (5 s) ends before the next change
        }
        return spoken;
    }

    [Fact]
    public void The_last_rank_carries_into_the_next_race_and_every_start_adds_the_rank_listener_once_more()
    {
        using var r = new Rig(Line(NarratorType.TakeLeader), Line(NarratorType.LoseLeader));
        var winner = new SceneObject("Me").AddComponent<Game.Race.Actors.ActorPlayer>();
        RaceStorage.Me = winner;
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        // Each START adds the narrator's handler to the same car again. A change then reaches the
        // narrator twice, but the second call finds the rank equal to LastRank and asks for
        // nothing.
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        Assert.Equal(2, winner.UpdateRankCallback!.GetInvocationList().Count(d => ReferenceEquals(d.Target, r.N)));
        Assert.Equal(["LoseLeader", "TakeLeader"], Spoken(r, winner, [3, 0])); // two listeners, one line a change

        // The next race: its car starts third; the narrator still remembers the lead of the last race.
        r.N.Initialize();
        var me = new SceneObject("Me again").AddComponent<Game.Race.Actors.ActorPlayer>();
        me.Driving.CurRank = 2;
        RaceStorage.Me = me;
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        Assert.Equal(0, r.N.LastRank);
        // Measured from the car's own start in third, rank 1 would be a gain; measured from the
        // remembered 0 it is a lost lead.
        Assert.Equal(["LoseLeader"], Spoken(r, me, [1]));
        r.Racing = false;
        r.N.RankEvent(0);
        Assert.Equal(1, r.F.VoicesOf("TakeLeader_0"));
        Assert.Equal(1, r.N.LastRank); // ranks outside the race are ignored
    }

    [Fact]
    public void A_new_race_keeps_the_line_being_spoken_and_the_queue()
    {
        using var r = new Rig(Line(NarratorType.GoalIn), Line(NarratorType.LapDelay, PlayType.Reserve));
        r.N.EnqueueNarrator(NarratorType.GoalIn);
        r.N.EnqueueNarrator(NarratorType.LapDelay);
        var speaking = r.N.CurrentAudio;
        // 2 of the 5 s are spoken, leaving 3. Initialize puts the race clock back to 0 but touches
        // neither the line nor the queue, so 3.1 s later the waiting line takes its turn.
        r.N.Step(2f);
        r.N.Initialize();
        Assert.Equal(NarratorType.GoalIn, r.N.CurrentLine!.narratorType);
        Assert.Same(speaking, r.N.CurrentAudio);
        Assert.Equal(3f, r.N.RemainPlayTime, 3);
        Assert.Equal(1, r.N.QueueCount);
        Assert.Equal(0f, r.N.ElapsedRace);
        r.N.Step(3.1f);
        Assert.Equal(NarratorType.LapDelay, r.N.CurrentLine!.narratorType);
        Assert.Equal(0, r.N.QueueCount);
    }

    // A line's cool time and the racing time before its first request; whether that request plays, and whether a
    // request 6 s after the fresh cool time began (or after a played line's clip and cool time) plays.
    [Theory]
    [InlineData(0f, 0f, true, true)]      // no cool time: the first request plays
    [InlineData(5f, 0f, false, true)]     // the first request only starts the cool time
    [InlineData(5f, 10f, false, true)]    // even late in the race: the play's own check meets the fresh entry
    [InlineData(20f, 10f, false, false)]  // 14 s of it are still to run
    public void A_lines_first_request_starts_its_cool_time(float coolTime, float racedBefore, bool firstPlays, bool laterPlays)
    {
        using var r = new Rig(Line(NarratorType.AttackSuccess, coolTime: coolTime));
        r.N.Step(racedBefore);
        r.N.EnqueueNarrator(NarratorType.AttackSuccess);
        Assert.Equal(firstPlays ? 1 : 0, r.F.VoicesOf("AttackSuccess_0"));
        if (firstPlays) r.N.Step(5f + coolTime); // a played line waits its clip (5 s) and its cool time
        else Assert.Equal(coolTime, r.N.CoolTimes.Single().Cooltime, 3);
        r.N.Step(6f);
        r.N.EnqueueNarrator(NarratorType.AttackSuccess);
        Assert.Equal((firstPlays ? 1 : 0) + (laterPlays ? 1 : 0), r.F.VoicesOf("AttackSuccess_0"));
    }

    [Fact]
    public void A_played_line_waits_its_clip_and_its_cool_time_and_the_cool_times_outlive_the_race()
    {
        using var r = new Rig(Line(NarratorType.AttackSuccess, coolTime: 5f));
        r.N.EnqueueNarrator(NarratorType.AttackSuccess); // starts the cool time
        r.N.Step(5f);
        r.N.EnqueueNarrator(NarratorType.AttackSuccess);
        Assert.Equal(1, r.F.VoicesOf("AttackSuccess_0"));
        // A play sets the wait to clip plus cool time, 5 + 5 = 10 s, and Initialize does not clear
        // it. After 9.5 s the request is refused, and being refused does not restart the wait: 1 s
        // later the line plays.
        Assert.Equal(10f, r.N.CoolTimes.Single().Cooltime, 3);
        r.N.Initialize();
        r.N.Step(9.5f);
        r.N.EnqueueNarrator(NarratorType.AttackSuccess);
        Assert.Equal(1, r.F.VoicesOf("AttackSuccess_0"));
        r.N.Step(1f);
        r.N.EnqueueNarrator(NarratorType.AttackSuccess);
        Assert.Equal(2, r.F.VoicesOf("AttackSuccess_0"));
    }

    [Fact]
    public void A_lines_first_play_and_its_cool_time_allocate_nothing_once_the_race_started()
    {
        // Each window plays lines that never played before: their cool-time records and line starts were made at the
        // race's start. The line played before the windows compiles the path; the lines share one clip, loaded then
        // (the race's preview loads the race's clips).
        const int windows = 12, perWindow = 3;
        var lines = Enumerable.Range(0, windows * perWindow + 1).Select(i =>
        {
            var line = Line(NarratorType.AttackSuccess, option: i);
            line.soundName = ["AttackSuccess_line"];
            return line;
        }).ToArray();
        using var r = new Rig(lines);
        r.N.Step(2f);
        int next = 0;
        Action window = () =>
        {
            for (int i = 0; i < perWindow; i++)
            {
                r.N.EnqueueNarrator(NarratorType.AttackSuccess, next++);
                r.N.Step(6f);
            }
        };
        window();
        // One window has run to warm up, which leaves 11 windows' worth of unplayed lines for the
        // measurement.
        Assert.Equal(0, SteadyState.AllocatedBytes(window, windows - 1));
        // At least one window must have run under measurement, otherwise the zero above says
        // nothing.
        Assert.True(next > perWindow);
        Assert.Equal(next, r.N.CoolTimes.Count);
        Assert.Equal(next, r.F.VoicesOf("AttackSuccess_line"));
    }

    [Fact]
    public void A_queued_line_whose_cool_time_started_with_its_request_is_dropped_when_its_turn_comes()
    {
        using var r = new Rig(Line(NarratorType.Start), Line(NarratorType.LapDelay, PlayType.Reserve, coolTime: 8f));
        r.N.Step(10f);
        r.N.EnqueueNarrator(NarratorType.Start);
        r.N.EnqueueNarrator(NarratorType.LapDelay); // 8 s ≤ 10 s raced: it waits
        Assert.Equal(1, r.N.QueueCount);
        // The 5 s line ends and LapDelay's turn comes with 8 − 5.5 = 2.5 s of its own cool time
        // left. It is discarded, not put back in the queue.
        r.N.Step(5.5f);
        Assert.Equal(0, r.N.QueueCount);
        Assert.Equal(0, r.F.VoicesOf("LapDelay_0"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Finish_asks_for_the_retire_line_of_a_retired_player_and_the_finish_state_switches_the_narrator_off(bool retired, int lines)
    {
        using var r = new Rig(Line(NarratorType.Retire), Line(NarratorType.GoalIn));
        r.N.IsPlayerRetired = () => retired;
        RaceNotify.SendNotify(RaceEvent.EventType.FINISH);
        Assert.Equal(lines, r.F.VoicesOf("Retire_0"));
        // The event itself asks for the line and nothing more; the FINISH state switches the narrator off.
        Assert.True(r.N.SceneObject.ActiveSelf);
        r.N.DisableNarrator();
        Assert.False(r.N.SceneObject.ActiveSelf);
        var car = new SceneObject("Car").AddComponent<Game.Race.Actors.ActorVehicle>();
        // Every car counts as focused, so only the switched-off narrator can keep the goal line
        // from being spoken.
        r.N.IsFocused = _ => true;
        VehicleNotify.SendNotify(VehicleEvent.eType.GOAL, car);
        Assert.Equal(0, r.F.VoicesOf("GoalIn_0"));
    }

    [Fact]
    public void A_spectator_cameras_lap_zero_asks_for_no_lap_line_and_never_the_lead_lost_line()
    {
        using var r = new Rig(Line(NarratorType.LoseLeader), Line(NarratorType.LapDelay));
        RaceStorage.RoomInfo.TotalLaps = 3;
        var car = new SceneObject("Car").AddComponent<Game.Race.Actors.ActorVehicle>();
        r.N.IsFocused = v => ReferenceEquals(v, car);
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, car, 0, false);
        Assert.Equal(NarratorType.LapDelay, r.N.CurrentLine!.narratorType);
        Assert.Equal(0, r.F.VoicesOf("LoseLeader_0"));
    }

    [Fact]
    public void Only_the_loading_state_switches_the_narrator_on_a_new_race_set_up_only_listens()
    {
        using var r = new Rig(Line(NarratorType.Start));
        r.N.DisableNarrator();
        r.N.Initialize();
        Assert.False(r.N.SceneObject.ActiveSelf);
        // Initialize has put the event listening back, so the countdown's 0 plays its line
        // although the object is still switched off.
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, 0);
        Assert.Equal(1, r.F.VoicesOf("Start_0"));
        r.N.Activate();
        Assert.True(r.N.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Countdown_events_request_their_lines()
    {
        using var r = new Rig(Line(NarratorType.StartCount3), Line(NarratorType.Start), Line(NarratorType.StartDelay, PlayType.Reserve));
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, 3);
        Assert.Equal(NarratorType.StartCount3, r.N.CurrentLine!.narratorType);
        // Start is a Force line and replaces the running count at once; StartDelay is a Reserve
        // line and waits out Start's 5 s, which the 5.1 s step passes.
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, 0);
        Assert.Equal(NarratorType.Start, r.N.CurrentLine!.narratorType);
        Assert.Equal(1, r.N.QueueCount);
        r.N.Step(5.1f);
        Assert.Equal(NarratorType.StartDelay, r.N.CurrentLine!.narratorType);
    }

    [Fact]
    public void A_line_asked_for_in_music_only_mode_stays_current_until_a_force_line_replaces_it()
    {
        using var r = new Rig(Line(NarratorType.ItemHit), Line(NarratorType.LapDelay, PlayType.Reserve), Line(NarratorType.MyExplosion));
        r.F.Sound.BgmOnly(true);
        r.N.EnqueueNarrator(NarratorType.ItemHit);
        r.N.EnqueueNarrator(NarratorType.LapDelay);
        // Without a source the line has no clip to end. Its remaining time is above 1e38, where a
        // float is too coarse for 60 s to change it, so steps alone can't free the queue.
        r.N.Step(60f);
        Assert.Equal(NarratorType.ItemHit, r.N.CurrentLine!.narratorType);
        Assert.Null(r.N.CurrentAudio);
        Assert.True(r.N.RemainPlayTime > 1e38f);
        Assert.Equal(1, r.N.QueueCount); // the queue waits behind it
        Assert.Empty(r.F.Output.Voices);

        r.F.Sound.BgmOnly(false);
        // The Force line ends the wait and empties the queue too: the LapDelay request is lost,
        // not played afterwards.
        r.N.EnqueueNarrator(NarratorType.MyExplosion);
        Assert.Equal(NarratorType.MyExplosion, r.N.CurrentLine!.narratorType);
        Assert.Equal(0, r.N.QueueCount);
        Assert.Equal(1, r.F.VoicesOf("MyExplosion_0"));
    }

    [Fact]
    public void A_line_whose_sound_has_no_row_is_dropped()
    {
        var missing = new NarratorData { narratorType = NarratorType.Defence, playType = PlayType.Force, priority = 10, soundName = ["NoSuchRow"] };
        using var r = new Rig(Line(NarratorType.LapDelay, PlayType.Reserve));
        // Added after the rig made its rows, so NoSuchRow has none. The request leaves no current
        // line behind, and the remaining time is −1, unlike the endless wait that a line dropped
        // by music-only mode causes.
        r.Data.NarratorList.Add(missing);
        r.N.EnqueueNarrator(NarratorType.Defence);
        Assert.Null(r.N.CurrentLine);
        Assert.Equal(-1f, r.N.RemainPlayTime);
    }
}
