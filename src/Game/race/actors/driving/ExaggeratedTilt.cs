/*
 * Keeps two tilts that are summed in Angle: an over-steer angle on z, moved by UpdateCurve, and an
 * impulse on x and z, moved by UpdateImpulse through a rise and a fall. The owner sets Tuning,
 * then calls both once per frame and reads the result. They meet in one place: while an impulse
 * has a peak, over-steering holds its angle instead of building further. All progress lives in the
 * fields, so an extra call in a frame advances the motion twice.
 */
using System.Numerics;

namespace Game.Race.Actors;

/// <summary>
/// The arcade tilt of the vehicle body: a roll (car) or lean (bike) that builds while over-steering and returns
/// afterwards, plus a short pitch-and-roll kick on a boost or a collision that hands a counter-swing to the
/// suspension when it settles. Angles in degrees; x is pitch, z roll.
/// </summary>
public sealed class ExaggeratedTilt
{
    /// <summary>
    /// The defaults leave the over-steer limits at 0, which keeps a car's roll at 0 until the owner
    /// assigns its own values.
    /// </summary>
    public ExaggeratedTuning Tuning = ExaggeratedTuning.Defaults;

    private Vector3 _curOverSteerAngle;
    /// <summary>
    /// Target of the latest bike drift frame; it keeps that value after the drift ends.
    /// </summary>
    private float _driftAngleZ;
    /// <summary>
    /// Selects the rise or the fall. It has meaning only while the peak is non-zero, and each new
    /// request sets it again.
    /// </summary>
    private bool _yetHighestPoint;
    private float _elapsedTime;
    private Vector3 _curImpulseAngle;
    /// <summary>
    /// Doubles as the running flag: a zero peak means no impulse is active.
    /// </summary>
    private Vector3 _maxImpulseAngle;
    /// <summary>
    /// Length in seconds of the current phase, rise or fall, not of the whole impulse.
    /// </summary>
    private float _goalTime;

    public Vector3 OverSteerAngle => _curOverSteerAngle;
    public Vector3 ImpulseAngle => _curImpulseAngle;
    public Vector3 PeakImpulseAngle => _maxImpulseAngle;
    public float GoalTime => _goalTime;
    public bool IsRising => _yetHighestPoint;
    public float DriftAngleZ => _driftAngleZ;

    /// <summary>The sum of both tilts.</summary>
    public Vector3 Angle => _curOverSteerAngle + _curImpulseAngle;

    /// <summary>
    /// Compares the squared length, so a peak shorter than 0.00001 degrees counts as none.
    /// </summary>
    private bool ImpulseRunning => _maxImpulseAngle.LengthSquared() >= 1e-10f;

    /// <summary>The over-steer tilt for one frame.</summary>
    public void UpdateCurve(in TiltInput input)
    {
        float theta = _curOverSteerAngle.Z;
        float m = Tuning.SteerToOverMaxAngle;
        float dt = input.DeltaTime;
        if (!input.IsShowGraphics)
        {
            theta = 0f;
        }
        else if (!input.IsOverSteering)
        {
            // The return is linear at a rate that covers the full limit in the return time: 5
            // degrees, 0.3 s and a 0.02 s frame give 0.33 degrees. A zero return time gives
            // infinity, which the next line turns into an immediate 0.
            float back = Tuning.SteerToOverMaxReturnTime > 0f ? m * dt / Tuning.SteerToOverMaxReturnTime : float.PositiveInfinity;
            float size = MathF.Max(MathF.Abs(theta) - back, 0f);
            theta = theta < 0f ? -size : size;
        }
        else if (!ImpulseRunning)
        {
            theta = input.IsBike ? BikeSteerOver(theta, in input) : CarSteerOver(theta, in input);
        }

        _curOverSteerAngle.Z = theta;
    }

    private float CarSteerOver(float theta, in TiltInput input)
    {
        float m = Tuning.SteerToOverMaxAngle;
        if (m <= 0f) return 0f;
        // The time grows with the tilt, so the roll starts fast and slows. With a limit of 5 and a
        // time of 0.5 it is 0.25 s when level (20 degrees per second) and 0.75 s at the limit
        // (about 6.7).
        float t = Tuning.SteerToOverMaxTime * (MathF.Abs(theta) / m + 0.5f);
        if (input.SteerDirection == DirectionType.RIGHT)
        {
            // A roll still on the other side is brought back with the return time instead.
            if (theta < 0f) t = Tuning.SteerToOverMaxReturnTime;
            return MathF.Min(theta + Rate(m, input.DeltaTime, t), m);
        }

        if (theta > 0f) t = Tuning.SteerToOverMaxReturnTime;
        return MathF.Max(theta - Rate(m, input.DeltaTime, t), -m);
    }

