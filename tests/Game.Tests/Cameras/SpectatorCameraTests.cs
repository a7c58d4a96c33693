/*
 * Checks the spectator camera: the table of camera modes, the manager that switches modes and
 * followed racers, the timed rotations, and the camera points that place the view. Most tests
 * build a SpectatorFixture, which supplies the manager, camera, track and racers, then change the
 * mode or target and advance with Step, OnFrame or the rotation's own Update. An accepted change
 * starts a fade, and until that fade is ended a user's tap or a mode change is refused, so tests
 * that make several changes clear it in between. The followed racer is shared through the static
 * RaceStorage, which the manager writes and the tests read back.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Session;
using Sample;
using static Game.Race.Cameras.ObserverCameraScriptableDataTable;
using RT = Game.Race.Cameras.RandomCameraManager.RandomType;

namespace Game.Tests.Cameras;

[Collection(EngineCollection.Name)]
public class SpectatorCameraTests
{
    /// <summary>
    /// Takes the table rows as comma-separated JSON objects without the enclosing brackets, and
    /// wraps them in the list the parser expects.
    /// </summary>
    private static ObserverCameraScriptableDataTable Table(string rows) =>
        ObserverCameraScriptableDataTable.Parse(Encoding.UTF8.GetBytes("{ \"CameraSettingDataList\": [" + rows + "] }"))!;

    [Fact]
    public void The_shipped_modes_cover_every_spectator_point_drop_the_unused_one_and_load_their_clips()
    {
        using var f = new SpectatorFixture();
        var modes = f.Manager.ObserverCameraDatas;
        // SerialNo order is checked as it comes, while the point types are sorted first: each of
        // 11 to 15 must occur once, in whatever order the modes use them.
        Assert.Equal([1, 2, 3, 4, 5], modes.Select(m => (int)m.SerialNo));
        Assert.Equal([11, 12, 13, 14, 15], modes.Select(m => (int)m.CameraPointType).Order());
        // The shipped table holds six rows and the manager keeps five, so exactly one is dropped
        // as unused.
        Assert.Equal(6, SpectatorFixture.ShippedTable().CameraSettingDataList.Count);
        foreach (var mode in modes)
        {
            // Reset for each mode, so a clip loaded for an earlier one cannot hide a later one
            // that fails to load.
            AnimationClip? clip = null;
            f.Manager.ApplyAnimClip(mode.CameraAnimData.AnimClip, ".anim", c => clip = c);
            Assert.NotNull(clip);
            Assert.True(clip!.Length > 0f, mode.CameraAnimData.AnimClip);
        }
    }

    /// <summary>
    /// Traced over the kept modes 1, 2, 3: after 3 the next wraps to 1, and before 1 the previous
    /// wraps to 3. The unknown serial 9 falls back to the ends, 1 going forward and 3 going back.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 2)]
    [InlineData(9, 1)]
    public void Modes_are_sorted_without_the_unused_ones_and_the_next_mode_wraps(byte from, byte next)
    {
        using var f = new SpectatorFixture(Table("""
            { "SerialNo": 3, "CameraPointType": 13 }, { "SerialNo": 1, "CameraPointType": 11 },
            { "SerialNo": 4, "UnUsed": true }, { "SerialNo": 2, "CameraPointType": 12 }
            """));
        Assert.Equal([1, 2, 3], f.Manager.ObserverCameraDatas.Select(m => (int)m.SerialNo));
        // The index is a position in the sorted list, so 2 finds the third mode; the rows were
        // given in the order 3, 1, 4, 2.
        Assert.True(f.Manager.TryGetCameraDataByIndex(2, out var third) && third!.SerialNo == 3);
        Assert.Equal(next, f.Manager.GetNextCameraMode(from));
        Assert.Equal(from == 9 ? 3 : from == 1 ? 3 : 2, f.Manager.GetPrevCameraMode(from));
    }

    [Theory]
    [InlineData("ObserverCam_Sway", true)]
    [InlineData("../ObserverCam_Sway", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\clips\\x", false)]
    [InlineData("http://host/clip", false)]
    [InlineData("a/../../b", false)]
    [InlineData("", false)]
    public void Clip_names_resolve_only_inside_the_content_folder(string name, bool loads)
    {
        using var f = new SpectatorFixture();
        // Kept apart from the clip because a refused name must still be answered, with null; a
        // caller waiting for the callback would otherwise wait forever.
        bool answered = false;
        AnimationClip? clip = null;
        f.Manager.ApplyAnimClip(name, ".anim", c => { answered = true; clip = c; });
        Assert.True(answered);
        Assert.Equal(loads, clip is not null);
    }

    [Fact]
    public void A_tap_during_the_fade_is_dropped_while_a_rotation_change_passes_and_a_tap_turns_off_only_the_racer_rotation()
    {
        using var f = new SpectatorFixture();
        var seen = new List<SpectatorEvent.eType>();
        // Records the type of each spectator event, so the checks below can count the changes that
        // were really announced.
        SpectatorNotify.AddObserver(f.Camera, o => seen.Add(((SpectatorNotify)o!).Event.Type));
        f.Manager.ActiveRandom(RT.Player, true);
        f.Manager.ActiveRandom(RT.CameraMode, true);

        // The accepted tap starts the fade, which makes the manager unchangeable, and ends the
        // racer rotation; the mode rotation carries on.
        f.Manager.ChangeObserverCameraTarget(f.Racers[1], userInput: true);
        Assert.Same(f.Racers[1], RaceStorage.CameraTargetVehicle);
        Assert.Same(f.Racers[1], f.Camera.TargetVehicle);
        Assert.False(f.Manager.IsChangeable);
        Assert.False(f.Manager.IsRandomUser);
        Assert.True(f.Manager.IsRandomCameraMode);

        // Still inside the fade: this tap and the mode change after it are both dropped, while the
        // same target passes once it is not marked as user input.
        f.Manager.ChangeObserverCameraTarget(f.Racers[2], userInput: true);
        Assert.Same(f.Racers[1], RaceStorage.CameraTargetVehicle);
        f.Manager.ChangeObserverCameraModeByIndex(0);
        Assert.Equal(0, f.Manager.CurrentCameraMode);
        f.Manager.ChangeObserverCameraTarget(f.Racers[2], userInput: false);
        Assert.Same(f.Racers[2], RaceStorage.CameraTargetVehicle);
        // Three target changes were asked for and two announced, so the dropped tap sent no event.
        Assert.Equal(2, seen.Count(t => t == SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER));

        f.EndFade();
        Assert.True(f.Manager.IsChangeable);
        f.Manager.ChangeObserverCameraModeBySerialNo(2);
        Assert.Equal(2, f.Manager.CurrentCameraMode);
        Assert.Equal(RaceCamera.PointType.TrackPivot, f.Camera.CameraPointType);
        Assert.Contains(SpectatorEvent.eType.NOTIFY_CHANGE_CAMERA_MODE, seen);
        // The spectator camera takes the request but plays no shake, so the effect must not be
        // reported as running.
        f.Camera.ExecuteCameraEffect(RaceCamera.EffectType.Shake);
        Assert.False(f.Camera.IsPlayCameraEffect(RaceCamera.EffectType.Shake));
    }

    [Fact]
    public void A_second_initialisation_changes_nothing()
    {
        using var f = new SpectatorFixture();
        bool called = false;
        // The manager is already initialised, so this call must neither take the one-row table nor
        // invoke the callback.
        f.Manager.Initialize(Table("""{ "SerialNo": 7 }"""), null, () => called = true);
        Assert.False(called);
        Assert.Equal(5, f.Manager.ObserverCameraDatas.Count);
    }

    [Fact]
    public void The_mode_rotation_changes_every_period_of_real_time_under_slow_motion()
    {
        using var f = new SpectatorFixture();
        var random = f.Manager.RandomCamera!;
        float period = random.Period;
        Assert.True(period > 0f);
        f.Manager.ActiveRandom(RT.CameraMode, true);
        // Slow motion must not stretch the rotation: a full period handed to Update still brings a
        // change, although the time scale is 0.2.
        Time.TimeScale = 0.2f;
        var modes = new List<byte>();
        for (int cycle = 0; cycle < 6; cycle++)
        {
            random.Update(period * 0.5f);
            // Half a period changes nothing; only the second half completes it. Before the first
            // change the mode is 0, later it is the one recorded last.
            Assert.Equal(cycle == 0 ? 0 : modes[^1], f.Manager.CurrentCameraMode);
            random.Update(period * 0.5f);
            modes.Add(f.Manager.CurrentCameraMode);
            // Without this the fade of the change just made would cause the next one to be
            // refused.
            f.Directing.ClearFadeOut();
        }
        Assert.DoesNotContain((byte)0, modes);
        // The first five changes visit each of the five modes once, in random order.
        Assert.Equal(5, modes.Take(5).Distinct().Count());
        Assert.Equal(modes[4], modes[5]); // the cycle's last mode is kept one more period
    }

    [Fact]
    public void The_racer_rotation_leaves_out_the_followed_racer_keeps_the_last_one_a_period_and_needs_two_candidates()
    {
        using var f = new SpectatorFixture();
        var random = f.Manager.RandomCamera!;
        f.Manager.ActiveRandom(RT.Player, true);
        var followed = new List<byte>();
        for (int i = 0; i < 3; i++)
        {
            random.Update(random.Period);
            followed.Add(RaceStorage.CameraTargetVehicle!.UserIndex);
        }
        // User index 1 is the racer followed at the start, so the first two picks must be others
        // and differ from each other. The third period keeps the second pick.
        Assert.DoesNotContain((byte)1, followed.Take(2));
        Assert.Equal(2, followed.Take(2).Distinct().Count());
        Assert.Equal(followed[1], followed[2]);

        // Switching off and on begins a new rotation; two racers then finish, which leaves too few
        // candidates, so the target stays and the candidate list ends up empty.
        f.Manager.ActiveRandom(RT.Player, false);
        f.Manager.ActiveRandom(RT.Player, true);
        f.Racers[0].SetActorState(ActorState.FINISH, true, 0);
        f.Racers[1].SetActorState(ActorState.FINISH, true, 0);
        var before = RaceStorage.CameraTargetVehicle;
        random.Update(random.Period);
        Assert.Same(before, RaceStorage.CameraTargetVehicle);
        Assert.Empty(random.Get(RT.Player)!.DataList);
    }

    [Fact]
    public void A_followed_racer_who_leaves_is_replaced_by_the_next_racer_even_without_the_racer_rotation()
    {
        using var f = new SpectatorFixture();
        f.Manager.ChangeObserverCameraTarget(f.Racers[1], false);
        // Only the mode rotation is on, to show that replacing a missing racer does not depend on
        // the racer rotation.
        f.Manager.ActiveRandom(RT.CameraMode, true);
        // The racer is taken out of both the dictionary and the ranking before the replacement is
        // chosen, so neither can offer him again. The frame run afterwards lets the deferred
        // Destroy take effect.
        RaceStorage.UserDic.Remove(f.Racers[1].UserIndex);
        RaceStorage.UserRankList.Remove(f.Racers[1]);
        EngineObject.Destroy(f.Racers[1].SceneObject);
        f.Actors.Runtime.RunFrames(1, 1f / 60f);
        f.Manager.TargetMissing(); // the race session's call when the followed racer leaves under a rotation
        Assert.Same(f.Racers[0], RaceStorage.CameraTargetVehicle);
        Assert.Same(f.Racers[0], f.Camera.TargetVehicle);
    }

    [Fact]
    public void Leaving_a_bypass_stretch_restores_the_mode_from_before_and_a_change_inside_it_is_kept()
    {
        using var f = new SpectatorFixture();
        var config = f.Camera.TrackCamConfig!;
        Assert.Single(config.BypassTrackPointList);
        var tracker = f.Racers[0].TrackData;
        // This change starts a fade of its own, which is still running when the car enters the
        // stretch below.
        f.Manager.ChangeObserverCameraMode(f.Mode(1));

        tracker.ClearToWaypoint(SampleTrackCameraConfig.HairpinBegin);
        f.Manager.OnFrame();
        // The stretch is recorded, but the mode's own fade still runs: the change is refused.
        Assert.Equal(1, f.Manager.CurrentCameraMode);
        Assert.Equal((SampleTrackCameraConfig.HairpinBegin, SampleTrackCameraConfig.HairpinEnd), f.Manager.BypassTrackArea);
        f.Directing.ClearFadeOut();
        f.Manager.OnFrame(); // the current mode is not the stretch's: the stretch is forgotten, the mode kept
        Assert.Equal(1, f.Manager.CurrentCameraMode);
        Assert.Equal((0, 0), f.Manager.BypassTrackArea);
        f.Manager.OnFrame(); // entered again, and now the change goes through
        Assert.Equal(SampleTrackCameraConfig.OverheadMode, f.Manager.CurrentCameraMode);
        Assert.Equal((SampleTrackCameraConfig.HairpinBegin, SampleTrackCameraConfig.HairpinEnd), f.Manager.BypassTrackArea);
        // The end waypoint still belongs to the stretch, so the overhead mode stays; one waypoint
        // further on the earlier mode returns and the area goes back to (0, 0).
        tracker.ClearToWaypoint(SampleTrackCameraConfig.HairpinEnd);
        f.Manager.OnFrame();
        Assert.Equal(SampleTrackCameraConfig.OverheadMode, f.Manager.CurrentCameraMode);
        tracker.ClearToWaypoint(SampleTrackCameraConfig.HairpinEnd + 1);
        f.Manager.OnFrame();
        Assert.Equal(1, f.Manager.CurrentCameraMode);
        Assert.Equal((0, 0), f.Manager.BypassTrackArea);

        f.Directing.ClearFadeOut();
        tracker.ClearToWaypoint(SampleTrackCameraConfig.HairpinBegin + 5);
        f.Manager.OnFrame();
        Assert.Equal(SampleTrackCameraConfig.OverheadMode, f.Manager.CurrentCameraMode);
        // The fade from entering the stretch has to be cleared, or the change to mode 2 would be
        // refused.
        f.Directing.ClearFadeOut();
        f.Manager.ChangeObserverCameraModeBySerialNo(2);
        // This frame inside the stretch sees a mode that is not the stretch's own and drops the
        // record, so leaving later has nothing to restore and mode 2 stays.
        f.Manager.OnFrame();
        tracker.ClearToWaypoint(SampleTrackCameraConfig.HairpinEnd + 3);
        f.Manager.OnFrame();
        Assert.Equal(2, f.Manager.CurrentCameraMode);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    public void The_tracking_pivot_sits_rigidly_without_a_dynamic_value_and_trails_by_the_blend_with_one(float dynamic)
    {
        using var f = new SpectatorFixture();
        var mode = f.Mode(4);
        mode.CameraFollowCamPosData.DynamicValue = dynamic;
        mode.CameraAnimData.AnimClip = string.Empty;
        var car = f.Racers[0];
        SpectatorFixture.Place(car, new Vector3(0, 0.5f, 10), Quaternion.Identity);
        f.Manager.ChangeObserverCameraMode(mode);
        var point = (TrackingVehiclePivotPoint)f.Camera.CameraPoint!;
        var offset = mode.CameraInstallData.CamInstallOffsetPos;
        // Taken after the mode is applied and before the car jumps 10 ahead, so it is the point
        // from which the pivot trails.
        var start = car.Transform.Position;
        SpectatorFixture.Place(car, start + new Vector3(0, 0, 10), Quaternion.Identity);
        f.Step();
        var root = point.CustomRoot!;
        // The share of the gap closed in one step. With a step of 0.02 s, a value of 6 gives 0.12,
        // so the pivot covers 1.2 of the 10.
        float k = MathEx.Clamp01(dynamic * Time.FixedDeltaTime);
        // Zero is a case of its own: the formula would give a share of 0 and leave the pivot
        // behind, whereas it must sit on the car.
        var expected = dynamic == 0f ? car.Transform.Position : start + (car.Transform.Position - start) * k;
        Assert.Equal(expected.Z + offset.Z, root.Position.Z, 3);
        Assert.Equal(expected.Y + offset.Y, root.Position.Y, 3);
    }

    [Fact]
    public void The_top_view_of_a_standing_car_snaps_onto_it_without_dividing_by_its_speed()
    {
        using var f = new SpectatorFixture();
        var mode = f.Mode(3);
        mode.CameraAnimData.AnimClip = string.Empty;
        var car = f.Racers[0];
        SpectatorFixture.Place(car, new Vector3(0, 0.5f, 10), Quaternion.Identity);
        // The blend depends on the car's speed, so a standing car is the case in which a division
        // by it would give NaN or infinity.
        car.Driving.CurSpeedKPH = 0f;
        f.Manager.ChangeObserverCameraMode(mode);
        SpectatorFixture.Place(car, new Vector3(3, 0.5f, 40), Quaternion.Identity);
        f.Step();
        var root = ((TopViewPoint)f.Camera.CameraPoint!).CustomRoot!;
        Assert.Equal(1f, TopViewPoint.BlendFactor(1f / 50f, 600f, 0f));
        // A blend of 1 closes the whole jump from 10 to 40 in a single step, so the root stands at
        // the car plus the installed offset.
        Assert.Equal(40f + mode.CameraInstallData.CamInstallOffsetPos.Z, root.Position.Z, 2);
        Assert.False(float.IsNaN(root.Position.X));
        // A pitch of 90 degrees looks straight down; the wrap brings an equivalent negative angle
        // into the same range before comparing.
        Assert.Equal(90f, MathEx.Wrap360(f.Camera.Transform.LocalEulerAngles.X), 1);
    }

    [Fact]
    public void The_trackside_install_wraps_into_the_next_lap_and_the_field_of_view_follows_its_curve_for_z_seconds()
    {
        using var f = new SpectatorFixture();
        var mode = f.Mode(2);
        mode.CameraAnimData.AnimClip = string.Empty;
        var t = mode.CameraTrackingTargetData;
        t.DynamicConditionType = DynamicConditionType.Time;
        // X is the starting field of view, Y the final one and Z the duration: from 20 to 60
        // degrees in 2 s, evenly because the curve is linear.
        t.FovDynamicValues = new Vector3(20f, 60f, 2f);
        t.CameraFovChangeCurve = KeyframeCurve.Linear(0f, 0f, 1f, 1f);
        int n = f.Track.GetWaypoints_v2().Length;
        var tracker = f.Racers[0].TrackData;
        // Five waypoints before the end of the lap, so the next install point has to fall into the
        // following lap.
        tracker.ClearToWaypoint(n - 5);
        f.Manager.ChangeObserverCameraMode(mode);
        var point = (TrackPivotPoint)f.Camera.CameraPoint!;
        f.Step();
        Assert.Equal(n - 5, point.InstalledWayPoint);
        // The next install is 22 waypoints on: n - 5 + 22 passes the lap's n waypoints and wraps
        // to 17, which is why the lap count expected below is one higher.
        Assert.Equal(n - 5 + 22 - n, point.NextInstallWayPoint);
        Assert.Equal(tracker.LapCount + 1, point.NextInstallLapCount);
        int steps = (int)MathF.Round(1f / Time.FixedDeltaTime);
        // One step has already run, so this completes one second, half of the duration: 20 + 40 *
        // 0.5 = 40. The comparison rounds to whole degrees.
        f.Step(steps - 1);
        Assert.Equal(40f, f.Camera.Cam.FieldOfView, 0);
        // Two more seconds go past the end of the curve, where the field of view must hold at 60.
        f.Step(steps * 2);
        Assert.Equal(60f, f.Camera.Cam.FieldOfView, 3);
        Assert.False(point.CheckNextInstallCondition());
        // The tracker takes a running waypoint count over all laps, so waypoint 17 of the next lap
        // is 17 plus n for each lap up to it.
        tracker.ClearToWaypoint(n - 5 + 22 - n + n * (tracker.LapCount + 1));
        Assert.True(point.CheckNextInstallCondition());
    }

    [Theory]
    [InlineData(DynamicConditionType.InstallRange)]
    [InlineData(DynamicConditionType.DistanceFormCamera)]
    public void A_zero_install_range_gives_the_end_field_of_view_instead_of_a_division_by_zero(DynamicConditionType condition)
    {
        using var f = new SpectatorFixture();
        var mode = f.Mode(2);
        mode.CameraAnimData.AnimClip = string.Empty;
        // With both distances at zero the install range is zero too, and that range is what the
        // two conditions would divide by.
        mode.CameraInstallData.NextInstallCamCondition = 0;
        mode.CameraInstallData.CamWayPointFromInstallCondition = 0;
        mode.CameraTrackingTargetData.DynamicConditionType = condition;
        mode.CameraTrackingTargetData.FovDynamicValues = new Vector3(20f, 60f, 0f);
        f.Racers[0].TrackData.ClearToWaypoint(30);
        f.Manager.ChangeObserverCameraMode(mode);
        f.Step(3);
        Assert.False(float.IsNaN(f.Camera.Cam.FieldOfView));
        Assert.InRange(f.Camera.Cam.FieldOfView, 20f, 60f);
    }

    [Theory]
    [InlineData(CameraInstallBasePointOnTrack.Right)]
    [InlineData(CameraInstallBasePointOnTrack.Left)]
    public void The_trackside_camera_stands_against_the_fence_seen_from_just_above_the_road(CameraInstallBasePointOnTrack sideType)
    {
        using var f = new SpectatorFixture();
        var mode = f.Mode(2);
        mode.CameraAnimData.AnimClip = string.Empty;
        var install = mode.CameraInstallData;
        install.CameraInstallBasePointOnTrack = sideType;
        // With no offset the root stands on the computed base point itself, so the distances below
        // measure that point alone.
        install.CamInstallOffsetPos = Vector3.Zero;
        install.CamWayPointFromInstallCondition = 0;
        var config = f.Camera.TrackCamConfig!;
        config.CheckWayPointTopRoad = true;
        config.CheckLastCamBasePointTopRoad = false;
        const int w = 30;
        var p0 = f.Track.GetPositionAtWaypoint_v2(w, false);
        var p1 = f.Track.GetPositionAtWaypoint_v2(w + 1, false);
        // Height is removed before normalising, so a sloping road does not tilt the side vector.
        // For a forward of +Z the cross product gives +X, the right side; left negates it.
        var forward = Vector3.Normalize(new Vector3(p1.X - p0.X, 0f, p1.Z - p0.Z));
        var side = Vector3.Cross(Vector3.UnitY, forward) * (sideType == CameraInstallBasePointOnTrack.Left ? -1f : 1f);
        f.Actors.Runtime.RunFrames(1, 1f / 60f); // the physics world takes the track's colliders in at its next step
        // Cast from high above the waypoint to find the real road surface, which both the fence
        // and the expected distances are measured from.
        Assert.True(Physics.Raycast(new Vector3(p0.X, 100f, p0.Z), -Vector3.UnitY, out var road, 200f, Var.LAYER_MASK_ROAD), "the road under the waypoint");
        // A fence whose face is 4 m to the side of the waypoint's road point, standing on the road.
        var fence = new SceneObject("Fence") { Layer = Var.LAYER_TRACK_FENCE };
        // The box is 0.01 thick along the side direction, so a centre at 4.005 puts its near face
        // at exactly 4. Raised by half its height of 1, it stands on the road.
        fence.Transform.SetPositionAndRotation(road.Point + side * 4.005f + Vector3.UnitY * 0.5f, MathEx.LookRotation(side, Vector3.UnitY));
        fence.AddComponent<RigidBody>().IsKinematic = true;
        fence.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 0.01f);
        // The fence is a new collider, so the physics world needs another step before a ray can
        // hit it.
        f.Actors.Runtime.RunFrames(1, 1f / 60f);
        f.Racers[0].TrackData.ClearToWaypoint(w);
        f.Manager.ChangeObserverCameraMode(mode);
        f.Step();
        var point = (TrackPivotPoint)f.Camera.CameraPoint!;
        Assert.Equal(w, point.InstalledWayPoint);
        var root = point.CustomRoot!.Position;
        Assert.Equal(road.Point.Y, root.Y, 3);
        // 0.2 short of the fence, measured along the side from 0.2 above the road.
        Assert.Equal(4f - 0.2f, Vector3.Dot(root - road.Point, side), 2);
    }

    [Fact]
    public void The_offset_is_spread_over_right_up_and_forward_without_normalising()
    {
        // Forward (0, 0, 2) gives a right vector of (2, 0, 0), so the offset becomes 1 * 2 along
        // X, 2 * 1 along Y and 3 * 2 along Z. The length of forward scales both the sideways and
        // the forward share.
        var v = ObserverBaseCameraPoint.GetOffsetData(new Vector3(1, 2, 3), new Vector3(0, 0, 2));
        Assert.Equal(new Vector3(2, 2, 6), v);
        // With forward along X and up along Y, right points to -Z, so a sideways offset of 1 ends
        // at (0, 0, -1).
        var u = ObserverBaseCameraPoint.GetOffsetData(new Vector3(1, 0, 0), Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(new Vector3(0, 0, -1), u);
    }
}
