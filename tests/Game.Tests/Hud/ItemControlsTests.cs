/*
 * Checks the race HUD's controls and messages: nitro gauges, item buttons with their pick-up
 * flights and roulettes, the turbo and escape buttons, the coin counter, warning banners and the
 * nitro item. The nested Race class sets up one player, two rivals and an initialized HUD; a test
 * then finds a component with Get, feeds it inventory changes or vehicle events, and steps time
 * with Seconds. Layout tests compare screen rectangles through the Extent and AssertApart helpers,
 * and allocation tests warm the code up before they measure. Managers and race storage are static,
 * so a Race must be disposed before the next one is built.
 */
using Game.Race.Sound;
using Game.Tests.Sound;
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Items;
using TestSupport;

namespace Game.Tests.Hud;

/// <summary>
/// One xUnit collection keeps these tests from running in parallel, which the static managers and
/// race storage set by each Race require.
/// </summary>
[Collection(EngineCollection.Name)]
public class ItemControlsTests
{
    /// <summary>
    /// Owns the item fixture and disposes it. The constructor's order matters: constants first,
    /// then actors and race state, then the HUD, which is initialized against all of these.
    /// </summary>
    private sealed class Race : IDisposable
    {
        public readonly ItemFixture F;
        public readonly ActorUser Me;
        public readonly ActorUser[] Rivals;
        public readonly HUDRace Hud;
        /// <summary>
        /// Filled by a listener attached before the HUD is built, so vibrations from set-up would
        /// be recorded too.
        /// </summary>
        public readonly List<VibrationPatternType> Vibrations = [];

