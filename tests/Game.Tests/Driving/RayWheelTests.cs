/*
 * Checks the wheel chain of a vehicle stage by stage: building a wheel's ray, turning its hit into
 * a contact, summing up the contacts, then turning and moving the body. The ray tests start a
 * headless engine runtime for their scene objects, while the job tests work on hand-made arrays.
 * The rotation and position steps run through ChainFixture, which owns the body, the cached up
 * vector and the cached plane points, and lends them to a new job by reference. Repeated calls on
 * one fixture therefore continue from the previous result.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Tests.Driving;

/// <summary>The wheel chain's numbers: ray geometry, hit resolution, plane choice, ledge tilt, correction rates, friction.</summary>
public class RayWheelTests
{
    /// <summary>
    /// Degrees per radian: multiplying turns radians into degrees, and dividing goes the other way.
    /// </summary>
    private const float Deg = 180f / MathF.PI;

    /// <summary>
    /// Classes in the same xunit collection do not run in parallel with one another, which keeps
    /// tests that start an engine runtime apart.
    /// </summary>
    [Collection(EngineCollection.Name)]
    public class Sensors
    {
        /// <summary>
        /// The ray starts 0.3 above the wheel top, so 0.35 + 0.3 = 0.65 over the centre, and ends
        /// at radius plus suspension below it, 0.35 + 0.12 = 0.47. The length is the sum of the
        /// two, 1.12. The resting value is the radius plus 0.3 of the suspension: 0.35 + 0.036 =
        /// 0.386.
        /// </summary>
        [Theory]
        // radius, suspension, ray length, start above centre, reach below centre, resting suspension
        [InlineData(0.35f, 0.12f, 1.12f, 0.65f, 0.47f, 0.386f)]
        [InlineData(0.30f, 0.15f, 1.05f, 0.60f, 0.45f, 0.345f)]
        public void A_wheel_ray_starts_above_the_wheel_top_and_reaches_past_its_suspension(float radius, float suspension, float length,
            float above, float below, float resting)
        {
            using var runtime = EngineRuntime.CreateHeadless();
            var root = new SceneObject("Car");
            // The root is moved and turned by 90 degrees so that the wheel's offset in world axes
            // differs from the one in the root's axes, which the last check relies on.
            root.Transform.SetPositionAndRotation(new Vector3(5, 2, 3), MathEx.Euler(0, 90, 0));
            var wheel = new SceneObject("Wheel");
            wheel.Transform.SetParent(root.Transform);
            wheel.Transform.LocalPosition = new Vector3(-0.8f, 0.35f, 1.4f);

            var sensor = new RayWheelContactSensor(root.Transform, wheel.Transform, radius, suspension);
            sensor.RefreshTransform(Vector3.Zero);
            var ray = sensor.BuildCommand(1 << 17, QueryTriggerInteraction.UseGlobal, Vector3.UnitY);

            Assert.Equal(length, sensor.RayLength, 1e-5f);
            Assert.Equal(resting, sensor.TargetSuspension, 1e-5f);
            var centre = wheel.Transform.Position;
            Assert.Equal(above, ray.Origin.Y - centre.Y, 1e-5f);
            Assert.Equal(below, centre.Y - (ray.Origin.Y - ray.MaxDistance), 1e-5f);
            Assert.Equal(-Vector3.UnitY, ray.Direction);
            Assert.Equal(1 << 17, ray.LayerMask);
            // The offset is kept in the root's own axes.
            AssertNear(new Vector3(-0.8f, 0.35f, 1.4f), sensor.State.WheelLocalOffset);
        }

        [Fact]
        public void A_grounded_wheel_casts_along_its_own_down_axis_and_an_airborne_one_against_the_road_normal()
        {
            using var runtime = EngineRuntime.CreateHeadless();
            var root = new SceneObject("Car");
            // The 30 degree roll separates the body's down axis from the reversed road normal; on
            // a level body the two cases would look alike.
            root.Transform.Rotation = MathEx.Euler(0, 0, 30);
            var sensor = new RayWheelContactSensor(root.Transform, root.Transform, 0.35f, 0.12f);
            var offset = new Vector3(-0.04f);
            sensor.RefreshTransform(offset);
            var road = MathEx.Normalized(new Vector3(0.1f, 1f, 0f));

            var airborne = sensor.BuildCommand(-1, QueryTriggerInteraction.UseGlobal, road);
            AssertNear(-road, airborne.Direction);
            AssertNear(road * 0.65f + offset, airborne.Origin);

            // Only the grounded flag changes between the two commands, so it alone decides which
            // axis is used. Both the start point and the direction follow that axis, and the
            // offset is added unrotated.
            sensor.State.IsGrounded = true;
            var grounded = sensor.BuildCommand(-1, QueryTriggerInteraction.UseGlobal, road);
            AssertNear(-root.Transform.Up, grounded.Direction);
            AssertNear(root.Transform.Up * 0.65f + offset, grounded.Origin);
            AssertNear(offset, sensor.State.WheelPosition);
        }
    }

    /// <summary>
    /// Compression is positive when the wheel sinks in, as in 0.35 - 0.30 = 0.05, and negative when
    /// it hovers above the ground. The hit distance of 0.8 is copied and takes no part in it, since
    /// the ray starts above the centre.
    /// </summary>
    [Theory]
    // wheel centre height above the hit, radius, expected compression
    [InlineData(0.30f, 0.35f, 0.05f)]
    [InlineData(0.40f, 0.35f, -0.05f)]
    [InlineData(0.35f, 0.35f, 0f)]
    public void Compression_is_the_radius_minus_the_centre_to_ground_distance(float height, float radius, float compression)
    {
        var states = new[] { new JobRayWheelState { Radius = radius, WheelPosition = new Vector3(1, height, 2) } };
        var hits = new[] { new RaycastHit { Point = new Vector3(1, 0, 2), Normal = Vector3.UnitY, Distance = 0.8f } };
        new RayWheelResolveHitJob { Hits = hits, OutStates = states }.Run();

        Assert.True(states[0].IsGrounded);
        Assert.Equal(compression, states[0].Compression, 1e-5f);
        Assert.Equal(0.8f, states[0].HitDistance);
    }

    [Fact]
    public void A_ray_that_hits_nothing_leaves_the_wheel_hanging_with_world_up()
    {
        // The contact fields start with values left from an earlier hit, so the test shows that a
        // miss overwrites them. The radius is a setting of the wheel and must survive.
        var states = new[]
        {
            new JobRayWheelState { Radius = 0.35f, IsGrounded = true, GroundPoint = Vector3.One, GroundNormal = Vector3.UnitX, HitDistance = 2, Compression = 1 },
        };
        new RayWheelResolveHitJob { Hits = new RaycastHit[1], OutStates = states }.Run();

        Assert.False(states[0].IsGrounded);
        Assert.Equal(Vector3.Zero, states[0].GroundPoint);
        Assert.Equal(Vector3.UnitY, states[0].GroundNormal);
        Assert.Equal(0f, states[0].HitDistance);
        Assert.Equal(0f, states[0].Compression);
        Assert.Equal(0.35f, states[0].Radius);
    }

    [Fact]
    public void The_summary_averages_grounded_wheels_and_falls_back_to_world_up_without_any()
    {
        var states = new[]
        {
            Grounded(new Vector3(0, 0, 0), MathEx.Normalized(new Vector3(1, 1, 0))),
            new JobRayWheelState { WheelPosition = new Vector3(9, 9, 9) },
            Grounded(new Vector3(2, 1, 0), MathEx.Normalized(new Vector3(-1, 1, 0))),
        };
        // The count of 7 stands for a stale summary and must be replaced, not added to. The
        // maximum compression and the average radius are inputs that the job has to leave alone.
        var summary = new JobRayWheelSummary { MaxCompression = 0.28f, AverageRadius = 0.35f, GroundedCount = 7 };
        var grounded = new JobRayWheelState[3];
        var hanging = new JobRayWheelState[3];
        new RayWheelGroundSummaryJob { WheelStates = states, GroundedWheels = grounded, NoGroundedWheels = hanging, WheelsSummary = ref summary }.Execute();

        Assert.Equal((2, 1), (summary.GroundedCount, summary.NoGroundedCount));
        AssertNear(Vector3.UnitY, summary.AverageGroundNormal);
        AssertNear(new Vector3(1, 0.5f, 0), summary.AverageGroundPoint);
        Assert.Equal((0.28f, 0.35f), (summary.MaxCompression, summary.AverageRadius));
        // The hanging wheel is second among the states but first in its own list, so the lists are
        // packed from index 0 and only the counts tell how much of them is valid.
        Assert.Equal(new Vector3(9, 9, 9), hanging[0].WheelPosition);

        var none = new JobRayWheelState[2];
        new RayWheelGroundSummaryJob { WheelStates = none, GroundedWheels = grounded, NoGroundedWheels = hanging, WheelsSummary = ref summary }.Execute();
        Assert.Equal((0, 2), (summary.GroundedCount, summary.NoGroundedCount));
        Assert.Equal(Vector3.UnitY, summary.AverageGroundNormal);
        Assert.Equal(Vector3.Zero, summary.AverageGroundPoint);
    }

    /// <summary>
    /// Points 0 and 1 form the rear axle, 2 and 3 the front one. With four wheels down the deepest
    /// comes first, followed by both wheels of the other axle: wheel 3 gives 3, 0, 1. In a tie the
    /// first wheel counts as deepest. With three wheels down there is no choice, and they are taken
    /// in list order.
    /// </summary>
    [Theory]
    // compressions of four grounded wheels (or three), wheel count, the wheels whose points span the plane
    [InlineData(new[] { 0.01f, 0.02f, 0.03f, 0.09f }, 4, new[] { 3, 0, 1 })]
    [InlineData(new[] { 0.01f, 0.09f, 0.03f, 0.02f }, 4, new[] { 1, 2, 3 })]
    [InlineData(new[] { 0.09f, 0.01f, 0.03f, 0.02f }, 4, new[] { 0, 2, 3 })]
    [InlineData(new[] { 0.05f, 0.05f, 0.05f, 0.05f }, 4, new[] { 0, 2, 3 })]
    [InlineData(new[] { 0.01f, 0.02f, 0.09f }, 3, new[] { 0, 1, 2 })]
    [InlineData(new[] { 0.01f, 0.02f, 0.09f }, 4, new[] { 0, 1, 2 })]
    public void The_ground_plane_runs_through_the_deepest_wheel_and_the_other_axle(float[] compressions, int wheelCount, int[] plane)
    {
        var points = new[] { new Vector3(-0.8f, 0, -1.3f), new Vector3(0.8f, 0, -1.3f), new Vector3(-0.8f, 0, 1.4f), new Vector3(0.8f, 0.1f, 1.4f) };
        var grounded = compressions.Select((c, i) => Grounded(points[i], Vector3.UnitY) with { Compression = c }).ToArray();
        var chain = new ChainFixture(wheelCount, grounded, []);
        chain.RotateOnce(0.01f);

        Assert.Equal(plane.Select(i => points[i]), chain.CachedPoints);
    }

    [Theory]
    // grounded wheels at the front; hanging ones behind; expected tilt from the ground normal towards the hanging side
    [InlineData(2, 30.9638f)] // atan 0.6
    [InlineData(1, 38.6598f)] // atan 0.8
    public void A_car_hanging_over_a_ledge_leans_towards_the_wheels_that_lost_the_ground(int groundedCount, float degrees)
    {
        var all = new[]
        {
            Grounded(new Vector3(-0.8f, 0, 1.4f), Vector3.UnitY),
            Grounded(new Vector3(0.8f, 0, 1.4f), Vector3.UnitY),
            new JobRayWheelState { WheelPosition = new Vector3(-0.8f, 0.35f, -1.3f) },
            new JobRayWheelState { WheelPosition = new Vector3(0.8f, 0.35f, -1.3f) },
        };
        var grounded = all.Take(groundedCount).ToArray();
        // With one grounded wheel, the second front wheel moves to the hanging side and needs its
        // flag cleared. Its centre is already at 0.35, level with the rear wheels.
        var hanging = all.Skip(groundedCount).Select(s => s with { IsGrounded = false }).ToArray();
        var chain = new ChainFixture(4, grounded, hanging);
        // A step of 0.1 s makes the smoothing land on its target in one go (it closes Δt × 10 of the gap).
        var n = chain.SmoothedNormal(0.1f);

        Assert.Equal(degrees, MathEx.Angle(Vector3.UnitY, n), 1e-3f);
        // The angle alone cannot tell front from back, so the sign is checked too: negative Z
        // leans to the rear. Only the case with both front wheels down is symmetric, so only there
        // must the sideways part vanish.
        Assert.True(groundedCount == 2 ? n.Z < 0 && MathF.Abs(n.X) < 1e-5f : n.Z < 0, $"tilted the wrong way: {n}");
    }

    /// <summary>
    /// The cached vector starts at zero and a 0.02 s step closes 0.2 of the gap: 0.2, then 0.2 +
    /// 0.8 × 0.2 = 0.36. The returned vector is therefore shorter than 1 at first, and its length
    /// must not be taken for granted.
    /// </summary>
    [Fact]
    public void The_smoothed_up_vector_starts_short_and_catches_up()
    {
        var grounded = new[] { Grounded(Vector3.Zero, Vector3.UnitY) };
        var chain = new ChainFixture(4, grounded, [new JobRayWheelState()]);
        chain.HangingSameSpot();
        var first = chain.SmoothedNormal(0.02f);
        var second = chain.SmoothedNormal(0.02f);

        AssertNear(new Vector3(0, 0.2f, 0), first);
        AssertNear(new Vector3(0, 0.36f, 0), second);
    }

    /// <summary>
    /// Both contacts lie on the centre line, so the sideways lean can come only from the ground
    /// normals. Of the 20 degree slope a two-wheeler keeps 5, while the same contacts on a
    /// four-wheeler give the full 20.
    /// </summary>
    [Fact]
    public void A_bike_on_a_side_slope_leans_a_quarter_of_the_slope()
    {
        var slope = Vector3.Transform(Vector3.UnitY, MathEx.Euler(0, 0, 20));
        var grounded = new[] { Grounded(new Vector3(0, 0, -0.7f), slope), Grounded(new Vector3(0, 0, 0.7f), slope) };
        var chain = new ChainFixture(2, grounded, []);
        var n = chain.SmoothedNormal(0.1f);

        Assert.Equal(5f, MathEx.Angle(Vector3.UnitY, n), 1e-3f);
        Assert.Equal(15f, MathEx.Angle(slope, n), 1e-3f);

        var car = new ChainFixture(4, grounded, []);
        Assert.Equal(20f, MathEx.Angle(Vector3.UnitY, car.SmoothedNormal(0.1f)), 1e-3f);
    }

    [Fact]
    public void A_body_bottom_on_the_ground_spans_the_plane_with_the_grounded_wheels()
    {
        var grounded = new[] { Grounded(new Vector3(-0.8f, 0, 1.4f), Vector3.UnitY), Grounded(new Vector3(0.8f, 0, 1.4f), Vector3.UnitY) };
        var chain = new ChainFixture(4, grounded, [new JobRayWheelState(), new JobRayWheelState()])
        {
            BottomHit = new Vector3(0, -0.5f, -1.3f),
        };
        var n = chain.SmoothedNormal(0.1f);

        // The bottom lies 0.5 below the front wheels' contacts and 1.4 + 1.3 = 2.7 behind them, so
        // the plane is tilted by atan(0.5 ÷ 2.7), about 10.5 degrees.
        float expected = MathF.Atan2(0.5f, 2.7f) * Deg;
        Assert.Equal(expected, MathEx.Angle(Vector3.UnitY, n), 1e-3f);
        Assert.True(n.Z < 0, "the plane leans back towards the body's bottom");
        Assert.Equal(new Vector3(0, -0.5f, -1.3f), chain.CachedPoints[2]);
    }

    /// <summary>
    /// The rate runs from 1 to 20 with the square of the compression share, which is held between 0
    /// and 1: at 0.5 it is 1 + 19 × 0.25 = 5.75.
    /// </summary>
    [Theory]
    // deepest compression as a share of the maximum, expected turn rate per second
    [InlineData(1.0f, 20f)]
    [InlineData(2.0f, 20f)]
    [InlineData(0.5f, 5.75f)]
    [InlineData(0.0f, 1f)]
    [InlineData(-1.0f, 1f)]
    public void The_body_turns_faster_the_deeper_the_deepest_wheel_sinks_in(float share, float rate)
    {
        const float maxCompression = 0.28f; // 80 % of a 0.35 radius
        var tilt = MathEx.Euler(0, 0, 10);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        var p = new[] { new Vector3(-0.8f, 0, -1.3f), new Vector3(0.8f, 0, -1.3f), new Vector3(-0.8f, 0, 1.4f) }
            .Select(v => Vector3.Transform(v, tilt)).ToArray();
        // Wheel 1 has to be the deepest in every row, so the others sit at -0.5, below even the
        // -0.28 of the last row.
        var grounded = p.Select((v, i) => Grounded(v, normal) with { Compression = i == 1 ? share * maxCompression : -0.5f }).ToArray();
        var chain = new ChainFixture(3, grounded, []) { MaxCompression = maxCompression };
        const float dt = 0.001f;
        chain.RotateOnce(dt);

        var r = chain.Body.Rotation;
        // The turn is read from the vector part of the quaternion, which stays accurate for angles
        // as small as these, where W is almost 1. The cap at 1 keeps rounding from pushing the
        // arcsine out of its domain.
        float turned = 2f * MathF.Asin(MathF.Min(1f, new Vector3(r.X, r.Y, r.Z).Length())) * Deg;
        Assert.Equal(10f * rate * dt, turned, 1e-4f);
        // The turned amount has no sign, so this confirms that the angle to the ground normal has
        // become smaller than the initial 10 degrees.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, chain.Body.Rotation), normal) > MathF.Cos(10f / Deg), "turned away from the ground");
    }

    [Fact]
    public void Without_grounded_wheels_neither_step_touches_the_body()
    {
        // The body starts with a position, a rotation and a falling velocity, so an unwanted
        // correction, a side friction of 5 or a removed downward speed would show.
        var chain = new ChainFixture(4, [], new JobRayWheelState[4]);
        chain.Body = new JobRigidbody { Position = new Vector3(1, 2, 3), Rotation = MathEx.Euler(20, 30, 40), Velocity = new Vector3(0, -5, 9) };
        var before = chain.Body;
        chain.RotateOnce(0.02f);
        chain.PositionOnce(0.02f, 5f);

        Assert.Equal(before, chain.Body);
    }

    /// <summary>
    /// The rate runs from 1 to 40 along a logarithmic curve. At a share of 0.1 it is 1 + 39 × log 2
    /// ÷ log 11, about 12.3, so small errors are already corrected much faster than on a straight
    /// line.
    /// </summary>
    [Theory]
    // error as a share of the maximum compression, expected share of the error moved per second
    [InlineData(1.0f, 40f)]
    [InlineData(0.1f, 1f + 39f * 0.30103f / 1.0413927f)]
    [InlineData(0.0f, 1f)]
    public void The_body_rises_onto_its_wheels_at_a_rate_that_grows_with_the_error(float share, float rate)
    {
        const float maxCompression = 0.28f;
        const float dt = 0.001f;
        float error = share * maxCompression;
        var wheel = new JobRayWheelState
        {
            IsGrounded = true, Radius = 0.35f, GroundPoint = Vector3.Zero, GroundNormal = Vector3.UnitY,
            WheelPosition = new Vector3(0, 0.35f - error, 0), Compression = error,
        };
        var chain = new ChainFixture(4, [wheel], []) { MaxCompression = maxCompression };
        chain.PositionOnce(dt, 0f);

        Assert.Equal(error * rate * dt, chain.Body.Position.Y, 1e-6f);
    }

    /// <summary>
    /// The share left is 1 - friction × step: 5 × 0.02 removes a tenth. A product above 1, such as
    /// 60 × 0.02 = 1.2, stops the sideways motion without reversing it, and NaN removes all of it
    /// too, so the velocity stays a number.
    /// </summary>
    [Theory]
    // side friction, step, share of the sideways velocity left
    [InlineData(5f, 0.02f, 0.9f)]
    [InlineData(0f, 0.02f, 1f)]
    [InlineData(60f, 0.02f, 0f)]
    [InlineData(float.NaN, 0.02f, 0f)]
    public void Side_friction_removes_its_share_of_the_sideways_velocity_each_step(float friction, float dt, float left)
    {
        var wheel = new JobRayWheelState { IsGrounded = true, Radius = 0.35f, WheelPosition = new Vector3(0, 0.35f, 0), GroundNormal = Vector3.UnitY };
        // The 30 degree heading makes the body's right differ from the world's X axis, so the test
        // fails if friction works along world axes.
        var heading = MathEx.Euler(0, 30, 0);
        var right = Vector3.Transform(Vector3.UnitX, heading);
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var chain = new ChainFixture(4, [wheel], []);
        chain.Body = new JobRigidbody { Rotation = heading, Velocity = right * 4f + forward * 20f };
        chain.PositionOnce(dt, friction);

        Assert.Equal(4f * left, Vector3.Dot(chain.Body.Velocity, right), 1e-4f);
        Assert.Equal(20f, Vector3.Dot(chain.Body.Velocity, forward), 1e-4f);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(2f, 2f)]
    public void Velocity_into_the_ground_is_removed_and_upward_velocity_kept(float vertical, float kept)
    {
        var wheel = new JobRayWheelState { IsGrounded = true, Radius = 0.35f, WheelPosition = new Vector3(0, 0.35f, 0), GroundNormal = Vector3.UnitY };
        var chain = new ChainFixture(4, [wheel], []);
        chain.Body = new JobRigidbody { Rotation = Quaternion.Identity, Velocity = new Vector3(0, vertical, 7) };
        chain.PositionOnce(0.02f, 0f);

        Assert.Equal(kept, chain.Body.Velocity.Y, 1e-5f);
        Assert.Equal(7f, chain.Body.Velocity.Z, 1e-5f);
    }

    /// <summary>
    /// The local offset (1, 0, 2) turned by 90 degrees about Y becomes (2, 0, -1). Adding the
    /// body's position gives (12, 1, -1), and the gravity offset lowers it to 0.96.
    /// </summary>
    [Fact]
    public void Wheels_follow_the_body_after_the_rotation_step()
    {
        var states = new[] { new JobRayWheelState { WheelLocalOffset = new Vector3(1, 0, 2), WheelGravityOffset = new Vector3(0, -0.04f, 0) } };
        var body = new JobRigidbody { Position = new Vector3(10, 1, 0), Rotation = MathEx.Euler(0, 90, 0) };
        new RayWheelUpdatePositionFromRotationJob { VehicleRigidbody = ref body, WheelStates = states }.Run();

        AssertNear(new Vector3(12, 0.96f, -1), states[0].WheelPosition);
    }

    /// <summary>
    /// The middle row is log 2 ÷ log 11, the same value that the position step uses at a tenth of
    /// the maximum compression.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 0.28906f)]
    public void Log01_maps_the_unit_range_onto_itself(float x, float expected) => Assert.Equal(expected, WheelMath.Log01(x), 1e-4f);

    /// <summary>
    /// The centre is placed one radius from the contact along the normal, so the wheel just
    /// touches, which matches the compression of 0 that it keeps by default.
    /// </summary>
    internal static JobRayWheelState Grounded(Vector3 point, Vector3 normal) => new()
    {
        IsGrounded = true, Radius = 0.35f, GroundPoint = point, GroundNormal = normal, WheelPosition = point + normal * 0.35f,
    };

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A wheel chain over hand-made wheel states, run one job at a time.</summary>
    private sealed class ChainFixture
    {
        /// <summary>
        /// Only the length matters here: it tells the job how many wheels the vehicle has, while
        /// the states in it stay at their defaults.
        /// </summary>
        private readonly JobRayWheelState[] _all;
        private readonly JobRayWheelState[] _grounded;
        private readonly JobRayWheelState[] _hanging;
        /// <summary>
        /// Starts at zero and is carried over between calls, so a small step returns a shortened
        /// normal until the smoothing has caught up.
        /// </summary>
        private Vector3 _cachedUp;
        public readonly Vector3[] CachedPoints = new Vector3[3];
        /// <summary>
        /// A field and not a property, because the jobs take it by reference and write their result
        /// straight into it.
        /// </summary>
        public JobRigidbody Body = new() { Rotation = Quaternion.Identity };
        public float MaxCompression = 0.28f;
        public Vector3? BottomHit;

        public ChainFixture(int wheelCount, JobRayWheelState[] grounded, JobRayWheelState[] hanging)
        {
            _all = new JobRayWheelState[wheelCount];
            _grounded = grounded;
            _hanging = hanging;
        }

        /// <summary>Puts the hanging wheels where the grounded ones are, so they pull the normal nowhere.</summary>
        public void HangingSameSpot()
        {
            for (int i = 0; i < _hanging.Length; i++) _hanging[i].WheelPosition = _grounded[0].WheelPosition;
        }

        /// <summary>
        /// Built anew for each step from the current lists, so changes to the public fields after
        /// construction still take effect.
        /// </summary>
        private JobRayWheelSummary Summary()
        {
            var n = Vector3.Zero;
            foreach (var g in _grounded) n += g.GroundNormal;
            return new JobRayWheelSummary
            {
                GroundedCount = _grounded.Length, NoGroundedCount = _hanging.Length, MaxCompression = MaxCompression, AverageRadius = 0.35f,
                AverageGroundNormal = _grounded.Length > 0 ? Vector3.Normalize(n) : Vector3.UnitY,
            };
        }

        /// <summary>
        /// The summary comes from the caller by reference because the job keeps that reference; a
        /// local of this method would be gone before the job runs. The damping limits of 1 and 20
        /// are the ends of the turn rates that the tests expect.
        /// </summary>
        private RayWheelBalanceRotationJob RotationJob(ref JobRayWheelSummary summary, float dt) => new()
        {
            WheelStates = _all, GroundedWheels = _grounded, NoGroundedWheels = _hanging, WheelsSummary = ref summary,
            CachedGroundedPoint = CachedPoints, CachedUpVector = ref _cachedUp, VehicleRigidbody = ref Body,
            MinRotationDamping = 1f, MaxRotationDamping = 20f, DeltaTime = dt,
            IsVehicleBottomHit = BottomHit.HasValue, VehicleBottomHitPoint = BottomHit ?? Vector3.Zero,
        };

        public void RotateOnce(float dt)
        {
            var summary = Summary();
            RotationJob(ref summary, dt).Execute();
        }

        /// <summary>
        /// Asks for the normal directly, without running the whole job. Needs at least one grounded
        /// wheel.
        /// </summary>
        public Vector3 SmoothedNormal(float dt)
        {
            var summary = Summary();
            var job = RotationJob(ref summary, dt);
            int k = 0;
            // The strict comparison keeps the first wheel when several are equally deep.
            for (int i = 1; i < _grounded.Length; i++) if (_grounded[i].Compression > _grounded[k].Compression) k = i;
            return job.ComputeSmoothedNormal(k, Vector3.Transform(Vector3.UnitZ, Body.Rotation));
        }

        /// <summary>
        /// Runs one position step on the shared body. The limits of 1 and 40 are the ends of the
        /// rates expected for the rise onto the wheels.
        /// </summary>
        public void PositionOnce(float dt, float sideFriction)
        {
            var summary = Summary();
            new RayWheelBalancePositionJob
            {
                GroundedWheels = _grounded, WheelsSummary = ref summary, VehicleRigidbody = ref Body,
                MinPositionDamping = 1f, MaxPositionDamping = 40f, SideFriction = sideFriction, DeltaTime = dt,
            }.Execute();
        }
    }
}
