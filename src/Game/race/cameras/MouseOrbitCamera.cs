/*
 * Builds the camera's pose from a stored rotation, a distance and a centre point; orbiting and
 * zooming change those values and call Place. OnStart seeds them from the transform and the
 * target, and OnFrame turns input into changes. The centre is a copy of the target's position,
 * taken at start and when a pan ends, so moves made elsewhere are not followed in between.
 */
using System.Numerics;
using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// Mouse orbit, zoom and pan around a target for inspecting it in a desktop build: left drag orbits, the wheel
/// zooms within <see cref="MouseZoomMin"/>..<see cref="MouseZoomMax"/>, right drag pans the target. Per frame.
/// </summary>
public sealed class MouseOrbitCamera : Component
{
    public Transform? target;
    public int MouseWheelSensitivity = 10;
    public int MouseZoomMin = 1, MouseZoomMax = 20;
    public float xSpeed = 250f, ySpeed = 120f;
    public int yMinLimit = -360, yMaxLimit = 360;
    public float Distance = 3f;
    public Vector3 CameraTargetPosition;

    /// <summary>
    /// Yaw and pitch in degrees: x turns about the Y axis and y about the X axis, hence the
    /// crosswise seeding in OnStart.
    /// </summary>
    private float x, y;
    private Quaternion tgRotation = Quaternion.Identity;
    private Vector3 targetOnScreenPosition, initPosition, cameraX, cameraY, cameraZ, initScreenPos;
    private Vector2 _lastPointer;

    public static float ClampAngle(float angle, float min, float max)
    {
        // Wraps one turn at most: with limits of ±360, 370 becomes 10, but 730 becomes 370 and is
        // clamped to 360.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    public override void OnStart()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        if (target is not null) CameraTargetPosition = target.Position;
        tgRotation = MathEx.Euler(y, x, 0f);
        Place();
        _lastPointer = Input.PointerPosition;
    }

    private void Place() => Transform.SetPositionAndRotation(CameraTargetPosition + Vector3.Transform(new Vector3(0f, 1f, -Distance), tgRotation), tgRotation);

    /// <summary>Wheel zoom: moves only while inside the range, then clamps.</summary>
    public void Zoom(float wheel)
    {
        // With the defaults, a wheel step of 1 at distance 3 gives -7, clamped to 1.
        if (Distance >= MouseZoomMin && Distance <= MouseZoomMax) Distance -= wheel * MouseWheelSensitivity;
        Distance = Math.Clamp(Distance, MouseZoomMin, MouseZoomMax);
        Place();
    }

    public override void OnFrame()
    {
        if (target is null) return;
        var pointer = Input.PointerPosition;
        var delta = pointer - _lastPointer;
        // Stored whatever the buttons do, so a new drag does not jump by the pointer's travel
        // since the last one.
        _lastPointer = pointer;
        if (Input.GetMouseButton(MouseButton.Left))
        {
            x += delta.X * xSpeed * 0.02f * 0.1f;
            y = ClampAngle(y + delta.Y * ySpeed * 0.02f * 0.1f, yMinLimit, yMaxLimit);
            tgRotation = MathEx.Euler(y, x, 0f);
            Place();
        }
        else if (Input.MouseWheel.Y != 0f) Zoom(Input.MouseWheel.Y);

        if (Input.GetMouseButtonDown(MouseButton.Right))
        {
            cameraX = Transform.Right;
            cameraY = Transform.Up;
            cameraZ = Transform.Forward;
            initScreenPos = new Vector3(pointer, 0f);
            targetOnScreenPosition = Camera.Main?.WorldToScreenPoint(CameraTargetPosition) ?? Vector3.Zero;
            initPosition = CameraTargetPosition;
        }
        if (Input.GetMouseButton(MouseButton.Right))
        {
            var d = new Vector3(pointer, 0f) - initScreenPos;
            // Offset from the pose saved at the press, not summed per frame: 100 pointer units in
            // X shift the target -0.1 along the camera's right.
            target.Position = initPosition + (cameraX * d.X + cameraY * -d.Y) * -0.001f;
            Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 1f, -Distance), tgRotation);
        }
        // Without this, the next orbit or zoom would swing back to the centre from before the pan.
        if (Input.GetMouseButtonUp(MouseButton.Right)) CameraTargetPosition = target.Position;
    }
}
