/*
 * Moves a marker car along the loaded track at constant speed and places the camera from above,
 * behind the car or in free flight. Each frame reads the keys, advances the distance, asks
 * TrackManager for the road point and direction there, and poses the car and then the camera from
 * that one result. Wireframes and the text rows are drawn last, in every view. The ground readings
 * come from the car's NavmeshMovingTarget. The track has to be loaded before the first frame.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Desktop;

/// <summary>Drives the marker car along the road and places the camera for the chosen view.</summary>
public sealed class TrackViewCamera : Component
{
    public const Key WireframeKey = Key.C;

    /// <summary>
    /// Tab steps through these in declared order; the modulo 3 in OnFrame has to match their
    /// number.
    /// </summary>
    private enum Mode
    {
        Overview,
        Follow,
        Free,
    }

    private const float CarSpeed = 30f;
    private Mode _mode = Mode.Overview;
    private float _distance;
    /// <summary>
    /// The free pose is kept apart from the Transform, so leaving the free view and coming back
    /// resumes where it was.
    /// </summary>
    private Vector3 _freePosition;
    private float _freeYaw;
    private float _freePitch = 35f;
    private readonly ColliderWireframes _wireframes = new();

    public SceneObject? Car { get; set; }

    /// <summary>Collider wireframes are drawn.</summary>
    public bool ShowColliders { get; set; }

    public override void OnStart()
    {
        PlaceOverview();
        // Free flight begins at the overview's height, but with its own yaw of 0 and pitch of 35
        // degrees.
        _freePosition = Transform.Position;
    }

    public override void OnFrame()
    {
        var track = TrackManager.Instance;
        if (Input.GetKeyDown(Key.Tab)) _mode = (Mode)(((int)_mode + 1) % 3);
        if (Input.GetKeyDown(WireframeKey))
        {
            ShowColliders = !ShowColliders;
            // Colliders are gathered only on switching on, then drawn from that collection each
            // frame.
            if (ShowColliders) _wireframes.Collect();
        }

        _distance += CarSpeed * Time.DeltaTime;
        var (position, direction) = track.GetPositionAtDistance_v2(_distance);
        // A zero direction gives no heading to look along, so the car keeps its last pose.
        if (Car is not null && direction != Vector3.Zero)
            Car.Transform.SetPositionAndRotation(position + Vector3.UnitY * 0.6f, MathEx.LookRotation(direction, Vector3.UnitY));

        switch (_mode)
        {
            case Mode.Overview:
                PlaceOverview();
                break;
            // With no direction no case matches and the camera stays put. Otherwise it looks at a
            // point 1 above the road from 14 behind and 6 up.
            case Mode.Follow when direction != Vector3.Zero:
                var eye = position - direction * 14f + Vector3.UnitY * 6f;
                Transform.SetPositionAndRotation(eye, MathEx.LookRotation(position + Vector3.UnitY - eye, Vector3.UnitY));
                break;
            case Mode.Free:
                FreeFly();
                break;
        }

        var tracker = Car?.GetComponent<NavmeshMovingTarget>();
        if (ShowColliders)
        {
            _wireframes.Draw();
            // A distance of float.MaxValue means no ground was found. A non-null tracker implies a
            // non-null Car.
            if (tracker is not null && tracker.UserBelowDistance < float.MaxValue)
                DebugDraw.Line(Car!.Transform.Position, tracker.UserBelowPosition, Color.White, 0f, depthTest: false);
        }

        DrawHud(tracker);
    }

    private void DrawHud(NavmeshMovingTarget? tracker)
    {
        Overlay.FillRect(new Vector2(10, 10), new Vector2(560, 54), new Color(0f, 0f, 0f, 0.4f));
        Overlay.Text($"{_mode} view (Tab)   colliders {(ShowColliders ? "on" : "off")} ({WireframeKey})", new Vector2(18, 15), 20f, Color.White);
        if (tracker is null) return;
        string ground = tracker.UserBelowDistance < float.MaxValue ? $"{tracker.UserBelowDistance:0.00} m" : "none";
        Overlay.Text($"waypoint {tracker.LastWaypoint,4}   lap {tracker.LapCount}   {tracker.CurrentRoadType,-9}   ground {ground}",
            new Vector2(18, 40), 18f, new Color(0.9f, 0.9f, 0.9f));
    }

    private void PlaceOverview()
    {
        var points = TrackManager.Instance.GetWaypoints_v2();
        // Without points min and max would keep their extreme seeds and give a meaningless centre.
        if (points.Length == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var center = (min + max) / 2f;
        // Room for the road's width on either side of the waypoints and for the text at the top.
        float sizeX = max.X - min.X + 80f, sizeZ = max.Z - min.Z + 80f;
        var camera = GetComponent<Camera>();
        float aspect = camera?.Aspect ?? 16f / 9f;
        float tan = MathF.Tan((camera?.FieldOfView ?? 60f) * MathEx.Deg2Rad * 0.5f);
        // Looking straight down; a loop longer along z than across is turned to lie along the wide side of the
        // picture (+z to the right), else +z points up. High enough to see all of it.
        bool turn = aspect > 1f && sizeZ > sizeX;
        float across = turn ? sizeZ : sizeX, upDown = turn ? sizeX : sizeZ;
        const float clearOfText = 0.82f; // the picture's upper and lower tenth stay free (the text sits at the top)
        // The larger height wins, so both extents fit. At 60 degrees and 16:9, extents of 480 by
        // 280 need about 234 and 296, giving 296.
        float height = MathF.Max(across / (2f * tan * aspect), upDown / (2f * tan * clearOfText));
        Transform.SetPositionAndRotation(center + Vector3.UnitY * (height + max.Y), MathEx.Euler(90f, turn ? -90f : 0f, 0f));
    }

    private void FreeFly()
    {
        float dt = Time.DeltaTime;
        if (Input.GetKey(Key.Left)) _freeYaw -= 60f * dt;
        if (Input.GetKey(Key.Right)) _freeYaw += 60f * dt;
        // Positive pitch looks down; the limits stop short of vertical.
        if (Input.GetKey(Key.W)) _freePitch = Math.Clamp(_freePitch - 40f * dt, -80f, 89f);
        if (Input.GetKey(Key.S)) _freePitch = Math.Clamp(_freePitch + 40f * dt, -80f, 89f);
        var rotation = MathEx.Euler(_freePitch, _freeYaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Forward includes the pitch, so at 35 degrees Up also descends about 34 per second.
        if (Input.GetKey(Key.Up)) _freePosition += forward * 60f * dt;
        if (Input.GetKey(Key.Down)) _freePosition -= forward * 60f * dt;
        if (Input.GetKey(Key.E)) _freePosition += Vector3.UnitY * 30f * dt;
        if (Input.GetKey(Key.Q)) _freePosition -= Vector3.UnitY * 30f * dt;
        Transform.SetPositionAndRotation(_freePosition, rotation);
    }
}
