/*
 * Exercises the player's own HP gauge and the bars that float over racers, mostly by sending HP
 * changes and then stepping frames by fixed amounts. Damage moves the front fill at once and lets
 * the back fill trail after a delay, and a heal swaps those roles. The tests read fills, colours
 * and flags at times picked on either side of the delay and the trail, so changing either duration
 * in the widgets shifts what they expect. Later tests cover visibility, reuse of bars, callback
 * links and canvas order.
 */
using System.Numerics;
using Engine;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class HpBarTests
{
    /// <summary>
    /// A step of 0.05 s is fine enough to land before, inside and after the delay, which is still
    /// running at 0.25 s and over by 0.35 s.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// Builds the player before the HUD, sends START, and then fills both bars without a trail, so
    /// a test begins from 1000 of 1000.
    /// </summary>
    private static HUDRaceUserHP Gauge(HudFixture f, out Race.Actors.ActorPlayer me)
    {
        me = f.Player();
        var hud = f.BuildHud();
        HudFixture.Race(EventType.START);
        hud.UserHPUI!.UpdateImmediatelyPlayerHP(1000, 1000);
        return hud.UserHPUI;
    }

    /// <summary>Back fills after each frame of <see cref="Dt"/> for <paramref name="seconds"/>.</summary>
    private static List<float> Run(HudFixture f, HUDRaceUserHP g, float seconds)
    {
        // Rounding the frame count keeps a float quotient just under a whole number from losing a
        // frame, as a plain cast would.
        var list = new List<float>();
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            f.Frames(1, Dt);
            list.Add(g.BackFill);
        }

        return list;
    }

    [Fact]
    public void A_damage_drops_the_front_bar_at_once_and_trails_the_back_bar_after_the_delay()
    {
        using var f = new HudFixture();
        var g = Gauge(f, out var me);
        Assert.Same(me, g.FocusUser);
        g.UpdatePlayerHP(600, 1000);
        Assert.Equal(0.6f, g.FrontFill, 3);
        Assert.Equal(1f, g.BackFill, 3);
        var back = Run(f, g, 0.25f);
        Assert.All(back, b => Assert.Equal(1f, b, 3)); // still waiting
        // With the 0.25 s above this makes 0.85 s, enough for the delay and the 0.5 s trail to
        // finish.
        Run(f, g, 0.6f);
        Assert.Equal(0.6f, g.BackFill, 3);
        Assert.False(g.IsTrailing);
        Assert.Equal(g.CarColorSample[0], g.CarImage!.Color); // 0.6 is not below 0.5
    }

    [Fact]
    public void Each_frame_of_the_trail_moves_the_back_bar_by_the_elapsed_share_of_its_distance_left()
    {
        using var f = new HudFixture();
        var g = Gauge(f, out _);
        g.UpdatePlayerHP(600, 1000);
        // The cap of 20 frames stops the loop from hanging if the trail never starts; the fill
        // check below then fails instead.
        int frames = 0;
        while (!g.BgHPImageAnim!.IsPlaying && frames++ < 20) f.Frames(1, Dt);
        // The frame the wait ends is the trail's first: t = 0.05 / 0.5 of the 0.4 left, then t = 0.1 / 0.5 of 0.36.
        Assert.Equal(0.96f, g.BackFill, 4);
        // The step works on what is left, not on the starting distance: 0.96 - 0.2 × 0.36 = 0.888,
        // where a straight line from 1 would give 0.92.
        f.Frames(1, Dt);
        Assert.Equal(0.888f, g.BackFill, 4);
        Assert.Equal(0.6f, g.FrontFill, 4);
    }

    [Fact]
    public void A_heal_raises_the_back_bar_at_once_and_the_front_follows()
    {
        using var f = new HudFixture();
        var g = Gauge(f, out _);
        g.UpdateImmediatelyPlayerHP(200, 1000);
        // The arguments are the amount healed, the resulting HP and the maximum: 200 + 300 = 500
        // of 1000, so the back bar jumps to 0.5 while the front waits at 0.2.
        g.UpdatePlayerHPRecovery(300, 500, 1000);
        Assert.Equal(0.5f, g.BackFill, 3);
        Assert.Equal(0.2f, g.FrontFill, 3);
        Assert.Equal(g.HpGageColorSample[0], g.PreHPImage!.Color);
        Run(f, g, 0.9f);
        Assert.Equal(0.5f, g.FrontFill, 3);
        Assert.False(g.IsCarBlinking); // 0.5 is not below 0.25
    }

    [Fact]
    public void A_second_hit_cancels_the_first_trail()
    {
        using var f = new HudFixture();
        var g = Gauge(f, out _);
        g.UpdatePlayerHP(800, 1000);
        Run(f, g, 0.2f);
        g.UpdatePlayerHP(500, 1000);
        // By the end of this run 0.45 s have passed since the first hit but only 0.25 s since the
        // second, so a back bar still at 1 shows the delay was restarted.
        var back = Run(f, g, 0.25f);
        Assert.All(back, b => Assert.Equal(1f, b, 3)); // the first trail would have started by now
        Run(f, g, 0.6f);
        Assert.Equal(0.5f, g.BackFill, 3);
    }

    [Fact]
    public void The_background_flashes_while_the_back_bar_trails_and_the_car_blinks_below_the_emergency_share()
    {
        using var f = new HudFixture();
        var g = Gauge(f, out _);
        var flash = g.BgHPImageAnim!;
        var blink = g.CarImageAnim!;
        Assert.True(blink.PingPong);
        g.UpdatePlayerHP(200, 1000);
        Run(f, g, 0.25f);
        Assert.False(flash.IsPlaying); // not during the delay
        Assert.Equal(Color.Black, g.BgHPImage!.Color);
        Run(f, g, 0.1f);
        Assert.True(flash.IsPlaying);
        Assert.True(blink.IsPlaying); // 0.2 is below 0.25
        // The flash lasts only as long as the trail and must give the background its black back,
        // whereas the blink depends on the HP share and outlives it.
        Run(f, g, 0.6f);
        Assert.False(g.IsTrailing);
        Assert.False(flash.IsPlaying);
        Assert.Equal(Color.Black, g.BgHPImage.Color);
        Assert.True(blink.IsPlaying); // the blink goes on at low HP
        Run(f, g, 1f);
        Assert.True(blink.IsPlaying);
        // Healing to 0.6 lifts the share above 0.25, so the blink has to stop and leave the car
        // image fully opaque, not frozen at a half-faded alpha.
        g.UpdatePlayerHPRecovery(400, 600, 1000);
        Run(f, g, 0.4f);
        Assert.False(blink.IsPlaying);
        Assert.Equal(1f, g.CarImage!.Color.A, 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 7)]
    [InlineData(-3, 0)]
    public void The_rank_badge_clamps_the_rank(int rank, int shown)
    {
        using var f = new HudFixture();
        var g = Gauge(f, out _);
        // Eight entries give ranks 0 to 7, so 9 is shown as 7 and -3 as 0. Null entries will do,
        // since only ShownRank is checked.
        for (int i = 0; i < 8; i++) g.Ranks.Add(null);
        g.UpdateRank(rank);
        Assert.Equal(shown, g.ShownRank);
    }

    [Fact]
    public void A_spectator_switching_to_the_same_user_index_links_nothing_twice()
    {
        using var f = new HudFixture(userType: UserType.Spectator);
        var a = f.Actors.BuildRival(-1, 1);
        RaceStorage.MyInfo.UserType = UserType.Spectator;
        RaceStorage.CameraTargetVehicle = a;
        var hud = f.BuildHud();
        var g = hud.UserHPUI!;
        HudFixture.Race(EventType.START);
        // The count is taken first and compared, not fixed at one, because overhead bars listen to
        // this callback too.
        int before = a.UpdateActorDamageHPCallback!.GetInvocationList().Length;
        HudFixture.Spectator(SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER, a);
        Assert.Equal(before, a.UpdateActorDamageHPCallback!.GetInvocationList().Length);
    }

    [Fact]
    public void Overhead_bars_hide_behind_the_camera_off_screen_or_far_away_and_keep_updating()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var rival = f.Actors.BuildRival(-1, 1);
        var cameraObject = new SceneObject("RaceCamera");
        var camera = cameraObject.AddComponent<Camera>();
        RaceStorage.MainCamera = camera;
        var hud = f.BuildHud();
        var top = hud.UserTopUI!;
        Assert.Equal(2, top.UserTopHPList.Count);
        var bar = top.UserTopHPList.Single(b => b.Target == rival);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        HudFixture.Race(EventType.START);
        // Parks the player's own car far behind the camera, which stays at the origin and sees
        // along positive z.
        me.Transform.Position = new Vector3(0f, 0f, -100f);

        (Vector3 at, bool shown)[] table = [(new(0f, 0f, 10f), true), (new(0f, 0f, -10f), false), (new(60f, 0f, 10f), false), (new(0f, 0f, 40f), false), (new(0f, 0f, 20f), true)];
        foreach (var (at, shown) in table)
        {
            // The bar floats above the vehicle, so its height is subtracted to put the tag's
            // point, not the car, at the tested position. The last row leaves the bar visible for
            // the emoticon checks that follow.
            rival.Transform.Position = at - new Vector3(0f, rival.VehicleTable?.UserHPHeight ?? 1.5f, 0f);
            f.Frames();
            Assert.True(shown == bar.IsForward, $"at {at}");
            Assert.Equal(shown, bar.Root!.ActiveSelf);
        }

        // On screen: an emoticon's bubble pops up and goes when its clip ends.
        rival.UsingEmoticon(1);
        Assert.True(bar.EmoticonRoot!.ActiveSelf);
        // 60 frames at 1/30 s are 2 s, with the bubble still up; five more, about 2.17 s in all,
        // must see it gone.
        f.Frames(60, 1f / 30f);
        Assert.True(bar.EmoticonRoot.ActiveSelf);
        f.Frames(5, 1f / 30f);
        Assert.False(bar.EmoticonRoot.ActiveSelf);

        // Two hits 0.1 s apart: each trails on its own, the first is not stopped by the second.
        rival.Driving.CurHP = 80;
        rival.UpdateActorDamageHPCallback!.Invoke(80, 100);
        f.Frames(2, 0.05f);
        rival.Driving.CurHP = 60;
        rival.UpdateActorDamageHPCallback!.Invoke(60, 100);
        Assert.Equal(2, bar.TrailCount);
        f.Frames(5, 0.05f); // 0.35 s after the first hit: its trail has begun
        Assert.InRange(bar.BackValue, 0.8f, 0.99f);
        // 19 frames after the second hit, 0.95 s, both trails have run out and the back value
        // rests on the latest HP, 60 of 100.
        f.Frames(14, 0.05f);
        Assert.Equal(0, bar.TrailCount);
        Assert.Equal(0.6f, bar.BackValue, 3);

        rival.Transform.Position = new Vector3(0f, 0f, -10f);
        f.Frames();
        rival.Driving.CurHP = 40;
        rival.UpdateActorDamageHPCallback!.Invoke(40, 100);
        Assert.Equal(0.4f, bar.FrontValue, 3); // hidden, still updated
        Assert.False(bar.Root!.ActiveSelf);
        // Counts the two hits on screen and the one taken while hidden, so hiding does not skip
        // the damage effect.
        Assert.Equal(3, bar.DamagePlays);
    }

    [Fact]
    public void Bars_are_pooled_on_leave_and_join_and_emoticons_outside_0_to_3_are_ignored()
    {
        using var f = new HudFixture();
        f.Player();
        var rival = f.Actors.BuildRival(-1, 1);
        var hud = f.BuildHud();
        var top = hud.UserTopUI!;
        var bar = top.UserTopHPList.Single(b => b.Target == rival);
        rival.UsingEmoticon(2);
        Assert.Equal(2, bar.ShownEmoticon);
        rival.UsingEmoticon(7);
        Assert.Equal(2, bar.ShownEmoticon);
        VehicleNotify.SendNotify(VehicleEvent.eType.LEAVE_USER, rival);
        // The entry that remains is the player's own bar; the rival's is released with its target
        // cleared, ready for the next join.
        Assert.Single(top.UserTopHPList);
        Assert.False(bar.Used);
        Assert.Null(bar.Target);
        // The race destroys a racer that left; here the same racer joins again and is linked once.
        VehicleNotify.SendNotify(VehicleEvent.eType.JOIN_USER, rival);
        VehicleNotify.SendNotify(VehicleEvent.eType.JOIN_USER, rival);
        Assert.Equal(2, top.UserTopHPList.Count);
        Assert.Same(bar, top.UserTopHPList[^1]); // the idle bar is reused
        // A link left over from before the leave, or added by the repeated join, would show up
        // here as a second entry.
        Assert.Single(rival.UpdateUsingEmoticonCallback!.GetInvocationList());
    }

    [Fact]
    public void The_overhead_tags_and_the_rest_of_the_hud_draw_under_an_open_message_popup()
    {
        using var f = new HudFixture();
        f.Player();
        var hud = f.BuildHud();
        HudFixture.Race(EventType.START);
        new Game.UI.UIPopupMessageParam { Message = "lost", ButtonType = Game.UI.UIPopupMessage.eButtonType.OK }.Show<Game.UI.UIPopupMessage>();
        f.Frames(10); // past the popup's delayed reveal
        var popup = Game.UI.UIPopupManager.GetOpenPopup<Game.UI.UIPopupMessage>()!;
        var order = UiSystem.Current.Canvases.ToArray().ToList();
        var hudCanvas = hud.SceneObject.GetComponent<Canvas>()!;
        var tags = hud.UserTopUI!.TopHPRoot!.SceneObject.GetComponentInParent<Canvas>()!;
        int popupAt = order.IndexOf(popup.SceneObject.GetComponent<Canvas>()!);
        // IndexOf gives -1 for a canvas that is not listed. This check, and the lower bound of 0
        // below, keep a missing canvas from passing as one drawn earlier.
        Assert.True(popupAt >= 0);
        Assert.InRange(order.IndexOf(hudCanvas), 0, popupAt - 1);
        Assert.InRange(order.IndexOf(tags), 0, popupAt - 1);
    }
}