        public Race(RaceType type, double coolTime = 2, Action? beforeHud = null)
        {
            F = new ItemFixture(race: type);
            // The cast and the null-forgiving mark rely on ItemFixture having registered the
            // constant table already.
            var rows = (ConstantDataTable_List)DataTableManager.Instance.GetDataTableList(ConstantDataTable_List.NAME)!;
            rows.Add(900, new ConstantDataTable { SerialNo = 900, Key = "TrackItemUsableCoolTime", Value = coolTime });
            rows.Add(901, new ConstantDataTable { SerialNo = 901, Key = "TimeAttackGoldValue", Value = 10 });
            // Runs after both rows are added, so that the manager takes them in. A test that adds
            // a row later has to call it again, as the tutorial test does.
            ConstantManager.Instance.Initialize();
            RaceStorage.MyInfo.UserType = UserType.Player;
            // The local player comes first, so users[0] is Me and the two others, with negative
            // numbers, are the rivals.
            var users = F.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2));
            Me = users[0];
            Rivals = [users[1], users[2]];
            Me.SetActorState(ActorState.INPUT_ON, true, 0);
            RaceStorage.IsRacing = true;
            HudVibration.Played.Listen(Vibrations.Add);
            // The last point at which a test can change tables, atlases or tutorial flags and
            // still have the HUD see them while it is built and initialized.
            beforeHud?.Invoke();
            Hud = HudRaceTemplate.Build();
            // Set between building and initializing, so code running inside Initialize already
            // finds this HUD as the scene's HUD.
            GameManager.SceneHud = Hud;
            Hud.Initialize();
        }

        /// <summary>
        /// Searches inactive objects too, because controls of the other race type and hidden
        /// buttons are looked up as well. The result is null, despite the mark, if the HUD has no
        /// such component.
        /// </summary>
        public T Get<T>() where T : Component => Hud.SceneObject.GetComponentInChildren<T>(includeInactive: true)!;

        /// <summary>
        /// Rounds to the nearest whole number of frames, since a float quotient can land just under
        /// it: 0.45 s at 0.05 s is meant to be 9 frames, and cutting off could give 8.
        /// </summary>
        public void Seconds(float s, float dt = 0.05f) => F.Frames((int)MathF.Round(s / dt), dt);

        /// <summary>A second into the race, picks up items 1 and 2 in one frame and lets both pick-ups end (4 s).</summary>
        public TrackItemInventory TwoSettledItems()
        {
            // The item tests let a second pass before the first pick-up, so that it does not fall
            // in the opening frames.
            Seconds(1f);
            var inv = Me.ItemInventory;
            inv.AddTrackItem(1, 104);
            inv.AddTrackItem(2, 107);
            Seconds(4f);
            return inv;
        }

        public void Dispose()
        {
            F.Dispose();
        }
    }

    /// <summary>
    /// Builds a notification to hand straight to one component, bypassing the static sender, so no
    /// other listener reacts to it.
    /// </summary>
    private static VehicleNotify Event(ActorUser me, VehicleEvent.eType type) => new() { Vehicle = me, Event = VehicleEvent.Create(type) };

    /// <summary>
    /// The slider does not start at zero. The three rows fit 0.07 + 0.86 × fraction: 2.4 gives 0.07
    /// + 0.344 = 0.414, 3.0 gives 0.07 and 0.5 gives 0.5. The handle effect shows only while there
    /// is a fraction.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2, 0.414f, true)]
    [InlineData(3.0f, 3, 0.07f, false)]
    [InlineData(0.5f, 0, 0.5f, true)]
    public void The_charged_gauge_fills_the_tank_with_its_whole_part_and_the_slider_with_its_fraction(float gauge, int marks, float slider, bool fx)
    {
        using var r = new Race(RaceType.Speed);
        var b = r.Get<HUDRaceNitroButton>();
        Assert.True(b.IsActive);
        b.UpdateChargedGauge(gauge);
        Assert.Equal(marks, b.Tank.CurNitro);
        // Counts the lit marks as well as the number, so the display cannot drift from the stored
        // count.
        Assert.Equal(marks, b.Tank.Counts.Count(c => c.ActiveSelf));
        Assert.Equal(slider, b.ChargingGauge!.Value, 3);
        Assert.Equal(fx, b.ChargeHandleFX!.ActiveSelf);
    }

    [Fact]
    public void The_tank_vibrates_only_when_its_whole_count_changes_to_a_count_above_zero()
    {
        using var r = new Race(RaceType.Speed);
        var b = r.Get<HUDRaceNitroButton>();
        float[] gauges = [0.3f, 1.0f, 1.4f, 1.9f, 2.0f, 1.0f, 0f];
        // Running totals after each gauge value. 1.0 and 2.0 each add one, 1.4 and 1.9 keep the
        // whole count at 1, the drop from 2 to 1 adds a third, and the drop to 0 adds none.
        int[] expected = [0, 1, 1, 1, 2, 3, 3];
        for (int i = 0; i < gauges.Length; i++)
        {
            b.UpdateChargedGauge(gauges[i]);
            Assert.Equal(expected[i], r.Vibrations.Count(v => v == VibrationPatternType.NoticeEffect));
        }
    }

    /// <summary>
    /// Width is (max - min) × background width, and x is the window's middle measured from the
    /// pivot. In the first row, 0.2 × 200 = 40 and 0.4 × 200 - 0.5 × 200 = -20; in the last, the
    /// pivot at 0 gives 0.5 × 200 = 100.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f, 200f, 0.5f, -20f, 40f)]
    [InlineData(0.45f, 0.6f, 300f, 0.5f, 7.5f, 45f)]
    [InlineData(0f, 1f, 200f, 0f, 100f, 200f)]
    public void The_twin_marker_sits_over_its_window_on_the_background(float min, float max, float width, float pivot, float x, float w)
    {
        using var r = new Race(RaceType.Speed);
        var g = r.Get<HUDRaceNitroGauge>();
        // Size and pivot are set before SetTwinPoint, which works the marker out from them when
        // called.
        g.NitroBG!.SizeDelta = new Vector2(width, 16f);
        g.NitroBG.Pivot = new Vector2(pivot, 0.5f);
        g.SetTwinPoint(min, max);
        Assert.Equal(x, g.TwinPoint!.AnchoredPosition.X, 3);
        Assert.Equal(w, g.TwinPoint.SizeDelta.X, 3);
    }

    [Fact]
    public void The_used_gauge_hides_the_marker_below_the_window_and_the_root_at_zero()
    {
        using var r = new Race(RaceType.Speed);
        var g = r.Get<HUDRaceNitroGauge>();
        // The race has to be in its START state before the boost event is handed over.
        RaceManager.ChangeState(RaceManager.RaceState.START);
        g.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.NITRO_BOOST_ON));
        Assert.True(g.IsActiveTwinPoint);
        // 0.7 is not yet below the window, so the marker stays.
        g.UpdateUsedGauge(0.7f);
        Assert.True(g.IsActiveTwinPoint);
        Assert.True(g.NitroGaugeRoot!.ActiveSelf);
        g.UpdateUsedGauge(0.4f); // below 0.45
        Assert.False(g.IsActiveTwinPoint);
        g.UpdateUsedGauge(0f);
        Assert.False(g.NitroGaugeRoot.ActiveSelf);
        // Shows the marker again, so that the failed twin boost is what hides it and not the empty
        // gauge from before.
        g.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.NITRO_BOOST_ON));
        g.FailedToUseTwinBoost();
        Assert.False(g.IsActiveTwinPoint);
    }

    [Fact]
    public void Nitro_controls_are_not_active_in_item_races_and_item_buttons_only_there()
    {
        // The first race is disposed at the end of this block, before the speed race is built on
        // the same static state.
        using (var r = new Race(RaceType.Item))
        {
            Assert.False(r.Get<HUDRaceNitroButton>().IsActive);
            Assert.True(r.Get<HUDRaceItemButtons>().IsActive);
        }

        using (var r = new Race(RaceType.Speed))
            Assert.False(r.Get<HUDRaceItemButtons>().IsActive);
    }

    /// <summary>The screen rectangle (min and max corners) over every picture an element can show, hidden ones too.</summary>
    private static (Vector2 Min, Vector2 Max) Extent(Component element)
    {
        // Starts from the opposite extremes so that the first corner replaces both values. An
        // element without pictures keeps min above max, which the overlap test reads as no
        // overlap.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // One stack buffer is allocated outside the loop and overwritten for each picture.
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var graphic in element.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.RectTransform.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                min = Vector2.Min(min, new Vector2(c.X, c.Y));
                max = Vector2.Max(max, new Vector2(c.X, c.Y));
            }
        }

        return (min, max);
    }

    private static void AssertApart(Component a, Component b)
    {
        var (amin, amax) = Extent(a);
        var (bmin, bmax) = Extent(b);
        // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
        // strict, so touching edges count as apart: 0..10 and 10..20 pass.
        bool overlap = amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
        Assert.False(overlap, $"{a.SceneObject.Name} {amin}..{amax} covers {b.SceneObject.Name} {bmin}..{bmax}");
    }

    private static HUDCustomizingDataSet Layout(params (int Serial, Vector2 Position, float Scale, float Alpha)[] entries)
    {
        // Marked for item races, the type of race in which the layout tests apply it.
        var set = new HUDCustomizingDataSet { RaceType = RaceType.Item };
        foreach (var (serial, position, scale, alpha) in entries) set.Set(new HUDCustomizingData { SerialNo = serial, Position = position, Scale = scale, Alpha = alpha });
        return set;
    }

    // The nitro-item button keeps clear of both item slots with the swap button, and of the drift and turbo
    // buttons, on every control pad: built in, from a stored layout
    // that keeps the built-in places, and from a layout stored by earlier builds, which put the nitro-item button
    // over the second item slot (that spot now reads as the built-in place; the entry's size and opacity hold).
    [Theory]
    [InlineData(0, "built in")]
    [InlineData(1, "built in")]
    [InlineData(2, "built in")]
    [InlineData(0, "stored")]
    [InlineData(2, "stored")]
    [InlineData(0, "stored by earlier builds")]
    [InlineData(1, "stored by earlier builds")]
    [InlineData(2, "stored by earlier builds")]
    public void The_item_race_controls_on_the_right_keep_clear_of_each_other(int pad, string layout)
    {
        using var r = new Race(RaceType.Item);
        // Chosen before the layout is applied, so that the entries reach the elements of this pad
        // and not those of the one it replaces.
        Assert.True(r.Hud.CreateController(pad));
        var set = layout switch
        {
            "stored" => Layout((HudRaceTemplate.SerialItemButtons, new Vector2(-24f, 190f), 1f, 1f), (HudRaceTemplate.SerialNitroItem, HudRaceTemplate.NitroItemPosition, 1f, 1f)),
            "stored by earlier builds" => Layout((HudRaceTemplate.SerialItemButtons, new Vector2(-24f, 190f), 1f, 1f), (HudRaceTemplate.SerialNitroItem, HudRaceTemplate.FormerNitroItemPosition, 0.9f, 0.8f)),
            _ => null,
        };
        // A null set stands for the built-in look, so all three cases run through the same call.
        r.Hud.ApplyCustomizingSettings(set);
        var controls = r.Hud.ControlPad!;
        var items = controls.GetComponentInChildren<HUDRaceItemButtons>(includeInactive: true)!;
        var nitro = controls.GetComponentInChildren<HUDRaceNitroItem>(includeInactive: true)!;
        var drift = controls.GetComponentInChildren<HUDRaceDriftButton>(includeInactive: true)!;
        var turbo = controls.GetComponentInChildren<HUDRaceTurboButton>(includeInactive: true)!;
        var nitroLayout = nitro.GetComponent<HudCustomizingComponent>()!;
        // Holds in every case, also for the former position, which is translated to the built-in
        // one when the layout is applied.
        Assert.Equal(HudRaceTemplate.NitroItemPosition, nitroLayout.Root.AnchoredPosition);
        if (layout == "stored by earlier builds") Assert.Equal((0.9f, 0.8f), (nitroLayout.Scale, nitroLayout.Alpha));
        AssertApart(nitro, items);
        AssertApart(nitro, drift);
        AssertApart(nitro, turbo);
    }

    /// <summary>The screen rectangle of one picture.</summary>
    private static (Vector2 Min, Vector2 Max) Extent(Graphic graphic)
    {
        // Corners 0 and 2 lie opposite each other, and min and max put them in order. Two corners
        // are enough for an unrotated picture; the overload for components goes through all four.
        Span<Vector3> corners = stackalloc Vector3[4];
        graphic.RectTransform.GetWorldCorners(corners);
        var min = new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y));
        var max = new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
        return (min, max);
    }

    /// <summary>
    /// Compares one picture with a ready-made rectangle, which may cover a whole control or a
    /// single icon; the text argument only names it in the failure message.
    /// </summary>
    private static void AssertApart(Graphic a, (Vector2 Min, Vector2 Max) b, string what)
    {
        var (amin, amax) = Extent(a);
        bool overlap = amin.X < b.Max.X && b.Min.X < amax.X && amin.Y < b.Max.Y && b.Min.Y < amax.Y;
        Assert.False(overlap, $"{a.SceneObject.Name} {amin}..{amax} covers {what} {b.Min}..{b.Max}");
    }

    // The drift button's LOCK mark sits on the button, not over the nitro gauge above it; the nitro item's name
    // stays readable above the level's icon.
    [Theory]
    [InlineData(RaceType.Speed, 0)]
    [InlineData(RaceType.Speed, 2)]
    [InlineData(RaceType.Item, 0)]
    [InlineData(RaceType.Item, 1)]
    public void Lock_marks_and_names_keep_clear_of_the_controls_beside_them(RaceType type, int pad)
    {
        using var r = new Race(type);
        Assert.True(r.Hud.CreateController(pad));
        var controls = r.Hud.ControlPad!;
        var drift = controls.GetComponentInChildren<HUDRaceDriftButton>(includeInactive: true)!;
        foreach (var mark in drift.DriftLockList)
        {
            var label = mark.GetComponent<Label>()!;
            // The static type is a component and not a Graphic, so the overload covering the whole
            // control, hidden pictures included, is chosen.
            AssertApart(label, Extent(controls.GetComponentInChildren<HUDRaceNitroButton>(includeInactive: true)!), "the nitro button");
            AssertApart(label, Extent(controls.GetComponentInChildren<HUDRaceNitroItem>(includeInactive: true)!), "the nitro item");
            AssertApart(label, Extent(controls.GetComponentInChildren<HUDRaceItemButtons>(includeInactive: true)!), "the item buttons");
        }

        var nitro = controls.GetComponentInChildren<HUDRaceNitroItem>(includeInactive: true)!;
        var name = nitro.Button!.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal("NITRO", name.Text);
        // Goes through the icons of every level, hidden ones too, because each can be the one
        // under the name at some time.
        foreach (var root in nitro.IconRoots)
            foreach (var picture in root.GetComponentsInChildren<Graphic>(includeInactive: true))
                AssertApart(name, Extent(picture), picture.SceneObject.Name);
    }

    [Fact]
    public void A_nitro_item_the_player_moved_stays_where_the_layout_puts_it()
    {
        using var r = new Race(RaceType.Item);
        // Neither the built-in nor the former position, so it must be kept exactly as stored.
        var moved = new Vector2(-24f, 360f);
        r.Hud.ApplyCustomizingSettings(Layout((HudRaceTemplate.SerialNitroItem, moved, 1f, 1f)));
        var nitro = r.Hud.ControlPad!.GetComponentInChildren<HUDRaceNitroItem>(includeInactive: true)!;
        Assert.Equal(moved, nitro.GetComponent<HudCustomizingComponent>()!.Root.AnchoredPosition);
    }

    // A layout entry goes to every element of its serial number: each element of the HUD has a number of its own.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_customisable_element_has_its_own_serial_number(int pad)
    {
        using var r = new Race(RaceType.Item);
        Assert.True(r.Hud.CreateController(pad));
        // Any controller other than the current pad would bring its own elements, whose serial
        // numbers could repeat those of the current pad and fail the check for the wrong reason.
        var pads = r.Hud.SceneObject.GetComponentsInChildren<HUDRaceController>(includeInactive: true).Where(c => !ReferenceEquals(c, r.Hud.ControlPad));
        // Destroyed immediately, because no frame passes before the elements are collected on the
        // next line.
        foreach (var other in pads) EngineObject.DestroyImmediate(other.SceneObject);
        var serials = r.Hud.SceneObject.GetComponentsInChildren<HudCustomizingComponent>(includeInactive: true).Select(c => c.SerialNo).ToList();
        Assert.Equal(serials.Count, serials.Distinct().Count());
    }

    [Fact]
    public void Two_pick_ups_in_one_frame_fly_half_a_second_apart_to_their_own_slots_and_become_usable()
    {
        using var r = new Race(RaceType.Item);
        var g = r.Get<HUDRaceItemButtons>();
        r.Seconds(1f);
        var inv = r.Me.ItemInventory;
        inv.AddTrackItem(1, 104);
        inv.AddTrackItem(2, 107);
        // The first flight starts inside AddTrackItem, with no frame needed; the second pick-up is
        // left waiting in the queue.
        Assert.True(g.GainFX(0)!.IsActive);
        Assert.Equal(1, g.GainFX(0)!.TrackItemID);
        Assert.Equal(1, g.QueuedAcquisitions);
        // Nine frames of 0.05 s, just short of the half second between flights. The 0.1 s further
        // down brings the total to 0.55 s, past it.
        r.Seconds(0.45f);
        Assert.False(g.GainFX(1)!.IsActive);
        r.Seconds(0.1f);
        Assert.True(g.GainFX(1)!.IsActive);
        Assert.Equal(2, g.GainFX(1)!.TrackItemID);
        Assert.Same(g.Buttons[1], g.GainFX(1)!.Target);
        r.Seconds(3f);
        Assert.False(g.GainFX(0)!.IsActive || g.GainFX(1)!.IsActive);
        Assert.Equal(TrackItemInventoryState.Enable, inv.InventoryItems[0]!.InventoryState);
        // Both items have arrived, but only the one in slot 0 can be used, so the second stays
        // Disable although its button shows it.
        Assert.Equal(TrackItemInventoryState.Disable, inv.InventoryItems[1]!.InventoryState);
        Assert.True(g.Buttons[0]!.IsItemShown && g.Buttons[1]!.IsItemShown);
        Assert.Equal(1, g.Buttons[0]!.TrackItemID);
    }

    // Each flying pick-up shows the picked item's own icon over its glow; the second effect, a copy of the first
    // made at set-up, keeps the first one's look.
    [Fact]
    public void A_flying_pick_up_shows_the_picked_items_icon()
    {
        // The atlases must be registered before the HUD is built, so that icon names resolve to
        // sprites.
        using var r = new Race(RaceType.Item, beforeHud: Sample.SampleHudAtlases.Register);
        var g = r.Get<HUDRaceItemButtons>();
        r.Seconds(1f);
        // The pattern assigns rows when the table exists; otherwise the body creates and registers
        // one, so rows is set on both paths.
        if (DataTableManager.Instance.GetDataTableList(TrackItemDataTable_List.NAME) is not TrackItemDataTable_List rows)
            DataTableManager.Instance.AddDataTable(TrackItemDataTable_List.NAME, rows = new TrackItemDataTable_List());
        (int Row, string Icon)[] picked = [(9921, "Icon_Item_Banana"), (9922, "Icon_Item_Shield")];
        // Adds a row only where the number is still free, since the table belongs to a static
        // manager and may hold it already.
        foreach (var (row, icon) in picked)
            if (rows.Get(row) is null) rows.Add(row, new TrackItemDataTable { SerialNo = row, TrackItemType = TrackItemType.Banana, UseCount = 1, TrackItemIcon = icon });
        var inv = r.Me.ItemInventory;
        inv.AddTrackItem(1, picked[0].Row);
        inv.AddTrackItem(2, picked[1].Row);
        // Checks effect i against pick i. The sizes and the glow colour are the same for both
        // effects, so a copy that lost its look would fail here.
        void InFlight(int i)
        {
            var fx = g.GainFX(i)!;
            Assert.True(fx.IsActive);
            var look = fx.Icon!;
            string icon = picked[i].Icon;
            Assert.Equal(icon, look.IconName);
            Assert.True(look.SceneObject.ActiveInHierarchy);
            Assert.True(look.Icon!.Enabled);
            Assert.Equal(icon, look.Icon.Sprite?.Name);
            Assert.Equal(new Vector2(64f, 64f), look.Glow!.RectTransform.SizeDelta);
            Assert.Equal(new Vector2(56f, 56f), look.Icon.RectTransform.SizeDelta);
            Assert.Equal(g.GainFX(0)!.Icon!.Glow!.Color, look.Glow.Color);
        }

        r.Seconds(0.1f);
        InFlight(0);
        r.Seconds(0.45f); // the second flight starts half a second after the first
        InFlight(1);
        // The names were checked above; this makes sure that the two names also lead to two
        // different sprites.
        Assert.NotEqual(g.GainFX(0)!.Icon!.Icon!.Sprite, g.GainFX(1)!.Icon!.Icon!.Sprite);
    }

    // Until the tutorial is done (the game uses the tutorial, fewer career races than the tutorial count) the slot-0
    // button's circle shows, looping, while its item is usable, and goes when it is used; the first tutorial race
    // hides the item controls until the first item arrives.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_tutorial_circle_points_at_a_usable_item_and_goes_when_it_is_used(bool useTutorial, bool circle)
    {
        // Declared outside the try so that the finally block can reach it. It stays null if
        // building the race fails before the callback runs.
        GameManager? manager = null;
        try
        {
            using var r = new Race(RaceType.Item, beforeHud: () =>
            {
                var rows = (ConstantDataTable_List)DataTableManager.Instance.GetDataTableList(ConstantDataTable_List.NAME)!;
                rows.Add(902, new ConstantDataTable { SerialNo = 902, Key = "TutorialBattleCount", Value = 3 });
                // Needed a second time because the row for the tutorial count was added after the
                // constructor's own call.
                ConstantManager.Instance.Initialize();
                TutorialManager.Reset();
                manager = GameManager.Instance!;
                manager.UseTutorial = useTutorial;
                TutorialManager.IsFirstTutorial = useTutorial;
            });
            var g = r.Get<HUDRaceItemButtons>();
            var b0 = g.Buttons[0]!;
            Assert.NotNull(b0.TutorialIndicator);
            // In the first tutorial race the button starts hidden; otherwise it is shown from the
            // start.
            Assert.Equal(!useTutorial, b0.SceneObject.ActiveSelf);
            r.Seconds(1f);
            var inv = r.Me.ItemInventory;
            inv.AddTrackItem(1, 104);
            // The first item brings both buttons up, not only the one it flies to.
            Assert.True(b0.SceneObject.ActiveSelf && g.Buttons[1]!.SceneObject.ActiveSelf);
            // The item is still on its way and not usable, so the circle must wait.
            Assert.False(b0.TutorialIndicator!.SceneObject.ActiveSelf);
            r.Seconds(3f);
            Assert.Equal(TrackItemInventoryState.Enable, inv.InventoryItems[0]!.InventoryState);
            Assert.Equal(!useTutorial, TutorialManager.IsTutorialDone());
            Assert.Equal(circle, b0.TutorialIndicator!.SceneObject.ActiveSelf);
            Assert.Equal(circle, b0.TutorialKeyCap!.ActiveSelf); // the keyboard's item key under the circle
            Assert.Equal("Ctrl", b0.TutorialKeyCap.GetComponentsInChildren<Label>(true).Single().Text);
            Assert.False(g.Buttons[1]!.TutorialIndicator!.SceneObject.ActiveSelf);
            if (circle)
            {
                Assert.True(b0.TutorialIndicator.IsLoop);
                // Five more seconds without a use: the circle's clip must still be playing, which
                // a clip that runs once could not do for long.
                r.Seconds(5f);
                Assert.Equal("Idle", b0.TutorialIndicator.PlayingClip);
            }

            inv.UseTrackItem(1);
            r.Seconds(0.1f);
            // The item had a single use, so its slot is empty after it.
            Assert.Null(inv.InventoryItems[0]);
            // The circle is only switched off, not destroyed, so it can be shown again.
            Assert.True(EngineObject.Exists(b0.TutorialIndicator));
            Assert.False(b0.TutorialIndicator.SceneObject.ActiveSelf);
            Assert.False(b0.TutorialKeyCap.ActiveSelf);
        }
        finally
        {
            // Runs after the race is disposed, since its using scope ends with the try block. It
            // puts back the manager flag and the tutorial state, which would otherwise carry over
            // into later tests.
            if (manager is not null) manager.UseTutorial = false;
            TutorialManager.Reset();
        }
    }

    // A use that leaves uses changes nothing in the slots: only the item's count callback tells the marks.
    [Fact]
    public void A_three_use_items_count_marks_follow_each_use_on_its_button_and_on_the_players_rank_row()
    {
        using var r = new Race(RaceType.Item);
        const int Duck = 9905;
        if (DataTableManager.Instance.GetDataTableList(TrackItemDataTable_List.NAME) is not TrackItemDataTable_List rows)
            DataTableManager.Instance.AddDataTable(TrackItemDataTable_List.NAME, rows = new TrackItemDataTable_List());
        // A row of its own with three uses, so that two uses leave the item in its slot.
        rows.Add(Duck, new TrackItemDataTable { SerialNo = Duck, TrackItemType = TrackItemType.RubberDuck, TargetType = TargetType.Enemy, UseCount = 3 });
        var button = r.Get<HUDRaceItemButtons>().Buttons[0]!;
        Assert.True(r.Get<HUDRaceRank>().TryGetRow(r.Me.UserIndex, out var row));
        r.Seconds(1f);
        var inv = r.Me.ItemInventory;
        inv.AddTrackItem(1, Duck);
        r.Seconds(4f);
        Assert.Equal(TrackItemInventoryState.Enable, inv.InventoryItems[0]!.InventoryState);
        bool[] Marks(IEnumerable<SceneObject> marks) => marks.Select(m => m.ActiveSelf).ToArray();
        // One mark is lit at a time, at the index of the uses left minus one: three left lights
        // the third.
        Assert.Equal([false, false, true], Marks(button.ItemCountObjs));
        Assert.Equal([false, false, true], Marks(row!.TrackItemIcons[0].CountObjs));
        foreach (var left in new[] { 2, 1 })
        {
            inv.UseTrackItem(1);
            // Two left gives false, true, false; one left gives true, false, false.
            bool[] expected = [left == 1, left == 2, false];
            // Read with no frame in between, so the count callback has to update the button and
            // the rank row during UseTrackItem itself.
            Assert.Equal(expected, Marks(button.ItemCountObjs));
            Assert.Equal(expected, Marks(row.TrackItemIcons[0].CountObjs));
        }
    }

    [Fact]
    public void A_pick_up_finding_both_effects_busy_waits_until_one_is_free()
    {
        using var r = new Race(RaceType.Item);
        var g = r.Get<HUDRaceItemButtons>();
        // A longer roulette, set before the first pick-up, draws the acquisitions out.
        g.RouletteTime = 3f;
        r.Seconds(1f);
        var inv = r.Me.ItemInventory;
        inv.AddTrackItem(1, 104);
        inv.AddTrackItem(2, 107);
        r.Seconds(0.6f);
        Assert.True(g.GainFX(0)!.IsActive && g.GainFX(1)!.IsActive);
        inv.DeleteTrackItem(1); // slot 0 used: item 2 moves up, a third arrives
        inv.AddTrackItem(3, 104);
        // There are two effects and both are busy, so the third pick-up is queued instead of
        // taking one over.
        Assert.Equal(1, g.QueuedAcquisitions);
        r.Seconds(6f);
        Assert.Equal(0, g.QueuedAcquisitions);
        // Item 2 moved up and is usable in slot 0; the third item has arrived behind it and waits.
        Assert.Equal(TrackItemInventoryState.Enable, inv.InventoryItems[0]!.InventoryState);
        Assert.Equal(TrackItemInventoryState.Disable, inv.InventoryItems[1]!.InventoryState);
    }

    [Fact]
    public void An_item_removed_in_flight_ends_without_roulette_and_a_moved_one_retargets()
    {
        using var r = new Race(RaceType.Item);
        var g = r.Get<HUDRaceItemButtons>();
        r.Seconds(1f);
        var inv = r.Me.ItemInventory;
        inv.AddTrackItem(1, 104);
        r.Seconds(0.6f);
        // Ends the first acquisition by hand, which leaves item 1 settled in slot 0 and the first
        // effect free for item 2.
        inv.FinishTrackItemAcquisitionAction(1);
        r.Seconds(2f);
        inv.AddTrackItem(2, 107);
        // The effect and the button are numbered separately: the first free effect flies, but to
        // the button of the item's own slot, here the second.
        Assert.Same(g.Buttons[1], g.GainFX(0)!.Target);
        inv.DeleteTrackItem(1); // the waiting item moves to slot 0 during its flight
        // Long enough for the flight to take up the new slot and for the roulette to begin on the
        // first button, as the next two checks show.
        r.Seconds(0.5f);
        Assert.Same(g.Buttons[0], g.GainFX(0)!.Target);
        Assert.False(g.Buttons[0]!.IsDoneRoulette);
        inv.DeleteTrackItem(2);
        r.Seconds(0.1f);
        Assert.False(g.GainFX(0)!.IsActive);
        // Removing the item during its roulette has to end the roulette on both buttons, so that
        // neither is left spinning.
        Assert.True(g.Buttons[0]!.IsDoneRoulette && g.Buttons[1]!.IsDoneRoulette);

        inv.AddTrackItem(3, 104);
        r.Seconds(0.1f);
        // Removed a tenth of a second into the flight, before it lands. The second that follows
        // would show a roulette started for an item that is gone.
        inv.DeleteTrackItem(3);
        r.Seconds(1f);
        Assert.False(g.GainFX(0)!.IsActive);
        Assert.True(g.Buttons[0]!.IsDoneRoulette);
    }

    /// <summary>
    /// The number of icons is time divided by interval, rounded up: 1 / 0.3 is 3.3 and gives 4, 0.9
    /// / 0.3 gives 3, and 0.1 / 0.3 still shows one.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(0.9f, 0.3f, 3)]
    [InlineData(0.1f, 0.3f, 1)]
    public void The_roulette_runs_whole_icon_periods(float time, float interval, int icons)
    {
        using var r = new Race(RaceType.Item);
        // Listens before the roulette starts, so that its closing sound is caught.
        var heard = new HeardSounds();
        var b = r.Get<HUDRaceItemButtons>().Buttons[0]!;
        // The icons may be null; the count of icons shown does not depend on the sprites.
        b.ActionRoulette(time, interval, [null, null, null]);
        r.Seconds(3f);
        Assert.True(b.IsDoneRoulette);
        Assert.Equal(icons, b.RouletteIconsShown);
        Assert.Contains(HudUISound.ItemAcquisitionFinished, heard.Hud);
    }

    [Fact]
    public void After_a_swap_the_second_button_sits_first_and_shows_slot_0_and_an_explosion_puts_them_back()
    {
        using var r = new Race(RaceType.Item);
        var g = r.Get<HUDRaceItemButtons>();
        var inv = r.TwoSettledItems();
        // Button1 and Button2 keep naming the same objects, while the Buttons list is in slot
        // order and changes with a swap. The test follows the objects through both.
        var (b1, b2) = (g.Button1!, g.Button2!);
        var (first, second) = (b1.Transform.LocalPosition, b2.Transform.LocalPosition);
        // If both buttons sat in one place, the position checks below would prove nothing.
        Assert.NotEqual(first, second);
        // The swap starts on the success answer, not on the request, so the test delivers the
        // answer directly.
        inv.ReceiveSwapItem(Game.Protocol.ResponseCode.Success);
        Assert.True(g.IsSwapping);
        r.Seconds(0.5f);
        Assert.False(g.IsSwapping);
        Assert.Same(b2, g.Buttons[0]);
        Assert.Equal(first, b2.Transform.LocalPosition);
        Assert.Equal(second, b1.Transform.LocalPosition);
        Assert.Equal(2, b2.TrackItemID);
        Assert.Equal(TrackItemInventoryState.Enable, inv.InventoryItems[0]!.InventoryState);
        // An explosion restores the built-in order and places at once, without the sliding time of
        // a swap.
        g.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.EXPLOSION));
        Assert.Same(b1, g.Buttons[0]);
        Assert.Equal(first, b1.Transform.LocalPosition);
        Assert.Equal(second, b2.Transform.LocalPosition);
    }

    [Fact]
    public void A_use_starts_the_cool_time_of_slot_0_an_explosion_clears_it_and_item_lock_dims()
    {
        using var r = new Race(RaceType.Item, coolTime: 2);
        var g = r.Get<HUDRaceItemButtons>();
        var inv = r.TwoSettledItems();
        var b0 = g.Buttons[0]!;
        b0.OnClickButton();
        // A click only asks for the use of item 1. The lock checked next is set during the click,
        // without waiting for an answer.
        Assert.Equal([1], inv.UseRequests);
        Assert.True(b0.IsLocked);
        Assert.False(g.Buttons[1]!.IsLocked);
        r.Seconds(1f);
        Assert.True(b0.IsLocked);
        // Half of the 2 s cool time is gone, so half of the image is left; one decimal allows for
        // the length of a frame.
        Assert.Equal(0.5f, b0.CoolTimeImage!.FillAmount, 1);
        // Brings the total to 2.05 s, one frame past the cool time.
        r.Seconds(1.05f);
        Assert.False(b0.IsLocked);
        inv.UsedCallback?.Invoke();
        g.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.EXPLOSION));
        Assert.False(b0.IsLocked);
        g.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.ITEM_LOCK_ON));
        // The lock dims both buttons through their canvas groups, whichever slot holds an item.
        Assert.All(g.Buttons, b => Assert.Equal(0.3f, b!.SceneObject.GetComponent<CanvasGroup>()!.Alpha));
        g.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.ITEM_LOCK_OFF));
        Assert.All(g.Buttons, b => Assert.Equal(1f, b!.SceneObject.GetComponent<CanvasGroup>()!.Alpha));
    }

    [Fact]
    public void A_turbo_window_closing_without_a_press_hides_the_button_and_a_press_takes_the_window()
    {
        using var r = new Race(RaceType.Speed);
        var t = r.Get<HUDRaceTurboButton>();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        Assert.Equal(0f, t.CanvasGroup.Alpha);
        t.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.TURBO_BOOST_TIMING_ON));
        Assert.True(t.IsButtonShown);
        Assert.Equal(1f, t.CanvasGroup.Alpha);
        t.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.TURBO_BOOST_TIMING_OFF));
        Assert.False(t.IsButtonShown);
        t.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.TURBO_BOOST_TIMING_ON));
        t.OnClickBoost();
        // The press uses the window up: the button goes at once, without waiting for the event
        // that closes the window.
        Assert.False(t.IsButtonShown);
        Assert.True(t.BoostFX!.ActiveSelf);
    }

    /// <summary>
    /// An answer counts only if it lies between 0 and the total: 1.2 of 3 leaves 0.4 of the bar.
    /// NaN, 4 and -1 are ignored and the full 3 s stay. With a total of 0 the fill must be 0, not
    /// the NaN of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.2f, 1.2f, 0.4f)]
    [InlineData(3f, float.NaN, 3f, 1f)]
    [InlineData(3f, 4f, 3f, 1f)]
    [InlineData(3f, -1f, 3f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_escape_bar_takes_only_a_sound_server_answer_and_an_empty_hold_shows_an_empty_bar(float total, float answer, float remain, float fill)
    {
        using var r = new Race(RaceType.Item);
        var e = r.Get<HUDRaceEscapeButton>();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        var on = Event(r.Me, VehicleEvent.eType.ESCAPE_ON);
        // The event carries the item type and the hold time as two values told apart by their
        // type, so the time must be passed as a float.
        on.Event.SetValue(TrackItemType.IceCube);
        on.Event.SetValue(total);
        e.ReceiveVehicleEvent(on);
        Assert.True(e.IsButtonShown);
        e.ReceiveEscapeTouch(answer);
        Assert.Equal(remain, e.CurrTime, 3);
        // A step of zero redraws the bar from the current time without using any of it up.
        e.UpdateDuration(0f);
        Assert.Equal(fill, e.TimerImage!.FillAmount, 3);
    }

    [Fact]
    public void The_escape_bar_empties_over_its_time_then_hides_while_the_button_stays_until_escape_off()
    {
        using var r = new Race(RaceType.Item);
        var e = r.Get<HUDRaceEscapeButton>();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        var on = Event(r.Me, VehicleEvent.eType.ESCAPE_ON);
        on.Event.SetValue(TrackItemType.IceCube);
        on.Event.SetValue(3f);
        e.ReceiveVehicleEvent(on);
        // 29 steps of 0.1 s use 2.9 of the 3 s and leave 0.1 s, a fill of about 0.033.
        for (int i = 0; i < 29; i++) e.UpdateDuration(0.1f);
        Assert.True(e.IsTimerShown);
        Assert.Equal(0.1f / 3f, e.TimerImage!.FillAmount, 2);
        // Goes past the end on purpose: the bar has to hide when the time drops below zero, not
        // only when it hits it exactly.
        e.UpdateDuration(0.2f);
        Assert.False(e.IsTimerShown);
        Assert.True(e.IsButtonShown);
        e.ReceiveVehicleEvent(Event(r.Me, VehicleEvent.eType.ESCAPE_OFF));
        Assert.False(e.IsButtonShown);
    }

    [Fact]
    public void Coins_count_up_at_200_a_second_and_a_coin_during_the_count_extends_it()
    {
        using var r = new Race(RaceType.TimeAttack);
        var c = r.Get<HUDRaceGainCoin>();
        Assert.True(c.IsActive);
        // Takes the total number of coins, not an increase. At 10 gold a coin this sets the target
        // to 10, and a frame of 0.025 s at 200 a second adds 5.
        c.SetGainCoin(1);
        r.F.Frames(1, 0.025f); // 5 gold
        c.SetGainCoin(2);
        r.F.Frames(3, 0.025f);
        // One frame brought 5; the target then rose to 20 and three more frames added 15.
        Assert.Equal(20, c.Shown);
        // Reaching the target does not end the count in the same frame. The next frame does, so a
        // coin arriving now simply extends it.
        Assert.True(c.IsCounting);
        c.SetGainCoin(3);
        r.F.Frames(2, 0.025f);
        Assert.Equal(30, c.Shown);
        r.F.Frames(1, 0.025f);
        Assert.False(c.IsCounting);
        Assert.Equal("30", c.CountText!.Text);
        c.SetGainCoin(1); // below what is shown: ends at once, text kept
        r.F.Frames(1, 0.025f);
        Assert.False(c.IsCounting);
        Assert.Equal("30", c.CountText.Text);
    }

    /// <summary>
    /// Makes an item outside any inventory. The initializer sets the type itself, so a test can
    /// choose it freely while the row number stays the same.
    /// </summary>
    private static TrackItem Item(ActorUser owner, int id, TrackItemType type) => new(owner, id, 104) { TrackItemType = type };

    [Fact]
    public void A_banner_the_pool_grows_by_has_its_fade_group_and_a_run_of_warnings_the_pool_has_room_for_allocates_nothing()
    {
        using var r = new Race(RaceType.Item);
        var m = r.Get<HUDRaceActionMessage>();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        Assert.Single(m.Pool); // the template, grown as warnings need banners
        // The longest item name: a banner's text has room for it once it was drawn.
        var longest = m.Warning!.ValidType.MaxBy(t => EnumText<TrackItemType>.Format(t).Length);
        // Three items, since each new warning finds the earlier banners still leaving, so the pool
        // must grow to three.
        var items = Enumerable.Range(1, 3).Select(i => Item(r.Rivals[0], i, longest)).ToArray();
        // What the banners do: the show and each banner's frame step (the race world's own frames are not counted).
        long Run()
        {
            long used = 0;
            foreach (var item in items)
            {
                // Reads the counter of this thread only, around the show and the banner steps; the
                // world frame below lies outside the measured span.
                long before = GC.GetAllocatedBytesForCurrentThread();
                m.ShowWarning(item, r.Me);
                for (int i = 0; i < m.Pool.Count; i++) ((HUDRaceActionWarning)m.Pool[i]).OnFrame();
                used += GC.GetAllocatedBytesForCurrentThread() - before;
                // Lets real time pass between warnings, so that the banners overlap as they do in
                // play.
                r.F.Frames(1);
            }
            // Frees all the banners, so that each run starts from the same state and can take them
            // from the pool.
            r.Seconds(3f); // every banner played out
            return used;
        }

        Run();
        Assert.Equal(3, m.Pool.Count);
        Assert.All(m.Pool, b => Assert.NotNull(((HUDRaceActionWarning)b).SceneObject.GetComponent<CanvasGroup>()));
        // The same run again finds its banners in the pool.
        Run();
        // The first two runs have built the banners and warmed the code, so the allocation left
        // over must be zero. Run hands back its own count, which leaves out the world frames.
        Assert.Equal(0, SteadyState.OwnAllocatedBytes(Run));
        Assert.Equal(3, m.Pool.Count);
        Assert.All(m.Pool, b => Assert.Equal(EnumText<TrackItemType>.Format(longest), ((HUDRaceActionWarning)b).Caption!.Text));
    }

    /// <summary>What a banner shows: each text's words, size, alignment and rectangle, each image's colour and rectangle, in tree order.</summary>
    private static string Look(Component banner)
    {
        var parts = new List<string>();
        foreach (var g in banner.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            // Fetched for each picture, as size and place are part of the look for texts and
            // images alike.
            var rect = RectTransform.Of(g.SceneObject);
            parts.Add(g is Label label
                ? $"{g.SceneObject.Name} '{label.Text}' {label.FontSize} {label.Alignment} {rect.SizeDelta} {rect.AnchoredPosition}"
                : $"{g.SceneObject.Name} {g.Color} {rect.SizeDelta} {rect.AnchoredPosition}");
        }
        return string.Join(" | ", parts);
    }

    [Fact]
    public void Every_banner_of_the_warning_pool_is_built_like_its_template_with_its_texts_colours_and_rectangles()
    {
        // A copy of a code-built template would start its texts, images and rectangles blank: the second warning on
        // screen showed a white square with no title.
        using var r = new Race(RaceType.Item);
        var warnings = r.Get<HUDRaceActionMessage>();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        warnings.ShowWarning(Item(r.Rivals[0], 1, TrackItemType.SharkMissile), r.Me);
        // Has the same type as the first, so that the captions match, and comes while the template
        // is busy, which makes the pool grow.
        warnings.ShowWarning(Item(r.Rivals[0], 2, TrackItemType.SharkMissile), r.Me);
        Assert.Equal(2, warnings.Pool.Count);
        // Both banners have played out, so the comparison is not made in the middle of an
        // animation.
        r.Seconds(3f);
        string template = Look(warnings.Warning!);
        // Only texts are written in quotation marks, so this proves that a label was found and
        // that two empty descriptions were not compared.
        Assert.Contains("'", template);
        // The first banner in the pool is the template itself and is skipped.
        Assert.All(warnings.Pool.Skip(1), b => Assert.Equal(template, Look((Component)b)));
        Assert.Contains("'WARNING!' 28", template);
    }

    [Fact]
    public void A_new_warning_pushes_the_banners_on_screen_out_and_a_third_skips_the_disappearing_first()
    {
        using var r = new Race(RaceType.Item);
        var m = r.Get<HUDRaceActionMessage>();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        m.ShowWarning(Item(r.Rivals[0], 1, TrackItemType.SharkMissile), r.Me);
        Assert.Single(m.Pool);
        Assert.True(m.Pool[0].IsActive);
        m.ShowWarning(Item(r.Rivals[0], 2, TrackItemType.BowlingBall), r.Me);
        Assert.Equal(2, m.Pool.Count); // the template was busy: a copy
        Assert.True(m.Pool[0].IsHiding);
        Assert.True(m.Pool[1].IsActive && !m.Pool[1].IsHiding);
        m.ShowWarning(Item(r.Rivals[0], 3, TrackItemType.Banana), r.Me);
        Assert.Equal(3, m.Pool.Count); // the first still disappearing is skipped: a third copy
        Assert.True(m.Pool[1].IsHiding);
        Assert.Equal(TrackItemType.Banana, ((HUDRaceActionWarning)m.Pool[2]).ShownType);
        m.ShowWarning(Item(r.Rivals[0], 4, TrackItemType.Banana), null); // not aimed at the focused user
        Assert.Equal(3, m.Pool.Count);
        // Long enough for the two banners pushed out to finish disappearing and become free.
        r.Seconds(0.5f);
        Assert.False(m.Pool[0].IsActive || m.Pool[1].IsActive);
        m.ShowWarning(Item(r.Rivals[0], 5, TrackItemType.Banana), r.Me); // reuses the first free banner
        Assert.Equal(3, m.Pool.Count);
        Assert.True(m.Pool[0].IsActive);
        // The goal is a rival's, not the player's, and still sends the banners on screen away.
        // Each stays active while it hides.
        m.ReceiveVehicleEvent(Event(r.Rivals[1], VehicleEvent.eType.GOAL));
        Assert.All(m.Pool.Where(b => b.IsActive), b => Assert.True(b.IsHiding));
    }

    /// <summary>
    /// Index i of the array is the result for rival i. Two hits still give one celebration, and
    /// misses alone give none.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true }, 1)]
    [InlineData(new[] { true, true }, 1)]
    [InlineData(new[] { false, false }, 0)]
    public void The_attacker_celebrates_once_when_one_of_its_hits_succeeds(bool[] hits, int celebrations)
    {
        using var r = new Race(RaceType.Item);
        var m = r.Get<HUDRaceActionMessage>();
        var results = hits.Select((h, i) => new TrackItemResultData { Target = r.Rivals[i], IsSuccess = h }).ToList();
        // This success on the attacker itself would make the third row celebrate if it were
        // counted.
        results.Insert(0, new TrackItemResultData { Target = r.Me, IsSuccess = true }); // the attacker itself is skipped
        m.ShowResult(Item(r.Me, 1, TrackItemType.SharkMissile), r.Me, results);
        Assert.Equal(celebrations, m.Celebrations);
    }

    [Fact]
    public void A_rivals_hit_counts_only_through_the_focused_target()
    {
        using var r = new Race(RaceType.Item);
        var m = r.Get<HUDRaceActionMessage>();
        var item = Item(r.Rivals[0], 1, TrackItemType.SharkMissile);
        // A rival hits the other rival. The player is neither attacker nor target, so nothing is
        // celebrated.
        m.ShowResult(item, r.Rivals[0], [new TrackItemResultData { Target = r.Rivals[1], IsSuccess = true }]);
        Assert.Equal(0, m.Celebrations);
        m.ShowResult(item, r.Rivals[0], [new TrackItemResultData { Target = r.Rivals[1], IsSuccess = true }, new TrackItemResultData { Target = r.Me, IsSuccess = true }]);
        Assert.Equal(1, m.Celebrations);
    }

    [Fact]
    public void An_item_hud_frame_with_two_flights_roulettes_a_cool_time_and_a_banner_allocates_nothing()
    {
        using var r = new Race(RaceType.Item);
        var g = r.Get<HUDRaceItemButtons>();
        var m = r.Get<HUDRaceActionMessage>();
        // Roulettes of 30 s and flights of 0.2 s, set before the pick-ups, so that both buttons
        // are spinning when the measurement begins and stay so.
        g.RouletteTime = 30f;
        g.AcquisitionTime = 0.2f;
        r.Seconds(1f);
        r.Me.ItemInventory.AddTrackItem(1, 104);
        r.Me.ItemInventory.AddTrackItem(2, 107);
        r.Seconds(1.2f);
        Assert.False(g.Buttons[0]!.IsDoneRoulette || g.Buttons[1]!.IsDoneRoulette);
        g.Buttons[0]!.BeginCoolTime();
        m.ShowWarning(Item(r.Rivals[0], 3, TrackItemType.Banana), r.Me);
        var banner = (HUDRaceActionWarning)m.Pool[0];
        // Keeps the banner from running out during the measured frames.
        banner.Duration = 100f;

        // Steps only the HUD parts under test, so that allocations by the rest of the world do not
        // count.
        void Frame()
        {
            g.OnFrame();
            g.Buttons[0]!.OnFrame();
            g.Buttons[1]!.OnFrame();
            banner.OnFrame();
        }

        // Lets work done once, in the first frames, happen before measuring.
        for (int i = 0; i < 20; i++) Frame();
        // The delegate and its closure are created here, ahead of the measurement.
        Action window = () =>
        {
            for (int i = 0; i < 100; i++) Frame();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Confirms that the roulette was really turning, as an idle button would also allocate
        // nothing.
        Assert.True(g.Buttons[0]!.RouletteIconsShown > 1);
    }

    // The charging pulse is an effect of its own: no square over the button outside it, locked or not.
    [Fact]
    public void The_nitro_item_shows_its_charging_pulse_only_while_it_runs()
    {
        using var r = new Race(RaceType.Item);
        var nitro = r.Get<HUDRaceNitroItem>();
        r.Seconds(0.2f);
        Assert.False(nitro.SliderFXCharging!.ActiveSelf);
        nitro.SetChargedProgress(0, 0.5f);
        Assert.True(nitro.SliderFXCharging.ActiveSelf);
        // Takes the effect's own running time plus a margin, so the test holds if that time is
        // changed.
        r.Seconds(nitro.SliderFXChargingTime + 0.2f);
        Assert.False(nitro.SliderFXCharging.ActiveSelf);
        nitro.SetEnableLock(true);
        // Gives the lock some frames in which a pulse started by mistake would show.
        r.Seconds(0.2f);
        Assert.False(nitro.SliderFXCharging.ActiveSelf);
        Assert.Equal(0.3f, nitro.CanvasGroup.Alpha, 3);
    }

    // A level sound stops the one before it; a use (its cool time) and the nitro system's stop end it.
    [Fact]
    public void A_nitro_level_sound_stops_the_previous_one_and_a_use_stops_it()
    {
        using var r = new Race(RaceType.Item);
        var nitro = r.Get<HUDRaceNitroItem>();
        var sources = new List<AudioSource>();
        // Stands in for the sound player: each request gets a new source, stored in order, so the
        // index in the list is the number of the sound.
        UISound.SourceHandler.Set((_, give) =>
        {
            var source = new SceneObject("sfx").AddComponent<AudioSource>();
            sources.Add(source);
            give(source);
        });
        r.Seconds(0.2f);
        nitro.SetUpProgress(0, 1f);
        Assert.Same(sources[^1], nitro.SfxSource);
        nitro.SetUpProgress(1, 1f);
        Assert.Equal(2, sources.Count);
        // The new level's sound stops the old source and takes its place, so two level sounds do
        // not overlap.
        Assert.Contains(sources[0], HudSound.Stopped);
        Assert.Same(sources[1], nitro.SfxSource);
        nitro.StartCoolTime();
        Assert.Contains(sources[1], HudSound.Stopped);
        Assert.Null(nitro.SfxSource);
        // Starts a third sound, as the cool time has cleared the source and StopSfx needs one to
        // stop.
        nitro.SetUpProgress(0, 1f);
        nitro.StopSfx(); // the nitro system's stop
        Assert.Contains(sources[2], HudSound.Stopped);
        Assert.Null(nitro.SfxSource);
    }
}
