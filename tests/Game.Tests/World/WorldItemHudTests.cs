/*
 * Tests the aiming reticle and the cost of a busy world frame. The reticle is built from the HUD
 * template and tied to my car by Initialize, after which the item system's start and update
 * callbacks drive its state; that call must therefore come before any report. Some states move on
 * by themselves when their clip stops, so those tests run world time. The last test fills the
 * world with cars and measures the memory allocated by steady frames.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Lobby.World;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Tests.Actors;
using Xunit.Abstractions;
using AimState = Game.Lobby.World.WorldHudAim.AimState;

namespace Game.Tests.World;

/// <summary>The item HUD's reticle and the item game's steady frame.</summary>
[Collection(EngineCollection.Name)]
public class WorldItemHudTests(ITestOutputHelper output)
{
    /// <summary>
    /// Columns are the state before, whether it is a start or an update report, whether it has a
    /// target, and the state after. A lost target gives different results by state: Focusing drops
    /// straight to None, while Starting goes through Ending.
    /// </summary>
    public static TheoryData<string, AimState, bool, bool, AimState> Reports => new()
    {
        { "a start report with a target focuses", AimState.None, true, true, AimState.Focusing },
        { "a start report without one from idle ends", AimState.Idle, true, false, AimState.Ending },
        { "a start report without one from none stays none", AimState.None, true, false, AimState.None },
        { "an update with a target focuses", AimState.Starting, false, true, AimState.Focusing },
        { "losing the target while focusing hides at once", AimState.Focusing, false, false, AimState.None },
        { "losing it while starting ends", AimState.Starting, false, false, AimState.Ending },
        { "ending stays ending", AimState.Ending, false, false, AimState.Ending },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void The_reticle_follows_the_aim_reports(string name, AimState from, bool start, bool withTarget, AimState to)
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var other = f.Other(2001, new Vector3(0f, 0.5f, 20f));
        var aim = WorldItemHudTemplate.Build(new SceneObject("hud").AddComponent<RectTransform>().Transform).Aim;
        aim.Initialize(me);
        // Sets the state directly, so each row begins where it says without a chain of earlier
        // reports.
        aim.SetAimState(from);
        var target = withTarget ? other : null;
        if (start) me.ItemSystem.StartAimCallback!(target);
        else me.ItemSystem.UpdateAimCallback!(target);
        Assert.True(to == aim.State, $"{name}: {aim.State}");
        // The root stays visible in every state except None, so also while the reticle is ending.
        Assert.Equal(to != AimState.None, aim._toEnemyRoot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Starting_turns_idle_and_ending_turns_none_when_their_clip_stops_and_a_relayed_aim_shows_the_warning()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var aim = WorldItemHudTemplate.Build(new SceneObject("hud").AddComponent<RectTransform>().Transform).Aim;
        aim.Initialize(me);
        aim.SetAimState(AimState.Starting);
        f.Seconds(0.5f);
        Assert.Equal(AimState.Idle, aim.State);
        aim.SetAimState(AimState.Ending);
        f.Seconds(0.5f);
        Assert.Equal(AimState.None, aim.State);

        f.Other(2001, new Vector3(0f, 0.5f, 20f));
        f.Items.NotificationAimed(new NotifyWorldAim { OwnerAccountSN = 2001, TargetAccountSN = ActorFixture.PlayerNo, EnableAim = true });
        Assert.True(aim.IsAimedAtMe);
        Assert.True(aim._toMeRoot!.SceneObject.ActiveSelf);
        Assert.Equal(2001, me.ItemSystem.LockedEnemySN);
        aim.Clear();
        Assert.False(aim._toMeRoot.SceneObject.ActiveSelf);
        Assert.Equal(AimState.None, aim.State);
    }

    [Fact]
    public void The_reticle_is_placed_through_the_lobby_world_camera()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var other = f.Other(2001, new Vector3(30f, 0.5f, 40f));
        // The world area's camera looks at the other car from beside it; another camera is the scene's main one.
        var main = new SceneObject("Main").AddComponent<Camera>();
        main.Transform.Position = new Vector3(0f, 3f, -50f);
        var cam = new SceneObject("WorldCam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(22f, 3f, 40f);
        cam.Transform.Rotation = MathEx.Euler(10f, 80f, 0f);
        f.W.World._areaInfos.Add(new Game.Lobby.Shell.Lobby3DBase.AreaInfo { AreaType = Game.Lobby.Shell.Lobby3DController.AreaType.World, Cam = cam });
        f.W.World.Initialize(new SceneObject("Lobby3D").AddComponent<Game.Lobby.Shell.Lobby3DController>());
        var hud = UiFactory.CreateCanvas("Hud");
        var aim = WorldItemHudTemplate.Build(hud.Transform).Aim;
        aim.Initialize(me);
        me.ItemSystem.StartAimCallback!(other);
        // Called by hand because no frame runs after the report, and the reticle would otherwise
        // not have been placed yet.
        aim.UpdateAimedAtEnemy();

        var point = other.Transform.Position + other.Transform.Up * aim._aimHeight;
        // Repeats the placing with the world area's camera. The main camera looks from elsewhere,
        // so using it would give another position.
        var expected = Game.Race.Hud.HudScreenMark.Place(cam.WorldToViewportPoint(point), aim.SceneObject.GetComponent<RectTransform>()!);
        Assert.Equal(expected.X, aim._toEnemyRoot!.Position.X, 1);
        Assert.Equal(expected.Y, aim._toEnemyRoot.Position.Y, 1);
    }

    [Fact]
    public void A_world_frame_of_20_cars_aiming_with_an_item_held_allocates_nothing()
    {
        using var f = new WorldItemFixture();
        // Replaces the sender with one that just returns true, so real sending plays no part in
        // the measurement.
        ClientRequest.Sender.Set((_, _) => true);
        var me = f.Me();
        // 19 others and mine make 20 cars. They stand in rows of five, x from -16 to 16 and z from
        // 12 to 36, so none overlap; the last one (i = 18) is at x 8, z 36.
        for (int i = 0; i < 19; i++) f.Other(3000 + i, new Vector3(8f * (i % 5) - 16f, 0.5f, 12f + 8f * (i / 5)));
        var hud = WorldItemHudTemplate.Build(new SceneObject("hud").AddComponent<RectTransform>().Transform);
        hud.Aim.Initialize(me);
        hud.Button.RegistCallback();
        var cube = Sample.WorldItemTemplates.BuildCube("cube");
        cube.Begin();
        f.Give(me, WorldItemFixture.Missile);
        // Five seconds' worth at 60 frames a second lets first-time allocations happen before the
        // measurement.
        for (int i = 0; i < 300; i++) f.Frames(1);
        // Without a target the frames would skip the aiming work, and a result of zero would say
        // little.
        Assert.NotNull(me.ItemSystem.Target);
        // The delegate is created here, ahead of the measurement, so that its own allocation is
        // not counted.
        Action window = () => f.Frames(60);
        long bytes = SteadyState.AllocatedBytes(window);
        output.WriteLine($"{bytes} B");

        Assert.Equal(0, bytes);
    }
}
