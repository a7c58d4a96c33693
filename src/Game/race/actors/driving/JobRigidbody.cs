/*
 * Carries out the wheel-contact part of a physics step on spans and refs that belong to the
 * caller, so results land directly in the caller's buffers. RayWheelSystem casts the rays, then
 * the steps run in a fixed order: hits become wheel states, the states are split and averaged, the
 * body is tilted, the wheel centres follow the new rotation, and the body is moved and its
 * velocity trimmed. Each step reads what earlier ones wrote. Only the smoothed up vector has to
 * survive from one physics step to the next.
 */
using System.Numerics;
using Engine;

namespace Game.Race.Actors;

/// <summary>The vehicle body as the chain sees and changes it.</summary>
public struct JobRigidbody
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;
}

/// <summary>Turns the ray results into wheel contact states.</summary>
public ref struct RayWheelResolveHitJob
{
    public ReadOnlySpan<RaycastHit> Hits;
    /// <summary>
    /// Radius and WheelPosition must already be filled in, since the compression is worked out from
    /// them.
    /// </summary>
    public Span<JobRayWheelState> OutStates;

    public readonly void Execute(int i)
    {
        ref readonly var hit = ref Hits[i];
        ref var state = ref OutStates[i];
        // A distance of 0 means no hit, so a hit at exactly 0 also leaves the wheel hanging.
        state.IsGrounded = hit.Distance > 0f;
        if (state.IsGrounded)
        {
            state.GroundPoint = hit.Point;
            state.GroundNormal = hit.Normal;
            state.HitDistance = hit.Distance;
            // With radius 0.3, a centre 0.25 from the ground point gives 0.05, and one 0.35 away
            // gives -0.05.
            state.Compression = state.Radius - Vector3.Distance(state.WheelPosition, state.GroundPoint);
        }
        else
        {
            state.GroundPoint = Vector3.Zero;
            state.GroundNormal = Vector3.UnitY;
            state.HitDistance = 0f;
            state.Compression = 0f;
        }
    }

    public readonly void Run()
    {
        for (int i = 0; i < OutStates.Length; i++) Execute(i);
    }
}

/// <summary>Splits the wheels into grounded and hanging ones and averages the ground under the grounded ones.</summary>
public ref struct RayWheelGroundSummaryJob
{
    public ReadOnlySpan<JobRayWheelState> WheelStates;
    /// <summary>
    /// Needs room for every wheel, as all of them may be grounded. Only the first GroundedCount
    /// entries belong to this step; later ones may be left from earlier steps. The same holds for
    /// NoGroundedWheels and its count.
    /// </summary>
    public Span<JobRayWheelState> GroundedWheels;
    public Span<JobRayWheelState> NoGroundedWheels;
    public ref JobRayWheelSummary WheelsSummary;

    public readonly void Execute()
    {
        // Working on a copy keeps MaxCompression and AverageRadius, which are set only when the
        // buffers are made.
        var summary = WheelsSummary;
        summary.GroundedCount = 0;
        summary.NoGroundedCount = 0;
        var normalSum = Vector3.Zero;
        var pointSum = Vector3.Zero;
        for (int i = 0; i < WheelStates.Length; i++)
        {
            ref readonly var s = ref WheelStates[i];
            if (s.IsGrounded)
            {
                // The whole state is copied in wheel order, so the entry keeps the values the
                // wheel has at this moment.
                GroundedWheels[summary.GroundedCount++] = s;
                normalSum += s.GroundNormal;
                pointSum += s.GroundPoint;
            }
            else
            {
                NoGroundedWheels[summary.NoGroundedCount++] = s;
            }
        }

        if (summary.GroundedCount > 0)
        {
            summary.AverageGroundNormal = WheelMath.Normalize(normalSum / summary.GroundedCount);
            summary.AverageGroundPoint = pointSum / summary.GroundedCount;
        }
        else
        {
            summary.AverageGroundNormal = Vector3.UnitY;
            summary.AverageGroundPoint = Vector3.Zero;
        }

        WheelsSummary = summary;
    }
}

