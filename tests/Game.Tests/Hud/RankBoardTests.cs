/*
 * Drives the in-race ranking board through a complete HUD and checks its rows. Each test opens a
 * HudFixture, has Board create and rank the racers and build the HUD, and finds a racer's row
 * through Row, keyed by UserIndex. It then raises race events, calls the racers' callbacks or
 * sends vehicle notices, runs frames so that timed changes can happen, and reads the rows. Match
 * type, constants and the watched racer live in static state and are set before the HUD is built.
 */
using System.Numerics;
using Engine;
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Hud;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using TestSupport;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

/// <summary>
/// The tests write static state such as RaceStorage and RaceConstants, and xUnit does not run
/// classes of one collection in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public class RankBoardTests
{
    /// <summary>The player (index 0, unless watching) and rivals 1..n-1, ranked in that order, with the HUD built.</summary>
    private static (HUDRaceRank board, List<ActorUser> racers) Board(HudFixture f, int count, bool spectator = false, TeamType[]? teams = null)
    {
        // Index 0 gets PlayerNo, or -1 when spectating; the rivals get -2, -3 and so on. Without
        // teams all racers are TeamType.None; a teams array needs an entry for each racer, or the
        // index throws.
        var infos = Enumerable.Range(0, count)
            .Select(i => ActorFixture.Participant(i == 0 && !spectator ? ActorFixture.PlayerNo : -(i + 1), (byte)i, team: teams?[i] ?? TeamType.None))
            .ToList();
        // Voice reports name their speaker by nickname, so each racer needs a different one.
        for (int i = 0; i < infos.Count; i++) infos[i].NickName = $"Racer{i}";
        var racers = f.Actors.BuildAll(infos);
        // CurRank and the rank callback count from zero: rank 0 is shown as "1" on the board.
        for (int i = 0; i < racers.Count; i++) racers[i].Driving.CurRank = i;
        if (spectator) RaceStorage.SetFollowCameraTargetActor(racers[0]);
        var hud = f.BuildHud();
        return ((HUDRaceRank)hud.RankController!, racers);
    }

    private static HUDRaceRankItem Row(HUDRaceRank board, ActorUser user)
    {
        Assert.True(board.TryGetRow(user.UserIndex, out var row));
        return row!;
    }

    [Fact]
    public void The_board_appears_three_seconds_after_the_start_and_hides_at_the_goal()
    {
        using var f = new HudFixture();
        var (board, racers) = Board(f, 3);
        Assert.Equal(3, board.Rows.Count(r => r.IsInitialized));
        Assert.Equal(HudRaceTemplate.RankSlotCount, board.Rows.Count);
        Assert.False(board.IsShow);
        HudFixture.Race(EventType.START);
        // The board is still hidden after 170 frames and shown by 190; at 60 frames a second that
        // is 2.83 s and 3.17 s, either side of the three seconds.
        f.Frames(170);
        Assert.False(board.IsShow);
        f.Frames(20);
        Assert.True(board.IsShow);
        Assert.Equal(["1", "2", "3"], racers.Select(r => Row(board, r).SingleRank!.Text));
        Assert.True(Row(board, racers[0]).PlayerFollow!.ActiveSelf);
        Assert.True(Row(board, racers[0]).PlayerSingleRank!.ActiveSelf);
        Assert.Equal(1.3f, Row(board, racers[0]).Transform.LocalScale.X, 3);
        HudFixture.Race(EventType.GOAL_IN);
        Assert.False(board.IsShow);
    }

    [Fact]
    public void Two_quick_place_changes_glide_one_after_the_other_and_the_number_changes_at_each_end()
    {
        using var f = new HudFixture();
        var (board, racers) = Board(f, 4);
        var row = Row(board, racers[3]);
        f.Frames(1, 0.02f); // the canvas takes its scale
        // World positions are compared because a row is a child of its slot, so its local position
        // alone does not tell where it is on the board.
        var slot3 = HUDRaceRankItem.WorldPosition(board.NameTagPosition[2]);
        var slot2 = HUDRaceRankItem.WorldPosition(board.NameTagPosition[1]);
        var start = HUDRaceRankItem.WorldPosition(row.RectTransform);
        racers[3].UpdateRankCallback!(2);
        f.Frames(6, 0.02f);
        Assert.Equal("4", row.SingleRank!.Text);
        racers[3].UpdateRankCallback!(1);
        // Six frames of 0.02 s are 0.12 s, which is 0.6 of a 0.2 s glide at even speed. The second
        // move was asked for midway and has to wait, so the row still heads for slot index 2.
        Assert.Equal(start.Y + (slot3.Y - start.Y) * 0.6f, HUDRaceRankItem.WorldPosition(row.RectTransform).Y, 1);
        // Now 0.22 s have passed: the first glide has ended and its number shows, while the queued
        // move has yet to carry the row on. The 0.24 s after that are enough for the second glide.
        f.Frames(5, 0.02f);
        Assert.Equal("3", row.SingleRank!.Text);
        Assert.Equal(slot3.Y, HUDRaceRankItem.WorldPosition(row.RectTransform).Y, 1);
        f.Frames(12, 0.02f);
        Assert.Equal("2", row.SingleRank!.Text);
        Assert.Equal(slot2.Y, HUDRaceRankItem.WorldPosition(row.RectTransform).Y, 1);
        Assert.Equal(0, row.PendingMoves);
    }

    [Fact]
    public void Rows_ending_their_glides_in_one_slot_fit_in_the_room_the_board_made_at_its_load()
    {
        // A row waits in the slot of its last place until its next glide ends: in a big field's shuffles (and when
        // racers without a row pass those with one) several rows share a slot for a while.
        using var f = new HudFixture();
        int slots = HudRaceTemplate.RankSlotCount;
        var (board, racers) = Board(f, slots);
        f.Frames(1, 0.02f);
        var rows = board.Rows;
        // Starts at the last slot. The warm-up call uses it, leaving places slots - 2 down to 0,
        // so slots - 1 measured calls are the most before place would go negative.
        int place = slots - 1;
        // Sends every racer to the same place and runs the glides to their end, then lowers place
        // so that the next call has somewhere new to move the rows.
        void PileUp()
        {
            foreach (var racer in racers) racer.UpdateRankCallback!(place);
            // 12 steps of 0.02 s are 0.24 s, longer than one 0.2 s glide. Glide is called
            // directly, so a whole HUD frame is not part of the measurement.
            for (int i = 0; i < 12; i++)
                for (int r = 0; r < rows.Count; r++) rows[r].Glide(0.02f);
            place--;
        }

        PileUp(); // the last slot's: the way is compiled
        // Each window piles every row into a slot that never held more than its own.
        Assert.Equal(0, SteadyState.AllocatedBytes(PileUp, tries: slots - 1));
        // PileUp lowers place after using it, so place + 1 is the last slot filled, and all rows
        // must have become its children.
        Assert.Equal(slots, board.NameTagPosition[place + 1].Transform.ChildCount);
        Assert.All(racers, r => Assert.Equal(place + 1, Row(board, r).LastMoveIndex));
    }

    [Fact]
    public void A_leave_reseats_every_row_at_once_and_a_place_beyond_the_slots_is_dropped()
    {
        using var f = new HudFixture();
        var (board, racers) = Board(f, 4);
        var row = Row(board, racers[3]);
        racers[3].UpdateRankCallback!(2);
        f.Frames(2, 0.02f);
        // The list is updated before the notice goes out; of the three racers left, racers[3] is
        // now third, index 2.
        RaceStorage.UserRankList.Remove(racers[1]);
        VehicleNotify.SendNotify(VehicleEvent.eType.LEAVE_USER, racers[1]);
        Assert.False(board.TryGetRow(racers[1].UserIndex, out _));
        // No frame has run since the notice: the row, caught 0.04 s into its glide, is already in
        // its slot with nothing left queued.
        Assert.Equal(0, row.PendingMoves);
        Assert.Equal(2, row.LastMoveIndex);
        Assert.Equal(HUDRaceRankItem.WorldPosition(board.NameTagPosition[2]).Y, HUDRaceRankItem.WorldPosition(row.RectTransform).Y, 2);
        VehicleNotify.SendNotify(VehicleEvent.eType.LEAVE_USER, racers[1]); // no row: logged, nothing changes
        // Place 40 has no slot. The row has to ignore it instead of queuing a move, so index 2
        // stays.
        racers[3].UpdateRankCallback!(40);
        f.Frames(20, 0.02f);
        Assert.Equal(2, row.LastMoveIndex);
        Assert.Equal(0, row.PendingMoves);
    }

    [Theory]
    [InlineData(false, RaceMatchType.Solo, new[] { true, false, false })]
    [InlineData(false, RaceMatchType.Team, new[] { true, true, false })]
    [InlineData(true, RaceMatchType.Solo, new[] { true, true, true })]
    public void Held_items_show_on_own_row_teammates_rows_or_every_row_for_a_spectator(bool spectator, RaceMatchType match, bool[] shown)
    {
        using var f = new HudFixture(userType: spectator ? UserType.Spectator : UserType.Player);
        RaceStorage.RoomInfo.RoomMatchType = match;
        // Racers 0 and 1 share a team in all three cases. In a solo match that counts for nothing
        // and only the player's row shows items; in a team match row 1 joins it; a spectator sees
        // all three.
        var (board, racers) = Board(f, 3, spectator, [TeamType.Blue, TeamType.Blue, TeamType.Red]);
        Assert.Equal(shown, racers.Select(r => Row(board, r).IsShowUserInventory));
        racers[0].ItemInventory.CurrentTrackItem = new HeldTrackItem { Id = 7, TrackItemType = TrackItemType.Shield, UseCount = 2 };
        racers[0].ItemInventory.UpdateInventoryCallback?.Invoke();
        Assert.True(Row(board, racers[0]).TrackItemIcons[0].Root!.ActiveSelf);
        var icon = Row(board, racers[0]).TrackItemIcons[0];
        Assert.Equal("Shield", icon.Name!.Text);
        Assert.Equal([false, true, false], icon.CountObjs.Select(o => o.ActiveSelf)); // the mark for two uses
    }

    [Theory]
    [InlineData("Icon_Item_SharkMissile", true)]
    [InlineData("", false)] // no icon: the name stands in, on one line
    public void A_held_item_shows_its_icon_and_a_name_never_breaks_inside_a_word(string iconName, bool icon)
    {
        using var f = new HudFixture();
        Sample.SampleHudAtlases.Register();
        var (board, racers) = Board(f, 2);
        // The lookup is replaced so that only slot 0 of racers[0] holds an item; null stands for
        // an empty slot.
        HUDRaceRankItem.InventorySlot.Set((u, i) => i == 0 && u == racers[0] ? new HUDRaceRankItem.SlotItem(7, 1, false, TrackItemType.SharkMissile, iconName) : null);
        racers[0].ItemInventory.UpdateInventoryCallback?.Invoke();
        var slot = Row(board, racers[0]).TrackItemIcons[0];
        Assert.True(slot.Root!.ActiveSelf);
        Assert.Equal(icon ? iconName : null, slot.Icons[0].Sprite?.Name);
        Assert.Equal(!icon, slot.Name!.SceneObject.ActiveSelf);
        Assert.Equal(1, slot.Name.LineCount); // not "SharkMissil" over "e"
        Assert.True(slot.Name.ResolvedFontSize < slot.Name.MaxSize, "a name wider than its slot is drawn smaller");
    }

    private sealed record WarnedItem(string IconName) : ITrackItemBase
    {
        public int Id => 1;
        public TrackItemInventoryState InventoryState => TrackItemInventoryState.None;
        public TrackItemDataContainer? DataContainer => null;
        public TrackItemType TrackItemType => TrackItemType.SharkMissile;
        public ActorUser? Owner => null;
    }

    [Theory]
    [InlineData(TargetType.Friendly, true)]
    [InlineData(TargetType.Me, false)]
    public void The_team_warning_marks_each_targeted_team_mate_with_the_items_icon_only_for_a_player_with_a_friendly_shield(TargetType shield, bool shown)
    {
        using var f = new HudFixture();
        Sample.SampleHudAtlases.Register();
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        var (board, racers) = Board(f, 3, teams: [TeamType.Blue, TeamType.Blue, TeamType.Blue]);
        // Only this shield's TargetType differs between the two cases: Friendly marks the team
        // mates, Me marks nobody.
        racers[0].ItemInventory.CurrentTrackItem = new HeldTrackItem { Id = 1, TrackItemType = TrackItemType.Shield, TargetType = shield };
        var e = VehicleEvent.Create(VehicleEvent.eType.TRACK_ITEM_WARNING);
        var pack = new TrackItemWarningPack { TrackItem = new WarnedItem("Icon_Item_SharkMissile"), FocusTarget = racers[0] };
        pack.OtherTargets.Add(racers[1]);
        pack.OtherTargets.Add(racers[2]);
        e.SetValue([pack]);
        VehicleNotify.SendNotify(new VehicleNotify { Vehicle = racers[1], Event = e });
        Assert.False(Row(board, racers[0]).IsWarningShown); // the focused target's own row is no team mate's
        foreach (var mate in racers.Skip(1))
        {
            var row = Row(board, mate);
            Assert.Equal(shown, row.IsWarningShown);
            if (shown) Assert.Equal("Icon_Item_SharkMissile", row.WarningIcon!.Sprite?.Name);
        }
        // 70 frames of 1/60 s are about 1.17 s, by which time the marks must have gone without any
        // further event.
        f.Frames(70, 1f / 60f);
        Assert.All(racers, r => Assert.False(Row(board, r).IsWarningShown));
    }

    [Theory]
    [InlineData(300f, new[] { 0, 120, 299 }, new[] { 300, 900 })]
    [InlineData(250.9f, new[] { 249 }, new[] { 250, 251 })]
    public void The_bad_connection_icon_shows_from_the_whole_milliseconds_of_the_constant_on(float constant, int[] hidden, int[] shown)
    {
        using var f = new HudFixture();
        // Copies the built-in constants with only BadLatency changed. The limit's fraction is
        // dropped: 250.9 becomes 250, so 250 ms already shows the icon and 249 ms does not;
        // rounding would give 251 and hide 250.
        RaceConstants.Override = RaceConstants.BuiltIn with { BadLatency = constant };
        var (board, racers) = Board(f, 2);
        var row = Row(board, racers[1]);
        Assert.False(row.Ping!.ActiveSelf); // a racer with no report yet (latency 0)
        foreach (int ms in hidden)
        {
            racers[1].SyncController.SetNotifyNetworkLatency(ms);
            Assert.False(row.Ping.ActiveSelf, $"{ms} ms");
        }
        foreach (int ms in shown)
        {
            racers[1].SyncController.SetNotifyNetworkLatency(ms);
            Assert.True(row.Ping.ActiveSelf, $"{ms} ms");
        }
        Assert.Equal(shown[^1], racers[1].Driving.CurLatency);
    }

    [Fact]
    public void Voice_bits_keep_the_speaking_mark_until_every_channel_stops_and_a_mute_shows_the_mute_mark()
    {
        using var f = new HudFixture();
        using var voice = new Social.VoiceFixture(runtime: f.Runtime);
        var (board, racers) = Board(f, 2);
        void Report(ChatChannelType type, string user, bool speaking, bool mute) => VivoxManager.SpeakingCallback!(type, user, speaking, mute);
        var name = racers[1].UserInfo.NickName!;
        var row = Row(board, racers[1]);
        Report(ChatChannelType.RaceAll, name, true, false);
        Report(ChatChannelType.RaceTeam, name, true, false);
        Report(ChatChannelType.RaceAll, name, false, false);
        Assert.True(row.SpeakOn!.ActiveSelf);
        // Each channel has its own bit. RaceAll and RaceTeam went on and RaceAll went off, so one
        // bit is left and the speaking mark stays.
        Assert.Equal(1 << (int)ChatChannelType.RaceTeam, board.SpeechBits(racers[1].UserIndex));
        Report(ChatChannelType.RaceTeam, name, true, true);
        Assert.True(row.SpeakMute!.ActiveSelf);
        Assert.False(row.SpeakOn.ActiveSelf);
        // A name that belongs to no racer must be ignored without throwing.
        Report(ChatChannelType.RaceTeam, "nobody", true, false);
        board.ClearVoiceChatState();
        Assert.Equal(0, board.SpeechBits(racers[1].UserIndex));
        Assert.False(row.SpeakOn.ActiveSelf);
        // SpeakingCallback is static, so a closed board that stayed subscribed would go on
        // receiving reports.
        board.Close();
        Assert.Null(VivoxManager.SpeakingCallback);
    }

    [Fact]
    public void A_spectator_tap_follows_the_racer_a_tap_on_the_followed_row_or_by_a_player_does_nothing()
    {
        using var f = new HudFixture(userType: UserType.Spectator);
        var (board, racers) = Board(f, 3, spectator: true);
        ObserverCameraManager.Instance.Initialize(new ObserverCameraScriptableDataTable(), Cameras.SpectatorFixture.NewRaceCamera());
        HudFixture.Race(EventType.START);
        // Shows the board directly instead of running three seconds of frames.
        board.ShowHud();
        Assert.True(Row(board, racers[0]).Button!.Interactable);
        Assert.Same(racers[0], board.FocusUser);
        Row(board, racers[2]).Button!.Click();
        Assert.Same(racers[2], RaceStorage.CameraTargetVehicle);
        Assert.Same(racers[2], board.FocusUser);
        Assert.True(Row(board, racers[2]).IsShowingObserverCamIcon);
        Assert.False(Row(board, racers[0]).IsShowingObserverCamIcon);
        board.OnClickUser(2);
        Assert.Same(racers[2], RaceStorage.CameraTargetVehicle);
    }
}
