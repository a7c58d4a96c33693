/*
 * Checks how a racer's aim system picks, keeps, drops and announces a target while an aiming item
 * is held. The nested Race class sets up a player and two rivals in known places and records
 * outgoing aim notices in a list. A test moves rivals with Put, gives an item with Hold, which
 * also refreshes the aim, and calls OnUpdate by hand when places change afterwards. Each change of
 * target shows on both sides: in the aiming racer's Target and in the other racer's aimed-at-me
 * list. Aims of racers simulated elsewhere come in through the response handler instead.
 */
using System.Numerics;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class ItemAimTests
{
    private sealed class Race : IDisposable
    {
        public readonly ItemFixture F;
        public readonly ActorUser Me;
        public readonly ActorUser[] Rivals;
        public readonly List<NotifyAim> Sent = [];

        /// <summary>
        /// With ownRoom the rivals are simulated here and choose targets themselves; without it
        /// their aims come from relayed notices.
        /// </summary>
        public Race(bool ownRoom = true, bool online = true)
        {
            F = new ItemFixture(ownRoom, RaceType.Item);
            var users = F.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2));
            Me = users[0];
            Rivals = [users[1], users[2]];
            foreach (var u in users)
            {
                // All racers are parked at z = -500 facing +Z, and the player is then moved to the
                // origin. A rival is therefore far behind and out of range until a test places it.
                // Kinematic bodies keep physics from shifting these exact places.
                u.Transform.Position = new Vector3(0f, 0f, -500f);
                u.Transform.Rotation = Quaternion.Identity;
                if (u.RigidBody is { } body) body.IsKinematic = true;
            }

            Me.Transform.Position = Vector3.Zero;
            F.Online(online);
            // Notices end up in Sent instead of going out, and returning true reports them as
            // sent.
            TrackItemAimSystem.Sender.Set(n => { Sent.Add(n); return true; });
            F.Play();
        }

        /// <summary>An aiming item of 60° and 50 m in the first slot of <paramref name="user"/>.</summary>
        public TrackItem Hold(ActorUser user, int id = 77, bool aim = true)
        {
            // The item is put straight into the current slot, past the pick-up and its animation.
            // Refresh then opens the aim and picks a target at once, so tests can read Target
            // without an update.
            var item = new HeldTrackItem
            {
                Id = id, TrackItemType = TrackItemType.SharkMissile, TargetType = TargetType.Enemy,
                DataContainer = new TrackItemDataContainer { AimData = new TrackItemAimData { EnableAim = aim, AimAngle = 60f, AimDistance = 50f } },
            };
            user.ItemInventory.CurrentTrackItem = item;
            user.ItemAimSystem.Refresh();
            return item;
        }

        public static void Put(ActorUser user, float x, float z) => user.Transform.Position = new Vector3(x, 0f, z);

        public void Dispose()
        {
            F.Dispose();
        }
    }

    [Theory]
    [InlineData(0f, 50f, true)]          // exactly at the aim distance
    [InlineData(0f, 50.01f, false)]
    [InlineData(10f, 40f, true)]         // inside both bounds
    [InlineData(-20f, 20f * 1.7320508f, true)] // exactly at half the cone angle (30° of 60°)
    [InlineData(-20f, 20f * 1.70f, false)]     // just outside the half angle
    [InlineData(0f, -10f, false)]        // behind
    public void A_candidate_counts_when_its_distance_and_half_angle_are_within_the_cone_inclusive(float x, float z, bool chosen)
    {
        // The cone reaches 30° to each side. At (-20, 34.64) the angle is atan(20 / 34.64) = 30°,
        // which counts; at (-20, 34) it is about 30.5°, which does not. The second rival stays
        // parked behind, so a miss leaves no target at all.
        using var r = new Race();
        Race.Put(r.Rivals[0], x, z);
        r.Hold(r.Me);
        r.Me.ItemAimSystem.OnUpdate();
        Assert.Equal(chosen ? r.Rivals[0] : null, r.Me.ItemAimSystem.Target);
    }

    [Fact]
    public void Of_two_candidates_at_the_same_distance_the_later_one_wins_and_a_held_target_stays_while_valid()
    {
        using var r = new Race();
        // Both rivals are about 20.6 m away and 14° off the axis, so neither distance nor angle
        // can decide between them.
        Race.Put(r.Rivals[0], -5f, 20f);
        Race.Put(r.Rivals[1], 5f, 20f);
        r.Hold(r.Me);
        var aim = r.Me.ItemAimSystem;
        Assert.Equal(2, aim.Candidates.Count);
        Assert.Same(aim.Candidates[1], aim.Target);
        var other = aim.Candidates[0];
        // At 5 m and straight ahead this rival would win a fresh choice; being nearer is no reason
        // to drop a target that is still valid.
        Race.Put(other, 0f, 5f); // nearer, but the held target stays
        aim.OnUpdate();
        Assert.Same(aim.Candidates[1], aim.Target);
    }

    [Fact]
    public void A_target_leaving_the_cone_is_replaced_in_the_same_frame_with_one_notice_per_change()
    {
        using var r = new Race();
        Race.Put(r.Rivals[0], 0f, 10f);
        Race.Put(r.Rivals[1], 0f, 40f);
        r.Hold(r.Me, id: 91);
        var aim = r.Me.ItemAimSystem;
        Assert.Same(r.Rivals[0], aim.Target);
        // Picking the first target sends one notice with the item id, the aiming racer's index and
        // the target's index.
        Assert.Equal([(91, (byte)0, r.Rivals[0].UserIndex)], r.Sent.Select(n => (n.ItemID, n.UserIndex, n.TargetIndex)));
        Assert.Equal([r.Me.UserIndex], r.Rivals[0].ItemAimSystem.AimedAtMe);
        r.Sent.Clear();

        Race.Put(r.Rivals[0], 0f, -10f);
        aim.OnUpdate();
        Assert.Same(r.Rivals[1], aim.Target);
        // One update sends two notices in this order: the old target is released with NoTarget,
        // then the new one is named.
        Assert.Equal([TrackItemAimSystem.NoTarget, r.Rivals[1].UserIndex], r.Sent.Select(n => n.TargetIndex));
        Assert.Empty(r.Rivals[0].ItemAimSystem.AimedAtMe);
        Assert.True(r.Rivals[1].ItemAimSystem.IsAimedAtMe);

        r.Sent.Clear();
        // An exploding racer no longer counts as a target although it is still in the cone. The
        // other rival is behind, so the aim ends empty with a single NoTarget notice.
        r.Rivals[1].SetActorState(ActorState.EXPLOSION, true, 0);
        aim.OnUpdate();
        Assert.Null(aim.Target);
        Assert.Equal([TrackItemAimSystem.NoTarget], r.Sent.Select(n => n.TargetIndex));
    }

    [Fact]
    public void Without_a_connection_targets_are_chosen_but_nothing_is_sent()
    {
        using var r = new Race(online: false);
        Race.Put(r.Rivals[0], 0f, 10f);
        r.Hold(r.Me);
        Assert.Same(r.Rivals[0], r.Me.ItemAimSystem.Target);
        Assert.Empty(r.Sent);
    }

    [Fact]
    public void A_refresh_with_the_same_item_changes_nothing_and_a_new_item_opens_a_new_phase()
    {
        using var r = new Race();
        Race.Put(r.Rivals[0], 0f, 10f);
        int starts = 0, updates = 0;
        var aim = r.Me.ItemAimSystem;
        aim.StartTrackItemAim += () => starts++;
        aim.UpdateTrackItemAim += () => updates++;
        var item = r.Hold(r.Me);
        // Choosing the first target belongs to the start of the phase, so it raises the start
        // callback and no update.
        Assert.Equal((1, 0), (starts, updates));
        // Disabling the item does not end the aim: Refresh goes by the item object, which is
        // unchanged.
        item.InventoryState = TrackItemInventoryState.Disable;
        aim.Refresh();
        Assert.Same(r.Rivals[0], aim.Target);
        Assert.Equal((1, 0), (starts, updates));

        r.Me.ItemInventory.DeleteTrackItem(item.Id);
        aim.Refresh();
        Assert.Null(aim.Target);
        Assert.False(aim.IsEnable);
        // Losing the item is also a change of item, so the start callback is raised a second time,
        // now with the aim disabled and the rival released.
        Assert.Equal(2, starts);
        Assert.False(r.Rivals[0].ItemAimSystem.IsAimedAtMe);
    }

    [Fact]
    public void Every_aimed_at_me_change_and_every_removal_request_raises_the_callback()
    {
        using var r = new Race();
        var aim = r.Rivals[0].ItemAimSystem;
        int calls = 0;
        aim.UpdateTrackItemAimedAtMe += () => calls++;
        aim.SetAimedAtMe(0, true);
        aim.SetAimedAtMe(0, true);
        aim.SetAimedAtMe(2, false);
        aim.SetAimedAtMe(0, false);
        // All four calls raise the callback, among them the repeated true for racer 0 and the
        // removal of racer 2, who was not in the list.
        Assert.Equal(4, calls);
        Assert.False(aim.IsAimedAtMe);
    }

    [Fact]
    public void In_a_tutorial_without_user_lock_on_rivals_never_lock_onto_the_player()
    {
        using var r = new Race();
        TutorialManager.IsTutorialActive = true;
        TrackItemManager.TutorialUseUserLockOn = false;
        Race.Put(r.Rivals[0], 0f, 0f);
        // The rival faces +Z, so the player at the origin is 10 m straight ahead and well inside
        // the cone. Only the tutorial setting keeps it from being chosen.
        r.Rivals[0].Transform.Position = new Vector3(0f, 0f, -10f);
        r.Hold(r.Rivals[0]);
        r.Rivals[0].ItemAimSystem.OnUpdate();
        Assert.NotSame(r.Me, r.Rivals[0].ItemAimSystem.Target);
        Assert.False(r.Me.ItemAimSystem.IsAimedAtMe);
        Assert.Empty(r.Sent);

        TrackItemManager.TutorialUseUserLockOn = true;
        // A new item object opens a new phase, in which the changed setting takes effect.
        r.Hold(r.Rivals[0], id: 78);
        Assert.Same(r.Me, r.Rivals[0].ItemAimSystem.Target);
    }

    [Fact]
    public void Relayed_aims_mirror_the_target_of_a_racer_simulated_elsewhere_and_unknown_racers_are_passed_over_silently()
    {
        using var r = new Race(ownRoom: false);
        var rival = r.Rivals[0];
        Assert.False(rival.IsLocalSimulation);
        var logs = new List<string>();
        // A named local function is used so that the same handler can be removed again below.
        void Add(Engine.LogType _, string text, string __) => logs.Add(text);
        Engine.Log.LogReceived += Add;
        Assert.True(TrackItemAimResponseHandlers.OnAim(new NotifyAim { UserIndex = rival.UserIndex, TargetIndex = 0 }));
        Assert.Same(r.Me, rival.ItemAimSystem.Target);
        Assert.True(r.Me.ItemAimSystem.IsAimedAtMe);
        // An unknown aiming racer drops the notice; an unknown target leaves the aim as it was.
        Assert.False(TrackItemAimResponseHandlers.OnAim(new NotifyAim { UserIndex = 9, TargetIndex = 0 }));
        // The result is true because the aiming racer is known, even though the unknown target
        // changes nothing.
        Assert.True(TrackItemAimResponseHandlers.OnAim(new NotifyAim { UserIndex = rival.UserIndex, TargetIndex = 9 }));
        Assert.Same(r.Me, rival.ItemAimSystem.Target);
        Engine.Log.LogReceived -= Add;
        Assert.Empty(logs);
        Assert.True(TrackItemAimResponseHandlers.OnAim(new NotifyAim { UserIndex = rival.UserIndex, TargetIndex = TrackItemAimSystem.NoTarget }));
        Assert.Null(rival.ItemAimSystem.Target);
        Assert.False(r.Me.ItemAimSystem.IsAimedAtMe);

        r.Me.ItemAimSystem.SetTarget((byte)1); // the player's own aim is never mirrored
        Assert.Null(r.Me.ItemAimSystem.Target);
        // Mirroring another racer's aim sends no notice of its own, so relayed aims are not
        // echoed.
        Assert.Empty(r.Sent);
    }
}
