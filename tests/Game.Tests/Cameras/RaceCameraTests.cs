/*
 * Checks the race camera: how it moves between camera points, which layers it draws, the shader
 * globals it writes, how it registers itself, and when it steps. Each test builds a CameraFixture,
 * which supplies the camera, the filmed car and the actors, and disposes it at the end. Points are
 * switched through SetCameraPoint, and the enter and exit counters on the points show which of
 * them were really entered or left. Several tests read or write static state such as RaceStorage,
 * RaceManager and Shader.Globals, so they rely on the shared collection to keep them from running
 * side by side.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Cameras;
using Game.Race.Session;
using PT = Game.Race.Cameras.RaceCamera.PointType;
using ET = Game.Race.Cameras.RaceCamera.EffectType;

namespace Game.Tests.Cameras;

[Collection(EngineCollection.Name)]
public class RaceCameraTests
{
    /// <summary>
    /// Each name must match a case label in Switching_points exactly. The switch has no default
    /// branch, so a name without a label would pass with nothing checked.
    /// </summary>
    public static TheoryData<string> SwitchCases => new()
    {
        "effect replaces effect", "base again", "observer only", "default over body", "target change in body shot",
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void Switching_points(string name)
    {
        using var f = new CameraFixture();
        var cam = f.Camera;
        // Every case starts from the default point as the base, so the counters read below are
        // compared with a chase point that has already been entered.
        cam.SetCameraPoint(PT.Default, false);
        var chase = f.Point(PT.Default);
        var body = f.Point(PT.Body);
        var item = f.Point(PT.BodyItemCamera);
        switch (name)
        {
            case "effect replaces effect":
                cam.SetCameraPoint(PT.Body, 60f, ET.End, "HitA");
                // The second effect arrives while the first still has its 60 to run, so it is the
                // replacement and not a timeout that makes the body point exit.
                cam.SetCameraPoint(PT.BodyItemCamera, 60f, ET.End, "HitB");
                Assert.Equal(PT.BodyItemCamera, cam.CameraPointType);
                Assert.False(body.IsRunning);
                Assert.Equal(1, body.ExitCount);
                Assert.True(item.IsRunning);
                Assert.Equal(PT.Default, cam.BaseCameraPointType);
                Assert.Equal(0, chase.ExitCount); // an effect point never exits the base point
                break;
            case "base again":
                int executed = chase.ExecuteCount;
                // Asking for the base point that is already active enters it once more without an
                // exit, so its enter code has to bear being run twice in a row.
                cam.SetCameraPoint(PT.Default, false);
                Assert.Equal(executed + 1, chase.ExecuteCount);
                Assert.Equal(0, chase.ExitCount);
                break;
            case "observer only":
                // None of the three requests below may switch the camera, so both the current
                // point and the enter count must stay as they were.
                int before = chase.ExecuteCount;
                cam.SetCameraPoint(PT.ObserverCameraOnly);
                cam.SetCameraPoint(PT.None);
                cam.SetCameraPoint(PT.End);
                Assert.Equal(PT.Default, cam.CameraPointType);
                Assert.Equal(before, chase.ExecuteCount);
                Assert.Equal(0, chase.ExitCount);
                break;
            case "default over body":
                cam.SetCameraPoint(PT.Body, 60f, ET.End, "HitA");
                int chaseRuns = chase.ExecuteCount;
                cam.SetCameraPoint(PT.Default, []);
                Assert.Equal(PT.Default, cam.CameraPointType);
                Assert.Equal(1, body.ExitCount);
                Assert.Equal(chaseRuns + 2, chase.ExecuteCount); // re-entered by the exit, then entered as asked
                break;
            case "target change in body shot":
                cam.SetCameraPoint(PT.Body, 60f, ET.End, "HitA");
                int runs = chase.ExecuteCount;
                // Unlike asking for the default point over a body shot, a target change leaves the
                // shot without entering the chase point again: the exit count rises and the enter
                // count does not.
                cam.ChangeCameraTarget(f.Car);
                Assert.Equal(1, body.ExitCount);
                Assert.Equal(runs, chase.ExecuteCount);
                Assert.Equal(PT.Default, cam.CameraPointType);
                break;
        }
    }

    [Fact]
    public void The_first_point_enters_from_the_initial_pair()
    {
        using var f = new CameraFixture();
        Assert.Equal(PT.None, f.Camera.CameraPointType);
        Assert.Null(f.Camera.CameraPoint);
        f.Camera.SetCameraPoint(PT.Direction);
        Assert.Equal(PT.Direction, f.Camera.CameraPointType);
        // The direction point leaves the camera without a parent, while the default point hangs it
        // under the chase point's target.
        Assert.Null(f.Camera.Transform.Parent);
        f.Camera.SetCameraPoint(PT.Default, false);
        Assert.Same(f.Chase.TargetPoint, f.Camera.Transform.Parent);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void The_mask_is_the_race_mask_only_for_a_negative_layer(int layer, bool race)
    {
        using var f = new CameraFixture();
        f.Camera.SetMaskLayer(layer);
        Assert.Equal(race ? RaceCamera.RaceCullingMask : 0, f.Camera.Cam.CullingMask);
        // The race mask leaves the UI layer out. The other mask is 0 and draws no layer, so the
        // vehicle layer serves as the probe there.
        Assert.False(f.Camera.Cam.Draws(race ? Var.LAYER_UI : Var.LAYER_VEHICLE));
        // Switches a single layer on over whichever mask is set, so the UI shows up in both cases.
        f.Camera.SetActiveMaskLayer(Var.LAYER_UI, true);
        Assert.True(f.Camera.Cam.Draws(Var.LAYER_UI));
    }

    [Fact]
    public void The_dissolve_globals_follow_the_car_and_are_zeroed_when_the_camera_is_disabled()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        f.Frames(2);
        // The dissolve centre is 0.8 above the car's position, with w kept at 0.
        Assert.Equal(new Vector4(f.Car.Transform.Position + new Vector3(0, 0.8f, 0), 0f), Shader.Globals.GetVector(RaceCamera.DISSOLVE_TARGET));
        Assert.True(Shader.Globals.GetFloat(RaceCamera.DISSOLVE_RADIUS) > 0f);
        // Shader globals outlive the camera that wrote them, so disabling it has to zero both
        // values at once, with no further frame run.
        f.Camera.Enabled = false;
        Assert.Equal(Vector4.Zero, Shader.Globals.GetVector(RaceCamera.DISSOLVE_TARGET));
        Assert.Equal(0f, Shader.Globals.GetFloat(RaceCamera.DISSOLVE_RADIUS));
    }

    [Fact]
    public void The_camera_registers_as_the_main_camera_and_follows_a_spectated_target_change()
    {
        using var f = new CameraFixture();
        Assert.Same(f.Camera, RaceStorage.MainCamera);
        var rival = f.Actors.BuildRival();
        SpectatorNotify.SendNotify(SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER, rival);
        Assert.Same(f.Car, f.Camera.TargetVehicle); // a racer's camera ignores spectator events
        // The same event is sent twice with only this flag changed, which shows that the flag
        // decides whether the camera follows the rival.
        RaceStorage.IsSpectator = true;
        SpectatorNotify.SendNotify(SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER, rival);
        Assert.Same(rival, f.Camera.TargetVehicle);
        // Immediate destruction matters here: the main camera entry is read on the next line, with
        // no frame run in between.
        EngineObject.DestroyImmediate(f.Camera.SceneObject);
        Assert.Null(RaceStorage.MainCamera);
    }

    [Fact]
    public void No_step_runs_in_the_preview_or_without_a_target()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        // Vector3 is a struct, so this keeps the old position even when the target point moves.
        var before = f.Chase.TargetPoint!.Position;
        f.Car.Transform.Position = new Vector3(0, 0, 10);
        RaceManager.ChangeState(RaceManager.RaceState.PREVIEW);
        // The car has already moved 10 ahead, so a step that did run would shift the target point
        // and be noticed.
        f.Step(3);
        Assert.Equal(before, f.Chase.TargetPoint.Position);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        f.Step();
        Assert.NotEqual(before, f.Chase.TargetPoint.Position);
    }

    [Fact]
    public void The_set_up_gives_the_race_its_render_features_with_the_speed_blur_following_the_filmed_car()
    {
        // The strength is static and survives from one race to the next, so a leftover is planted
        // before the set-up to prove that it is cleared.
        Game.Race.Presentation.RadialSpeedBlurFeature.GlobalBlurStrength = 1.2f; // the last race ended at speed
        using var f = new CameraFixture();
        f.Camera.Initialize(); // the race states set the camera up again: still one set of features
        var features = new List<Game.Race.Presentation.RenderFeatures>();
        f.Camera.SceneObject.GetComponents(features);
        Assert.Single(features);
        Assert.Same(f.Car.RigidBody.RigidBody, f.Camera.SpeedBlurBody);
        var lens = f.Camera.Cam;
        var body = f.Car.RigidBody.RigidBody;
        f.Car.Enabled = false; // nothing drives the car: it keeps the speed it is given
        // With gravity off and the car's own driving disabled, the body keeps exactly the velocity
        // assigned, and the blur can be compared with a known speed.
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        f.Frames(1);
        var blur = Assert.IsType<Material>(lens.PostEffect);
        Assert.Equal(0f, blur.GetFloat(Game.Race.Presentation.RadialSpeedBlurFeature.IntensityProperty), 2); // standing: no blur left from the last race
        Assert.Null(lens.CopyColorToGlobal); // through the blur, but nothing reads a grabbed image: none is copied

        body.Velocity = new Vector3(0f, 0f, 50f);
        f.Frames(2);
        // A speed of 50 gives an intensity of 0.75, measured on the same material that read 0
        // while the car stood still.
        Assert.Equal(0.75f, blur.GetFloat(Game.Race.Presentation.RadialSpeedBlurFeature.IntensityProperty), 3);

        // A spectator's camera films another car: the blur follows it; a camera without a car shows no speed.
        var other = f.Actors.BuildRival();
        f.Camera.ChangeCameraTarget(other);
        f.Frames(2);
        Assert.Same(other.RigidBody.RigidBody, f.Camera.SpeedBlurBody);
        // Without a target the followed body must become null and the intensity fall to 0, not
        // stay at the last car's value.
        f.Camera.SetTargetVehicle(null);
        f.Frames(2);
        Assert.Null(f.Camera.SpeedBlurBody);
        Assert.Equal(0f, blur.GetFloat(Game.Race.Presentation.RadialSpeedBlurFeature.IntensityProperty));
    }
}
