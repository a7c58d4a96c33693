/*
 * Covers the funnel events that ThirdPartyManager sends on and the local notifications that
 * PushNotificationsManager schedules. A funnel request goes to the Firebase route, the Adjust
 * route, both or neither, and each sending is a JSON line in the event file, which the tests read
 * back beside the recorded analytics. The table text has to be set before Initialize, and requests
 * made earlier are dropped. The race tests add the lookup from race number and step to an event,
 * and the checker object the loading state creates. The push tests replace clock, reset hour and
 * rows with delegates, so their results do not depend on the real time.
 */
using System.Text.Json;
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Protocol.Data;
using Game.Race.Session;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Tests.Login;

public sealed class FunnelAndNotificationTests : AppTest
{
    /// <summary>
    /// Only the first two rows can be used. The spaces around the first key and token are trimmed,
    /// an unknown event name and a bare number are refused, and the last row is a column short.
    /// </summary>
    private const string Table = "Type,Key,Token\nPermission_Accept, perm_key , tok_perm\nLogin_Complete,login,tok_login\nNoSuchEvent,a,b\n12,a,b\nLogin_Start,short\n";

    /// <summary>
    /// Initialize reads the table and also sends the launch event, so the text is set first and the
    /// event file already has a line when this returns.
    /// </summary>
    private ThirdPartyManager Start()
    {
        var manager = ThirdPartyManager.Instance;
        manager.FunnelTableText = Table;
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// Parses each line of the event file as a JSON object of its own. The file must exist, so at
    /// least one event has to be sent before.
    /// </summary>
    private List<JsonElement> Lines() =>
        File.ReadAllLines(ThirdPartyManager.Instance.EventFile.Path).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void The_first_login_complete_of_a_device_sends_first_true_and_counts_then_sends_no_parameter()
    {
        var manager = Start();
        // The two requests are identical; only the count kept in the settings under the event's
        // name tells the first from the second.
        manager.RequestAnalyticeFunnelEvent(EventFunnelType.Login_Complete);
        manager.RequestAnalyticeFunnelEvent(EventFunnelType.Login_Complete);
        var sent = RecordingAnalytics.Events.Where(e => e.Name == "Login_Complete").ToList();
        Assert.Equal("true", sent[0].Parameters["first"]);
        Assert.Empty(sent[1].Parameters);
        Assert.Equal(2, Settings.GetInt("Login_Complete"));
        var lines = Lines().Where(l => l.GetProperty("name").GetString() == "Login_Complete").ToList();
        // Each request writes its Firebase line and then its Adjust line, so index 1 is the Adjust
        // line of the first request.
        Assert.Equal(["Firebase", "Adjust", "Firebase", "Adjust"], lines.Select(l => l.GetProperty("route").GetString()));
        Assert.Equal("tok_login", lines[1].GetProperty("token").GetString());
        Assert.True(LogSink.Contains("[Analytics] Adjust Login_Complete tok_login"), string.Join("\n", LogSink.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void Route_rules_analytics_list_attribution_tokens_and_the_launch_event()
    {
        var manager = Start();
        // Two of the five rows of the table remain.
        Assert.Equal(2, manager.Analytice!.FunnelCount);
        Assert.True(LogSink.Contains("EventFunnelType Parse Error"));
        // The three events show three outcomes: Permission_Accept has a row and goes out with its
        // token, Terms_Of_Service has none and uses its own name as token, and Store_Enter reaches
        // neither route. The Firebase line comes from Initialize alone.
        manager.RequestAnalyticeFunnelEvent(EventFunnelType.Permission_Accept);
        manager.RequestAnalyticeFunnelEvent(EventFunnelType.Terms_Of_Service);
        manager.RequestAnalyticeFunnelEvent(EventFunnelType.Store_Enter);
        var lines = Lines().Select(l => (l.GetProperty("route").GetString(), l.GetProperty("name").GetString(), l.TryGetProperty("token", out var t) ? t.GetString() : null)).ToList();
        Assert.Equal([
            ("Firebase", "Launch_Application", null),
            ("Adjust", "Permission_Accept", "tok_perm"),
            ("Adjust", "Terms_Of_Service", "Terms_Of_Service"),
        ], lines);
        Assert.Equal(["Launch_Application"], RecordingAnalytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void The_built_in_funnel_table_ships_with_the_application_and_every_row_reads()
    {
        var manager = ThirdPartyManager.Instance;
        // No table text is set here, so Initialize falls back to the table delivered with the
        // application. The count of 15 has to be changed whenever a row is added to it or removed.
        manager.Initialize();
        Assert.Equal(15, manager.Analytice!.FunnelCount);
        Assert.False(LogSink.Contains("Can Not Find AnalyticsFunnelDataTable"));
        Assert.False(LogSink.Contains("Parse Error"));
        Assert.True(manager.Analytice.TryGetAdjustFunnelToken(EventFunnelType.Login_Complete, out var token));
        Assert.Equal("local004", token);
    }

    [Fact]
    public void Events_before_initialisation_are_dropped_and_the_file_stays_bounded()
    {
        var manager = ThirdPartyManager.Instance;
        // The event is dropped before anything is written, so not even an empty file appears.
        manager.RequestAnalyticeFunnelEvent(EventFunnelType.Login_Complete);
        Assert.False(File.Exists(manager.EventFile.Path));
        Start();
        // 200 events are more than the limit of 4096 bytes set in AppTest can hold. The older
        // lines move to a second file with .1 at its end, and the current one stays within the
        // limit.
        for (var i = 0; i < 200; i++) manager.RequestAnalyticeFunnelEvent(EventFunnelType.Login_Complete, "lap", i);
        Assert.True(new FileInfo(manager.EventFile.Path).Length <= manager.EventFile.MaxBytes);
        Assert.True(File.Exists(manager.EventFile.Path + ".1"));
    }

    /// <summary>
    /// The event is the one named Race, the count, an underscore and the step, so Start with 3
    /// gives Race3_Start. Counts run from 1 to 10; a count outside them, the step None or an
    /// undefined step value gives false and None.
    /// </summary>
    [Theory]
    [InlineData(RaceEventFunnelSubStateType.Start, 3, true, EventFunnelType.Race3_Start)]
    [InlineData(RaceEventFunnelSubStateType.Finish, 1, true, EventFunnelType.Race1_Finish)]
    [InlineData(RaceEventFunnelSubStateType.Start, 11, false, EventFunnelType.None)]
    [InlineData(RaceEventFunnelSubStateType.None, 2, false, EventFunnelType.None)]
    [InlineData(RaceEventFunnelSubStateType.ToNextrace, 10, true, EventFunnelType.Race10_ToNextrace)]
    [InlineData(RaceEventFunnelSubStateType.Start, 0, false, EventFunnelType.None)]
    [InlineData(RaceEventFunnelSubStateType.Start, -1, false, EventFunnelType.None)]
    [InlineData((RaceEventFunnelSubStateType)9, 1, false, EventFunnelType.None)]
    public void Race_steps_are_looked_up_by_name(RaceEventFunnelSubStateType sub, int count, bool found, EventFunnelType expected)
    {
        Assert.Equal(found, AnalyticeExtention.TryGetEventRaceFunnelType(sub, count, out var type));
        Assert.Equal(expected, type);
    }

    [Fact]
    public void Every_race_step_and_count_finds_the_event_its_name_parses_to_and_the_lookup_makes_nothing_once_warm()
    {
        // The range goes one beyond the refused 0 and the last count 10, so both edges are
        // covered.
        for (int count = -1; count <= 11; count++)
            foreach (var sub in Enum.GetValues<RaceEventFunnelSubStateType>())
            {
                // The expected event is found the slow way, by building the name and parsing it,
                // and the lookup has to agree for each pair, also where no such event exists.
                var named = count <= 10 && AnalyticeExtention.TryName($"Race{count}_{sub}", out var byName) ? byName : EventFunnelType.None;
                Assert.Equal(named != EventFunnelType.None, AnalyticeExtention.TryGetEventRaceFunnelType(sub, count, out var type));
                Assert.Equal(named, type);
            }

        // The runtime drops its own tables of enum names at a collection that finds them unused; the lookup a race
        // board makes in its frame must not build them again. Each window collects first, then measures the lookup.
        bool found = false;
        var shown = EventFunnelType.None;
        // Returns the bytes this thread allocated during one lookup. The collections and the wait
        // for finalizers come before the first reading, so their own work is not counted. The
        // results go into variables declared outside, which are read after the measurement.
        Func<long> window = () =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            found = AnalyticeExtention.TryGetEventRaceFunnelType(RaceEventFunnelSubStateType.ShowMoveButton, 2, out shown);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        };
        Assert.Equal(0, SteadyState.OwnAllocatedBytes(window));
        Assert.True(found);
        Assert.Equal(EventFunnelType.Race2_ShowMoveButton, shown);
    }

    [Fact]
    public void A_jump_from_fifteen_to_forty_five_percent_raises_twenty_thirty_forty_on_three_frames()
    {
        Start();
        // With 100 as the second argument, the value given to Update is the percentage itself.
        var completion = new DrivingCompletionEvent(1, 100f, 1);
        Assert.Equal(EventFunnelType.None, completion.Update(10f)); // rate 10 of race 1 has no event, the threshold goes
        Assert.Equal(EventFunnelType.None, completion.Update(15f));
        // A call returns one event at most, so the jump from 15 to 45 is paid out over three calls
        // with the same value: 20, 30, 40, and then None because 50 is not reached.
        Assert.Equal(
            [EventFunnelType.Race1_Driving_Completion_Rate20, EventFunnelType.Race1_Driving_Completion_Rate30, EventFunnelType.Race1_Driving_Completion_Rate40, EventFunnelType.None],
            new[] { completion.Update(45f), completion.Update(45f), completion.Update(45f), completion.Update(45f) });
        // For race 3 even 90 percent raises nothing.
        Assert.Equal(EventFunnelType.None, new DrivingCompletionEvent(3, 100f, 1).Update(90f));
    }

    /// <summary>
    /// Start and finish tokens for the first three races. The lap row must not turn up among the
    /// sent tokens, since the test sends no lap.
    /// </summary>
    private const string RaceTable = "Type,Key,Token\nRace1_Start,a,r1s\nRace1_Finish,a,r1f\nRace1_Lap2,a,r1l2\nRace2_Start,a,r2s\nRace2_Finish,a,r2f\nRace3_Start,a,r3s\nRace3_Finish,a,r3f\n";

    /// <summary>
    /// The race reported is the number of earlier races plus one, so 1 before gives the Race2
    /// tokens. The third race still gets a checker but no completion tracking; a custom race or a
    /// time attack gets no checker and sends nothing.
    /// </summary>
    public static TheoryData<int, RaceType, bool, string[], bool> FunnelRaces => new()
    {
        // races before this one, race type, custom race, Adjust tokens at START then GOAL_IN, completion tracked
        { 0, RaceType.Item, false, ["r1s", "r1f"], true },
        { 1, RaceType.Speed, false, ["r2s", "r2f"], true },
        { 2, RaceType.Item, false, ["r3s", "r3f"], false },
        { 0, RaceType.Item, true, [], false },
        { 0, RaceType.TimeAttack, false, [], false },
    };

    [Theory]
    [MemberData(nameof(FunnelRaces))]
    public void The_loading_state_puts_a_checker_on_item_and_speed_races_that_reports_their_start_and_finish(int before, RaceType type, bool custom, string[] tokens, bool completion)
    {
        var manager = ThirdPartyManager.Instance;
        manager.FunnelTableText = RaceTable;
        manager.Initialize();
        // A player without earlier races has no career entry, so none is added for 0 and the
        // lookup has to treat the missing entry as zero.
        if (before > 0) UserData.Instance.AddCareerData(new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = before });
        RaceStorage.RoomInfo.IsCustomRace = custom;
        RaceStorage.RoomInfo.RoomRaceType = type;

        new RaceLoadingState(null!).Into();
        var checker = SceneObject.FindObjectOfType<FunnelEventChecker>();
        // One frame passes between the creation of the checker and the notices, so that the new
        // component has been started when they arrive.
        Runtime.Step(Frame);
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        RaceNotify.SendNotify(RaceEvent.EventType.GOAL_IN);

        Assert.Equal(tokens.Length > 0, checker is not null);
        Assert.Equal(completion, checker?.DrivingCompletion is not null);
        if (checker is not null) Assert.Equal(FunnelEventChecker.ObjectName, checker.SceneObject.Name);
        // The launch event is on the Firebase route, so taking only Adjust lines leaves just the
        // tokens of the race.
        var sent = Lines().Where(l => l.GetProperty("route").GetString() == "Adjust").Select(l => l.GetProperty("token").GetString()).ToArray();
        Assert.Equal(tokens, sent);
    }

    /// <summary>
    /// Builds a manager with a single ResetTime row that fires 30 minutes after a daily reset at
    /// 5:00. The server time is fixed and the conversion to local time changes nothing, so the
    /// expected times can be written in UTC.
    /// </summary>
    private static PushNotificationsManager Push(DateTime serverUtc)
    {
        var rows = new List<LocalNotificationsDataTable>
        {
            new() { SerialNo = 1, ChannelId = LocalPushChannelId.BluePrint_Progress, TitleKey = "Push_Title_BluePrint", ContentsText = "Push_Text_BluePrint", IconId = "icon", LocalPushFireType = LocalPushFireType.ResetTime, TimeAddMinutes = 30 },
        };
        return new PushNotificationsManager { Rows = () => rows, ServerUtcNow = () => serverUtc, ResetHour = () => 5, ToLocal = t => t };
    }

    /// <summary>
    /// At 4:00 the reset is still ahead, so the reminder falls on 5:30 the same day. At 6:00 it has
    /// passed, and the next is 24 + 5 hours after midnight plus 30 minutes. At 5:30 it moves to the
    /// next day as well, because the reset at 5:00 is over.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 5, 30)]
    [InlineData(6, 0, 24 + 5, 30)]
    [InlineData(5, 30, 24 + 5, 30)]
    public void A_reset_time_row_fires_after_the_next_daily_reset(int hour, int minute, int expectedHours, int expectedMinutes)
    {
        var day = new DateTime(2026, 12, 28, 0, 0, 0, DateTimeKind.Utc);
        var push = Push(day.AddHours(hour).AddMinutes(minute));
        push.ReservationByChannel(LocalPushChannelId.BluePrint_Progress);
        var scheduled = PushNotificationsManager.Device.Scheduled.Single();
        Assert.Equal(day.AddHours(expectedHours).AddMinutes(expectedMinutes), scheduled.FireTime);
        Assert.False(scheduled.ShowInForeground);
        Assert.Equal("BluePrint_Progress", scheduled.ChannelId);
        // The channel is made known to the device together with the reservation, under the name of
        // the enum value.
        Assert.NotNull(PushNotificationsManager.Device.GetChannel("BluePrint_Progress"));
    }

    [Fact]
    public void A_complete_blueprint_cancels_the_pending_reminder_and_schedules_none()
    {
        var push = Push(new DateTime(2026, 12, 28, 4, 0, 0, DateTimeKind.Utc));
        push.ReservationByChannel(LocalPushChannelId.BluePrint_Progress);
        Assert.Single(PushNotificationsManager.Device.Scheduled);
        // The condition changes only after a reminder is pending, so the second reservation has to
        // remove the old one as well as add none.
        push.IsBluePrintComplete = () => true;
        push.ReservationByChannel(LocalPushChannelId.BluePrint_Progress);
        Assert.Empty(PushNotificationsManager.Device.Scheduled);
        Assert.Empty(push.ScheduledIds);
    }

    [Fact]
    public void Permission_answers_one_below_level_33_asks_at_33_and_is_silent_once_the_option_key_exists()
    {
        var push = new PushNotificationsManager();
        var answers = new List<int>();
        // Before the level is raised to 33 the answer is 1 and nobody has to be asked.
        push.CheckPermission(answers.Add);
        PlatformPermissions.SdkInt = 33;
        PlatformPermissions.GrantedSource.Set(_ => false);
        // From here the permission is missing and the request is refused, so the second answer is
        // 0.
        PlatformPermissions.RequestHandler.Set((_, answer) => answer(false));
        push.CheckPermission(answers.Add);
        Assert.Equal([1, 0], answers);
        // Stored with the value 0: it is the existence of the key that keeps the next check from
        // answering, so the list stays at two entries.
        GameOptionController.SetIntValue(GameOptionController.OptionType.PushPermission, 0, true);
        push.CheckPermission(answers.Add);
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void Construction_cancels_every_scheduled_notification_and_due_ones_fire_into_the_log()
    {
        var device = PushNotificationsManager.Device;
        // The fire time is long past, yet the notification waits in the list until FireDue is
        // called, which lets the constructor cancel it.
        device.Schedule("x", "t", "b", "i", "i", DateTime.MinValue, string.Empty, false);
        // The object is made only for what its constructor does to the device's schedule.
        _ = new PushNotificationsManager();
        Assert.Empty(device.Scheduled);
        device.Schedule("x", "t", "b", "i", "i", new DateTime(2000, 1, 1), string.Empty, false);
        // The time is passed in, one year after the notification's own, so firing does not depend
        // on the real clock.
        device.FireDue(new DateTime(2001, 1, 1));
        Assert.Single(device.Fired);
        Assert.True(LogSink.Contains("[LocalPush] fired"));
    }
}
