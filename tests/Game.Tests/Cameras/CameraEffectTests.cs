/*
 * Drives the race camera's effects (hit, jump, explosion, shake, roll, stay and respawn) and
 * checks which camera point holds the view while each runs and after it ends. All but the last
 * test build a CameraFixture and set the Default point first, so a shot has a chase view to return
 * to. Time is then advanced by hand: Step runs only the camera's fixed step, which moves clips and
 * waits on, while Frames runs the engine's frames, which shake and roll need. Effects are started
 * on the camera itself or through the gimmick, jump link, damage and respawn code that asks for
 * them. The last test drives a real car with an ActorFixture, because there the car's respawn and
 * the camera's shot must run together.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Items;
using TestSupport;
using PT = Game.Race.Cameras.RaceCamera.PointType;
using ET = Game.Race.Cameras.RaceCamera.EffectType;

namespace Game.Tests.Cameras;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests need that, because they
/// share static state such as RaceStorage.MainCamera and RaceManager.DriftSettingData.
/// </summary>
[Collection(EngineCollection.Name)]
public class CameraEffectTests
{
    [Fact]
    public void A_gimmick_hit_with_a_camera_clip_runs_the_item_shot_on_the_race_camera_and_its_end_stops_it()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        // The gimmick is handed only the car, never a camera, so the shared main camera has to be
        // the fixture's one for the asserts below to mean anything.
        Assert.Same(f.Camera, Game.Race.Session.RaceStorage.MainCamera);
        var gimmick = new SceneObject("Pad").AddComponent<Game.Race.Track.GimmickEffect>();
        gimmick._effectType = Game.Race.Track.GimmickEffect.EffectType.HitCameraAnimation;
        // No steps or frames are run in this test, so the five seconds never pass and only DoExit
        // can end the shot.
        gimmick._effectDuration = 5f;
        gimmick._cameraAniName = "HitLoop";
        gimmick.ReceiveCollicion(f.Car, Vector3.UnitZ);
        Assert.True(f.Camera.IsPlayCameraEffect(ET.ItemHit));
        Assert.Equal(PT.BodyItemCamera, f.Camera.CameraPointType);
        gimmick.DoExit(f.Car);
        Assert.False(f.Camera.IsPlayCameraEffect(ET.ItemHit));
    }

    [Fact]
    public void A_jump_link_and_the_players_explosion_run_their_shots_on_the_race_camera()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        var link = new SceneObject("JumpLink").AddComponent<Game.Race.Track.JumpLinkTrigger>();
        var end = new SceneObject(Game.Race.Track.JumpLinkTrigger.END_POINT);
        // The end point is a child named by END_POINT, so it has to be under the link before the
        // trigger is executed.
        end.Transform.SetParent(link.Transform);
        link.CameraAnimationName = "HitA";
        link.ExecuteJumpTrigger(f.Car);
        Assert.True(f.Camera.IsPlayCameraEffect(ET.JumpTrigger));
        Assert.Equal(PT.Body, f.Camera.CameraPointType);

        // The explosion is reached through the damage path, not by asking the camera, so this also
        // covers the link from the actor's state to its shot.
        f.Car.HPController.ApplyDamage(VehicleHPController.NoAttacker, Game.Protocol.Enums.DamageType.Item, 0, Game.Protocol.Enums.AttackResultType.Success);
        Assert.True(f.Car.IsActionState(ActorUser.ActionState.Explosion));
        // The jump shot already held the Body point, so the point type could not tell the two
        // shots apart. The clip name shows that the explosion took over.
        Assert.Equal(RaceCamera.ANIM_ITEMCAMERA_VEHICLE_EXPLOSION, ((BodyCameraPoint)f.Point(PT.Body)).PlayingClipName);
    }

    [Fact]
    public void A_shake_moves_the_camera_then_a_second_one_within_the_interval_does_nothing()
    {
        // The shortened shake time lets the shake end within the 60 frames below.
        using var f = new CameraFixture(e => e.MaxShakeTime = 0.5f);
        f.Camera.SetCameraPoint(PT.Default, false);
        var shake = (ShakeEffect)f.Camera.GetCameraEffect(ET.Shake)!;
        f.Camera.ExecuteCameraEffect(ET.Shake, 2f);
        Assert.True(shake.IsShaking);
        // Three frames are 0.05 s, well inside the 0.5 s shake, so an offset must be present. The
        // 60 frames after that bring the total to 1.05 s, past its end.
        f.Frames(3);
        Assert.NotEqual(Vector3.Zero, f.Camera.TargetAddPosForShake);
        f.Frames(60);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, f.Camera.TargetAddPosForShake);
        Assert.False(f.Camera.IsPlayCameraEffect(ET.Shake));

        // This request comes about a second after the first, while the default ShakeInterval is
        // 10, so it is dropped.
        f.Camera.ExecuteCameraEffect(ET.Shake, 2f);
        Assert.False(shake.IsShaking);
        Assert.True(f.Camera.IsPlayCameraEffect(ET.Shake)); // a dropped request stays marked as playing
        Assert.Equal(Vector3.Zero, f.Camera.TargetAddPosForShake);
        // The dropped request has no shake that could run out and clear its playing mark, so the
        // mark is cleared by an explicit stop.
        f.Camera.StopCameraEffect(ET.Shake);
        Assert.False(f.Camera.IsPlayCameraEffect(ET.Shake));
    }

    [Fact]
    public void Effects_are_ignored_without_a_slot_and_stop_only_when_playing()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        // Neither End nor the undefined value 42 has an effect behind it. Both calls must return
        // quietly instead of indexing out of range or throwing.
        f.Camera.ExecuteCameraEffect(ET.End);
        f.Camera.ExecuteCameraEffect((ET)42);
        Assert.False(f.Camera.IsPlayCameraEffect(ET.End));
        f.Camera.StopCameraEffect(ET.ItemHit); // not playing: the item point is not exited
        Assert.Equal(0, f.Point(PT.BodyItemCamera).ExitCount);
    }

    [Fact]
    public void The_roll_reaches_180_degrees_in_half_a_second_and_returns_from_where_it_is()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        var roll = (ReverseEffect)f.Camera.GetCameraEffect(ET.Reverse)!;
        f.Camera.ExecuteCameraEffect(ET.Reverse);
        // 180 degrees in half a second is 6 degrees a frame at 60 frames a second, so 15 frames
        // give 90.
        f.Frames(15);
        Assert.Equal(90f, roll.CurrentAngle, 1);
        // The 15 frames left would reach 180, and one more absorbs rounding. The exact compare
        // below shows that the angle is held at 180 and does not run on to 186.
        f.Frames(16);
        Assert.Equal(180f, roll.CurrentAngle);
        Assert.False(roll.IsRolling);
        // The roll turns the lens and not the rig: at 180 degrees their up vectors are opposite
        // and the dot product is close to -1.
        Assert.True(Vector3.Dot(f.Camera.Cam.Transform.Up, f.Camera.Transform.Up) < -0.999f);

        // Stopping does not snap the view upright but starts the roll back, which is at 90 after
        // 15 frames.
        f.Camera.StopCameraEffect(ET.Reverse);
        f.Frames(15);
        f.Camera.ExecuteCameraEffect(ET.Reverse); // from 90 forward again
        f.Camera.StopCameraEffect(ET.Reverse);    // and straight back from where it is
        // The way back takes half a second from any angle. From 90 that is 3 degrees a frame, so
        // 15 frames leave 45; a fixed 6 degrees a frame would already have reached 0.
        f.Frames(15);
        Assert.Equal(45f, roll.CurrentAngle, 1);
        f.Frames(16);
        Assert.Equal(0f, roll.CurrentAngle);
    }

    [Fact]
    public void Body_shots_play_their_clips_in_order_with_one_input_lock_flag_per_shot()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        // The clip names are separated by slashes and played in order. "Missing" is not on the
        // fixture's rig, so it is skipped. BoolValue1 is the single input lock flag, and it goes
        // to the first clip only.
        var row = new TrackItemEffectData { IntValue2 = (int)ET.ItemHit, StringValue1 = "HitA/Missing/HitB", BoolValue1 = true };
        f.Camera.ExecuteCameraEffect(ET.ItemHit, row);
        var item = (BodyItemCameraPoint)f.Point(PT.BodyItemCamera);
        Assert.Equal(PT.BodyItemCamera, f.Camera.CameraPointType);
        // The count is 2 while HitA is already playing, so it covers the running clip as well as
        // the waiting one.
        Assert.Equal(2, item.QueuedClipCount);
        Assert.Equal("HitA", item.PlayingClipName);
        Assert.Equal(60f, f.Camera.Cam.FieldOfView);
        Assert.True(f.Car.GetActorState(ActorState.INPUT_LOCK));
        // The camera follows the clip by being parented to the animated rig, so the rig's motion
        // carries it.
        Assert.Same(f.ItemAnimation.Transform, f.Camera.Transform.Parent);

        // Thirty steps are 0.5 s, the length of HitA. HitB then starts without a lock flag of its
        // own, so the player's input is free again although the shot goes on.
        f.Step(30);
        Assert.Equal("HitB", item.PlayingClipName);
        Assert.False(f.Car.GetActorState(ActorState.INPUT_LOCK));
        // Another 0.5 s ends HitB. With nothing left in the queue the point hands the view back to
        // the chase.
        f.Step(30);
        Assert.Equal(PT.Default, f.Camera.CameraPointType);
        Assert.False(item.IsRunning);
    }

    [Fact]
    public void A_looping_hit_clip_runs_until_the_hit_effect_stops()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        f.Camera.ExecuteCameraEffect(ET.ItemHit, "HitLoop");
        // 200 steps are over three seconds, more than six passes of the half-second loop, so the
        // clip's length alone never ends the shot.
        f.Step(200);
        Assert.Equal(PT.BodyItemCamera, f.Camera.CameraPointType);
        f.Camera.StopCameraEffect(ET.ItemHit);
        Assert.Equal(PT.Default, f.Camera.CameraPointType);
        // The camera must also leave the item rig and hang under the chase's target point again,
        // or it would keep following the rig.
        Assert.Same(f.Chase.TargetPoint, f.Camera.Transform.Parent);
    }

    [Fact]
    public void A_repeat_item_shot_without_parameters_changes_nothing()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        f.Camera.ExecuteCameraEffect(ET.ItemHit, "HitLoop");
        var item = f.Point(PT.BodyItemCamera);
        int runs = item.ExecuteCount;
        // The point is called directly, past the effect, while its loop is running. An unchanged
        // ExecuteCount shows that the repeat returned before counting as a run.
        item.Execute(null);
        Assert.Equal(runs, item.ExecuteCount);
    }

    /// <summary>
    /// With true the jump is asked for from the chase and takes the Body point. With false a
    /// looping hit shot holds the view first, and the jump has to leave it alone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_explosion_shot_ends_with_its_clip_and_a_jump_shot_only_starts_from_the_chase(bool fromChase)
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        if (!fromChase) f.Camera.ExecuteCameraEffect(ET.ItemHit, "HitLoop");
        f.Camera.ExecuteCameraEffect(ET.JumpTrigger, "HitA");
        // The effect is marked as playing in both cases, even when its shot did not start, so this
        // flag does not tell whether the view changed.
        Assert.True(f.Camera.IsPlayCameraEffect(ET.JumpTrigger));
        Assert.Equal(fromChase ? PT.Body : PT.BodyItemCamera, f.Camera.CameraPointType);

        // Unlike the jump, the explosion takes the view from whichever shot has it, the looping
        // hit included.
        f.Camera.ExecuteCameraEffect(ET.Explosion);
        Assert.Equal(PT.Body, f.Camera.CameraPointType);
        Assert.Equal(RaceCamera.ANIM_ITEMCAMERA_VEHICLE_EXPLOSION, ((BodyCameraPoint)f.Point(PT.Body)).PlayingClipName);
        // The explosion clip lasts 1 s, which is 60 steps; the extra one absorbs rounding.
        f.Step(61);
        Assert.Equal(PT.Default, f.Camera.CameraPointType);
    }

    /// <summary>
    /// The second value is the step on which the shot ends. A wait of 0 ends on the first step; 0.5
    /// s still holds the view after 29 steps and ends on the 30th.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    public void A_respawn_shot_rides_the_prop_camera_for_its_wait(float wait, int steps)
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        var prop = new RespawnObject(new SceneObject("Respawn")) { camAnim = new SceneObject("ResetCamPoint") };
        f.Camera.ExecuteCameraEffect(ET.Restart, prop, wait);
        Assert.Equal(PT.Restart, f.Camera.CameraPointType);
        Assert.Same(prop.camAnim.Transform, f.Camera.Transform.Parent);
        f.Step(steps - 1);
        if (steps > 1) Assert.Equal(PT.Restart, f.Camera.CameraPointType);
        f.Step();
        Assert.Equal(PT.Default, f.Camera.CameraPointType);
    }

    [Fact]
    public void The_players_respawn_shots_on_props_readied_at_the_load_allocate_nothing()
    {
        // The pool readies each prop's camera point for the camera's ride; the caller's arguments are kept and refilled.
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        const int Props = 5;
        var props = new RespawnObject[Props];
        for (int i = 0; i < Props; i++)
        {
            // Each respawn gets a prop of its own, so no measured call profits from a camera point
            // that was used before.
            props[i] = new RespawnObject(new SceneObject("Respawn" + i)) { camAnim = new SceneObject("ResetCamPoint" + i) };
            // Room for one child is made now, because parenting the camera to a point without it
            // would grow the child list inside the measured call.
            props[i].camAnim!.Transform.ReserveChildren(1);
        }
        // The 0f is boxed once here. Only the first slot is refilled for each respawn, so the
        // calls create neither an array nor a box.
        object?[] args = [null, 0f];
        int next = 0;
        void Respawn()
        {
            args[0] = props[next++];
            f.Camera.ExecuteCameraEffect(ET.Restart, args!);
            f.Step(); // no wait: the shot hands the camera back
        }

        // The first run compiles the code and fills whatever is made on first use, so it stays
        // outside the measurement.
        Respawn();
        // The run above used one prop, so four tries are left before next would pass the end of
        // the array.
        Assert.Equal(0, SteadyState.AllocatedBytes(Respawn, tries: Props - 1));
        Assert.Equal(PT.Default, f.Camera.CameraPointType);
        // The last prop used must have let the camera go, otherwise the camera would still be its
        // child.
        Assert.Equal(0, props[next - 1].camAnim!.Transform.ChildCount);
    }

    /// <summary>
    /// The player's first respawn of a race, as the respawn state asks for it (the restart delay's wait) from the race's
    /// own prop pool: the shot's field of view and the wait were boxed at the race's set-up, so its frame makes nothing.
    /// The same respawn in a race before readies the code; every race has its own camera and pool.
    /// </summary>
    [Fact]
    public void The_players_first_respawn_of_a_race_allocates_nothing()
    {
        long FirstRespawn()
        {
            using var f = new CameraFixture();
            f.Camera.SetCameraPoint(PT.Default, false);
            // The pool is handed the car but no camera, so the shared main camera has to be set
            // before the spawn.
            Game.Race.Session.RaceStorage.MainCamera = f.Camera;
            var pool = Game.Tests.Rivals.RespawnPropTests.StartPool(out _);
            // Only the spawn call lies between the two readings, so the cost of building the
            // fixture and the pool is not counted. The counter covers this thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            pool.SpawnObjectRestartDir(f.Car, Vector3.Zero, Vector3.UnitZ, ServerSyncRespawn.RestartDelayTime);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(PT.Restart, f.Camera.CameraPointType);
            // The static reference is cleared before the fixture is disposed, so no later test
            // finds this race's camera in it.
            Game.Race.Session.RaceStorage.MainCamera = null;
            return made;
        }

        // This result is thrown away, because the first run also pays for compiling the code.
        FirstRespawn();
        // Each window is another race's first respawn.
        Assert.Equal(0, SteadyState.OwnAllocatedBytes(FirstRespawn));
    }

    [Fact]
    public void A_respawn_prop_that_ends_before_its_shot_hands_the_camera_back_to_the_chase()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        var root = new SceneObject("Respawn");
        var prop = new RespawnObject(root) { camAnim = new SceneObject("ResetCamPoint") };
        // The camera point sits under the prop's root, so during the shot the camera is a
        // descendant of the prop and shares its fate when the prop ends.
        prop.camAnim.Transform.SetParent(root.Transform, keepWorld: false);
        f.Camera.ExecuteCameraEffect(ET.Restart, prop, 5f);
        Assert.True(f.Camera.Transform.IsChildOf(root.Transform));
        prop.End(); // the prop's clip ran out before the shot's wait
        Assert.False(f.Camera.Transform.IsChildOf(root.Transform));
        // A camera left under an inactive parent would be inactive too, so it is checked that it
        // is still active after leaving.
        Assert.True(f.Camera.SceneObject.ActiveInHierarchy);
        Assert.Equal(PT.Default, f.Camera.CameraPointType);
    }

    [Fact]
    public void A_respawn_shot_without_a_prop_camera_goes_back_to_the_chase()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        // The argument is an object of the wrong type, so there is no camera point to ride. The
        // one-second wait is not served either: no step is run before the check.
        f.Camera.ExecuteCameraEffect(ET.Restart, "not a prop", 1f);
        Assert.Equal(PT.Default, f.Camera.CameraPointType);
    }

    [Fact]
    public void The_stay_holds_and_raises_the_look_point_then_catches_up_and_stops()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        f.Step(5);
        var held = f.Chase.LookPoint;
        f.Camera.ExecuteCameraEffect(ET.Stay);
        // Six steps are 0.1 s, half of the default CamStayTime of 0.2. The look point is still
        // held then, 0.1 above where it was.
        f.Step(6);
        Assert.Equal(held + new Vector3(0, 0.1f, 0), f.Chase.LookPoint);
        // This brings the total to 1.1 s, past the 0.2 of CamStayTime plus the 0.8 of
        // CamFollowTime, so the effect has ended by itself.
        f.Step(60);
        Assert.False(f.Camera.IsPlayCameraEffect(ET.Stay));
    }

    // A respawn of the player's car on the sample track on a slow device (4 frames a second, so a frame holds fewer
    // physics steps than its length): the respawn counts its wait in frame time, the camera's shot in steps. The shot
    // ends with the respawn and the chase camera is back behind the car; it used to ride on, far behind, for seconds.
    [Fact]
    public void On_a_slow_device_the_respawn_shot_ends_with_the_respawn_and_the_chase_camera_is_behind_the_car()
    {
        using var f = new Game.Tests.Actors.ActorFixture();
        Game.Race.Session.RaceManager.DriftSettingData = DriftSettngDatas.CreateDefault();
        var track = Sample.TrackGenerator.Load(Sample.TrackGenerator.SampleTrackScene);
        var env = new RaceCameraEnvironmentData { DistanceMin = 6f, DistanceMax = 7.5f, CamZoomSpeed = 1.5f };
        var camera = CameraFixture.Rig(env);
        var car = f.BuildPlayer();
        Game.Tests.Driving.RoadFollower.Start(car, track, 0);
        Game.Race.Session.RaceStorage.MainCamera = camera;
        camera.Initialize();
        camera.SetTargetVehicle(car);
        camera.SetCameraPoint(PT.Default, false);
        Game.Tests.Rivals.RespawnPropTests.StartPool(out _);
        var road = track.GetWaypoints_v2();
        for (int i = 0; i < 60 * 6; i++)
        {
            // The car steers at a waypoint further ahead the faster it goes: 4 when standing, and
            // 4 + 3 = 7 at 24 m/s.
            Game.Tests.Driving.RoadFollower.Steer(car, road, 4 + (int)(car.Driving.CurSpeedMPS / 8f));
            f.Runtime.Step(1f / 60f);
        }

        Assert.True(car.SyncRespawn.RequestRespawnInfo(true));
        Assert.Equal(PT.Restart, camera.CameraPointType);
        const float slowFrame = 0.25f;
        int frames = 0;
        // The limit of 40 frames is ten seconds of game time, so a respawn that never ends fails
        // the assert below instead of hanging the run.
        for (; frames < 40 && car.GetActorState(ActorState.RESPAWN_ON); frames++) f.Runtime.Step(slowFrame);
        Assert.False(car.GetActorState(ActorState.RESPAWN_ON), "the respawn never ended");
        f.Runtime.Step(slowFrame);
        Assert.Equal(PT.Default, camera.CameraPointType);
        // The return to the chase camera takes the environment's return time in steps.
        for (int i = 0; i < 5; i++) f.Runtime.Step(slowFrame);
        var offset = camera.Transform.Position - car.Transform.Position;
        // The offset points from the car to the camera, so its forward part is negative when the
        // camera is behind. With the car facing +z and the camera 7 m back at -z, this gives 7.
        float behind = -Vector3.Dot(offset, car.Transform.Forward);
        // The length includes the camera's height, so 1.5 m is allowed on top of DistanceMax: 9 m
        // in all. The sign of behind rules out a camera that is near but in front.
        Assert.True(offset.Length() <= env.DistanceMax + 1.5f && behind > 0f, $"camera {offset.Length():F1} m from the car, {behind:F1} m behind it");
    }
}
