/*
 * Checks the race camera's default chase view: how speed, boosts and item effects shape it, how it
 * trails a turning car, how a fence pulls it in, and how it takes over from another position. A
 * test builds a CameraFixture, sometimes changing settings or table rows in its callback, sets up
 * the car, activates the view with SetCameraPoint and reads the offsets or transforms. HardOffset
 * follows the car's speed and heading at once, while SoftOffset trails it. SetCameraPoint already
 * runs one camera step of 1/60 s, so values read straight after it include that step.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Cameras;
using PT = Game.Race.Cameras.RaceCamera.PointType;

namespace Game.Tests.Cameras;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// static state such as DataTableManager.Instance.
/// </summary>
[Collection(EngineCollection.Name)]
public class ChaseCameraTests
{
    /// <summary>Height angle of an offset behind the car (degrees above the horizontal).</summary>
    private static float Pitch(Vector3 offset) => MathF.Asin(offset.Y / offset.Length()) * MathEx.Rad2Deg;

    /// <summary>Horizontal angle between the car's heading and the camera's view along the soft offset.</summary>
    private static float YawLag(Vector3 forward, Vector3 soft) =>
        MathEx.Angle(new Vector3(forward.X, 0, forward.Z), new Vector3(-soft.X, 0, -soft.Z));

    /// <summary>
    /// The near values are 3, 25 and 50, the far ones 4, 20 and 60, reached at speed 50. At speed
    /// 25 the ratio is 0.5, so the distance is 3 + 0.25 * 1 = 3.25, the angle 25 - 0.5 * 5 = 22.5
    /// and the field of view 50 + 0.5 * 10 = 55.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 25f, 50f)]          // standstill: near values
    [InlineData(25f, 3.25f, 22.5f, 55f)]    // half speed: distance by the squared ratio, angle and field of view linear
    [InlineData(50f, 4f, 20f, 60f)]         // top speed: far values
    [InlineData(80f, 4f, 20f, 60f)]         // beyond it everything stays at the far values
    public void Speed_sets_distance_height_and_field_of_view(float speed, float distance, float pitch, float fov)
    {
        // At 10000 degrees per second the field of view covers its whole change in the one step
        // that SetCameraPoint runs, so the last assert sees the end value and not one on the way.
        using var f = new CameraFixture(e => e.FOVSpeed = 10000f);
        f.SetSpeed(speed);
        f.Camera.SetCameraPoint(PT.Default, false);
        var hard = f.Chase.HardOffset;
        Assert.Equal(distance, hard.Length(), 3);
        Assert.Equal(pitch, Pitch(hard), 2);
        Assert.True(hard.Z < 0f, "the camera sits behind the car");
        Assert.Equal(fov, f.Camera.Cam.FieldOfView, 2);
    }

    /// <summary>At top speed the far values plus extras of distance 2, height angle 5 and field of view 4.</summary>
    private static void AssertTopSpeedExtras(CameraFixture f)
    {
        // Speed 50 is where the far values are reached, so whatever exceeds 4, 20 and 60 comes
        // from the extras. The caller must have the boost or effect running already, and needs a
        // high FOVSpeed for the field of view to arrive within the single step.
        f.SetSpeed(50f);
        f.Camera.SetCameraPoint(PT.Default, false);
        var hard = f.Chase.HardOffset;
        Assert.Equal(4f + 2f, hard.Length(), 3);
        Assert.Equal(20f + 5f, Pitch(hard), 2);
        Assert.Equal(60f + 4f, f.Camera.Cam.FieldOfView, 2);
    }

    /// <summary>
    /// Both rows carry the same extras, so one set of expected values serves either boost type; the
    /// level passed in has to match the row's BoostLevel.
    /// </summary>
    [Theory]
    [InlineData(Game.Protocol.Enums.BoostType.START_BOOST, 1)]
    [InlineData(Game.Protocol.Enums.BoostType.TRIGGER_BOOST, 0)]
    public void Any_running_boost_adds_its_camera_angle_distance_and_field_of_view(Game.Protocol.Enums.BoostType type, int level)
    {
        using var f = new CameraFixture(e =>
        {
            e.FOVSpeed = 10000f;
            // The boost rows ask for camera extras (the car's boost kinds read their rows when it is built).
            var rows = new Game.DataTables.RaceBoostDataTable_List();
            rows.Add(1, new Game.DataTables.RaceBoostDataTable { SerialNo = 1, BoostType = Game.Protocol.Enums.BoostType.START_BOOST, BoostLevel = 1, UsingTime = 5f, AdditionalCameraAngle = 5f, AdditionalCameraDistance = 2f, AdditionalCameraFOV = 4f });
            rows.Add(2, new Game.DataTables.RaceBoostDataTable { SerialNo = 2, BoostType = Game.Protocol.Enums.BoostType.TRIGGER_BOOST, BoostLevel = 0, UsingTime = 5f, AdditionalCameraAngle = 5f, AdditionalCameraDistance = 2f, AdditionalCameraFOV = 4f });
            Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.RaceBoostDataTable_List.NAME, rows);
        });
        f.SetSpeed(50f);
        f.Car.BoostSystem.Start(type, level);
        // Confirms the boost really started, so that a failure further down points at the camera
        // and not at the boost.
        Assert.True(f.Car.BoostSystem.Get(type)!.IsActivity, $"{type} runs");
        AssertTopSpeedExtras(f);
    }

    [Fact]
    public void An_item_effect_on_the_car_adds_its_camera_distance_angle_and_field_of_view()
    {
        // The field of view has to arrive within one step here too, because AssertTopSpeedExtras
        // reads it right after SetCameraPoint.
        using var f = new CameraFixture(e => e.FOVSpeed = 10000f);
        Game.Tests.Items.ItemEffectTests.AddRows();
        // For a CameraData effect FloatValue1 is the field of view (4), FloatValue2 the distance
        // (2) and FloatValue3 the height angle (5). The three differ, so swapping two of them
        // would fail the asserts.
        var camera = new Game.Race.Items.TrackItemEffectData
        {
            EffectType = Game.Race.Items.TrackItemDataContainer.EffectType.CameraData, FloatValue1 = 4f, FloatValue2 = 2f, FloatValue3 = 5f,
        };
        var group = Game.Tests.Items.ItemEffectTests.Group(Game.Race.Items.TrackItemDataContainer.ActivationType.Immediately,
            Game.Race.Items.TrackItemDataContainer.ApplyEffectType.Buff, 10f, false, camera);
        var item = Game.Tests.Items.ItemEffectTests.Item(f.Car, 8, Game.Tests.Items.ItemEffectTests.Shield, group);
        f.Car.ItemEffectSystem.ExecuteEffect(item, group, Vector3.Zero);
        Assert.Equal(2f, f.Car.ItemEffectSystem.CameraDistance, 3);
        AssertTopSpeedExtras(f);
    }

    [Fact]
    public void The_field_of_view_moves_at_its_speed()
    {
        // Keeps the fixture's own FOVSpeed, which is 20 degrees per second: the view opens at 50
        // and has gained 20 / 60 after the first step. The 10 degrees up to 60 take half a second,
        // so 60 more steps also show that it stops at the target.
        using var f = new CameraFixture();
        f.SetSpeed(50f);
        f.Camera.SetCameraPoint(PT.Default, false);
        Assert.Equal(50f + 20f / 60f, f.Camera.Cam.FieldOfView, 3);
        f.Step(60);
        Assert.Equal(60f, f.Camera.Cam.FieldOfView, 3);
    }

    [Fact]
    public void The_camera_looks_at_the_car_from_behind_and_above()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        f.Step(5);
        var eye = f.Camera.Transform.Position;
        var target = f.Car.CameraTarget!.Position;
        // At a standstill the distance is the near value, 3. The car faces +Z, so "behind" means a
        // smaller Z than the target's.
        Assert.Equal(3f, Vector3.Distance(eye, target), 2);
        Assert.True(eye.Y > target.Y && eye.Z < target.Z);
        Assert.True(Vector3.Dot(f.Camera.Transform.Forward, Vector3.Normalize(target - eye)) > 0.999f);
    }

    /// <summary>
    /// With a band of 10 a turn of 5 degrees leaves the soft offset where it was in the world; with
    /// a band of 0 the same turn has to move it. The two offsets are compared by angle, so a change
    /// of distance alone would not count.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 0f)]   // inside the dead band: no catch-up at all
    [InlineData(0f, 5f, 1f)]    // outside it: turned towards the hard point
    public void Catch_up_waits_for_the_angle_dead_band(float interval, float turn, float moved)
    {
        using var f = new CameraFixture(e => e.CamAngleInterval = interval);
        f.Camera.SetCameraPoint(PT.Default, false);
        var soft = f.Chase.SoftOffset;
        f.Car.Transform.Rotation = MathEx.AngleAxis(turn, Vector3.UnitY);
        f.Step();
        float change = MathEx.Angle(soft, f.Chase.SoftOffset);
        if (moved == 0f) Assert.Equal(0f, change, 3);
        else Assert.True(change > 0.1f, $"turned {change}");
    }

    [Fact]
    public void A_yaw_lag_beyond_the_maximum_is_trimmed_in_one_step()
    {
        // A dead band of 180 degrees keeps the ordinary catch-up from acting, which leaves the
        // trim to the maximum lag of 23 as the only thing that turns the soft offset.
        using var f = new CameraFixture(e => e.CamAngleInterval = 180f);
        f.Camera.SetCameraPoint(PT.Default, false);
        f.Car.Transform.Rotation = MathEx.AngleAxis(40f, Vector3.UnitY);
        f.Step();
        Assert.Equal(23f, YawLag(f.Car.Transform.Forward, f.Chase.SoftOffset), 2);
        // After the first trim the offset trails at heading 40 - 23 = 17. Turning the car to -40
        // opens a lag of 57 on the other side, which is again cut to 23 in one step, so the limit
        // holds in both directions.
        f.Car.Transform.Rotation = MathEx.AngleAxis(-40f, Vector3.UnitY);
        f.Step();
        Assert.Equal(23f, YawLag(f.Car.Transform.Forward, f.Chase.SoftOffset), 2);
    }

    [Fact]
    public void A_fence_between_car_and_camera_pulls_the_camera_to_eighty_percent()
    {
        using var f = new CameraFixture();
        f.Camera.SetCameraPoint(PT.Default, false);
        f.Step(3);
        var target = f.Car.CameraTarget!.Position;
        var free = f.Chase.TargetPoint!.Position;
        float full = Vector3.Distance(free, target);
        var fence = new SceneObject("Fence") { Layer = Var.LAYER_TRACK_FENCE };
        // The fence stands halfway along the free line of sight, so the hit lies at about half the
        // full distance and the camera ends at about 0.4 of it. That is why the last assert can
        // demand less than half.
        var mid = Vector3.Lerp(target, free, 0.5f);
        fence.Transform.Position = new Vector3(0, 0, mid.Z);
        fence.AddComponent<RigidBody>().IsKinematic = true;
        fence.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.01f);
        f.Frames(1); // the physics world takes the fence in at its next step
        f.Step();
        target = f.Car.CameraTarget!.Position;
        var pulled = f.Chase.TargetPoint.Position;
        var dir = Vector3.Normalize(pulled - target);
        // Distance along the ray to the plane z = mid.Z; both differences are negative, so the
        // result is positive. The box is just 0.01 thick, which keeps its face close enough to
        // that plane for the tolerance.
        float hitDistance = (mid.Z - target.Z) / dir.Z;
        Assert.Equal(0.8f * hitDistance, Vector3.Distance(pulled, target), 2);
        Assert.True(Vector3.Distance(pulled, target) < 0.5f * full);
    }

    [Theory]
    // A wall this far behind the rear bumper (the free camera stands 0.7 m behind it at a standstill), and one crossing
    // the car (negative) close behind the point the camera looks at: the fence rule alone places the camera, at 80 %
    // of the hit distance along the ray from the target, even where that is over or inside the car.
    [InlineData(-1.3f)]
    [InlineData(0.4f)]
    public void A_fence_close_behind_the_car_places_the_camera_by_the_fence_rule_alone(float behindBumper)
    {
        using var f = new CameraFixture(e => e.CamAngleInterval = 180f);
        f.Camera.SetCameraPoint(PT.Default, false);
        f.Step(3);
        var box = f.Car.VehicleController.vehicleModel!.VehicleCollider!;
        // Middle of the collider's rear face, taken from its local space to the world. A positive
        // behindBumper puts the wall behind that face, a negative one moves it forward into the
        // car.
        var rear = box.Transform.TransformPoint(box.Center - new Vector3(0f, 0f, box.Size.Z * 0.5f));
        float wallZ = rear.Z - behindBumper;
        var fence = new SceneObject("Fence") { Layer = Var.LAYER_TRACK_FENCE };
        fence.Transform.Position = new Vector3(0f, 0f, wallZ);
        fence.AddComponent<RigidBody>().IsKinematic = true;
        fence.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.01f);
        f.Frames(1); // the physics world takes the fence in at its next step
        int pulledSteps = 0;
        for (int i = 0; i < 10; i++)
        {
            f.Step();
            var target = f.Car.CameraTarget!.Position;
            var eye = f.Chase.TargetPoint!.Position;
            var dir = Vector3.Normalize(eye - target);
            // Skips a step whose ray runs almost parallel to the wall, where the division would
            // blow up, or points away from it, where there is no hit to compare with.
            if (MathF.Abs(dir.Z) < 1e-3f || (wallZ - target.Z) / dir.Z <= 0f) continue;
            float hitDistance = (wallZ - target.Z) / dir.Z;
            Assert.Equal(0.8f * hitDistance, Vector3.Distance(eye, target), 1);
            Assert.True(Vector3.Dot(f.Chase.TargetPoint.Forward, -dir) > 0.99f, $"step {i}: the camera looks away from the car");
            pulledSteps++;
        }
        // Keeps the test from passing on skipped steps alone: at least six of the ten must have
        // been compared.
        Assert.True(pulledSteps > 5);
    }

    [Fact]
    public void Execute_returns_smoothly_cuts_or_starts_at_a_distance()
    {
        using var f = new CameraFixture();
        // About 70 m from the car, far enough to tell a camera that is still returning from one
        // that has already arrived.
        f.Camera.Transform.Position = new Vector3(0, 50, -50);

        f.Camera.SetCameraPoint(PT.Default);
        Assert.True(f.Chase.IsReturning);
        Assert.True(Vector3.Distance(f.Camera.Transform.Position, f.Car.Transform.Position) > 30f, "the return starts where the camera was");
        // Forty steps are 0.67 s, past the end of the return. A local position of zero then means
        // that the camera sits exactly on the point it is parented to.
        f.Step(40); // the return takes 0.5 s
        Assert.False(f.Chase.IsReturning);
        Assert.Equal(Vector3.Zero, f.Camera.Transform.LocalPosition);

        // Detaches the camera and moves it away again, so that the cut has a real distance to
        // cover in one call.
        f.Camera.Transform.SetParent(null);
        f.Camera.Transform.Position = new Vector3(0, 50, -50);
        f.Camera.SetCameraPoint(PT.Default, false);
        Assert.False(f.Chase.IsReturning);
        Assert.Equal(Vector3.Zero, f.Camera.Transform.LocalPosition);

        f.Camera.SetCameraPoint(PT.Default, 10f, 6f);
        Assert.False(f.Chase.IsReturning);
        // The view starts at distance 10 and closes at 6 per second, so the step inside the call
        // already brings it to 9.9. The remaining 6.9 would take 69 steps at that speed; 200 leave
        // ample room to settle at the standstill distance of 3.
        Assert.Equal(10f - 6f / 60f, f.Chase.SoftOffset.Length(), 3);
        Assert.Equal(6f, f.Chase.StartingCamSpeed);
        f.Step(200);
        Assert.Equal(3f, f.Chase.SoftOffset.Length(), 1);
        Assert.Equal(0f, f.Chase.StartingCamSpeed); // normal zoom speed from here on
    }
}