/// <summary>Moves each wheel with the body after the rotation step.</summary>
public ref struct RayWheelUpdatePositionFromRotationJob
{
    public ref readonly JobRigidbody VehicleRigidbody;
    public Span<JobRayWheelState> WheelStates;

    public readonly void Run()
    {
        var body = VehicleRigidbody;
        for (int i = 0; i < WheelStates.Length; i++)
        {
            ref var s = ref WheelStates[i];
            s.WheelPosition = body.Position + Vector3.Transform(s.WheelLocalOffset, body.Rotation) + s.WheelGravityOffset;
        }
    }
}

/// <summary>
/// Tilts the body towards the ground it stands on: the target is a ground plane through the wheel contacts
/// (smoothed over steps when fewer than three wheels touch), approached faster the deeper the deepest wheel sinks in.
/// </summary>
public ref struct RayWheelBalanceRotationJob
{
    public ReadOnlySpan<JobRayWheelState> WheelStates;
    public ReadOnlySpan<JobRayWheelState> GroundedWheels;
    public ReadOnlySpan<JobRayWheelState> NoGroundedWheels;
    public ref readonly JobRayWheelSummary WheelsSummary;
    public Span<Vector3> CachedGroundedPoint;
    /// <summary>
    /// Must outlive the step: the smoothing continues from the value left here.
    /// </summary>
    public ref Vector3 CachedUpVector;
    public ref JobRigidbody VehicleRigidbody;
    public float MinRotationDamping;
    public float MaxRotationDamping;
    public float DeltaTime;
    public bool IsVehicleBottomHit;
    public Vector3 VehicleBottomHitPoint;

    public void Execute()
    {
        var summary = WheelsSummary;
        if (summary.GroundedCount == 0) return;
        var q = VehicleRigidbody.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);

        // Finds the deepest grounded wheel; on a tie the earlier one stays.
        int k = 0;
        float c = GroundedWheels[0].Compression;
        for (int i = 1; i < summary.GroundedCount; i++)
        {
            if (GroundedWheels[i].Compression > c)
            {
                c = GroundedWheels[i].Compression;
                k = i;
            }
        }

        var n = ComputeSmoothedNormal(k, forward);
        float d = Vector3.Dot(up, n);
        // Rounding can push the dot product just past 1, where Acos gives NaN. A NaN product
        // counts as already aligned, so the body is left alone.
        d = float.IsNaN(d) ? 1f : Math.Clamp(d, -1f, 1f);
        if (d == 1f || d == -1f) return;

        var axis = Vector3.Cross(up, n);
        // Nearly parallel vectors give a cross product too short to hold a direction, so another
        // axis at right angles to up is taken. World X replaces world Y when up is within about 8
        // degrees of vertical, where the product with Y would vanish too.
        if (axis.LengthSquared() < 1e-6f)
            axis = MathF.Abs(up.Y) < 0.99f ? Vector3.Cross(up, Vector3.UnitY) : Vector3.Cross(up, Vector3.UnitX);
        axis = WheelMath.Normalize(axis);
        var delta = Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
        // The tilt goes on the left because it is a world-space turn applied after the current
        // rotation.
        var target = delta * q;

        // Squaring keeps shallow contact gentle. With dampings 1 and 20 and half the maximum
        // compression, the rate is 1 + 19 * 0.25 = 5.75, so a 0.02 s step covers 0.115 of the
        // turn. Negative compression gives the minimum rate, and 0 / 0 the maximum.
        float r = c / summary.MaxCompression;
        r = float.IsNaN(r) ? 1f : Math.Clamp(r, 0f, 1f);
        float rate = MinRotationDamping + (MaxRotationDamping - MinRotationDamping) * r * r;
        VehicleRigidbody.Rotation = Quaternion.Normalize(MathEx.SlerpUnclamped(q, target, rate * DeltaTime));
    }

    /// <summary>The ground up vector the body turns towards (not normalised while the smoothing catches up).</summary>
    public Vector3 ComputeSmoothedNormal(int maxCompressionIndex, Vector3 forward)
    {
        var summary = WheelsSummary;
        int g = summary.GroundedCount;
        var averageNormal = summary.AverageGroundNormal;
        Vector3 n;
        if (g >= 3)
        {
            // Three contacts define the plane directly. With four grounded wheels, the deepest one
            // is joined with both wheels of the other pair (0 and 1 against 2 and 3), so
            // registration order matters.
            Vector3 p0, p1, p2;
            if (g == 3 || WheelStates.Length == 3)
            {
                p0 = GroundedWheels[0].GroundPoint;
                p1 = GroundedWheels[1].GroundPoint;
                p2 = GroundedWheels[2].GroundPoint;
            }
            else
            {
                p0 = GroundedWheels[maxCompressionIndex].GroundPoint;
                bool front = maxCompressionIndex <= 1;
                p1 = GroundedWheels[front ? 2 : 0].GroundPoint;
                p2 = GroundedWheels[front ? 3 : 1].GroundPoint;
            }

            n = PlaneNormal(p0, p1, p2, averageNormal);
            // Stored without smoothing, so that smoothing starts from this plane once a wheel
            // lifts.
            CachedUpVector = n;
            return n;
        }

        if (g == 0) return Vector3.UnitY;

        if (IsVehicleBottomHit)
        {
            // The point where the vehicle's bottom hit stands in for a missing wheel contact.
            if (g == 2)
            {
                n = PlaneNormal(GroundedWheels[0].GroundPoint, GroundedWheels[1].GroundPoint, VehicleBottomHitPoint, averageNormal);
            }
            else
            {
                // One wheel and the bottom hit give only a line. The double cross product removes
                // the part of the average normal along that line, leaving the up direction closest
                // to it.
                var a = WheelMath.Normalize(VehicleBottomHitPoint - GroundedWheels[0].GroundPoint);
                n = Orient(WheelMath.Normalize(Vector3.Cross(a, Vector3.Cross(averageNormal, a))), averageNormal);
            }
        }
        else if (g == 2)
        {
            // Two contacts leave the roll about their line open: the average normal settles it,
            // then a share of the direction towards the hanging wheels is added.
            var a = WheelMath.Normalize(GroundedWheels[1].GroundPoint - GroundedWheels[0].GroundPoint);
            var m = Orient(WheelMath.Normalize(Vector3.Cross(a, Vector3.Cross(averageNormal, a))), averageNormal);
            n = WheelMath.Normalize(m + ComputeNoneGroundedDirection(m) * WheelMath.LEDGE_TILT_TWO_WHEELS);
        }
        else
        {
            var u = GroundedWheels[0].GroundNormal;
            n = WheelMath.Normalize(u + ComputeNoneGroundedDirection(u) * WheelMath.LEDGE_TILT_ONE_WHEEL);
        }

        n = CorrectBikeNormal(forward, n);
        var cached = CachedUpVector;
        // Closes a fraction of the gap, DeltaTime * UP_VECTOR_SMOOTHING, per call, so calling this
        // twice in a step would smooth twice.
        cached += (n - cached) * DeltaTime * WheelMath.UP_VECTOR_SMOOTHING;
        CachedUpVector = cached;
        return cached;
    }

    /// <summary>Points from the grounded wheels towards the hanging ones, flat on the ground plane (zero when none hangs).</summary>
    public readonly Vector3 ComputeNoneGroundedDirection(Vector3 groundUp)
    {
        var summary = WheelsSummary;
        // A zero direction removes the ledge tilt from the caller's sum and avoids dividing by a
        // zero count.
        if (summary.NoGroundedCount == 0 || summary.GroundedCount == 0) return Vector3.Zero;
        var a = Vector3.Zero;
        for (int i = 0; i < summary.GroundedCount; i++) a += GroundedWheels[i].WheelPosition;
        a /= summary.GroundedCount;
        var b = Vector3.Zero;
        for (int i = 0; i < summary.NoGroundedCount; i++) b += NoGroundedWheels[i].WheelPosition;
        b /= summary.NoGroundedCount;
        return WheelMath.Normalize(WheelMath.RemoveNormal(b - a, groundUp));
    }

    /// <summary>A two-wheeled vehicle leans only a quarter as much as the ground under it.</summary>
    public readonly Vector3 CorrectBikeNormal(Vector3 forward, Vector3 normal)
    {
        if (WheelStates.Length != 2) return normal;
        // Two halvings make the quarter: with a level forward axis and ground leaning 40 degrees,
        // h leans 20 and the sum of u and h leans 10.
        var f = WheelMath.Normalize(WheelMath.RemoveNormal(forward, normal));
        var u = WheelMath.RemoveNormal(Vector3.UnitY, f);
        var h = WheelMath.Normalize(normal + u);
        return WheelMath.Normalize(u + h);
    }

    private readonly Vector3 PlaneNormal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 orientBy)
    {
        if (CachedGroundedPoint.Length >= 3)
        {
            CachedGroundedPoint[0] = p0;
            CachedGroundedPoint[1] = p1;
            CachedGroundedPoint[2] = p2;
        }

        // The sign of the cross product depends on the order of the points, so it is turned to the
        // side of the average normal.
        return Orient(WheelMath.Normalize(Vector3.Cross(p1 - p0, p2 - p0)), orientBy);
    }

    private static Vector3 Orient(Vector3 v, Vector3 by) => Vector3.Dot(v, by) < 0f ? -v : v;
}

