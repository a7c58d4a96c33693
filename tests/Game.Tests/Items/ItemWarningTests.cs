/*
 * Tests the chain from an item to the warning a racer sees. A checker turns a waypoint, a
 * direction and a distance into windows on the main road and the shortcut, then reports the racers
 * inside them to the receiver, which runs a timer for each warned racer and raises a notify. Race
 * builds the fixture, the racers and a fake track, and collects the notifies in Warnings. The
 * checker's track and the receiver are reached through static members, so a test creates its Race
 * before any checker. Racers are placed through Places, and frames are stepped only where timers
 * or refresh intervals matter.
 */
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Tests.Actors;
using TestSupport;
using static Game.Race.Items.TrackItemWarningChecker;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class ItemWarningTests
{
    /// <summary>A 100-waypoint track with 10 m spacing and one shortcut from 20 to 30 with 5 m spacing.</summary>
    private sealed class FakeTrack : ITrackItemWarningTrack
    {
        /// <summary>
        /// Waypoint and shortcut flag by racer. A racer with no entry reads as the default (0,
        /// false), which is waypoint 0 on the main road and not "nowhere", so windows that cover
        /// waypoint 0 would include it.
        /// </summary>
        public readonly Dictionary<ActorUser, (int, bool)> Places = [];
        public float MainSpacing => 10f;
        public int WaypointCount => 100;
        public bool IsLoop { get; set; } = true;

        /// <summary>
        /// The out values are filled in even when the result is false, so only the result tells
        /// whether the waypoint belongs to the shortcut. Both ends count: 20 and 30 give true, 19
        /// and 31 give false.
        /// </summary>
        public bool TryGetShortcut(int waypoint, out int startWaypoint, out int endWaypoint, out float spacing)
        {
            (startWaypoint, endWaypoint, spacing) = (20, 30, 5f);
            return waypoint is >= 20 and <= 30;
        }

        public (int waypoint, bool onShortcut) Locate(ActorUser user) => Places.GetValueOrDefault(user);
    }

    private sealed class Race : IDisposable
    {
        public readonly ItemFixture F;
        public readonly List<ActorUser> Users;
        public readonly FakeTrack Track = new();
        /// <summary>
        /// Warning packs in order of arrival. Tests clear the list between steps to look at one
        /// send alone.
        /// </summary>
        public readonly List<TrackItemWarningPack> Warnings = [];
        public readonly List<UIType> Sounds = [];

        /// <summary>
        /// Builds at least three racers, however few teams are named: with no teams all three get
        /// TeamType.None. Users[0] is the player, the racer the tests expect to be watched, and the
        /// others have negative numbers. Naming four teams gives four racers, in the order of the
        /// teams.
        /// </summary>
        public Race(RaceMatchType match = RaceMatchType.Solo, params TeamType[] teams)
        {
            F = new ItemFixture(race: RaceType.Item);
            RaceStorage.RoomInfo.RoomMatchType = match;
            var infos = new List<Game.Protocol.Data.BattleUserInfo> { ActorFixture.Participant(ActorFixture.PlayerNo, 0, team: teams.Length > 0 ? teams[0] : TeamType.None) };
            for (int i = 1; i < Math.Max(3, teams.Length); i++)
                infos.Add(ActorFixture.Participant(-i, (byte)i, team: i < teams.Length ? teams[i] : TeamType.None));
            Users = F.BuildAll([.. infos]);
            TrackItemWarningChecker.Track = Track;
            TrackItemManager.WarningReceiver.Initialize();
            UISound.Played.Listen(Sounds.Add);
            // The observer list needs a component as its key, so an audio source on a bare object
            // stands in for a listener. Other vehicle events are dropped by the filter, and the
            // pack is read from the event's first value.
            var probe = new Engine.SceneObject("WarningProbe").AddComponent<Engine.AudioSource>();
            VehicleNotify.AddObserver(probe, o =>
            {
                if (o is VehicleNotify { Event.Type: VehicleEvent.eType.TRACK_ITEM_WARNING } n) Warnings.Add(n.Event.GetTrackItemWarningValue(0));
            });
        }

        public void Dispose()
        {
            F.Dispose();
        }
    }

    [Theory]
    [InlineData(WarningType.Front, 95, false, 95, 1, 98, 0, 50)]      // crosses the lap line of the loop
    [InlineData(WarningType.Back, 3, false, 97, 3, 99, 2, 50)]
    [InlineData(WarningType.Front, 10, false, 10, 16, 16, 10, 17)]
    public void The_main_road_window_covers_the_distance_and_wraps_over_the_lap_line(WarningType type, int wp, bool shortcut, int start, int end, int inA, int inB, int outside)
    {
        using var r = new Race();
        // 60 m at 10 m spacing is 6 waypoints. Front from 95 ends at 101, which wraps to 1 on the
        // 100-waypoint loop; Back from 3 starts at -3, which wraps to 97. A wrapped window has its
        // start above its end, so the membership check can't be a plain range test.
        var checker = new TrackItemWarningChecker { Type = type, Distance = 60f, TargetType = TargetType.Everyone };
        checker.RefreshValidIndex(shortcut, wp);
        Assert.Equal((start, end), checker.MainWindow);
        Assert.Equal((Empty, Empty), checker.ShortcutWindow);
        Assert.True(checker.IsIn(inA, false));
        Assert.True(checker.IsIn(inB, false));
        Assert.False(checker.IsIn(outside, false));
        // The same waypoint number counts as outside when the racer is on the shortcut, since the
        // two roads have separate windows.
        Assert.False(checker.IsIn(inA, true));
    }

    [Theory]
    [InlineData(WarningType.Front, 22, 40f, 22, 30, Empty, Empty)]   // ends inside the shortcut: the main road is never in
    [InlineData(WarningType.Front, 26, 40f, 26, 30, 30, 32)]         // 4 waypoints over, 20 m carried onto the main road
    [InlineData(WarningType.Front, 26, 22f, 26, 30, Empty, Empty)]   // 4 waypoints exactly: no overshoot
    [InlineData(WarningType.Back, 23, 40f, 20, 23, 18, 20)]
    public void A_shortcut_window_carries_its_overshoot_onto_the_main_road(WarningType type, int wp, float distance, int s0, int s1, int m0, int m1)
    {
        using var r = new Race();
        // On the shortcut 40 m is 8 waypoints of 5 m. From 26 that reaches 34, 4 past the end at
        // 30; those 20 m become 2 main road waypoints, 30 to 32. Backwards from 23 it reaches 15,
        // 5 before the start; 25 m gives 2 whole waypoints, 18 to 20.
        var checker = new TrackItemWarningChecker { Type = type, Distance = distance };
        checker.RefreshValidIndex(true, wp);
        Assert.Equal((s0, s1), checker.ShortcutWindow);
        Assert.Equal((m0, m1), checker.MainWindow);
        // An empty main window must not match a main road racer whose waypoint number happens to
        // lie inside the shortcut window.
        if (m0 == Empty) Assert.False(checker.IsIn(wp + 1, false));
    }

    [Fact]
    public void A_solo_warning_goes_once_to_the_watched_racer_when_the_item_may_target_it()
    {
        using var r = new Race();
        var me = r.Users[0];
        var rival = r.Users[1];
        r.Track.Places[me] = (50, false);
        var item = new HeldTrackItem { Id = 5, TrackItemType = TrackItemType.SharkMissile };
        // 100 m ahead of waypoint 45 covers 45 to 55, so the player at 50 is inside. The item
        // belongs to the rival, which makes the player an enemy of its owner.
        var checker = new TrackItemWarningChecker { Type = WarningType.Front, Distance = 100f, TargetType = TargetType.Enemy };
        checker.Initialize(item, rival, false, 45);
        Assert.Same(me, checker.SoloTarget);
        checker.UpdateValidArea();
        // The second pass finds the player still inside but must add no second pack.
        checker.UpdateValidArea();
        var pack = Assert.Single(r.Warnings);
        Assert.Same(me, pack.FocusTarget);
        Assert.Same(item, pack.TrackItem);
        Assert.Empty(pack.OtherTargets);
        Assert.True(TrackItemManager.IsWarning(me.UserIndex));

        // Same place and distance, but the player is no friend of the rival in a solo race. No
        // target is chosen at Initialize, so the update has nobody to warn and the count stays at
        // the one pack from before.
        var friendly = new TrackItemWarningChecker { Type = WarningType.Front, Distance = 100f, TargetType = TargetType.Friendly };
        friendly.Initialize(item, rival, false, 45);
        friendly.UpdateValidArea();
        Assert.Null(friendly.SoloTarget);
        Assert.Single(r.Warnings);
    }

    [Fact]
    public void A_repeated_warning_restarts_the_timer_so_it_runs_until_half_a_second_after_the_last()
    {
        using var r = new Race(RaceMatchType.Team, TeamType.Blue, TeamType.Blue, TeamType.Red);
        var receiver = TrackItemManager.WarningReceiver;
        byte me = r.Users[0].UserIndex;
        receiver.AddTimer(me);
        Assert.True(receiver.IsUpdating);
        r.F.Frames(8, 0.05f); // 0.4 s
        receiver.AddTimer(me);
        // 0.45 s after the second AddTimer but 0.85 s after the first: a timer that wasn't
        // restarted would have run out at 0.5 s.
        r.F.Frames(9, 0.05f); // 0.85 s
        Assert.True(receiver.IsWarning(me));
        Assert.True(receiver.IsTeamWarining(TeamType.Blue));
        Assert.False(receiver.IsTeamWarining(TeamType.Red));
        // Now 0.55 s after the last AddTimer, past the half second. With no timer left running,
        // the receiver stops updating as well.
        r.F.Frames(2, 0.05f); // 0.95 s
        Assert.False(receiver.IsWarning(me));
        Assert.False(receiver.IsTeamWarining(TeamType.Blue));
        Assert.False(receiver.IsUpdating);
        Assert.False(receiver.IsTeamWarining(TeamType.None));
    }

    [Fact]
    public void Racers_without_a_timer_at_their_first_warning_take_one_made_at_the_load_which_starts_idle()
    {
        using var r = new Race(RaceMatchType.Team, TeamType.Blue, TeamType.Blue, TeamType.Red);
        var receiver = TrackItemManager.WarningReceiver;
        byte blue = r.Users[0].UserIndex, red = r.Users[2].UserIndex;
        receiver.AddTimer(red);
        // The race set up again (the offline race's racers are built after the receiver): its timers are kept as spares.
        receiver.Destroy();
        // Timers are made here, ahead of the race, so that a racer's first warning can take one
        // without allocating.
        receiver.ReserveTimers(8);
        // Red was warned just before the Destroy. Its running time must not survive into the new
        // setup, or a kept timer would show a warning nobody sent.
        Assert.False(receiver.IsWarning(red));
        // Goes through AddTimer once outside the measured window, with an index the window doesn't
        // use, so that blue, red and 41 are still first warnings when the measurement begins.
        receiver.AddTimer(40);

        Action window = () =>
        {
            receiver.AddTimer(blue);
            receiver.AddTimer(red);
            receiver.AddTimer(41);
        };
        long used = SteadyState.AllocatedBytes(window);

        Assert.Equal(0, used);
        Assert.True(receiver.IsWarning(blue));
        Assert.True(receiver.IsTeamWarining(TeamType.Blue));
        Assert.True(receiver.IsTeamWarining(TeamType.Red));
        // 0.55 s, enough for the half-second timers to run out.
        r.F.Frames(11, 0.05f);
        Assert.False(receiver.IsWarning(red));
        Assert.False(receiver.IsTeamWarining(TeamType.Blue));
    }

    [Fact]
    public void A_team_warning_names_the_watched_racer_and_its_mates_never_enemies_whose_timers_still_run()
    {
        using var r = new Race(RaceMatchType.Team, TeamType.Blue, TeamType.Blue, TeamType.Red, TeamType.Blue);
        var (me, mate, enemy, farMate) = (r.Users[0], r.Users[1], r.Users[2], r.Users[3]);
        r.Track.Places[me] = (12, false);
        r.Track.Places[mate] = (14, false);
        r.Track.Places[farMate] = (80, false);
        // 60 m ahead of waypoint 10 covers 10 to 16: the player at 12 and the mate at 14 are
        // inside, the far mate at 80 is not.
        var checker = new TrackItemWarningChecker { Type = WarningType.Front, Distance = 60f };
        checker.Initialize(null, enemy, false, 10);
        // Initialize gathers the whole team of the watched racer without regard to distance, so
        // the far mate is listed. The window is applied later, in UpdateValidArea.
        Assert.Equal([me, mate, farMate], checker.TeamTargets.OrderBy(u => u.UserIndex));
        checker.UpdateValidArea();
        var pack = Assert.Single(r.Warnings);
        Assert.Same(me, pack.FocusTarget);
        Assert.Equal([mate], pack.OtherTargets);
        Assert.Empty(r.Sounds);

        r.Warnings.Clear();
        // No frame has passed, so the timers of the player and the near mate still run. The pack
        // must list only the racers handed in here, less the focused one, and not everybody who is
        // currently warned.
        TrackItemManager.WarningReceiver.SendWarning(enemy, null, [enemy, farMate]);
        Assert.Equal([farMate], Assert.Single(r.Warnings).OtherTargets);
        Assert.True(TrackItemManager.IsWarning(enemy.UserIndex));
        Assert.True(TrackItemManager.IsTeamWarining(TeamType.Red));
    }

    [Fact]
    public void A_full_team_fields_warnings_and_team_item_names_allocate_nothing_from_a_kinds_first_use_to_the_rank_marks()
    {
        // 32 racers, the player's team (blue) the even ones: every racer in the stretch ahead of the item.
        const int Field = 32;
        var teams = Enumerable.Range(0, Field).Select(i => i % 2 == 0 ? TeamType.Blue : TeamType.Red).ToArray();
        using var r = new Race(RaceMatchType.Team, teams);
        foreach (var user in r.Users) r.Track.Places[user] = (12, false);
        var me = r.Users[0];
        var enemy = r.Users[1];
        // The rank board marks a warned mate's row while the player holds a shield for friends.
        me.ItemInventory.CurrentTrackItem = new HeldTrackItem { Id = 1, TrackItemType = TrackItemType.Shield, TargetType = TargetType.Friendly };
        var hud = Game.Race.Hud.HudRaceTemplate.Build();
        Game.App.GameManager.SceneHud = hud;
        hud.Initialize();
        var board = (Game.Race.Hud.HUDRaceRank)hud.RankController!;
        // Room for every pack up front, so that growth of the test's own list isn't counted as
        // allocation by the warning code.
        r.Warnings.Capacity = 64;

        // One checker an item kind, made with the item data at the load: each window is a kind's first use in the race.
        const int Kinds = 4;
        var checkers = Enumerable.Range(0, Kinds).Select(_ => new TrackItemWarningChecker { Type = WarningType.Front, Distance = 60f }).ToArray();
        int kind = 0;
        // Each call uses up one checker, so it can run at most Kinds times before the index leaves
        // the array.
        void Use()
        {
            var checker = checkers[kind++];
            checker.Initialize(null, enemy, false, 10);
            checker.UpdateValidArea();
            checker.UpdateValidArea(); // nobody is due twice
        }

        // One run outside the measurement; the remaining Kinds - 1 checkers are left for the
        // measured tries.
        Use();
        Assert.Equal(0, SteadyState.AllocatedBytes(Use, tries: Kinds - 1));
        // Half of the 32 racers are blue, so a checker holds 16 targets. The pack below names 15
        // others, because the focused player is left out.
        Assert.Equal(Field / 2, checkers[kind - 1].TeamTargets.Count);
        // One pack for each checker used, which also shows that the second UpdateValidArea in Use
        // sent nothing.
        Assert.Equal(kind, r.Warnings.Count);
        var pack = r.Warnings[^1];
        Assert.Same(me, pack.FocusTarget);
        Assert.Equal(Field / 2 - 1, pack.OtherTargets.Count);
        // The warned mates' rows carry the mark (the focused player is not one of them; the board has rows for 8).
        var marked = pack.OtherTargets.Where(mate => board.TryGetRow(mate.UserIndex, out _)).ToList();
        // Without this check the next assertion would pass on an empty list.
        Assert.NotEmpty(marked);
        Assert.All(marked, mate => Assert.True(board.TryGetRow(mate.UserIndex, out var row) && row!.IsWarningShown));
        Assert.True(board.TryGetRow(me.UserIndex, out var mine) && !mine!.IsWarningShown);

        // A team item's resources are named once a name and team, not at every use.
        var container = new TrackItemDataContainer { DedicatedType = TrackItemDataContainer.MatchDedicatedType.Team };
        var data = new TrackItemUsingData { MatchDedicatedType = TrackItemDataContainer.MatchDedicatedType.Team };
        string[] names = ["FX_Use", "FX_Hold", "FX_Trail"];
        // Kept to compare by reference further down: the later call must return this very string,
        // not an equal copy.
        string first = container.GetTeamResourceName(names[0], TeamType.Red, data);
        void Name()
        {
            foreach (var name in names)
            {
                container.GetTeamResourceName(name, TeamType.Red, data);
                container.GetTeamResourceName(name, TeamType.Blue, data);
            }
        }

        // Builds the names for both teams once, so the measured run only looks up what is already
        // there.
        Name();
        Assert.Equal(0, SteadyState.AllocatedBytes(Name));
        Assert.Same(first, container.GetTeamResourceName(names[0], TeamType.Red, data));
        Assert.Equal("FX_Hold_Blue", container.GetTeamResourceName(names[1], TeamType.Blue, data));
    }

    [Fact]
    public void The_flash_asset_warns_the_racers_ahead_of_its_user_at_its_activation()
    {
        using var r = new Race();
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "TrackItems", "EffectData", "ItemData_Flash.asset");
        var data = TrackItemDataContainer.Parse(File.ReadAllBytes(file), file)!;
        Assert.Equal((true, WarningType.Front, 120f), (data.WarningData.HasWarning, data.WarningData.Warning!.Type, data.WarningData.Warning.Distance));
        var (me, rival) = (r.Users[0], r.Users[1]);
        // The asset's 120 m is 12 waypoints, so the stretch ahead of the user at 40 is 40 to 52
        // and the player at 49 is inside it.
        r.Track.Places[rival] = (40, false);
        r.Track.Places[me] = (49, false);
        var flash = new HeldTrackItem { Id = 3, TrackItemType = TrackItemType.Flash, DataContainer = data };
        TrackItemManager.ExecuteTrackItemWarning(rival, flash);
        Assert.Same(me, Assert.Single(r.Warnings).FocusTarget);
        r.Track.Places[me] = (30, false); // behind the user: not warned
        // The stretch is worked out again from the user's place at this activation; with the
        // player at 30 the list keeps its single pack.
        TrackItemManager.ExecuteTrackItemWarning(rival, flash);
        Assert.Single(r.Warnings);
    }

    // The sample banana warns 100 m behind where it lies (waypoint 50, 10 m spacing: waypoints 40 to 50).
    [Theory]
    [InlineData(45, true)]
    [InlineData(40, true)]
    [InlineData(30, false)]
    [InlineData(55, false)]
    public void A_laid_trap_warns_the_watched_racer_coming_up_behind_it(int playerWaypoint, bool warned)
    {
        using var r = new Race();
        var (me, rival) = (r.Users[0], r.Users[1]);
        r.Track.Places[me] = (playerWaypoint, false);
        var trap = Sample.TrackItemTemplates.BuildTrap("Banana", Engine.Color.White).GetComponent<TrackItemTrapObject>()!;
        trap.Initialize(rival, new TrackItemTrap(rival, 31, 0, TrackItemTrapType.Banana), false, 50, System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ);
        // Laying the trap warns nobody by itself; the check runs in Step. Waypoint 40 is the far
        // edge and still counts, while 55 is already past the trap and gets nothing.
        Assert.Empty(r.Warnings);
        trap.Step(1f / 60f);
        trap.Step(1f / 60f);
        Assert.Equal(warned ? 1 : 0, r.Warnings.Count); // once per placement
        if (warned) Assert.Same(me, r.Warnings[0].FocusTarget);
    }

    [Fact]
    public void A_worn_transform_warns_the_racer_behind_its_wearer_as_the_stretch_follows_it()
    {
        using var r = new Race();
        var (me, rival) = (r.Users[0], r.Users[1]);
        r.Track.Places[me] = (30, false);
        r.Track.Places[rival] = (50, false);
        var duck = Sample.TrackItemTemplates.BuildRubberDuck().GetComponent<TrackItemTransform>()!;
        duck.Initialize(rival, new TrackItem(rival, 41, 0), TrackItemDataContainer.EffectType.TransformationVehicle);
        r.F.Frames(3);
        Assert.Empty(r.Warnings); // 50 m behind the wearer at 50: waypoints 45 to 50
        r.Track.Places[rival] = (33, false);
        // 0.6 s of frames let the duck work out its stretch again. With the wearer at 33 it covers
        // 28 to 33, which now takes in the player at 30 although the player hasn't moved.
        r.F.Frames(12, 0.05f); // past the refresh interval
        Assert.Same(me, Assert.Single(r.Warnings).FocusTarget);
        duck.OnDestoryObject();
        // Waypoint 32 lies in the last stretch of 28 to 33, yet after the destroy no further pack
        // may arrive.
        r.Track.Places[me] = (32, false);
        r.F.Frames(3, 0.05f);
        Assert.Single(r.Warnings);
    }
}
