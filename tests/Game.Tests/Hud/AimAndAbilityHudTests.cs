/*
 * Checks the race HUD parts around aiming, abilities and the start: the reticle with its lock-on
 * sound, the active ability cards, the tuned abilities shown during the countdown, and the boost
 * button. The nested Race class builds three racers and the real HUD template, and holds back
 * sound requests so that a test decides when a sound arrives. Tests then hand out items, move
 * rivals or send race events straight to one part, and read its state. Most of this rests on
 * static state such as RaceStorage and GameManager.SceneHud, so the order of setup matters.
 */
using Game.Race.Sound;
using Game.Tests.Sound;
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Items;
using AimState = Game.Race.Hud.HUDRaceAim.AimState;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class AimAndAbilityHudTests
{
    /// <summary>
    /// A running race with one local player, two rivals and a HUD. Disposing it disposes the item
    /// fixture, which every test does through a using declaration.
    /// </summary>
    private sealed class Race : IDisposable
    {
        public readonly ItemFixture F;
        public readonly ActorUser Me;
        public readonly ActorUser[] Rivals;
        public readonly HUDRace Hud;
        /// <summary>
        /// Sound requests not yet answered, oldest first. Each entry is the callback that waits for
        /// its audio source.
        /// </summary>
        public readonly List<Action<AudioSource?>> PendingSounds = [];

        public Race(RaceType type = RaceType.Item, bool spectator = false, Action<ActorUser>? beforeHud = null)
        {
            F = new ItemFixture(race: type);
            RaceStorage.MyInfo.UserType = spectator ? UserType.Spectator : UserType.Player;
            var users = F.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2));
            Me = users[0];
            Rivals = [users[1], users[2]];
            foreach (var u in users)
            {
                // All start 500 m back, far beyond the 50 m aim distance, and kinematic bodies
                // keep physics from moving them. The player is then put at the origin, so a test
                // brings a rival into aim just by setting its position.
                u.Transform.Position = new Vector3(0f, 0f, -500f);
                if (u.RigidBody is { } body) body.IsKinematic = true;
            }

            Me.Transform.Position = Vector3.Zero;
            // Runs with the racers built but no HUD yet. Tunings, a missing local player or
            // tutorial flags have to be in place by then, because the HUD parts choose whether to
            // be active when they are initialized.
            beforeHud?.Invoke(Me);
            // Replaces the real loader: a request is only stored, and nothing arrives until
            // Deliver is called.
            UISound.SourceHandler.Set((_, cb) => PendingSounds.Add(cb));
            RaceStorage.IsRacing = true;
            Hud = HudRaceTemplate.Build();
            GameManager.SceneHud = Hud;
            Hud.Initialize();
        }

        /// <summary>
        /// Inactive objects are searched too, since several parts start hidden. The result is null
        /// if the template has no such part.
        /// </summary>
        public T Get<T>() where T : Component => Hud.SceneObject.GetComponentInChildren<T>(includeInactive: true)!;

        /// <summary>
        /// Converts to whole frames, so 0.4 s at 0.05 s is 8 frames. Rounding avoids losing one to
        /// a quotient such as 7.9999.
        /// </summary>
        public void Seconds(float s, float dt = 0.05f) => F.Frames((int)MathF.Round(s / dt), dt);

        /// <summary>
        /// Puts an aiming item straight into the inventory and refreshes the aim system, which
        /// makes the HUD react without waiting for a frame. With 60 degrees and 50 m, a rival 20 m
        /// straight ahead is a target and one left at −500 is not. The id is 60 for each holder.
        /// </summary>
        public TrackItem Hold(ActorUser user, bool aim = true)
        {
            var item = new HeldTrackItem
            {
                Id = 60, TrackItemType = TrackItemType.SharkMissile, TargetType = TargetType.Enemy,
                DataContainer = new TrackItemDataContainer { AimData = new TrackItemAimData { EnableAim = aim, AimAngle = 60f, AimDistance = 50f } },
            };
            user.ItemInventory.CurrentTrackItem = item;
            user.ItemAimSystem.Refresh();
            return item;
        }

        /// <summary>
        /// Answers the oldest request with a new source. The request is removed before its callback
        /// runs, so one made inside the callback would join the list cleanly. There must be a
        /// pending request, or the index fails.
        /// </summary>
        public AudioSource Deliver()
        {
            var source = new SceneObject("Sfx").AddComponent<AudioSource>();
            var cb = PendingSounds[0];
            PendingSounds.RemoveAt(0);
            cb(source);
            return source;
        }

        public void Dispose()
        {
            F.Dispose();
        }
    }

    private static RaceNotify RaceEvt(RaceEvent.EventType type, int? value = null)
    {
        var e = new RaceEvent { Type = type };
        // Only a missing value is skipped; 0 and negative counts are passed on.
        if (value is { } v) e.SetValue(v);
        return new RaceNotify { Event = e };
    }

    /// <summary>
    /// Hands over a race in which the aim part already follows the local player. The caller owns
    /// the race and must dispose it.
    /// </summary>
    private static Race Started(out HUDRaceAim aim)
    {
        var r = new Race();
        r.F.Play();
        aim = r.Get<HUDRaceAim>();
        Assert.True(aim.IsActive);
        aim.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START));
        Assert.Same(r.Me, aim.FocusUser);
        return r;
    }

    [Fact]
    public void The_reticle_appears_searching_locks_on_in_the_aim_colour_and_hides_at_once_when_the_item_goes_while_locked()
    {
        using var r = Started(out var aim);
        var item = r.Hold(r.Me);
        // No frame has passed: the refresh in Hold already brought the reticle up.
        Assert.Equal(AimState.Starting, aim.State);
        Assert.True(aim.IsReticleShown);
        r.Seconds(0.4f);
        Assert.Equal(AimState.Idle, aim.State);
        Assert.False(aim.LockMark!.ActiveSelf); // searching: no "LOCK" over the player's own car

        r.Rivals[0].Transform.Position = new Vector3(0f, 0f, 20f);
        // One frame is enough for the aim system to find the rival and for the reticle to follow
        // it.
        r.F.Frames(1);
        Assert.Equal(AimState.Focusing, aim.State);
        Assert.Same(r.Rivals[0], aim.TargetUser);
        Assert.True(aim.LockMark.ActiveSelf);
        var images = aim.ToEnemyRoot!.SceneObject.GetComponentsInChildren<Image>(true);
        // Only red, green and blue are compared, which leaves each image free to have its own
        // alpha.
        Assert.All(images, i => Assert.Equal((aim.AimColor.R, aim.AimColor.G, aim.AimColor.B), (i.Color.R, i.Color.G, i.Color.B)));

        r.Me.ItemInventory.DeleteTrackItem(item.Id);
        // Read right after the deletion, without a frame. A locked reticle skips the disappear
        // clip that a searching one plays.
        Assert.Equal(AimState.None, aim.State);
        Assert.False(aim.IsReticleShown);
    }

    [Fact]
    public void An_item_dropped_while_searching_plays_the_disappear_clip_then_hides()
    {
        using var r = Started(out var aim);
        var item = r.Hold(r.Me);
        r.Seconds(0.4f);
        Assert.Equal(AimState.Idle, aim.State);
        r.Me.ItemInventory.DeleteTrackItem(item.Id);
        // The reticle stays visible in Ending; 0.5 s later the clip has played out.
        Assert.Equal(AimState.Ending, aim.State);
        Assert.True(aim.IsReticleShown);
        r.Seconds(0.5f);
        Assert.Equal(AimState.None, aim.State);
        Assert.False(aim.IsReticleShown);
    }

    [Fact]
    public void Locking_on_and_being_aimed_at_play_one_lock_on_sound_that_stops_only_when_neither_mark_is_needed()
    {
        using var r = Started(out var aim);
        var heard = new HeardSounds();
        r.Rivals[0].Transform.Position = new Vector3(0f, 0f, 20f);
        // This rival stands 20 m behind the player and gets an aiming item too. The player is
        // nearer to it than the other rival, who is 40 m away, so it aims at the player while the
        // player aims ahead.
        r.Rivals[1].Transform.Position = new Vector3(0f, 0f, -20f);
        var mine = r.Hold(r.Me);
        r.Hold(r.Rivals[1]);
        r.F.Frames(3);
        Assert.Equal(AimState.Focusing, aim.State);
        Assert.True(aim.IsAimedAtMe);
        Assert.True(aim.IsToMeShown);
        Assert.Single(r.PendingSounds); // one request while the first is on its way
        var sound = r.Deliver();
        r.F.Frames(3);
        Assert.Same(sound, aim.Sound);
        // Once the source has arrived it is kept, and further frames with both marks on must not
        // ask for another.
        Assert.Empty(r.PendingSounds);
        Assert.Equal(1, heard.Hud.Count(s => s == HudUISound.MissileTarget));

        r.Me.ItemInventory.DeleteTrackItem(mine.Id);
        r.F.Frames(1);
        Assert.Same(sound, aim.Sound); // still aimed at
        // Both reasons for the sound are now gone, so the part lets go of its source and has it
        // stopped.
        r.Rivals[1].ItemInventory.DeleteTrackItem(60);
        r.F.Frames(1);
        Assert.False(aim.IsToMeShown);
        Assert.Null(aim.Sound);
        Assert.Contains(sound, HudSound.Stopped);
    }

    [Fact]
    public void A_locked_aim_frame_allocates_nothing()
    {
        using var r = Started(out var aim);
        r.Rivals[0].Transform.Position = new Vector3(0f, 0f, 20f);
        r.Hold(r.Me);
        r.F.Frames(2);
        // Delivers the sound first, so that the measured frames do not include a request or its
        // callback.
        r.Deliver();
        Assert.Equal(AimState.Focusing, aim.State);
        // Warm-up rounds, so that first-use work is done before measuring.
        for (int i = 0; i < 10; i++) { r.Me.ItemAimSystem.OnUpdate(); aim.OnFrame(); }
        // Calls the aim system and the reticle directly instead of stepping the fixture, so other
        // components cannot add to the count. With 100 rounds, an allocation that happens only now
        // and then has a chance to show up.
        Action window = () =>
        {
            for (int i = 0; i < 100; i++)
            {
                r.Me.ItemAimSystem.OnUpdate();
                aim.OnFrame();
            }
        };

        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }

    [Fact]
    public void A_sound_that_arrives_after_the_marks_are_hidden_is_stopped_at_once()
    {
        using var r = Started(out var aim);
        r.Rivals[0].Transform.Position = new Vector3(0f, 0f, 20f);
        var item = r.Hold(r.Me);
        r.F.Frames(1);
        Assert.Single(r.PendingSounds);
        // The request is still open when its reason disappears. It cannot be taken back, so the
        // part has to deal with the source on arrival: not keep it, and stop it.
        r.Me.ItemInventory.DeleteTrackItem(item.Id);
        r.F.Frames(1);
        var late = r.Deliver();
        Assert.Null(aim.Sound);
        Assert.Contains(late, HudSound.Stopped);
    }

    /// <summary>
    /// Builds an ability from two linked rows: the group row points through AbilitySN 7 to the
    /// single active row, which carries the target. Each call uses its own table manager, so
    /// several abilities can all use row 7. The group number gives each a distinct name and icon.
    /// </summary>
    private static AbilityDataTable Ability(int group, TargetType target, string desc)
    {
        var tables = new DataTableManager();
        var list = new AbilityActiveDataTable_List();
        list.Add(7, new AbilityActiveDataTable { SerialNo = 7, AbilityType = AbilityType.Gallop, TargetType = target });
        tables.AddDataTable(AbilityActiveDataTable_List.NAME, list);
        return new AbilityDataTable(new VehicleAbilityGroupDataTable
        {
            SerialNo = group, AbilityCategory = AbilityCategory.Active, AbilitySN = 7, Name = "Ability" + group, IngameDesc = desc, Icon = "Icon" + group,
        }, tables);
    }

    [Fact]
    public void Ability_cards_stack_reuse_the_first_finished_card_skip_enemy_abilities_and_stop_at_the_goal()
    {
        using var r = new Race(RaceType.Speed);
        var cards = r.Get<HUDRaceActiveAbility>();
        Assert.True(cards.IsActive);
        // Goes through the ability system's callbacks, which shows that the HUD has subscribed to
        // them. Without a subscriber nothing would happen and the card count below would fail.
        r.Me.AbilitySystem.Active.AppiedCallback?.Invoke(Ability(1, TargetType.Me, "Faster"));
        r.F.Frames(2);
        r.Me.AbilitySystem.ItemData.UsedCallback?.Invoke(Ability(2, TargetType.Me, "Shield"));
        Assert.Equal(2, cards.Items.Count);
        Assert.All(cards.Items, c => Assert.True(c.IsActive));
        Assert.Equal(["Faster", "Shield"], cards.Items.Select(c => c.Description));
        // An ability aimed at enemies adds no card, even when the method is called directly.
        cards.ShowActiveAbilityAction(Ability(3, TargetType.Enemy, "Hit them"));
        Assert.Equal(2, cards.Items.Count);

        // The first card appeared two frames before the second, so this is a moment when only the
        // first has ended.
        r.Seconds(2.25f);
        Assert.False(cards.Items[0].IsActive);
        Assert.True(cards.Items[1].IsActive);
        cards.ShowActiveAbilityAction(Ability(4, TargetType.Me, "Again"));
        // The new text sits in slot 0 and the count is still 2, so the finished card was reused.
        Assert.Equal(2, cards.Items.Count);
        Assert.Equal("Again", cards.Items[0].Description);
        Assert.True(cards.Items[0].Card.ActiveSelf);

        cards.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.GOAL_IN));
        Assert.All(cards.Items, c => Assert.False(c.IsActive || c.Card.ActiveSelf));
        // After the goal a request is ignored, not just hidden: no card becomes active again.
        cards.ShowActiveAbilityAction(Ability(5, TargetType.Me, "Late"));
        Assert.All(cards.Items, c => Assert.False(c.IsActive));
    }

    [Fact]
    public void Two_tuned_abilities_on_three_slots_show_two_with_one_sound_each_once_per_race()
    {
        using var r = new Race(RaceType.Speed, beforeHud: me =>
        {
            // Two tunings are given for three slots, each with a matching row in the ability
            // system. This has to happen before the HUD is built.
            me.UserInfo.VehicleInfo.AbilityTunings = [new() { AbilityGroupSN = 1, Count = 1 }, new() { AbilityGroupSN = 2, Count = 2 }];
            me.AbilitySystem.AddWithRow(me.UserInfo.VehicleInfo.AbilityTunings[0], Ability(1, TargetType.Me, "a"));
            me.AbilitySystem.AddWithRow(me.UserInfo.VehicleInfo.AbilityTunings[1], Ability(2, TargetType.Me, "b"));
        });
        var g = r.Get<HUDRaceStartAbility>();
        Assert.True(g.IsActive);
        var heard = new HeardSounds();
        // Sends six counts, including ones outside a usual countdown. Only two sounds may follow,
        // so repeated counts must not show the abilities again.
        for (int count = -1; count <= 4; count++) g.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START_COUNT, count));
        Assert.Equal([true, true, false], g.Slot.Select(s => s.IsShown));
        Assert.Equal("Ability2", g.Slot[1].Name!.Text);
        Assert.Equal(2, heard.Hud.Count(s => s == HudUISound.AbilityActive));
        // The part's own visible time plus 0.6 s for it to leave the screen.
        r.Seconds(g.VisibleTime + 0.6f);
        Assert.True(g.IsDone);
        Assert.False(g.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_start_button_joins_the_pulse_late_accepts_presses_only_in_its_window_and_hides_at_the_start()
    {
        using var r = new Race(RaceType.Speed);
        var b = r.Get<HUDRaceStartButton>();
        Assert.True(b.IsActive);
        Assert.False(b.IsShow);
        // The countdown is joined in the middle: no earlier count was sent, and the pulse still
        // has to start.
        b.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START_COUNT, 2));
        Assert.True(b.IsShow);
        Assert.True(b.IsFocusShown);
        Assert.Equal(2f, b.FocusTime);
        b.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START_COUNT, 1));
        Assert.Equal(2f, b.FocusTime); // a later count does not reset the pulse
        Assert.False(b.BoostBtn!.Click()); // not pressable before the window
        b.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START_BUTTON_ON));
        // START_BUTTON_ON opens the window; the same click that was refused before now counts.
        Assert.True(b.IsInteractable);
        Assert.True(b.BtnOnObjects[0].ActiveSelf);
        Assert.True(b.BoostBtn.Click());
        Assert.Equal(1, b.PressCount);
        b.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START_BUTTON_OFF));
        Assert.False(b.IsButtonShown);
        Assert.False(b.IsFocusShown);
    }

    [Fact]
    public void A_spectator_sees_the_start_pulse_but_its_presses_do_nothing()
    {
        // Clears the local racer before the HUD is built, as the spectator has no car of its own.
        using var r = new Race(RaceType.Speed, spectator: true, beforeHud: _ => RaceStorage.Me = null);
        var b = r.Get<HUDRaceStartButton>();
        Assert.True(b.IsActive);
        b.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START_COUNT, 4));
        b.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START_BUTTON_ON));
        Assert.True(b.IsFocusShown);
        // Calls the handler itself and not the button, so the press has to be refused by the
        // handler.
        b.OnClickBoost();
        Assert.Equal(0, b.PressCount);
        Assert.False(b.IsPerfectShown);
    }

    [Fact]
    public void No_start_button_appears_in_a_running_start_tutorial()
    {
        // The try also surrounds the construction of the race. If that fails, the using
        // declaration has nothing to dispose, but the static flags are still reset and do not
        // reach other tests.
        try
        {
            using var r = new Race(RaceType.Speed, beforeHud: _ => TutorialManager.IsTutorialActive = TutorialManager.IsRunningStart = true);
            var b = r.Get<HUDRaceStartButton>();
            Assert.False(b.SceneObject.ActiveSelf);
            // Events are sent directly to the hidden button, which must ignore them and not show
            // itself again.
            b.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START_COUNT, 3));
            b.ReceiveRaceEvent(RaceEvt(RaceEvent.EventType.START_BUTTON_ON));
            Assert.False(b.IsFocusShown);
            b.OnClickBoost();
            Assert.Equal(0, b.PressCount);
        }
        finally
        {
            TutorialManager.IsTutorialActive = TutorialManager.IsRunningStart = false;
        }
    }
}