/// <summary>
/// Lifts or lowers the body so its wheels rest on their ground points, removes velocity into the ground and
/// a share of the sideways velocity per step.
/// </summary>
public ref struct RayWheelBalancePositionJob
{
    public ReadOnlySpan<JobRayWheelState> GroundedWheels;
    public ref readonly JobRayWheelSummary WheelsSummary;
    public ref JobRigidbody VehicleRigidbody;
    public float MinPositionDamping;
    public float MaxPositionDamping;
    public float SideFriction;
    public float DeltaTime;

    public readonly void Execute()
    {
        var summary = WheelsSummary;
        int g = summary.GroundedCount;
        if (g == 0) return;
        var body = VehicleRigidbody;
        var right = Vector3.Transform(Vector3.UnitX, body.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        // Up loses its part along the level right axis, so lifting a rolled body does not push it
        // sideways.
        var levelRight = WheelMath.RemoveNormal(right, Vector3.UnitY);
        var u = WheelMath.RemoveNormal(up, levelRight);

        var sum = Vector3.Zero;
        var deepest = Vector3.Zero;
        // Starting at 0 means only a wheel that sinks in can become the deepest.
        float best = 0f;
        for (int i = 0; i < g; i++)
        {
            ref readonly var w = ref GroundedWheels[i];
            // The move along u that would put the wheel centre one radius above its ground point:
            // positive lifts, negative lowers.
            var e = WheelMath.Project(w.GroundPoint + u * w.Radius - w.WheelPosition, u);
            sum += e;
            if (w.Compression > best)
            {
                best = w.Compression;
                deepest = e;
            }
        }

        var mean = sum / g;
        // Leans the mean slightly towards the deepest wheel: at 0.02 s by 4%, so mean 0.01 and
        // deepest 0.03 give 0.0108.
        var correction = mean + (deepest - mean) * 2f * DeltaTime;
        float r = correction.Length() / summary.MaxCompression;
        r = float.IsNaN(r) ? 1f : Math.Clamp(r, 0f, 1f);
        float rate = (MinPositionDamping + (MaxPositionDamping - MinPositionDamping) * WheelMath.Log01(r)) * DeltaTime;
        body.Position += correction * rate;

        float into = Vector3.Dot(body.Velocity, u);
        // Only the part into the ground goes; upward velocity stays, so the body can still leave
        // the road.
        if (into < 0f) body.Velocity -= u * into;

        // The share removed in this step: friction 5 at 0.02 s takes 10% of the sideways velocity.
        float s = DeltaTime * SideFriction;
        s = float.IsNaN(s) ? 1f : Math.Clamp(s, 0f, 1f);
        body.Velocity -= right * Vector3.Dot(body.Velocity, right) * s;
        VehicleRigidbody = body;
    }
}
