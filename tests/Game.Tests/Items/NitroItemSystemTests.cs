/*
 * Tests the nitro gauge of item races, which charges through the steps of a vehicle's nitro group
 * and grants the items of the highest complete step on use. Rig installs the tables, replaces the
 * server clock with one the test moves, and records the gauge's reports as (level, progress)
 * pairs. Online, charging and use follow received messages, so tests call the Receive methods in
 * the server's place. Offline, the gauge moves through the steps and starts the next charge by
 * itself.
 */
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class NitroItemSystemTests
{
    internal const byte Group = 7;
    private const int Step0Item = 99701, Step1Item = 99702, Step2Item = 99703, ChargerItem = 99704;

    /// <summary>Three steps of nitro group 7 (4 s, 2 s, 1 s; the middle one grants two items) and their items.</summary>
    internal static void InstallSteps()
    {
        var tables = DataTableManager.Instance;
        var steps = new NitroGroupDataTable_List();
        steps.Add(1, new NitroGroupDataTable { SerialNo = 1, GroupID = Group, Step = 0, TrackItemSN = Step0Item, ItemNitroTime = 4f });
        steps.Add(2, new NitroGroupDataTable { SerialNo = 2, GroupID = Group, Step = 1, TrackItemSN = Step1Item, ItemNitroTime = 2f });
        // The second row of step 1 adds an item but not its 9 s: the step fills in the 2 s of its
        // first row, as the offline run shows.
        steps.Add(3, new NitroGroupDataTable { SerialNo = 3, GroupID = Group, Step = 1, TrackItemSN = ChargerItem, ItemNitroTime = 9f });
        steps.Add(4, new NitroGroupDataTable { SerialNo = 4, GroupID = Group, Step = 2, TrackItemSN = Step2Item, ItemNitroTime = 1f });
        // A row of the next group, which must stay out of the steps built for group 7.
        steps.Add(5, new NitroGroupDataTable { SerialNo = 5, GroupID = Group + 1, Step = 0, TrackItemSN = Step2Item, ItemNitroTime = 1f });
        tables.AddDataTable(NitroGroupDataTable_List.NAME, steps);
        // The item table may already hold rows from other setup, so it is extended when present
        // and created only when missing.
        var items = tables.GetDataTableList(TrackItemDataTable_List.NAME) as TrackItemDataTable_List ?? new TrackItemDataTable_List();
        void Item(int sn, float delay, float duration)
        {
            // The tables live in a singleton and this setup runs for each rig, so rows that are
            // already there are kept and not added twice.
            if (items.DataList.ContainsKey(sn)) return;
            items.Add(sn, new TrackItemDataTable { SerialNo = sn, TrackItemType = TrackItemType.Nitro, NitroChargeDelay = delay, DurationTime = duration, TrackItemIcon = "Icon_" + sn });
        }

        Item(Step0Item, 1f, 0.5f);
        Item(Step1Item, 2f, 1f);
        Item(Step2Item, 3f, 2f);
        Item(ChargerItem, 0f, 0f);
        tables.AddDataTable(TrackItemDataTable_List.NAME, items);
    }

    private sealed class Rig : IDisposable
    {
        public readonly ItemFixture F;
        public readonly ActorUser Me;
        /// <summary>
        /// The server clock as the gauge sees it. It stands still unless Frames or a test moves it,
        /// so progress values can be compared exactly.
        /// </summary>
        public DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        public readonly List<(byte, float)> Up = [], Down = [], Charged = [];
        public int Used, Stops;

        public Rig(bool online)
        {
            F = new ItemFixture(race: RaceType.Item);
            InstallSteps();
            // The lambda reads the field at each call, so a later assignment to Now takes effect
            // at once.
            RaceBattleLink.ClockSource.Set(() => Now);
            F.Online(online);
            Me = F.Player();
            // The group must be set before Initialize, which builds the steps from it, and the
            // table rows must be installed by then.
            Me.VehicleTable!.NitroGroupID = Group;
            Me.NitroItem.Initialize(Me);
            var g = Me.NitroItem;
            g.OnUpdateUpGauge += (l, p) => Up.Add((l, p));
            g.OnUpdateDownGauge += (l, p) => Down.Add((l, p));
            g.OnChargeGauge += (l, p) => Charged.Add((l, p));
            g.OnStopSfx += () => Stops++;
            Me.ItemInventory.UsedCallback += () => Used++;
        }

        public NitroItemSystem G => Me.NitroItem;

        /// <summary>Steps frames of <paramref name="dt"/> seconds, moving the server clock along.</summary>
        public void Frames(int n, float dt = 0.1f)
        {
            for (int i = 0; i < n; i++)
            {
                // The clock moves before the frame runs, so the frame already works with the new
                // time.
                Now = Now.AddSeconds(dt);
                F.Frames(1, dt);
            }
        }

        public void Dispose()
        {
            // The group was written into the vehicle's table row itself, so it is set back to 0
            // and not left there after the test.
            Me.VehicleTable!.NitroGroupID = 0;
            F.Dispose();
        }
    }

    [Fact]
    public void The_steps_of_the_vehicles_group_are_built_in_table_order()
    {
        using var r = new Rig(true);
        // MaxLevel is the index of the last step, one less than the count, because steps start at
        // 0.
        Assert.Equal(2, r.G.MaxLevel);
        Assert.Equal(3, r.G.StepCount);
        Assert.Equal([Step1Item, ChargerItem], r.G.NitroItemList[1].Select(t => t!.SerialNo));
        r.G.Clear(true);
        Assert.Equal((0, 0f), r.Up[^1]);
        Assert.Equal(1, r.Stops);
    }

    // seconds after the start -> progress (a 4 s step); past the filled time it stays 1.
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(1.0, 0.25f)]
    [InlineData(3.0, 0.75f)]
    [InlineData(9.0, 1f)]
    [InlineData(-2.0, 0f)]
    public void Progress_comes_from_the_server_clock(double seconds, float expected)
    {
        using var r = new Rig(true);
        var start = r.Now;
        r.G.ReceiveStartCharging(0, start, start.AddSeconds(4));
        // No frame is stepped: progress is computed from the clock and not summed up from frame
        // times. It is the elapsed time over 4 s, held between 0 and 1, so 9 s gives 1 and 2 s
        // before the start gives 0.
        r.Now = start.AddSeconds(seconds);
        Assert.Equal(expected, r.G.GetProgress(), 3);
    }

    [Fact]
    public void A_filled_time_in_the_past_is_full_in_the_first_pass_and_offline_the_next_step_follows()
    {
        using var r = new Rig(false);
        r.G.ReceiveStartCharging(0, r.Now.AddSeconds(-10), r.Now.AddSeconds(-6));
        // The full report comes from the start call itself, before any frame. The move to step 1
        // needs a frame, and the new step is not yet complete.
        Assert.Equal((0, 1f), r.Up[^1]);
        Assert.True(r.G.IsValid(0));
        r.Frames(1);
        Assert.Equal(1, r.G.CurLevel);
        Assert.False(r.G.IsValid(1));
    }

    // the filled time moves by (seconds): earlier moves the progress forward, later back; it reaches 1 at the new time.
    [Theory]
    [InlineData(-1.0, 0.5f, 3.0)]
    [InlineData(1.0, 0f, 5.0)]
    public void A_moved_filled_time_shifts_the_progress_through_the_offset(double move, float progressAt1s, double fullAt)
    {
        using var r = new Rig(true);
        var start = r.Now;
        r.G.ReceiveStartCharging(0, start, start.AddSeconds(4));
        r.Now = start.AddSeconds(1);
        // The step keeps its 4 s length and the move is added to the elapsed time. One second
        // earlier gives (1 + 1) / 4 = 0.5 now and full at 3 s; one second later gives (1 - 1) / 4
        // = 0 and full at 5 s.
        r.G.ReceiveChangeCharging(0, start.AddSeconds(4 + move));
        Assert.Equal(progressAt1s, r.Charged[^1].Item2, 3);
        r.Now = start.AddSeconds(fullAt - 0.01);
        Assert.True(r.G.GetProgress() < 1f);
        r.Now = start.AddSeconds(fullAt);
        Assert.Equal(1f, r.G.GetProgress(), 3);
    }

    // step charged, its progress -> the step whose items a use grants.
    [Theory]
    [InlineData(1, 0.5, 0)]
    [InlineData(1, 2.0, 1)]
    [InlineData(2, 0.5, 1)]
    [InlineData(2, 1.0, 2)]
    public void A_use_grants_the_highest_complete_step_and_restarts_from_step_0(byte level, double seconds, int granted)
    {
        using var r = new Rig(true);
        // A step that is still filling doesn't count: step 1 at half grants step 0, at full it
        // grants step 1. Online a full step waits for the server, so after 2 s the level is still
        // 1.
        r.G.ReceiveStartCharging(level, r.Now, r.Now.AddSeconds(1));
        r.Frames((int)Math.Round(seconds * 10));
        r.G.UseNitro();
        var sent = Assert.IsType<RequestNitroItemUse>(r.F.Sent.FindLast(p => p is RequestNitroItemUse));
        Assert.Equal(r.Me.UserIndex, sent.UserIndex);
        // Online the press only sends a request. The run-down, the used callback and the reset to
        // step 0 come with this answer.
        r.G.ReceiveUseNitro(ResponseCode.Success);
        Assert.Equal(granted, r.Down[0].Item1);
        Assert.Equal(1, r.Used);
        Assert.Equal(0, r.G.CurLevel);
        Assert.False(r.G.IsValid());
    }

    [Fact]
    public void A_use_while_one_is_pending_is_ignored_and_a_refusal_leaves_the_gauge()
    {
        using var r = new Rig(true);
        // Started 5 s ago and filled 1 s ago, so step 1 is complete without stepping a frame.
        r.G.ReceiveStartCharging(1, r.Now.AddSeconds(-5), r.Now.AddSeconds(-1));
        r.G.UseNitro();
        r.G.UseNitro();
        Assert.Single(r.F.Sent, p => p is RequestNitroItemUse);
        // A refusal ends the pending state but keeps the charge, so the next press can send a
        // second request.
        r.G.ReceiveUseNitro(ResponseCode.InvalidState);
        Assert.False(r.G.IsRequested);
        Assert.Equal(1, r.G.CurLevel);
        Assert.True(r.G.IsValid(1));
        Assert.Empty(r.Down);
        r.G.UseNitro();
        Assert.Equal(2, r.F.Sent.Count(p => p is RequestNitroItemUse));
    }

    [Fact]
    public void Presses_under_item_lock_or_with_no_complete_step_do_nothing()
    {
        using var r = new Rig(true);
        r.G.UseNitro();
        // Step 1 has only begun, which leaves step 0 complete and usable. The item lock alone
        // holds back the next press, while the press above failed for want of a complete step.
        r.G.ReceiveStartCharging(1, r.Now, r.Now.AddSeconds(1));
        r.Me.SetActorState(ActorState.ITEM_LOCK, true, 4);
        r.G.UseNitro();
        Assert.DoesNotContain(r.F.Sent, p => p is RequestNitroItemUse);
    }

    [Fact]
    public void The_run_down_reports_down_to_0_then_clears_with_a_report()
    {
        using var r = new Rig(true);
        r.G.ReceiveStartCharging(1, r.Now.AddSeconds(-5), r.Now.AddSeconds(-1));
        r.G.UseNitro();
        r.G.ReceiveUseNitro(ResponseCode.Success); // step 1 runs down over 1 s
        // Drops the reports of the charge, so the single entry expected below can only come from
        // the end of the run-down.
        r.Up.Clear();
        // 1.2 s, a little more than the 1 s run-down, so that its end and the clear after it both
        // happen.
        r.Frames(12);
        Assert.Equal((1, 0f), r.Down[^1]);
        Assert.True(r.Down[^2].Item2 <= 0.05f);
        Assert.Equal((0, 0f), Assert.Single(r.Up));
        Assert.False(r.G.IsConsuming);
    }

    [Fact]
    public void A_charge_start_during_the_run_down_ends_it_without_the_final_reports()
    {
        using var r = new Rig(true);
        r.G.ReceiveStartCharging(1, r.Now.AddSeconds(-5), r.Now.AddSeconds(-1));
        r.G.UseNitro();
        r.G.ReceiveUseNitro(ResponseCode.Success);
        r.Frames(2);
        r.G.ReceiveStartCharging(0, r.Now, r.Now.AddSeconds(4));
        int downs = r.Down.Count;
        // The run-down had 0.8 s left when the new charge began. 1.5 s would carry it to its end
        // if it still ran, so an unchanged count shows it was dropped.
        r.Frames(15);
        Assert.Equal(downs, r.Down.Count);
        Assert.DoesNotContain(r.Down, d => d.Item2 == 0f);
    }

    // snapshot step -> level shown, progress, a charge loop running.
    [Theory]
    [InlineData(5, 2, 1f, false)]
    [InlineData(1, 1, 0f, true)]
    public void A_snapshot_restores_the_gauge(byte step, byte level, float progress, bool charging)
    {
        using var r = new Rig(true);
        var start = r.Now.AddSeconds(10);
        // The start lies 10 s ahead, so step 1 is restored at progress 0 with its charge running.
        // Step 5 is beyond the last step and becomes level 2, shown full with nothing left to
        // charge.
        r.G.SetNitroItemSnapshot(new NitroGaugeSnapshot(start, start.AddSeconds(4), step));
        Assert.Equal(level, r.G.CurLevel);
        Assert.Equal(progress, r.G.CurProgress);
        Assert.Equal(charging, r.G.IsCharging);
        if (!charging) Assert.Equal((level, 1f), r.Up[^1]);
    }

    [Fact]
    public void A_snapshot_without_a_gauge_leaves_step_0_at_0()
    {
        using var r = new Rig(true);
        // DateTime.MaxValue for both times marks a snapshot without a gauge; the frames after it
        // must not move the progress off 0.
        r.G.SetNitroItemSnapshot(new NitroGaugeSnapshot(DateTime.MaxValue, DateTime.MaxValue, 0));
        r.Frames(3);
        Assert.Equal(0, r.G.CurLevel);
        Assert.Equal(0f, r.G.CurProgress);
    }

    [Fact]
    public void Offline_the_steps_follow_by_their_times_and_a_use_restarts_after_the_charge_delay()
    {
        using var r = new Rig(false);
        r.G.StartOfflineNitroGauge();
        r.Frames(41); // step 0: 4 s
        Assert.Equal(1, r.G.CurLevel);
        r.Frames(21); // step 1: 2 s
        Assert.Equal(2, r.G.CurLevel);
        r.Frames(15); // step 2: 1 s, the last stays full
        Assert.Equal(2, r.G.CurLevel);
        Assert.Equal(1f, r.G.CurProgress);
        Assert.False(r.G.IsCharging);

        _ = TrackItemManager.Instance;
        r.G.UseNitro(); // step 2 granted: run-down 2 s, the next charge 3 s later
        Assert.DoesNotContain(r.F.Sent, p => p is RequestNitroItemUse);
        Assert.Equal(2, r.Down[0].Item1);
        // The test doesn't know which id the granted item received, so it searches a range of ids
        // for the item of step 2.
        Assert.Contains(Enumerable.Range(1, 200), id => r.Me.ItemInventory.GetTrackItem(id)?.TableSN == Step2Item);
        // 2.9 s after the use, just short of the granted item's 3 s charge delay; the two frames
        // below pass it, and charging restarts from step 0.
        r.Frames(29);
        Assert.False(r.G.IsCharging);
        r.Frames(2);
        Assert.True(r.G.IsCharging);
        Assert.Equal(0, r.G.CurLevel);
    }

    [Fact]
    public void Offline_a_nitro_charger_brings_the_filled_time_forward()
    {
        using var r = new Rig(false);
        r.G.StartOfflineNitroGauge();
        var end = r.G.EndTime;
        // The amount is in milliseconds: 1500 brings the end time forward by 1.5 s and gives one
        // charge report.
        TrackItemManager.NitroChargerHook(r.Me, 1500f);
        Assert.Equal(end.AddMilliseconds(-1500), r.G.EndTime);
        Assert.Single(r.Charged);
    }

    [Fact]
    public void Outside_item_races_the_gauge_stays_empty()
    {
        using var r = new Rig(false);
        // The race type is changed after the rig is built, so the gauge has its steps and is held
        // back only by the check at each start, offline and received alike.
        RaceStorage.RoomInfo.RoomRaceType = RaceType.Speed;
        r.G.StartOfflineNitroGauge();
        r.G.ReceiveStartCharging(1, r.Now, r.Now.AddSeconds(1));
        Assert.False(r.G.IsCharging);
        Assert.False(r.G.IsValid());
    }
}