    private float BikeSteerOver(float theta, in TiltInput input)
    {
        if (input.DriftState == DriftState.DRIFT_IN)
        {
            float d = Tuning.SteerToOverDriftMaxAngle;
            float target;
            // The lean goes against the sign of the drift direction, and one already past the
            // limit is kept. With d = 30 and a positive sign, level gives -30 and -35 stays -35.
            if (input.DriftDirectionSign > 0f) target = theta <= -d ? theta : -d;
            else target = theta >= d ? theta : d;
            _driftAngleZ = target;
            // Closes a fifth of the gap per call whatever the frame time: towards -30 the lean
            // goes 0, -6, -10.8.
            return theta + (target - theta) * 0.2f;
        }

        if (input.CurSteer == 0f) return theta;
        float r = input.MaxSpeedMPS > 0f ? Math.Clamp(input.CurSpeedMPS / input.MaxSpeedMPS, 0f, 1f) : 0f;
        // The limit shrinks with speed: 20 degrees at half the top speed allows 10. A larger lean
        // on the steered side, such as one left by a drift, is cut to it at once.
        float c = Tuning.SteerToOverMaxAngle * r;
        if (input.SteerDirection == DirectionType.RIGHT)
        {
            float t = theta > 0f ? Tuning.SteerToOverMaxReturnTime : Tuning.SteerToOverMaxTime;
            return MathF.Max(theta - r * Rate(c, input.DeltaTime, t), -c);
        }
        else
        {
            float t = theta < 0f ? Tuning.SteerToOverMaxReturnTime : Tuning.SteerToOverMaxTime;
            return MathF.Min(theta + Rate(c, input.DeltaTime, t), c);
        }
    }

    /// <summary>
    /// A time of zero or less means the whole angle in one step, which also avoids a division by
    /// zero.
    /// </summary>
    private static float Rate(float angle, float dt, float time) => time > 0f ? angle * dt / time : angle;

    /// <summary>
    /// The impulse tilt for one frame: takes a pending request (consumed, even when <paramref name="isCondition"/>
    /// refuses it), honours a force stop, then rises, settles and hands the counter-swing to
    /// <paramref name="shakingAngle"/>.
    /// </summary>
    public void UpdateImpulse(ref Vector3 requestAngle, ref ExaggeratedType requestType, ref bool forceStop, ref Vector3 shakingAngle,
        bool isCondition, float deltaTime)
    {
        // A new request replaces a running impulse and restarts it from zero. A refused one
        // therefore also ends whatever was running.
        if (requestAngle.LengthSquared() >= 1e-10f)
        {
            _curImpulseAngle = Vector3.Zero;
            _maxImpulseAngle = isCondition ? requestAngle : Vector3.Zero;
            // Must be read before the request type is cleared below.
            float up = requestType == ExaggeratedType.Boost ? Tuning.BoostUpMaxTime : Tuning.CollisionUpMaxTime;
            requestAngle = Vector3.Zero;
            requestType = ExaggeratedType.None;
            _elapsedTime = 0f;
            _yetHighestPoint = true;
            // Needs the new peak already stored. A 5 degree kick with MaxAngle 10 has share 0.5,
            // so a boost rises in 0.1 + 0.5 * 0.5 = 0.35 s.
            _goalTime = Tuning.UpMinTime + (up - Tuning.UpMinTime) * PeakShare();
        }

        // Comes after the request, so a stop in the same frame drops that request too. No
        // counter-swing is handed over.
        if (forceStop)
        {
            forceStop = false;
            _goalTime = 0f;
            _elapsedTime = 0f;
            _maxImpulseAngle = Vector3.Zero;
            _curImpulseAngle = Vector3.Zero;
        }

        if (!ImpulseRunning)
        {
            _curImpulseAngle.X = Settle(_curImpulseAngle.X);
            _curImpulseAngle.Z = Settle(_curImpulseAngle.Z);
            return;
        }

        _elapsedTime += deltaTime;
        float p = _goalTime > 0f ? _elapsedTime / _goalTime : 1f;
        if (_yetHighestPoint)
        {
            // The fourth root makes the kick sharp: half the peak is reached after one sixteenth
            // of the rise time.
            float f = MathF.Min(MathF.Pow(p, 0.25f), 1f);
            _curImpulseAngle.X = _maxImpulseAngle.X * f;
            _curImpulseAngle.Z = _maxImpulseAngle.Z * f;
            if (_elapsedTime >= _goalTime)
            {
                _yetHighestPoint = false;
                // The fall is timed by the same peak: share 0.5 with 0.05 and 0.2 gives 0.125 s.
                _goalTime = Tuning.DownMinTime + (Tuning.DownMaxTime - Tuning.DownMinTime) * PeakShare();
                _elapsedTime = 0f;
            }
        }
        else
        {
            float f = 1f - Math.Clamp(p, 0f, 1f);
            _curImpulseAngle.X = _maxImpulseAngle.X * f;
            _curImpulseAngle.Z = _maxImpulseAngle.Z * f;
            if (_elapsedTime >= _goalTime)
            {
                // The counter-swing is the full peak with its sign turned, so it has to be written
                // before the peak is cleared.
                shakingAngle.X = -_maxImpulseAngle.X;
                shakingAngle.Z = -_maxImpulseAngle.Z;
                _goalTime = 0f;
                _elapsedTime = 0f;
                _maxImpulseAngle = Vector3.Zero;
                _curImpulseAngle = Vector3.Zero;
            }
        }
    }

    private float PeakShare()
    {
        // The larger axis decides. With no positive MaxAngle the share is 1, which selects the
        // longest times.
        float peak = MathF.Max(MathF.Abs(_maxImpulseAngle.X), MathF.Abs(_maxImpulseAngle.Z));
        return Tuning.MaxAngle > 0f ? Math.Clamp(peak / Tuning.MaxAngle, 0f, 1f) : 1f;
    }

    private static float Settle(float v)
    {
        if (v == 0f) return 0f;
        // Takes off a fifth per call; the cut-off below 0.001 gives an exact 0, which shrinking
        // alone would only approach.
        v -= v * 0.2f;
        return MathF.Abs(v) < 0.001f ? 0f : v;
    }
}
