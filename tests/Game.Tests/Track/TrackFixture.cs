/*
 * Builds the scene that the track tests run in: a headless engine, a track manager and a level
 * root beneath it. Tests create the fixture first, add roads and other paths under the names the
 * manager defines, and then call Manager.Initialize themselves, since the fixture never does. The
 * static spline helpers can also be used alone. FakeOwner stands in for a vehicle's owner and its
 * race display.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Game.Tests.Track;

/// <summary>Small code-built track scenes: a level root with a main road, optional shortcut, record line and flight paths.</summary>
internal sealed class TrackFixture : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly SceneObject ManagerObject;
    public readonly TrackManager Manager;
    public readonly SceneObject Level;
    /// <summary>
    /// Holds the road from the latest AddRoad call and is null until then.
    /// </summary>
    public SplineMainRoad? Road;

    public TrackFixture()
    {
        Log.SetSinks();
        // The runtime has to exist before any scene object is made, so it comes ahead of the
        // manager and the level.
        Runtime = EngineRuntime.CreateHeadless();
        ManagerObject = new SceneObject("TrackManager");
        Manager = ManagerObject.AddComponent<TrackManager>();
        Level = new SceneObject(TrackManager.V2_TRACK_ROOT);
        Level.Transform.SetParent(ManagerObject.Transform);
    }

    /// <summary>
    /// Only the runtime is disposed of. Tests hold the fixture with a using declaration, so this
    /// also happens when an assertion fails.
    /// </summary>
    public void Dispose() => Runtime.Dispose();

    public static Spline Line(Vector3 from, Vector3 to) => Spline.FromPoints([from, to]);

    /// <summary>A straight spline along +z from <paramref name="startZ"/>, <paramref name="length"/> metres long.</summary>
    public static Spline Straight(float length, float startZ = 0f) => Line(new Vector3(0, 0, startZ), new Vector3(0, 0, startZ + length));

    /// <summary>A closed circle in the xz plane, scaled so its length is <paramref name="length"/> metres.</summary>
    public static Spline Circle(float length, int points = 64)
    {
        var unit = CirclePoints(1f, points);
        // Length grows in step with the radius, so measuring a unit circle gives the scale: radius
        // = length / unitLength. Both circles need the same number of points, or the ratio would
        // not hold.
        float unitLength = Spline.FromPoints(unit, closed: true).GetLength();
        return Spline.FromPoints(CirclePoints(length / unitLength, points), closed: true);
    }

    private static Vector3[] CirclePoints(float radius, int points)
    {
        var result = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            // Clockwise seen from above, starting at +x heading towards -z... then around.
            float a = 2f * MathF.PI * i / points;
            result[i] = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * radius;
        }

        return result;
    }

    public static SceneObject SplineObject(string name, SceneObject? parent, params Spline[] splines)
    {
        var go = new SceneObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform);
        // The container gets its splines before the caller adds a road or shortcut component, so
        // they are there from that component's first moment.
        var container = go.AddComponent<SplineContainer>();
        foreach (var s in splines) container.Add(s);
        return go;
    }

    public SplineMainRoad AddRoad(params Spline[] splines)
    {
        var go = SplineObject(TrackManager.V2_TRACK_MAIN, Level, splines);
        Road = go.AddComponent<SplineMainRoad>();
        return Road;
    }

    public SplineShortcut AddShortcut(Spline spline, int number = 1)
    {
        // The group is reused if it exists and created otherwise, so several shortcuts end up
        // under one parent. Give each its own number to keep the names apart.
        var group = TrackManager.FindDescendant(Level, TrackManager.V2_TRACK_SHORTCUT) ?? Child(Level, TrackManager.V2_TRACK_SHORTCUT);
        var go = SplineObject("Shortcut_" + number, group, spline);
        return go.AddComponent<SplineShortcut>();
    }

    public SplineRecordLine AddRecordLine(params Spline[] splines) =>
        SplineObject(TrackManager.V2_RECORDLINE, Level, splines).AddComponent<SplineRecordLine>();

    public SplineFlight AddFlight(string name, Spline spline)
    {
        var root = TrackManager.FindDescendant(Level, TrackManager.V2_FLIGHT_PATH) ?? Child(Level, TrackManager.V2_FLIGHT_PATH);
        return SplineObject(name, root, spline).AddComponent<SplineFlight>();
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    /// <summary>A tracker on a new vehicle object at a position, facing +z unless told.</summary>
    public NavmeshMovingTarget AddVehicle(Vector3 position, ITrackTrackerOwner? owner = null, Quaternion? rotation = null)
    {
        var go = new SceneObject("Vehicle");
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var tracker = go.AddComponent<NavmeshMovingTarget>();
        // With automatic updates off, the tracker moves on only when a test calls UpdateData. The
        // owner is set before Initialize and may be null.
        tracker.UpdateEveryFrame = false;
        tracker.SetOwner(owner);
        tracker.Initialize();
        return tracker;
    }
}

/// <summary>
/// Plays both roles, so a test can read what the tracker told the owner and what it told the
/// display from one object.
/// </summary>
internal sealed class FakeOwner : ITrackTrackerOwner, IRaceHud
{
    public bool IsStopped { get; set; }
    public bool IsFreezing { get; set; }
    public bool IsLocalPlayer { get; set; } = true;
    public bool IsInReverseMove { get; private set; }
    public bool HudReverse { get; private set; }
    public int ReverseChanges { get; private set; }

    public void SetReverseMove(bool on)
    {
        IsInReverseMove = on;
        // Counts calls, not real changes: setting the same value twice adds two, which lets a test
        // notice repeated notifications.
        ReverseChanges++;
    }

    /// <summary>
    /// Returning itself sends the display's reverse flag to HudReverse, apart from IsInReverseMove.
    /// </summary>
    public IRaceHud? FindRaceHud() => this;

    public void SetActiveReverse(bool value) => HudReverse = value;
}
